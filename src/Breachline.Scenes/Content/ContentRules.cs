/*
 * Turns parsed content documents into the records the game runs on, and refuses values it could
 * not play with. Each checker walks its document in order and throws the error built by the file's
 * Fail at the first bad value, naming the JSON path, so a caller gets a complete result or none. A
 * layout depends on earlier steps: MapReference names its map file, Map builds the MapLayout,
 * NavigationOf bakes a grid from that, and Layout tests places against both. AcrossFiles comes
 * last, since it compares finished layouts with the finished mission. The small helpers at the end
 * do the list, number, place, enumeration and colour checks for the rest.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Content;

/// <summary>The rules beyond the files' shape: sane numbers, names that refer to something, places inside the map.</summary>
internal static class ContentRules
{
    /// <summary>Weapon slots of the player's inventory: 0 to 7, 7 being the sniper rifle.</summary>
    public const int WeaponSlots = 8;
    /// <summary>The largest cash reward a level may pay.</summary>
    public const int MaxReward = 1_000_000;

    // A point this far above a box's top counts as standing on it, not in it.
    const float StandClearance = 0.1f;

    /// <summary>
    /// Numbers in messages use the invariant culture, so 0.5 reads "0.5" as it does in JSON, also
    /// on a machine that writes a decimal comma.
    /// </summary>
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ----- mission and settings -----

    public static Mission Mission(ContentFile<MissionDocument> f)
    {
        var d = f.Doc;
        if (string.IsNullOrWhiteSpace(d.Name)) throw f.Fail("$.name", "the mission needs a name");
        // A null list and an empty one are told apart only for the message; both stop the load
        // before the array is sized.
        if (d.Levels is null) throw f.Fail("$.Levels", "must be a list of levels, not null");
        if (d.Levels.Count == 0) throw f.Fail("$.Levels", "the mission lists no level");
        var levels = new Level[d.Levels.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            string p = $"$.Levels[{i}]";
            var l = d.Levels[i] ?? throw f.Fail(p, "is null instead of a level");
            if (string.IsNullOrWhiteSpace(l.Objective)) throw f.Fail(p + ".objective", "a level needs an objective text");
            // Zero passes, so a level may ask for no kills.
            if (l.Target < 0) throw f.Fail(p + ".target", $"{N(l.Target)} kills: a target cannot be negative");
            if (l.Reward < 0) throw f.Fail(p + ".reward", $"{N(l.Reward)}: a reward cannot be negative");
            // A balance near the top of a whole number would wrap around to a debt; no level pays more than this.
            if (l.Reward > MaxReward) throw f.Fail(p + ".reward", $"{N(l.Reward)}: a reward can be at most {N(MaxReward)}");
            // File order is kept: the position in this array is the level number that AcrossFiles
            // uses to pair a level with its layout.
            levels[i] = new Level { objective = l.Objective, reward = l.Reward, target = l.Target, isSniperLevel = l.IsSniperLevel };
        }
        // The description is the one optional text here; null becomes an empty string so that
        // readers need no null check.
        return new Mission { name = d.Name, description = d.Description ?? "", Levels = levels };
    }

    public static ContentSettings Settings(ContentFile<SettingsDocument> f)
    {
        var d = f.Doc;
        // The checks below run on the canonical form, while the error message quotes what the file
        // really says.
        string store = WebAddress(f, "$.storeHost", d.StoreHost);
        var uri = new Uri(store);
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw f.Fail("$.storeHost", $"\"{d.StoreHost}\" must be only a scheme and host, such as \"https://store.example\": the page path and the id are added by the game");
        // The host is stored without its trailing slash, so a path that begins with "/" can be
        // appended without doubling it. The privacy address is a whole page and keeps its path.
        return new ContentSettings(store.TrimEnd('/'), WebAddress(f, "$.privacyPolicyUrl", d.PrivacyPolicyUrl));
    }

    static string WebAddress(IContentFile f, string path, string value)
    {
        // Returns the canonical spelling from TryCanonical, not the text as typed, so later code
        // sees one form of an address.
        if (!SafeUrl.TryCanonical(value, out string canonical))
            throw f.Fail(path, $"\"{value}\" is not an http or https address");
        return canonical;
    }

    // ----- maps -----

    public static string MapReference(ContentFile<LayoutDocument> f)
    {
        string map = f.Doc.Map;
        if (string.IsNullOrWhiteSpace(map)) throw f.Fail("$.map", "a layout must name the map it stands on");
        // Backslashes are turned first, so that the split below sees the parts of "a\..\b" on any
        // platform, and so that one file is not named in two ways.
        string norm = map.Replace('\\', '/');
        // Refuses rooted paths and any part that is "..", "." or empty. "maps/yard.json" passes;
        // "../yard.json", "./yard.json" and "maps//yard.json" do not.
        if (Path.IsPathRooted(norm) || norm.Split('/').Any(part => part is ".." or "." or ""))
            throw f.Fail("$.map", $"\"{map}\" must be a file name inside the content folder, such as \"map.json\"");
        return norm;
    }

    public static MapLayout Map(ContentFile<MapDocument> f)
    {
        var d = f.Doc;
        if (string.IsNullOrWhiteSpace(d.Name)) throw f.Fail("$.name", "the map needs a name");

        var materials = new List<MapMaterial>();
        // Doubles as the duplicate check for materials and as the lookup for the boxes' material
        // names, so the materials must be read before the boxes. Case counts: "Wall" and "wall"
        // are two materials.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Count runs before the first index, so a null list fails with its path instead of a null
        // reference.
        for (int i = 0; i < Count(f, d.Materials, "$.materials"); i++)
        {
            string p = $"$.materials[{i}]";
            var m = d.Materials[i] ?? throw f.Fail(p, "is null instead of a material");
            if (string.IsNullOrWhiteSpace(m.Name)) throw f.Fail(p + ".name", "a material needs a name");
            if (!names.Add(m.Name)) throw f.Fail(p + ".name", $"the material \"{m.Name}\" is defined twice");
            if (!TryColor(m.Color, out var color)) throw f.Fail(p + ".color", $"\"{m.Color}\" is not a colour of the form \"#RRGGBB\"");
            // Only a missing pattern means plain; an empty or misspelt one goes to Enum and is
            // refused.
            var pattern = m.Pattern is null ? MaterialPattern.plain : Enum<MaterialPattern>(f, p + ".pattern", m.Pattern);
            materials.Add(new MapMaterial(m.Name, color, pattern));
        }

        var boxes = new List<MapBox>();
        int boxCount = Count(f, d.Boxes, "$.boxes");
        // Besides giving the player ground, a first box gives MapLayout.Bounds a real extent.
        // Without any box the minimum would stay above the maximum and Inside would refuse all
        // points.
        if (boxCount == 0) throw f.Fail("$.boxes", "the map has no box to stand on");
        for (int i = 0; i < boxCount; i++)
        {
            string p = $"$.boxes[{i}]";
            var b = d.Boxes[i] ?? throw f.Fail(p, "is null instead of a box");
            var size = Vector(f, p + ".size", b.Size);
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw f.Fail(p + ".size", "every side of a box must be longer than 0");
            var position = Vector(f, p + ".position", b.Position);
            var rotation = b.Rotation is null ? Vector3.Zero : Vector(f, p + ".rotation", b.Rotation);
            // A null material also ends here, because blank names were never added to the set.
            // MapLayout.MaterialOf relies on this check, as it takes the first match and throws
            // when there is none.
            if (!names.Contains(b.Material)) throw f.Fail(p + ".material", $"unknown material \"{b.Material}\" (the map's materials: {List(materials.Select(m => m.Name))})");
            // An unnamed box is called by its index in the file, such as "box 4", so that the
            // message from Point can still say which box is in the way.
            boxes.Add(new MapBox(b.Name ?? $"box {N(i)}", size, position, rotation, b.Material));
        }

        // The map is built without props first, because Props needs its bounds to test their
        // positions; the props are then added to a copy.
        var map = new MapLayout(f.FileName, d.Name, materials, boxes) { Light = Light(f, d.Light) };
        var weather = d.Weather is null ? Weather.none : Enum<Weather>(f, "$.weather", d.Weather);
        return map with { Weather = weather, Props = Props(f, d.Props, map) };
    }

    /// <summary>The navigation grid the gameplay scene bakes from the map's boxes, with the game's agent settings.</summary>
    public static NavGrid NavigationOf(MapLayout map) =>
        NavGrid.Bake(map.Boxes.Select(b => NavSource.Box(b.Position, b.Size, b.Orientation)).ToList());

    /// <summary>
    /// Merges the file's light with MapLight.Default field by field, so a map may give only the
    /// values it changes. With no light block the default is returned whole.
    /// </summary>
    static MapLight Light(IContentFile f, LightDocument d)
    {
        var l = MapLight.Default;
        if (d is null) return l;
        Color Col(string p, string v, Color fallback)
        {
            // Only a missing colour falls back; a malformed one is an error, not a silent default.
            if (v is null) return fallback;
            return TryColor(v, out var c) ? c : throw f.Fail("$.light." + p, $"\"{v}\" is not a colour of the form \"#RRGGBB\"");
        }
        float Num(string p, float? v, float fallback, float min, float max)
        {
            if (v is not { } x) return fallback;
            // Out-of-range values are refused, not clamped, and both limits are allowed. The
            // finite test is needed for NaN, which would slip through both comparisons.
            if (!float.IsFinite(x) || x < min || x > max) throw f.Fail("$.light." + p, $"{N(x)} must lie between {N(min)} and {N(max)}");
            return x;
        }
        // Read ahead of the others because the fog colour below may fall back to it.
        var horizon = Col("skyHorizon", d.SkyHorizon, l.SkyHorizon);
        // The fog colour is the file's own if given, else the file's horizon colour if that is
        // given, else the default fog. A map that changes only its horizon thus gets fog that
        // blends into it.
        var light = new MapLight(
            Col("skyTop", d.SkyTop, l.SkyTop), horizon, Num("clouds", d.Clouds, l.Clouds, 0, 1),
            Col("sunColor", d.SunColor, l.SunColor), Num("sunIntensity", d.SunIntensity, l.SunIntensity, 0, 4),
            Num("sunPitch", d.SunPitch, l.SunPitch, 5, 90), Num("sunYaw", d.SunYaw, l.SunYaw, -360, 360),
            Col("ambient", d.Ambient, l.Ambient), Col("fogColor", d.FogColor, d.SkyHorizon is null ? l.FogColor : horizon),
            Num("fogStart", d.FogStart, l.FogStart, 0, 1000), Num("fogEnd", d.FogEnd, l.FogEnd, 1, 2000));
        // Compares the merged values, so a default can take part: fogStart 200 without a fogEnd
        // fails against the default end of 150, and the error points at fogEnd.
        if (light.FogEnd <= light.FogStart) throw f.Fail("$.light.fogEnd", $"{N(light.FogEnd)} must be beyond fogStart ({N(light.FogStart)})");
        return light;
    }

    // ----- one layout -----

    /// <summary>One layout checked on its map; <c>grid</c> is the map's navigation grid, or null when these spawn points are known to have passed on it.</summary>
    public static LevelLayout Layout(ContentFile<LayoutDocument> f, int index, string fileName, string mapName, MapLayout map, NavGrid grid)
    {
        var d = f.Doc;
        var start = Place(f, "$.PlayerStartPose", d.PlayerStartPose, map);
        if (d.SniperBullets < 0) throw f.Fail("$.SniperBullets", $"{N(d.SniperBullets)}: the sniper ammunition cannot be negative");

        // Waypoints are read before the enemies, whose checks look up their parent in this list.
        // Names must be unique, because LevelLayout.WaypointsOf takes the first match.
        var groups = new List<WaypointGroup>();
        for (int i = 0; i < Count(f, d.Waypoints, "$.waypoints", optional: true); i++)
        {
            string p = $"$.waypoints[{i}]";
            var g = d.Waypoints[i] ?? throw f.Fail(p, "is null instead of a waypoint parent");
            if (string.IsNullOrWhiteSpace(g.Name)) throw f.Fail(p + ".name", "a waypoint parent needs a name");
            if (groups.Any(x => x.Name == g.Name)) throw f.Fail(p + ".name", $"the waypoint parent \"{g.Name}\" is defined twice");
            var points = new List<Vector3>();
            // The points list must be present but may be empty; Enemy decides whether its
            // behaviour can do without points.
            for (int k = 0; k < Count(f, g.Points, p + ".points"); k++)
                points.Add(Point(f, $"{p}.points[{k}]", g.Points[k], map));
            groups.Add(new WaypointGroup(g.Name, points));
        }

        var enemies = new List<EnemyLayout>();
        // The list being filled is passed along, so each enemy is compared with the ones before it
        // and the second of two equal names is reported.
        for (int i = 0; i < Count(f, d.Enemies, "$.enemies"); i++)
            enemies.Add(Enemy(f, $"$.enemies[{i}]", d.Enemies[i], enemies, groups, map));

        var volumes = new List<AlertVolumeLayout>();
        for (int i = 0; i < Count(f, d.AlertVolumes, "$.alertVolumes", optional: true); i++)
        {
            string p = $"$.alertVolumes[{i}]";
            var v = d.AlertVolumes[i] ?? throw f.Fail(p, "is null instead of an alert volume");
            // Needs the finished enemy list. A volume may name any enemy of the layout, and
            // several volumes may name the same one.
            if (!enemies.Any(e => e.Name == v.Enemy))
                throw f.Fail(p + ".enemy", $"no enemy is called \"{v.Enemy}\" in this layout (enemies: {List(enemies.Select(e => e.Name))})");
            var center = Vector(f, p + ".center", v.Center);
            var size = Vector(f, p + ".size", v.Size);
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw f.Fail(p + ".size", "every side of an alert volume must be longer than 0");
            // Only the centre has to lie over the map: the volume may reach past the edge, and it
            // may overlap solid boxes, since nothing stands in it.
            Inside(f, p + ".center", center, map);
            volumes.Add(new AlertVolumeLayout(v.Enemy, center, size, Finite(f, p + ".yaw", v.Yaw)));
        }

        var pickups = new List<PickupLayout>();
        for (int i = 0; i < Count(f, d.Pickups, "$.pickups", optional: true); i++)
        {
            string p = $"$.pickups[{i}]";
            var k = d.Pickups[i] ?? throw f.Fail(p, "is null instead of a pickup");
            var kind = Enum<PickupKind>(f, p + ".kind", k.Kind);
            if (k.WeaponNumber < 0 || k.WeaponNumber >= WeaponSlots)
                throw f.Fail(p + ".weaponNumber", $"{N(k.WeaponNumber)} is not a weapon slot (0 to {N(WeaponSlots - 1)})");
            // The amount is checked for ammunition boxes only; a weapon pickup keeps whatever
            // number the file gives.
            if (kind == PickupKind.ammo && k.AmmoToAdd < 1) throw f.Fail(p + ".ammoToAdd", "an ammunition box must add at least 1 bullet");
            var pose = new Pose(Point(f, p + ".position", k.Position, map), Finite(f, p + ".yaw", k.Yaw));
            pickups.Add(new PickupLayout(kind, k.WeaponNumber, k.NameOfItem ?? "", k.AmmoToAdd, k.RemoveOnUse, pose));
        }

        var props = Props(f, d.Props, map);

        // Comes after the start pose and the props because each spawn point is tested against
        // both.
        var spawns = SpawnPoints(f, d.SpawnPoints, start, props, map, grid);

        return new LevelLayout
        {
            Index = index,
            FileName = fileName,
            Map = mapName,
            PlayerStartPose = start,
            SniperBullets = d.SniperBullets,
            Enemies = enemies,
            Waypoints = groups,
            AlertVolumes = volumes,
            Pickups = pickups,
            Props = props,
            SpawnPoints = spawns,
        };
    }

    /// <summary>
    /// Serves both the map's shared scenery and a layout's own props; a null list gives an empty
    /// one.
    /// </summary>
    static List<PropLayout> Props(IContentFile f, List<PropDocument> list, MapLayout map)
    {
        var props = new List<PropLayout>();
        for (int i = 0; i < Count(f, list, "$.props", optional: true); i++)
        {
            string p = $"$.props[{i}]";
            var r = list[i] ?? throw f.Fail(p, "is null instead of a prop");
            var kind = Enum<PropKind>(f, p + ".kind", r.Kind);
            var position = Vector(f, p + ".position", r.Position);
            // Uses Inside and not Point, so a prop may touch or overlap a solid box as long as its
            // position is over the map.
            Inside(f, p + ".position", position, map);
            // Written as a negated comparison so that NaN is refused too. PropCovers divides by
            // the scale, so zero must not get through.
            if (!(r.Scale > 0) || !float.IsFinite(r.Scale)) throw f.Fail(p + ".scale", $"{N(r.Scale)}: a scale must be more than 0");
            props.Add(new PropLayout(kind, new Pose(position, Finite(f, p + ".yaw", r.Yaw)), r.Scale));
        }
        return props;
    }

    // The settings NavigationOf bakes with.
    static readonly NavBakeSettings s_bake = new();

    /// <summary>Free mode spawns one enemy kind at each of these three points.</summary>
    public const int SpawnPointCount = 3;

    // How far a spawn point may lie from the nearest walkable cell and still count as standing on the grid.
    const float OnGridTolerance = 0.5f;

    // A wave's enemy walks from its spawn point towards the player: the point must stand on the navigation
    // grid, clear of the layout's props, and its part of the grid must come within the wave's firing
    // distance of the player's start (on a tower or a roof the player is shot at from the ground below).
    static List<Pose> SpawnPoints(ContentFile<LayoutDocument> f, List<PoseDocument> list, Pose start, List<PropLayout> props, MapLayout map, NavGrid grid)
    {
        int count = Count(f, list, "$.spawnPoints");
        // The count must match exactly, because a point's index selects the enemy kind that enters
        // there.
        if (count != SpawnPointCount)
            throw f.Fail("$.spawnPoints", $"free mode sends its waves from {N(SpawnPointCount)} spawn points, one per enemy kind; this layout gives {N(count)}");
        string mapFile = Path.GetFileName(map.FileName);
        // An enemy's centre must keep at least its own radius from a prop. Without a grid the
        // radius comes from s_bake, the same settings NavigationOf bakes with.
        float clearance = (grid?.Settings ?? s_bake).agentRadius;
        float reach = Gameplay.GameplayFreeMode.ShootingDistance;
        var spawns = new List<Pose>();
        for (int i = 0; i < count; i++)
        {
            string p = $"$.spawnPoints[{i}]";
            var pose = Place(f, p, list[i], map);
            var at = pose.Position;
            string where = $"({N(at.X)}, {N(at.Y)}, {N(at.Z)})";
            // Runs with or without a grid, since the props belong to the layout and are not among
            // the boxes the grid is baked from.
            for (int k = 0; k < props.Count; k++)
                if (PropCovers(props[k], at, clearance))
                    throw f.Fail(p + ".position", $"{where} stands in the {props[k].Kind} of $.props[{N(k)}]: an enemy spawned there could not walk out");
            // Without a grid only the two walking tests below are skipped; bounds, solid boxes and
            // props have already been checked for this point.
            if (grid is null)
            {
                spawns.Add(pose);
                continue;
            }
            // A negative region means that no walkable cell lies within the tolerance; otherwise
            // the number names the connected part of the grid that the next test searches.
            int region = grid.RegionNear(at, OnGridTolerance);
            if (region < 0)
                throw f.Fail(p + ".position", $"{where} is off the navigation grid of {mapFile} (nothing walkable within {N(OnGridTolerance)} m): an enemy spawned there could not walk");
            // Asks whether the region gets within firing distance, not whether it touches the
            // start, so a player on an unreachable roof is accepted if enemies can get close
            // enough below.
            if (!grid.RegionComesWithin(region, start.Position, reach))
                throw f.Fail(p + ".position", $"{where} cannot reach the player over the navigation grid of {mapFile}: from there a wave never comes within {N(reach)} m of the player's start");
            spawns.Add(pose);
        }
        return spawns;
    }

    /// <summary>
    /// Tells whether an agent of the given radius, standing at the point, would overlap the prop's
    /// solid.
    /// </summary>
    static bool PropCovers(PropLayout prop, Vector3 point, float clearance)
    {
        var (center, size) = Gameplay.GameplayWorld.SolidOf(prop.Kind);
        float s = prop.Scale;
        // Moves the point into the prop's own unturned, unscaled frame, where the solid is a plain
        // axis-aligned box.
        var local = Vector3.Transform(point - prop.Pose.Position, Quaternion.Inverse(prop.Pose.Rotation)) / s;
        var h = size * 0.5f;
        // The clearance is in metres, so it shrinks by the scale as the point did: 0.4 m around a
        // prop of scale 2 is 0.2 in its own frame.
        float c = clearance / s;
        // Height is tested against the top alone: a point level with the top or above it is clear,
        // while one below the base still counts as covered.
        return MathF.Abs(local.X - center.X) < h.X + c && MathF.Abs(local.Z - center.Z) < h.Z + c && local.Y < center.Y + h.Y;
    }

    /// <summary>
    /// Needs the complete waypoint groups and the enemies read so far. The first failing check
    /// throws, so the order of the checks decides which mistake is reported.
    /// </summary>
    static EnemyLayout Enemy(ContentFile<LayoutDocument> f, string p, EnemyDocument e, List<EnemyLayout> before, List<WaypointGroup> groups, MapLayout map)
    {
        if (e is null) throw f.Fail(p, "is null instead of an enemy");
        if (string.IsNullOrWhiteSpace(e.Name)) throw f.Fail(p + ".name", "an enemy needs a name");
        if (before.Any(x => x.Name == e.Name)) throw f.Fail(p + ".name", $"the name \"{e.Name}\" is used by an earlier enemy");
        var position = Point(f, p + ".position", e.Position, map);
        var start = e.StartBehave is null ? StartBehave.IDLE : Enum<StartBehave>(f, p + "._StartBehave", e.StartBehave);
        var alert = e.AlertBehave is null ? AlertBehave.WAYPOINTS : Enum<AlertBehave>(f, p + "._AlertBehave", e.AlertBehave);

        // A missing parent name matches no group, as groups cannot have blank names, and so fails
        // with the list of known ones.
        var group = groups.FirstOrDefault(g => g.Name == e.WayPoints);
        if (group is null)
            throw f.Fail(p + ".wayPoints", $"the waypoint parent \"{e.WayPoints}\" does not exist (every enemy needs one; this layout has: {List(groups.Select(g => g.Name))})");
        // An empty parent is accepted only for an enemy that neither patrols at the start nor runs
        // between waypoints after the alert. A missing alert behaviour counts as WAYPOINTS, so
        // leaving it out demands a point.
        if (group.Points.Count == 0 && (start == StartBehave.WALKER || alert == AlertBehave.WAYPOINTS))
        {
            string why = start == StartBehave.WALKER ? "a WALKER enemy patrols" : "a WAYPOINTS enemy runs between";
            throw f.Fail(p + ".wayPoints", $"\"{group.Name}\" has no waypoint, but {why} its waypoints: give it at least one");
        }
        // With 3 waypoints the index may be 0 to 2. With none there is nothing to index, and any
        // number from 0 up is let through.
        if (e.IndexOfPosition < 0 || (group.Points.Count > 0 && e.IndexOfPosition >= group.Points.Count))
            throw f.Fail(p + ".indexOfPosition", $"{N(e.IndexOfPosition)} is not one of the {N(group.Points.Count)} waypoints of \"{group.Name}\"");

        Positive(f, p + ".Health", e.Health);
        Positive(f, p + ".FireRate", e.FireRate);
        Positive(f, p + ".ShootTime", e.ShootTime);
        Positive(f, p + ".ShootingDistance", e.ShootingDistance);
        Positive(f, p + ".walkSpeed", e.WalkSpeed);
        Positive(f, p + ".runSpeed", e.RunSpeed);
        Positive(f, p + ".speedOfchange", e.SpeedOfChange);
        NotNegative(f, p + ".StayTime", e.StayTime);
        NotNegative(f, p + ".ReloadTime", e.ReloadTime);
        NotNegative(f, p + ".PlayerDamageApply", e.PlayerDamageApply);
        NotNegative(f, p + ".hitForce", e.HitForce);
        NotNegative(f, p + ".reactionTime", e.ReactionTime);
        // The negated range also refuses NaN, and its upper limit rules out infinity, so no
        // separate finite test is needed.
        if (!(e.Accuracy > 0f && e.Accuracy <= 1f)) throw f.Fail(p + ".accuracy", $"{N(e.Accuracy)} must be more than 0 and at most 1 (the chance that a shot lands)");

        // Sets all properties of EnemyLayout, so that record's initial values do not show through
        // here. A property added there must be copied here too, or the file's value is lost
        // without an error.
        return new EnemyLayout
        {
            Name = e.Name,
            Pose = new Pose(position, Finite(f, p + ".yaw", e.Yaw)),
            wayPoints = e.WayPoints,
            CanFreez = e.CanFreez,
            _StartBehave = start,
            _AlertBehave = alert,
            canAlertOther = e.CanAlertOther,
            StayTime = e.StayTime,
            ShootingDistance = e.ShootingDistance,
            ShootTime = e.ShootTime,
            FireRate = e.FireRate,
            ReloadTime = e.ReloadTime,
            Health = e.Health,
            speedOfchange = e.SpeedOfChange,
            walkSpeed = e.WalkSpeed,
            runSpeed = e.RunSpeed,
            PlayerDamageApply = e.PlayerDamageApply,
            accuracy = e.Accuracy,
            reactionTime = e.ReactionTime,
            hitForce = e.HitForce,
            isRandom = e.IsRandom,
            indexOfPosition = e.IndexOfPosition,
        };
    }

    // ----- across files -----

    public static void AcrossFiles(ContentFile<MissionDocument> missionFile, Mission mission, List<ContentFile<LayoutDocument>> files, List<LevelLayout> layouts)
    {
        // The lists run in parallel: index i is the same level in the mission, the files and the
        // layouts. There must be no more layouts than levels, and files must be in the order of
        // layouts.
        for (int i = 0; i < layouts.Count; i++)
        {
            var level = mission.Levels[i];
            var layout = layouts[i];
            // The target may equal the number of enemies: 5 kills with 5 enemies pass, 6 fail. The
            // error is charged to the mission file, which holds the target.
            if (level.target > layout.Enemies.Count)
                throw missionFile.Fail($"$.Levels[{i}].target",
                    $"level {N(i + 1)} needs {N(level.target)} kills, but {layout.FileName} places only {N(layout.Enemies.Count)} enemies");
            // Allows for one kill per bullet at best, so the bullets must at least equal the
            // target. This error is charged to the layout file, which holds the ammunition.
            if (level.isSniperLevel && layout.SniperBullets < level.target)
                throw files[i].Fail("$.SniperBullets",
                    $"{N(layout.SniperBullets)} sniper bullets cannot make the {N(level.target)} kills this sniper level needs");
        }
    }

    // ----- values -----

    static int Count(IContentFile f, System.Collections.ICollection list, string path, bool optional = false)
    {
        // An optional list that is null counts as 0, so the caller's loop never indexes it; a
        // required one fails here.
        if (list is null)
        {
            if (optional) return 0;
            throw f.Fail(path, "must be a list, not null");
        }
        return list.Count;
    }

    static Pose Place(IContentFile f, string p, PoseDocument d, MapLayout map)
    {
        if (d is null) throw f.Fail(p, "is null instead of a place { \"position\": [x, y, z], \"yaw\": degrees }");
        return new Pose(Point(f, p + ".position", d.Position, map), Finite(f, p + ".yaw", d.Yaw));
    }

    /// <summary>A point where something stands: inside the map and not inside a solid box.</summary>
    static Vector3 Point(IContentFile f, string p, float[] v, MapLayout map)
    {
        var point = Vector(f, p, v);
        Inside(f, p, point, map);
        // Tests a spot 0.1 above the point, so one that sinks slightly into the floor still
        // passes: with a box top at y 0, a point at -0.05 is tested at 0.05 and is clear, one at
        // -0.2 is tested at -0.1 and fails. The point is returned unraised.
        if (map.SolidAt(point + new Vector3(0, StandClearance, 0)) is { } box)
            throw f.Fail(p, $"({N(point.X)}, {N(point.Y)}, {N(point.Z)}) is inside the solid box \"{box.Name}\" of {Path.GetFileName(map.FileName)}");
        return point;
    }

    static void Inside(IContentFile f, string p, Vector3 point, MapLayout map)
    {
        var (x0, z0, x1, z1) = map.Bounds;
        // Looks at x and z only and accepts points on the edge. The bounds are one rectangle
        // around all boxes, so a point over a gap between boxes still counts as inside.
        if (point.X < x0 || point.X > x1 || point.Z < z0 || point.Z > z1)
            throw f.Fail(p, $"({N(point.X)}, {N(point.Y)}, {N(point.Z)}) lies outside the map (x {N(x0)} to {N(x1)}, z {N(z0)} to {N(z1)})");
    }

    static Vector3 Vector(IContentFile f, string p, float[] v)
    {
        // The length must be exactly 3; extra numbers are refused, not ignored.
        if (v is null || v.Length != 3) throw f.Fail(p, "expected three numbers [x, y, z]");
        var r = new Vector3(v[0], v[1], v[2]);
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z)) throw f.Fail(p, "the numbers are too large");
        return r;
    }

    static float Finite(IContentFile f, string p, float v) => float.IsFinite(v) ? v : throw f.Fail(p, "the number is too large");

    static void Positive(IContentFile f, string p, float v)
    {
        // NaN fails the comparison and is caught by the negation; infinity passes it and needs the
        // finite test.
        if (!(v > 0) || !float.IsFinite(v)) throw f.Fail(p, $"{N(v)} must be more than 0");
    }

    static void NotNegative(IContentFile f, string p, float v)
    {
        if (!(v >= 0) || !float.IsFinite(v)) throw f.Fail(p, $"{N(v)} must be 0 or more");
    }

    /// <summary>An enumeration value by its exact name; numbers and other spellings are refused.</summary>
    static TEnum Enum<TEnum>(IContentFile f, string p, string value) where TEnum : struct, System.Enum
    {
        // Compares names itself because Enum.Parse alone would also take numbers such as "1" and
        // comma-separated names. Case must match, and null matches nothing, so it is refused with
        // the list of known names.
        foreach (var name in System.Enum.GetNames<TEnum>())
            if (name == value) return System.Enum.Parse<TEnum>(name);
        // Takes the field's name from the end of the path: "$.enemies[0]._StartBehave" gives
        // "_StartBehave".
        string field = p[(p.LastIndexOf('.') + 1)..];
        throw f.Fail(p, $"\"{value}\" is not a value of {field} (known: {List(System.Enum.GetNames<TEnum>())})");
    }

    static string List(IEnumerable<string> names)
    {
        var all = names.Select(n => "\"" + n + "\"").ToList();
        return all.Count == 0 ? "none" : string.Join(", ", all);
    }

    static bool TryColor(string s, out Color c)
    {
        c = default;
        // The length test leaves exactly six characters after "#", so short forms and colours with
        // alpha are refused, and the value always fits in 24 bits.
        if (s is null || s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return false;
        // Splits the number into its bytes and scales each to 0 to 1: "#FF8000" gives 255, 128 and
        // 0, hence about (1, 0.502, 0).
        c = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        return true;
    }
}
