/*
 * Tests buttons drawn from OnGUI, which are declared again on each pass instead of living as
 * objects. Two small behaviours supply them: Row lays out four in a line, Fixed puts one at a set
 * rectangle, and both note their clicks. The tests move and press the mouse, step frames, and find
 * the laid-out buttons through the label positions the recorder holds. A click needs the press and
 * the release on the same button, in separate frames here.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class ImmediateModeTests : UITest
{
    /// <summary>The weather switch's layout: 20 units of space, then a row of four buttons.</summary>
    sealed class Row : Behaviour
    {
        public readonly List<(int frame, string label)> Clicks = new();
        public readonly string[] Labels = { "Rain", "Snow", "Sand Storm", "Polar Lights" };
        public bool Unbalanced;
        protected override void OnGUI()
        {
            GUILayout.Space(20);
            GUILayout.BeginHorizontal();
            foreach (var l in Labels)
                if (GUILayout.Button(l)) Clicks.Add((Time.frameCount, l));
            // Skipping the end leaves the horizontal group open when OnGUI returns, which the last
            // test relies on.
            if (!Unbalanced) GUILayout.EndHorizontal();
        }
    }

    [Fact]
    public void A_layout_button_reports_its_click_on_the_frame_of_the_release_only()
    {
        var row = new GameObject("Weather").AddComponent<Row>();
        Frame();
        var snow = Screen.Texts.Find(t => t.text == "Snow");
        var rain = Screen.Texts.Find(t => t.text == "Rain");
        Assert.True(snow.at.X > rain.at.X && MathF.Abs(snow.at.Y - rain.at.Y) < 0.01f, "the buttons sit side by side");
        Assert.True(rain.at.Y > 20, "below the space");

        // A little inside the label's corner, so the point lies within the button wherever the
        // layout put it.
        var p = snow.at + new Vector2(4, 4);
        In.MoveMouse(p);
        In.PressMouse();
        Frame();
        Assert.Empty(row.Clicks);
        In.ReleaseMouse();
        Frame();
        // Read before stepping on, since it must equal the frame OnGUI saw; the three further
        // frames show that the click does not repeat.
        int releaseFrame = Time.frameCount;
        Frame(3);
        Assert.Equal(new[] { (releaseFrame, "Snow") }, row.Clicks);
    }

    [Fact]
    public void A_press_that_began_elsewhere_is_no_click()
    {
        var row = new GameObject("Weather").AddComponent<Row>();
        Frame();
        var snow = Screen.Texts.Find(t => t.text == "Snow");
        // Same column but far below the row, so the press lands on no button and only the release
        // happens over Snow.
        In.MoveMouse(snow.at.X, 600);
        In.PressMouse();
        Frame();
        In.MoveMouse(snow.at + new Vector2(4, 4));
        In.ReleaseMouse();
        Frame();
        Assert.Empty(row.Clicks);
    }

    sealed class Fixed : Behaviour
    {
        public int Clicks;
        protected override void OnGUI() { if (GUI.Button(new Rect(100, 100, 200, 50), "Go")) Clicks++; }
    }

    [Fact]
    public void A_fixed_button_scales_with_the_window_and_hides_the_canvas_beneath_it()
    {
        Screen.Width = 1920; Screen.Height = 1080;
        var canvas = NewCanvas();
        var under = Box(canvas.transform, "Under", 0, 0, 1280, 720).gameObject.AddComponent<PointerLog>();
        var f = new GameObject("Gui").AddComponent<Fixed>();
        Frame();
        // The window is 1.5 times 1280 x 720, so the button covers 150 to 450 by 150 to 225
        // pixels. The click at (240, 165) would miss an unscaled button, whose bottom edge is at
        // 150.
        Click(160 * 1.5f, 110 * 1.5f);
        Assert.Equal(1, f.Clicks);
        Assert.DoesNotContain(under.Events, e => e.Contains("click"));
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // Outside the button the canvas takes the click, which shows that only the button's own
        // area was hidden.
        Click(10, 10);
        Assert.Equal(1, f.Clicks);
        Assert.Contains("Under:click:1000", under.Events);
    }

    [Fact]
    public void An_unbalanced_layout_does_not_spoil_the_next_pass()
    {
        var row = new GameObject("Weather").AddComponent<Row>();
        row.Unbalanced = true;
        Frame(2);
        row.Unbalanced = false;
        Frame();
        var rain = Screen.Texts.Find(t => t.text == "Rain");
        // Four labels at one height: a group left open by the earlier frames would shift or nest
        // the row.
        Assert.Equal(4, Screen.Texts.Count(t => row.Labels.Contains(t.text)));
        Assert.True(Screen.Texts.All(t => !row.Labels.Contains(t.text) || MathF.Abs(t.at.Y - rain.at.Y) < 0.01f));
    }
}
