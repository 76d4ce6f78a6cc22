/*
 * Gives the content JSON files their typed shape. ContentLoader passes the type info from
 * ContentJsonContext to StrictJson, which fills one of four root documents (mission, settings,
 * layout or map), and ContentRules turns that document into what the game uses. JsonRequired only
 * demands that the key is there: the serializer still lets an explicit null through. Without it,
 * an omitted key leaves the property at its initializer, or at zero, false or null. The context's
 * options make unknown keys, repeated keys and numbers in quotes errors, while comments are
 * skipped.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Breachline.Scenes.Content;

// The files' shape, as written by a designer. Names follow the fields of the components they fill;
// anything the serializer does not know is an error, not something to skip.

internal sealed class MissionDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    [JsonPropertyName("description"), JsonRequired] public string Description { get; set; }
    /// <summary>
    /// The order matters: entry i belongs to the layout file numbered i + 1, so Levels[0] goes with
    /// levels/level-01.json, and a level without a layout stops the load. Keys match by case, so
    /// "levels" would be refused as unknown.
    /// </summary>
    [JsonPropertyName("Levels"), JsonRequired] public List<LevelDocument> Levels { get; set; }
}

internal sealed class LevelDocument
{
    [JsonPropertyName("objective"), JsonRequired] public string Objective { get; set; }
    [JsonPropertyName("reward"), JsonRequired] public int Reward { get; set; }
    [JsonPropertyName("target"), JsonRequired] public int Target { get; set; }
    /// <summary>
    /// When true, the pack check does not ask for a walkable way from the player's start to the
    /// enemies and pickups.
    /// </summary>
    [JsonPropertyName("isSniperLevel")] public bool IsSniperLevel { get; set; }
}

internal sealed class SettingsDocument
{
    [JsonPropertyName("storeHost"), JsonRequired] public string StoreHost { get; set; }
    [JsonPropertyName("privacyPolicyUrl"), JsonRequired] public string PrivacyPolicyUrl { get; set; }
}

internal sealed class PoseDocument
{
    /// <summary>
    /// The type sets no length: an array of two or four numbers parses just as well, so the count
    /// must be checked before indexing.
    /// </summary>
    [JsonPropertyName("position"), JsonRequired] public float[] Position { get; set; }
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}

internal sealed class LayoutDocument
{
    /// <summary>
    /// Path of the map file relative to the content folder. Layouts that give the same text,
    /// compared by case, share one map that is read once.
    /// </summary>
    [JsonPropertyName("map"), JsonRequired] public string Map { get; set; }
    [JsonPropertyName("PlayerStartPose"), JsonRequired] public PoseDocument PlayerStartPose { get; set; }
    /// <summary>
    /// The 5 stands only when the key is left out; a written 0 stays 0.
    /// </summary>
    [JsonPropertyName("SniperBullets")] public int SniperBullets { get; set; } = 5;
    [JsonPropertyName("enemies"), JsonRequired] public List<EnemyDocument> Enemies { get; set; }
    /// <summary>
    /// Null when omitted, not an empty list; the same holds for the three optional lists below.
    /// </summary>
    [JsonPropertyName("waypoints")] public List<WaypointGroupDocument> Waypoints { get; set; }
    [JsonPropertyName("alertVolumes")] public List<AlertVolumeDocument> AlertVolumes { get; set; }
    [JsonPropertyName("pickups")] public List<PickupDocument> Pickups { get; set; }
    [JsonPropertyName("props")] public List<PropDocument> Props { get; set; }
    /// <summary>
    /// Checked against the map's navigation grid along with the layout; LoadAll skips that grid
    /// when its record shows the same files passed before.
    /// </summary>
    [JsonPropertyName("spawnPoints"), JsonRequired] public List<PoseDocument> SpawnPoints { get; set; }
}

internal sealed class EnemyDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    [JsonPropertyName("position"), JsonRequired] public float[] Position { get; set; }
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    /// <summary>
    /// The waypoint group as text, so the serializer cannot tell whether such a group exists.
    /// </summary>
    [JsonPropertyName("wayPoints"), JsonRequired] public string WayPoints { get; set; }
    [JsonPropertyName("CanFreez")] public bool CanFreez { get; set; }
    /// <summary>
    /// Plain text at this stage: a misspelled behaviour parses without error, and an omitted one is
    /// null.
    /// </summary>
    [JsonPropertyName("_StartBehave")] public string StartBehave { get; set; }
    [JsonPropertyName("_AlertBehave")] public string AlertBehave { get; set; }
    [JsonPropertyName("canAlertOther")] public bool CanAlertOther { get; set; }
    /// <summary>
    /// The initializers from here on are the values a designer gets by saying nothing. Leaving out
    /// FireRate gives 0.3, while writing "FireRate": 0 gives 0, so changing a default changes every
    /// layout that omits the key.
    /// </summary>
    [JsonPropertyName("StayTime")] public float StayTime { get; set; } = 5f;
    [JsonPropertyName("ShootingDistance")] public float ShootingDistance { get; set; } = 5f;
    [JsonPropertyName("ShootTime")] public float ShootTime { get; set; } = 3f;
    [JsonPropertyName("FireRate")] public float FireRate { get; set; } = 0.3f;
    [JsonPropertyName("ReloadTime")] public float ReloadTime { get; set; } = 5f;
    [JsonPropertyName("Health")] public float Health { get; set; } = 100f;
    [JsonPropertyName("speedOfchange")] public float SpeedOfChange { get; set; } = 2f;
    [JsonPropertyName("walkSpeed")] public float WalkSpeed { get; set; } = 1.5f;
    [JsonPropertyName("runSpeed")] public float RunSpeed { get; set; } = 3.5f;
    [JsonPropertyName("PlayerDamageApply")] public float PlayerDamageApply { get; set; } = 3.5f;
    [JsonPropertyName("accuracy")] public float Accuracy { get; set; } = 1f;
    /// <summary>
    /// Has no initializer, so an omitted key means 0, unlike the timings above.
    /// </summary>
    [JsonPropertyName("reactionTime")] public float ReactionTime { get; set; }
    [JsonPropertyName("hitForce")] public float HitForce { get; set; } = 25f;
    [JsonPropertyName("isRandom")] public bool IsRandom { get; set; }
    [JsonPropertyName("indexOfPosition")] public int IndexOfPosition { get; set; }
}

internal sealed class WaypointGroupDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    /// <summary>
    /// Each point is its own number array, which may be null or of any length until checked. Faults
    /// count points from 1, so Points[0] is reported as point 1.
    /// </summary>
    [JsonPropertyName("points"), JsonRequired] public List<float[]> Points { get; set; }
}

internal sealed class AlertVolumeDocument
{
    [JsonPropertyName("enemy"), JsonRequired] public string Enemy { get; set; }
    [JsonPropertyName("center"), JsonRequired] public float[] Center { get; set; }
    [JsonPropertyName("size"), JsonRequired] public float[] Size { get; set; }
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}

internal sealed class PickupDocument
{
    [JsonPropertyName("kind"), JsonRequired] public string Kind { get; set; }
    /// <summary>
    /// A slot number counted from 0 that must lie below the weapon catalog's SlotCount: with 4
    /// slots, 3 is accepted and 4 is refused. That needs the weapons file, so it is checked only
    /// after the layouts are built.
    /// </summary>
    [JsonPropertyName("weaponNumber"), JsonRequired] public int WeaponNumber { get; set; }
    [JsonPropertyName("NameOfItem")] public string NameOfItem { get; set; }
    [JsonPropertyName("ammoToAdd")] public int AmmoToAdd { get; set; } = 1;
    /// <summary>
    /// True unless the file says otherwise, so a pickup that should stay must write false.
    /// </summary>
    [JsonPropertyName("removeOnUse")] public bool RemoveOnUse { get; set; } = true;
    [JsonPropertyName("position"), JsonRequired] public float[] Position { get; set; }
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}

/// <summary>
/// Shared by maps and layouts: the props of both are put together when a level's grid is baked for
/// the walking checks.
/// </summary>
internal sealed class PropDocument
{
    [JsonPropertyName("kind"), JsonRequired] public string Kind { get; set; }
    [JsonPropertyName("position"), JsonRequired] public float[] Position { get; set; }
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    /// <summary>
    /// Multiplies both the size of the prop's solid and the offset of its centre in the navigation
    /// grid. The default of 1 keeps an omitted key from shrinking the solid to nothing.
    /// </summary>
    [JsonPropertyName("scale")] public float Scale { get; set; } = 1f;
}

internal sealed class MapDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    [JsonPropertyName("materials"), JsonRequired] public List<MaterialDocument> Materials { get; set; }
    [JsonPropertyName("boxes"), JsonRequired] public List<BoxDocument> Boxes { get; set; }
    /// <summary>
    /// Null when the map has no light section, so it needs a test before its members are read.
    /// </summary>
    [JsonPropertyName("light")] public LightDocument Light { get; set; }
    [JsonPropertyName("weather")] public string Weather { get; set; }
    [JsonPropertyName("props")] public List<PropDocument> Props { get; set; }
}

/// <summary>
/// Nothing here is required, and the numbers are nullable so that an omitted value can be told from
/// zero: "clouds": 0 gives 0, no clouds key gives null.
/// </summary>
internal sealed class LightDocument
{
    [JsonPropertyName("skyTop")] public string SkyTop { get; set; }
    [JsonPropertyName("skyHorizon")] public string SkyHorizon { get; set; }
    [JsonPropertyName("clouds")] public float? Clouds { get; set; }
    [JsonPropertyName("sunColor")] public string SunColor { get; set; }
    [JsonPropertyName("sunIntensity")] public float? SunIntensity { get; set; }
    [JsonPropertyName("sunPitch")] public float? SunPitch { get; set; }
    [JsonPropertyName("sunYaw")] public float? SunYaw { get; set; }
    [JsonPropertyName("ambient")] public string Ambient { get; set; }
    [JsonPropertyName("fogColor")] public string FogColor { get; set; }
    [JsonPropertyName("fogStart")] public float? FogStart { get; set; }
    [JsonPropertyName("fogEnd")] public float? FogEnd { get; set; }
}

internal sealed class MaterialDocument
{
    [JsonPropertyName("name"), JsonRequired] public string Name { get; set; }
    [JsonPropertyName("color"), JsonRequired] public string Color { get; set; }
    [JsonPropertyName("pattern")] public string Pattern { get; set; }
}

internal sealed class BoxDocument
{
    [JsonPropertyName("name")] public string Name { get; set; }
    [JsonPropertyName("size"), JsonRequired] public float[] Size { get; set; }
    [JsonPropertyName("position"), JsonRequired] public float[] Position { get; set; }
    /// <summary>
    /// Optional, unlike size and position: null means the key was left out, and the array's length
    /// is not checked by the parse.
    /// </summary>
    [JsonPropertyName("rotation")] public float[] Rotation { get; set; }
    [JsonPropertyName("material"), JsonRequired] public string Material { get; set; }
}

[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(MissionDocument))]
[JsonSerializable(typeof(SettingsDocument))]
[JsonSerializable(typeof(LayoutDocument))]
[JsonSerializable(typeof(MapDocument))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
