/*
 * Checks the six lessons of the tutorial on level 0: look, fire, zoom, change weapon, grenade and
 * jump. BuildMore gives the controller its controls and hints, Pass performs the action of one
 * lesson, and Step tells which hint that lesson hides and which hint and control it shows next.
 * Progress lives in saved keys, so a test that starts from earlier progress must save it before
 * entering the level. Play then moves the clock past the two 1.5 s waits of a lesson.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

/// <summary>The first-level tutorial on the small gameplay scene, with plain objects for its controls and hints.</summary>
public class TutorialTests : LevelTest
{
    GameObject _joystick, _zoom, _fire, _jump, _change, _grenade;
    GameObject _swipe, _pressFire, _pressZoom, _changeHint, _pressJump, _pressGrenade;

    /// <summary>
    /// Controls start active and hints start hidden. Tests for other levels and for replays rely on
    /// this state, as they expect the controller to leave it alone.
    /// </summary>
    protected override void BuildMore(Canvas canvas)
    {
        GameObject Make(string name) => UIFactory.CreateRect(name, canvas.transform).gameObject;
        GameObject Hint(string name)
        {
            var go = Make(name);
            go.SetActive(false);
            return go;
        }
        C.joyStick = _joystick = Joystick.gameObject;
        C.ZoomBtn = _zoom = Make("ZoomBtn");
        C.fireBtn = _fire = Make("fireBtn");
        C.jumpBtn = _jump = Make("jumpBtn");
        C.ChangeWeaponbtn = _change = Make("ChangeWeaponbtn");
        C.granadeBtn = _grenade = Make("granadeBtn");
        C.SwipeTouch = _swipe = Hint("SwipeTouch");
        C.PressFire = _pressFire = Hint("PressFire");
        C.PressZoom = _pressZoom = Hint("PressZoom");
        C.ChangeWeapon = _changeHint = Hint("ChangeWeapon");
        C.PressJump = _pressJump = Hint("PressJump");
        C.PressGrenade = _pressGrenade = Hint("PressGrenade");
    }

    // step, the lesson's key -> the hint it hides, the hint and control it shows
    public static readonly TheoryData<int, string> Lessons = new()
    {
        { 0, SavedKeys.SwipeTouch },
        { 1, SavedKeys.PressFire },
        { 2, SavedKeys.PressZoom },
        { 3, SavedKeys.ChangeWeapon },
        { 4, SavedKeys.PressGrenade },
        { 5, SavedKeys.PressJump },
    };

    // Runs a lesson as the scene does: the look lesson through the drag flag, the others by their bound operation.
    void Pass(int step)
    {
        // The look lesson has no method to call: it is noticed while a frame runs with the drag
        // flag up, so this case needs its own Frame. The others start at once.
        switch (step)
        {
            case 0: GameplayController.touchPressed = true; Frame(); break;
            case 1: C.PressFireBtn(); break;
            case 2: C.PressZoomBtn(); break;
            case 3: C.ChangeWeaponButton(); break;
            case 4: C.PressGeranadeBtn(); break;
            default: C.PressJumpBtn(); break;
        }
    }

    (GameObject passed, GameObject nextHint, GameObject nextControl) Step(int step) => step switch
    {
        0 => (_swipe, _pressFire, _fire),
        1 => (_pressFire, _pressZoom, _zoom),
        2 => (_pressZoom, _changeHint, _change),
        3 => (_changeHint, _pressGrenade, _grenade),
        4 => (_pressGrenade, _pressJump, _jump),
        _ => (_pressJump, null, _joystick),
    };

    /// <summary>
    /// The saved level count of 2 goes with playing level 0; levels other than 0 are entered by
    /// calling Enter directly.
    /// </summary>
    void EnterLevelZero() => Enter(0, totalLevels: 2);

    [Fact]
    public void The_first_entry_of_level_zero_hides_the_controls_shows_the_look_hint_and_drops_the_grenade_button_after_three_seconds()
    {
        EnterLevelZero();

        Assert.Equal(1, Saved(SavedKeys.TutorialStart));
        Assert.True(_swipe.activeSelf);
        Assert.All(new[] { _joystick, _zoom, _fire, _jump, _change }, go => Assert.False(go.activeSelf));
        Assert.All(new[] { _pressFire, _pressZoom, _changeHint, _pressJump, _pressGrenade }, go => Assert.False(go.activeSelf));
        // Brackets the 3 s delay: the grenade button is still there at 2.9 s and gone at 3.1 s.
        // The other controls are already hidden on entry.
        Play(2.9f);
        Assert.True(_grenade.activeSelf);
        Play(0.2f);
        Assert.False(_grenade.activeSelf);
        Assert.Equal(0, Saved(SavedKeys.TutorialEnd));
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_lesson_saves_its_key_hides_its_hint_after_one_and_a_half_seconds_and_shows_the_next_one_and_a_half_later(int step, string key)
    {
        EnterLevelZero();
        var (passed, nextHint, nextControl) = Step(step);
        // Sets up by hand what the preceding lesson would have left: its hint on screen and the
        // next control hidden. Each lesson can then run alone, although the keys of the earlier
        // ones are not saved.
        passed.SetActive(true);
        nextControl.SetActive(false);

        Pass(step);

        Assert.Equal(1, Saved(key));
        // The readings fall at 1.45, 1.55, 2.9 and 3.0 s after the action, on either side of the
        // two 1.5 s waits.
        Play(1.45f);
        Assert.True(passed.activeSelf, "the passed hint stays for 1.5 s");
        Play(0.1f);
        Assert.False(passed.activeSelf);
        Play(1.35f);
        Assert.False(nextControl.activeSelf, "nothing new shows for another 1.5 s");
        if (nextHint != null) Assert.False(nextHint.activeSelf);
        Play(0.1f);
        Assert.True(nextControl.activeSelf);
        if (nextHint != null) Assert.True(nextHint.activeSelf);
        // Two lessons do something extra: the grenade lesson (step 4) raises the free mode flag,
        // and the jump lesson (step 5) saves 2 as the tutorial's end.
        Assert.Equal(step == 4, GameplayController.freeModeOn);
        Assert.Equal(step == 5 ? 2 : 0, Saved(SavedKeys.TutorialEnd));
    }

    [Fact]
    public void The_whole_tutorial_in_order_ends_with_the_joystick_back_the_free_mode_flag_raised_and_its_end_saved()
    {
        EnterLevelZero();

        for (int step = 0; step < 6; step++)
        {
            var (_, nextHint, nextControl) = Step(step);
            Pass(step);
            // Both waits take 3 s and the rest is margin. The first round also outlasts the delay
            // that hides the grenade button on entry, so step 3 really has to bring that button
            // back.
            Play(3.05f);
            Assert.True(nextControl.activeSelf, $"step {step}: its control is shown");
            if (nextHint != null) Assert.True(nextHint.activeSelf, $"step {step}: the next hint is shown");
        }

        Assert.All(new[] { _joystick, _zoom, _fire, _jump, _change, _grenade }, go => Assert.True(go.activeSelf));
        Assert.All(new[] { _swipe, _pressFire, _pressZoom, _changeHint, _pressJump, _pressGrenade }, go => Assert.False(go.activeSelf));
        Assert.True(GameplayController.freeModeOn);
        Assert.Equal(2, Saved(SavedKeys.TutorialEnd));
        foreach (var (_, key) in Lessons.Select(r => ((int)r[0], (string)r[1]))) Assert.Equal(1, Saved(key));
        Assert.True(GameplayController.noAcess);
    }

    [Fact]
    public void The_waits_run_on_game_time_stop_while_paused_and_stretch_in_slow_motion()
    {
        EnterLevelZero();
        _pressFire.SetActive(true);
        C.PressFireBtn();
        // Play counts unscaled seconds here: this leaves 0.5 s of the first wait, and the 5 s
        // played at time scale 0 use up none of it.
        Play(1f);

        Time.timeScale = 0f;
        Play(5f);
        Assert.True(_pressFire.activeSelf);
        Assert.False(_pressZoom.activeSelf);

        Time.timeScale = 0.25f;
        Play(1.9f); // 0.475 s of game time: 1.475 in all
        Assert.True(_pressFire.activeSelf);
        // Adds 0.05 s of game time, which makes 1.525 s and takes the routine past its first wait.
        Play(0.2f);
        Assert.False(_pressFire.activeSelf);

        Time.timeScale = 1f;
        Play(1.55f);
        Assert.True(_pressZoom.activeSelf);
    }

    [Fact]
    public void Pressing_the_same_control_again_during_its_lesson_runs_nothing_more()
    {
        EnterLevelZero();
        C.PressFireBtn();
        Play(1f);
        C.PressFireBtn();
        Play(2.1f);
        Assert.True(_pressZoom.activeSelf);

        // A second routine would show the zoom hint again a second later.
        _pressZoom.SetActive(false);
        // Runs to 4.6 s after the first press. A routine started by the second press, at 1 s,
        // would have shown the hint at 4.0 s, within this span.
        Play(1.5f);
        Assert.False(_pressZoom.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Levels_other_than_zero_show_no_tutorial_and_ignore_every_lesson(int step, string key)
    {
        Enter(1, totalLevels: 3);
        var (_, nextHint, nextControl) = Step(step);

        Pass(step);
        // Longer than the two lesson waits together and than the 3 s delay of the grenade button,
        // so a wrongly started routine would have shown its effect by now.
        Play(4f);

        // Tests for the keys themselves, since a value read as 0 could not tell a missing key from
        // a saved 0.
        Assert.False(PlayerPrefs.HasKey(SavedKeys.TutorialStart));
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.True(nextControl.activeSelf, "controls keep their scene state");
        if (nextHint != null) Assert.False(nextHint.activeSelf);
        Assert.False(_swipe.activeSelf);
        Assert.False(GameplayController.freeModeOn);
        // The drag flag is only cleared on level 0.
        Assert.Equal(step == 0, GameplayController.touchPressed);
    }

    [Fact]
    public void A_second_play_of_level_zero_after_the_tutorial_changes_nothing()
    {
        // The keys must be saved before the level is entered, because entering is what decides
        // whether the opening step of the tutorial runs.
        PlayerPrefs.SetInt(SavedKeys.TutorialStart, 1);
        foreach (var row in Lessons) PlayerPrefs.SetInt((string)row[1], 1);
        PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        EnterLevelZero();

        for (int step = 0; step < 6; step++) Pass(step);
        Play(4f);

        Assert.All(new[] { _joystick, _zoom, _fire, _jump, _change, _grenade }, go => Assert.True(go.activeSelf));
        Assert.All(new[] { _swipe, _pressFire, _pressZoom, _changeHint, _pressJump, _pressGrenade }, go => Assert.False(go.activeSelf));
        // The flag is raised by running the grenade lesson, not by its saved key, so a replay
        // leaves it down.
        Assert.False(GameplayController.freeModeOn);
    }

    [Fact]
    public void After_quitting_in_the_middle_the_controls_keep_their_scene_state_and_an_open_lesson_still_runs()
    {
        // A saved start with only the look lesson passed is what a player leaves who quits after
        // looking around. Entry then skips hiding the controls and the look hint, but the fire
        // lesson is still open because its key is missing.
        PlayerPrefs.SetInt(SavedKeys.TutorialStart, 1);
        PlayerPrefs.SetInt(SavedKeys.SwipeTouch, 1);
        EnterLevelZero();

        Assert.False(_swipe.activeSelf);
        Assert.All(new[] { _joystick, _zoom, _fire, _jump, _change }, go => Assert.True(go.activeSelf));
        // Past the 3 s at which a first entry would have hidden the grenade button.
        Play(3.5f);
        Assert.True(_grenade.activeSelf);

        C.PressFireBtn();
        Play(3.05f);
        Assert.Equal(1, Saved(SavedKeys.PressFire));
        Assert.True(_pressZoom.activeSelf);
    }

    [Fact]
    public void A_drag_left_over_from_another_level_passes_the_look_lesson_in_the_first_frame_of_level_zero()
    {
        // Raised before the level is entered, so the first frame of the level already sees a drag.
        // The lesson then passes without input, clears the flag and goes on to the fire hint after
        // the usual waits.
        GameplayController.touchPressed = true;

        EnterLevelZero();

        Assert.Equal(1, Saved(SavedKeys.SwipeTouch));
        Assert.False(GameplayController.touchPressed);
        Assert.True(GameplayController.noAcess);
        Play(3.05f);
        Assert.True(_pressFire.activeSelf);
        Assert.True(_fire.activeSelf);
    }
}
