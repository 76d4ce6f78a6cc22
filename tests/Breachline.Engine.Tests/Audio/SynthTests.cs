/*
 * Measures the output of the synthesis helpers instead of comparing it with stored samples. Tests
 * fill a buffer, apply an oscillator, filter, envelope or reverb in place, and judge the result by
 * loudness through Rms, by cycles through Rises or by single samples. The last two tests cover
 * AudioClip.Create, which copies and cleans its samples and refuses shapes that cannot be played.
 */
namespace Breachline.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Root mean square, summed in double to keep precision over long buffers; an empty span gives
    /// 0 because the divisor is at least 1.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, which happen once per cycle of a simple wave,
    /// so over one second the count is the frequency in hertz.
    /// </summary>
    static int Rises(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void An_oscillator_runs_at_the_frequency_asked_for(Waveform wave)
    {
        var b = Synth.Buffer(1f);
        // The small phase starts the wave just off its zero crossing; a count one either side of
        // 441 is allowed for the cycle cut at the buffer's ends.
        Synth.Tone(b, wave, 441f, 0.5f, phase: 0.01f);
        Assert.InRange(Rises(b), 440, 442);
        Assert.InRange(b.Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void An_exponential_sweep_ends_at_its_target_frequency()
    {
        var b = Synth.Buffer(2f);
        Synth.Glide(b, Waveform.Sine, 100f, 1600f, 1f);
        // Over its last tenth a 2 s glide of four octaves averages 1600 * (1 - 16^-0.05) / (0.05 ln 16) = 1494 Hz.
        int lastTenth = Rises(b.AsSpan(b.Length - Synth.Rate / 10));
        // A tenth of a second at an average of 1494 Hz holds about 149 cycles.
        Assert.InRange(lastTenth, 147, 151);
    }

    [Fact]
    public void The_fast_sine_matches_the_library_sine()
    {
        for (int i = 0; i < 1000; i++)
        {
            // SinCycle takes its argument in whole cycles, not radians, so t from 0 to just under
            // 1 covers one full turn.
            float t = i / 1000f;
            Assert.True(MathF.Abs(MathF.Sin(t * MathF.Tau) - Synth.SinCycle(t)) < 2e-6f, $"at {t}");
        }
    }

    [Theory]
    [InlineData("low", 100f, 8000f)]
    [InlineData("high", 8000f, 100f)]
    [InlineData("band", 1000f, 8000f)]
    public void A_filter_passes_its_band_and_cuts_the_rest(string kind, float passHz, float stopHz)
    {
        // Gives the filter's gain at one frequency. Only the second half is measured, after the
        // filter has settled, and the RMS of a sine times the square root of 2 is its peak, so 1
        // means passed unchanged.
        float Through(float hz)
        {
            var b = Synth.Buffer(0.5f);
            Synth.Tone(b, Waveform.Sine, hz, 1f);
            var f = kind switch { "low" => Biquad.LowPass(1000f), "high" => Biquad.HighPass(1000f), _ => Biquad.BandPass(1000f, 4f) };
            f.Process(b);
            return Rms(b.AsSpan(b.Length / 2)) * MathF.Sqrt(2f);
        }
        Assert.InRange(Through(passHz), 0.9f, 1.1f);
        Assert.True(Through(stopHz) < 0.05f);
    }

    [Fact]
    public void An_envelope_rises_holds_at_the_sustain_level_and_ends_at_silence()
    {
        var b = Enumerable.Repeat(1f, Synth.Frames(1f)).ToArray();
        // In this 1 s note the attack ends at 0.1 s, the decay at 0.2 s and the release begins at
        // 0.8 s, so the sample at 0.5 s lies on the sustain level.
        Synth.Adsr(b, 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(1f, b[Synth.Frames(0.1f) - 1], 3);
        Assert.Equal(0.5f, b[Synth.Frames(0.5f)], 3);
        Assert.Equal(0f, b[^1], 3);
        Assert.True(b[0] < 0.01f);
    }

    [Fact]
    public void A_note_released_before_its_decay_ends_falls_from_where_it_was()
    {
        var b = Enumerable.Repeat(1f, Synth.Frames(0.1f)).ToArray();
        // The release starts at 0.05 s, when only 0.04 s of the 0.5 s decay has passed and the
        // level is still far above the sustain of 0.2. Releasing from 0.2 would make an audible
        // jump there.
        Synth.Adsr(b, 0.01f, 0.5f, 0.2f, 0.05f);
        int rel = b.Length - Synth.Frames(0.05f);
        Assert.True(MathF.Abs(b[rel] - b[rel - 1]) < 0.01f, $"jump at release: {b[rel - 1]} -> {b[rel]}");
    }

    [Theory]
    [InlineData("decay")]
    [InlineData("ring")]
    public void A_decaying_sound_halves_every_half_life(string kind)
    {
        var b = Synth.Buffer(1f);
        if (kind == "decay")
        {
            Synth.Tone(b, Waveform.Sine, 1000f, 1f);
            Synth.Decay(b, 0.001f, 0.1f);
        }
        else Synth.Ring(b, 1000f, 1f, 0.1f);
        // The two 0.05 s windows start 0.1 s apart, which is one half-life, so the later one
        // should have half the RMS of the earlier.
        float early = Rms(Synth.At(b, 0.1f, 0.05f)), later = Rms(Synth.At(b, 0.2f, 0.05f));
        Assert.Equal(0.5f, later / early, 2);
    }

    [Fact]
    public void A_looping_reverb_carries_the_tail_of_the_end_into_the_start()
    {
        var b = Synth.Buffer(2f);
        // A single click 100 samples before the end, so nearly the whole reverb tail falls beyond
        // the buffer. Without circular it is lost and the start stays exactly zero; with it the
        // tail wraps round to the start.
        b[^100] = 1f;
        var plain = (float[])b.Clone();
        Synth.Reverb(plain, 0.8f, 0.3f, 1f);
        Synth.Reverb(b, 0.8f, 0.3f, 1f, circular: true);
        Assert.Equal(0f, Rms(plain.AsSpan(0, Synth.Rate / 4)));
        Assert.True(Rms(b.AsSpan(0, Synth.Rate / 4)) > 1e-4f);
    }

    [Fact]
    public void Mixing_into_a_loop_wraps_past_the_end()
    {
        var loop = new float[10];
        // Starting at index 8 of 10 with a gain of 0.5, the values 1 and 2 land on 8 and 9 as 0.5
        // and 1, then 3 and 4 wrap to 0 and 1 as 1.5 and 2.
        Synth.MixCircular(loop, new float[] { 1, 2, 3, 4 }, 0.5f, 8);
        Assert.Equal(new float[] { 1.5f, 2, 0, 0, 0, 0, 0, 0, 0.5f, 1 }, loop);
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples_clamped_to_full_scale()
    {
        var samples = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = AudioClip.Create("c", samples, 2, 22050);
        // Changed after creation to show that the clip holds a copy: its first value stays 0.5.
        // The others show 2 and -3 clamped to 1 and -1, and NaN turned into 0.
        samples[0] = 0f;
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f }, clip.Data.ToArray());
        // Samples are counted per channel: four values in two channels make 2, and the length is 2
        // / 22050 s.
        Assert.Equal(2, clip.samples);
        Assert.Equal(2f / 22050f, clip.length, 6);
    }

    /// <summary>
    /// Each row has one fault: three channels, five values that do not fill stereo frames, and a
    /// rate of 10. The error must name the clip so that the caller can find it.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(2, 44100, 5)]   // half a stereo frame
    [InlineData(1, 10, 4)]
    public void A_clip_of_impossible_shape_is_refused(int channels, int rate, int count)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("odd", new float[count], channels, rate));
        Assert.Contains("'odd'", e.Message);
    }
}
