namespace Breachline.Engine;

/// <summary>
/// The registry of generated sounds. A kit or the game defines its recipes here under unique names; a sound is
/// generated the first time it is asked for and kept afterwards. The engine itself defines none.
/// </summary>
public static class SoundBank
{
    static readonly Dictionary<string, (Lazy<AudioClip> cached, Func<AudioClip> make)> _byName = new(StringComparer.Ordinal);
    static readonly List<string> _names = new();
    static readonly object _lock = new();

    /// <summary>Defines the sound <paramref name="name"/> made by <paramref name="samples"/> (interleaved when stereo).</summary>
    public static Lazy<AudioClip> Define(string name, Func<float[]> samples, int channels = 1, float ducksMusic = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        AudioClip Make()
        {
            var c = AudioClip.Adopt(name, samples(), channels, Synth.Rate);
            c.ducksMusic = Math.Clamp(ducksMusic, 0f, 1f);
            return c;
        }
        // The cached clip is handed out at once; its samples are made when first needed.
        var lazy = new Lazy<AudioClip>(() =>
        {
            var c = AudioClip.Deferred(name, samples, channels, Synth.Rate);
            c.ducksMusic = Math.Clamp(ducksMusic, 0f, 1f);
            return c;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        lock (_lock)
        {
            if (!_byName.TryAdd(name, (lazy, Make))) throw new ArgumentException($"A sound called \"{name}\" is already defined", nameof(name));
            _names.Add(name);
        }
        return lazy;
    }

    /// <summary>Names of every defined sound, in the order they were defined.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (_lock) return _names.ToArray(); }
    }

    /// <summary>The sound called <paramref name="name"/>, or null if there is none.</summary>
    public static AudioClip Get(string name) => Find(name) is { } e ? e.cached.Value : null;

    /// <summary>A freshly generated copy of the sound called <paramref name="name"/>, bypassing the cache (tools and benchmarks); null if there is none.</summary>
    public static AudioClip Generate(string name) => Find(name) is { } e ? e.make() : null;

    /// <summary>Generates every defined sound not generated yet (a loading screen can call this).</summary>
    public static void Warm()
    {
        foreach (var n in Names) Get(n)?.EnsureMade();
    }

    /// <summary>
    /// The clips of a group of defined sounds (variants a caller picks from). Made once per group and then handed
    /// out as it is, since groups are asked for at every shot and step: callers read it and never change it.
    /// </summary>
    public static AudioClip[] Values(Lazy<AudioClip>[] group)
    {
        lock (_groups)
            if (_groups.TryGetValue(group, out var made)) return made;
        var a = new AudioClip[group.Length];
        for (int i = 0; i < group.Length; i++) a[i] = group[i].Value;
        lock (_groups) return _groups.TryAdd(group, a) ? a : _groups[group];
    }

    static readonly Dictionary<Lazy<AudioClip>[], AudioClip[]> _groups = new(ReferenceEqualityComparer.Instance);

    static (Lazy<AudioClip> cached, Func<AudioClip> make)? Find(string name)
    {
        if (name is null) return null;
        lock (_lock) return _byName.TryGetValue(name, out var e) ? e : null;
    }
}
