using Breachline.Engine;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Breachline.Kits.Ads;

namespace Breachline.Scenes.Content;

/// <summary>
/// Reads and checks every content file at start-up. Either everything loads or a <see cref="ContentException"/>
/// names the first file, place and rule that stops it; nothing is ever half-loaded.
/// </summary>
public static partial class ContentLoader
{
    public const string MissionFile = "mission.json";
    public const string SettingsFile = "settings.json";
    public const string AdsFile = "ads.json";
    public const string WeaponsFile = "weapons.json";
    public const string LevelsFolder = "levels";

    static readonly Regex LayoutName = new(@"^level-(\d{2,})\.json$", RegexOptions.CultureInvariant);

    /// <summary>The layout file name of a 0-based level number: level 0 is "levels/level-01.json".</summary>
    public static string LayoutFileOf(int levelIndex) =>
        LevelsFolder + "/level-" + (levelIndex + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Reads and checks the content folder. <c>checkedBefore</c>, when given, remembers the spawn points' navigation
    /// check of the maps and layouts: files that passed it before with this build skip baking the grids.
    /// </summary>
    public static GameContent LoadAll(string contentDir, CheckedContent checkedBefore = null)
    {
        if (!Directory.Exists(contentDir))
            throw new ContentException(contentDir, 0, 0, null, "the content folder does not exist");

        var missionFile = Read(contentDir, MissionFile, ContentJsonContext.Default.MissionDocument);
        var mission = ContentRules.Mission(missionFile);
        var settings = ContentRules.Settings(Read(contentDir, SettingsFile, ContentJsonContext.Default.SettingsDocument));
        var ads = LoadAds(contentDir);

        var layoutFiles = FindLayouts(contentDir, missionFile, mission.Levels.Length);
        var maps = new Dictionary<string, MapLayout>(StringComparer.Ordinal);
        // Each map's navigation grid (for the spawn points) bakes in the background while the files are read;
        // with a record to consult, once every file has been read and only if they did not pass before.
        bool consult = checkedBefore?.HasRecord == true;
        var grids = new Dictionary<string, Task<NavGrid>>(StringComparer.Ordinal);
        var files = new List<ContentFile<LayoutDocument>>();
        var mapNames = new List<string>();
        for (int i = 0; i < layoutFiles.Count; i++)
        {
            var file = Read(contentDir, layoutFiles[i], ContentJsonContext.Default.LayoutDocument, checkedBefore);
            string mapName = ContentRules.MapReference(file);
            if (!maps.ContainsKey(mapName))
            {
                if (!File.Exists(Path.Combine(contentDir, mapName)))
                    throw file.Fail("$.map", $"the map file \"{mapName}\" does not exist in the content folder");
                var map = ContentRules.Map(Read(contentDir, mapName, ContentJsonContext.Default.MapDocument, checkedBefore));
                maps.Add(mapName, map);
                if (!consult) grids.Add(mapName, Task.Run(() => ContentRules.NavigationOf(map)));
            }
            files.Add(file);
            mapNames.Add(mapName);
        }
        bool passedBefore = consult && checkedBefore.PassedBefore();
        if (consult && !passedBefore)
            foreach (var (name, map) in maps) grids.Add(name, Task.Run(() => ContentRules.NavigationOf(map)));
        var layouts = new List<LevelLayout>();
        for (int i = 0; i < files.Count; i++)
        {
            string mapName = mapNames[i];
            var grid = passedBefore ? null : grids[mapName].GetAwaiter().GetResult();
            layouts.Add(ContentRules.Layout(files[i], i, layoutFiles[i], mapName, maps[mapName], grid));
        }
        ContentRules.AcrossFiles(missionFile, mission, files, layouts);

        // The weapons are checked now too, with every pickup against them: a bad file found when a level is
        // built would leave the player in front of a black screen.
        var weapons = LoadWeapons(contentDir);
        for (int i = 0; i < layouts.Count; i++)
            for (int j = 0; j < layouts[i].Pickups.Count; j++)
                if (layouts[i].Pickups[j].weaponNumber >= weapons.SlotCount)
                    throw files[i].Fail($"$.pickups[{j}].weaponNumber",
                        $"slot {layouts[i].Pickups[j].weaponNumber.ToString(CultureInfo.InvariantCulture)} has no weapon in {WeaponsFile} (it fills slots 0 to {(weapons.SlotCount - 1).ToString(CultureInfo.InvariantCulture)})");

        if (checkedBefore is not null && !passedBefore) checkedBefore.RecordPassed();
        return new GameContent(contentDir, mission, layouts, maps, settings, ads) { Weapons = weapons };
    }

    /// <summary>
    /// The content folder beside the program or above it (a build output inside the source tree), or null.
    /// The nearest folder named content is the one: a broken one is reported, never passed over for another.
    /// </summary>
    public static string FindContentDir(string start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    // Levels are numbered by their file names, one per level of the mission and no more.
    static List<string> FindLayouts(string contentDir, ContentFile<MissionDocument> missionFile, int levelCount)
    {
        string folder = Path.Combine(contentDir, LevelsFolder);
        if (!Directory.Exists(folder))
            throw new ContentException(folder, 0, 0, null, $"the folder of level layouts is missing; {MissionFile} lists {Count(levelCount, "level")}");
        var byNumber = new SortedDictionary<int, string>();
        foreach (string path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            string display = LevelsFolder + "/" + name;
            var m = LayoutName.Match(name);
            if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
                throw new ContentException(Path.Combine(contentDir, display), 0, 0, null, "is not named like a level layout (level-01.json, level-02.json, ...)");
            if (byNumber.TryGetValue(number, out string other))
                throw new ContentException(Path.Combine(contentDir, display), 0, 0, null, $"is a second layout for level {number}, besides {other}");
            byNumber.Add(number, display);
        }
        foreach (var (number, display) in byNumber)
            if (number > levelCount)
                throw new ContentException(Path.Combine(contentDir, display), 0, 0, null,
                    $"is a layout for level {number}, but {MissionFile} lists {Count(levelCount, "level")}: the mission and the layouts must have as many levels");
        var files = new List<string>();
        for (int i = 0; i < levelCount; i++)
        {
            if (!byNumber.TryGetValue(i + 1, out string display))
                throw missionFile.Fail($"$.Levels[{i}]", $"level {i + 1} has no layout: {LayoutFileOf(i)} is missing");
            files.Add(display);
        }
        return files;
    }

    static AdSettings LoadAds(string contentDir)
    {
        string path = Path.Combine(contentDir, AdsFile);
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, null, "the ad settings file is missing");
        try
        {
            return AdSettings.Load(path);
        }
        catch (AdSettingsException e)
        {
            // Its message starts with the file and the place, which this exception gives again.
            string rule = e.Message;
            int cut = rule.StartsWith(e.FileName, StringComparison.Ordinal) ? rule.IndexOf(": ", e.FileName.Length, StringComparison.Ordinal) : -1;
            if (cut >= 0) rule = rule[(cut + 2)..];
            throw new ContentException(path, e.Line, e.Position, null, rule, e);
        }
    }

    static Kits.Fps.WeaponCatalog LoadWeapons(string contentDir)
    {
        string path = Path.Combine(contentDir, WeaponsFile);
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, null, "the weapons file is missing");
        try
        {
            return Kits.Fps.WeaponCatalog.Load(path);
        }
        catch (Kits.Fps.WeaponCatalogException e)
        {
            // Its message starts with the file and the place, which this exception gives again.
            string rule = e.Message;
            int cut = rule.StartsWith(e.FileName, StringComparison.Ordinal) ? rule.IndexOf(": ", e.FileName.Length, StringComparison.Ordinal) : -1;
            if (cut >= 0) rule = rule[(cut + 2)..];
            throw new ContentException(path, e.Line, e.Position, null, rule, e);
        }
    }

    static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    static ContentFile<T> Read<T>(string contentDir, string relative, JsonTypeInfo<T> type, CheckedContent fingerprint = null) where T : class
    {
        string path = Path.Combine(contentDir, relative);
        var doc = StrictJson.Load(path, type, out var places, (p, e) => Problem(path, p, e),
            fingerprint is null ? null : bytes => fingerprint.Add(relative, bytes));
        return Checked(doc, path, places);
    }

    /// <summary>Parses one file's text; <paramref name="fileName"/> names it in messages.</summary>
    internal static ContentFile<T> Parse<T>(byte[] bytes, string fileName, JsonTypeInfo<T> type) where T : class
    {
        var doc = StrictJson.Read(bytes, type, out var places, (p, e) => Problem(fileName, p, e));
        return Checked(doc, fileName, places);
    }

    static ContentException Problem(string fileName, JsonProblem p, JsonException e) =>
        new(fileName, p.Line, p.Pos, p.Path, p.WellFormed ? p.What : "not valid JSON: " + p.What, e);

    static ContentFile<T> Checked<T>(T doc, string fileName, JsonPlaces places) where T : class =>
        doc is null
            ? throw new ContentException(fileName, 1, 1, "$", "holds null instead of an object { ... }")
            : new ContentFile<T>(fileName, doc, places);
}

/// <summary>A file that can point at a place in itself.</summary>
internal interface IContentFile
{
    string FileName { get; }
    ContentException Fail(string path, string rule);
}

/// <summary>A parsed file with what it takes to point at a place in it.</summary>
internal sealed class ContentFile<T>(string fileName, T doc, JsonPlaces places) : IContentFile
{
    public string FileName { get; } = fileName;
    public T Doc { get; } = doc;

    public ContentException Fail(string path, string rule)
    {
        var (line, pos) = places.Locate(path);
        return new ContentException(FileName, line, pos, path, rule);
    }
}
