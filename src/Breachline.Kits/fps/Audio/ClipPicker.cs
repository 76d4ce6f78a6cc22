using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Picks clips at random from a set, never the same clip twice in a row (a set of one is the exception), so
/// repeated steps, hits and call-outs do not sound like a loop.
/// </summary>
public sealed class ClipPicker
{
    AudioClip _last;

    /// <summary>The clip picked last (null before the first).</summary>
    public AudioClip last => _last;

    /// <summary>One clip of <paramref name="clips"/> other than the last one picked, drawn with the sound dice; null for an empty set.</summary>
    public AudioClip Next(IReadOnlyList<AudioClip> clips) => Next(clips, SoundDice.value);

    /// <summary>As <see cref="Next(IReadOnlyList{AudioClip})"/>, with the draw <paramref name="roll"/> (0 to 1) given.</summary>
    public AudioClip Next(IReadOnlyList<AudioClip> clips, float roll)
    {
        if (clips == null || clips.Count == 0) return null;
        if (clips.Count == 1) return _last = clips[0];
        int lastAt = -1;
        for (int i = 0; i < clips.Count; i++)
            if (ReferenceEquals(clips[i], _last)) { lastAt = i; break; }
        int choices = lastAt < 0 ? clips.Count : clips.Count - 1;
        int k = Math.Clamp((int)(Math.Clamp(roll, 0f, 1f) * choices), 0, choices - 1);
        // Uniform over the others: draw from one fewer and step over the last one.
        if (lastAt >= 0 && k >= lastAt) k++;
        return _last = clips[k];
    }
}

/// <summary>
/// The random numbers of sound variety (which clip, how loud), kept apart from the game's own sequence so that a
/// new sound never changes where a bullet goes or which enemy turns.
/// </summary>
public static class SoundDice
{
    [ThreadStatic] static Random _rng;
    static Random Rng => _rng ??= new Random(7919);

    public static float value => (float)Rng.NextDouble();
    public static float Range(float min, float max) => min + (max - min) * value;
    /// <summary>Starts the sequence again from <paramref name="seed"/> (tests, replays).</summary>
    public static void InitState(int seed) => _rng = new Random(seed);
}
