using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A hinged door that swings open while its animator plays an open state ("Open", "Opening") and shut in
/// any other; one swing lasts the state's length. Builds its own frame and leaf unless told not to, and
/// holds still while its animator is disabled.
/// </summary>
public sealed class DoorRig : AnimatorRig
{
    public float width = 1f, doorHeight = 2.1f, thickness = 0.07f;
    /// <summary>Degrees the leaf turns about the hinge (positive swings it toward +Z).</summary>
    public float openAngle = 100f;
    public Color color = Color.FromHex(0x6E4B32);
    public Color frameColor = Color.FromHex(0x3A3A3E);
    public bool buildGeometry = true;
    /// <summary>Extra state names that mean open.</summary>
    public string openState = "Open";

    [NonSerialized] Transform _hinge;
    [NonSerialized] Quaternion _rest;
    [NonSerialized] float _open;

    /// <summary>0 shut, 1 fully open.</summary>
    public float openAmount => _open;

    /// <summary>Bool "open" switches between "Closed" and "Open"; <paramref name="startOpen"/> makes "Open" the default state.</summary>
    public static AnimatorController StandardController(bool startOpen = false)
    {
        var c = new AnimatorController("Door");
        c.AddBool("open", startOpen);
        var closed = c.AddState("Closed", 1.2f);
        var open = c.AddState("Open", 1.2f);
        c.AddTransition("Closed", "Open").WhenTrue("open");
        c.AddTransition("Open", "Closed").WhenFalse("open");
        c.defaultState = startOpen ? open : closed;
        return c;
    }

    protected override void Awake() => Build();

    public void Build()
    {
        if (_hinge is not null) return;
        _hinge = RigMeshes.FindDeep(transform, "Hinge");
        if (_hinge is not null || !buildGeometry)
        {
            // Without a hinge child the object itself turns about its own origin.
            _hinge ??= transform;
            _rest = _hinge == transform ? transform.localRotation : Quaternion.Identity;
            return;
        }
        var leafMat = RigMeshes.Flat(color);
        var frameMat = RigMeshes.Flat(frameColor);
        _hinge = RigMeshes.Joint("Hinge", transform, new Vector3(-width * 0.5f, 0, 0));
        _rest = Quaternion.Identity;
        RigMeshes.Part("Leaf", _hinge, new Vector3(width * 0.5f, doorHeight * 0.5f, 0), RigMeshes.Box(new Vector3(width - 0.02f, doorHeight - 0.02f, thickness)), leafMat);
        RigMeshes.Part("Handle", _hinge, new Vector3(width - 0.12f, doorHeight * 0.48f, thickness * 0.5f + 0.03f), RigMeshes.Box(new Vector3(0.12f, 0.03f, 0.04f)), frameMat);
        const float post = 0.1f;
        RigMeshes.Part("FrameLeft", transform, new Vector3(-width * 0.5f - post * 0.5f, doorHeight * 0.5f, 0), RigMeshes.Box(new Vector3(post, doorHeight, thickness + 0.06f)), frameMat);
        RigMeshes.Part("FrameRight", transform, new Vector3(width * 0.5f + post * 0.5f, doorHeight * 0.5f, 0), RigMeshes.Box(new Vector3(post, doorHeight, thickness + 0.06f)), frameMat);
        RigMeshes.Part("FrameTop", transform, new Vector3(0, doorHeight + post * 0.5f, 0), RigMeshes.Box(new Vector3(width + 2 * post, post, thickness + 0.06f)), frameMat);
    }

    bool IsOpen(in AnimatorStateInfo s) => s.IsName(openState) || s.IsName("Open") || s.IsName("Opening") || s.IsName("open");

    protected override void OnPose(float dt)
    {
        Build();
        var a = Source;
        if (a == null || dt <= 0f) { Set(); return; }
        var info = a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0);
        float target = IsOpen(info) ? 1f : 0f;
        float rate = info.length > 0f ? MathF.Abs(info.speed * info.speedMultiplier * a.speed) / info.length : 1f;
        _open = Mathf.MoveTowards(_open, target, dt * rate);
        Set();
    }

    void Set()
    {
        if (_hinge is null) return;
        float e = _open * _open * (3f - 2f * _open);
        _hinge.localRotation = _rest * Quaternion.AngleAxis(-openAngle * e, Vector3.UnitY);
    }
}
