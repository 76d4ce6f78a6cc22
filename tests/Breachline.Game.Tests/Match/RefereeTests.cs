/*
 * Checks how kills and health reports take a level from play to completed or failed, and what each
 * end pays. A test starts a level with Match, drives it through Kill or Referee.setPlayerHealth,
 * then reads the referee, the panels, the cash and the saved keys. A kill lowers the counter and
 * may set the state and ask for slow motion, but the panel, the reward and the saved level count
 * wait for a status check. That check runs through Referee.CheckGameStatus or as part of a health
 * report, so the order of kill, hit and check decides what a test may expect.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Match;

public class RefereeTests : MatchTest
{
    [Fact]
    public void The_target_text_shows_the_kills_still_needed_and_stops_at_zero()
    {
        Match(target: 5);
        var shown = new List<string> { TargetText.text };

        for (int i = 0; i < 6; i++)
        {
            Kill();
            shown.Add(TargetText.text);
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0", "0" }, shown);
        // The counter itself runs on below zero (5 - 6 = -1); only the displayed text is held at
        // 0.
        Assert.Equal(-1, Referee.totalTarget);
        Assert.Equal(GameState.Completed, Referee.gameState);
    }

    /// <summary>
    /// Slow motion is asked for when the counter lands exactly on 0, while completion needs only 0
    /// or less. A target of 0 goes straight to -1, so it completes but never meets the slow-motion
    /// case.
    /// </summary>
    [Theory]
    // target, kills -> slow motion requested, state
    [InlineData(1, 1, true, GameState.Completed)]
    [InlineData(3, 2, false, GameState.Gameplay)]
    [InlineData(3, 3, true, GameState.Completed)]
    [InlineData(0, 1, false, GameState.Completed)] // a target of 0: the first kill completes without slow motion
    public void The_last_needed_kill_asks_for_three_real_seconds_of_slow_motion(int target, int kills, bool slowMotion, GameState state)
    {
        Rt.Step(0.25f);
        Match(target);
        Rt.Step(0.25f);
        float now = Time.realtimeSinceStartup;

        Kill(kills);

        Assert.Equal(slowMotion, Input.canSlowMotion);
        Assert.Equal(slowMotion, Input.bulletTimePress);
        // The end of the slow motion is a point on the real-time clock, not a duration, so it must
        // lie 3 s after the reading taken just before the kills.
        if (slowMotion) Assert.Equal(now + 3f, Input.slowMotionTime, 4);
        Assert.Equal(state, Referee.gameState);
    }

    [Fact]
    public void Kills_after_the_target_is_reached_ask_for_no_more_slow_motion()
    {
        Match(target: 1);
        Kill();
        // With both flags cleared by hand, a true value further down could only come from the two
        // extra kills, which take the counter from 0 to -2.
        Input.canSlowMotion = Input.bulletTimePress = false; // the slow motion ran out

        Kill(2);

        Assert.False(Input.canSlowMotion);
        Assert.False(Input.bulletTimePress);
        Assert.Equal("0", TargetText.text);
        Assert.Equal(-2, Referee.totalTarget);
    }

    [Fact]
    public void The_level_is_not_completed_by_the_kill_itself_but_by_the_next_check()
    {
        Match(target: 1);

        Kill();
        Assert.Equal(GameState.Completed, Referee.gameState);
        Assert.False(Hud.levelCompleted);
        Assert.False(CompletePanel.activeSelf);

        Referee.CheckGameStatus(); // the input bridge at the end of the slow motion
        Assert.True(CompletePanel.activeSelf);
        // Match got no reward argument here, so 250 is the fixture's default reward.
        Assert.Equal(250, Cash);
        Assert.True(GameplayController.next);
    }

    /// <summary>
    /// The bar is filled by health / 100, so 62.5 gives 0.625. The lowest row, 3.5, is still a
    /// living player.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(62.5f, 0.625f)]
    [InlineData(3.5f, 0.035f)]
    public void Every_health_report_reaches_the_health_bar_and_play_goes_on(float health, float fill)
    {
        Match(target: 3);

        Referee.setPlayerHealth(health);

        Assert.Equal(health, Referee.playerHealth);
        Assert.Equal(fill, HealthBar.fillAmount, 5);
        Assert.Equal(GameState.Gameplay, Referee.gameState);
        Assert.False(FailedPanel.activeSelf);
    }

    /// <summary>
    /// Anything under 1 counts as dead, and the bar then drops to exactly 0: health 0.5 must not
    /// leave a fill of 0.005.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-7f)] // the last shot took more than was left
    [InlineData(0.5f)] // the player takes no hits below 1 hit point
    [InlineData(0.95f)]
    public void No_hit_points_left_with_kills_still_needed_fails_the_level(float health)
    {
        Match(target: 3);
        Kill();

        Referee.setPlayerHealth(health);

        Assert.Equal(GameState.Failed, Referee.gameState);
        Assert.True(FailedPanel.activeSelf);
        Assert.False(CompletePanel.activeSelf);
        Assert.Equal(0f, HealthBar.fillAmount);
        Assert.True(Platform.Vibrations > 0);
        Assert.Equal(0, Cash);
        // Checks that the key is absent, not just zero: a failed level writes no cash at all. The
        // saved level count likewise stays at 1.
        Assert.False(PlayerPrefs.HasKey(SavedKeys.TotalCash));
        Assert.Equal(1, Saved(SavedKeys.TotalLevels));
    }

    /// <summary>
    /// Completion wins over death: once the counter has reached 0, a health report of 0 runs the
    /// completing check instead of failing the level, and the saved level count goes from 1 to 2.
    /// </summary>
    [Fact]
    public void A_fatal_hit_after_the_last_needed_kill_completes_the_level()
    {
        Match(target: 2, reward: 300);
        Kill(2);

        Referee.setPlayerHealth(0f);

        Assert.Equal(GameState.Completed, Referee.gameState);
        Assert.True(CompletePanel.activeSelf);
        Assert.Equal(300, Cash);
        Assert.Equal(2, Saved(SavedKeys.TotalLevels));
    }

    [Fact]
    public void A_hit_during_the_slow_motion_completes_the_level_at_once_and_its_end_adds_nothing()
    {
        Match(target: 1);
        Kill();

        Referee.setPlayerHealth(80f);
        Assert.True(CompletePanel.activeSelf);
        Assert.Equal(250, Cash);

        // The health report has already completed the level, so this later check finds nothing
        // left to pay and the cash stays at 250.
        Referee.CheckGameStatus(); // the slow motion ends
        Assert.Equal(250, Cash);
        Assert.True(Hud.levelCompleted);
    }

    [Theory]
    [InlineData("end of slow motion")]
    [InlineData("another hit")]
    [InlineData("a fatal hit")]
    [InlineData("resume and another kill")]
    public void A_level_pays_its_reward_once_whatever_follows_the_completion(string after)
    {
        Match(target: 1, reward: 250);
        Kill();
        Referee.CheckGameStatus();

        // Each event is repeated, so a guard that holds only for the first event after completion
        // would also show up as extra cash or a level count above 2.
        for (int i = 0; i < 2; i++)
        {
            switch (after)
            {
                case "end of slow motion": Referee.CheckGameStatus(); break;
                case "another hit": Referee.setPlayerHealth(60f); break;
                case "a fatal hit": Referee.setPlayerHealth(0f); break;
                case "resume and another kill":
                    Referee.gameState = GameState.Gameplay; // the pause toggle resumes whatever the state was
                    Kill();
                    Referee.CheckGameStatus();
                    break;
            }
        }

        Assert.Equal(GameState.Completed, Referee.gameState);
        Assert.Equal(250, Cash);
        Assert.True(Hud.levelCompleted);
        Assert.Equal(2, Saved(SavedKeys.TotalLevels));
    }

    [Fact]
    public void A_failure_reported_again_is_felt_once_and_pays_nothing()
    {
        Match(target: 2);
        // Read after Match, so that only vibrations caused by the failure are counted. The health
        // report fails the level, and the second check must add neither a vibration nor cash.
        int vibrations = Platform.Vibrations;

        Referee.setPlayerHealth(0f);
        Referee.CheckGameStatus();

        Assert.Equal(GameState.Failed, Referee.gameState);
        Assert.True(FailedPanel.activeSelf);
        Assert.Equal(vibrations + 1, Platform.Vibrations);
        Assert.Equal(0, Cash);
    }
}
