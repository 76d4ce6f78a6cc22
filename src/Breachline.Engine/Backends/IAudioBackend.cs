namespace Breachline.Engine;

// The sound contract between the engine and the host. Owned by the audio subsystem; the host plays
// the mixed voices on the device, the headless backend records them for tests.
public interface IAudioBackend
{
    bool Available { get; }   // false when the machine has no audio device: everything is silent
    void Update();            // once a frame, after the audio system has set voice parameters
    void Shutdown();          // releases the device
}
