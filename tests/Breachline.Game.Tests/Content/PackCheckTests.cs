/*
 * Exercises ContentLoader.CheckPack, which returns a list of fault texts, on the shipped pack and
 * on a small temporary one. A test breaks the temporary pack through Replace, runs the check and
 * looks for the file, place and rule in the returned texts. The pack has to be edited before
 * CheckPack is called, since the check works on the files in the folder.
 */
using Breachline.Scenes.Content;

namespace Breachline.Game.Tests.Content;

public sealed class PackCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so an edit to this folder does not
    /// carry over into another test.
    /// </summary>
    readonly ContentFolder _pack = new();

    public void Dispose() => _pack.Dispose();

    /// <summary>
    /// Asserts that the old text is there before writing, because string.Replace does nothing on a
    /// miss and the test would then run on an unbroken pack. Every occurrence is replaced, so the
    /// old text must be specific enough.
    /// </summary>
    void Replace(string file, string from, string to)
    {
        string text = File.ReadAllText(_pack.PathOf(file));
        Assert.Contains(from, text);
        _pack.Write(file, text.Replace(from, to));
    }

    [Fact]
    public void The_shipped_pack_has_no_fault()
    {
        Assert.Empty(ContentLoader.CheckPack(Path.Combine(GameTest.RepoRoot(), "content")));
    }

    [Fact]
    public void A_sound_small_pack_has_no_fault() => Assert.Empty(ContentLoader.CheckPack(_pack.Dir));

    [Fact]
    public void Every_broken_file_is_named_with_its_line_and_rule_not_only_the_first()
    {
        Replace("settings.json", "https://store.example", "ftp://store.example");
        // The misspelt field is added on an existing line, so the line numbers in the file stay as
        // they were.
        Replace("levels/level-01.json", "\"name\": \"guard\",", "\"name\": \"guard\", \"Heatlh\": 50,");
        Replace("levels/level-02.json", "\"SniperBullets\": 3", "\"SniperBullets\": -1");

        var faults = ContentLoader.CheckPack(_pack.Dir);

        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.Contains("settings.json, line 2") && f.Contains("not an http or https address"));
        Assert.Contains(faults, f => f.Contains("level-01.json, line 6") && f.Contains("unknown field \"Heatlh\""));
        Assert.Contains(faults, f => f.Contains("level-02.json, line 4") && f.Contains("cannot be negative"));
    }

    [Fact]
    public void A_walled_off_waypoint_and_an_enemy_out_of_the_players_reach_are_named_with_the_enemy()
    {
        // A closed box round the second waypoint; the guard itself inside a pen the player cannot enter.
        Replace("map.json", "\"boxes\": [", """
            "boxes": [
                { "name": "cell-n", "size": [2.4, 3, 0.2], "position": [-5, 1.5, 6.1], "material": "dirt" },
                { "name": "cell-s", "size": [2.4, 3, 0.2], "position": [-5, 1.5, 3.9], "material": "dirt" },
                { "name": "cell-w", "size": [0.2, 3, 2.4], "position": [-6.1, 1.5, 5], "material": "dirt" },
                { "name": "cell-e", "size": [0.2, 3, 2.4], "position": [-3.9, 1.5, 5], "material": "dirt" },
            """);

        // The four walls, 0.2 thick, enclose x from -6 to -4 and z from 4 to 6, a closed cell
        // centred on (-5, 5).
        var faults = ContentLoader.CheckPack(_pack.Dir);

        var fault = Assert.Single(faults);
        Assert.Contains("level-01.json", fault);
        Assert.Contains("$.enemies[0].wayPoints", fault);
        Assert.Contains("guard cannot walk to point 2 of its waypoints \"round\"", fault);
    }

    [Fact]
    public void The_player_must_reach_every_pickup_and_enemy_except_on_a_sniper_level()
    {
        // The sniper level's sentry stands on the tower's roof: fine, the sniper never walks. The first
        // level's pickup moves onto the same roof: the player cannot walk there.
        Replace("levels/level-02.json", "\"position\": [8, 0, 8]", "\"position\": [-15, 8, -14]");
        Replace("levels/level-01.json", "\"position\": [1, 0, -8]", "\"position\": [-15, 8, -16]");

        var faults = ContentLoader.CheckPack(_pack.Dir);

        // Two positions were moved onto the roof, yet one fault is expected: the sniper level's
        // enemy is exempt from the walking rule.
        var fault = Assert.Single(faults);
        Assert.Contains("level-01.json", fault);
        Assert.Contains("the player cannot walk from the start to the pickup \"MP5\"", fault);
    }

    [Fact]
    public void A_missing_pack_folder_is_one_fault()
    {
        var faults = ContentLoader.CheckPack(Path.Combine(_pack.Root, "nowhere"));
        Assert.Contains("the pack folder does not exist", Assert.Single(faults));
    }
}
