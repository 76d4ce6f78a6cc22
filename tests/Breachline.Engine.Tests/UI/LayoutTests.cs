/*
 * Tests how rectangles turn into window pixels: the canvas scale, anchors, pivots and offsets, and
 * then the drawing order and fading of canvases and groups. Window sets the size of the fake
 * screen, and a canvas made afterwards derives its scale from it against a reference of 1280 x
 * 720. Positions count from the top left with y growing downwards. Most expectations are written
 * as sums, so that each term can be matched to an anchor, margin or size.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class LayoutTests : UITest
{
    void Window(int w, int h) { Screen.Width = w; Screen.Height = h; }

    // 16:9 at two sizes, 4:3 and 21:9: the reference area always fits, so corner-anchored HUD stays on screen.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(2560, 1080, 1.5f)]
    public void Corner_anchored_elements_keep_their_margins_and_scale_with_the_window(int w, int h, float scale)
    {
        // The size is set before the canvas is made. The expected scale is the smaller of w / 1280
        // and h / 720: 1024 x 768 gives 0.8 and 1.0667, hence 0.8.
        Window(w, h);
        var canvas = NewCanvas();
        Assert.Equal(scale, canvas.scaleFactor, 4);

        var topRight = UIFactory.CreateImage("TopRight", canvas.transform, Color.white).rectTransform;
        // Arguments are anchor, pivot, size and position. With both at the right edge, the right
        // side lies 20 units in and the left side 20 + 200 = 220 units in, times the scale.
        topRight.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(200, 80), new Vector2(-20, 20));
        var bottomLeft = UIFactory.CreateImage("BottomLeft", canvas.transform, Color.white).rectTransform;
        // From the bottom edge up: a margin of 30 and a height of 120 put the top at h - 150
        // units.
        bottomLeft.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, 120), new Vector2(30, -30));
        var centre = UIFactory.CreateImage("Centre", canvas.transform, Color.white).rectTransform;
        centre.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 100));

        AssertRect(new Rect(w - 220 * scale, 20 * scale, 200 * scale, 80 * scale), topRight.screenRect);
        AssertRect(new Rect(30 * scale, h - 150 * scale, 120 * scale, 120 * scale), bottomLeft.screenRect);
        AssertRect(new Rect(w / 2f - 200 * scale, h / 2f - 50 * scale, 400 * scale, 100 * scale), centre.screenRect);
        foreach (var r in new[] { topRight, bottomLeft, centre })
        {
            var s = r.screenRect;
            Assert.True(s.x >= 0 && s.y >= 0 && s.xMax <= w + 0.01f && s.yMax <= h + 0.01f, $"{r.name} {s} leaves the {w}x{h} window");
        }
    }

    /// <summary>
    /// Match 0 follows the width (1024 / 1280 = 0.8) and match 1 the height (768 / 720 = 1.0667).
    /// In these cases Expand takes the larger ratio and Shrink the smaller: 2560 x 1080 gives 2 and
    /// 1.5, hence 1.5.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1024, 768, 0.8f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1024, 768, 1.0667f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 1024, 768, 1.0667f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 2560, 1080, 1.5f)]
    public void The_scale_follows_the_match_mode(ScreenMatchMode mode, float match, int w, int h, float expected)
    {
        Window(w, h);
        var canvas = NewCanvas();
        canvas.screenMatchMode = mode;
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 3);
        // The canvas measures itself in its own units, window size over scale: 1024 / 0.8 = 1280.
        Assert.Equal(w / expected, canvas.size.X, 1);
    }

    [Fact]
    public void Nested_rectangles_place_children_inside_their_parent()
    {
        var canvas = NewCanvas();
        var panel = UIFactory.CreateImage("Panel", canvas.transform, Color.white).rectTransform;
        // Centred in 1280 x 720, the panel spans x 440 to 840 and y 210 to 510; the expected
        // values below build on these edges.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var inset = UIFactory.CreateImage("Inset", panel, Color.white).rectTransform;
        // Margins are left, top, right, bottom: the width is 400 - 10 - 30 = 360 and the height
        // 300 - 20 - 40 = 240.
        inset.Stretch(10, 20, 30, 40);
        var footer = UIFactory.CreateImage("Footer", panel, Color.white).rectTransform;
        footer.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(100, 50), new Vector2(0, -10));

        // rect is relative to the element's own pivot, here its centre, so it starts at minus half
        // the size.
        Assert.Equal(new Rect(-180, -120, 360, 240), inset.rect);
        Assert.Equal(new Vector2(10, 20), inset.offsetMin);
        // The far edges count inwards as negative, which is why the right and bottom margins
        // change sign.
        Assert.Equal(new Vector2(-30, -40), inset.offsetMax);
        AssertRect(new Rect(440 + 10, 210 + 20, 360, 240), inset.screenRect);
        AssertRect(new Rect(640 - 50, 510 - 10 - 50, 100, 50), footer.screenRect);

        // A scaled parent scales its children about its pivot.
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        // At half size about (640, 360) the panel starts at (540, 285), and the child's margins
        // and size are halved too.
        AssertRect(new Rect(640 - 100 + 5, 360 - 75 + 10, 180, 120), inset.screenRect);
    }

    [Fact]
    public void Setting_offsets_keeps_the_opposite_edge_in_place()
    {
        var canvas = NewCanvas();
        var r = UIFactory.CreateRect("R", canvas.transform);
        // An uneven pivot, because a centred one could hide a mistake in how size and position are
        // worked out from the offsets.
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.pivot = new Vector2(0.25f, 0.75f);
        r.offsetMin = new Vector2(5, 6);
        r.offsetMax = new Vector2(-7, -8);
        AssertRect(new Rect(5, 6, 1280 - 12, 720 - 14), r.screenRect);
        // The left edge moves by 100 and the width drops by 100, so the right edge stays at 1280 -
        // 7 = 1273.
        r.offsetMin = new Vector2(105, 6);
        AssertRect(new Rect(105, 6, 1280 - 112, 720 - 14), r.screenRect);
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_draws_on_top_and_takes_the_click()
    {
        var front = NewCanvas(sortingOrder: 5);
        var back = NewCanvas(sortingOrder: 0); // created later, still behind
        var a = Box(front.transform, "Front", 100, 100, 200, 200).gameObject.AddComponent<PointerLog>();
        var b = Box(back.transform, "Back", 100, 100, 200, 200).gameObject.AddComponent<PointerLog>();
        a.GetComponent<Image>().color = Color.red;
        Frame();
        // Fills are recorded in drawing order, so the last one lies on top; red tells the front
        // box from the white one.
        Assert.Equal(Color.red, Screen.Fills[^1].color);

        Click(150, 150);
        Assert.Contains("Front:click:1000", a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_canvas_group_fades_every_graphic_below_it()
    {
        var canvas = NewCanvas();
        var group = UIFactory.CreateRect("Group", canvas.transform).gameObject.AddComponent<CanvasGroup>();
        var inner = UIFactory.CreateRect("Inner", group.transform).gameObject.AddComponent<CanvasGroup>();
        var img = Box(inner.transform, "Img", 0, 0, 10, 10);
        img.color = new Color(1, 1, 1, 0.8f);
        group.alpha = 0.5f;
        inner.alpha = 0.5f;
        Frame();
        // The alphas multiply down the tree: 0.8 x 0.5 x 0.5 = 0.2. Once the inner group ignores
        // its parents, 0.8 x 0.5 = 0.4 remains.
        Assert.Equal(0.2f, Screen.Fills[^1].color.a, 4);

        inner.ignoreParentGroups = true;
        Frame();
        Assert.Equal(0.4f, Screen.Fills[^1].color.a, 4);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        // Compares with a tolerance, since scaled edges are float products and need not come out
        // exact.
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f &&
                    MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
