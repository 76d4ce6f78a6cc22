using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Plays clips from its object's position: one main clip (<see cref="AudioSource.Play()"/>, optionally looping) and any number of
/// overlapping one-shots. Sound stops when the object is deactivated or destroyed. The audio system sets loudness and
/// pan every frame from the distance and direction to the listener.
/// </summary>
/// <summary>Volume groups the player sets apart: the world's effects, the music, and the interface cues
/// (which the game gates cue by cue, so a muted effects channel leaves them alone).</summary>
public enum AudioChannel { Effects, Music, Interface }

public class AudioSource : Behaviour
{
    public AudioClip clip;
    public bool loop;
    public bool mute;
    /// <summary>Starts <see cref="clip"/> whenever the source becomes active and enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>0 plays flat (no distance or pan), 1 fully positional.</summary>
    public float spatialBlend;
    /// <summary>Within this distance the source is at full volume.</summary>
    public float minDistance = 1f;
    /// <summary>Beyond this distance the source gets no quieter.</summary>
    public float maxDistance = 500f;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds over a paused game).</summary>
    public bool ignoreListenerPause;
    /// <summary>The volume group the source is mixed in (see <see cref="AudioListener.SetChannelVolume"/>).</summary>
    public AudioChannel channel;

    float _volume = 1f;
    float _pitch = 1f;

    [NonSerialized] internal AudioVoice _main;
    [NonSerialized] internal readonly List<AudioVoice> _voices = new(4);
    [NonSerialized] internal bool _paused;
    [NonSerialized] internal bool _destroyWhenDone;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, which also shifts the pitch (1 as recorded).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, AudioSystem.MinPitch, AudioSystem.MaxPitch) : 1f;
    }

    /// <summary>Whether anything of this source is sounding (the main clip or a one-shot); false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            foreach (var v in _voices)
                if (!v.Ended) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip (within the clip for a loop); 0 when it is not playing.</summary>
    public float time => _main is { Ended: false } m ? m.ClipTime : 0f;

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing the main clip if it was playing; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(clip, nameof(Play))) return;
        _paused = false;
        if (_main is not null) System.End(_main);
        _main = System.Start(this, clip, 1f, loop);
    }

    /// <summary>Plays <paramref name="audioClip"/> once on top of whatever the source is playing, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip audioClip, float volumeScale = 1f)
    {
        if (!CanPlay(audioClip, nameof(PlayOneShot))) return;
        System.Start(this, audioClip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, false);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _paused = false;
        var rt = Runtime.Current;
        if (rt is null) return;
        var sys = rt.FindSystem<AudioSystem>();
        if (sys is null) return;
        // Ending a voice takes it out of this list: walked from the end, with no copy.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count) sys.End(_voices[i]);
        _main = null;
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause() => _paused = true;

    /// <summary>Lets a paused source go on.</summary>
    public void UnPause() => _paused = false;

    /// <summary>
    /// Plays a clip once at a point in the world through a temporary object that removes itself when the clip ends.
    /// The returned source can be adjusted (pitch, distances, blend) before the next frame starts it.
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("Point sound");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src._destroyWhenDone = true;
        if (clip == null) Destroy(go);
        else src.Play();
        return src;
    }

    static AudioSystem System => Runtime.Require().GetSystem<AudioSystem>();

    bool CanPlay(AudioClip c, string what)
    {
        if (c == null) return false; // a cue without a clip plays nothing
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"{what}: the audio source is not active and enabled", this);
            return false;
        }
        return true;
    }

    internal override void OnEngineEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    internal override void OnEngineDisable() => Stop();

    internal override void OnEngineDestroy() => Stop();
}
