/*
 * Plays a level through scripted keys, mouse, gamepad and window focus, and checks which of play,
 * a panel or an ad answers each input and who holds the cursor. Tests begin with Begin, which
 * leaves the objective panel open, or BeginPlaying, which closes it; PauseUnderAnAd goes on to a
 * paused game with an interstitial ready to be closed. Input takes effect only as frames run, so
 * each action is followed by a few frames before the checks. Those extra frames also reveal an
 * input that was answered twice, once by the ad or panel on top and again by what lies below.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Ads;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>Who gets the keys, the mouse and the cursor in a level: play, its panels and the ads over them.</summary>
public class HandPlayTests : HandPlayTest
{
    /// <summary>Esc in play: the pause panel opens and its interstitial comes up over it; waits out the close delay.</summary>
    GameplayController PauseUnderAnAd()
    {
        var c = BeginPlaying();
        Assert.True(CursorLocked, "the cursor was not locked in play");
        Tap(KeyCode.Escape);
        Frame();
        Assert.True(c._levelPaused.activeSelf, "Esc did not open the pause panel");
        Assert.NotNull(Ad);
        Assert.False(CursorLocked, "the cursor stayed locked under the ad");
        // The card cannot be closed before CardCloseDelay has passed; the extra 0.1 s lets the
        // caller's next input close it.
        Wait(AdLayer.Instance.Settings.CardCloseDelay + 0.1f);
        return c;
    }

    public static TheoryData<string> Closers => new() { "escape", "return", "pad B", "click" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Closing_the_interstitial_over_the_pause_panel_closes_only_the_ad_and_frees_the_cursor(string how)
    {
        var c = PauseUnderAnAd();

        switch (how)
        {
            case "escape": Tap(KeyCode.Escape); break;
            case "return": Tap(KeyCode.Return); break;
            // The button is set down and up by hand with a frame for each, so the scene sees both
            // the press and the release.
            case "pad B":
                In.SetGamepadButton(0, GamepadButton.B, true);
                Frame();
                In.SetGamepadButton(0, GamepadButton.B, false);
                Frame();
                break;
            default: ClickAt(((InterstitialCard)Ad).CurrentLayout.CloseButton.center); break;
        }
        Frames(3);

        Assert.Null(Ad);
        Assert.True(c._levelPaused.activeSelf, "closing the ad also closed the pause panel");
        Assert.True(c.gamePaused);
        // Game time stands still under the pause, yet Wait still works because it counts frames.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(CursorLocked, "the cursor was captured again under the pause panel");
    }

    [Fact]
    public void The_ads_close_button_ignores_a_click_before_its_delay_and_takes_one_after()
    {
        var c = BeginPlaying();
        Tap(KeyCode.Escape);
        Frame();
        var x = ((InterstitialCard)Ad).CurrentLayout.CloseButton.center;

        ClickAt(x);
        Assert.NotNull(Ad);
        // ClickAt has already run three frames, so after the full delay the second click falls
        // just past it.
        Wait(AdLayer.Instance.Settings.CardCloseDelay);
        ClickAt(x);

        Assert.Null(Ad);
        Assert.True(c._levelPaused.activeSelf);
    }

    [Fact]
    public void A_pause_over_an_interstitial_closed_with_Enter_resumes_with_a_click_and_only_the_fire_button_fires()
    {
        var c = PauseUnderAnAd();
        Tap(KeyCode.Return);
        Frames(2);
        Assert.Null(Ad);
        Assert.True(c._levelPaused.activeSelf);
        // Counted before the click on Resume, so a shot set off by that same mouse press would
        // show in the comparison below.
        int shots = Shots;

        Click(Named(c._levelPaused, "Resume"));
        Frames(3);

        Assert.False(c._levelPaused.activeSelf, "the click on RESUME did not resume");
        Assert.False(c.gamePaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameState.Gameplay, Scene.Referee.gameState);
        Assert.True(CursorLocked, "play did not take the cursor back");
        Assert.Equal(shots, Shots); // the click on RESUME is not a shot

        // A short press of two frames, then ten more frames: exactly one shot must come of it,
        // neither none nor a burst.
        In.PressMouse();
        Frames(2);
        In.ReleaseMouse();
        Frames(10);

        Assert.Equal(shots + 1, Shots);
    }

    [Fact]
    public void Mouse_look_turns_the_player_again_after_play_resumes_from_a_pause_with_an_ad()
    {
        var c = PauseUnderAnAd();
        Tap(KeyCode.Escape);
        Frames(2);
        Click(Named(c._levelPaused, "Resume"));
        Frames(3);
        float before = Scene.Rig.look.yaw;

        // Ten moves of 20 to the right, a frame each, 200 in all.
        for (int i = 0; i < 10; i++)
        {
            In.MoveMouseBy(new Vector2(20, 0));
            Frame();
        }

        // The last argument is a precision: the yaw must differ once rounded to one decimal, so a
        // tiny drift does not count as turning.
        Assert.NotEqual(before, Scene.Rig.look.yaw, 1);
    }

    [Fact]
    public void After_Home_from_a_pause_with_an_ad_the_main_menu_takes_the_mouse()
    {
        var c = PauseUnderAnAd();
        Tap(KeyCode.Return);
        Frames(2);
        Click(Named(c._levelPaused, "Home"));
        Frames(2);
        Assert.Equal(SceneMap.MainMenu, SceneManager.GetActiveScene().buildIndex);
        // The main menu may bring up an interstitial of its own. It has to be closed first, since
        // nothing beneath a full-screen ad can be pressed.
        if (Ad != null)
        {
            Wait(AdLayer.Instance.Settings.CardCloseDelay + 0.1f);
            ClickAt(((InterstitialCard)Ad).CurrentLayout.CloseButton.center);
        }
        Assert.Null(Ad);
        var ui = Object.FindObjectOfType<UIManager>();
        var main = ui.Menues.Single(g => g.gameObject.name == UIManager.MainMenu);
        // Gives the menu page time to fade in; it takes no presses until it is interactable.
        Wait(2f);
        Assert.True(main.interactable);
        Assert.False(CursorLocked, "the cursor stayed locked on the main menu");

        var play = main.GetComponentsInChildren<Button>(true).Single(b => b.name == "Play Button");
        Click(play);
        Frame();

        Assert.Equal(UIManager.LevelSelection, ui.currentMenu);
    }

    [Fact]
    public void Replay_from_the_pause_panel_opens_the_level_again_with_a_free_cursor_and_START_takes_it()
    {
        var c = PauseUnderAnAd();
        Tap(KeyCode.Escape);
        Frames(2);
        Click(Named(c._levelPaused, "Restart"));
        Frames(2);

        // Restart builds a new scene while Scene still points to the old one, so it is set again
        // before anything is read from it.
        Scene = Scenes.Gameplay.GameplayScene.Last;
        var again = Scene.Controller;
        Assert.NotSame(c, again);
        Assert.True(again._levelObjectivePanel.activeSelf);
        Assert.False(CursorLocked);
        Click(Named(again._levelObjectivePanel, "CloseBtn"));
        Frames(2);
        Assert.True(CursorLocked);
    }

    // The option, and whether the player was in control (not on the objective panel) when the focus went.
    public static TheoryData<bool, bool> FocusCases => new()
    {
        { true, true },
        { false, true },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Losing_the_focus_in_play_pauses_without_an_interstitial_when_the_option_is_on(bool option, bool inPlay)
    {
        // The options are static, so they are put back in the finally block even when a check
        // fails. The new ones are set before the level starts.
        var saved = PlayerOptions.Current;
        PlayerOptions.Current = new PlayerOptions { pauseOnFocusLoss = option };
        try
        {
            var c = inPlay ? BeginPlaying() : Begin();
            int ads = Interstitials;

            In.hasFocus = false;
            Frames(2);

            // Only the case { true, true } pauses. With the option off play goes on, and with the
            // objective panel still open there is no play to pause.
            Assert.Equal(option && inPlay, c.gamePaused);
            Assert.Equal(option && inPlay, c._levelPaused.activeSelf);
            Assert.Equal(ads, Interstitials);
            Assert.Null(Ad);
            Assert.False(CursorLocked, "an unfocused window kept the cursor");

            In.hasFocus = true;
            Frames(2);
            // The cursor comes back only for { false, true }: in the first case the pause panel is
            // now open, and in the last the objective panel still is.
            Assert.Equal(inPlay && !option, CursorLocked);
        }
        finally { PlayerOptions.Current = saved; }
    }

    [Fact]
    public void Enter_presses_START_on_the_objective_panel_as_soon_as_it_opens()
    {
        // Begin, unlike BeginPlaying, leaves the objective panel open, so Return is the first
        // input the test gives it.
        var c = Begin();
        Tap(KeyCode.Return);
        Frames(2);

        Assert.False(c._levelObjectivePanel.activeSelf);
        Assert.True(CursorLocked);
    }

    [Fact]
    public void Esc_on_the_objective_panel_closes_it_and_opens_no_pause_over_it()
    {
        var c = Begin();
        Tap(KeyCode.Escape);
        // The extra frames would show the same Esc press going on to open the pause panel after
        // closing this one.
        Frames(3);

        Assert.False(c._levelPaused.activeSelf, "Esc opened the pause panel over the objective panel");
        Assert.False(c.gamePaused);
        Assert.False(c._levelObjectivePanel.activeSelf);
        Assert.Equal(0, Interstitials);
    }

    public static TheoryData<string> PauseKeys => new() { "escape", "pad B", "pad Start" };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void Esc_or_the_pad_on_the_pause_panel_resumes_and_the_held_key_does_not_pause_again(string key)
    {
        var c = BeginPlaying();
        Tap(KeyCode.Escape);
        Frame();
        Wait(AdLayer.Instance.Settings.CardCloseDelay + 0.1f);
        // The ad is closed by a direct call, so the key under test is the first input the pause
        // panel gets.
        AdLayer.Instance.Close();
        Frames(2);
        Assert.True(c._levelPaused.activeSelf);

        // Sets the input named by the test case down or up, so the same steps serve the keyboard
        // and the pad.
        void Hold(bool down)
        {
            if (key == "escape")
            {
                if (down) In.Press(KeyCode.Escape);
                else In.Release(KeyCode.Escape);
            }
            else In.SetGamepadButton(0, key == "pad B" ? GamepadButton.B : GamepadButton.Start, down);
        }
        // Held for four frames: if a held key counted as a new press, the game would resume and
        // then pause again.
        Hold(true);
        Frames(4);
        Hold(false);
        Frames(2);

        Assert.False(c._levelPaused.activeSelf);
        Assert.False(c.gamePaused);
        Assert.True(CursorLocked);
    }

    [Fact]
    public void Esc_on_the_failed_panel_opens_no_pause_over_it()
    {
        var c = BeginPlaying();
        // The failure is called directly, so the test does not depend on the player being killed.
        c.LevelFailed();
        Frames(2);
        Assert.True(c._levelFailed.activeSelf);

        Tap(KeyCode.Escape);
        Frames(2);

        Assert.False(c._levelPaused.activeSelf, "Esc opened the pause panel over the failed panel");
        Assert.True(c._levelFailed.activeSelf);
        Assert.False(CursorLocked);
    }

    [Fact]
    public void A_level_completed_while_the_fire_button_is_held_frees_the_cursor_and_the_gun_stops()
    {
        var c = BeginPlaying();
        In.PressMouse();
        Frames(20);
        // Proves the gun was firing, since the unchanged count below would otherwise pass for a
        // gun that never fired.
        Assert.True(Shots > 0, "holding the fire button did not fire");

        c.LevelCompleted();
        Frames(2);
        // The count is taken two frames after completion with the button still held; the next 30
        // frames, half a second, must add nothing to it.
        int shots = Shots;
        Frames(30);

        Assert.True(c._levelComplete.activeSelf);
        Assert.False(CursorLocked);
        Assert.Equal(shots, Shots);
        In.ReleaseMouse();
        Frame();
        // Letting go of the button must not hand the input back to play while the complete panel
        // is open.
        Assert.Equal(InputReceiver.Panel, InputOwner.Current.Receiver);
    }

    [Fact]
    public void Esc_on_the_options_over_the_pause_panel_closes_the_options_and_the_game_stays_paused()
    {
        var c = PauseUnderAnAd();
        Tap(KeyCode.Escape);
        Frames(2);
        Click(Named(c._levelPaused, "Options"));
        Frames(2);
        var options = c._levelPaused.GetComponent<Scenes.Gameplay.PauseOptions>();
        Assert.True(options.isOpen);

        // With two layers open, each Esc may close only the top one: this press closes the
        // options, and the one further down resumes the game.
        Tap(KeyCode.Escape);
        Frames(2);

        Assert.False(options.isOpen);
        Assert.True(c._levelPaused.activeSelf, "Esc on the options also resumed the game");
        Assert.True(c.gamePaused);

        Tap(KeyCode.Escape);
        Frames(2);
        Assert.False(c.gamePaused);
    }

    /// <summary>A store whose writes fail while <see cref="Full"/> is set, as a full disk's do.</summary>
    sealed class FullDisk : IPrefsStore
    {
        /// <summary>
        /// Can be switched during a test, so a level can start with working writes and lose them
        /// later.
        /// </summary>
        public bool Full;
        /// <summary>
        /// Load keeps nothing from earlier writes: it hands back an empty set of values each time.
        /// </summary>
        public PrefsLoad Load() => new(new Dictionary<string, PrefValue>(), null);
        public void Write(IReadOnlyDictionary<string, PrefValue> values)
        {
            if (Full) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void The_question_before_a_quit_that_would_lose_progress_frees_the_cursor_and_keep_playing_takes_it_back()
    {
        var disk = new FullDisk();
        PlayerPrefs.Store = disk;
        var c = BeginPlaying();
        // Writes begin to fail only once play is under way. The cash set next is then progress
        // that cannot be stored, which is what makes the quit ask first.
        disk.Full = true;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 5);
        Frame();
        Assert.True(CursorLocked);

        // False means the quit is held back while the question is open; QuitRequested below
        // confirms that nothing has been requested yet.
        Assert.False(QuitConfirmation.MayQuit());
        Frames(2);
        var notice = Object.FindObjectOfType<Scenes.ProgressNotice>();
        Assert.True(notice.Asking);
        Assert.False(CursorLocked, "the quit question cannot be answered with a locked cursor");
        Assert.False(Platform.QuitRequested);

        // Return answers the question with keep playing: the notice goes, no quit is requested and
        // play takes the cursor back without a pause.
        Tap(KeyCode.Return);
        Frames(2);

        Assert.False(notice.Asking);
        Assert.False(Platform.QuitRequested);
        Assert.True(CursorLocked);
        Assert.False(c.gamePaused);
        QuitConfirmation.Withdraw();
    }
}
