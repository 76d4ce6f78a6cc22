using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Ads;

namespace Breachline.Scenes.Content;

/// <summary>
/// Everything under content/, read and checked at start-up: the mission with its levels, one layout per
/// level (index = level number), the maps the layouts stand on, the game settings and the ad settings.
/// </summary>
public sealed record GameContent(
    string ContentDir,
    Mission Mission,
    IReadOnlyList<LevelLayout> Layouts,
    IReadOnlyDictionary<string, MapLayout> Maps,
    ContentSettings Settings,
    AdSettings Ads)
{
    /// <summary>The weapons of content/weapons.json; null only in test content made without them.</summary>
    public Kits.Fps.WeaponCatalog Weapons { get; init; }

    /// <summary>The map a layout stands on.</summary>
    public MapLayout MapOf(LevelLayout layout) => Maps[layout.Map];

    /// <summary>Hands the settings to the parts that read them while playing: the ad layer and the rate link.</summary>
    public void Configure()
    {
        AdLayer.Configure(Ads);
        Monotization.StoreHost = Settings.StoreHost;
    }
}

/// <summary>Settings of content/settings.json.</summary>
/// <param name="StoreHost">Scheme and host of the store that carries the game's page (the rate button).</param>
/// <param name="PrivacyPolicyUrl">The maker's privacy-policy page.</param>
public sealed record ContentSettings(string StoreHost, string PrivacyPolicyUrl);

/// <summary>A place and a heading: metres, y up; yaw in degrees about y, 0 facing +z, 90 facing +x.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quaternion.Euler(0f, Yaw, 0f);
}

/// <summary>One level's layout, from content/levels/level-NN.json.</summary>
public sealed record LevelLayout
{
    /// <summary>Level number, 0-based: the index into the mission's levels.</summary>
    public int Index { get; init; }
    public string FileName { get; init; }
    /// <summary>The map file it stands on, relative to the content folder.</summary>
    public string Map { get; init; }
    public Pose PlayerStartPose { get; init; }
    /// <summary>Ammunition given with the sniper rifle on a sniper level.</summary>
    public int SniperBullets { get; init; }
    public IReadOnlyList<EnemyLayout> Enemies { get; init; }
    public IReadOnlyList<WaypointGroup> Waypoints { get; init; }
    public IReadOnlyList<AlertVolumeLayout> AlertVolumes { get; init; }
    public IReadOnlyList<PickupLayout> Pickups { get; init; }
    public IReadOnlyList<PropLayout> Props { get; init; }
    /// <summary>Where free mode's waves enter: point 0, 1 and 2 for the first, second and third enemy kind.</summary>
    public IReadOnlyList<Pose> SpawnPoints { get; init; }

    public WaypointGroup WaypointsOf(EnemyLayout enemy) => Waypoints.First(w => w.Name == enemy.wayPoints);
}

/// <summary>
/// One enemy: where it stands, which waypoint parent it uses, and its behaviour settings under the names
/// the enemy component gives them. Left out of the file, a setting keeps the component's initial value.
/// </summary>
public sealed record EnemyLayout
{
    public string Name { get; init; }
    public Pose Pose { get; init; }
    /// <summary>Name of the waypoint parent (every enemy has one, also when it never walks).</summary>
    public string wayPoints { get; init; }
    public bool CanFreez { get; init; }
    public StartBehave _StartBehave { get; init; } = StartBehave.IDLE;
    public AlertBehave _AlertBehave { get; init; } = AlertBehave.WAYPOINTS;
    public bool canAlertOther { get; init; }
    public float StayTime { get; init; } = 5f;
    public float ShootingDistance { get; init; } = 5f;
    public float ShootTime { get; init; } = 3f;
    public float FireRate { get; init; } = 0.3f;
    public float ReloadTime { get; init; } = 5f;
    public float Health { get; init; } = 100f;
    public float speedOfchange { get; init; } = 2f;
    public float walkSpeed { get; init; } = 1.5f;
    public float runSpeed { get; init; } = 3.5f;
    public float PlayerDamageApply { get; init; } = 3.5f;
    /// <summary>Chance that a shot along a clear line lands, more than 0 and at most 1.</summary>
    public float accuracy { get; init; } = 1f;
    /// <summary>Seconds after the alert before the first shot.</summary>
    public float reactionTime { get; init; }
    public float hitForce { get; init; } = 25f;
    public bool isRandom { get; init; }
    public int indexOfPosition { get; init; }
}

/// <summary>A waypoint parent and its points in child order.</summary>
public sealed record WaypointGroup(string Name, IReadOnlyList<Vector3> Points);

/// <summary>A trigger box that alerts its enemy when the player walks in.</summary>
public sealed record AlertVolumeLayout(string Enemy, Vector3 Center, Vector3 Size, float Yaw);

public enum PickupKind { weapon, ammo }

/// <summary>A weapon or an ammunition box lying in the level.</summary>
public sealed record PickupLayout(PickupKind Kind, int weaponNumber, string NameOfItem, int ammoToAdd, bool removeOnUse, Pose Pose);

public enum PropKind { barrel, sandbags, car, tree, lamp, cone, pallet, tyres, pine, rock, bollard }

/// <summary>A loose object on the ground: its base at the position.</summary>
public sealed record PropLayout(PropKind Kind, Pose Pose, float Scale);

/// <summary>
/// A map file the levels stand on: solid boxes with their materials, the scenery props every level on it
/// shares, and its light, sky, fog and weather.
/// </summary>
public sealed record MapLayout(
    string FileName,
    string Name,
    IReadOnlyList<MapMaterial> Materials,
    IReadOnlyList<MapBox> Boxes)
{
    /// <summary>Sky, sun and fog of the map; the compound's midday light unless the map says otherwise.</summary>
    public MapLight Light { get; init; } = MapLight.Default;
    /// <summary>Rain, snow or blowing sand over the whole map, or none.</summary>
    public Weather Weather { get; init; } = Weather.none;
    /// <summary>Scenery every level on the map shares.</summary>
    public IReadOnlyList<PropLayout> Props { get; init; } = Array.Empty<PropLayout>();

    public MapMaterial MaterialOf(MapBox box) => Materials.First(m => m.Name == box.Material);

    /// <summary>The first box whose solid holds the point, or null.</summary>
    public MapBox SolidAt(Vector3 point) => Boxes.FirstOrDefault(b => b.Contains(point));

    (float, float, float, float)? _bounds;

    /// <summary>Horizontal extent of all boxes: (min x, min z, max x, max z).</summary>
    public (float minX, float minZ, float maxX, float maxZ) Bounds => _bounds ??= Extent(Boxes);

    static (float, float, float, float) Extent(IReadOnlyList<MapBox> boxes)
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var b in boxes)
        {
            var (lo, hi) = b.WorldBounds();
            x0 = MathF.Min(x0, lo.X); z0 = MathF.Min(z0, lo.Z);
            x1 = MathF.Max(x1, hi.X); z1 = MathF.Max(z1, hi.Z);
        }
        return (x0, z0, x1, z1);
    }
}

public enum Weather { none, rain, snow, sand }

/// <summary>
/// The light of a map: sky gradient and cloud cover, the sun's colour, strength and direction (pitch above
/// the horizon and compass yaw, degrees), the ambient light and the fog (its colour is the horizon's unless given).
/// </summary>
public sealed record MapLight(
    Color SkyTop, Color SkyHorizon, float Clouds,
    Color SunColor, float SunIntensity, float SunPitch, float SunYaw,
    Color Ambient, Color FogColor, float FogStart, float FogEnd)
{
    public static readonly MapLight Default = new(
        new Color(0.33f, 0.5f, 0.74f), new Color(0.72f, 0.78f, 0.84f), 0.45f,
        new Color(1f, 0.94f, 0.82f), 1.15f, 52f, -38f,
        new Color(0.5f, 0.51f, 0.56f), new Color(0.72f, 0.78f, 0.84f), 35f, 150f);
}

public enum MaterialPattern { plain, concrete, brick, wood, metal, dirt, roof, asphalt }

public sealed record MapMaterial(string Name, Color Color, MaterialPattern Pattern);

/// <summary>A solid box: centre, full size and Euler rotation in degrees (z, then x, then y).</summary>
public sealed record MapBox(string Name, Vector3 Size, Vector3 Position, Vector3 Rotation, string Material)
{
    public Quaternion Orientation => Quaternion.Euler(Rotation);

    Quaternion? _toLocal;

    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Position, _toLocal ??= Quaternion.Inverse(Orientation));
        var h = Size * 0.5f;
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>Axis-aligned bounds of the rotated box.</summary>
    public (Vector3 min, Vector3 max) WorldBounds()
    {
        var q = Orientation;
        var h = Size * 0.5f;
        var ex = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q)) + Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q))
                 + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
        return (Position - ex, Position + ex);
    }
}
