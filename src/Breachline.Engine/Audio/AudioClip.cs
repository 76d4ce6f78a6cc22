namespace Breachline.Engine;

/// <summary>
/// A piece of sound: interleaved float samples in [-1, 1], mono or stereo. Clips are immutable once made,
/// so one clip can be shared by every runtime and every source that plays it.
/// </summary>
public sealed class AudioClip : Object
{
    public const int DefaultRate = 44100;

    float[] _data;
    // A generated clip that has not been made yet: its recipe, made once on whichever thread first needs it.
    Func<float[]> _recipe;
    readonly object _gate = new();
    int _makingInBackground;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples <paramref name="recipe"/> makes the first time they are needed (or when
    /// <see cref="MakeInBackground"/> asks a worker to); the name, channels and rate are known at once.
    /// </summary>
    internal static AudioClip Deferred(string name, Func<float[]> recipe, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1 or 2");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': sample rate out of range");
        return new AudioClip(name ?? "", null, channels, frequency) { _recipe = recipe };
    }

    /// <summary>Whether the samples exist (always, except for a generated clip nobody has needed yet).</summary>
    public bool isReady => Volatile.Read(ref _data) is not null;

    float[] Samples => Volatile.Read(ref _data) ?? Make();

    float[] Make()
    {
        lock (_gate)
        {
            if (_data is null)
            {
                var made = _recipe();
                Check(name, made, channels);
                Volatile.Write(ref _data, made);
                _recipe = null;
            }
            return _data;
        }
    }

    /// <summary>Makes the samples now if they are not made yet (a loading thread warming the sounds).</summary>
    internal void EnsureMade() => _ = Samples;

    /// <summary>Starts making the samples on a worker thread, once; the caller goes on and looks at <see cref="isReady"/> later.</summary>
    internal void MakeInBackground()
    {
        if (isReady || Interlocked.Exchange(ref _makingInBackground, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c =>
        {
            try { c.Make(); }
            catch (Exception e)
            {
                // Asked for again in the foreground, the recipe fails there with its own exception.
                Debug.LogWarning($"Sound '{c.name}' could not be made: {e.GetType().Name}: {e.Message}");
                Interlocked.Exchange(ref c._makingInBackground, 0);
            }
        }, this, preferLocal: false);
    }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    /// <summary>How far the music dips while this clip sounds at full volume (0 none, 1 silent): gunfire and blasts.</summary>
    public float ducksMusic;

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => Samples.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => Samples;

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
        Check(name, samples, channels);
        return new AudioClip(name ?? "", samples, channels, frequency);
    }

    static void Check(string name, float[] samples, int channels)
    {
        if (samples is null) throw new ArgumentNullException(nameof(samples), $"Clip '{name}': no samples were made");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="into"/>; returns how many values were copied.</summary>
    public int GetData(Span<float> into, int offsetSamples)
    {
        var data = Samples;
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }
}
