/*
 * Creates a map's static geometry and props, and sets the light, fog and weather around them.
 * BuildMap makes one material per map material, then the boxes, then passes the props to
 * BuildProp, which assembles each from drawn parts and gives it a single box collider sized by
 * SolidOf. Render settings are global, so the latest ApplyLight call decides them for the whole
 * scene. Prop materials and pattern textures are made on first use and shared from then on, so
 * changing one instance changes everything drawn with it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Content;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// The world of the gameplay scene: sky, sun and fog, the shared map's solid boxes (static, so they merge per
/// material and bake into the navigation mesh) and the loose props of a layout.
/// </summary>
public static class GameplayWorld
{
    /// <summary>
    /// The horizon colour of the default light, not of the map being played.
    /// </summary>
    public static Color Sky => MapLight.Default.SkyHorizon;

    /// <summary>A sun, a drawn sky and fog of the sky's horizon colour, as the map's light gives them.</summary>
    public static Light AddLighting(MapLight l)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        ApplyLight(l, sun);
        return sun;
    }

    /// <summary>Sets sky, ambient and fog and turns the sun as the light says (a level on another map calls it again).</summary>
    public static void ApplyLight(MapLight l, Light sun)
    {
        RenderSettings.ambientLight = l.Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = l.FogColor;
        RenderSettings.fogStartDistance = l.FogStart;
        RenderSettings.fogEndDistance = l.FogEnd;
        RenderSettings.sky = true;
        RenderSettings.skyTopColor = l.SkyTop;
        RenderSettings.skyHorizonColor = l.SkyHorizon;
        RenderSettings.cloudCover = l.Clouds;
        // Sky, ambient and fog are already set by here, so a caller without a sun still gets
        // those.
        if (sun == null) return;
        sun.color = l.SunColor;
        sun.intensity = l.SunIntensity;
        sun.transform.rotation = Quaternion.Euler(l.SunPitch, l.SunYaw, 0f);
    }

    /// <summary>
    /// The map's weather, carried along above the player so it falls wherever they are; null for none. Lighter
    /// than the presets' own rates: it plays through a whole fight, drawn in software at 1280x720.
    /// </summary>
    public static ParticleSystem AddWeather(Weather weather, Transform player)
    {
        // The player's transform is passed to the preset, which is how the weather travels along.
        // A value with no arm here gives null, just as none does, so callers must expect it.
        var ps = weather switch
        {
            Weather.rain => ParticlePresets.Rain(player, area: 32f, rate: 600f),
            Weather.snow => ParticlePresets.Snow(player, area: 32f, rate: 200f),
            Weather.sand => ParticlePresets.SandStorm(player, area: 36f),
            _ => null,
        };
        // The storm's big puffs cost the most fill; half of them still hide the far end of the yard.
        if (weather == Weather.sand && ps != null)
            foreach (var layer in ps.GetComponentsInChildren<ParticleSystem>()) layer.rateOverTime *= 0.5f;
        return ps;
    }

    /// <summary>Every box of the map under one root, each static with its collider.</summary>
    public static Transform BuildMap(MapLayout map)
    {
        var root = new GameObject("Map " + map.Name) { isStatic = true }.transform;
        var materials = new Dictionary<string, Material>();
        var surfaces = new Dictionary<string, SurfaceKind>();
        // Both tables are keyed by material name: a repeated name keeps the last entry, and a box
        // naming a material that is not in the list throws at the lookup below. Boxes with the
        // same name share one Material object, which lets them merge.
        foreach (var m in map.Materials) { materials[m.Name] = MaterialOf(m); surfaces[m.Name] = MapLooks.SurfaceOf(m.Name, m.Pattern); }
        foreach (var box in map.Boxes)
        {
            var go = new GameObject(box.Name) { isStatic = true };
            go.transform.SetParent(root, false);
            go.transform.position = box.Position;
            go.transform.rotation = box.Orientation;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = MeshBuilder.Box(box.Size);
            mr.material = materials[box.Material];
            // Collider and mesh take the same size, so what is drawn is also what is solid.
            go.AddComponent<BoxCollider>().size = box.Size;
            go.AddComponent<SurfaceMaterial>().kind = surfaces[box.Material];
        }
        foreach (var p in map.Props) BuildProp(p, root);
        return root;
    }

    /// <summary>
    /// The look picks the texture and the scale sets how often it repeats, equally both ways; the
    /// map's own colour tints it.
    /// </summary>
    static Material MaterialOf(MapMaterial m)
    {
        var (look, scale) = MapLooks.Of(m.Name, m.Pattern);
        var texture = MapLooks.TextureOf(look);
        return new Material(m.Color, texture) { name = "Map " + m.Name, textureScale = new Vector2(scale, scale) };
    }

    // ----- props -----

    static readonly Lazy<Dictionary<string, Material>> _propMaterials = new(() => new()
    {
        ["barrel"] = new Material(new Color(0.3f, 0.42f, 0.26f), GameplayTextures.Metal) { name = "Prop Barrel" },
        ["barrelRim"] = new Material(new Color(0.2f, 0.26f, 0.18f)) { name = "Prop Barrel Rim" },
        ["sand"] = new Material(new Color(0.66f, 0.58f, 0.42f), GameplayTextures.Sacking) { name = "Prop Sandbag", textureScale = new Vector2(1.6f, 1.6f) },
        ["car"] = new Material(new Color(0.62f, 0.15f, 0.12f), GameplayTextures.Metal) { name = "Prop Car" },
        ["glass"] = new Material(new Color(0.16f, 0.2f, 0.26f)) { name = "Prop Glass" },
        ["rubber"] = new Material(new Color(0.08f, 0.08f, 0.09f)) { name = "Prop Rubber" },
        ["bark"] = new Material(new Color(0.36f, 0.26f, 0.17f), GameplayTextures.Planks) { name = "Prop Bark" },
        ["leaves"] = new Material(new Color(0.24f, 0.4f, 0.2f), GameplayTextures.Dirt) { name = "Prop Leaves" },
        ["pole"] = new Material(new Color(0.25f, 0.26f, 0.28f)) { name = "Prop Pole" },
        ["lamp"] = new Material(new Color(1f, 0.93f, 0.7f)) { name = "Prop Lamp", unlit = true, emission = new Color(1f, 0.85f, 0.5f) },
        ["cone"] = new Material(new Color(0.95f, 0.42f, 0.08f)) { name = "Prop Cone" },
        ["pallet"] = new Material(new Color(0.7f, 0.55f, 0.35f), GameplayTextures.Planks) { name = "Prop Pallet" },
        ["needles"] = new Material(new Color(0.16f, 0.3f, 0.22f), GameplayTextures.Dirt) { name = "Prop Needles" },
        ["snowcap"] = new Material(new Color(0.92f, 0.94f, 0.97f), GameplayTextures.Snow) { name = "Prop Snow Cap" },
        ["rock"] = new Material(new Color(0.5f, 0.5f, 0.52f), GameplayTextures.Concrete) { name = "Prop Rock" },
        ["bollard"] = new Material(new Color(0.85f, 0.72f, 0.12f), GameplayTextures.Metal) { name = "Prop Bollard" },
    });

    /// <summary>
    /// The first call builds the whole table. An unknown key throws, so a new part needs its
    /// material added there first.
    /// </summary>
    static Material M(string key) => _propMaterials.Value[key];

    /// <summary>A loose prop standing on the ground at its pose, static and solid.</summary>
    public static GameObject BuildProp(PropLayout p, Transform parent)
    {
        var root = new GameObject("Prop " + p.Kind) { isStatic = true };
        root.transform.SetParent(parent, false);
        root.transform.position = p.Pose.Position;
        root.transform.rotation = p.Pose.Rotation;
        // A scale of zero or below counts as 1, so a layout entry without one does not collapse to
        // nothing.
        float s = p.Scale > 0 ? p.Scale : 1f;
        // Scaling the root resizes the parts, their offsets and the collider together, so the
        // numbers below are all at scale 1.
        root.transform.localScale = new Vector3(s, s, s);
        // Parts are placed by their centres with the ground at y = 0: a barrel 0.9 high sits at
        // 0.45. A kind without a case draws nothing but still gets the fallback box of SolidOf.
        switch (p.Kind)
        {
            case PropKind.barrel:
                Part(root, MeshBuilder.Cylinder(0.3f, 0.9f, 16), M("barrel"), new Vector3(0, 0.45f, 0));
                Part(root, MeshBuilder.Cylinder(0.31f, 0.04f, 16), M("barrelRim"), new Vector3(0, 0.3f, 0));
                Part(root, MeshBuilder.Cylinder(0.31f, 0.04f, 16), M("barrelRim"), new Vector3(0, 0.62f, 0));
                break;
            case PropKind.sandbags:
                // Rows of four, three and two bags, each centred over the one below. The bottom
                // row stands at x = -0.9, -0.3, 0.3 and 0.9, the next at -0.6, 0 and 0.6. Steps of
                // 0.6 and 0.23 are slightly less than a bag's 0.62 by 0.24, so the bags overlap
                // and show no gaps.
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                        Part(root, MeshBuilder.Box(new Vector3(0.62f, 0.24f, 0.42f)), M("sand"),
                            new Vector3((i - (3 - row) * 0.5f) * 0.6f, 0.12f + row * 0.23f, 0));
                break;
            case PropKind.car:
                Part(root, MeshBuilder.Box(new Vector3(1.8f, 0.7f, 4.2f)), M("car"), new Vector3(0, 0.65f, 0));
                // The body spans 0.3 to 1.0 in height and the cabin 1.0 to 1.6, so changing one
                // height means moving the other.
                Part(root, MeshBuilder.Box(new Vector3(1.6f, 0.6f, 2.1f)), M("glass"), new Vector3(0, 1.3f, -0.2f));
                foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
                {
                    var w = Part(root, MeshBuilder.Cylinder(0.34f, 0.24f, 14), M("rubber"), new Vector3(x, 0.34f, z));
                    // A cylinder stands upright, so it is laid on its side to make the axle run
                    // along x. Its centre is at 0.34, the wheel's radius, which puts the tread on
                    // the ground.
                    w.transform.localRotation = Quaternion.Euler(0, 0, 90);
                }
                break;
            case PropKind.tree:
                Part(root, MeshBuilder.Cylinder(0.16f, 2.4f, 10), M("bark"), new Vector3(0, 1.2f, 0));
                // The crown reaches down to 3 - 1.3 = 1.7, below the trunk's top at 2.4, so the
                // two join without a gap.
                Part(root, MeshBuilder.Sphere(1.3f, 12, 8), M("leaves"), new Vector3(0, 3f, 0));
                Part(root, MeshBuilder.Sphere(0.9f, 10, 6), M("leaves"), new Vector3(0.4f, 3.9f, 0.2f));
                break;
            case PropKind.lamp:
                Part(root, MeshBuilder.Cylinder(0.07f, 4f, 8), M("pole"), new Vector3(0, 2f, 0));
                // The head only looks lit, through its unlit, emissive material; no Light is added
                // for it.
                Part(root, MeshBuilder.Box(new Vector3(0.5f, 0.12f, 0.3f)), M("lamp"), new Vector3(0, 4f, 0));
                break;
            case PropKind.cone:
                Part(root, MeshBuilder.Cylinder(0.12f, 0.5f, 10), M("cone"), new Vector3(0, 0.25f, 0));
                Part(root, MeshBuilder.Box(new Vector3(0.4f, 0.04f, 0.4f)), M("cone"), new Vector3(0, 0.02f, 0));
                break;
            case PropKind.pallet:
                Part(root, MeshBuilder.Box(new Vector3(1.2f, 0.06f, 1f)), M("pallet"), new Vector3(0, 0.13f, 0));
                // Three runners at z = -0.45, 0 and 0.45 fill the height from 0 to 0.1, exactly
                // where the deck's underside begins.
                for (int i = -1; i <= 1; i++)
                    Part(root, MeshBuilder.Box(new Vector3(1.2f, 0.1f, 0.1f)), M("pallet"), new Vector3(0, 0.05f, i * 0.45f));
                break;
            case PropKind.pine:
                Part(root, MeshBuilder.Cylinder(0.18f, 1.6f, 8), M("bark"), new Vector3(0, 0.8f, 0));
                // Three tiers with radii 1.5, 1.08 and 0.66, centred at 1.7, 2.75 and 3.8. Each is
                // 1.3 high but only 1.05 above the last, so they overlap by 0.25; the top one
                // wears the snow.
                for (int i = 0; i < 3; i++)
                    Part(root, MeshBuilder.Cylinder(1.5f - i * 0.42f, 1.3f, 10), M(i == 2 ? "snowcap" : "needles"), new Vector3(0, 1.7f + i * 1.05f, 0));
                break;
            case PropKind.rock:
                var a = Part(root, MeshBuilder.Box(new Vector3(1.8f, 1.1f, 1.4f)), M("rock"), new Vector3(0, 0.5f, 0));
                // Only the drawn part is tilted; the collider belongs to the root and stays square
                // to the prop.
                a.transform.localRotation = Quaternion.Euler(8f, 25f, 6f);
                var b = Part(root, MeshBuilder.Box(new Vector3(1f, 0.8f, 1.1f)), M("rock"), new Vector3(0.6f, 0.9f, 0.2f));
                b.transform.localRotation = Quaternion.Euler(-12f, 60f, 10f);
                break;
            case PropKind.bollard:
                Part(root, MeshBuilder.Cylinder(0.22f, 0.7f, 10), M("bollard"), new Vector3(0, 0.35f, 0));
                Part(root, MeshBuilder.Cylinder(0.3f, 0.1f, 10), M("bollard"), new Vector3(0, 0.72f, 0));
                break;
            case PropKind.tyres:
                // Centres at 0.12, 0.37 and 0.62 bring the top of the stack to 0.74, the height
                // SolidOf gives it.
                for (int i = 0; i < 3; i++)
                    Part(root, MeshBuilder.Cylinder(0.4f, 0.24f, 14), M("rubber"), new Vector3(0, 0.12f + i * 0.25f, 0));
                break;
        }
        // One box on the root stands for the whole prop, as the parts carry no colliders. It can
        // be smaller than what is drawn: a tree is solid only around its trunk, so its crown
        // blocks nothing. Change it together with the parts.
        var (center, size) = SolidOf(p.Kind);
        var box = root.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        return root;
    }

    /// <summary>The solid box of a prop kind at scale 1, in the prop's own frame (its base at the origin).</summary>
    public static (Vector3 center, Vector3 size) SolidOf(PropKind kind) => kind switch
    {
        PropKind.barrel => (new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f)),
        PropKind.sandbags => (new Vector3(0, 0.36f, 0), new Vector3(2.4f, 0.72f, 0.45f)),
        PropKind.car => (new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.6f, 4.2f)),
        PropKind.tree => (new Vector3(0, 1.2f, 0), new Vector3(0.35f, 2.4f, 0.35f)),
        PropKind.lamp => (new Vector3(0, 2f, 0), new Vector3(0.16f, 4f, 0.16f)),
        PropKind.cone => (new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 0.4f)),
        PropKind.pallet => (new Vector3(0, 0.08f, 0), new Vector3(1.2f, 0.16f, 1f)),
        PropKind.tyres => (new Vector3(0, 0.37f, 0), new Vector3(0.8f, 0.74f, 0.8f)),
        PropKind.pine => (new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f)),
        PropKind.rock => (new Vector3(0, 0.6f, 0), new Vector3(1.9f, 1.2f, 1.6f)),
        PropKind.bollard => (new Vector3(0, 0.38f, 0), new Vector3(0.6f, 0.76f, 0.6f)),
        _ => (new Vector3(0, 0.5f, 0), Vector3.One),
    };

    /// <summary>
    /// Adds one drawn piece without a collider and returns it so that the caller can turn it.
    /// </summary>
    static GameObject Part(GameObject root, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(root.name + " part") { isStatic = true };
        // False keeps the local values, so the piece takes on the root's pose and scale and the
        // offset is read in the prop's frame.
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return go;
    }
}

/// <summary>The tiling textures of the map's patterns, made once per process (they never change).</summary>
public static class GameplayTextures
{
    /// <summary>
    /// Lazy lets one thread run the factory while others wait for the same result, so the worker
    /// started by Prepare and a level being built can ask for the same texture at once. A factory
    /// that throws has its exception kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Texture2D> _concrete = new(() => SurfaceTextures.Concrete());
    static readonly Lazy<Texture2D> _bricks = new(() => SurfaceTextures.Bricks());
    static readonly Lazy<Texture2D> _planks = new(() => SurfaceTextures.Planks());
    static readonly Lazy<Texture2D> _metal = new(() => SurfaceTextures.PaintedMetal());
    static readonly Lazy<Texture2D> _dirt = new(() => Noise("Dirt", 128, 31, 0.78f, 0.3f, 0f));
    /// <summary>
    /// Less spread than the dirt gives a flatter surface, and the last number turns on the bright
    /// specks that dirt goes without.
    /// </summary>
    static readonly Lazy<Texture2D> _asphalt = new(() => Noise("Asphalt", 128, 41, 0.8f, 0.14f, 0.04f));
    static readonly Lazy<Texture2D> _roof = new(() => Corrugated(128));
    static readonly Lazy<Texture2D> _plaster = new(() => MaterialTextures.Plaster());
    static readonly Lazy<Texture2D> _container = new(() => MaterialTextures.Container());
    static readonly Lazy<Texture2D> _crate = new(() => SurfaceTextures.Crate());
    static readonly Lazy<Texture2D> _snow = new(() => MaterialTextures.Snow());
    static readonly Lazy<Texture2D> _cobbles = new(() => MaterialTextures.Cobbles());
    static readonly Lazy<Texture2D> _sacking = new(() => MaterialTextures.Sacking());
    static readonly Lazy<Texture2D> _canvas = new(() => MaterialTextures.Canvas());

    public static Texture2D Concrete => _concrete.Value;
    public static Texture2D Bricks => _bricks.Value;
    public static Texture2D Planks => _planks.Value;
    public static Texture2D Metal => _metal.Value;
    public static Texture2D Dirt => _dirt.Value;
    public static Texture2D Asphalt => _asphalt.Value;
    public static Texture2D Roof => _roof.Value;
    public static Texture2D Plaster => _plaster.Value;
    public static Texture2D Container => _container.Value;
    public static Texture2D Crate => _crate.Value;
    public static Texture2D Snow => _snow.Value;
    public static Texture2D Cobbles => _cobbles.Value;
    public static Texture2D Sacking => _sacking.Value;
    public static Texture2D Canvas => _canvas.Value;

    /// <summary>Starts making every texture on a worker while the menus show; a level waits only for what is not done yet.</summary>
    public static Task Prepare() => Task.Run(() =>
    {
        // The result is dropped because asking for the texture is what gets it made. An exception
        // here ends up in the returned task, not with the caller of Prepare.
        foreach (var look in Enum.GetValues<MapLook>()) _ = MapLooks.TextureOf(look);
    });

    // Blotchy grey-white noise with a few specks; the material colour gives the hue.
    static Texture2D Noise(string name, int size, int seed, float mean, float spread, float specks)
    {
        var t = new Texture2D(size, size) { name = name, filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Patches 16 pixels wide carry most of the variation; the per-pixel hash below
                // uses another seed so that its grain does not follow them.
                float coarse = Smooth(x, y, 16, size, seed);
                float fine = SurfaceTextures.Hash(x, y, seed + 7);
                // Both noises are centred on zero and the fine one weighs half. With values from 0
                // to 1, dirt (mean 0.78, spread 0.3) moves by 0.15 and 0.075 either way, so from
                // about 0.56 to just over 1.
                float v = mean + (coarse - 0.5f) * spread + (fine - 0.5f) * spread * 0.5f;
                // The fine value also picks the specks, so with 0.04 only pixels above 0.96 are
                // lifted.
                if (specks > 0 && fine > 1f - specks) v += 0.15f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        // Pixels are set in memory first; Apply sends them to the texture in one go, so it must
        // come after the loops.
        t.Apply();
        return t;
    }

    static Texture2D Corrugated(int size)
    {
        var t = new Texture2D(size, size) { name = "Roof", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // One wave every 16 pixels along x: 0.5 at x = 0, 1 at x = 4 and 0 at x = 12. A
                // size of 128 holds eight whole waves, so the ridges meet at the seam; a size that
                // is not a multiple of 16 would break them there.
                float ridge = 0.5f + 0.5f * MathF.Sin(x * MathF.PI * 2f / 16f);
                float v = 0.62f + 0.3f * ridge + (SurfaceTextures.Hash(x, y, 51) - 0.5f) * 0.06f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    // Value noise on a grid of cells that tiles every size pixels.
    static float Smooth(int x, int y, int cell, int size, int seed)
    {
        // Cells per side, 8 for 128 / 16. The size must be a multiple of the cell for the pattern
        // to tile, and no smaller than it, or n is 0 and the remainder below fails.
        int n = size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        // Eases the blend so that it flattens at both ends and cell borders do not show as
        // creases: 0.25 becomes about 0.16, while 0, 0.5 and 1 stay put.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // Wraps grid corners round the edge: with n = 8, corner 8 reads corner 0, so the last cell
        // blends into the first one of the next tile.
        float H(int i, int j) => SurfaceTextures.Hash(((i % n) + n) % n, ((j % n) + n) % n, seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        // Blends along x on the cell's upper and lower pair of corners, then between the two
        // results along y.
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }
}
