/*
 * Builds the options screen on a bare canvas, without a scene, and works it through scripted keys,
 * a slider and a button. Changes are read back from the two static places where they end up,
 * PlayerOptions.Current and PlayerPrefs. The constructor replaces both before building the screen
 * and Dispose() clears them, so no test sees another's choices. Nothing moves until Frame() steps
 * the runtime.
 */
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Scenes.Options;

namespace Breachline.Game.Tests.Options;

/// <summary>The options screen driven by keys, as a player at the keyboard works it.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    readonly ScriptedInput _in = new();
    readonly Runtime _rt;
    readonly OptionsScreen _screen;
    /// <summary>
    /// Counts calls of the screen's close callback, so a test can tell one close from none or two.
    /// </summary>
    int _closed;

    public OptionsScreenTests()
    {
        GameTest.ResetStatics();
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = _in, Renderer = new NullRenderer { Width = 1280, Height = 720 } });
        // The store lives in memory, so tests neither read nor change preferences saved on the
        // machine.
        PlayerPrefs.Store = new MemoryPrefsStore();
        PlayerOptions.Current = new PlayerOptions();
        var canvas = UIFactory.CreateCanvas("Options");
        var frame = UIFactory.CreateRect("Frame", canvas.transform);
        frame.Stretch();
        _screen = OptionsBuilder.Build(frame, () => _closed++, handlesCancel: true);
        Frame(2);
    }

    public void Dispose()
    {
        PlayerOptions.Current = new PlayerOptions();
        _rt.Dispose();
        PlayerPrefs.Store = null;
    }

    void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) _rt.Step(1f / 60f);
    }

    void Tap(KeyCode k)
    {
        // Press and release each get a frame of their own; otherwise two taps of the same key in a
        // row would not be seen as two presses.
        _in.Press(k);
        Frame();
        _in.Release(k);
        Frame();
    }

    GameObject Selected => EventSystem.current.currentSelectedGameObject;

    void SelectRow(string name) => EventSystem.current.SelectForKeys(GameObject.Find(name));

    public static TheoryData<int> Pages => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Pages))]
    public void No_control_of_a_page_covers_the_footer_line_or_the_back_button(int page)
    {
        _screen.ShowPage(page, byKeys: false);
        Frame();
        var footer = ((RectTransform)_screen.footer.transform).screenRect;
        var back = ((RectTransform)GameObject.Find("Back Button").transform).screenRect;

        foreach (var control in _screen.pages[page].GetComponentsInChildren<Selectable>())
        {
            var r = ((RectTransform)control.transform).screenRect;
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so a control that ends at x = 100 beside a button that starts at 100 passes.
            foreach (var (name, other) in new[] { ("footer", footer), ("back button", back) })
                Assert.False(r.x < other.xMax && other.x < r.xMax && r.y < other.yMax && other.y < r.yMax,
                    $"{control.name} on page {OptionsScreen.PageNames[page]} covers the {name}");
        }
    }

    [Fact]
    public void Opening_the_screen_selects_its_first_row_and_page_down_turns_the_page()
    {
        // Switching the object off and on again makes the screen go through its opening once more,
        // now with the runtime already running.
        _screen.gameObject.SetActive(false);
        _screen.gameObject.SetActive(true);
        Assert.Equal(0, _screen.page);
        Assert.Equal("Resolution Value", Selected.name);

        Tap(KeyCode.PageDown);
        Assert.Equal(1, _screen.page);
        Tap(KeyCode.PageUp);
        // The first PageUp goes from page 1 to 0; this one wraps round to the last page.
        Tap(KeyCode.PageUp);
        Assert.Equal(OptionsScreen.PageNames.Length - 1, _screen.page);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "hard")]
    [InlineData(KeyCode.LeftArrow, "easy")]
    [InlineData(KeyCode.Return, "hard")]
    public void Left_and_right_change_a_choice_and_the_change_is_stored_at_once(KeyCode key, string difficulty)
    {
        int changes = 0;
        // Changed is static, so the handler is removed in the finally block; a failed assertion
        // would otherwise leave it attached for later tests.
        PlayerOptions.Changed += Count;
        try
        {
            _screen.ShowPage(4);
            Frame();
            SelectRow("Difficulty Value");

            Tap(key);

            Assert.Equal(difficulty, PlayerOptions.Current.difficulty);
            Assert.Equal(1, changes);
            // The stored value is lower case and the label starts with a capital: "hard" is shown
            // as "Hard".
            Assert.Equal(difficulty[..1].ToUpperInvariant() + difficulty[1..], GameObject.Find("Difficulty Value").GetComponentInChildren<Text>().text);
        }
        finally { PlayerOptions.Changed -= Count; }

        void Count() => changes++;
    }

    [Fact]
    public void A_key_row_binds_the_next_key_and_warns_when_another_action_has_it()
    {
        _screen.ShowPage(2);
        Frame();
        SelectRow("Jump Key");
        // Return starts the capture; the next key is taken as the binding and does not act on the
        // screen.
        Tap(KeyCode.Return);
        Assert.Equal(InputActions.Jump, _screen.listening);

        Tap(KeyCode.R);

        Assert.Null(_screen.listening);
        // Only the keyboard input is replaced, the pad's stays. The clash with Reload is reported
        // but not refused.
        Assert.Equal(new[] { "R", "Pad.A" }, InputActions.Inputs(PlayerOptions.Current, InputActions.Jump));
        Assert.Contains("also drives Reload", _screen.footerText);
        Assert.Equal("R", GameObject.Find("Jump Key").GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void Esc_while_listening_changes_nothing_and_leaves_the_screen_open()
    {
        _screen.ShowPage(2);
        Frame();
        SelectRow("Fire Key");
        Tap(KeyCode.Return);

        // The first Esc only ends the capture; the second, with nothing listening, closes the
        // screen.
        Tap(KeyCode.Escape);

        Assert.Null(_screen.listening);
        Assert.Empty(PlayerOptions.Current.bindings);
        Assert.Equal(0, _closed);

        Tap(KeyCode.Escape);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void The_mouse_sensitivity_row_is_the_pause_panel_s_saved_aim_sensitivity()
    {
        // Saved before the page is shown, because the slider takes its value from the preferences.
        PlayerPrefs.SetFloat(SavedKeys.SensAim, 4f);
        _screen.ShowPage(1);
        Frame();
        var slider = GameObject.Find("Mouse sensitivity Slider").GetComponent<Slider>();
        Assert.Equal(4f, slider.value);

        slider.value = 6f;

        Assert.Equal(6f, PlayerPrefs.GetFloat(SavedKeys.SensAim));
        Assert.Equal("6.0", GameObject.Find("Mouse sensitivity Number").GetComponent<Text>().text);
    }

    [Fact]
    public void The_sound_switch_shows_its_state_and_stores_it_inverted()
    {
        _screen.ShowPage(3);
        Frame();
        var state = GameObject.Find("Sound effects State").GetComponent<Text>();
        Assert.Equal("ON", state.text);

        GameObject.Find("Sound effects Switch").GetComponent<Button>().Press();

        // The saved value runs against its key's name: 1 means the sound is off, and a store
        // without the key shows ON.
        Assert.Equal(1, PlayerPrefs.GetInt(SavedKeys.IsSoundOn));
        Assert.Equal("OFF", state.text);
    }
}
