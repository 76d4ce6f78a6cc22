using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Dev;

/// <summary>
/// A walled yard where the engine's moving parts meet: figures walking patrols around pillars and low walls
/// on the navigation grid, a figure on a plinth running through every state it has, a fountain, a smoking
/// barrel, a door that opens and shuts, crates dropping and tumbling, blasts that scatter them, positioned sounds.
/// </summary>
public static class Sandbox
{
    public const string Name = "sandbox";

    const float HalfX = 11f, HalfZ = 8f, WallHeight = 3.2f, WallThickness = 0.3f;

    public static void Build(Scene scene)
    {
        var concrete = new Material(new Color(0.86f, 0.85f, 0.82f), SurfaceTextures.Concrete()) { name = "Sandbox Concrete", textureScale = new Vector2(0.5f, 0.5f) };
        var bricks = new Material(new Color(0.9f, 0.84f, 0.76f), SurfaceTextures.Bricks()) { name = "Sandbox Bricks", textureScale = new Vector2(0.4f, 0.4f) };
        var metal = SurfaceTextures.PaintedMetal();
        var pillar = new Material(new Color(0.62f, 0.64f, 0.66f), SurfaceTextures.Concrete()) { name = "Sandbox Pillar", textureScale = new Vector2(0.5f, 0.5f) };
        var container = new Material(new Color(0.25f, 0.42f, 0.55f), metal) { name = "Sandbox Container" };
        var crate = new Material(Color.white, SurfaceTextures.Crate()) { name = "Sandbox Crate" };
        var stone = new Material(new Color(0.7f, 0.68f, 0.64f)) { name = "Sandbox Stone" };
        var water = new Material(new Color(0.28f, 0.45f, 0.6f)) { name = "Sandbox Water" };
        var barrel = new Material(new Color(0.35f, 0.33f, 0.3f), metal) { name = "Sandbox Barrel" };
        var target = new Material(Color.white, SurfaceTextures.Checker(new Color(0.92f, 0.9f, 0.84f), new Color(0.75f, 0.18f, 0.15f), 64, 4)) { name = "Sandbox Target" };

        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.66f, 0.72f, 0.8f);
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 60f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(55f, -30f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = RenderSettings.fogColor;
        camera.farClipPlane = 200f;
        var orbit = cam.AddComponent<SandboxCamera>();
        orbit.Place();
        cam.AddComponent<AudioListener>();

        // Yard: floor and walls, static so they merge into few draws and bake into the navigation grid.
        var shell = new GameObject("Yard").transform;
        SceneParts.Block("Floor", shell, new Vector3(0, -0.1f, 0), new Vector3(HalfX * 2 + 2, 0.2f, HalfZ * 2 + 2), concrete);
        SceneParts.Block("Wall North West", shell, new Vector3(-HalfX / 2 - 0.75f, WallHeight / 2, HalfZ + WallThickness / 2), new Vector3(HalfX + 0.5f, WallHeight, WallThickness), bricks);
        SceneParts.Block("Wall North East", shell, new Vector3(HalfX / 2 + 0.75f, WallHeight / 2, HalfZ + WallThickness / 2), new Vector3(HalfX + 0.5f, WallHeight, WallThickness), bricks);
        SceneParts.Block("Lintel", shell, new Vector3(0, 2.65f, HalfZ + WallThickness / 2), new Vector3(1.0f, WallHeight - 2.1f, WallThickness), bricks);
        SceneParts.Block("Wall South", shell, new Vector3(0, 0.6f, -HalfZ - WallThickness / 2), new Vector3(HalfX * 2 + WallThickness * 2, 1.2f, WallThickness), bricks);
        SceneParts.Block("Wall West", shell, new Vector3(-HalfX - WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, HalfZ * 2), bricks);
        SceneParts.Block("Wall East", shell, new Vector3(HalfX + WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, HalfZ * 2), bricks);

        // Obstacles the patrols walk around.
        var cover = new GameObject("Cover").transform;
        foreach (var (x, z) in new[] { (-5f, 2.5f), (-5f, -2.5f), (5.5f, 5.5f) })
            SceneParts.Block($"Pillar {x},{z}", cover, new Vector3(x, 1.5f, z), new Vector3(0.9f, 3f, 0.9f), pillar);
        SceneParts.Block("Low Wall West", cover, new Vector3(-8f, 0.55f, 0f), new Vector3(0.4f, 1.1f, 4.5f), bricks);
        SceneParts.Block("Low Wall South", cover, new Vector3(1.5f, 0.55f, -4.5f), new Vector3(5f, 1.1f, 0.4f), bricks);
        SceneParts.Block("Container", cover, new Vector3(7.5f, 1.25f, -4.5f), new Vector3(2.4f, 2.5f, 5.2f), container);
        SceneParts.Block("Target Board", cover, new Vector3(HalfX - 0.1f, 1.5f, 3.2f), new Vector3(0.12f, 1.6f, 1.6f), target);

        // A fountain in a basin by the west wall.
        var fountain = new GameObject("Fountain").transform;
        fountain.position = new Vector3(-8.5f, 0, 5.5f);
        SceneParts.Block("Basin", fountain, new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.5f, 2.2f), stone);
        Prop("Water", fountain, MeshBuilder.Box(new Vector3(1.9f, 0.05f, 1.9f)), water, new Vector3(0, 0.48f, 0), isStatic: true);
        Prop("Spout", fountain, MeshBuilder.Cylinder(0.12f, 0.9f, 12), stone, new Vector3(0, 0.7f, 0), isStatic: true);
        var jet = ParticlePresets.Fountain(fountain);
        jet.transform.localPosition = new Vector3(0, 1.15f, 0);
        Loop(fountain.gameObject, SandboxSounds.Water, 0.45f, 2f, 22f);

        // A smouldering barrel in the south-west corner.
        var fire = new GameObject("Burning Barrel").transform;
        fire.position = new Vector3(-9.5f, 0, -6.5f);
        Prop("Barrel", fire, MeshBuilder.Cylinder(0.4f, 1.1f, 16), barrel, new Vector3(0, 0.55f, 0), isStatic: true);
        var smoke = ParticlePresets.Smoke(fire, rate: 6f);
        smoke.transform.localPosition = new Vector3(0, 1.15f, 0);
        Loop(fire.gameObject, SandboxSounds.Fire, 0.55f, 1.5f, 18f);

        // The gate in the north wall opens and shuts.
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(0, 0, HalfZ + WallThickness / 2);
        var gateAnim = gate.AddComponent<Animator>();
        gateAnim.controller = DoorRig.StandardController();
        var door = gate.AddComponent<DoorRig>();
        door.width = 1f;
        door.doorHeight = 2.1f;
        door.openAngle = -100f;
        door.Build();
        gate.AddComponent<SandboxToggle>().parameter = "open";

        // Beyond the gate a helicopter waits on its pad, and now and then takes off.
        SceneParts.Block("Pad Ground", shell, new Vector3(0, -0.1f, HalfZ + 7f), new Vector3(HalfX * 2 + 2, 0.2f, 12f), concrete);
        Prop("Pad", shell, MeshBuilder.Cylinder(3.2f, 0.04f, 32), stone, new Vector3(5f, 0.02f, HalfZ + 7f), isStatic: true);
        var heli = new GameObject("Helicopter");
        heli.transform.SetPositionAndRotation(new Vector3(5f, 0.04f, HalfZ + 7f), Quaternion.Euler(0, 90f, 0));
        heli.AddComponent<Animator>().controller = HelicopterRig.StandardController();
        var rotor = heli.AddComponent<HelicopterRig>();
        rotor.size = 0.8f;
        rotor.Build();
        heli.AddComponent<SandboxFlights>();
        Loop(rotor.airframe.gameObject, SandboxSounds.Rotor, 0.5f, 6f, 80f);

        // Patrols: figures on navigation agents walking their rounds.
        var waypoints = new[]
        {
            new[] { new Vector3(-9f, 0, -5f), new Vector3(-3f, 0, 0f), new Vector3(-9f, 0, 3f), new Vector3(-6.5f, 0, 6.5f) },
            new[] { new Vector3(3f, 0, 5.5f), new Vector3(9f, 0, 6f), new Vector3(9.5f, 0, -0.5f), new Vector3(3f, 0, 0.5f) },
            new[] { new Vector3(-2f, 0, -6.5f), new Vector3(5f, 0, -6.8f), new Vector3(4.5f, 0, -1.5f), new Vector3(-3.5f, 0, -2.8f) },
        };
        var looks = new[] { HumanoidLook.Insurgent, HumanoidLook.Soldier, HumanoidLook.Officer };
        var speeds = new[] { 1.5f, 1.5f, 3.5f };
        var patrols = new GameObject("Patrols").transform;
        for (int i = 0; i < waypoints.Length; i++)
        {
            var rig = HumanoidRig.Create($"Patrol {i + 1}", looks[i], parent: patrols);
            rig.strideFollowsMotion = true;
            rig.transform.position = waypoints[i][0];
            var agent = rig.gameObject.AddComponent<NavMeshAgent>();
            agent.speed = speeds[i];
            agent.acceleration = 8f;
            agent.angularSpeed = 360f;
            agent.radius = 0.35f;
            var patrol = rig.gameObject.AddComponent<SandboxPatrol>();
            patrol.points = waypoints[i];
        }

        // The showcase: one figure on a plinth running through idle, walk, run, fire, three hits and death.
        SceneParts.Block("Plinth", cover, new Vector3(2f, 0.15f, 3.2f), new Vector3(2.4f, 0.3f, 2.4f), stone);
        var actor = HumanoidRig.Create("Showcase", HumanoidLook.Insurgent);
        actor.transform.position = new Vector3(2f, 0.3f, 3.2f);
        actor.transform.rotation = Quaternion.Euler(0, 90f, 0);
        var show = actor.gameObject.AddComponent<SandboxShowcase>();
        show.flash = ParticlePresets.MuzzleFlash(actor.muzzle);
        show.blood = ParticlePresets.BloodSpurt();
        show.sparks = ParticlePresets.BulletImpact(null, new Color(0.8f, 0.76f, 0.7f));
        show.sparksAt = new Vector3(HalfX - 0.18f, 1.75f, 3.2f);
        var voice = actor.gameObject.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = 3f;
        voice.maxDistance = 40f;
        show.voice = voice;

        // Now and then something goes off by the crates.
        var blast = new GameObject("Blast Point");
        blast.transform.position = new Vector3(-4.6f, 0.2f, 6.8f);
        blast.AddComponent<SandboxBlaster>();

        // Crates drop from above the north-west corner and tumble; the blasts nearby scatter them.
        var drop = new GameObject("Crate Drop");
        drop.transform.position = new Vector3(-2.2f, 0, 5.6f);
        var dropper = drop.AddComponent<SandboxCrateDrop>();
        dropper.material = crate;
    }

    /// <summary>A positioned looping sound on an object.</summary>
    static AudioSource Loop(GameObject on, AudioClip clip, float volume, float minDistance, float maxDistance)
    {
        var src = on.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        src.volume = volume;
        src.spatialBlend = 1f;
        src.minDistance = minDistance;
        src.maxDistance = maxDistance;
        return src;
    }

    static GameObject Prop(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, bool isStatic, float yaw = 0f)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Quaternion.Euler(0, yaw, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}
