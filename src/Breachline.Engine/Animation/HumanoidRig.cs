using System.Numerics;

namespace Breachline.Engine;

/// <summary>What a humanoid does in a state; the rig maps state names to these.</summary>
public enum HumanoidMotion
{
    Idle, Walk, Run,
    /// <summary>Blend by the speed parameter: 0 idle, 1 walk, 2 run, 3 aim and fire.</summary>
    Locomotion,
    Fire, Crouch,
    HitBack, HitLeft, HitRight,
    DeathBackward, DeathForward,
    /// <summary>The death the rig's <see cref="HumanoidRig.deathFallsForward"/> chooses.</summary>
    Death,
}

/// <summary>Body parts of a humanoid; each is a child object with that name (see <see cref="HumanoidRig.PartName"/>).</summary>
public enum HumanoidPart
{
    Hips, Torso, Head,
    UpperArmLeft, LowerArmLeft, HandLeft, UpperArmRight, LowerArmRight, HandRight,
    UpperLegLeft, LowerLegLeft, FootLeft, UpperLegRight, LowerLegRight, FootRight,
    Rifle,
}

/// <summary>
/// A humanoid built from low-poly parts (head, torso, hips, arms, hands, legs, feet, a held rifle) on joint
/// objects, posed every frame from an animator: breathing idle, walk and run blended by a float, aim and fire
/// with recoil, three hit reactions and a death fall that ends lying on the ground. Parts are child objects
/// named "Head", "Torso", "UpperArm_L" ... so hit-zone colliders can be put on them; they follow the pose.
/// The standard controller's state names map to motions ("Idle", "Walk", "Run", "Locomotion", "Fire", "Crouch",
/// "Hit1".."Hit3", "Dead"); a builder with its own names maps them through <see cref="MapState"/>.
/// </summary>
public sealed partial class HumanoidRig : AnimatorRig, IFigurePictures
{
    // ----- settings -----
    public HumanoidLook look = new();
    /// <summary>Standing height in metres (the top of the head).</summary>
    public float height = 1.8f;
    /// <summary>Width of torso and limbs relative to a medium build.</summary>
    public float bulk = 1f;
    public bool hasRifle = true;
    /// <summary>Float parameter read by Locomotion states (0 idle, 1 walk, 2 run, 3 fire).</summary>
    public string speedParameter = "Speed";
    /// <summary>Which way a plain "Dead" state falls.</summary>
    public bool deathFallsForward;
    /// <summary>Limit the stride to how fast the object really moves (walkSpeed and runSpeed in metres per second).</summary>
    public bool strideFollowsMotion;
    public float walkSpeed = 1.5f, runSpeed = 3.5f;
    /// <summary>Fire states kick the rifle at the start of every pass; Locomotion above 2 every <see cref="fireInterval"/>.</summary>
    public bool autoRecoil = true;
    public float fireInterval = 0.3f;
    List<string> _mapNames = new();
    List<HumanoidMotion> _mapMotions = new();

    // ----- run-time state -----
    [NonSerialized] Transform[] _j;
    [NonSerialized] Transform[] _parts;
    [NonSerialized] Transform _rifle, _muzzle;
    [NonSerialized] Pose _pa, _pb, _po;
    [NonSerialized] Dictionary<int, HumanoidMotion> _map;
    [NonSerialized] float _phase, _breath, _kick, _fireClock, _gait, _measured;
    [NonSerialized] Vector3 _lastPos;
    [NonSerialized] bool _hasLastPos;
    [NonSerialized] int _speedHash;
    [NonSerialized] string _speedName;
    [NonSerialized] double _lastFireLoop = double.NaN;
    [NonSerialized] int _lastFireState;
    [NonSerialized] bool _bound;
    // The last hit in the figure's own space (x right, z forward): the way the shot pushed, and whether it was the head.
    [NonSerialized] Vector3 _push;
    [NonSerialized] bool _pushSet, _headHit;
    [NonSerialized] float _deathVariety;

    static readonly string[] PartNames =
    {
        "Hips", "Torso", "Head",
        "UpperArm_L", "LowerArm_L", "Hand_L", "UpperArm_R", "LowerArm_R", "Hand_R",
        "UpperLeg_L", "LowerLeg_L", "Foot_L", "UpperLeg_R", "LowerLeg_R", "Foot_R",
        "Rifle",
    };

    /// <summary>Body parts that make sense as hit zones (everything but the rifle).</summary>
    public static readonly HumanoidPart[] BodyParts =
    {
        HumanoidPart.Hips, HumanoidPart.Torso, HumanoidPart.Head,
        HumanoidPart.UpperArmLeft, HumanoidPart.LowerArmLeft, HumanoidPart.HandLeft,
        HumanoidPart.UpperArmRight, HumanoidPart.LowerArmRight, HumanoidPart.HandRight,
        HumanoidPart.UpperLegLeft, HumanoidPart.LowerLegLeft, HumanoidPart.FootLeft,
        HumanoidPart.UpperLegRight, HumanoidPart.LowerLegRight, HumanoidPart.FootRight,
    };

    enum J { Pelvis, Spine, Neck, ShoulderL, ElbowL, WristL, ShoulderR, ElbowR, WristR, HipL, KneeL, AnkleL, HipR, KneeR, AnkleR }
    const int JointCount = 15;
    static readonly string[] JointNames =
    {
        "Pelvis", "Spine", "Neck", "Shoulder_L", "Elbow_L", "Wrist_L", "Shoulder_R", "Elbow_R", "Wrist_R",
        "Hip_L", "Knee_L", "Ankle_L", "Hip_R", "Knee_R", "Ankle_R",
    };

    // Proportions at 1.8 m: bone lengths and joint offsets.
    const float UpperLeg = 0.45f, LowerLeg = 0.43f, AnkleHeight = 0.07f;
    const float HipY = UpperLeg + LowerLeg + AnkleHeight, PelvisY = HipY + 0.02f;
    const float SpineUp = 0.07f, TorsoH = 0.52f, NeckUp = 0.52f, ShoulderUp = 0.47f, ShoulderX = 0.235f;
    const float UpperArm = 0.30f, LowerArm = 0.27f, HandReach = 0.05f;

    public static string PartName(HumanoidPart p) => PartNames[(int)p];

    float S => height / 1.8f;

    /// <summary>The part's object, or null before the rig is built.</summary>
    public Transform GetPart(HumanoidPart p)
    {
        Build();
        return _parts?[(int)p];
    }

    /// <summary>A part or joint by name ("Head", "Torso", "Hand_R", "Spine", "Muzzle" ...).</summary>
    public Transform GetPart(string name)
    {
        Build();
        return RigMeshes.FindDeep(transform, name);
    }

    /// <summary>The barrel tip: where shots and the muzzle flash come from.</summary>
    public Transform muzzle { get { Build(); return _muzzle; } }

    /// <summary>A part's box in its own object's space (for a hit-zone collider).</summary>
    public Bounds PartBounds(HumanoidPart p)
    {
        float s = S, b = bulk;
        Vector3 size = p switch
        {
            HumanoidPart.Hips => new(0.34f * b, 0.18f, 0.22f * b),
            HumanoidPart.Torso => new(0.43f * b, TorsoH, 0.25f * b),
            HumanoidPart.Head => new(0.21f, 0.26f, 0.23f),
            HumanoidPart.UpperArmLeft or HumanoidPart.UpperArmRight => new(0.13f * b, UpperArm, 0.13f * b),
            HumanoidPart.LowerArmLeft or HumanoidPart.LowerArmRight => new(0.11f * b, LowerArm, 0.11f * b),
            HumanoidPart.HandLeft or HumanoidPart.HandRight => new(0.075f, 0.1f, 0.085f),
            HumanoidPart.UpperLegLeft or HumanoidPart.UpperLegRight => new(0.17f * b, UpperLeg, 0.18f * b),
            HumanoidPart.LowerLegLeft or HumanoidPart.LowerLegRight => new(0.13f * b, LowerLeg, 0.14f * b),
            HumanoidPart.FootLeft or HumanoidPart.FootRight => new(0.11f * b, 0.07f, 0.26f),
            _ => new(0.06f, 0.16f, 0.85f),
        };
        var center = p == HumanoidPart.Rifle ? new Vector3(0, 0, 0.12f) : Vector3.Zero;
        return new Bounds(center * s, size * s);
    }

    /// <summary>
    /// Puts a box collider the size of each body part on it, in <see cref="BodyParts"/> order (a part that has
    /// one already keeps it). Colliders on the parts follow the pose at every physics step: hit zones.
    /// </summary>
    public BoxCollider[] AddHitZones()
    {
        Build();
        var zones = new BoxCollider[BodyParts.Length];
        for (int i = 0; i < BodyParts.Length; i++)
        {
            var part = GetPart(BodyParts[i]);
            if (part is null) continue;
            var box = part.GetComponent<BoxCollider>() ?? part.gameObject.AddComponent<BoxCollider>();
            var b = PartBounds(BodyParts[i]);
            box.center = b.center;
            box.size = b.size;
            zones[i] = box;
        }
        return zones;
    }

    /// <summary>Makes states of that name play a motion (adds to or overrides the standard names).</summary>
    public HumanoidRig MapState(string stateName, HumanoidMotion motion)
    {
        _mapNames.Add(stateName);
        _mapMotions.Add(motion);
        _map = null;
        return this;
    }

    /// <summary>
    /// A ready-made controller: "Speed" moves between Idle, Walk (above 0.1) and Run (above 1.5); bool "Fire"
    /// aims and fires; bool "Crouch"; triggers "Hit1".."Hit3" play the hit reactions from any state and
    /// return to Idle at their end; trigger "Die" plays "Dead", which nothing leaves.
    /// </summary>
    public static AnimatorController StandardController()
    {
        var c = new AnimatorController("Humanoid");
        c.AddFloat("Speed").AddBool("Fire").AddBool("Crouch")
            .AddTrigger("Hit1").AddTrigger("Hit2").AddTrigger("Hit3").AddTrigger("Die");
        c.AddState("Idle", 3.6f);
        c.AddState("Walk", 1.1f);
        c.AddState("Run", 0.72f);
        c.AddState("Fire", 0.3f);
        c.AddState("Crouch", 2f);
        c.AddState("Hit1", 0.55f, loop: false);
        c.AddState("Hit2", 0.5f, loop: false);
        c.AddState("Hit3", 0.7f, loop: false);
        c.AddState("Dead", 1.6f, loop: false).IgnoringAnyState();

        c.AddTransition("Idle", "Walk").WhenGreater("Speed", 0.1f).WithDuration(0.25f);
        c.AddTransition("Walk", "Idle").WhenLess("Speed", 0.1f).WithDuration(0.25f);
        c.AddTransition("Walk", "Run").WhenGreater("Speed", 1.5f).WithDuration(0.25f);
        c.AddTransition("Run", "Walk").WhenLess("Speed", 1.5f).WithDuration(0.25f);
        foreach (var from in new[] { "Idle", "Walk", "Run", "Crouch" })
            c.AddTransition(from, "Fire").WhenTrue("Fire").WithDuration(0.15f);
        c.AddTransition("Fire", "Idle").WhenFalse("Fire").WithDuration(0.2f);
        c.AddTransition("Idle", "Crouch").WhenTrue("Crouch").WithDuration(0.3f);
        c.AddTransition("Crouch", "Idle").WhenFalse("Crouch").WithDuration(0.3f);
        foreach (var hit in new[] { "Hit1", "Hit2", "Hit3" })
        {
            c.AddAnyStateTransition(hit).OnTrigger(hit).WithDuration(0.06f).ToSelf();
            c.AddTransition(hit, "Idle").AtEnd().WithDuration(0.15f);
        }
        c.AddAnyStateTransition("Dead").OnTrigger("Die").WithDuration(0.1f);
        return c;
    }

    static AnimatorController _shared;

    /// <summary>One standard controller shared by every figure made without one (definitions never change while playing).</summary>
    public static AnimatorController SharedStandardController => _shared ??= StandardController();

    /// <summary>A new figure: an object with an Animator (the shared standard controller unless given) and a built rig.</summary>
    public static HumanoidRig Create(string name, HumanoidLook look = null, AnimatorController controller = null, Transform parent = null)
    {
        var go = new GameObject(name);
        // Inactive while assembling, so Awake does not build with the default look.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var anim = go.AddComponent<Animator>();
        anim.controller = controller ?? SharedStandardController;
        var rig = go.AddComponent<HumanoidRig>();
        if (look is not null) rig.look = look;
        rig.animator = anim;
        rig.Build();
        go.SetActive(true);
        return rig;
    }

    /// <summary>A recoil kick now (the game calls it on each shot when it times shots itself).</summary>
    public void Kick() => _kick = 1f;

    /// <summary>
    /// Where the next hit reaction comes from: <paramref name="travel"/> is the way the shot travelled in the
    /// world (from the shooter toward the figure). The flinch then pushes the body that way; a head hit snaps
    /// the head. A shot in the back makes a plain "Dead" fall forward. Zero or vertical directions are ignored.
    /// </summary>
    public void HitFrom(Vector3 travel, bool head = false)
    {
        var local = transform.InverseTransformDirection(travel);
        local.Y = 0;
        float len = local.Length();
        if (len < 1e-4f) return;
        _push = local / len;
        _pushSet = true;
        _headHit = head;
        deathFallsForward = _push.Z > 0.3f;
    }

    /// <summary>A number in [0, 1] that varies how a death fall lands (limbs and head), chosen by the game per death.</summary>
    public float deathVariety { get => _deathVariety; set => _deathVariety = Math.Clamp(value, 0f, 1f); }

    // ----- building -----

    protected override void Awake() => Build();

    /// <summary>Creates the parts (once). Copies made with Instantiate find their parts by name instead.</summary>
    public void Build()
    {
        if (_bound) return;
        if (Bind()) return;
        float s = S, b = bulk;
        var lk = look ?? new HumanoidLook();
        var white = RigMeshes.Flat(Color.white);
        string tag = Key(lk, s, b);
        var root = transform;

        var pelvis = RigMeshes.Joint("Pelvis", root, new Vector3(0, PelvisY * s, 0));
        var hips = RigMeshes.Part("Hips", pelvis, Vector3.Zero, Mesh("Hips", tag, m =>
        {
            RigMeshes.AddTapered(m, Vector3.Zero, new(0.15f * b * s, 0.10f * b * s), new(0.17f * b * s, 0.11f * b * s), 0.18f * s, lk.trousers, true);
            var belt = lk.belt.a > 0.01f ? lk.belt : lk.boots;
            RigMeshes.AddTapered(m, new(0, 0.07f * s, 0), new(0.176f * b * s, 0.116f * b * s), new(0.176f * b * s, 0.116f * b * s), 0.04f * s, belt, true);
            // Pouches on the belt, front left and right and one at the back.
            var pouch = Color.Lerp(belt, lk.vest.a > 0.01f ? lk.vest : lk.trousers, 0.55f);
            RigMeshes.AddBox(m, new Vector3(-0.1f * b * s, 0.045f * s, 0.115f * b * s), new Vector3(0.06f, 0.07f, 0.04f) * s, pouch, Quaternion.Identity);
            RigMeshes.AddBox(m, new Vector3(0.1f * b * s, 0.045f * s, 0.115f * b * s), new Vector3(0.06f, 0.07f, 0.04f) * s, pouch, Quaternion.Identity);
            RigMeshes.AddBox(m, new Vector3(0, 0.045f * s, -0.118f * b * s), new Vector3(0.1f, 0.065f, 0.04f) * s, pouch, Quaternion.Identity);
        }), white);
        Drop(hips, FarDetailDistance);

        var spine = RigMeshes.Joint("Spine", pelvis, new Vector3(0, SpineUp * s, 0));
        var torso = RigMeshes.Part("Torso", spine, new Vector3(0, TorsoH * 0.5f * s, 0), Mesh("Torso", tag, m =>
        {
            RigMeshes.AddTapered(m, Vector3.Zero, new(0.155f * b * s, 0.105f * b * s), new(0.215f * b * s, 0.12f * b * s), TorsoH * s, lk.uniform, true);
            if (lk.vest.a > 0.01f)
            {
                RigMeshes.AddTapered(m, new(0, -0.02f * s, 0), new(0.172f * b * s, 0.12f * b * s), new(0.2f * b * s, 0.13f * b * s), 0.34f * s, lk.vest, true);
                for (int i = -1; i <= 1; i++)
                    RigMeshes.AddBox(m, new Vector3(i * 0.085f * b * s, -0.1f * s, 0.135f * b * s), new Vector3(0.07f * b, 0.09f, 0.04f) * s, Color.Lerp(lk.vest, Color.black, 0.25f), Quaternion.Identity);
            }
        }), white);
        Far(torso, Mesh("TorsoFar", tag, m =>
        {
            RigMeshes.AddTapered(m, Vector3.Zero, new(0.155f * b * s, 0.105f * b * s), new(0.215f * b * s, 0.12f * b * s), TorsoH * s, lk.uniform, true);
            if (lk.vest.a > 0.01f)
                RigMeshes.AddTapered(m, new(0, -0.02f * s, 0), new(0.172f * b * s, 0.12f * b * s), new(0.2f * b * s, 0.13f * b * s), 0.34f * s, lk.vest, true);
            // The hips ride along below (the spine barely bends): one part fewer per figure.
            RigMeshes.AddTapered(m, new(0, -(TorsoH * 0.5f + SpineUp) * s, 0), new(0.15f * b * s, 0.10f * b * s), new(0.17f * b * s, 0.11f * b * s), 0.18f * s, lk.trousers, true);
        }), FarDetailDistance);

        var neck = RigMeshes.Joint("Neck", spine, new Vector3(0, NeckUp * s, 0));
        var head = RigMeshes.Part("Head", neck, new Vector3(0, 0.15f * s, 0.01f * s), Mesh("Head", tag, m => BuildHead(m, lk, s)), white);
        Far(head, Mesh("HeadFar", tag, m => BuildHead(m, lk, s, far: true)));

        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1f : 1f;
            string sfx = side == 0 ? "_L" : "_R";
            var hand = lk.gloves.a > 0.01f ? lk.gloves : lk.skin;
            var sh = RigMeshes.Joint("Shoulder" + sfx, spine, new Vector3(sx * ShoulderX * b * s, ShoulderUp * s, 0));
            var ua = RigMeshes.Part("UpperArm" + sfx, sh, new Vector3(0, -UpperArm * 0.5f * s, 0), Mesh("UpperArm", tag, m =>
                RigMeshes.AddTapered(m, Vector3.Zero, new(0.052f * b * s, 0.055f * b * s), new(0.065f * b * s, 0.065f * b * s), UpperArm * s, lk.uniform, true)), white).transform;
            var el = RigMeshes.Joint("Elbow" + sfx, ua, new Vector3(0, -UpperArm * 0.5f * s, 0));
            var la = RigMeshes.Part("LowerArm" + sfx, el, new Vector3(0, -LowerArm * 0.5f * s, 0), Mesh("LowerArm", tag, m =>
            {
                RigMeshes.AddTapered(m, Vector3.Zero, new(0.042f * b * s, 0.045f * b * s), new(0.052f * b * s, 0.055f * b * s), LowerArm * s, lk.uniform, true);
            }), white).transform;
            var wr = RigMeshes.Joint("Wrist" + sfx, la, new Vector3(0, -LowerArm * 0.5f * s, 0));
            var hd = RigMeshes.Part("Hand" + sfx, wr, new Vector3(0, -0.045f * s, 0), Mesh("Hand", tag, m =>
                RigMeshes.AddTapered(m, Vector3.Zero, new(0.03f * s, 0.04f * s), new(0.036f * s, 0.045f * s), 0.095f * s, hand, true)), white);
            // Far away the arm is one straight piece from the shoulder, hand included.
            Far(ua.gameObject, Mesh("ArmFar", tag, m =>
            {
                float len = UpperArm + LowerArm;
                RigMeshes.AddTapered(m, new(0, (UpperArm * 0.5f - len * 0.5f) * s, 0), new(0.045f * b * s, 0.048f * b * s), new(0.065f * b * s, 0.065f * b * s), len * s, lk.uniform, true);
                RigMeshes.AddTapered(m, new(0, -(UpperArm * 0.5f + LowerArm + 0.045f) * s, 0), new(0.03f * s, 0.04f * s), new(0.036f * s, 0.045f * s), 0.095f * s, hand, true);
            }), MergedDetailDistance);
            Drop(la.gameObject, MergedDetailDistance);
            Drop(hd, MergedDetailDistance);

            var hip = RigMeshes.Joint("Hip" + sfx, pelvis, new Vector3(sx * 0.095f * b * s, (HipY - PelvisY) * s, 0));
            var ul = RigMeshes.Part("UpperLeg" + sfx, hip, new Vector3(0, -UpperLeg * 0.5f * s, 0), Mesh("UpperLeg", tag, m =>
                RigMeshes.AddTapered(m, Vector3.Zero, new(0.066f * b * s, 0.07f * b * s), new(0.085f * b * s, 0.092f * b * s), UpperLeg * s, lk.trousers, true)), white).transform;
            var kn = RigMeshes.Joint("Knee" + sfx, ul, new Vector3(0, -UpperLeg * 0.5f * s, 0));
            var ll = RigMeshes.Part("LowerLeg" + sfx, kn, new Vector3(0, -LowerLeg * 0.5f * s, 0), Mesh("LowerLeg", tag, m =>
            {
                RigMeshes.AddTapered(m, new(0, 0.06f * s, 0), new(0.056f * b * s, 0.06f * b * s), new(0.066f * b * s, 0.072f * b * s), (LowerLeg - 0.12f) * s, lk.trousers, true);
                RigMeshes.AddTapered(m, new(0, -(LowerLeg * 0.5f - 0.07f) * s, 0), new(0.062f * b * s, 0.068f * b * s), new(0.064f * b * s, 0.07f * b * s), 0.14f * s, lk.boots, true);
            }), white).transform;
            var an = RigMeshes.Joint("Ankle" + sfx, ll, new Vector3(0, -LowerLeg * 0.5f * s, 0));
            var ft = RigMeshes.Part("Foot" + sfx, an, new Vector3(0, -AnkleHeight * 0.5f * s, 0.05f * s), Mesh("Foot", tag, m =>
                RigMeshes.AddTapered(m, Vector3.Zero, new(0.058f * b * s, 0.135f * s), new(0.052f * b * s, 0.12f * s), AnkleHeight * s, lk.boots, true)), white);
            // Far away the leg is one straight piece from the hip: trousers, boot and foot.
            Far(ul.gameObject, Mesh("LegFar", tag, m =>
            {
                float ankle = -(UpperLeg * 0.5f + LowerLeg), cloth = UpperLeg + LowerLeg - 0.14f;
                RigMeshes.AddTapered(m, new(0, (UpperLeg * 0.5f - cloth * 0.5f) * s, 0), new(0.058f * b * s, 0.062f * b * s), new(0.085f * b * s, 0.092f * b * s), cloth * s, lk.trousers, true);
                RigMeshes.AddTapered(m, new(0, (ankle + 0.07f) * s, 0), new(0.062f * b * s, 0.068f * b * s), new(0.064f * b * s, 0.07f * b * s), 0.14f * s, lk.boots, true);
                RigMeshes.AddTapered(m, new(0, (ankle - AnkleHeight * 0.5f) * s, 0.05f * s), new(0.058f * b * s, 0.135f * s), new(0.052f * b * s, 0.12f * s), AnkleHeight * s, lk.boots, true);
            }), MergedDetailDistance);
            Drop(ll.gameObject, MergedDetailDistance);
            Drop(ft, MergedDetailDistance);
        }

        if (hasRifle)
        {
            var rifle = RigMeshes.Part("Rifle", spine, Vector3.Zero, Mesh("Rifle", tag, m => BuildRifle(m, lk, s)), white);
            Far(rifle, Mesh("RifleFar", tag, m =>
            {
                RigMeshes.AddBox(m, new Vector3(0, 0.025f, 0.24f) * s, new Vector3(0.04f, 0.06f, 0.64f) * s, lk.rifleMetal, Quaternion.Identity);
                RigMeshes.AddBox(m, new Vector3(0, -0.005f, -0.2f) * s, new Vector3(0.045f, 0.1f, 0.25f) * s, lk.rifleFurniture, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f));
            }));
            RigMeshes.Joint("Muzzle", rifle.transform, new Vector3(0, 0.035f, 0.56f) * s);
        }
        Bind();
        if (GetComponent<Impostor>() is null) gameObject.AddComponent<Impostor>().source = this;
    }

    /// <summary>Beyond this many metres the head, torso and rifle are drawn with about a third of their triangles, the hips merged into the torso.</summary>
    public const float FarDetailDistance = 25f;

    /// <summary>Beyond this many metres each limb is one straight piece: seven parts a figure instead of sixteen.</summary>
    public const float MergedDetailDistance = 40f;

    /// <summary>Beyond this many metres a figure standing, walking, running or aiming is one card with its picture.</summary>
    public const float CardDistance = MergedDetailDistance;

    static void Far(GameObject part, Mesh far, float distance = FarDetailDistance)
    {
        var mr = part.GetComponent<MeshRenderer>();
        if (mr is null) return;
        mr.farMesh = far;
        mr.farDistance = distance;
    }

    static void Drop(GameObject part, float distance)
    {
        if (part.GetComponent<MeshRenderer>() is { } mr) mr.dropDistance = distance;
    }

    static string Key(HumanoidLook l, float s, float b) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{s:0.###}/{b:0.###}/{l.uniform.ToRgba32():X8}{l.trousers.ToRgba32():X8}{l.vest.ToRgba32():X8}{l.skin.ToRgba32():X8}{l.boots.ToRgba32():X8}{l.belt.ToRgba32():X8}{l.gloves.ToRgba32():X8}{(int)l.headgear}{l.headgearColor.ToRgba32():X8}{l.rifleMetal.ToRgba32():X8}{l.rifleFurniture.ToRgba32():X8}{l.eyes.ToRgba32():X8}");

    static Mesh Mesh(string kind, string tag, Action<MeshBuilder> build) =>
        RigMeshes.Cached("Humanoid." + kind + "/" + tag, () =>
        {
            var m = new MeshBuilder();
            build(m);
            return m.ToMesh();
        });

    // Far away the neck, eyes, nose and the second layer of headgear are too small to see.
    static void BuildHead(MeshBuilder m, HumanoidLook lk, float s, bool far = false)
    {
        bool mask = lk.headgear == Headgear.Balaclava;
        var headColor = mask ? lk.headgearColor : lk.skin;
        // neck below the head
        if (!far) RigMeshes.AddTapered(m, new(0, -0.135f * s, -0.01f * s), new(0.05f * s, 0.05f * s), new(0.048f * s, 0.048f * s), 0.07f * s, headColor, true);
        RigMeshes.AddTapered(m, Vector3.Zero, new(0.078f * s, 0.095f * s), new(0.1f * s, 0.11f * s), 0.25f * s, headColor, true);
        float front = 0.107f * s;
        if (far)
        {
            if (lk.headgear == Headgear.Beret)
                RigMeshes.AddBox(m, new Vector3(-0.012f * s, 0.135f * s, -0.005f * s), new Vector3(0.215f, 0.04f, 0.235f) * s, lk.headgearColor, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.16f));
            else if (lk.headgear is Headgear.Helmet or Headgear.Cap)
                RigMeshes.AddTapered(m, new(0, 0.1f * s, -0.005f * s), new(0.118f * s, 0.13f * s), new(0.085f * s, 0.095f * s), 0.11f * s, lk.headgearColor, true);
            return;
        }
        if (mask) RigMeshes.AddBox(m, new Vector3(0, 0.025f * s, front - 0.004f * s), new Vector3(0.165f, 0.05f, 0.016f) * s, lk.skin, Quaternion.Identity);
        for (int i = -1; i <= 1; i += 2)
            RigMeshes.AddBox(m, new Vector3(i * 0.04f * s, 0.025f * s, front + 0.004f * s), new Vector3(0.03f, 0.02f, 0.01f) * s, lk.eyes, Quaternion.Identity);
        if (!mask) RigMeshes.AddBox(m, new Vector3(0, -0.005f * s, front + 0.006f * s), new Vector3(0.024f, 0.05f, 0.022f) * s, Shade(lk.skin, 0.92f), Quaternion.Identity);
        switch (lk.headgear)
        {
            case Headgear.Helmet:
                RigMeshes.AddTapered(m, new(0, 0.1f * s, -0.005f * s), new(0.118f * s, 0.13f * s), new(0.085f * s, 0.095f * s), 0.11f * s, lk.headgearColor, true);
                RigMeshes.AddTapered(m, new(0, 0.052f * s, -0.005f * s), new(0.124f * s, 0.136f * s), new(0.12f * s, 0.132f * s), 0.02f * s, Shade(lk.headgearColor, 0.85f), true);
                break;
            case Headgear.Beret:
                RigMeshes.AddBox(m, new Vector3(-0.012f * s, 0.135f * s, -0.005f * s), new Vector3(0.215f, 0.04f, 0.235f) * s, lk.headgearColor, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.16f));
                break;
            case Headgear.Cap:
                RigMeshes.AddTapered(m, new(0, 0.12f * s, 0), new(0.104f * s, 0.114f * s), new(0.09f * s, 0.1f * s), 0.05f * s, lk.headgearColor, true);
                RigMeshes.AddBox(m, new Vector3(0, 0.1f * s, 0.15f * s), new Vector3(0.17f, 0.012f, 0.09f) * s, Shade(lk.headgearColor, 0.9f), Quaternion.Identity);
                break;
        }
    }

    static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    static void BuildRifle(MeshBuilder m, HumanoidLook lk, float s)
    {
        Color metal = lk.rifleMetal, wood = lk.rifleFurniture;
        var id = Quaternion.Identity;
        RigMeshes.AddBox(m, new Vector3(0, 0.02f, 0.07f) * s, new Vector3(0.05f, 0.07f, 0.3f) * s, metal, id);
        RigMeshes.AddBox(m, new Vector3(0, 0.035f, 0.4f) * s, new Vector3(0.022f, 0.022f, 0.32f) * s, metal, id);
        RigMeshes.AddBox(m, new Vector3(0, 0.025f, 0.29f) * s, new Vector3(0.056f, 0.06f, 0.18f) * s, wood, id);
        RigMeshes.AddBox(m, new Vector3(0, -0.005f, -0.2f) * s, new Vector3(0.045f, 0.1f, 0.25f) * s, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f));
        RigMeshes.AddBox(m, new Vector3(0, -0.05f, -0.005f) * s, new Vector3(0.034f, 0.09f, 0.04f) * s, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));
        RigMeshes.AddBox(m, new Vector3(0, -0.07f, 0.13f) * s, new Vector3(0.03f, 0.12f, 0.05f) * s, metal, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        RigMeshes.AddBox(m, new Vector3(0, 0.065f, 0.5f) * s, new Vector3(0.01f, 0.035f, 0.012f) * s, metal, id);
    }

    bool Bind()
    {
        if (_bound) return true;
        var root = transform;
        var pelvis = RigMeshes.FindDeep(root, "Pelvis");
        if (pelvis is null) return false;
        _j = new Transform[JointCount];
        for (int i = 0; i < JointCount; i++) _j[i] = RigMeshes.FindDeep(root, JointNames[i]);
        _parts = new Transform[PartNames.Length];
        for (int i = 0; i < PartNames.Length; i++) _parts[i] = RigMeshes.FindDeep(root, PartNames[i]);
        _rifle = _parts[(int)HumanoidPart.Rifle];
        _muzzle = RigMeshes.FindDeep(root, "Muzzle");
        foreach (var t in _j)
            if (t is null) throw new InvalidOperationException($"Humanoid rig on '{name}': its parts are incomplete (a joint is missing)");
        // Every pose a state can need is made here: a first run or a first death in play then allocates nothing.
        _pa = new Pose(); _pb = new Pose(); _po = new Pose();
        _pb2 = new Pose(); _k0 = new Pose(); _k1 = new Pose();
        _bound = true;
        return true;
    }

    // ----- posing -----

    HumanoidMotion MotionOf(in AnimatorStateInfo info)
    {
        if (_map is null)
        {
            _map = new Dictionary<int, HumanoidMotion>();
            void M(HumanoidMotion m, params string[] names) { foreach (var n in names) _map[Animator.StringToHash(n)] = m; }
            M(HumanoidMotion.Idle, "Idle");
            M(HumanoidMotion.Walk, "Walk");
            M(HumanoidMotion.Run, "Run");
            M(HumanoidMotion.Locomotion, "Locomotion");
            M(HumanoidMotion.Fire, "Fire");
            M(HumanoidMotion.Crouch, "Crouch");
            M(HumanoidMotion.HitBack, "Hit1");
            M(HumanoidMotion.HitLeft, "Hit2");
            M(HumanoidMotion.HitRight, "Hit3");
            M(HumanoidMotion.Death, "Dead");
            M(HumanoidMotion.DeathBackward, "DeathBackward");
            M(HumanoidMotion.DeathForward, "DeathForward");
            for (int i = 0; i < _mapNames.Count && i < _mapMotions.Count; i++) _map[Animator.StringToHash(_mapNames[i])] = _mapMotions[i];
        }
        var m = _map.TryGetValue(info.shortNameHash, out var found) ? found : HumanoidMotion.Locomotion;
        if (m == HumanoidMotion.Death) m = deathFallsForward ? HumanoidMotion.DeathForward : HumanoidMotion.DeathBackward;
        return m;
    }

    protected override void OnPose(float dt)
    {
        if (!_bound && !Bind()) return;
        var a = Source;
        float speedValue = 0f;
        AnimatorStateInfo cur = default, next = default;
        float w = 0f;
        if (a != null)
        {
            if (!ReferenceEquals(_speedName, speedParameter))
            {
                _speedName = speedParameter;
                _speedHash = Animator.StringToHash(speedParameter ?? "");
            }
            var ctrl = a.controller;
            if (ctrl is not null && ctrl.FindParameter(_speedHash) is { type: AnimatorControllerParameterType.Float }) speedValue = a.GetFloat(_speedHash);
            cur = a.GetCurrentAnimatorStateInfo(0);
            if (a.IsInTransition(0))
            {
                next = a.GetNextAnimatorStateInfo(0);
                w = a.GetAnimatorTransitionInfo(0).normalizedTime;
            }
        }

        if (strideFollowsMotion) MeasureSpeed(dt);

        // Clocks: breathing, gait phase (its cadence follows last frame's blended gait), recoil decay.
        _breath += dt;
        float cadence = _gait <= 1f ? 0.9f * _gait : 0.9f + 0.55f * (_gait - 1f);
        _phase = (_phase + dt * cadence) % 1f;
        _kick = MathF.Max(0f, _kick - dt / 0.12f);

        var mc = MotionOf(cur);
        _picture = next.isValid ? -1 : PictureOf(mc, speedValue);
        UpdateRecoil(mc, cur, speedValue, dt);
        Evaluate(mc, cur, speedValue, _pa);
        if (next.isValid)
        {
            Evaluate(MotionOf(next), next, speedValue, _pb);
            _po.Lerp(_pa, _pb, Smooth(w));
            Apply(_po);
        }
        else Apply(_pa);
    }

    void MeasureSpeed(float dt)
    {
        var p = transform.position;
        if (_hasLastPos && dt > 1e-5f)
        {
            var d = p - _lastPos;
            d.Y = 0;
            float v = d.Length() / dt;
            _measured += (v - _measured) * MathF.Min(1f, dt * 8f);
        }
        _lastPos = p;
        _hasLastPos = true;
    }

    void UpdateRecoil(HumanoidMotion m, in AnimatorStateInfo info, float speedValue, float dt)
    {
        if (!autoRecoil) return;
        if (m == HumanoidMotion.Fire)
        {
            double loop = Math.Floor(info.normalizedTime);
            if (_lastFireState != info.shortNameHash || double.IsNaN(_lastFireLoop) || loop != _lastFireLoop) _kick = 1f;
            _lastFireLoop = loop;
            _lastFireState = info.shortNameHash;
            return;
        }
        _lastFireLoop = double.NaN;
        _lastFireState = 0;
        if (m == HumanoidMotion.Locomotion && speedValue > 2.5f && fireInterval > 0f)
        {
            _fireClock += dt;
            if (_fireClock >= fireInterval) { _fireClock -= fireInterval; _kick = 1f; }
        }
        else _fireClock = 0f;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    void Evaluate(HumanoidMotion m, in AnimatorStateInfo info, float speedValue, Pose p)
    {
        float t = Math.Clamp(info.normalizedTime, 0f, 1f);
        switch (m)
        {
            case HumanoidMotion.Idle: Gait(p, 0f); break;
            case HumanoidMotion.Walk: Gait(p, GaitLimit(1f)); break;
            case HumanoidMotion.Run: Gait(p, GaitLimit(2f)); break;
            case HumanoidMotion.Locomotion:
                if (speedValue <= 2f) Gait(p, GaitLimit(Math.Clamp(speedValue, 0f, 2f)));
                else
                {
                    Gait(p, GaitLimit(2f));
                    Aim(_pb2);
                    p.Lerp(p, _pb2, Math.Clamp(speedValue - 2f, 0f, 1f));
                }
                break;
            case HumanoidMotion.Fire: Aim(p); break;
            case HumanoidMotion.Crouch: Crouch(p); break;
            case HumanoidMotion.HitBack:
            case HumanoidMotion.HitLeft:
            case HumanoidMotion.HitRight: Hit(p, m, t); break;
            case HumanoidMotion.DeathForward: Death(p, t, forward: true); break;
            default: Death(p, t, forward: false); break;
        }
    }

    [NonSerialized] Pose _pb2;

    float GaitLimit(float g)
    {
        if (!strideFollowsMotion) return g;
        float moving = _measured <= walkSpeed ? _measured / MathF.Max(0.01f, walkSpeed)
            : 1f + (_measured - walkSpeed) / MathF.Max(0.01f, runSpeed - walkSpeed);
        return MathF.Min(g, moving);
    }

    // Angles are Euler degrees per joint: x pitches (positive tips a hanging limb backward, the torso forward),
    // y turns right, z rolls (positive swings a hanging limb toward +x).

    void Gait(Pose p, float g)
    {
        p.Clear();
        p.gait = g;
        float walk = Math.Clamp(g, 0f, 1f), run = Math.Clamp(g - 1f, 0f, 1f), idle = 1f - walk;
        float th = _phase * MathF.Tau, sn = MathF.Sin(th), cs = MathF.Cos(th);
        float amp = 27f * walk + 15f * run;
        float kneeMax = 45f * walk + 50f * run, stance = 4f + 10f * run;

        p.rot[(int)J.HipL].X = -amp * sn;
        p.rot[(int)J.HipR].X = amp * sn;
        p.rot[(int)J.KneeL].X = stance + kneeMax * MathF.Max(0f, cs);
        p.rot[(int)J.KneeR].X = stance + kneeMax * MathF.Max(0f, -cs);
        p.rot[(int)J.AnkleL].X = -0.5f * (p.rot[(int)J.HipL].X + p.rot[(int)J.KneeL].X) - 6f * walk * MathF.Max(0, -cs);
        p.rot[(int)J.AnkleR].X = -0.5f * (p.rot[(int)J.HipR].X + p.rot[(int)J.KneeR].X) - 6f * walk * MathF.Max(0, cs);
        p.rot[(int)J.HipL].Z = -2f;
        p.rot[(int)J.HipR].Z = 2f;

        float bob = 0.025f * walk + 0.04f * run;
        p.pelvisOffset = new Vector3(0.012f * walk * sn, -bob * sn * sn - 0.015f * walk - 0.05f * run, 0);
        p.rot[(int)J.Pelvis] = new Vector3(2f * walk + 5f * run, 6f * walk * sn, 2.5f * walk * MathF.Cos(2 * th));
        float breath = MathF.Sin(_breath * MathF.Tau / 3.6f) * idle;
        p.rot[(int)J.Spine] = new Vector3(2f + 1.6f * breath + 4f * walk + 8f * run, -7f * walk * sn, -1.5f * walk * MathF.Cos(2 * th));
        p.rot[(int)J.Neck] = new Vector3(-p.rot[(int)J.Spine].X * 0.6f - p.rot[(int)J.Pelvis].X - breath * 0.8f, -p.rot[(int)J.Spine].Y * 0.5f + 3f * idle * MathF.Sin(_breath * 0.7f), 0);

        // Arms swing against the legs when nothing is held.
        float swing = 0.8f * amp;
        p.rot[(int)J.ShoulderL] = new Vector3(swing * sn, 0, -5f - 1.5f * breath);
        p.rot[(int)J.ShoulderR] = new Vector3(-swing * sn, 0, 5f + 1.5f * breath);
        p.rot[(int)J.ElbowL].X = -10f - 15f * walk - 55f * run;
        p.rot[(int)J.ElbowR].X = -10f - 15f * walk - 55f * run;

        // Rifle: low ready standing, across the chest on the move, bobbing with the steps.
        var low = new Vector3(0.12f, 0.24f, 0.13f);
        var port = new Vector3(0.1f, 0.3f, 0.22f);
        p.riflePos = Vector3.Lerp(low, port, walk) + new Vector3(0, 0.012f * breath + 0.015f * (walk + run) * MathF.Cos(2 * th), 0);
        p.rifleRot = Vector3.Lerp(new Vector3(28f, -22f, 0), new Vector3(12f, -38f, -8f), walk) - new Vector3(p.rot[(int)J.Spine].X, 0, 0);
        p.armIk = 1f;
    }

    void Aim(Pose p)
    {
        p.Clear();
        float k = _kick * _kick;
        float breath = MathF.Sin(_breath * MathF.Tau / 3.6f);
        p.pelvisOffset = new Vector3(0, -0.03f, -0.01f * k);
        p.rot[(int)J.Pelvis] = new Vector3(0, 14f, 0);
        p.rot[(int)J.Spine] = new Vector3(5f - 3f * k + 0.6f * breath, -12f, 0);
        p.rot[(int)J.Neck] = new Vector3(6f - 2f * k, 0, -7f);
        p.rot[(int)J.HipL] = new Vector3(-16f, -14f, -5f);
        p.rot[(int)J.KneeL].X = 16f;
        p.rot[(int)J.AnkleL].X = 0f;
        p.rot[(int)J.HipR] = new Vector3(12f, -14f, 6f);
        p.rot[(int)J.KneeR].X = 10f;
        p.rot[(int)J.AnkleR].X = -22f;
        p.rot[(int)J.ShoulderL] = new Vector3(-50f, 0, -20f);
        p.rot[(int)J.ShoulderR] = new Vector3(-40f, 0, 30f);
        p.rot[(int)J.ElbowL].X = -60f;
        p.rot[(int)J.ElbowR].X = -80f;
        // Butt in the right shoulder, barrel level and straight ahead of the hips' facing.
        p.riflePos = new Vector3(0.1f, 0.43f + 0.012f * k, 0.2f - 0.07f * k);
        p.rifleRot = new Vector3(-p.rot[(int)J.Spine].X - 8f * k, -p.rot[(int)J.Pelvis].Y - p.rot[(int)J.Spine].Y, 0);
        p.armIk = 1f;
        p.gait = 0f;
    }

    void Crouch(Pose p)
    {
        Aim(p);
        p.pelvisOffset = new Vector3(0, -0.36f, -0.08f);
        p.rot[(int)J.Pelvis].X = 12f;
        p.rot[(int)J.Spine].X = 10f;
        p.rot[(int)J.Neck].X = -10f;
        p.rot[(int)J.HipL] = new Vector3(-80f, -10f, -6f);
        p.rot[(int)J.KneeL].X = 85f;
        p.rot[(int)J.AnkleL].X = -17f;
        p.rot[(int)J.HipR] = new Vector3(-20f, -14f, 8f);
        p.rot[(int)J.KneeR].X = 110f;
        p.rot[(int)J.AnkleR].X = 10f;
        p.rifleRot = new Vector3(-p.rot[(int)J.Spine].X - p.rot[(int)J.Pelvis].X, -p.rot[(int)J.Pelvis].Y - p.rot[(int)J.Spine].Y, 0);
    }

    static float Flinch(float t)
    {
        // Sharp onset, slow recovery.
        const float peak = 0.16f;
        if (t <= peak) { float u = t / peak; return u * (2f - u); }
        float v = (t - peak) / (1f - peak);
        return 1f - v * v * (3f - 2f * v);
    }

    void Hit(Pose p, HumanoidMotion m, float t)
    {
        Gait(p, 0f);
        float e = Flinch(t);
        Brace(p, e, _pushSet ? _push : m == HumanoidMotion.HitLeft ? -Vector3.UnitX : m == HumanoidMotion.HitBack ? -Vector3.UnitZ : Vector3.UnitX);
        if (_pushSet) { Pushed(p, e); return; }
        switch (m)
        {
            case HumanoidMotion.HitBack:
                p.pelvisOffset += new Vector3(0, -0.04f * e, -0.08f * e);
                p.rot[(int)J.Pelvis].X -= 8f * e;
                p.rot[(int)J.Spine].X -= 24f * e;
                p.rot[(int)J.Neck].X -= 22f * e;
                p.rot[(int)J.HipR].X += 18f * e;
                p.rot[(int)J.KneeR].X += 14f * e;
                p.rot[(int)J.HipL].X -= 6f * e;
                p.rot[(int)J.KneeL].X += 12f * e;
                p.riflePos += new Vector3(0, 0.06f * e, 0.02f * e);
                p.rifleRot += new Vector3(-30f * e, 10f * e, 0);
                break;
            case HumanoidMotion.HitLeft:
                p.pelvisOffset += new Vector3(-0.07f * e, -0.03f * e, 0);
                p.rot[(int)J.Pelvis].Z += 6f * e;
                p.rot[(int)J.Spine] += new Vector3(6f * e, -22f * e, 18f * e);
                p.rot[(int)J.Neck] += new Vector3(0, -10f * e, 16f * e);
                p.rot[(int)J.HipL].Z -= 10f * e;
                p.rot[(int)J.HipR].Z -= 4f * e;
                p.rot[(int)J.KneeR].X += 15f * e;
                p.rifleRot += new Vector3(10f * e, -20f * e, 12f * e);
                break;
            default:
                // Stagger: jolted to the right, knees give, a stumbling step.
                p.pelvisOffset += new Vector3(0.1f * e, -0.07f * e, 0.03f * e);
                p.rot[(int)J.Pelvis] += new Vector3(5f * e, 10f * e, -8f * e);
                p.rot[(int)J.Spine] += new Vector3(14f * e, 20f * e, -20f * e);
                p.rot[(int)J.Neck] += new Vector3(-12f * e, 12f * e, -14f * e);
                p.rot[(int)J.HipL] += new Vector3(-14f * e, 0, 12f * e);
                p.rot[(int)J.KneeL].X += 26f * e;
                p.rot[(int)J.HipR].Z += 10f * e;
                p.rot[(int)J.KneeR].X += 18f * e;
                p.riflePos += new Vector3(-0.03f * e, 0, -0.04f * e);
                p.rifleRot += new Vector3(22f * e, -8f * e, -15f * e);
                break;
        }
    }

    // The arms take the hit too: the elbows jerk out and up as the hands clutch the rifle and hug it in to the
    // chest, the side the push comes from flaring most, then they settle back to their hang.
    static void Brace(Pose p, float e, Vector3 push)
    {
        p.flare = e * (0.85f + 0.15f * MathF.Abs(push.X));
        p.riflePos += new Vector3(-0.015f * push.X * e, 0.03f * e, -0.07f * (1f - MathF.Max(0f, push.Z)) * e);
    }

    // The body gives way along the push: hips shoved, torso and head thrown after it, a knee buckling on the
    // side it is pushed toward. Spine pitch tips forward when positive; a negative roll leans toward +x.
    void Pushed(Pose p, float e)
    {
        float fx = _push.X * e, fz = _push.Z * e;
        p.pelvisOffset += new Vector3(0.08f * fx, -0.04f * e, 0.08f * fz);
        p.rot[(int)J.Pelvis] += new Vector3(6f * fz, 0, -5f * fx);
        p.rot[(int)J.Spine] += new Vector3(24f * fz, 14f * fx, -20f * fx);
        p.rot[(int)J.Neck] += new Vector3(18f * fz, 8f * fx, -14f * fx);
        if (_headHit) p.rot[(int)J.Neck] += new Vector3(-10f * e + 40f * fz, 0, -30f * fx);
        p.rot[(int)J.KneeL].X += 10f * e + 14f * MathF.Max(0f, -fx);
        p.rot[(int)J.KneeR].X += 10f * e + 14f * MathF.Max(0f, fx);
        p.rot[(int)J.HipL].X -= 8f * fz;
        p.rot[(int)J.HipR].X += 10f * fz;
        p.riflePos += new Vector3(0.03f * fx, 0.04f * e, 0.03f * fz);
        p.rifleRot += new Vector3(-22f * e + 30f * fz, -12f * fx, 14f * fx);
    }

    void Death(Pose p, float t, bool forward)
    {
        // Knees buckle, the body tips over and lands; the last key is held.
        var k0 = _k0;
        var k1 = _k1;
        Gait(k0, 0f);
        k0.armIk = 1f;
        k1.CopyFrom(k0);
        if (t < 0.3f)
        {
            DeathKey(k1, 1, forward);
            p.Lerp(k0, k1, Smooth(t / 0.3f));
            return;
        }
        DeathKey(k0, 1, forward);
        if (t < 0.64f)
        {
            DeathKey(k1, 2, forward);
            float u = (t - 0.3f) / 0.34f;
            p.Lerp(k0, k1, u * u);   // speeds up as it falls
            return;
        }
        DeathKey(k0, 2, forward);
        DeathKey(k1, 3, forward);
        Vary(k1, _deathVariety);
        float v = (t - 0.64f) / 0.36f;
        p.Lerp(k0, k1, Smooth(MathF.Min(1f, v * 1.5f)));
    }

    [NonSerialized] Pose _k0, _k1;

    // Turns of the head and limbs about the body's long axis: they change how a body lies, never how high.
    static void Vary(Pose p, float v)
    {
        float u = v * 2f - 1f;
        p.rot[(int)J.Neck].Y += 30f * u;
        p.rot[(int)J.HipL].Y += 16f * u;
        p.rot[(int)J.HipR].Y -= 10f * u;
        p.rot[(int)J.KneeL].X += 20f * MathF.Max(0f, u);
        p.rot[(int)J.KneeR].X += 20f * MathF.Max(0f, -u);
        p.rot[(int)J.Spine].Z += 6f * u;
    }

    static void DeathKey(Pose p, int key, bool forward)
    {
        p.Clear();
        p.armIk = 1f;
        if (key == 1)
        {
            // Buckled knees.
            p.pelvisOffset = new Vector3(0, -0.32f, forward ? 0.02f : -0.05f);
            p.rot[(int)J.Pelvis] = new Vector3(8f, 0, 0);
            p.rot[(int)J.Spine] = new Vector3(forward ? 28f : 16f, 0, 0);
            p.rot[(int)J.Neck] = new Vector3(forward ? 15f : 4f, 0, 0);
            p.rot[(int)J.HipL] = new Vector3(-58f, 0, -4f);
            p.rot[(int)J.HipR] = new Vector3(-50f, 0, 4f);
            p.rot[(int)J.KneeL].X = 98f;
            p.rot[(int)J.KneeR].X = 88f;
            p.rot[(int)J.AnkleL].X = -40f;
            p.rot[(int)J.AnkleR].X = -38f;
            p.riflePos = new Vector3(0.1f, 0.15f, 0.26f);
            p.rifleRot = new Vector3(40f, -30f, 0);
        }
        else if (key == 2 && !forward)
        {
            p.pelvisOffset = new Vector3(0, -0.62f, -0.35f);
            p.rot[(int)J.Pelvis] = new Vector3(-55f, 0, 0);
            p.rot[(int)J.Spine] = new Vector3(-8f, 0, 4f);
            p.rot[(int)J.Neck] = new Vector3(-25f, 10f, 0);
            p.rot[(int)J.HipL] = new Vector3(-44f, 0, -6f);
            p.rot[(int)J.HipR] = new Vector3(-36f, 0, 6f);
            p.rot[(int)J.KneeL].X = 72f;
            p.rot[(int)J.KneeR].X = 60f;
            p.rot[(int)J.AnkleL].X = 10f;
            p.rot[(int)J.AnkleR].X = 5f;
            p.riflePos = new Vector3(0.08f, 0.3f, 0.3f);
            p.rifleRot = new Vector3(-25f, -50f, 0);
        }
        else if (key == 2)
        {
            p.pelvisOffset = new Vector3(0, -0.55f, 0.3f);
            p.rot[(int)J.Pelvis] = new Vector3(48f, 0, 0);
            p.rot[(int)J.Spine] = new Vector3(18f, 0, -4f);
            p.rot[(int)J.Neck] = new Vector3(-20f, 0, 0);
            p.rot[(int)J.HipL] = new Vector3(-70f, 0, -4f);
            p.rot[(int)J.HipR] = new Vector3(-62f, 0, 4f);
            p.rot[(int)J.KneeL].X = 100f;
            p.rot[(int)J.KneeR].X = 92f;
            p.rot[(int)J.AnkleL].X = 10f;
            p.rot[(int)J.AnkleR].X = 8f;
            p.riflePos = new Vector3(0.12f, 0.2f, 0.3f);
            p.rifleRot = new Vector3(50f, -20f, 0);
            p.armIk = 0.6f;
            p.rot[(int)J.ShoulderL] = new Vector3(-60f, 0, -20f);
            p.rot[(int)J.ShoulderR] = new Vector3(-60f, 0, 20f);
        }
        else if (!forward)
        {
            // On the back, legs bent a little, head turned aside, rifle across the chest.
            p.pelvisOffset = new Vector3(0, 0.125f - PelvisY, -0.6f);
            p.rot[(int)J.Pelvis] = new Vector3(-90f, 0, 0);
            p.rot[(int)J.Spine] = new Vector3(2f, 0, 5f);
            p.rot[(int)J.Neck] = new Vector3(4f, 35f, 0);
            p.rot[(int)J.HipL] = new Vector3(-28f, 8f, -9f);
            p.rot[(int)J.HipR] = new Vector3(-18f, -6f, 12f);
            p.rot[(int)J.KneeL].X = 46f;
            p.rot[(int)J.KneeR].X = 26f;
            p.rot[(int)J.AnkleL].X = -30f;
            p.rot[(int)J.AnkleR].X = -20f;
            p.riflePos = new Vector3(0.1f, 0.16f, 0.17f);
            p.rifleRot = new Vector3(-72f, -25f, 80f);
        }
        else
        {
            // Face down, arms along the sides, the rifle dropped beside the body.
            p.pelvisOffset = new Vector3(0, 0.125f - PelvisY, 0.85f);
            p.rot[(int)J.Pelvis] = new Vector3(90f, 0, 0);
            p.rot[(int)J.Spine] = new Vector3(0f, 0, -4f);
            p.rot[(int)J.Neck] = new Vector3(-6f, -40f, 0);
            p.rot[(int)J.HipL] = new Vector3(2f, 0, -6f);
            p.rot[(int)J.HipR] = new Vector3(-4f, 0, 10f);
            p.rot[(int)J.KneeL].X = 12f;
            p.rot[(int)J.KneeR].X = 30f;
            p.rot[(int)J.AnkleL].X = 50f;
            p.rot[(int)J.AnkleR].X = 45f;
            p.rot[(int)J.ShoulderL] = new Vector3(8f, 0, -20f);
            p.rot[(int)J.ShoulderR] = new Vector3(14f, 0, 26f);
            p.rot[(int)J.ElbowL].X = -4f;
            p.rot[(int)J.ElbowR].X = -6f;
            p.riflePos = new Vector3(0.38f, 0.36f, -0.06f);
            p.rifleRot = new Vector3(-90f, 0, 80f);
            p.armIk = 0f;
        }
    }

    void Apply(Pose p)
    {
        float s = S;
        var pelvis = _j[(int)J.Pelvis];
        Place(pelvis, JointCount, new Vector3(0, PelvisY * s, 0) + p.pelvisOffset * s, p.rot[(int)J.Pelvis]);
        for (int i = 1; i < JointCount; i++) Place(_j[i], i, _j[i].localPosition, p.rot[i]);
        _gait = p.gait;
        if (_rifle is null) return;
        Place(_rifle, JointCount + 1, p.riflePos * s, p.rifleRot);
        if (p.armIk <= 0.001f) return;
        // The rifle's grip and fore-end are where the hands go; the elbows point down and out.
        Reach(J.ShoulderR, J.ElbowR, _rifle.TransformPoint(new Vector3(0, -0.035f, 0.0f) * s), Vector3.Lerp(new Vector3(0.7f, -1f, -0.5f), new Vector3(1f, 0.35f, -0.3f), p.flare), p.armIk);
        Reach(J.ShoulderL, J.ElbowL, _rifle.TransformPoint(new Vector3(0, -0.02f, 0.27f) * s), Vector3.Lerp(new Vector3(-0.6f, -1f, -0.1f), new Vector3(-1f, 0.45f, 0.1f), p.flare), p.armIk);
    }

    // What each joint (the pelvis and rifle last) was given the last time it was placed. A joint whose angles
    // and local pose are as they were keeps its world pose and stamp, and so do the parts and hit zones below it:
    // a standing figure's legs cost nothing. Something else that turned it in between (the arm reach, a
    // picture being painted) shows as a different local pose, and the joint is placed again.
    [NonSerialized] readonly Vector3[] _placedAngles = new Vector3[JointCount + 2];
    [NonSerialized] readonly Vector3[] _placedAt = new Vector3[JointCount + 2];
    [NonSerialized] readonly Quaternion[] _placedRotation = new Quaternion[JointCount + 2];

    void Place(Transform t, int slot, Vector3 at, Vector3 angles)
    {
        if (angles == _placedAngles[slot] && at == _placedAt[slot] && t.localPosition == at && t.localRotation == _placedRotation[slot]) return;
        t.SetLocalPositionAndRotation(at, Quaternion.Euler(angles));
        _placedAngles[slot] = angles;
        _placedAt[slot] = at;
        _placedRotation[slot] = t.localRotation;
    }

    void Reach(J shoulder, J elbow, Vector3 target, Vector3 poleLocal, float weight)
    {
        float s = S;
        var sh = _j[(int)shoulder];
        var el = _j[(int)elbow];
        var spine = _j[(int)J.Spine];
        float a = UpperArm * s, b = (LowerArm + HandReach) * s;
        var S0 = sh.position;
        var d = target - S0;
        float dist = d.Length();
        if (dist < 1e-4f) return;
        var dir = d / dist;
        float c = Math.Clamp(dist, MathF.Abs(a - b) + 0.01f * s, (a + b) * 0.999f);
        float cosA = Math.Clamp((a * a + c * c - b * b) / (2 * a * c), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var spineRot = spine.rotation;
        var pole = Vector3.Transform(poleLocal, spineRot);
        var bend = pole - dir * Vector3.Dot(pole, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.Transform(-Vector3.UnitY, spineRot);
        bend = Vector3.Normalize(bend);
        var E = S0 + a * (dir * cosA + bend * sinA);
        var H = S0 + dir * c;

        var upper = RigMeshes.FromUpForward(S0 - E, -bend);
        var lower = RigMeshes.FromUpForward(E - H, -bend);
        var parentRot = sh.parent.rotation;
        var shLocal = Quaternion.Inverse(parentRot) * upper;
        var elLocal = Quaternion.Inverse(upper) * lower;
        if (weight < 0.999f)
        {
            shLocal = Quaternion.Slerp(sh.localRotation, shLocal, weight);
            elLocal = Quaternion.Slerp(el.localRotation, elLocal, weight);
        }
        sh.localRotation = shLocal;
        el.localRotation = elLocal;
    }

    /// <summary>Joint angles and offsets of one pose; blended linearly between states.</summary>
    sealed class Pose
    {
        public readonly Vector3[] rot = new Vector3[JointCount];
        public Vector3 pelvisOffset, riflePos, rifleRot;
        public float armIk, gait;
        /// <summary>How far the elbows are thrown out and up from their hang (0 hanging, 1 flared); the hands stay on the rifle.</summary>
        public float flare;

        public void Clear()
        {
            Array.Clear(rot);
            pelvisOffset = riflePos = rifleRot = Vector3.Zero;
            armIk = 0f;
            gait = 0f;
            flare = 0f;
        }

        public void CopyFrom(Pose o)
        {
            Array.Copy(o.rot, rot, JointCount);
            pelvisOffset = o.pelvisOffset; riflePos = o.riflePos; rifleRot = o.rifleRot;
            armIk = o.armIk; gait = o.gait; flare = o.flare;
        }

        public void Lerp(Pose a, Pose b, float t)
        {
            for (int i = 0; i < JointCount; i++) rot[i] = Vector3.Lerp(a.rot[i], b.rot[i], t);
            pelvisOffset = Vector3.Lerp(a.pelvisOffset, b.pelvisOffset, t);
            riflePos = Vector3.Lerp(a.riflePos, b.riflePos, t);
            rifleRot = Vector3.Lerp(a.rifleRot, b.rifleRot, t);
            armIk = a.armIk + (b.armIk - a.armIk) * t;
            gait = a.gait + (b.gait - a.gait) * t;
            flare = a.flare + (b.flare - a.flare) * t;
        }
    }
}
