namespace Breachline.Engine;

// The sound contract between the engine and the host. The audio system decides what plays, how loud, where and at
// what speed; a backend only puts voices on the device. Handles are small integers and a negative one means "none".
// Volumes are 0..1 and already include distance and the listener volume; pan runs from -1 (left) through 0 to 1 (right);
// pitch 1 plays a clip as recorded, 0.5 an octave lower and twice as long. The headless backend records every call.
public interface IAudioBackend
{
    bool Available { get; }   // false when the machine has no audio device: the engine keeps time but nothing is heard
    int Load(AudioClip clip); // uploads a clip (called once per clip); returns its handle, or -1 if it cannot be played
    int Play(int clip, float volume, float pan, float pitch, bool loop, string source); // starts a voice of a loaded clip; source names the playing object; returns the voice or -1
    void SetVoice(int voice, float volume, float pan, float pitch); // changes a voice while it plays
    void Pause(int voice, bool paused); // holds a voice where it is, or lets it go on
    void Stop(int voice);     // ends a voice; unknown or finished voices are ignored
    bool IsPlaying(int voice); // whether a voice is still sounding or held by Pause (false once a one-shot reached its end)
    void Update();            // once a frame, after the audio system has set voice parameters (streams are refilled here)
    void Shutdown();          // releases every clip and the device; safe to call twice
}
