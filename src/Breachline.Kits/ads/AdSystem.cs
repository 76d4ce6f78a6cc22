using Breachline.Engine;

namespace Breachline.Kits.Ads;

/// <summary>Runs the layer on real time, hands it the player's clicks and keys, and draws its ads above everything else.</summary>
internal sealed class AdSystem : EngineSystem
{
    /// <summary>After every other system, so the ads sit above the game's screens.</summary>
    public override int Order => 100000;

    public AdLayer Layer;
    public AdSettings Settings;

    public static AdSystem Require() =>
        (Runtime.Current ?? throw new InvalidOperationException("No engine runtime is running on this thread")).GetSystem<AdSystem>();

    public override void OnUpdate()
    {
        if (Layer != null) Layer.Tick(Time.unscaledDeltaTime);
    }

    // Input is acted on after the game's updates: the frame's Esc or click still finds the ad up there, so the
    // game (which ignores input while one shows) does not also pause or fire on it.
    public override void OnLateUpdate()
    {
        var layer = Layer;
        if (layer == null || layer.Fullscreen is not { } ad || layer.ShownFrame == Time.frameCount) return;

        var pad = Input.gamepad;
        if (Input.GetMouseButtonDown(0)) layer.Click(Input.mousePosition);
        for (int i = 0; i < Input.touchCount && layer.Fullscreen == ad; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && t.fingerId != Input.MouseFingerId) layer.Click(t.position);
        }
        if (layer.Fullscreen != ad) return;
        if (Input.GetKeyDown(KeyCode.Escape) || (pad != null && pad.GetButtonDown(GamepadButton.B))) layer.Back();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || (pad != null && pad.GetButtonDown(GamepadButton.A)))
            layer.Confirm();
    }

    public override void OnEndGUI(IRenderer renderer)
    {
        if (Layer != null) Layer.Draw(renderer);
    }
}
