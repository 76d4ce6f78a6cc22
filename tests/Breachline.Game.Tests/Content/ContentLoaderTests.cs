/*
 * Checks what ContentLoader.LoadAll makes of a content folder and how FindContentDir locates one.
 * The tests start from the valid ContentFolder, and most of them change or break one thing in it
 * before loading. One large table covers broken files: a row gives the edit and the
 * ContentException expected from it, with file, line, JSON path and rule. Separate tests cover
 * what does not fit a row, such as default values, an edit of several list entries or a choice
 * between folders. LoadAll gets no CheckedContent here, so no record of earlier checks is handed
 * to it.
 */
using System.Numerics;
using Breachline.Scenes.Content;

namespace Breachline.Game.Tests.Content;

public class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// a file broken by one row is whole again for the next.
    /// </summary>
    readonly ContentFolder _folder = new();
    /// <summary>
    /// xUnit passes this helper to the constructor; what is written to it appears in the output of
    /// the test case.
    /// </summary>
    readonly Xunit.Abstractions.ITestOutputHelper _out;

    public ContentLoaderTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_valid_folder_loads_every_part()
    {
        var c = ContentLoader.LoadAll(_folder.Dir);

        Assert.Equal("Test mission", c.Mission.getName());
        Assert.Equal(2, c.Mission.Levels.Length);
        Assert.True(c.Mission.Levels[1].isSniperLevel);
        Assert.Equal(new[] { "levels/level-01.json", "levels/level-02.json" }, c.Layouts.Select(l => l.FileName));

        var guard = c.Layouts[0].Enemies.Single();
        Assert.Equal(StartBehave.WALKER, guard._StartBehave);
        // The guard names the waypoint parent "round", which has two points. WaypointsOf resolves
        // that name within the same layout.
        Assert.Equal(2, c.Layouts[0].WaypointsOf(guard).Points.Count);
        // Left out, a setting keeps the enemy component's initial value.
        Assert.Equal(100f, guard.Health);
        Assert.Equal(0.3f, guard.FireRate);
        Assert.Equal(5, c.Layouts[0].SniperBullets); // left out: five rounds
        Assert.Equal(3, c.Layouts[1].SniperBullets);

        // Both layouts name map.json, and the loader must give them one shared map object, not two
        // equal ones.
        Assert.Same(c.MapOf(c.Layouts[0]), c.MapOf(c.Layouts[1]));
        Assert.Equal(new Vector3(10, 0, 10), c.Layouts[0].SpawnPoints[1].Position);
        Assert.Equal(new Vector3(-10, 0, -5), c.Layouts[1].SpawnPoints[2].Position);
        Assert.Equal("https://store.example", c.Settings.StoreHost);
        Assert.Single(c.Ads.Networks);
    }

    [Theory]
    // file changed, text found, its replacement (null: the file is deleted; no text to find: the file is written whole)
    //   -> file named, line (0: the file itself), JSON path, what the message says
    [InlineData("mission.json", "\"reward\": 250,", "\"reward\": 250", "mission.json", 5, "$.Levels[0]", "not valid JSON")]
    [InlineData("mission.json", "\"reward\": 250", "\"reward\": \"lots\"", "mission.json", 5, "$.Levels[0].reward", "expected a whole number")]
    [InlineData("mission.json", "\"name\": \"Test mission\",", "\"name\": \"Test mission\", \"name\": \"Again\",", "mission.json", 2, "$", "given twice")]
    [InlineData("mission.json", "\"target\": 1 }", "\"target\": -2 }", "mission.json", 5, "$.Levels[0].target", "cannot be negative")]
    [InlineData("mission.json", "\"target\": 1 }", "\"target\": 2 }", "mission.json", 5, "$.Levels[0].target", "places only 1 enemies")]
    [InlineData("mission.json", "*", null, "mission.json", 0, null, "missing")]
    [InlineData("levels/level-02.json", "*", null, "mission.json", 6, "$.Levels[1]", "level 2 has no layout: levels/level-02.json is missing")]
    [InlineData("levels/level-03.json", null, "{}", "levels/level-03.json", 0, null, "lists 2 levels")]
    [InlineData("levels/level-one.json", null, "{}", "levels/level-one.json", 0, null, "not named like a level layout")]
    [InlineData("levels/level-01.json", "\"WALKER\"", "\"PATROL\"", "levels/level-01.json", 9, "$.enemies[0]._StartBehave", "\"PATROL\" is not a value of _StartBehave")]
    [InlineData("levels/level-01.json", "\"WAYPOINTS\"", "\"1\"", "levels/level-01.json", 10, "$.enemies[0]._AlertBehave", "is not a value of _AlertBehave")]
    [InlineData("levels/level-01.json", "[[0, 0, 5], [-5, 0, 5]]", "[]", "levels/level-01.json", 8, "$.enemies[0].wayPoints", "a WALKER enemy patrols its waypoints")]
    [InlineData("levels/level-02.json", "\"FOLLOWER\"", "\"WAYPOINTS\"", "levels/level-02.json", 6, "$.enemies[0].wayPoints", "a WAYPOINTS enemy runs between its waypoints")]
    [InlineData("levels/level-01.json", "\"wayPoints\": \"round\"", "\"wayPoints\": \"patrol\"", "levels/level-01.json", 8, "$.enemies[0].wayPoints", "the waypoint parent \"patrol\" does not exist")]
    [InlineData("levels/level-01.json", "\"wayPoints\": \"round\",", "", "levels/level-01.json", 5, "$.enemies[0]", "missing required field \"wayPoints\"")]
    [InlineData("levels/level-01.json", "\"name\": \"guard\",", "\"name\": \"guard\", \"Heatlh\": 50,", "levels/level-01.json", 6, "$.enemies[0].Heatlh", "unknown field \"Heatlh\"")]
    [InlineData("levels/level-01.json", "\"name\": \"guard\",", "\"name\": \"guard\", \"accuracy\": 1.5,", "levels/level-01.json", 6, "$.enemies[0].accuracy", "at most 1")]
    [InlineData("levels/level-01.json", "\"name\": \"guard\",", "\"name\": \"guard\", \"reactionTime\": -1,", "levels/level-01.json", 6, "$.enemies[0].reactionTime", "must be 0 or more")]
    [InlineData("levels/level-01.json", "\"position\": [0, 0, 5]", "\"position\": [5, 0, 5]", "levels/level-01.json", 7, "$.enemies[0].position", "inside the solid box \"crate\"")]
    [InlineData("levels/level-01.json", "[0, 0, -10]", "[0, 0, -30]", "levels/level-01.json", 3, "$.PlayerStartPose.position", "outside the map")]
    [InlineData("levels/level-01.json", "[0, 0, -10]", "[0, 0]", "levels/level-01.json", 3, "$.PlayerStartPose.position", "expected three numbers")]
    [InlineData("levels/level-01.json", "\"enemy\": \"guard\"", "\"enemy\": \"gaurd\"", "levels/level-01.json", 16, "$.alertVolumes[0].enemy", "no enemy is called \"gaurd\"")]
    [InlineData("levels/level-01.json", "\"weaponNumber\": 4", "\"weaponNumber\": 8", "levels/level-01.json", 17, "$.pickups[0].weaponNumber", "not a weapon slot")]
    [InlineData("levels/level-01.json", "\"kind\": \"barrel\"", "\"kind\": \"piano\"", "levels/level-01.json", 18, "$.props[0].kind", "\"piano\" is not a value of kind")]
    [InlineData("levels/level-01.json", "\"map\": \"map.json\"", "\"map\": \"city.json\"", "levels/level-01.json", 2, "$.map", "\"city.json\" does not exist")]
    [InlineData("levels/level-01.json", "\"map\": \"map.json\"", "\"map\": \"../map.json\"", "levels/level-01.json", 2, "$.map", "inside the content folder")]
    [InlineData("levels/level-02.json", "\"SniperBullets\": 3", "\"SniperBullets\": 0", "levels/level-02.json", 4, "$.SniperBullets", "cannot make the 1 kills")]
    [InlineData("map.json", "\"rotation\": [0, 45, 0], \"material\": \"dirt\"", "\"rotation\": [0, 45, 0], \"material\": \"wood\"", "map.json", 6, "$.boxes[1].material", "unknown material \"wood\"")]
    [InlineData("levels/level-01.json", ", { \"position\": [-10, 0, 10] }", "", "levels/level-01.json", 19, "$.spawnPoints", "from 3 spawn points, one per enemy kind; this layout gives 2")]
    [InlineData("levels/level-01.json", "\"spawnPoints\": [ { \"position\": [0, 0, 10] }", "\"spawnPoints\": [ { \"position\": [0, 3, 10] }", "levels/level-01.json", 19, "$.spawnPoints[0].position", "(0, 3, 10) is off the navigation grid of map.json")]
    [InlineData("levels/level-01.json", "{ \"position\": [10, 0, 10] }", "{ \"position\": [3.2, 0, -5.5] }", "levels/level-01.json", 19, "$.spawnPoints[1].position", "stands in the barrel of $.props[0]")]
    [InlineData("levels/level-02.json", "{ \"position\": [-10, 0, -5] }", "{ \"position\": [15, 0, -15] }", "levels/level-02.json", 9, "$.spawnPoints[2].position", "(15, 0, -15) cannot reach the player")]
    [InlineData("levels/level-01.json", "\"spawnPoints\": [ { \"position\": [0, 0, 10] }", "\"spawnPoints\": [ { \"position\": [0, 0, 50] }", "levels/level-01.json", 19, "$.spawnPoints[0].position", "outside the map")]
    [InlineData("map.json", "\"name\": \"Yard\",", "\"name\": \"Yard\", \"light\": { \"skyTop\": \"blue\" },", "map.json", 2, "$.light.skyTop", "\"blue\" is not a colour")]
    [InlineData("map.json", "\"name\": \"Yard\",", "\"name\": \"Yard\", \"light\": { \"sunPitch\": -10 },", "map.json", 2, "$.light.sunPitch", "must lie between 5 and 90")]
    [InlineData("map.json", "\"name\": \"Yard\",", "\"name\": \"Yard\", \"light\": { \"fogStart\": 80, \"fogEnd\": 40 },", "map.json", 2, "$.light.fogEnd", "must be beyond fogStart")]
    [InlineData("map.json", "\"name\": \"Yard\",", "\"name\": \"Yard\", \"light\": { \"sunColour\": \"#FFFFFF\" },", "map.json", 2, "$.light.sunColour", "unknown field")]
    [InlineData("settings.json", "https://store.example", "ftp://store.example", "settings.json", 2, "$.storeHost", "not an http or https address")]
    [InlineData("settings.json", "https://store.example", "https://store.example/apps", "settings.json", 2, "$.storeHost", "only a scheme and host")]
    [InlineData("ads.json", "\"local-cards\"", "\"cloud\"", "ads.json", 2, null, "unknown network kind \"cloud\"")]
    [InlineData("mission.json", "\"reward\": 250", "\"reward\": 2147483647", "mission.json", 5, "$.Levels[0].reward", "a reward can be at most 1000000")]
    [InlineData("weapons.json", "*", null, "weapons.json", 0, null, "the weapons file is missing")]
    [InlineData("weapons.json", "\"damage\": 25,", "\"damage\": \"high\",", "weapons.json", 5, null, "expected a number")]
    [InlineData("weapons.json", "\"slot\": 1,", "\"slot\": 0,", "weapons.json", 13, null, "slot 0 is taken by \"pistol\"")]
    public void A_broken_file_stops_the_load_naming_the_file_the_place_and_the_rule(
        string file, string find, string replace, string errorFile, int line, string path, string rule)
    {
        // The order of these tests matters: a row that deletes its file carries "*" as the text to
        // find, so a null replacement must be recognised before the text is looked at. A null text
        // to find then means that the file is written whole, whether or not it existed.
        if (replace is null) File.Delete(_folder.PathOf(file));
        else if (find is null) _folder.Write(file, replace);
        else
        {
            string text = File.ReadAllText(_folder.PathOf(file));
            // Without this check a fragment that no longer occurs would leave the file valid, and
            // the row would fail later with a misleading "no exception thrown". Replace changes
            // every occurrence, so a fragment has to be specific: "target": 1 } with its closing
            // brace matches the first level but not the second, where a comma follows the 1.
            Assert.Contains(find, text);
            _folder.Write(file, text.Replace(find, replace));
        }

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAll(_folder.Dir));
        // The full message goes to the test output so that its wording can be read for each row,
        // since the assertions below check only parts of it.
        _out.WriteLine(e.Message);

        Assert.Equal(_folder.PathOf(errorFile), e.FileName);
        Assert.Equal(line, e.Line);
        Assert.Equal(path, e.Path);
        Assert.Contains(rule, e.Rule);
        Assert.StartsWith(e.FileName + (line > 0 ? $", line {line}" : ":"), e.Message);
    }

    [Fact]
    public void A_map_without_light_gets_the_compound_light_and_a_given_horizon_tints_the_fog()
    {
        var plain = ContentLoader.LoadAll(_folder.Dir);
        // Same asks for the shared MapLight.Default object itself, so a map without a "light"
        // entry must not get a copy with equal values.
        Assert.Same(MapLight.Default, plain.MapOf(plain.Layouts[0]).Light);

        string text = File.ReadAllText(_folder.PathOf("map.json"));
        // Only three light settings are given. The fog colour is left out and must follow the
        // given horizon, while skyTop and fogEnd, also left out, fall back one by one to the
        // values of MapLight.Default.
        _folder.Write("map.json", text.Replace("\"name\": \"Yard\",", "\"name\": \"Yard\", \"light\": { \"skyHorizon\": \"#E0A070\", \"sunPitch\": 12, \"clouds\": 0.8 },"));
        var c = ContentLoader.LoadAll(_folder.Dir);
        var light = c.MapOf(c.Layouts[0]).Light;

        Assert.Equal(12f, light.SunPitch);
        Assert.Equal(0.8f, light.Clouds);
        Assert.Equal(light.SkyHorizon, light.FogColor);
        Assert.Equal(MapLight.Default.SkyTop, light.SkyTop);
        Assert.Equal(MapLight.Default.FogEnd, light.FogEnd);
    }

    /// <summary>
    /// The empty string leaves the start at the root, directly beside "content". The other row
    /// starts three folders further down, so the search has to climb from net10.0 through Debug and
    /// bin to the root.
    /// </summary>
    [Theory]
    [InlineData("")]                  // beside the program
    [InlineData("bin/Debug/net10.0")] // a build inside the source tree
    public void The_content_folder_is_found_beside_the_program_or_above_it(string below)
    {
        string start = Path.Combine(_folder.Root, below);
        Directory.CreateDirectory(start);

        Assert.Equal(_folder.Dir, ContentLoader.FindContentDir(start));
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // The parent folder exists and holds valid content, but the path given does not exist. The
        // error must name that folder itself, not a file expected inside it.
        string dir = Path.Combine(_folder.Dir, "nowhere");

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAll(dir));

        Assert.Equal(dir, e.FileName);
        Assert.Contains("does not exist", e.Message);
    }

    /// <summary>
    /// The layout's pickup asks for slot 4, which is a valid slot number, so the error arises only
    /// when the layout is compared with the weapons actually loaded. The table's row with slot 8
    /// covers a number that is no slot at all.
    /// </summary>
    [Fact]
    public void A_pickup_naming_a_slot_the_weapons_file_does_not_fill_stops_the_load_at_the_pickup()
    {
        var weapons = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(_folder.PathOf("weapons.json")))!;
        var list = weapons["weapons"]!.AsArray();
        // RemoveAt moves the later entries down by one, so the loop runs from the end; going
        // forwards it would skip the entry after each one removed. Slots 0 to 3 remain, which is
        // the range the expected message states.
        for (int i = list.Count - 1; i >= 0; i--)
            if ((int)list[i]!["slot"]! >= 4) list.RemoveAt(i);
        _folder.Write("weapons.json", weapons.ToJsonString());

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAll(_folder.Dir));

        Assert.Equal(_folder.PathOf("levels/level-01.json"), e.FileName);
        Assert.Equal("$.pickups[0].weaponNumber", e.Path);
        Assert.Equal("slot 4 has no weapon in weapons.json (it fills slots 0 to 3)", e.Rule);
    }

    /// <summary>
    /// Two content folders are in reach: an empty one beside the program in "app", and the valid
    /// one a level higher at the root. The nearer one must win although it is empty, so that the
    /// error names its missing mission.json and the load does not quietly use other content.
    /// </summary>
    [Fact]
    public void A_content_folder_without_its_mission_is_named_and_no_folder_further_up_is_used()
    {
        string program = Path.Combine(_folder.Root, "app");
        Directory.CreateDirectory(Path.Combine(program, "content"));

        // The search itself succeeds, because the folder exists; it is LoadAll that fails on the
        // missing mission.
        string found = ContentLoader.FindContentDir(program);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAll(found));

        Assert.Equal(Path.Combine(program, "content"), found);
        Assert.Equal(Path.Combine(program, "content", "mission.json"), e.FileName);
        Assert.Contains("missing", e.Rule);
    }
}
