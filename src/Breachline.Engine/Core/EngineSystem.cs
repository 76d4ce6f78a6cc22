namespace Breachline.Engine;

/// <summary>
/// A subsystem of the runtime (physics, navigation, rendering, UI, audio...). Created on first use with
/// <see cref="Runtime.GetSystem{T}"/>; its hooks run at fixed points of the frame, in <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; }

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Called once after creation.</summary>
    public virtual void Initialize() { }
    /// <summary>After input is read and time advanced, before Start and the fixed steps.</summary>
    public virtual void OnPreUpdate() { }
    /// <summary>After each FixedUpdate pass: the physics step and trigger events.</summary>
    public virtual void OnFixedStep(float dt) { }
    /// <summary>After every behaviour's Update.</summary>
    public virtual void OnUpdate() { }
    /// <summary>After every behaviour's LateUpdate.</summary>
    public virtual void OnLateUpdate() { }
    /// <summary>World drawing, inside the renderer's world pass.</summary>
    public virtual void OnDraw(IRenderer renderer) { }
    /// <summary>Screen-space drawing (canvases), before the GUI pass.</summary>
    public virtual void OnDrawUI(IRenderer renderer) { }
    /// <summary>Just before behaviours' OnGUI calls.</summary>
    public virtual void OnBeginGUI(IRenderer renderer) { }
    /// <summary>Just after behaviours' OnGUI calls (overlays that sit above everything).</summary>
    public virtual void OnEndGUI(IRenderer renderer) { }
    /// <summary>After a scene is built and woken.</summary>
    public virtual void OnSceneLoaded(Scene scene) { }
    /// <summary>Before the scenes that a load replaces are torn down.</summary>
    public virtual void OnSceneUnloading() { }
    /// <summary>Very last step of a frame.</summary>
    public virtual void OnEndFrame() { }
    /// <summary>When the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
