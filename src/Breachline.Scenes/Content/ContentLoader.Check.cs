/*
 * Runs the readers and rules that LoadAll uses, but gathers the messages of their exceptions
 * instead of letting the first one out. CheckPack works in stages, from mission to layout list to
 * layouts with their maps, and returns early with the faults so far when a later stage would lack
 * its input. Only when every layout is built do the cross-file, weapon slot and walking checks
 * run. CheckWays bakes a grid for each level with its props through NavigationOf, while the layout
 * rules get the grid of the map alone.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Scenes.Gameplay;

namespace Breachline.Scenes.Content;

public static partial class ContentLoader
{
    /// <summary>
    /// Checks a whole mission pack without stopping at the first fault: every file on its own (shape and rules,
    /// with file, line and rule), then the rules across files, then the ways through each level on its map's
    /// navigation grid. Each fault is one line; none means the pack can be played.
    /// </summary>
    public static List<string> CheckPack(string packDir)
    {
        var faults = new List<string>();
        // Each call adds one fault at most, because the action ends at its first throw; work that
        // should report separately needs its own Try. Only ContentException is caught, and
        // anything else leaves CheckPack.
        void Try(Action a)
        {
            try { a(); }
            catch (ContentException e) { faults.Add(e.Message); }
        }

        if (!Directory.Exists(packDir))
        {
            faults.Add(new ContentException(packDir, 0, 0, null, "the pack folder does not exist").Message);
            return faults;
        }

        ContentFile<MissionDocument> missionFile = null;
        Mission mission = null;
        // Reading and rules share one Try, so missionFile can be set while mission is still null.
        // That is why both are tested below.
        Try(() =>
        {
            missionFile = Read(packDir, MissionFile, ContentJsonContext.Default.MissionDocument);
            mission = ContentRules.Mission(missionFile);
        });
        Try(() => ContentRules.Settings(Read(packDir, SettingsFile, ContentJsonContext.Default.SettingsDocument)));
        Try(() => LoadAds(packDir));
        // Stays null when the weapons file fails, which turns off the pickup slot check further
        // down.
        WeaponCatalog weapons = null;
        Try(() => weapons = LoadWeapons(packDir));
        // Comes after the settings, ads and weapons so that their faults are listed even when the
        // mission is unusable. Without the mission there is no level count to match layouts
        // against.
        if (missionFile is null || mission is null) return faults;

        List<string> layoutFiles = null;
        Try(() => layoutFiles = FindLayouts(packDir, missionFile, mission.Levels.Length));
        if (layoutFiles is null) return faults;

        var maps = new Dictionary<string, MapLayout>(StringComparer.Ordinal);
        var grids = new Dictionary<string, NavGrid>(StringComparer.Ordinal);
        // Maps that failed once. A second layout that names one adds no repeat of the same fault.
        var brokenMaps = new HashSet<string>(StringComparer.Ordinal);
        var files = new List<ContentFile<LayoutDocument>>();
        var layouts = new List<LevelLayout>();
        for (int i = 0; i < layoutFiles.Count; i++)
        {
            int index = i;
            Try(() =>
            {
                var file = Read(packDir, layoutFiles[index], ContentJsonContext.Default.LayoutDocument);
                string mapName = ContentRules.MapReference(file);
                if (brokenMaps.Contains(mapName)) return;
                if (!maps.TryGetValue(mapName, out var map))
                {
                    // Thrown before the map is marked broken, so every layout that names a missing
                    // map gets a fault at its own $.map.
                    if (!File.Exists(Path.Combine(packDir, mapName)))
                        throw file.Fail("$.map", $"the map file \"{mapName}\" does not exist in the content folder");
                    // Marked first and cleared only on success: if reading or the map rules throw,
                    // the mark stays behind.
                    brokenMaps.Add(mapName);
                    map = ContentRules.Map(Read(packDir, mapName, ContentJsonContext.Default.MapDocument));
                    brokenMaps.Remove(mapName);
                    maps.Add(mapName, map);
                    grids.Add(mapName, ContentRules.NavigationOf(map));
                }
                var layout = ContentRules.Layout(file, index, layoutFiles[index], mapName, map, grids[mapName]);
                // Both lists grow together and only after the layout passed, so one index fits
                // both.
                files.Add(file);
                layouts.Add(layout);
            });
        }
        // Past this point index i must mean level i. If the second of three layouts had failed,
        // layouts[1] would be level 3 but be paired with mission.Levels[1].
        if (layouts.Count != layoutFiles.Count) return faults;
        Try(() => ContentRules.AcrossFiles(missionFile, mission, files, layouts));
        // Slots count from 0, so a number equal to SlotCount is already one too high.
        for (int i = 0; weapons is not null && i < layouts.Count; i++)
            for (int j = 0; j < layouts[i].Pickups.Count; j++)
                if (layouts[i].Pickups[j].weaponNumber >= weapons.SlotCount)
                    faults.Add(files[i].Fail($"$.pickups[{j}].weaponNumber", $"slot {layouts[i].Pickups[j].weaponNumber} has no weapon in {WeaponsFile}").Message);

        for (int i = 0; i < layouts.Count; i++)
            CheckWays(files[i], layouts[i], maps[layouts[i].Map], mission.Levels[i].isSniperLevel, faults);
        return faults;
    }

    /// <summary>The navigation grid of a map with a level's props on it, as the gameplay scene bakes it.</summary>
    public static NavGrid NavigationOf(MapLayout map, LevelLayout layout)
    {
        var sources = new List<NavSource>();
        foreach (var b in map.Boxes) sources.Add(NavSource.Box(b.Position, b.Size, b.Orientation));
        // A null layout bakes the map with its own props only.
        foreach (var p in map.Props.Concat(layout?.Props ?? Array.Empty<PropLayout>()))
        {
            var (center, size) = GameplayWorld.SolidOf(p.Kind);
            var rotation = p.Pose.Rotation;
            // The centre offset is scaled, then turned, then moved. With centre (0, 1, 0), scale
            // 2, no turn and position (5, 0, 0), the box is centred at (5, 2, 0). The size is only
            // scaled, since the rotation is passed along with it.
            sources.Add(NavSource.Box(p.Pose.Position + Vector3.Transform(center * p.Scale, rotation), size * p.Scale, rotation));
        }
        var grid = NavGrid.Bake(sources);
        // The search limit matters to CheckWays, which takes any path that is not complete as no
        // way at all.
        grid.MaxSearchNodes = 1_000_000;
        return grid;
    }

    // Every enemy reaches its waypoints; off sniper levels the player reaches every enemy and pickup. (The spawn
    // points are checked against the grid with the layout itself.)
    static void CheckWays(ContentFile<LayoutDocument> file, LevelLayout layout, MapLayout map, bool sniper, List<string> faults)
    {
        var grid = NavigationOf(map, layout);
        var path = new NavMeshPath();
        // A true result is not enough: the status must be complete too, so a path that ends short
        // counts as unreachable. The one path object is reused, so its status is read right after
        // the call.
        bool Reaches(Vector3 from, Vector3 to) => grid.CalculatePath(from, to, path) && path.status == NavMeshPathStatus.PathComplete;

        for (int i = 0; i < layout.Enemies.Count; i++)
        {
            var e = layout.Enemies[i];
            var points = layout.WaypointsOf(e).Points;
            // Each point is tried from the enemy's starting position, not from the point before
            // it.
            for (int k = 0; k < points.Count; k++)
                if (!Reaches(e.Pose.Position, points[k]))
                    faults.Add(file.Fail($"$.enemies[{i}].wayPoints", $"{e.Name} cannot walk to point {k + 1} of its waypoints \"{e.wayPoints}\"").Message);
            if (!sniper && !Reaches(layout.PlayerStartPose.Position, e.Pose.Position))
                faults.Add(file.Fail($"$.enemies[{i}].position", $"the player cannot walk from the start to {e.Name}").Message);
        }
        // Pickups are tried from the player's start alone, on the same grid as the enemies.
        if (!sniper)
            for (int i = 0; i < layout.Pickups.Count; i++)
                if (!Reaches(layout.PlayerStartPose.Position, layout.Pickups[i].Pose.Position))
                    faults.Add(file.Fail($"$.pickups[{i}].position", $"the player cannot walk from the start to the pickup \"{layout.Pickups[i].NameOfItem}\"").Message);
    }
}
