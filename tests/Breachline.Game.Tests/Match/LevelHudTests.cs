/*
 * Checks what the HUD shows during play and how kills and health reports bring a level to its end.
 * Kills are reported through Die and hits through the player's ApplyDamage, and a frame or a
 * stretch of real time lets the HUD catch up. Two routes lead to the completed panel: the slow
 * motion after the last needed kill, and the next health report once the match is completed.
 * Whichever comes first must pay the reward, and only once.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

public class LevelHudTests : LevelTest
{
    [Fact]
    public void The_target_text_shows_the_target_then_counts_each_kill_down_to_zero()
    {
        EditMission = m => m.Levels[0].target = 5;
        Enter(0, totalLevels: 2);
        // The text before any kill is recorded too, so five kills give six entries.
        var shown = new List<string> { Target.text };

        for (int i = 0; i < 5; i++)
        {
            Die();
            Frame();
            shown.Add(Target.text);
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
    }

    [Fact]
    public void The_last_kill_plays_out_in_slow_motion_and_the_level_completes_three_real_seconds_later()
    {
        EditMission = m => m.Levels[0].target = 1;
        Enter(0, totalLevels: 2);

        Die();
        Play(1f);
        Assert.True(Time.timeScale < 0.5f);
        Assert.Equal(GameState.Completed, Referee.gameState);
        // Brings the real time since the kill to 2.9 seconds, just short of the three-second wait;
        // the next 0.2 pass it. The referee is Completed from the start, but panel and cash wait.
        Play(1.9f);
        Assert.False(CompletePanel.activeSelf);
        Assert.Equal(0, Cash_);

        Play(0.2f);
        Assert.True(CompletePanel.activeSelf);
        Assert.Equal(100, Cash_);
        Assert.True(GameplayController.next);
        Play(1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_target_of_zero_completes_the_match_at_the_first_kill_but_the_panel_waits_for_the_next_health_report()
    {
        EditMission = m => m.Levels[0].target = 0;
        Enter(0, totalLevels: 2);
        Assert.Equal("0", Target.text);

        Die();
        Play(5f);
        Assert.Equal(GameState.Completed, Referee.gameState);
        Assert.Equal("0", Target.text);
        // No slow motion was started, so its end cannot open the panel as it does for a last kill
        // with a positive target.
        Assert.False(Input.canSlowMotion);
        Assert.False(CompletePanel.activeSelf);

        // A light hit that leaves 96.5 hit points: far from fatal, it only serves to send a health
        // report, and that completes the level.
        Rig.player.ApplyDamage(3.5f, null, false);
        Assert.True(CompletePanel.activeSelf);
        Assert.Equal(100, Cash_);
    }

    [Fact]
    public void Deaths_in_one_frame_add_one_bonus_step_while_alive_and_kills_count_them_all()
    {
        Enter(2, totalLevels: 3);
        Assert.Equal("4", Alive.text);

        // Both deaths come before the frame, so the reward flag is seen once: the bonus rises by
        // 100 and not by 200.
        Die(2);
        Frame();
        Assert.Equal("100", Bonus.text);
        Assert.Equal("2", Alive.text);
        Assert.Equal("2", Kills.text);

        Die();
        Frame();
        Assert.Equal("200", Bonus.text);
        Assert.Equal("1", Alive.text);
        Assert.Equal("3", Kills.text);
        // The level's own reward, 100 * 3 for index 2, and not the bonus, which stands at 200.
        Assert.Equal("300", Cash.text);
        Assert.False(TerroristAI.giveReward);
    }

    [Fact]
    public void A_hit_shows_on_the_health_bar_with_a_flash_that_the_first_hit_ends_half_a_second_later()
    {
        Enter(0, totalLevels: 2);

        Rig.player.ApplyDamage(37.5f, null, false);
        Assert.Equal(0.625f, Health.fillAmount, 5);
        Assert.True(Blood.activeSelf);
        Assert.True(Hit.isPlaying);

        Play(0.3f);
        Rig.player.ApplyDamage(10f, null, false);
        // Now 0.55 seconds after the first hit but only 0.25 after the second. The flash is gone,
        // so a second hit does not prolong it.
        Play(0.25f);
        Assert.False(Blood.activeSelf);
        Assert.False(Hit.isPlaying);
        Assert.Equal(0.525f, Health.fillAmount, 5);
        Assert.Equal(GameState.Gameplay, Referee.gameState);
    }

    [Theory]
    // reported hit points -> failed
    [InlineData(0.91f, false)]
    [InlineData(0.9f, true)]  // a fraction of 0.009 already fails
    [InlineData(0f, true)]
    public void Health_of_point_nine_or_less_fails_the_level(float hitPoints, bool failed)
    {
        Enter(0, totalLevels: 2);
        int vibrations = Platform.Vibrations;

        // Reported straight to the controller, because a real hit leaving less than one hit point
        // would kill the player and hide the controller's own limit.
        C.SetPlayerHealth(hitPoints);

        Assert.Equal(failed, FailedPanel.activeSelf);
        Assert.Equal(failed, BannerUp);
        Assert.Equal(failed, Platform.Vibrations > vibrations);
        Assert.False(CompletePanel.activeSelf);
    }

    [Fact]
    public void A_fatal_hit_fails_the_level_pays_nothing_and_changes_no_saved_key()
    {
        Enter(1, totalLevels: 2);
        var keys = new[] { SavedKeys.TotalLevels, SavedKeys.unLockLevels, SavedKeys.SelectedLevel, SavedKeys.TotalCash };
        // HasKey is kept beside the value so that a key newly written with its default value still
        // counts as a change.
        var before = keys.Select(k => (PlayerPrefs.HasKey(k), Saved(k))).ToArray();

        Rig.player.ApplyDamage(150f, null, false);
        Play(1f);

        Assert.True(FailedPanel.activeSelf);
        Assert.Equal(GameState.Failed, Referee.gameState);
        Assert.Equal(0f, Health.fillAmount);
        Assert.Equal(before, keys.Select(k => (PlayerPrefs.HasKey(k), Saved(k))).ToArray());
    }

    [Fact]
    public void A_fatal_hit_after_the_last_needed_kill_completes_the_level_and_shows_no_failed_panel()
    {
        EditMission = m => m.Levels[1].target = 2;
        Enter(1, totalLevels: 2);
        Die(2);

        // Comes before the slow motion has ended, so this health report finds the target already
        // met, and completion must win over failure.
        Rig.player.ApplyDamage(150f, null, false);

        Assert.True(CompletePanel.activeSelf);
        Assert.False(FailedPanel.activeSelf);
        Assert.Equal(200, Cash_);
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
        // Runs past the three seconds after the last kill, when the delayed completion would fall
        // due; the reward must not be paid twice.
        Play(4f);
        Assert.Equal(200, Cash_);
        Assert.True(C.levelCompleted);
    }
}
