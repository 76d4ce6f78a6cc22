using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// The touch kit's per-runtime state: the one <see cref="TouchControls"/> instance and the desktop bindings.
/// Bindings are polled after the UI has delivered this frame's pointer events and before any behaviour's
/// Update, so a key and a finger reach the game on the same frame.
/// </summary>
internal sealed class TouchSystem : EngineSystem
{
    public override int Order => -8500;

    internal TouchControls Controls;
    readonly List<DesktopBindings> _bindings = new();

    internal static TouchSystem Current => Runtime.Current?.GetSystem<TouchSystem>();
    internal static TouchSystem Existing => Runtime.Current?.FindSystem<TouchSystem>();

    internal void Add(DesktopBindings b)
    {
        if (!_bindings.Contains(b)) _bindings.Add(b);
    }

    internal void Remove(DesktopBindings b) => _bindings.Remove(b);

    public override void OnPreUpdate()
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b == null || !b.isActiveAndEnabled) continue;
            try { b.Poll(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    public override void OnSceneUnloading() => _bindings.RemoveAll(b => b == null);
}
