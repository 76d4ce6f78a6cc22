namespace Breachline.Engine;

/// <summary>
/// A piece of sound: interleaved float samples in [-1, 1], mono or stereo. Clips are immutable once made,
/// so one clip can be shared by every runtime and every source that plays it.
/// </summary>
public sealed class AudioClip : Object
{
    public const int DefaultRate = 44100;

    readonly float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    /// <summary>How far the music dips while this clip sounds at full volume (0 none, 1 silent): gunfire and blasts.</summary>
    public float ducksMusic;

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>
    /// Wraps interleaved samples as a clip; the array is copied so later edits by the caller do not reach it.
    /// Values outside [-1, 1] are clamped and non-finite values become 0.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var copy = (float[])samples.Clone();
        return Adopt(name, copy, channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="samples"/> without copying (the synthesizer's own buffers).</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1 or 2");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': sample rate out of range");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
        return new AudioClip(name ?? "", samples, channels, frequency);
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="into"/>; returns how many values were copied.</summary>
    public int GetData(Span<float> into, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        int n = Math.Min(into.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(into);
        return n;
    }
}
