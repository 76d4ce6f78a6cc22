/*
 * Plays levels of the built gameplay scene with a scripted player and checks how they end: a win,
 * a death, a free-mode wave or a briefing left open. A scene test calls Start with a zero-based
 * level index, which loads the scene and fills Scene and Bot, then moves time on with PlayUntil.
 * PlayUntil returns the frames played, or -1 when its condition never held, and with a condition
 * of false it serves as a plain wait. The clock text cases at the end need no scene.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Playthrough;

public class LevelPlaythroughTests : PlaythroughTest
{
    [Fact]
    public void A_scripted_player_clears_level_two_finishes_in_slow_motion_and_is_paid_and_unlocked()
    {
        Start(1, ScriptedPlayer.Mode.Fight);
        var c = Scene.Controller;
        Assert.Equal(1, c.SelectedLevel);
        Assert.True(c._levelObjectivePanel.activeSelf);
        Assert.Equal(Content.Mission.Levels[1].target, int.Parse(c.TargetTxt.text));

        // Fight until the last needed kill.
        Assert.True(PlayUntil(() => Scene.Referee.totalTarget <= 0, 180f) >= 0, "the scripted player did not make the kills needed");
        // PlayUntil stops at the first frame boundary where the count is down to zero, so this
        // reading is at most one 1/30 s frame after the last kill.
        double lastKill = Time.realtimeSinceStartupAsDouble;
        Assert.Equal(GameState.Completed, Scene.Referee.gameState);
        Assert.False(c._levelComplete.activeSelf);

        float slowest = 1f;
        int frames = PlayUntil(() =>
        {
            // The condition runs before every step, so it doubles as a sampler that keeps the
            // lowest time scale seen; a reading taken once the panel is open could miss the
            // slowdown.
            slowest = MathF.Min(slowest, Time.timeScale);
            return c._levelComplete.activeSelf;
        }, 10f);
        double finished = Time.realtimeSinceStartupAsDouble;

        Assert.True(frames >= 0, "the complete panel did not open");
        Assert.True(slowest < 0.5f, $"the finish was not in slow motion (slowest time scale {slowest})");
        // Both readings are real time, so the slowed time scale does not stretch the interval. The
        // 0.1 s of slack is three frames of 1/30 s.
        Assert.InRange(finished - lastKill, 3.0, 3.1);
        Assert.True(Scene.Rig.player.hitPoints > 0f);
        Assert.False(c._levelFailed.activeSelf);
        Assert.Equal(Content.Mission.Levels[1].reward, Saved(SavedKeys.TotalCash));
        // The count saved is the played index plus two: 3 for index 1 here, and 2 for index 0 in
        // the failed run below.
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        Assert.Equal(4, Saved(SavedKeys.unLockLevels));
        Assert.True(GameplayController.next);
        Assert.Equal(TerroristAI.Mykills.ToString(), c.TotalKills.text);
        // The panel also says what the level earned besides the reward: the kill bonus and the time it took.
        var summary = c._levelComplete.GetComponent<LevelSummary>();
        Assert.Equal(c.gamePlayReward.text, summary.bonus.text);
        // Minutes may have any number of digits but seconds stay within 00 to 59; the next check
        // rules out a clock that still reads zero.
        Assert.Matches(@"^\d+:[0-5]\d$", summary.time.text);
        Assert.NotEqual("0:00", summary.time.text);

        // The buttons come on; Continue goes back to the menu with the next level selected.
        PlayUntil(() => Scene.Hud.Complete.Button2.interactable, 8f);
        // The wait's result is dropped, so this check is what catches buttons that stay disabled
        // for the whole 8 s.
        Assert.True(Scene.Hud.Complete.Button2.interactable);
        Scene.Hud.Complete.Button2.onClick.Invoke();
        Frame();
        Assert.Equal(SceneMap.MainMenu, Rt.ActiveScene.buildIndex);
        // Index 2 follows the level just played, and the unchanged cash shows that leaving through
        // Continue does not pay the reward twice.
        Assert.Equal(2, Saved(SavedKeys.SelectedLevel));
        Assert.Equal(Content.Mission.Levels[1].reward, Saved(SavedKeys.TotalCash));
    }

    [Fact]
    public void A_scripted_player_standing_in_the_open_is_shot_down_and_the_failed_panel_shows()
    {
        Start(0, ScriptedPlayer.Mode.Stand);
        var c = Scene.Controller;

        int frames = PlayUntil(() => c._levelFailed.activeSelf, 240f);

        Assert.True(frames >= 0, "the failed panel did not show");
        Assert.Equal(GameState.Failed, Scene.Referee.gameState);
        Assert.True(Scene.Rig.player.dead);
        // No shot fired confirms that the player stayed passive and that the enemies alone ended
        // the level.
        Assert.Equal(0, Scene.Inventory.CurrentWeaponBehavior.shotsFired);
        Assert.Equal((Content.Mission.Levels[0].reward / 2).ToString(), Scene.Hud.Failed.CashReward.text);
        Assert.Contains(c._levelFailed.GetComponentsInChildren<Text>(true), t => t.text == "Reward if completed:");
        Assert.False(c._levelComplete.activeSelf);
        // Checking for the key, not for a zero, shows that a failed level writes no cash at all,
        // although the panel shows half the reward.
        Assert.False(PlayerPrefs.HasKey(SavedKeys.TotalCash));
        Assert.Equal(2, Saved(SavedKeys.TotalLevels));
        Assert.False(GameplayController.next);
    }

    [Fact]
    public void In_free_mode_a_finished_tutorial_brings_a_hunting_wave_two_seconds_after_the_briefing_closes()
    {
        // The preferences go in before Start so that they are already there when the scene loads.
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
        PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        Start(1, ScriptedPlayer.Mode.Stand);
        int placed = GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag).Length;
        Assert.False(Scene.Controller.scoreImg.activeSelf);

        PlayUntil(() => !Scene.Controller._levelObjectivePanel.activeSelf, 10f);
        // The count is still the starting one as the panel closes, so the arrival found below
        // belongs to the delay after it.
        Assert.Equal(placed, GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag).Length);
        // 2.5 s is 75 frames: past the two-second delay, yet short enough that the newcomer is
        // still near its spawn point.
        PlayUntil(() => false, 2.5f);

        var all = GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag);
        Assert.Equal(placed + 1, all.Length);
        var wave = all.Select(g => g.GetComponent<TerroristAI>()).Single(ai => ai.name.StartsWith("Wave Rifleman", StringComparison.Ordinal));
        Assert.True(wave.isAlerted);
        Assert.InRange(Vector3.Distance(Scene.Referee.EnemyTransform[0].position, wave.transform.position), 0f, 2f);
    }

    [Theory]
    // levels whose guards stand alerted within sight of the start
    [InlineData(7)]
    [InlineData(14)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(29)]
    public void A_player_still_reading_the_briefing_takes_no_fire(int level)
    {
        Start(level, ScriptedPlayer.Mode.Stand);
        // An endless reading time keeps the scripted player from closing the panel. It is set
        // after Start because Bot is only assigned there.
        Bot.readBriefing = float.PositiveInfinity;

        PlayUntil(() => false, 25f);

        // The panel must still be open, or full health would say nothing about the time spent
        // reading.
        Assert.True(Scene.Controller._levelObjectivePanel.activeSelf);
        Assert.Equal(100f, Bot.player.hitPoints);
    }

    [Fact]
    public void In_free_mode_no_wave_comes_while_the_player_reads_the_briefing()
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
        PlayerPrefs.SetInt(SavedKeys.TutorialEnd, 2);
        Start(1, ScriptedPlayer.Mode.Stand);
        Bot.readBriefing = float.PositiveInfinity;
        int placed = GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag).Length;

        // 30 s is far beyond the two seconds a wave takes once the briefing is closed.
        PlayUntil(() => false, 30f);

        Assert.True(Scene.Controller._levelObjectivePanel.activeSelf);
        Assert.Equal(placed, GameObject.FindGameObjectsWithTag(GameplayController.TerroristTag).Length);
        Assert.Equal(100f, Bot.player.hitPoints);
    }

    [Fact]
    public void The_scene_has_a_layout_per_level_its_named_cues_and_frees_the_cursor_only_on_panels()
    {
        Start(3, ScriptedPlayer.Mode.Fight);
        var c = Scene.Controller;

        Assert.Equal(Content.Mission.Levels.Length, c.AllLevels.Length);
        // Comparing the whole sequence checks both sides at once: layout 3 is active and the
        // others are not.
        Assert.Equal(Enumerable.Range(0, c.AllLevels.Length).Select(i => i == 3), c.AllLevels.Select(l => l.LevelObj.activeSelf));
        foreach (var name in new[] { "CrowSound", "LetsGo", "EnemyDeath", "EnemySpotted" })
            Assert.NotNull(GameObject.Find(name).GetComponent<AudioSource>());
        Assert.False(Scene.Input.Joystick.activated); // a sniper level
        // The bindings stay off behind the briefing, come on a frame after it closes and go off
        // again on pause.
        Assert.False(Scene.Hud.Bindings.playing);

        PlayUntil(() => !c._levelObjectivePanel.activeSelf, 5f);
        Frame();
        Assert.True(Scene.Hud.Bindings.playing);
        PlayUntil(() => false, 1.5f);
        Assert.Equal(GunDataManager.SniperSlot, Scene.Inventory.currentWeapon);

        c.GamePause();
        Frame();
        Assert.True(c._levelPaused.activeSelf);
        Assert.False(Scene.Hud.Bindings.playing);
    }
}

public class LevelClockTextTests
{
    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 reads 0:59. Minutes do not roll over into hours: 3725
    /// is 62 × 60 + 5, shown as 62:05. Negative and NaN times read as 0:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3725f, "62:05")]
    [InlineData(-3f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void Level_time_reads_as_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, LevelSummary.Clock(seconds));
}
