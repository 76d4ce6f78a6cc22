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
    // Per thread: tests run several runtimes side by side. Held weakly: a level that has ended must not be kept
    // in memory by the answer found in it.
    [ThreadStatic] static WeakReference<T> _kept;
    [ThreadStatic] static WeakReference<Runtime> _keptIn;
    [ThreadStatic] static int _noneInFrame;

    public static T Find()
    {
        var rt = Runtime.Current;
        _kept ??= new WeakReference<T>(null);
        _keptIn ??= new WeakReference<Runtime>(null);
        bool sameRuntime = _keptIn.TryGetTarget(out var keptRt) && ReferenceEquals(keptRt, rt);
        bool has = _kept.TryGetTarget(out var kept);
        if (sameRuntime && has && kept != null && kept.isActiveAndEnabled) return kept;
        int frame = Time.frameCount;
        if (sameRuntime && !has && _noneInFrame == frame) return null;
        var found = Breachline.Engine.Object.FindObjectOfType<T>();
        _keptIn.SetTarget(rt);
        _kept.SetTarget(found);
        _noneInFrame = found is null ? frame : -1;
        return found;
    }
}
