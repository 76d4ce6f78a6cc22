/*
 * Checks how a frame's real duration becomes game time, fixed steps and real time. Tests take a
 * Clockwatcher from Watch, change the time settings, advance the inherited runtime with Rt.Step or
 * Wait, and then compare what the watcher recorded or what Time reports. The rule behind the
 * numbers is that a frame is first capped at a third of a second and then multiplied by the time
 * scale, while real time keeps the uncapped length.
 */
namespace Breachline.Engine.Tests;

public class TimeTests : RuntimeTest
{
    sealed class Clockwatcher : Behaviour
    {
        /// <summary>
        /// FixedDelta starts at -1, so a test can tell a fixed step that never ran from one that
        /// saw a zero frame time.
        /// </summary>
        public float Delta, Unscaled, FixedDelta = -1f;
        public int FixedSteps;
        protected override void Update() { Delta = Time.deltaTime; Unscaled = Time.unscaledDeltaTime; }
        protected override void FixedUpdate() { FixedSteps++; FixedDelta = Time.deltaTime; }
    }

    /// <summary>
    /// The zero-length step lets the watcher start before the measured frame. The counter is
    /// cleared afterwards so that only steps of the test's own frames are counted.
    /// </summary>
    Clockwatcher Watch()
    {
        var w = Make<Clockwatcher>("Watch");
        Rt.Step(0f); // starts it without moving time
        w.FixedSteps = 0;
        return w;
    }

    [Theory]
    [InlineData(0.02f, 1f, 0.02f, 0.02f)]
    [InlineData(0.02f, 0.25f, 0.005f, 0.02f)]
    [InlineData(0.02f, 0f, 0f, 0.02f)]
    [InlineData(0.02f, 3f, 0.06f, 0.02f)]
    [InlineData(1f, 1f, 1f / 3f, 1f / 3f)]     // a long stall is capped
    [InlineData(1f, 0.5f, 1f / 6f, 1f / 3f)]
    public void Frame_time_is_the_capped_real_frame_time_times_the_time_scale(float frame, float scale, float delta, float unscaled)
    {
        var w = Watch();
        Time.timeScale = scale;
        Rt.Step(frame);
        Assert.Equal(delta, w.Delta, 5);
        Assert.Equal(unscaled, w.Unscaled, 5);
    }

    /// <summary>
    /// The count is the scaled, capped frame time divided by the 0.02 step, rounded down: 0.1 at
    /// half scale is 0.05, which gives 2 steps, and 1 second is capped to 0.333, which gives 16.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(0.01f, 1f, 0)]
    [InlineData(1f, 1f, 16)]                   // capped at a third of a second
    public void Fixed_steps_in_one_frame_follow_its_game_time(float frame, float scale, int steps)
    {
        var w = Watch();
        Time.timeScale = scale;
        Rt.Step(frame);
        Assert.Equal(steps, w.FixedSteps);
    }

    [Fact]
    public void Fixed_steps_keep_their_rate_over_many_short_frames()
    {
        var w = Watch();
        Wait(1f);
        // One step either way is allowed, since time left over at the edge of the wait may fall on
        // either side.
        Assert.InRange(w.FixedSteps, 49, 51);

        w.FixedSteps = 0;
        Time.fixedDeltaTime = 0.01f;
        Wait(1f);
        Assert.InRange(w.FixedSteps, 99, 101);

        w.FixedSteps = 0;
        Time.timeScale = 0f;
        Wait(1f);
        Assert.Equal(0, w.FixedSteps);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Inside_a_fixed_step_the_frame_time_is_the_fixed_step(float scale)
    {
        var w = Watch();
        Time.timeScale = scale;
        Time.fixedDeltaTime = 0.015f;
        Rt.Step(0.1f);
        Assert.Equal(0.015f, w.FixedDelta, 6);
        Assert.Equal(0.1f * scale, w.Delta, 5);
    }

    [Fact]
    public void Real_time_moves_during_a_pause_and_game_time_does_not()
    {
        Rt.Step(0.25f);
        Rt.Step(0.25f);
        float game = Time.time, real = Time.realtimeSinceStartup;
        Assert.Equal(0.5f, game, 5);
        Assert.Equal(0.5f, real, 5);

        Time.timeScale = 0f;
        // Wait runs on real time: it ends although the scale is zero, and brings the real clock
        // from 0.5 to 2.5.
        Wait(2f);
        Assert.Equal(game, Time.time, 5);
        Assert.Equal(2.5f, Time.realtimeSinceStartup, 3);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);

        Time.timeScale = 0.5f;
        Wait(1f);
        // Half of the waited second joins the 0.5 of game time from before the pause.
        Assert.Equal(1f, Time.time, 3);
    }

    [Fact]
    public void Real_time_is_not_capped_by_long_frames()
    {
        Rt.Step(5f);
        Assert.Equal(5f, Time.realtimeSinceStartup, 5);
        Assert.Equal(1f / 3f, Time.time, 5);
        Assert.Equal(1, Time.frameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void A_time_scale_below_zero_or_not_a_number_pauses(float set, float read)
    {
        Time.timeScale = set;
        Assert.Equal(read, Time.timeScale);
    }
}
