/*
 * Builds a small demo room out of generated meshes and materials, then keeps a camera swinging in
 * front of it. Build runs once, in order: materials, fog and sun, camera, shell, then props.
 * Nearly all solid pieces go through Prop, which makes one rendered object under a parent; Static
 * wraps it for shell parts whose size is baked into the mesh. After that TestRoomCamera moves the
 * view each frame, from settings Build gives it before the first pose.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Dev;

/// <summary>
/// A lit, fogged room with crates, barrels, a table and a turning crate, seen by a slowly sweeping camera:
/// the scene that shows the renderer and the host work end to end.
/// </summary>
public static class TestRoom
{
    public const string Name = "testroom";

    /// <summary>
    /// Half extents of the clear space between the walls' inner faces, so the room is 16 by 12
    /// metres inside. Walls are placed outward from these, so their thickness takes no floor space.
    /// </summary>
    const float HalfX = 8f, HalfZ = 6f, WallHeight = 4f, WallThickness = 0.3f;

    public static void Build(Scene scene)
    {
        var concrete = new Material(new Color(0.8f, 0.8f, 0.78f), SurfaceTextures.Concrete()) { name = "Concrete", textureScale = new Vector2(0.5f, 0.5f) };
        var bricks = new Material(new Color(0.93f, 0.88f, 0.82f), SurfaceTextures.Bricks()) { name = "Bricks", textureScale = new Vector2(0.4f, 0.4f) };
        // One plank texture serves both wood materials; the tint and scale set them apart.
        var planks = SurfaceTextures.Planks();
        var beams = new Material(new Color(0.8f, 0.72f, 0.62f), planks) { name = "Beams", textureScale = new Vector2(0.5f, 0.5f) };
        var tableWood = new Material(new Color(0.95f, 0.85f, 0.72f), planks) { name = "TableWood", textureScale = new Vector2(0.7f, 0.7f) };
        var crate = new Material(Color.white, SurfaceTextures.Crate()) { name = "Crate" };
        var metal = SurfaceTextures.PaintedMetal();
        var redBarrel = new Material(new Color(0.78f, 0.2f, 0.16f), metal) { name = "RedBarrel" };
        var blueBarrel = new Material(new Color(0.2f, 0.36f, 0.62f), metal) { name = "BlueBarrel" };
        var darkMetal = new Material(new Color(0.3f, 0.31f, 0.33f)) { name = "DarkMetal" };
        var ammo = new Material(new Color(0.36f, 0.42f, 0.26f), metal) { name = "AmmoBox" };
        // Unlit, so the lamps show their full colour without shading. They carry no Light
        // component; the room is lit by the sun and the ambient colour.
        var lamp = new Material(new Color(1f, 0.95f, 0.8f)) { name = "Lamp", unlit = true };
        var checker = new Material(Color.white, SurfaceTextures.Checker(new Color(0.95f, 0.72f, 0.18f), new Color(0.16f, 0.16f, 0.18f))) { name = "Checker" };

        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.68f, 0.76f);
        // From the camera's first position the farthest floor corner is about 14 m away, so the
        // room sits near the clear end of this range.
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 48f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.94f, 0.84f);
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(52f, -38f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        // Read back from the fog settings, so those must be set first; distant surfaces then fade
        // into the same colour as the empty background.
        camera.backgroundColor = RenderSettings.fogColor;
        camera.farClipPlane = 200f;
        var sweep = cam.AddComponent<TestRoomCamera>();
        sweep.target = new Vector3(0.5f, 0.9f, 1.2f);
        // Poses the camera before its first Update. The target must already be set, because Place
        // measures from it.
        sweep.Place();

        // Shell: floor, walls, a skirting and beams under the open roof.
        var shell = new GameObject("Room").transform;
        // Centred half its thickness down, which puts the walking surface at y = 0, the level all
        // the props' heights count from.
        Static("Floor", shell, new Vector3(0, -0.1f, 0), new Vector3(HalfX * 2 + 2, 0.2f, HalfZ * 2 + 2), concrete);
        // The north and south walls run one thickness past each end, 16.6 m in all, to close the
        // corners; the west and east walls fit between them at 12 m.
        Static("Wall North", shell, new Vector3(0, WallHeight / 2, HalfZ + WallThickness / 2), new Vector3(HalfX * 2 + WallThickness * 2, WallHeight, WallThickness), bricks);
        Static("Wall South", shell, new Vector3(0, WallHeight / 2, -HalfZ - WallThickness / 2), new Vector3(HalfX * 2 + WallThickness * 2, WallHeight, WallThickness), bricks);
        Static("Wall West", shell, new Vector3(-HalfX - WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, HalfZ * 2), bricks);
        Static("Wall East", shell, new Vector3(HalfX + WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, HalfZ * 2), bricks);
        Static("Skirting North", shell, new Vector3(0, 0.12f, HalfZ - 0.04f), new Vector3(HalfX * 2, 0.24f, 0.08f), darkMetal);
        Static("Skirting West", shell, new Vector3(-HalfX + 0.04f, 0.12f, 0), new Vector3(0.08f, 0.24f, HalfZ * 2), darkMetal);
        Static("Skirting East", shell, new Vector3(HalfX - 0.04f, 0.12f, 0), new Vector3(0.08f, 0.24f, HalfZ * 2), darkMetal);
        for (int i = 0; i < 5; i++)
        {
            // Five beams at x = -6.4, -3.2, 0, 3.2 and 6.4, the outer ones 1.6 m from the walls.
            // Changing HalfX shifts them all but leaves the spacing alone.
            float x = -HalfX + 1.6f + i * 3.2f;
            Static($"Beam {i}", shell, new Vector3(x, WallHeight - 0.2f, 0), new Vector3(0.35f, 0.4f, HalfZ * 2), beams);
        }
        Static("Ridge", shell, new Vector3(0, WallHeight - 0.5f, HalfZ - 0.6f), new Vector3(HalfX * 2, 0.3f, 0.3f), beams);
        for (int i = 0; i < 3; i++)
        {
            float x = -4.8f + i * 4.8f;
            Static($"Lamp {i}", shell, new Vector3(x, 2.9f, HalfZ - 0.05f), new Vector3(0.9f, 0.16f, 0.1f), lamp);
            Static($"Lamp Bracket {i}", shell, new Vector3(x, 3.0f, HalfZ - 0.05f), new Vector3(1.0f, 0.05f, 0.14f), darkMetal);
        }

        // Crates stacked in the north-west corner.
        var props = new GameObject("Props").transform;
        // Heights are centres: a one-metre crate rests on the floor at 0.5, and Crate C at 1.5
        // sits on top of A and B.
        Prop("Crate A", props, Mesh.Cube, crate, new Vector3(-5.6f, 0.5f, 4.2f), Vector3.One, 8f);
        Prop("Crate B", props, Mesh.Cube, crate, new Vector3(-4.4f, 0.5f, 4.5f), Vector3.One, -5f);
        Prop("Crate C", props, Mesh.Cube, crate, new Vector3(-5.1f, 1.5f, 4.35f), Vector3.One, 20f);
        Prop("Crate D", props, Mesh.Cube, crate, new Vector3(-6.6f, 0.35f, 2.8f), new Vector3(0.7f, 0.7f, 0.7f), 35f);

        // Barrels along the east wall.
        var barrel = MeshBuilder.Cylinder(0.42f, 1.15f, 20);
        Prop("Barrel Red 1", props, barrel, redBarrel, new Vector3(5.9f, 0.575f, 3.6f), Vector3.One, 0f);
        Prop("Barrel Red 2", props, barrel, redBarrel, new Vector3(6.8f, 0.575f, 2.9f), Vector3.One, 40f);
        Prop("Barrel Blue", props, barrel, blueBarrel, new Vector3(6.2f, 0.575f, 1.9f), Vector3.One, 10f);
        // On its side the barrel rests on its radius, hence y = 0.42 instead of half its height.
        // The explicit rotation replaces the yaw argument.
        Prop("Barrel Lying", props, barrel, blueBarrel, new Vector3(4.6f, 0.42f, 4.6f), Vector3.One, 0f, Quaternion.Euler(0, 70, 90));

        // A table with ammunition boxes (copies of one mesh: drawn instanced) and a turning crate on a stand.
        var table = new GameObject("Table").transform;
        // Parts are placed in the table's own space, so this position and turn carry the top, legs
        // and ammunition boxes together.
        table.position = new Vector3(0.6f, 0, 1.6f);
        table.rotation = Quaternion.Euler(0, -12, 0);
        Prop("Top", table, MeshBuilder.Box(new Vector3(2.4f, 0.08f, 1.2f)), tableWood, new Vector3(0, 0.86f, 0), Vector3.One, 0f);
        for (int i = 0; i < 4; i++)
        {
            // Bit-like pattern over four corners: i = 0 gives (-1.05, -0.5), 1 gives (1.05, -0.5),
            // 2 gives (-1.05, 0.5) and 3 gives (1.05, 0.5).
            float lx = (i % 2 == 0 ? -1 : 1) * 1.05f, lz = (i < 2 ? -1 : 1) * 0.5f;
            Prop($"Leg {i}", table, MeshBuilder.Box(new Vector3(0.08f, 0.82f, 0.08f)), darkMetal, new Vector3(lx, 0.41f, lz), Vector3.One, 0f);
        }
        var ammoBox = MeshBuilder.Box(new Vector3(0.28f, 0.16f, 0.18f));
        for (int i = 0; i < 8; i++)
            Prop($"Ammo {i}", table, ammoBox, ammo, new Vector3(-1.0f + (i % 4) * 0.32f, 0.98f + (i / 4) * 0.16f, -0.3f), Vector3.One, i * 3f, isStatic: false);

        var stand = new GameObject("Stand").transform;
        stand.position = new Vector3(-1.6f, 0, -0.6f);
        Prop("Plinth", stand, MeshBuilder.Cylinder(0.5f, 0.6f, 24), checker, new Vector3(0, 0.3f, 0), Vector3.One, 0f);
        // Not static, because it has to turn. Its underside is at 0.65, just clear of the plinth's
        // top at 0.6.
        var turning = Prop("Turning Crate", stand, Mesh.Cube, crate, new Vector3(0, 1.05f, 0), new Vector3(0.8f, 0.8f, 0.8f), 0f, isStatic: false);
        turning.AddComponent<Spinner>();
    }

    static GameObject Static(string name, Transform parent, Vector3 position, Vector3 size, Material material)
    {
        // A mesh of its own size keeps the texture at its scale in metres.
        var go = Prop(name, parent, MeshBuilder.Box(size), material, position, Vector3.One, 0f);
        return go;
    }

    /// <summary>
    /// Position and rotation are relative to the parent. A given rotation wins over yaw, and
    /// objects count as static unless the caller says otherwise, so anything that moves must pass
    /// false. No collider is added.
    /// </summary>
    static GameObject Prop(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale,
        float yaw, Quaternion? rotation = null, bool isStatic = true)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = rotation ?? Quaternion.Euler(0, yaw, 0);
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}

/// <summary>Sweeps the camera to and fro along an arc inside the room, always looking at the target.</summary>
public sealed class TestRoomCamera : Behaviour
{
    public Vector3 target;
    /// <summary>
    /// Height is measured above the target, not the floor: with the target at 0.9 the camera rides
    /// at 3.1 m.
    /// </summary>
    public float radius = 7.2f, height = 2.2f;
    public float centreDegrees = 200f, sweepDegrees = 28f, period = 40f;
    float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        Place();
    }

    public void Place()
    {
        // The sine eases the swing at both ends. With the defaults the angle is 200 degrees at 0
        // s, 228 at 10 s, and 172 at 30 s; 180 would be straight towards the south wall.
        float a = (centreDegrees + sweepDegrees * MathF.Sin(_t * 2f * MathF.PI / period)) * Mathf.Deg2Rad;
        // An ellipse that keeps inside the walls.
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius * 0.72f);
        // Aims only after the move, since the direction depends on the new position.
        transform.LookAt(target);
    }
}
