/*
 * Plays levels to their end and checks what is left behind: saved level keys, cash, panels, ads
 * and the scene that opens next. Every test builds the gameplay scene with Enter, then drives it
 * by kills, hits or the handlers behind the panel buttons. Results are read from PlayerPrefs, the
 * panels, the referee's state and the static GameplayController.next, which outlives scene loads.
 * Settings such as LevelCount, EditMission and the saved keys must be in place before Enter,
 * because the scene reads them while it is built.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

public class LevelEndTests : LevelTest
{
    /// <summary>
    /// Reports as many kills as the level needs, then runs the referee's check directly, so a test
    /// need not play through the slow motion that delays the panel after a last kill. The argument
    /// is read once, before the first kill is counted.
    /// </summary>
    void Win()
    {
        Die(Referee.totalTarget);
        Referee.CheckGameStatus();
    }

    [Theory]
    // levels N, saved TotalLevels, selected, unLockLevels before (-1: absent) -> TotalLevels, unLockLevels
    [InlineData(10, 3, 2, 4, 4, 5)]     // the highest playable level opens the next
    [InlineData(10, 5, 0, 6, 5, 6)]     // a replay unlocks nothing
    [InlineData(30, 30, 29, 31, 30, 31)] // the last of 30: clamped to 30, then the cap gives 31
    [InlineData(20, 20, 19, 21, 20, 22)] // the last of 20: N and N + 2
    [InlineData(10, 6, 1, 33, 30, 31)]  // a lock counter of 32 or more falls back, whichever level was played
    public void Completing_a_level_unlocks_by_the_saved_keys_and_pays_its_reward_every_time(int n, int total, int selected, int unlockBefore, int totalAfter, int unlockAfter)
    {
        LevelCount = n;
        if (unlockBefore >= 0) PlayerPrefs.SetInt(SavedKeys.unLockLevels, unlockBefore);
        // Cash starts at 40 so that the final sum shows the reward being added to the balance
        // rather than replacing it.
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 40);
        Enter(selected, total);

        Win();

        Assert.Equal(totalAfter, Saved(SavedKeys.TotalLevels));
        Assert.Equal(unlockAfter, Saved(SavedKeys.unLockLevels));
        // Level i pays 100 * (i + 1): the first row plays index 2 and ends with 40 + 300 = 340.
        Assert.Equal(40 + 100 * (selected + 1), Cash_);
        Assert.True(CompletePanel.activeSelf);
        Assert.True(GameplayController.next);
    }

    [Fact]
    public void The_completion_path_runs_once_per_play_even_when_called_again()
    {
        Enter(1, totalLevels: 2);
        Win();

        // Three different routes back into the end of the level: the controller itself, the
        // referee's check and a fatal hit. Cash must stay at 200, the single reward of level 1,
        // and TotalLevels must rise by one only.
        C.LevelCompleted();
        Referee.CheckGameStatus();
        Rig.player.ApplyDamage(200f, null, false);

        Assert.Equal(200, Cash_);
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        Assert.True(C.levelCompleted);
        Assert.True(C.levelCompleted);
    }

    [Fact]
    public void Completion_stops_the_crows_shows_the_kill_total_and_shakes_the_view()
    {
        EditMission = m => m.Levels[0].target = 2;
        Enter(0, totalLevels: 2);
        Assert.True(Crows.isPlaying);
        int vibrations = Platform.Vibrations;
        // One kill more than the target of 2, and more than the two enemies of level 0, so the "3"
        // below can come only from the kill count.
        Die(3);

        Referee.CheckGameStatus();
        Frame();

        Assert.False(Crows.isPlaying);
        Assert.Equal("3", TotalKills.text);
        Assert.True(Platform.Vibrations > vibrations);
        Assert.True(Rig.control.shakeStrength > 0f);
        Assert.True(BannerUp);
    }

    [Fact]
    public void Replaying_and_completing_the_same_level_pays_again_and_unlocks_nothing()
    {
        Enter(1, totalLevels: 2);
        Win();
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));

        C.OnReplayPressed();
        // The handler leaves the load to a later frame. Once it has run, BuildScene has refilled
        // the fixture's fields, so C and Referee below belong to the new scene.
        Frame();
        Frame();
        Assert.Equal("gameplay", SceneName);
        // Win had set this static to true, so false shows that the restarted level cleared it.
        Assert.False(GameplayController.next);
        Assert.Equal(1, C.SelectedLevel);
        Win();

        // Two rewards of 200. The first win raised TotalLevels from 2 to 3, which makes index 2
        // the highest playable level, so the second win at index 1 unlocks nothing.
        Assert.Equal(400, Cash_);
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        Assert.Equal(4, Saved(SavedKeys.unLockLevels));
    }

    /// <summary>
    /// The selection moves to selected + 1 unless that reaches TotalLevels, when it becomes 0. With
    /// a total of 3, index 1 gives 2, while index 2 would give 3 and wraps. Index 4 of 4 is already
    /// past the end and wraps as well.
    /// </summary>
    [Theory]
    // selected, TotalLevels -> selected after Continue
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 0)] // the last playable level wraps to level 0
    [InlineData(4, 4, 0)]
    public void Continue_selects_the_next_playable_level_and_returns_to_level_selection(int selected, int total, int after)
    {
        PlayerPrefs.SetInt(SavedKeys.unLockLevels, total + 1);
        Enter(selected, total);
        // Cleared by hand so that the assertion below proves that Continue sets it, with no
        // completed level behind it.
        GameplayController.next = false;

        C.OnContinueePressed();
        Frame();

        Assert.Equal(after, Saved(SavedKeys.SelectedLevel));
        Assert.True(GameplayController.next);
        Assert.Equal("menu", SceneName);
    }

    [Theory]
    // how the level ended -> main menu opens on level selection
    [InlineData("completed", true)]
    [InlineData("failed", false)]
    [InlineData("paused", false)]
    public void Home_asks_for_an_interstitial_and_next_tells_the_menu_where_to_open(string end, bool next)
    {
        Enter(0, totalLevels: 2);
        if (end == "completed") Win();
        else if (end == "failed") Rig.player.ApplyDamage(200f, null, false);
        else C.GamePause();
        // An ad opened by the way the level ended has to be gone before the count is taken, so
        // that the one extra interstitial below belongs to the Home button.
        CloseAd();
        int shown = Interstitials;

        C.OnHomePressed();
        Frame();

        Assert.Equal("menu", SceneName);
        // Home leaves the flag as it stands: a completed level has set it, while after a failure
        // or a pause it is still false from entering the level.
        Assert.Equal(next, GameplayController.next);
        Assert.Equal(shown + 1, Interstitials);
    }

    [Fact]
    public void Next_lives_through_scene_loads_until_a_level_starts_again()
    {
        Enter(0, totalLevels: 2);
        Win();
        C.OnContinueePressed();
        Frame();
        // Build index 0 is an empty scene without a controller, so nothing there resets the static
        // flag.
        Rt.LoadNow(0);
        Frame();
        Assert.True(GameplayController.next);

        Rt.LoadNow(SceneMap.Gameplay);
        Assert.False(GameplayController.next);
        // Winning level 0 raised TotalLevels to 3, so Continue saved 0 + 1 as the next selection.
        Assert.Equal(1, C.SelectedLevel);
    }

    [Fact]
    public void Pausing_stops_time_and_asks_for_an_interstitial_every_time_and_resuming_plays_on()
    {
        Enter(0, totalLevels: 2);
        int shown = Interstitials;

        // GamePause is a toggle: the first call pauses, the second resumes and the third pauses
        // again.
        C.GamePause();
        Assert.True(PausePanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GameState.Paused, Referee.gameState);
        Assert.True(BannerUp);
        Assert.Equal(shown + 1, Interstitials);
        CloseAd();
        // Play advances real time, so two seconds pass here even though the time scale is 0, and
        // the pause must hold.
        Play(2f);
        Assert.True(PausePanel.activeSelf);

        C.GamePause();
        Assert.False(PausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameState.Gameplay, Referee.gameState);
        Assert.False(BannerUp);
        Assert.True(C.a);

        C.GamePause();
        // Only two more than at the start after three calls: resuming asked for no ad.
        Assert.Equal(shown + 2, Interstitials);
    }

    [Fact]
    public void Resuming_after_the_level_was_completed_sets_the_match_back_to_gameplay()
    {
        Enter(0, totalLevels: 2);
        Win();
        C.GamePause();

        C.GamePause();

        // Resuming overwrites the referee's Completed state, so after this only levelCompleted and
        // the open panel still tell that the level was won.
        Assert.Equal(GameState.Gameplay, Referee.gameState);
        Assert.True(CompletePanel.activeSelf);
        Assert.True(C.levelCompleted);
    }

    [Fact]
    public void A_fatal_hit_runs_the_failure_path_once_and_later_calls_repeat_nothing()
    {
        Enter(0, totalLevels: 2);
        int vibrations = Platform.Vibrations;

        Rig.player.ApplyDamage(200f, null, false);
        // Counted exactly, not just as "more than before", so that a second run of the failure
        // path would show up as another vibration below.
        Assert.Equal(vibrations + 1, Platform.Vibrations);
        Assert.True(FailedPanel.activeSelf);

        Referee.CheckGameStatus();
        C.LevelFailed();
        Play(1f);

        Assert.Equal(vibrations + 1, Platform.Vibrations);
        Assert.True(FailedPanel.activeSelf);
        Assert.False(CompletePanel.activeSelf);
    }

    /// <summary>
    /// The rows leave 0, 0.5, 0.95 and 0.5 hit points. The third matters most: 0.95 is above the
    /// 0.9 at which a health report alone fails the level, so here the failure must come from the
    /// player's own death rule.
    /// </summary>
    [Theory]
    // hit points before the hit, the hit
    [InlineData(100f, 100f)]
    [InlineData(100f, 99.5f)]  // half a hit point left: no hit lands on it any more
    [InlineData(100f, 99.05f)] // above what the health bar counts as empty
    [InlineData(1f, 0.5f)]
    public void A_hit_that_leaves_less_than_one_hit_point_kills_the_player_and_fails_the_match(float before, float hit)
    {
        Enter(0, totalLevels: 2);
        Rig.player.hitPoints = before;

        Rig.player.ApplyDamage(hit, null, false);

        Assert.True(Rig.player.dead);
        Assert.Equal(GameState.Failed, Referee.gameState);
        Assert.True(FailedPanel.activeSelf);
        Assert.False(CompletePanel.activeSelf);
    }
}
