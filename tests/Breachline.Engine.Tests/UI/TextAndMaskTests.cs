/*
 * Tests how text is broken into lines, sized, placed and decorated, how a mask limits hits, and
 * whether the built-in pictures are usable. Label puts one text at (100, 100) on a canvas of its
 * own. Expected numbers follow from the recorder's fixed character width and a line as high as the
 * font size. Results such as lastLines and lastPixelSize are read after a frame, once the layout
 * has run.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class TextAndMaskTests : UITest
{
    // The recorder measures 0.5 px per character per pixel of size: at size 20 a character is 10 px wide.
    Text Label(string s, float w = 100, float h = 100)
    {
        var canvas = NewCanvas();
        var t = UIFactory.CreateText("T", canvas.transform, s, 20, TextAnchor.UpperLeft);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(100, 100));
        return t;
    }

    [Fact]
    public void Text_wraps_at_word_boundaries_keeps_line_breaks_and_splits_words_longer_than_a_line()
    {
        var t = Label("aaaa bbbb cccc\ndd eeeeeeeeeeeeee");
        Frame();
        // Ten characters fit into 100 px. "aaaa bbbb" takes 9 and a further word would need 14, so
        // it wraps; the 14 letters of the last word are cut into 10 and 4.
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "dd", "eeeeeeeeee", "eeee" }, t.lastLines);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Frame();
        // Without wrapping only the written line break still splits the text.
        Assert.Equal(new[] { "aaaa bbbb cccc", "dd eeeeeeeeeeeeee" }, t.lastLines);
    }

    [Fact]
    public void A_one_line_text_that_changes_is_laid_out_again_without_allocating()
    {
        // A counter on the HUD: its strings are made once, the layout must not copy them.
        var t = Label("12/48", 200, 100);
        string a = "12/48", b = "11/48";
        Frame();
        float height = t.preferredHeight;
        Assert.Equal(0, Allocations.Steady(() =>
        {
            t.text = b;
            // Reading the height makes the layout run at once, so both changes are measured
            // without drawing a frame.
            height = t.preferredHeight;
            t.text = a;
            height = t.preferredHeight;
        }));
        Assert.Equal(new[] { "12/48" }, t.lastLines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 100)]
    [InlineData(TextAnchor.MiddleCenter, 130, 140)]
    [InlineData(TextAnchor.LowerRight, 160, 180)]
    public void Text_sits_at_its_anchor(TextAnchor anchor, float x, float y)
    {
        // The free space is 60 x 80 px: the middle adds half of it, (30, 40), and the lower right
        // all of it, (60, 80), to the corner at (100, 100).
        var t = Label("abcd", 100, 100); // 40 x 20 px
        t.alignment = anchor;
        Frame();
        var drawn = Screen.Texts.Single();
        Assert.Equal(new Vector2(x, y), drawn.at);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rectangle()
    {
        // The height of 30 would allow a larger size, so the width decides.
        var t = Label("abcdefghij", 100, 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 60;
        Frame();
        Assert.Equal(20f, t.lastPixelSize); // 10 characters at 20 px fill the 100 px exactly
        Assert.Single(t.lastLines);
    }

    [Fact]
    public void An_outline_and_a_shadow_draw_behind_the_text_in_their_colours()
    {
        var t = Label("hi");
        t.outlineWidth = 1;
        t.shadowOffset = new Vector2(0, 2);
        Frame();
        // One shadow, eight copies for the outline, and the text itself drawn last.
        Assert.Equal(1 + 8 + 1, Screen.Texts.Count);
        Assert.Equal(t.color, Screen.Texts[^1].color);
        // The shadow is drawn first, 2 px below the text's own place at (100, 100).
        Assert.Equal(new Vector2(100, 102), Screen.Texts[0].at);
    }

    [Fact]
    public void A_mask_clips_the_raycasts_of_its_children()
    {
        var canvas = NewCanvas();
        var view = Box(canvas.transform, "View", 0, 0, 200, 200);
        // The view takes no hits itself, so what the item receives depends on the mask alone.
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask2D>();
        var item = Box(view.transform, "Item", 0, 150, 200, 200).gameObject.AddComponent<PointerLog>();
        Click(100, 180);
        Assert.Contains("Item:click:1000", item.Events);
        item.Events.Clear();
        // The item spans y 150 to 350 and the mask ends at 200; moving out of the mask sends exit,
        // and the click reaches nobody.
        Click(100, 300); // on the item, but outside the mask
        Assert.Equal(new[] { "Item:exit:1000" }, item.Events);
    }

    [Fact]
    public void Every_built_in_picture_is_drawn_with_soft_edges()
    {
        foreach (var name in Sprites.names)
        {
            var s = Sprites.Get(name);
            var px = s.texture.pixels;
            int opaque = 0, partial = 0;
            // Four bytes make a pixel and the fourth is its alpha, so the walk starts at 3 and
            // reads only that one.
            for (int i = 3; i < px.Length; i += 4)
            {
                if (px[i] == 255) opaque++;
                else if (px[i] > 0) partial++;
            }
            // At least a twentieth of the pixels must be solid: a 64 x 64 picture has 4096, so it
            // needs more than 204.
            Assert.True(opaque > px.Length / 4 / 20, $"{name} is nearly empty");
            Assert.True(partial > 0, $"{name} has hard edges");
        }
        // An unknown name must fail loudly and say which name was asked for.
        var e = Assert.Throws<ArgumentException>(() => Sprites.Get("nope"));
        Assert.Contains("'nope'", e.Message);
    }
}
