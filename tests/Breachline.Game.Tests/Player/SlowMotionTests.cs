/*
 * Checks how slow motion and real time relate, from the last kill to the completion panel and in
 * TimeManager. Seconds steps real time, while Time.time advances by the scaled amount, so the two
 * can be compared directly. The regulator cases set a scale or hold a key, then read the scale
 * after a known real time.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Player;

public class SlowMotionTests : PlayerSceneTest
{
    [Fact]
    public void The_level_completes_three_real_seconds_after_the_last_kill_though_game_time_runs_slower()
    {
        BuildPlayer();
        var referee = new GameObject("Referee").AddComponent<GameManager>();
        // Only the completion path is wanted of the controller, not its own level start.
        var hudObject = new GameObject("HUD");
        hudObject.SetActive(false);
        var hud = hudObject.AddComponent<GameplayController>();
        var panel = new GameObject("LevelComplete");
        panel.SetActive(false);
        hud._levelComplete = panel;
        referee.gamePlayConrtroller = hud;
        referee.setCurrentLevel(new Level { target = 1, reward = 100 });
        Frame();

        float gameStart = Time.time;
        // With a target of 1, this single kill completes the level and starts the wait.
        referee.updateTerroristKills();
        Seconds(2.9f);
        Assert.False(panel.activeSelf);
        Assert.True(Time.timeScale < 0.5f, $"time scale {Time.timeScale}");
        Assert.True(Time.time - gameStart < 1.5f, $"game time {Time.time - gameStart}");

        Seconds(0.2f);
        Assert.True(panel.activeSelf);
        Assert.False(Input.bulletTimePress);
        Seconds(1f);
        Assert.Equal(1f, Time.timeScale);
    }

    // slowdown length, real seconds since a pause -> time scale
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(4f, 1f, 0.25f)]
    [InlineData(0f, 0.1f, 1f)]
    public void The_time_regulator_lifts_a_pause_over_its_slowdown_length(float length, float seconds, float scale)
    {
        new GameObject("Time").AddComponent<TimeManager>().slowdownLength = length;
        Time.timeScale = 0f;
        // The scale climbs by real seconds / length and stops at 1: one second gives 1/2 = 0.5 or
        // 1/4 = 0.25, and three seconds over a length of 2 is capped. A length of 0 restores full
        // speed at once.
        Seconds(seconds);
        Assert.Equal(scale, Time.timeScale, 3);
    }

    [Fact]
    public void Holding_space_slows_time_and_the_physics_step_with_it()
    {
        new GameObject("Time").AddComponent<TimeManager>();
        Devices.Press(KeyCode.Space);
        Seconds(1f);
        Assert.Equal(0.25f, Time.timeScale);
        // The physics step shrinks by the same factor: 0.02 * 0.25 = 0.005.
        Assert.Equal(0.005f, Time.fixedDeltaTime, 5);

        Devices.Release(KeyCode.Space);
        Seconds(1f);
        // One second after release the scale has risen by 0.5, from 0.25 to 0.75.
        Assert.Equal(0.75f, Time.timeScale, 2);
    }
}
