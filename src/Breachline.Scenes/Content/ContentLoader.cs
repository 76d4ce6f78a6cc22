using Breachline.Engine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Breachline.Kits.Ads;

namespace Breachline.Scenes.Content;

/// <summary>
/// Reads and checks every content file at start-up. Either everything loads or a <see cref="ContentException"/>
/// names the first file, place and rule that stops it; nothing is ever half-loaded.
/// </summary>
public static class ContentLoader
{
    public const string MissionFile = "mission.json";
    public const string SettingsFile = "settings.json";
    public const string AdsFile = "ads.json";
    public const string LevelsFolder = "levels";

    static readonly Regex LayoutName = new(@"^level-(\d{2,})\.json$", RegexOptions.CultureInvariant);

    /// <summary>The layout file name of a 0-based level number: level 0 is "levels/level-01.json".</summary>
    public static string LayoutFileOf(int levelIndex) =>
        LevelsFolder + "/level-" + (levelIndex + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    public static GameContent LoadAll(string contentDir)
    {
        if (!Directory.Exists(contentDir))
            throw new ContentException(contentDir, 0, 0, null, "the content folder does not exist");

        var missionFile = Read(contentDir, MissionFile, ContentJsonContext.Default.MissionDocument);
        var mission = ContentRules.Mission(missionFile);
        var settings = ContentRules.Settings(Read(contentDir, SettingsFile, ContentJsonContext.Default.SettingsDocument));
        var ads = LoadAds(contentDir);

        var layoutFiles = FindLayouts(contentDir, missionFile, mission.Levels.Length);
        var maps = new Dictionary<string, MapLayout>(StringComparer.Ordinal);
        var files = new List<ContentFile<LayoutDocument>>();
        var layouts = new List<LevelLayout>();
        for (int i = 0; i < layoutFiles.Count; i++)
        {
            var file = Read(contentDir, layoutFiles[i], ContentJsonContext.Default.LayoutDocument);
            string mapName = ContentRules.MapReference(file);
            if (!maps.TryGetValue(mapName, out var map))
            {
                if (!File.Exists(Path.Combine(contentDir, mapName)))
                    throw file.Fail("$.map", $"the map file \"{mapName}\" does not exist in the content folder");
                map = ContentRules.Map(Read(contentDir, mapName, ContentJsonContext.Default.MapDocument));
                maps.Add(mapName, map);
            }
            files.Add(file);
            layouts.Add(ContentRules.Layout(file, i, layoutFiles[i], mapName, map));
        }
        ContentRules.AcrossFiles(missionFile, mission, files, layouts);

        return new GameContent(contentDir, mission, layouts, maps, settings, ads);
    }

    /// <summary>The content folder beside the program or above it (a build output inside the source tree), or null.</summary>
    public static string FindContentDir(string start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MissionFile))) return candidate;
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

    static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    static ContentFile<T> Read<T>(string contentDir, string relative, JsonTypeInfo<T> type) where T : class
    {
        string path = Path.Combine(contentDir, relative);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { throw new ContentException(path, 0, 0, null, "the file is missing"); }
        catch (DirectoryNotFoundException) { throw new ContentException(path, 0, 0, null, "the file is missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, 0, null, $"cannot be read ({e.Message})", e);
        }
        return Parse(bytes, path, type);
    }

    /// <summary>Parses one file's text; <paramref name="fileName"/> names it in messages.</summary>
    internal static ContentFile<T> Parse<T>(byte[] bytes, string fileName, JsonTypeInfo<T> type) where T : class
    {
        ReadOnlySpan<byte> utf8 = bytes;
        if (utf8.StartsWith("\xEF\xBB\xBF"u8)) bytes = utf8[3..].ToArray();
        var places = new JsonPlaces(bytes);
        T doc;
        try
        {
            doc = JsonSerializer.Deserialize(bytes, type);
        }
        catch (JsonException e)
        {
            throw Explain(e, places, fileName);
        }
        if (doc is null) throw new ContentException(fileName, 1, 1, "$", "holds null instead of an object { ... }");
        return new ContentFile<T>(fileName, doc, places);
    }

    // The serializer speaks of .NET types; say what a designer needs, at the field or value itself.
    static ContentException Explain(JsonException e, JsonPlaces places, string fileName)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        string path = JsonPlaces.Normalize(e.Path);

        ContentException At((long line, long pos) place, string where, string what) => new(fileName, place.line, place.pos, where, what, e);

        var unknown = Regex.Match(m, "^The JSON property '(.*)' could not be mapped");
        if (unknown.Success)
        {
            string name = unknown.Groups[1].Value;
            string owner = path.EndsWith("." + name, StringComparison.Ordinal) ? JsonPlaces.Parent(path) : path;
            return At(places.Locate(owner + "." + name, propertyName: true), owner + "." + name, $"unknown field \"{name}\"");
        }
        var missing = Regex.Match(m, "missing required properties including: (.*)\\.$");
        if (missing.Success) return At(places.Locate(path), path, $"missing required field {missing.Groups[1].Value.Replace('\'', '"')}");
        var type = Regex.Match(m, "^The JSON value could not be converted to (.+?)\\.?$");
        if (type.Success) return At(places.Locate(path), path, $"expected {Expected(type.Groups[1].Value)}");

        long line = e.LineNumber is long l ? l + 1 : 0;
        long pos = e.BytePositionInLine is long b ? places.CharColumn(line - 1, b) : 0;
        var twice = Regex.Match(m, "^Duplicate property '(.*?)'");
        if (twice.Success) return At((line, pos), JsonPlaces.Parent(path), $"the field \"{twice.Groups[1].Value}\" is given twice");
        // A reader error: the text is not well-formed JSON at this place.
        return new ContentException(fileName, line, pos, path, "not valid JSON: " + m.TrimEnd('.'), e);
    }

    static string Expected(string netType) => netType switch
    {
        "System.Single" or "System.Double" => "a number",
        "System.Int32" => "a whole number",
        "System.Boolean" => "true or false",
        "System.String" => "a string",
        "System.Single[]" => "a list of numbers [x, y, z]",
        _ when netType.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list [ ... ]",
        _ => "an object { ... }",
    };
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
