namespace Breachline.Engine;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps the summed output under <see cref="Ceiling"/>. The gain drops at
/// once for a peak that would go over and comes back smoothly, so a burst of shots and a blast at once are pressed
/// together instead of clipping. Works in place on interleaved frames; one instance per output stream.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample value let through (about -1 dB of full scale).</summary>
    public float Ceiling { get; }
    /// <summary>Seconds for the gain to come most of the way back after a peak.</summary>
    public float Release { get; }

    readonly int _rate;
    float _gain = 1f;
    float _releaseStep;

    public MasterLimiter(float ceiling = 0.89f, float release = 0.15f, int rate = AudioClip.DefaultRate)
    {
        Ceiling = Math.Clamp(ceiling, 0.05f, 1f);
        Release = Math.Max(0.001f, release);
        _rate = Math.Max(1, rate);
        _releaseStep = 1f - MathF.Exp(-1f / (Release * _rate));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was held back).</summary>
    public float Gain => _gain;

    /// <summary>Limits <paramref name="frames"/> in place (<paramref name="channels"/> samples per frame).</summary>
    public void Process(Span<float> frames, int channels)
    {
        channels = Math.Max(1, channels);
        int n = frames.Length / channels;
        for (int f = 0; f < n; f++)
        {
            var frame = frames.Slice(f * channels, channels);
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                // A damaged sample is dropped, not allowed to hold the whole mix down.
                if (!float.IsFinite(frame[c])) frame[c] = 0f;
                float a = MathF.Abs(frame[c]);
                if (a > peak) peak = a;
            }
            float want = peak * _gain > Ceiling ? Ceiling / peak : 1f;
            if (want < _gain) _gain = want;                      // attack: at once
            else _gain += (Math.Min(1f, want) - _gain) * _releaseStep;
            if (peak * _gain > Ceiling) _gain = Ceiling / peak;  // the release never lets a peak through
            for (int c = 0; c < channels; c++) frame[c] *= _gain;
        }
    }
}
