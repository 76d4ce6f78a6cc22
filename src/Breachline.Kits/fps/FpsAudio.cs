using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>Positional one-shots for the kit and the game (pickups, impacts, shells).</summary>
public static class FpsAudio
{
    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="pos"/> from a temporary object that removes itself when the
    /// clip ends. Returns that object's source (null when there is no clip or no running game), which may still be
    /// adjusted before the next frame starts it.
    /// </summary>
    public static AudioSource PlayClipAt(AudioClip clip, Vector3 pos, float vol, float spatialBlend, float pitch, float minDist, float maxDist)
    {
        if (clip == null || Runtime.Current is null) return null;
        var src = AudioSource.PlayClipAtPoint(clip, pos, Finite(vol, 1f));
        src.gameObject.name = "One-shot " + clip.name;
        src.spatialBlend = Mathf.Clamp01(Finite(spatialBlend, 1f));
        src.pitch = Finite(pitch, 1f);
        float min = MathF.Max(0.01f, Finite(minDist, 1f));
        src.minDistance = min;
        src.maxDistance = MathF.Max(min, Finite(maxDist, 500f));
        return src;
    }

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
