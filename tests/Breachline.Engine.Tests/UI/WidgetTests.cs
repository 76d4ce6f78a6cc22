/*
 * Checks the stock widgets and their events: listener lists, button copies, sliders, toggles and
 * filled images. Some tests call the event or geometry code directly and need no frame, while the
 * others build a canvas through the fixture, move the scripted mouse and step frames. Listeners
 * append to a list, so a single comparison proves the values, their order and that nothing fired
 * too often.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class WidgetTests : UITest
{
    /// <summary>
    /// Stands for a scene script that a button is bound to; each instance has its own Calls, which
    /// shows whether the original or the copy was reached.
    /// </summary>
    public sealed class Menu : Behaviour
    {
        public List<string> Calls = new();
        public void Play() => Calls.Add("Play");
    }

    [Fact]
    public void RemoveAllListeners_drops_only_run_time_listeners_and_keeps_the_scene_bindings()
    {
        var calls = new List<string>();
        var ev = new ButtonClickedEvent();
        ev.AddPersistentListener(() => calls.Add("scene"));
        ev.AddListener(() => calls.Add("runtime 1"));
        ev.Invoke();
        ev.RemoveAllListeners();
        ev.AddListener(() => calls.Add("runtime 2"));
        ev.Invoke();
        // The first Invoke gives "scene", "runtime 1". After the removal the second gives "scene",
        // "runtime 2", so the persistent binding survives and still runs ahead of the run-time
        // one.
        Assert.Equal(new[] { "scene", "runtime 1", "scene", "runtime 2" }, calls);
        Assert.Equal(1, ev.GetPersistentEventCount());
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        int after = 0;
        var ev = new UIEvent<float>();
        // Added first, so the second listener can only run if Invoke carries on past the exception
        // and does not let it out to the caller.
        ev.AddListener(_ => throw new InvalidOperationException("listener broke"));
        ev.AddListener(v => after += (int)v);
        ev.Invoke(3);
        Assert.Equal(3, after);
    }

    [Fact]
    public void Instantiate_points_copied_scene_bindings_at_the_copy_and_leaves_run_time_ones_behind()
    {
        var canvas = NewCanvas();
        var root = UIFactory.CreateRect("Panel", canvas.transform);
        var menu = root.gameObject.AddComponent<Menu>();
        // Lives outside the copied hierarchy, so it has no counterpart in the copy to be
        // redirected to.
        var outside = new GameObject("Outside").AddComponent<Menu>();
        var button = UIFactory.CreateButton("Play", root, "Play", menu.Play);
        button.onClick.AddPersistentListener(() => menu.Calls.Add("lambda"));
        button.onClick.AddPersistentListener(outside.Play);
        button.onClick.AddListener(() => menu.Calls.Add("runtime"));

        var copy = Object.Instantiate(root.gameObject);
        var copyMenu = copy.GetComponent<Menu>();
        var copyButton = copy.GetComponentInChildren<Button>();
        copyButton.Press();

        // The lambda captured the original menu, yet its call must land on the copy as well; a
        // binding that still held the old target would show up in menu.Calls.
        Assert.Equal(new[] { "Play", "lambda" }, copyMenu.Calls);
        Assert.Empty(menu.Calls);
        Assert.Equal(new[] { "Play" }, outside.Calls);
        Assert.Equal(0, copyButton.onClick.runtimeListenerCount);
        // The copy's layout is the original's.
        Assert.Equal(button.rectTransform.sizeDelta, copyButton.rectTransform.sizeDelta);
        // A reference between components of the copied hierarchy must also lead to the copy's own
        // Image, or the copied button would tint the original.
        Assert.Same(copyButton.GetComponent<Image>(), copyButton.targetGraphic);
    }

    [Theory]
    [InlineData(3.4f, 3f)]
    [InlineData(3.6f, 4f)]
    [InlineData(-2f, 0f)]
    [InlineData(12f, 10f)]
    public void A_whole_number_slider_rounds_and_clamps_its_value(float set, float expected)
    {
        var canvas = NewCanvas();
        // Starts at 5, which is none of the expected results, so each row causes exactly one real
        // change.
        var s = UIFactory.CreateSlider("S", canvas.transform, 0, 10, 5, wholeNumbers: true);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = set;
        s.value = set; // the same value again is no change
        Assert.Equal(expected, s.value);
        Assert.Equal(new[] { expected }, seen);
        // The fill follows the stored value and not the requested one: 3.6 is stored as 4, so the
        // anchor is 0.4.
        Assert.Equal(expected / 10f, s.fillRect.anchorMax.X, 4);
    }

    [Fact]
    public void Dragging_along_a_slider_sets_the_value_under_the_pointer()
    {
        var canvas = NewCanvas();
        var s = UIFactory.CreateSlider("S", canvas.transform, 0, 10, 0, wholeNumbers: true);
        // 424 wide from x = 100, less 12 at each end for the handle, leaves the 400 units of
        // travel.
        s.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(424, 40), new Vector2(100, 100));
        // The handle slides over [112, 512): 400 units.
        In.MoveMouse(112 + 120, 120);
        In.PressMouse();
        Frame();
        // 120 / 400 of the range 0 to 10 is exactly 3.
        Assert.Equal(3f, s.value);
        In.MoveMouse(112 + 290, 130);
        Frame();
        // 290 / 400 gives 7.25, which rounds to 7. The pointer's change in y has no influence.
        Assert.Equal(7f, s.value);
        // Far beyond the end at 512, and outside the slider itself; the drag goes on and the value
        // stops at the maximum.
        In.MoveMouse(900, 130);
        Frame();
        Assert.Equal(10f, s.value);
        In.ReleaseMouse();
        Frame();
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_only_while_on()
    {
        var canvas = NewCanvas();
        var t = UIFactory.CreateToggle("T", canvas.transform, "Music", isOn: true);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(260, 40), Vector2.Zero);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Click(18, 20);
        Assert.False(t.isOn);
        Assert.False(t.graphic.enabled);
        Click(120, 20); // on the label
        Assert.True(t.isOn);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Theory]
    [InlineData(0.25f, 2, true, 2)]   // from the top, clockwise: the top-right quarter
    [InlineData(1f, 0, true, 5)]
    [InlineData(0.5f, 0, false, 3)]   // from the bottom, counter-clockwise: through the right side to the top
    [InlineData(0f, 0, true, 0)]
    public void A_radial_fill_sweeps_the_edge_of_its_square(float amount, int origin, bool clockwise, int triangles)
    {
        var pts = new Vector2[30];
        // Writes only edge points, without the centre, and returns the number of triangles. With y
        // pointing down, a full turn passes the start, four corners and the start again: 6 points,
        // 5 triangles.
        int n = Image.BuildRadialFan(amount, origin, clockwise, pts, out int count);
        Assert.Equal(triangles, n);
        // An empty fan has no start or end point to check.
        if (n == 0) return;
        Assert.Equal(n + 1, count);
        var start = origin == 2 ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        AssertNear(start, pts[0]);
        if (amount == 0.25f) AssertNear(new Vector2(1, 0.5f), pts[count - 1]);
        if (amount == 1f) AssertNear(pts[0], pts[count - 1]);
        // From the bottom middle through (1, 1) and (1, 0) to the top middle: 4 points, 3
        // triangles.
        if (amount == 0.5f) { AssertNear(new Vector2(1, 1), pts[1]); AssertNear(new Vector2(0.5f, 0), pts[count - 1]); }
    }

    [Fact]
    public void Fill_amounts_are_clamped_and_a_filled_image_draws_only_its_share()
    {
        var canvas = NewCanvas();
        var bar = Box(canvas.transform, "Health", 0, 0, 200, 20);
        bar.type = ImageType.Filled;
        bar.sprite = Sprites.circle;
        bar.fillAmount = 1.7f;
        Assert.Equal(1f, bar.fillAmount);
        bar.fillAmount = 0.25f;
        Frame();
        // A quarter of the 200 units of width is 50; the height stays whole.
        Assert.Equal(new Rect(0, 0, 50, 20), Screen.Sprites[^1].rect);
        bar.fillMethod = FillMethod.Radial360;
        Frame();
        // The radial method draws through DrawTriangles, so its output shows in the count and not
        // in Sprites.
        Assert.True(Screen.Triangles > 0);
        bar.overrideSprite = Sprites.star;
        Assert.Same(Sprites.star, bar.activeSprite);
    }

    static void AssertNear(Vector2 a, Vector2 b) => Assert.True(Vector2.Distance(a, b) < 1e-3f, $"expected {a}, got {b}");
}
