/*
 * Checks a damped spring that Kick gives a velocity and Step moves towards a target by a given
 * time. The central demand is that the result depends on the time passed and not on the number of
 * frames it was split into. The remaining tests cover coming to rest, critical damping without
 * overshoot, and input that is not usable, such as a NaN kick or a zero frame.
 */
using System.Numerics;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class ViewSpringTests
{
    /// <summary>
    /// Kicks once and then divides the same total time evenly among the frames, so runs with
    /// different frame counts are directly comparable: 0.4 s in 24 frames makes steps of about
    /// 0.017 s.
    /// </summary>
    static ViewSpring Run(float frequency, float damping, float seconds, int frames, Vector3 kick, Vector3 target)
    {
        var s = new ViewSpring(frequency, damping);
        s.Kick(kick);
        for (int i = 0; i < frames; i++) s.Step(seconds / frames, target);
        return s;
    }

    /// <summary>
    /// Pairs of frequency and damping. A damping of 1 is critical; the lower ones overshoot and
    /// swing.
    /// </summary>
    public static TheoryData<float, float> Springs => new() { { 18f, 0.6f }, { 11f, 0.55f }, { 24f, 1f }, { 8f, 0.2f } };

    [Theory]
    [MemberData(nameof(Springs))]
    public void Short_frames_and_long_frames_end_in_the_same_place(float frequency, float damping)
    {
        var kick = new Vector3(0.3f, -1f, 40f);
        var target = new Vector3(0.02f, 0f, -0.01f);
        foreach (float seconds in new[] { 0.05f, 0.13f, 0.4f })
        {
            // The whole time in a single step is the yardstick. An approximate method such as
            // Euler's would land somewhere else for each frame count and miss the tolerance.
            var one = Run(frequency, damping, seconds, 1, kick, target);
            foreach (int frames in new[] { 3, 7, 24, 144 })
            {
                var many = Run(frequency, damping, seconds, frames, kick, target);
                Assert.True(Vector3.Distance(one.value, many.value) < 1e-3f, $"{seconds} s in {frames} frames: {many.value} against {one.value}");
                Assert.True(Vector3.Distance(one.velocity, many.velocity) < 1e-2f, $"{seconds} s in {frames} frames: velocity {many.velocity} against {one.velocity}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Springs))]
    public void A_kick_swings_out_and_comes_back_to_rest(float frequency, float damping)
    {
        var s = new ViewSpring(frequency, damping);
        s.Kick(new Vector3(0f, 0f, 30f));
        float peak = 0f;
        // Half a second of frames catches the first swing; the 600 frames after it, ten seconds,
        // let it die out.
        for (int i = 0; i < 30; i++) { s.Step(1f / 60f, Vector3.Zero); peak = MathF.Max(peak, s.value.Z); }
        Assert.True(peak > 0.1f, $"peak {peak}");
        for (int i = 0; i < 600; i++) s.Step(1f / 60f, Vector3.Zero);
        Assert.True(s.value.Length() < 1e-3f && s.velocity.Length() < 1e-2f, $"still moving at {s.value}, {s.velocity}");
    }

    [Fact]
    public void A_critically_damped_spring_never_passes_its_rest_point()
    {
        var s = new ViewSpring(20f, 1f) { value = new Vector3(0f, 0f, 1f) };
        for (int i = 0; i < 300; i++)
        {
            s.Step(1f / 90f, Vector3.Zero);
            // The tiny allowance below zero is for rounding; a spring with less damping would
            // swing clearly past it.
            Assert.True(s.value.Z >= -1e-6f, $"passed rest at frame {i}: {s.value.Z}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_without_a_usable_length_leaves_the_spring_alone(float dt)
    {
        // With a velocity and an offset from the target, any step that was carried out would
        // change these values.
        var s = new ViewSpring(15f, 0.6f) { value = new Vector3(1f, 2f, 3f), velocity = new Vector3(4f, 5f, 6f) };
        s.Step(dt, Vector3.Zero);
        Assert.Equal(new Vector3(1f, 2f, 3f), s.value);
        Assert.Equal(new Vector3(4f, 5f, 6f), s.velocity);
    }

    [Fact]
    public void A_very_long_frame_settles_instead_of_blowing_up_and_bad_kicks_are_ignored()
    {
        var s = new ViewSpring(18f, 0.6f);
        s.Kick(new Vector3(float.NaN, 0f, 1f));
        // One NaN component rejects the whole kick: the valid z of 1 is not applied either.
        Assert.Equal(Vector3.Zero, s.velocity);
        s.Kick(new Vector3(0f, 0f, 50f));
        // Five seconds in one step must end at the target, as many short steps would.
        s.Step(5f, new Vector3(0.1f, 0f, 0f));
        Assert.True(Vector3.Distance(s.value, new Vector3(0.1f, 0f, 0f)) < 1e-4f, $"{s.value}");
        Assert.True(float.IsFinite(s.velocity.Z));
    }
}
