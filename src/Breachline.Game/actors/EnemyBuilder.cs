using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>What an enemy built by <see cref="EnemyBuilder"/> is like; the fields left alone give a standing guard.</summary>
public sealed class EnemySettings
{
    public string name = "Terrorist";
    /// <summary>Colours and headgear; null picks one of the three enemy uniforms by <see cref="variant"/>.</summary>
    public HumanoidLook look;
    /// <summary>0: olive jacket and red beret; 1: black jacket and balaclava; 2: desert uniform and helmet (then again from 0).</summary>
    public int variant;
    public StartBehave startBehave = StartBehave.IDLE;
    public AlertBehave alertBehave = AlertBehave.WAYPOINTS;
    /// <summary>World positions of the waypoint nodes, in order (a "Waypoints" child of the enemy holds them).</summary>
    public Vector3[] waypoints = Array.Empty<Vector3>();
    /// <summary>An existing waypoint parent to use instead (a round that several enemies share); <see cref="waypoints"/> is then ignored.</summary>
    public Transform wayPointParent;
    public bool isRandom;
    public bool canAlertOther;
    /// <summary>A volume ahead of the enemy that alerts it when the player walks in; null for none.</summary>
    public Vector3? detectorSize = new Vector3(8f, 3f, 14f);
    public float health = 100f;
    /// <summary>Which way the body falls when it dies.</summary>
    public bool fallsForward;
    /// <summary>Leave the enemy active when built (a source object for copies is built inactive).</summary>
    public bool active = true;
}

/// <summary>The parts of a built enemy.</summary>
public sealed class EnemyParts
{
    public GameObject root;
    public TerroristAI ai;
    public NavMeshAgent agent;
    public AudioSource audio;
    public EnemyReload reload;
    public HumanoidRig rig;
    public Animator animator;
    /// <summary>The flash at the rifle's tip (inactive between shots).</summary>
    public GameObject muzzle;
    public ParticleSystem hitEffect;
    /// <summary>One per body part, in <see cref="HumanoidRig.BodyParts"/> order.</summary>
    public Damage[] zones = Array.Empty<Damage>();
    public Damage head;
    public PlayerDetector detector;
    public Transform waypoints;
}

/// <summary>
/// Assembles an enemy in code: a root tagged "terrorist" with the AI, a navigation agent and a sound source;
/// a figure in a uniform that reads against the scenery, driven by an animator whose "State_ID" blends idle,
/// walk, run and fire, with three hit reactions and a death fall; a hit zone on every body part (the head tagged
/// "Head"), a muzzle flash at the rifle's tip, a blood burst for hits, and a volume that spots the player.
/// </summary>
public static class EnemyBuilder
{
    public const string Tag = "terrorist";
    public const string DeathCueName = "EnemyDeath";
    public const string SpottedCueName = "EnemySpotted";

    static AnimatorController _controller;
    static readonly object _lock = new();

    /// <summary>One controller shared by every enemy (definitions never change while playing).</summary>
    public static AnimatorController Controller
    {
        get { lock (_lock) return _controller ??= CreateController(); }
    }

    /// <summary>
    /// "Locomotion" blends by the float "State_ID" (0 idle, 1 walk, 2 run, 3 fire); triggers "Hitted_1".."Hitted_3"
    /// play the state of the same name from anywhere but "Dead" and return to locomotion at its end; "Dead" is
    /// played by name and never left.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Terrorist");
        c.AddFloat("State_ID").AddTrigger("Hitted_1").AddTrigger("Hitted_2").AddTrigger("Hitted_3");
        c.AddState("Locomotion", 1f);
        c.AddState("Hitted_1", 0.55f, loop: false);
        c.AddState("Hitted_2", 0.5f, loop: false);
        c.AddState("Hitted_3", 0.7f, loop: false);
        c.AddState("Dead", 1.6f, loop: false).IgnoringAnyState();
        foreach (var hit in new[] { "Hitted_1", "Hitted_2", "Hitted_3" })
        {
            c.AddAnyStateTransition(hit).OnTrigger(hit).WithDuration(0.06f).ToSelf();
            c.AddTransition(hit, "Locomotion").AtEnd().WithDuration(0.15f);
        }
        return c;
    }

    /// <summary>Dark olive jacket, black trousers and chest rig, red beret.</summary>
    public static HumanoidLook Beret => new()
    {
        uniform = Color.FromHex(0x3B4526),
        trousers = Color.FromHex(0x1B1C1E),
        vest = Color.FromHex(0x141517),
        boots = Color.FromHex(0x111111),
        gloves = Color.FromHex(0x151515),
        skin = Color.FromHex(0xB98360),
        headgear = Headgear.Beret,
        headgearColor = Color.FromHex(0xB81E1E),
        rifleMetal = Color.FromHex(0x1E2022),
        rifleFurniture = Color.FromHex(0x5A3D22),
    };

    /// <summary>Black jacket, dark olive trousers and chest rig, black balaclava.</summary>
    public static HumanoidLook Balaclava => new()
    {
        uniform = Color.FromHex(0x1C1D20),
        trousers = Color.FromHex(0x3A4227),
        vest = Color.FromHex(0x2F3621),
        boots = Color.FromHex(0x111111),
        skin = Color.FromHex(0xC08A64),
        headgear = Headgear.Balaclava,
        headgearColor = Color.FromHex(0x121214),
        eyes = Color.FromHex(0x101010),
        rifleMetal = Color.FromHex(0x1E2022),
        rifleFurniture = Color.FromHex(0x2A2B2D),
    };

    /// <summary>Desert tan uniform, brown chest rig and belt, olive helmet and gloves.</summary>
    public static HumanoidLook Helmeted => new()
    {
        uniform = Color.FromHex(0x9A8560),
        trousers = Color.FromHex(0x6E6044),
        vest = Color.FromHex(0x4E4330),
        belt = Color.FromHex(0x2E281E),
        boots = Color.FromHex(0x3A2E22),
        gloves = Color.FromHex(0x2A2A24),
        skin = Color.FromHex(0xA87550),
        headgear = Headgear.Helmet,
        headgearColor = Color.FromHex(0x4B5233),
        rifleMetal = Color.FromHex(0x1E2022),
        rifleFurniture = Color.FromHex(0x2A2B2D),
    };

    /// <summary>The uniform of an enemy kind: beret, balaclava or helmet, over and over.</summary>
    public static HumanoidLook LookOf(int variant) => (((variant % 3) + 3) % 3) switch
    {
        0 => Beret,
        1 => Balaclava,
        _ => Helmeted,
    };

    /// <summary>Builds an enemy standing at <paramref name="position"/>, its body facing along <paramref name="rotation"/>.</summary>
    public static EnemyParts Build(Vector3 position, Quaternion rotation, EnemySettings settings = null, Transform parent = null)
    {
        var s = settings ?? new EnemySettings();
        var parts = new EnemyParts();
        var root = parts.root = new GameObject(s.name) { tag = Tag };
        // Inactive while assembling, so nothing wakes before its references are in place.
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.position = position;

        var agent = parts.agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.height = 1.8f;
        agent.angularSpeed = 360f;
        agent.acceleration = 8f;
        // The body turns itself toward where it goes or shoots; the root keeps still.
        agent.updateRotation = false;

        var audio = parts.audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.minDistance = 4f;
        audio.maxDistance = 70f;

        var ai = parts.ai = root.AddComponent<TerroristAI>();
        ai.agent = agent;
        ai._StartBehave = s.startBehave;
        ai._AlertBehave = s.alertBehave;
        ai.isRandom = s.isRandom;
        ai.canAlertOther = s.canAlertOther;
        ai.Health = s.health;
        ai.FireSound = FpsSounds.RifleShot;
        int voice = ((s.variant % SoundLibrary.Voices) + SoundLibrary.Voices) % SoundLibrary.Voices;
        ai.AlertDialogues = EnemyVoice.Clips(VoiceLine.Spotted, voice);
        var says = root.AddComponent<EnemyVoice>();
        says.source = audio;
        says.voice = voice;
        root.AddComponent<EnemyFootsteps>().source = audio;
        parts.reload = root.AddComponent<EnemyReload>();
        parts.reload.source = audio;
        agent.speed = ai.walkSpeed;

        var look = s.look ?? LookOf(s.variant);
        var rig = parts.rig = HumanoidRig.Create("Model", look, Controller, root.transform);
        rig.speedParameter = "State_ID";
        rig.MapState("Hitted_1", HumanoidMotion.HitBack)
            .MapState("Hitted_2", HumanoidMotion.HitLeft)
            .MapState("Hitted_3", HumanoidMotion.HitRight);
        rig.strideFollowsMotion = true;
        rig.walkSpeed = ai.walkSpeed;
        rig.runSpeed = ai.runSpeed;
        // Recoil comes with each real shot, not on a clock.
        rig.autoRecoil = false;
        rig.deathFallsForward = s.fallsForward;
        rig.transform.localRotation = rotation;
        var model = rig.gameObject;
        ai.model = model;
        ai.animator = parts.animator = model.GetComponent<Animator>();
        var rifle = rig.GetPart(HumanoidPart.Rifle);
        if (rifle != null) ai.gunModel = rifle.gameObject;

        var flash = parts.muzzle = MuzzleFlash(rig.muzzle);
        flash.AddComponent<MuzzleFlashCue>().flash = ParticlePresets.MuzzleFlash(rig.muzzle);
        ai.muzzle = flash;

        var blood = parts.hitEffect = ParticlePresets.BloodSpurt(root.transform);
        ai.BulletEffect = blood.gameObject;

        var headPart = rig.GetPart(HumanoidPart.Head);
        var headShot = headPart.gameObject.AddComponent<AudioSource>();
        headShot.playOnAwake = false;
        headShot.clip = FpsSounds.HeadShot;
        headShot.spatialBlend = 1f;
        headShot.minDistance = 3f;
        headShot.maxDistance = 50f;

        var boxes = rig.AddHitZones();
        var zones = new List<Damage>(boxes.Length);
        foreach (var box in boxes)
        {
            if (box == null) continue;
            var zone = box.gameObject.AddComponent<Damage>();
            zone._parent = ai;
            zone.hitEffect = blood;
            if (ReferenceEquals(box.transform, headPart))
            {
                box.gameObject.tag = "Head";
                zone.HeadShot = headShot;
                parts.head = zone;
            }
            zones.Add(zone);
        }
        parts.zones = zones.ToArray();

        if (s.detectorSize is { } size)
        {
            var eye = new GameObject("Detector");
            eye.transform.SetParent(model.transform, false);
            eye.transform.localPosition = new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f);
            var box = eye.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            var detector = parts.detector = eye.AddComponent<PlayerDetector>();
            detector._parent = ai;
        }

        Transform wp;
        if (s.wayPointParent != null) wp = s.wayPointParent;
        else
        {
            wp = new GameObject("Waypoints").transform;
            wp.SetParent(root.transform, false);
            for (int i = 0; i < s.waypoints.Length; i++)
            {
                var node = new GameObject("Waypoint " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).transform;
                node.SetParent(wp, false);
                node.position = s.waypoints[i];
            }
        }
        parts.waypoints = wp;
        ai.wayPoints = wp;

        if (s.active) root.SetActive(true);
        return parts;
    }

    /// <summary>
    /// The two shared cues every enemy scene needs: "EnemyDeath" (played at each death) and "EnemySpotted" (the
    /// alarm of the spotting volumes). Objects of those names already there are kept.
    /// </summary>
    public static void AddSceneCues(Transform parent = null)
    {
        Cue(DeathCueName, SoundLibrary.DeathGroans.Length > 0 ? SoundLibrary.DeathGroans[0] : null, parent, 0.8f);
        Cue(SpottedCueName, SoundLibrary.Shouts.Length > 0 ? SoundLibrary.Shouts[0] : null, parent, 0.7f);
    }

    static void Cue(string name, AudioClip clip, Transform parent, float volume)
    {
        if (GameObject.Find(name) != null) return;
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
    }

    static Material _flashMaterial;
    static Mesh _flashMesh;

    /// <summary>A small bright star of crossed quads along the barrel, inactive until the first shot.</summary>
    static GameObject MuzzleFlash(Transform tip)
    {
        var go = new GameObject("Muzzle Flash");
        go.transform.SetParent(tip, false);
        var mr = go.AddComponent<MeshRenderer>();
        lock (_lock)
        {
            _flashMaterial ??= new Material(new Color(1f, 0.86f, 0.5f, 0.95f), ParticleTextures.Flare)
            {
                name = "Muzzle Flash",
                unlit = true,
                emission = new Color(1f, 0.7f, 0.3f),
                transparent = true,
                doubleSided = true,
            };
            _flashMesh ??= FlashMesh();
        }
        mr.material = _flashMaterial;
        mr.mesh = _flashMesh;
        mr.castShadows = false;
        go.SetActive(false);
        return go;
    }

    static Mesh FlashMesh()
    {
        var b = new MeshBuilder();
        void Quad(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
        {
            int a = b.AddVertex(c - u - v, n, new Vector2(0, 1));
            int d = b.AddVertex(c + u - v, n, new Vector2(1, 1));
            int e = b.AddVertex(c + u + v, n, new Vector2(1, 0));
            int f = b.AddVertex(c - u + v, n, new Vector2(0, 0));
            b.AddQuad(a, d, e, f);
        }
        // Facing down the barrel, and two long blades for the side view.
        Quad(new Vector3(0, 0, 0.04f), new Vector3(0.17f, 0, 0), new Vector3(0, 0.17f, 0), -Vector3.UnitZ);
        Quad(new Vector3(0, 0, 0.16f), new Vector3(0, 0, 0.18f), new Vector3(0, 0.09f, 0), Vector3.UnitX);
        Quad(new Vector3(0, 0, 0.16f), new Vector3(0, 0, 0.18f), new Vector3(0.09f, 0, 0), Vector3.UnitY);
        return b.ToMesh("Muzzle Flash");
    }
}
