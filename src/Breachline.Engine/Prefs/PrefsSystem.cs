namespace Breachline.Engine;

/// <summary>Writes the preference store's changes of a frame once, as the frame's very last step.</summary>
public sealed class PrefsSystem : EngineSystem
{
    // After every other system's end-of-frame work, so what they changed is in the same write.
    public override int Order => int.MaxValue;

    public override void OnEndFrame() => PlayerPrefs.EndOfFrame();
}
