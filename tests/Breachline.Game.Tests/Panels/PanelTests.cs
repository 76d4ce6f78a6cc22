/*
 * Covers the panels that lie over a running level: the two end panels, the pause panel and the
 * objective panel. Each test enters a level through the shared base class, brings up a panel by a
 * kill, a death or a controller call, and reads its texts, buttons and saved keys. Play() advances
 * game time, so the delays on the end panels can be checked in steps.
 */
using Breachline.Engine;
using Breachline.Game.Tests.Match;

namespace Breachline.Game.Tests.Panels;

public class EndPanelTests : LevelTest
{
    // A target of 0: the kill completes the match without slow motion, so game time runs at its own pace.
    void OpenComplete()
    {
        // The edit is registered before Enter(), so it is in place when the level is set up.
        EditMission = m => m.Levels[0].target = 0;
        Enter(0, totalLevels: 2);
        Die();
        Referee.CheckGameStatus();
    }

    void OpenFailed()
    {
        Enter(0, totalLevels: 2);
        Rig.player.ApplyDamage(200f, null, false);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failed")]
    public void An_end_panel_asks_for_an_interstitial_at_four_seconds_and_frees_its_buttons_at_five(string panel)
    {
        if (panel == "complete") OpenComplete(); else OpenFailed();
        var (first, second) = panel == "complete" ? (CompleteHome, CompleteNext) : (FailedHome, FailedRetry);
        // The panel's own request is measured against this count, whatever was asked for earlier.
        int shown = Interstitials;

        // The steps add up: 3.9 and 4.1 s lie around the interstitial, 4.9 and 5.1 s around the
        // buttons.
        Play(3.9f);
        Assert.Equal(shown, Interstitials);
        Play(0.2f);
        Assert.Equal(shown + 1, Interstitials);

        Play(0.8f);
        Assert.False(first.interactable);
        Assert.False(second.interactable);
        Play(0.2f);
        Assert.True(first.interactable);
        Assert.True(second.interactable);
    }

    [Fact]
    public void The_panels_delays_run_on_game_time_and_stand_still_while_paused()
    {
        OpenFailed();
        C.GamePause();

        Play(10f);
        Assert.False(FailedRetry.interactable);

        // GamePause() toggles, so this second call resumes the game. The ten paused seconds count
        // for nothing and the full five are still to run.
        C.GamePause();
        Play(5.1f);
        Assert.True(FailedRetry.interactable);
    }

    [Theory]
    // level reward -> shown on the failed panel
    [InlineData(75, "37")]
    [InlineData(0, "0")]
    [InlineData(251, "125")]
    public void The_failed_panel_shows_half_the_reward_without_paying_it(int reward, string shown)
    {
        // Half is taken in whole numbers and rounded down: 75 gives 37 and 251 gives 125.
        EditMission = m => m.Levels[0].reward = reward;

        OpenFailed();

        Assert.Equal(shown, FailedCash.text);
        // The key must be absent altogether; a saved total, even of 0, would fail here.
        Assert.False(PlayerPrefs.HasKey(SavedKeys.TotalCash));
    }

    [Fact]
    public void The_complete_panel_shows_what_the_scene_wrote_and_the_kill_total()
    {
        OpenComplete();

        // The reward of 100 is saved, but the panel leaves the text from the scene as it was.
        Assert.Equal("-", CompleteCash.text);
        Assert.Equal("1", TotalKills.text);
        Assert.Equal(100, PlayerPrefs.GetInt(SavedKeys.TotalCash));
    }
}

public class PausePanelTests : LevelTest
{
    [Fact]
    public void The_first_pause_writes_a_sensitivity_of_three_and_shows_it_with_one_decimal()
    {
        Enter(0, totalLevels: 2);
        Assert.False(PlayerPrefs.HasKey(SavedKeys.SensAim));

        C.GamePause();

        Assert.Equal(3f, PlayerPrefs.GetFloat(SavedKeys.SensAim));
        Assert.Equal("3.0", SenText.text);
        Assert.Same(Rig.look, Pause.mouseLook);
    }

    [Fact]
    public void Opening_the_panel_shows_the_saved_sensitivity_but_leaves_the_slider_and_the_camera_alone()
    {
        PlayerPrefs.SetFloat(SavedKeys.SensAim, 6.25f);
        Enter(0, totalLevels: 2);
        // The camera's 2, the slider's 3 and the saved 6.25 all differ, so a value copied from one
        // to another would show.
        Rig.look.sensitivity = 2f;

        C.GamePause();

        // 6.25 lies exactly halfway and is rounded up to 6.3, not to the even digit.
        Assert.Equal("6.3", SenText.text);
        Assert.Equal(6.25f, Pause.currentSen);
        Assert.Equal(3f, SenSlider.value);
        Assert.Equal(2f, Rig.look.sensitivity);
    }

    [Theory]
    [InlineData(1.27f, "1.3")]
    [InlineData(0.5f, "0.5")]
    [InlineData(9.94f, "9.9")]
    public void Moving_the_slider_stores_the_sensitivity_shows_it_rounded_and_applies_it(float value, string shown)
    {
        Enter(0, totalLevels: 2);
        C.GamePause();

        SenSlider.value = value;

        // Full precision is saved and applied; only the text is rounded.
        Assert.Equal(value, PlayerPrefs.GetFloat(SavedKeys.SensAim), 5);
        Assert.Equal(shown, SenText.text);
        Assert.Equal(value, Rig.look.sensitivity, 5);
    }
}

public class ObjectivePanelTests : LevelTest
{
    [Fact]
    public void Each_opening_leaves_exactly_one_run_time_close_listener_and_keeps_the_scenes_binding()
    {
        Enter(0, totalLevels: 2);

        C.ShowLevelObjective();
        ObjectivePanel.SetActive(false);
        C.ShowLevelObjective();

        // The second opening must replace the listener of the first, or one click would run the
        // close action twice. The binding made in the scene is counted separately and has to
        // survive.
        Assert.Equal(1, CloseBtn.onClick.runtimeListenerCount);
        Assert.Equal(1, CloseBtn.onClick.GetPersistentEventCount());
    }

    [Fact]
    public void Closing_hides_the_panel_and_the_banner_and_says_lets_go()
    {
        Enter(0, totalLevels: 2);
        // The banner is raised first, so that finding it down afterwards proves that closing hid
        // it.
        Monotization.ShowBannerAd();

        CloseBtn.onClick.Invoke();

        Assert.False(ObjectivePanel.activeSelf);
        Assert.False(BannerUp);
        Assert.True(LetsGo.isPlaying);
    }
}
