using System.Numerics;

namespace Breachline.Engine.Tests.Audio;

/// <summary>A runtime whose headless audio backend records plays, with helpers to make sources and clips.</summary>
public abstract class AudioTest : RuntimeTest
{
    protected NullAudioBackend Backend => (NullAudioBackend)Rt.Audio;
    protected AudioSystem Audio => Rt.GetSystem<AudioSystem>();

    /// <summary>A silent-valued clip of exactly <paramref name="seconds"/>.</summary>
    protected static AudioClip Clip(string name, float seconds, int channels = 1) =>
        AudioClip.Create(name, new float[(int)MathF.Round(seconds * AudioClip.DefaultRate) * channels], channels);

    protected static AudioSource Source(string name, Vector3 position = default, float spatialBlend = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.spatialBlend = spatialBlend;
        return s;
    }

    /// <summary>A listener at the origin looking along +Z (its right is +X) unless turned by <paramref name="yaw"/> degrees.</summary>
    protected static AudioListener Listener(float yaw = 0f, Vector3 position = default)
    {
        var go = new GameObject("Ears");
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of time passed.</summary>
    protected void Frames(float seconds) => Wait(seconds);

    protected AudioPlay LastPlay => Backend.Plays[^1];
}
