using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The one live component of a type in the loaded scenes, as a search by type finds it, kept for the next ask.
/// A level starts hundreds of enemies that each look up the same controller and player: one scan serves them
/// all instead of one scan each. A kept answer is used only while it is still live (active and enabled);
/// "none" is believed for the rest of the frame that found it, so a scene without one is scanned once a frame.
/// </summary>
public static class SceneSingle<T> where T : Behaviour
{
    // Per thread: tests run several runtimes side by side.
    [ThreadStatic] static T _kept;
    [ThreadStatic] static Runtime _keptIn;
    [ThreadStatic] static int _noneInFrame;

    public static T Find()
    {
        var rt = Runtime.Current;
        bool sameRuntime = ReferenceEquals(_keptIn, rt);
        var kept = _kept;
        if (sameRuntime && kept != null && kept.isActiveAndEnabled) return kept;
        int frame = Time.frameCount;
        if (sameRuntime && kept is null && _noneInFrame == frame) return null;
        _keptIn = rt;
        _kept = Breachline.Engine.Object.FindObjectOfType<T>();
        _noneInFrame = _kept is null ? frame : -1;
        return _kept;
    }
}
