using Breachline.Engine;

namespace Breachline.Kits.Indicators;

/// <summary>
/// Per-runtime home of the overlay: places the markers after every LateUpdate (the camera has moved by
/// then) and draws them under the canvases, so on-screen controls stay on top.
/// </summary>
internal sealed class IndicatorSystem : EngineSystem
{
    public override int Order => -9100;

    internal OffScreenIndicators Overlay;

    internal static IndicatorSystem Current => Runtime.Current?.GetSystem<IndicatorSystem>();
    internal static IndicatorSystem Existing => Runtime.Current?.FindSystem<IndicatorSystem>();

    public override void OnLateUpdate()
    {
        var o = Overlay;
        if (o != null && o.isActiveAndEnabled) o.Place();
    }

    public override void OnDrawUI(IRenderer renderer)
    {
        var o = Overlay;
        if (o != null && o.isActiveAndEnabled) o.Draw(renderer);
    }
}
