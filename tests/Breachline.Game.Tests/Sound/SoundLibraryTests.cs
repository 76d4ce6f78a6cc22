/*
 * Checks the generated sounds by their samples, without playing them or loading a scene. Every
 * name the library lists is tested for length, level and quiet ends, while the two music themes
 * get their own test of the loop seam. The remaining tests cover sharing of clips, repeatable
 * generation, and how footsteps and shouts differ or sound.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Sound;

public class SoundLibraryTests
{
    /// <summary>
    /// Rows come from the library's own list, so a sound added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundLibrary.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_generated_sound_is_finite_audible_and_within_full_scale(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, 0.05f, 30f);
        float peak = 0f;
        foreach (var x in clip.Data)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The lower bound rejects a sound that is nearly silent, the upper one a sample beyond
        // full scale.
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void One_shots_start_and_end_at_silence_so_they_do_not_click(string name)
    {
        var clip = SoundLibrary.Get(name);
        if (clip == SoundLibrary.MenuMusic || clip == SoundLibrary.GameMusic) return; // loops have no ends
        var d = clip.Data;
        Assert.True(MathF.Abs(d[0]) < 0.01f && MathF.Abs(d[^1]) < 0.01f, $"{name} starts at {d[0]} and ends at {d[^1]}");
    }

    public static TheoryData<string> Music => new() { "MenuTheme", "GameTheme" };

    [Theory]
    [MemberData(nameof(Music))]
    public void A_music_loop_runs_from_its_last_sample_into_its_first_without_a_step(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(2, clip.channels);
        Assert.True(clip.length > 10f);
        var d = clip.Data.ToArray();
        for (int ch = 0; ch < 2; ch++)
        {
            // The jump across the seam is no bigger than the steps the music makes anyway.
            float typicalStep = 0f;
            int n = 0;
            // Samples are interleaved, so the previous sample of the same channel lies two places
            // back. For channel 1 the first step is d[3] - d[1].
            for (int i = ch + 2; i < d.Length; i += 2, n++) typicalStep += MathF.Abs(d[i] - d[i - 2]);
            typicalStep /= n;
            // Compares the channel's first sample with its last: the last frame starts at d.Length
            // - 2, and ch picks the side within it.
            float seam = MathF.Abs(d[ch] - d[d.Length - 2 + ch]);
            Assert.True(seam <= 4f * typicalStep, $"channel {ch}: seam step {seam}, typical step {typicalStep}");

            // No offset to jump across either: both ends sit around zero, as the whole does.
            float Mean(int fromFrame, int frames)
            {
                double s = 0;
                for (int f = fromFrame; f < fromFrame + frames; f++) s += d[2 * f + ch];
                return (float)(s / frames);
            }
            int tenth = Synth.Rate / 10;
            // The whole track must average within 0.001 of zero, while its first and last stretch
            // may differ by up to 0.02, since a short piece of music rarely averages out exactly.
            Assert.True(MathF.Abs(Mean(0, clip.samples)) < 1e-3f);
            Assert.True(MathF.Abs(Mean(0, tenth) - Mean(clip.samples - tenth, tenth)) < 0.02f);
        }
    }

    [Fact]
    public void The_footstep_variants_differ_from_one_another()
    {
        var steps = FpsSounds.Footsteps;
        Assert.Equal(3, steps.Length);
        Assert.Equal(3, steps.Select(s => s.name).Distinct().Count());
        // Different names alone could hide identical audio, so the samples are compared too.
        Assert.False(steps[0].Data.SequenceEqual(steps[1].Data));
        Assert.False(steps[1].Data.SequenceEqual(steps[2].Data));
    }

    [Fact]
    public void A_sound_is_made_once_and_then_shared()
    {
        Assert.Same(FpsSounds.RifleShot, SoundLibrary.Get("RifleShot"));
        // An unknown name gives null, not an exception.
        Assert.Null(SoundLibrary.Get("Kazoo"));
    }

    [Theory]
    [InlineData("Explosion")]
    [InlineData("ShoutGetHim")]
    [InlineData("GameTheme")]
    public void Generating_a_sound_again_gives_the_same_samples(string name)
    {
        var again = SoundLibrary.Generate(name);
        // Proves that Generate made a new clip; otherwise the next line would compare a clip with
        // itself.
        Assert.NotSame(SoundLibrary.Get(name), again);
        Assert.True(SoundLibrary.Get(name).Data.SequenceEqual(again.Data));
    }

    [Fact]
    public void The_shouts_carry_their_energy_in_the_voice_range()
    {
        foreach (var shout in SoundLibrary.Shouts)
        {
            var d = shout.Data.ToArray();
            // The filter works in place, so it gets a copy and d keeps the full sound for
            // comparison.
            var voice = (float[])d.Clone();
            Synth.BandPass(voice, 1000f, 0.5f);
            float Energy(float[] x) => x.Sum(v => v * v);
            // Energy is the sum of squared samples. If the full shout has 10, more than 4 must
            // remain after filtering around 1000.
            Assert.True(Energy(voice) > 0.4f * Energy(d), $"{shout.name} is mostly outside the voice band");
        }
    }
}
