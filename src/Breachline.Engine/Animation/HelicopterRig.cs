/*
 * Builds a helicopter from boxes and poses it from the current animator state and a few
 * accumulated numbers. Build runs from Awake, from the airframe getter and at the start of OnPose,
 * and does its work once. Each OnPose moves the rotor speed toward idle or flight speed, and once
 * that is high enough adds to the airborne time. Height, forward distance and pitch are then
 * recomputed from that time alone, so ResetFlight only has to zero it to put the machine back on
 * the pad.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A low-poly helicopter whose rotors idle on the ground and spool up when its animator enters a flight
/// state ("TakeOff", "Fly", "Flying"); at full speed it lifts off, climbs and noses forward. The airframe
/// is a child ("Airframe") that moves away from the rig's object, which stays on the pad.
/// </summary>
public sealed class HelicopterRig : AnimatorRig
{
    /// <summary>
    /// Size and colours are read when Build creates the parts, so later changes do not reshape an
    /// airframe that already exists.
    /// </summary>
    public float size = 1f;
    public Color bodyColor = Color.FromHex(0x4E5A3C);
    public Color trimColor = Color.FromHex(0x2B2F26);
    public Color glassColor = Color.FromHex(0x8FB7C9);
    public Color rotorColor = Color.FromHex(0x1C1C1C);
    /// <summary>Rotor turns per minute on the ground and in flight.</summary>
    public float idleRpm = 90f, flightRpm = 400f;
    /// <summary>How fast the rotor changes speed, turns per minute per second.</summary>
    public float spoolRate = 160f;
    public float climbSpeed = 3f, forwardSpeed = 14f, forwardAcceleration = 2.5f;

    [NonSerialized] Transform _airframe, _mainRotor, _tailRotor;
    /// <summary>
    /// A negative _rpm means no pose has run yet; OnPose then starts it at idleRpm, and rotorRpm
    /// reports 0 until that happens.
    /// </summary>
    [NonSerialized] float _rpm = -1f, _mainAngle, _tailAngle, _flight;

    /// <summary>Seconds spent airborne.</summary>
    public float flightTime => _flight;
    public float rotorRpm => MathF.Max(0f, _rpm);
    /// <summary>
    /// Builds on demand, so reading this can create the child objects before Awake has run.
    /// </summary>
    public Transform airframe { get { Build(); return _airframe; } }

    /// <summary>Puts the airframe back on the pad (a new run of a scripted flight).</summary>
    public void ResetFlight()
    {
        // Rotor speed is left alone, so if the animator is still in a flight state with the rotor
        // up to speed, the next pose starts climbing again.
        _flight = 0f;
        if (_airframe is not null) _airframe.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Bool "flyNow": "Grounded" -> "TakeOff" (3 s) -> "Flying".</summary>
    public static AnimatorController StandardController()
    {
        // Names must be added before a transition uses them, or the controller throws. Grounded is
        // added first and so becomes the default state. Nothing leads back from TakeOff or Flying,
        // so clearing flyNow does not land it.
        var c = new AnimatorController("Helicopter");
        c.AddBool("flyNow");
        c.AddState("Grounded", 1f);
        c.AddState("TakeOff", 3f, loop: false);
        c.AddState("Flying", 1f);
        c.AddTransition("Grounded", "TakeOff").WhenTrue("flyNow").WithDuration(0.2f);
        c.AddTransition("TakeOff", "Flying").AtEnd();
        return c;
    }

    protected override void Awake() => Build();

    public void Build()
    {
        if (_airframe is not null) return;
        _airframe = RigMeshes.FindDeep(transform, "Airframe");
        // An existing Airframe child is adopted as it is. Its rotors may be absent, which is why
        // OnPose tests both for null.
        if (_airframe is not null)
        {
            _mainRotor = RigMeshes.FindDeep(_airframe, "MainRotor");
            _tailRotor = RigMeshes.FindDeep(_airframe, "TailRotor");
            return;
        }
        float s = size;
        // Colours go into the meshes box by box, so the parts share one white material.
        var white = RigMeshes.Flat(Color.white);
        _airframe = RigMeshes.Joint("Airframe", transform, Vector3.Zero);
        var body = RigMeshes.Cached(Key("Body"), () =>
        {
            var b = new MeshBuilder();
            var id = Quaternion.Identity;
            RigMeshes.AddTapered(b, new Vector3(0, 1.35f, 0.2f) * s, new Vector2(0.75f, 1.7f) * s, new Vector2(0.65f, 1.4f) * s, 1.3f * s, bodyColor, true);
            RigMeshes.AddTapered(b, new Vector3(0, 1.3f, 2.05f) * s, new Vector2(0.6f, 0.35f) * s, new Vector2(0.45f, 0.2f) * s, 1.0f * s, glassColor, true);
            RigMeshes.AddBox(b, new Vector3(0, 1.6f, -2.9f) * s, new Vector3(0.32f, 0.4f, 3.0f) * s, bodyColor, id);
            RigMeshes.AddBox(b, new Vector3(0, 2.15f, -4.25f) * s, new Vector3(0.12f, 1.1f, 0.6f) * s, trimColor, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
            RigMeshes.AddBox(b, new Vector3(0, 1.65f, -3.9f) * s, new Vector3(1.3f, 0.08f, 0.35f) * s, trimColor, id);
            RigMeshes.AddBox(b, new Vector3(0, 2.1f, 0.1f) * s, new Vector3(0.7f, 0.25f, 1.2f) * s, trimColor, id);
            RigMeshes.AddBox(b, new Vector3(0, 2.35f, 0.1f) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, trimColor, id);
            // Runs for side -1 and 1, mirroring skids, struts and side windows; the sign also
            // flips the lean of the struts.
            for (int side = -1; side <= 1; side += 2)
            {
                RigMeshes.AddBox(b, new Vector3(side * 0.9f, 0.08f, 0.2f) * s, new Vector3(0.1f, 0.08f, 3.2f) * s, trimColor, id);
                RigMeshes.AddBox(b, new Vector3(side * 0.8f, 0.4f, 1.1f) * s, new Vector3(0.08f, 0.65f, 0.08f) * s, trimColor, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.3f));
                RigMeshes.AddBox(b, new Vector3(side * 0.8f, 0.4f, -0.7f) * s, new Vector3(0.08f, 0.65f, 0.08f) * s, trimColor, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.3f));
                RigMeshes.AddBox(b, new Vector3(side * 0.76f, 1.45f, 1.0f) * s, new Vector3(0.04f, 0.5f, 0.8f) * s, glassColor, id);
            }
            return b.ToMesh();
        });
        RigMeshes.Part("Body", _airframe, Vector3.Zero, body, white);

        var blades = RigMeshes.Cached(Key("MainRotor"), () =>
        {
            var b = new MeshBuilder();
            // Four blades at 90 degree steps. Each box is 5.2 long and centred 2.6 out, so its
            // inner end meets the hub at any angle.
            for (int i = 0; i < 4; i++)
                RigMeshes.AddBox(b, Vector3.Transform(new Vector3(0, 0, 2.6f * s), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2)),
                    new Vector3(0.28f, 0.04f, 5.2f) * s, rotorColor, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2));
            RigMeshes.AddBox(b, Vector3.Zero, new Vector3(0.35f, 0.18f, 0.35f) * s, rotorColor, Quaternion.Identity);
            return b.ToMesh();
        });
        _mainRotor = RigMeshes.Part("MainRotor", _airframe, new Vector3(0, 2.55f, 0.1f) * s, blades, white).transform;

        var tail = RigMeshes.Cached(Key("TailRotor"), () =>
        {
            var b = new MeshBuilder();
            RigMeshes.AddBox(b, Vector3.Zero, new Vector3(0.05f, 1.3f, 0.16f) * s, rotorColor, Quaternion.Identity);
            RigMeshes.AddBox(b, Vector3.Zero, new Vector3(0.05f, 0.16f, 1.3f) * s, rotorColor, Quaternion.Identity);
            return b.ToMesh();
        });
        _tailRotor = RigMeshes.Part("TailRotor", _airframe, new Vector3(0.22f, 2.2f, -4.3f) * s, tail, white).transform;
    }

    /// <summary>
    /// Names a cached mesh by what shapes it; any new input to the geometry must be added here, or
    /// differing helicopters would share a mesh. Sizes equal to three decimals already do.
    /// </summary>
    string Key(string part) => FormattableString.Invariant($"Heli.{part}/{size:0.###}/{bodyColor.ToRgba32():X8}{trimColor.ToRgba32():X8}{glassColor.ToRgba32():X8}{rotorColor.ToRgba32():X8}");

    static bool Flying(in AnimatorStateInfo s) => s.IsName("TakeOff") || s.IsName("Take Off") || s.IsName("Fly") || s.IsName("Flying") || s.IsName("fly");

    protected override void OnPose(float dt)
    {
        Build();
        var a = Source;
        bool flying = false;
        if (a != null)
        {
            // During a blend the state being entered counts, so the rotor spools up from the start
            // of the 0.2 s crossfade.
            var info = a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0);
            flying = Flying(info);
        }
        if (_rpm < 0f) _rpm = idleRpm;
        _rpm = Mathf.MoveTowards(_rpm, flying ? flightRpm : idleRpm, spoolRate * dt);
        // One turn per minute is 6 degrees per second (360 / 60); the tail rotor turns 4.5 times
        // as fast. Wrapping at 360 keeps the angles small.
        _mainAngle = (_mainAngle + _rpm * 6f * dt) % 360f;
        _tailAngle = (_tailAngle + _rpm * 6f * 4.5f * dt) % 360f;
        // Lift-off once the rotor is nearly at flight speed.
        if (flying && _rpm >= flightRpm * 0.9f) _flight += dt;

        // Time advances only in a flight state at 90% of flight speed or more: from 90 to 360 rpm
        // at 160 per second takes about 1.7 s. Leaving the flight state freezes the airframe where
        // it is.
        float t = _flight;
        // Climb speed eases in from zero, and the height tends to climbSpeed * (t - 0.6); at t =
        // 0.6 it is about 0.66.
        float climb = climbSpeed * MathF.Max(0f, t - 0.6f * (1f - MathF.Exp(-t / 0.6f)));
        float ft = MathF.Max(0f, t - 1.5f);
        // The floor keeps the division below from hitting zero.
        float vmax = forwardSpeed, acc = MathF.Max(0.01f, forwardAcceleration);
        float tAcc = vmax / acc;
        // Forward motion starts 1.5 s after lift-off. With the defaults it accelerates for 14 /
        // 2.5 = 5.6 s and covers 39.2, then adds 14 per second; both branches agree at tAcc.
        float forward = ft < tAcc ? 0.5f * acc * ft * ft : 0.5f * acc * tAcc * tAcc + vmax * (ft - tAcc);
        // The nose drops to 10 degrees over 1.5 s, then holds 6 degrees from one second after top
        // speed.
        float pitch = t <= 0f ? 0f : 10f * Mathf.Clamp01(ft / 1.5f) * (ft < tAcc + 1f ? 1f : 0.6f);
        _airframe.SetLocalPositionAndRotation(new Vector3(0, climb, forward), Quaternion.Euler(pitch, 0, 0));
        if (_mainRotor is not null) _mainRotor.localRotation = Quaternion.AngleAxis(_mainAngle, Vector3.UnitY);
        if (_tailRotor is not null) _tailRotor.localRotation = Quaternion.AngleAxis(_tailAngle, Vector3.UnitX);
    }
}
