/*
 * Checks that the weapon catalog reads a valid file and reports a bad one with file name, line,
 * position and field. Grenade, Gun and File assemble a small valid JSON text, and the rows of
 * BadFiles spoil it in one place each. A ^ in the text marks where the error should be reported;
 * the test takes it out before parsing and works out the expected line and position from it. The
 * last test loads the real content file, found by walking up from this source file.
 */
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponCatalogTests
{
    const string Grenade = """{ "id": "g", "model": "grenade", "count": 1, "maxCount": 2, "damage": 50, "radius": 4, "fuse": 2, "throwSpeed": 10 }""";

    /// <summary>
    /// The slot is a string that goes in as raw JSON, so a row can pass "^2" with the marker
    /// inside. Text in extra must bring its own leading comma. The line break in the middle puts
    /// reloadTime and the fields after it on a later line, so the rows cover more than one line
    /// number.
    /// </summary>
    static string Gun(string id = "a", string slot = "0", string extra = "") =>
        "{ \"id\": \"" + id + "\", \"kind\": \"pistol\", \"slot\": " + slot + ", \"model\": \"pistol\", \"damage\": 10, \"range\": 50, \"fireRate\": 0.2,\n" +
        "      \"reloadTime\": 1, \"magazine\": 6, \"reserve\": 6, \"maxReserve\": 12, \"fireSound\": \"PistolShot\"" + extra + " }";

    static string File(string guns, string grenade = Grenade) =>
        "{\n  \"weapons\": [\n    " + guns + "\n  ],\n  \"grenade\": " + grenade + "\n}\n";

    /// <summary>
    /// The marker shows what counts as the place of an error: the value for a bad value, the name
    /// for an unknown field, and the opening brace of the object for a missing one.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { File(Gun().Replace("\"damage\": 10", "\"damage\": ^-5")), "weapons[0].damage: -5 is not damage above 0" },
        { File(Gun(extra: ", ^\"damge\": 3")), "weapons[0]: unknown field \"damge\"" },
        { File(Gun().Replace("\"PistolShot\"", "^\"Pew\"")), "weapons[0].fireSound: unknown sound \"Pew\"" },
        { File("^" + Gun().Replace(" \"fireRate\": 0.2,", "")), "weapons[0]: missing required field \"fireRate\"" },
        { File(Gun() + ",\n    " + Gun("b", "^2")), "weapons[1].slot: slot 1 has no weapon" },
        { File(Gun() + ",\n    " + Gun("b", "^0")), "weapons[1].slot: slot 0 is taken by \"a\"" },
        { File(Gun(extra: ", \"scope\": ^true")), "weapons[0].scope: a scope needs a zoomFov above 0" },
        { File(Gun().Replace("\"damage\": 10", "\"damage\": ^\"lots\"")), "weapons[0].damage: expected a number" },
        { File(Gun().Replace("\"model\": \"pistol\"", "\"model\": ^\"laser\"")), "weapons[0].model: unknown model \"laser\"" },
        { File(Gun().Replace("\"kind\": \"pistol\"", "\"kind\": ^\"bow\"")), "weapons[0].kind: unknown kind \"bow\"" },
        { File(Gun().Replace("\"maxReserve\": 12", "\"maxReserve\": ^3")), "weapons[0].maxReserve: 3 is less than the reserve of 6" },
        { File(Gun().Replace("\"fireRate\": 0.2", "\"fireRate\": ^0")), "weapons[0].fireRate: 0 is not a time between shots" },
        { File(Gun(), Grenade.Replace("\"fuse\": 2", "\"fuse\": ^0")), "grenade.fuse: 0 is not a fuse above 0" },
        { File(Gun(), Grenade.Replace("\"radius\": 4", "\"radius\": ^-1")), "grenade.radius: -1 is not a blast radius above 0" },
        { "^{\n  \"weapons\": [\n    " + Gun() + "\n  ]\n}\n", "missing the \"grenade\" entry" },
        { "{\n  \"weapons\": ^[]\n}\n", "weapons: lists no weapon" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_entry_is_reported_with_the_file_the_line_the_position_and_the_field(string marked, string what)
    {
        int at = marked.IndexOf('^');
        // Removing the one character leaves the marked spot at the same index, since nothing
        // before it moves.
        string json = marked.Remove(at, 1);
        int line = 1 + marked[..at].Count(c => c == '\n');
        int position = at - (marked.LastIndexOf('\n', Math.Max(0, at - 1)) + 1) + 1;

        var e = Assert.Throws<WeaponCatalogException>(() => WeaponCatalog.Parse(json, "content/weapons.json"));
        Assert.Equal("content/weapons.json", e.FileName);
        Assert.Equal((line, position), ((int)e.Line, (int)e.Position));
        Assert.StartsWith($"content/weapons.json, line {line}, position {position}: ", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_is_reported_where_reading_stopped()
    {
        // The colon after "id" is missing, so the text fails as JSON before any field is checked.
        // The error must carry the line all the same.
        var e = Assert.Throws<WeaponCatalogException>(() => WeaponCatalog.Parse("{\n  \"weapons\": [\n    { \"id\" \"a\" }\n  ]\n}", "w.json"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("w.json, line 3", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_message()
    {
        // The new GUID in the folder name makes sure that the path does not exist on the machine
        // running the test.
        string path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "weapons.json");
        var e = Assert.Throws<WeaponCatalogException>(() => WeaponCatalog.Load(path));
        Assert.Equal(path + ": the file is missing", e.Message);
    }

    [Fact]
    public void The_shipped_weapons_fill_the_slots_the_game_numbers_and_carry_a_grenade()
    {
        var c = WeaponCatalog.Load(RepoFile("content/weapons.json"));
        Assert.Equal(8, c.SlotCount);
        Assert.Equal(WeaponKind.Shotgun, c.ForSlot(3).kind);
        Assert.True(c.ForSlot(3).pellets > 1);
        Assert.Equal("MP5", c.ForSlot(4).displayName);
        Assert.Equal("AK47", c.ForSlot(5).displayName);
        Assert.Equal("M4 Rifle", c.ForSlot(6).displayName);
        var sniper = c.ForSlot(7);
        Assert.Equal(WeaponKind.Sniper, sniper.kind);
        Assert.True(sniper.scope);
        Assert.InRange(sniper.zoomFov, 10f, 20f);
        // Position in the list equals slot number, which rules out gaps, duplicates and a
        // different order.
        Assert.All(c.Weapons, w => Assert.Equal(w.slot, c.Weapons.ToList().IndexOf(w)));
        Assert.Equal(50f, c.Grenade.alertRadius);
        Assert.Same(sniper, c.Find("SNIPER"));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the search does not depend on
    /// the directory the tests run in.
    /// </summary>
    static string RepoFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // Goes up one folder at a time; Parent is null above the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            // The full name is needed because the File method of this class hides the type of that
            // name.
            if (System.IO.File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} is not above {here}");
    }
}
