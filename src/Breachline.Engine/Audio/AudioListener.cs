namespace Breachline.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are heard from its position and pan along its
/// right vector. Without a listener the main camera is used, and without one either, sources play flat.
/// </summary>
public class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1, for everything.</summary>
    public static float volume
    {
        get => AudioSystem.CurrentOrNull?.ListenerVolume ?? 1f;
        set
        {
            var s = AudioSystem.CurrentOrCreate;
            if (s is not null) s.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        }
    }

    /// <summary>The volume, 0..1, of one channel, on top of <see cref="volume"/>.</summary>
    public static float GetChannelVolume(AudioChannel channel) => AudioSystem.CurrentOrNull?.ChannelVolumes[Index(channel)] ?? 1f;

    /// <summary>Sets one channel's volume (0 mutes it); sources already playing follow on the next frame.</summary>
    public static void SetChannelVolume(AudioChannel channel, float value)
    {
        var s = AudioSystem.CurrentOrCreate;
        if (s is not null) s.ChannelVolumes[Index(channel)] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    static int Index(AudioChannel c) => (uint)c < 3 ? (int)c : 0;

    /// <summary>Holds every source that does not ignore the listener pause. Setting the time scale to 0 alone does not pause sound.</summary>
    public static bool pause
    {
        get => AudioSystem.CurrentOrNull?.ListenerPaused ?? false;
        set
        {
            var s = AudioSystem.CurrentOrCreate;
            if (s is not null) s.ListenerPaused = value;
        }
    }

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<AudioSystem>().AddListener(this);

    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
