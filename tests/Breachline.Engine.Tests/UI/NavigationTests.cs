/*
 * Tests moving the selection with keys and gamepad, and pressing or cancelling from there. Tests
 * start from Grid or from a layout of their own, step one frame so the UI is in place, and then
 * send input. Selected reads the EventSystem's current object by name, while _pressed collects the
 * names of the buttons whose action ran. Tap leaves the key released again, so the next Tap counts
 * as a new press; a test about holding uses In.Press instead.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

public class NavigationTests : UITest
{
    /// <summary>
    /// Filled by the buttons' own actions in the order they run, so a double press shows up as a
    /// repeated name.
    /// </summary>
    readonly List<string> _pressed = new();
    readonly Button[,] _grid = new Button[2, 2];

    /// <summary>Two rows of two buttons: A B / C D.</summary>
    void Grid()
    {
        var canvas = NewCanvas();
        string[] names = { "A", "B", "C", "D" };
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
            {
                // Declared inside the loop, so that each button's action captures its own name.
                string n = names[row * 2 + col];
                var b = UIFactory.CreateButton(n, canvas.transform, n, () => _pressed.Add(n));
                // A is at (400, 200), B at (660, 200), C at (400, 300) and D at (660, 300), each
                // 200 x 60.
                b.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 60), new Vector2(400 + col * 260, 200 + row * 100));
                _grid[row, col] = b;
            }
    }

    /// <summary>
    /// Null while nothing is selected, which is how a fresh screen starts.
    /// </summary>
    string Selected => EventSystem.current.currentSelectedGameObject?.name;

    /// <summary>A key pressed for one frame and released the next.</summary>
    void Tap(KeyCode k) { In.Tap(k); Frame(2); }

    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_button_in_that_direction_and_Return_presses_it()
    {
        Grid();
        Frame();
        Assert.Null(Selected);
        Tap(KeyCode.DownArrow);
        Assert.Equal("A", Selected); // the first move selects the top-left button
        Tap(KeyCode.RightArrow);
        Assert.Equal("B", Selected);
        Tap(KeyCode.DownArrow);
        Assert.Equal("D", Selected);
        Tap(KeyCode.LeftArrow);
        Assert.Equal("C", Selected);
        Tap(KeyCode.LeftArrow); // nothing further left: stays
        Assert.Equal("C", Selected);
        Assert.Equal(SelectionState.Selected, _grid[1, 0].currentSelectionState);
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "C" }, _pressed);
        Tap(KeyCode.Space);
        Assert.Equal(new[] { "C", "C" }, _pressed);
    }

    [Theory]
    [InlineData(KeyCode.Return, new[] { "B" })]
    [InlineData(KeyCode.KeypadEnter, new[] { "B" })]
    [InlineData(KeyCode.Space, new string[0])] // Space is jump in play: it never presses an unselected default
    public void Enter_presses_the_screens_default_control_before_any_selection(KeyCode key, string[] expected)
    {
        Grid();
        // Only a default is named here; nothing is selected yet, so Enter has to reach B through
        // it.
        EventSystem.current.firstSelectedGameObject = _grid[0, 1].gameObject;
        Frame();
        Tap(key);
        Assert.Equal(expected, _pressed);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_skips_those_switched_off()
    {
        Grid();
        _grid[0, 1].interactable = false; // B
        Frame();
        var seen = new List<string>();
        // With B off the order is A, C, D and then round to A; four steps are needed to see the
        // wrap.
        for (int i = 0; i < 4; i++) { Tap(KeyCode.Tab); seen.Add(Selected); }
        Assert.Equal(new[] { "A", "C", "D", "A" }, seen);
        // Shift stays down during the Tab, which walks backwards: from A it wraps to D.
        In.Press(KeyCode.LeftShift);
        Tap(KeyCode.Tab);
        Assert.Equal("D", Selected);
    }

    [Fact]
    public void A_row_of_two_half_width_buttons_between_wide_ones_is_not_passed_over()
    {
        // A menu column: wide / left half, right half / wide.
        var canvas = NewCanvas();
        (string name, float x, float y, float w)[] layout = { ("Top", 0, 0, 360), ("Left", 0, 64, 174), ("Right", 186, 64, 174), ("Bottom", 0, 128, 360) };
        foreach (var (name, x, y, w) in layout)
            UIFactory.CreateButton(name, canvas.transform, name).rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, 54), new Vector2(100 + x, 100 + y));
        Frame();
        Tap(KeyCode.DownArrow);
        Assert.Equal("Top", Selected);

        var path = new List<string>();
        // Going up from Bottom, both halves are equally far: its centre is at x 280, theirs at 187
        // and 373, 93 away on either side. Left is the one expected. The next left arrow finds
        // nothing further and stays.
        foreach (var k in new[] { KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.UpArrow })
        {
            Tap(k);
            path.Add(Selected);
        }
        Assert.Equal(new[] { "Left", "Right", "Bottom", "Left", "Left", "Top" }, path);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var canvas = NewCanvas();
        for (int i = 0; i < 5; i++)
            UIFactory.CreateButton("B" + i, canvas.transform, "B" + i).rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 50), new Vector2(100, 20 + i * 70));
        Frame();
        Tap(KeyCode.DownArrow);
        Assert.Equal("B0", Selected);
        // Held from here on: the first frame moves at once, and later moves come from the repeat
        // timer alone.
        In.Press(KeyCode.DownArrow);
        Frame();
        Assert.Equal("B1", Selected);
        Frame(20); // 0.33 s: not yet repeating
        Assert.Equal("B1", Selected);
        // 28 frames are about 0.47 s, past the first repeat at 0.4 s but short of the second at
        // 0.52 s, so just one step is made.
        Frame(8);  // past 0.4 s, then every 0.12 s
        Assert.Equal("B2", Selected);
        // 36 frames are 0.6 s: the second repeat has come, the third at 0.64 s has not.
        Frame(8);
        Assert.Equal("B3", Selected);
    }

    [Fact]
    public void The_gamepad_navigates_presses_with_A_and_cancels_with_B()
    {
        Grid();
        int cancels = 0;
        EventSystem.current.onCancel.AddPersistentListener(() => cancels++);
        // A neutral pad first, so that the stick's push is seen as a change. The pad returns to
        // neutral between the later steps for the same reason.
        In.SetGamepad(0, default);
        Frame();
        // A stick y of -1 means down, and as with the arrows the first move only selects A.
        In.SetGamepad(0, new GamepadState { leftStick = new Vector2(0, -1) });
        Frame();
        Assert.Equal("A", Selected);
        In.SetGamepad(0, default);
        Frame();
        In.SetGamepadButton(0, GamepadButton.DpadRight, true);
        Frame();
        Assert.Equal("B", Selected);
        In.SetGamepad(0, default);
        In.SetGamepadButton(0, GamepadButton.A, true);
        Frame();
        Assert.Equal(new[] { "B" }, _pressed);
        In.SetGamepad(0, default);
        In.SetGamepadButton(0, GamepadButton.B, true);
        Frame();
        Assert.True(EventSystem.current.cancelPressed);
        Assert.Equal(1, cancels);
        // B is still held in this frame, yet cancelPressed falls back and the count stays at 1:
        // cancel belongs to the frame of the press.
        Frame();
        Assert.False(EventSystem.current.cancelPressed);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void Escape_raises_cancel_for_the_scene_to_go_back()
    {
        Grid();
        var backs = 0;
        EventSystem.current.onCancel.AddPersistentListener(() => backs++);
        In.Tap(KeyCode.Escape);
        Frame();
        Assert.Equal(1, backs);
        Assert.True(EventSystem.current.cancelPressed);
        // The flag lasts one frame, so a scene has to read it in the frame it is raised or listen
        // to onCancel.
        Frame();
        Assert.False(EventSystem.current.cancelPressed);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_button_clicked_with_the_mouse_is_not_pressed_again_by_Space()
    {
        Grid();
        Click(500, 230);
        Assert.Equal(new[] { "A" }, _pressed);
        Assert.Equal("A", Selected);
        // The click makes A the current object without showing it as selected; that difference is
        // what keeps Space from pressing it.
        Assert.NotEqual(SelectionState.Selected, _grid[0, 0].currentSelectionState);
        In.Tap(KeyCode.Space);
        Frame();
        // The key does arrive as a submit, so the unchanged list below is not due to lost input.
        Assert.True(EventSystem.current.submitPressed);
        Frame();
        Assert.Equal(new[] { "A" }, _pressed);
        // Once the keys take over, they press what they reach.
        Tap(KeyCode.RightArrow);
        // The arrow started from the clicked A and reached B, which is now selected by keys and
        // may be pressed.
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "A", "B" }, _pressed);
    }

    [Fact]
    public void The_left_and_right_keys_move_a_selected_slider()
    {
        var canvas = NewCanvas();
        var whole = UIFactory.CreateSlider("Whole", canvas.transform, 0, 10, 5, wholeNumbers: true);
        whole.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 40), new Vector2(100, 100));
        var fine = UIFactory.CreateSlider("Fine", canvas.transform, 0, 2, 1);
        fine.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 40), new Vector2(100, 200));
        Frame();
        Tap(KeyCode.DownArrow);
        Assert.Equal("Whole", Selected);
        // On a slider the right arrow changes the value instead of moving the selection: two steps
        // of 1 take 5 to 7.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Assert.Equal(7f, whole.value);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Fine", Selected);
        Tap(KeyCode.LeftArrow);
        // One step is a tenth of the range here: 2 / 10 = 0.2, so 1 becomes 0.8. Down still moves
        // between sliders and leaves the first one's value alone.
        Assert.Equal(0.8f, fine.value, 4);
        Assert.Equal(7f, whole.value);
    }
}
