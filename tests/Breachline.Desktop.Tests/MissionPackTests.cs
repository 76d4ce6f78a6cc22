/*
 * Checks how a mission pack folder is named, checked and played. Root walks up from the path of
 * this source file to the solution folder, so the tests work on the real content folder. Tests
 * that write do so in a temp folder with a fresh GUID in its name and delete it in a finally
 * block. ShippedContent.Current is static, so the test that plays a pack must put the earlier
 * value back.
 */
using Breachline.Scenes.Menus;

namespace Breachline.Desktop.Tests;

public class MissionPackTests
{
    /// <summary>
    /// The last folder name counts, with a trailing slash ignored. Each unsuitable character
    /// becomes one dash, so "dépôt_2" gives "d-p-t_2", and ".." leaves no usable name and falls
    /// back to "pack".
    /// </summary>
    [Theory]
    [InlineData("/packs/winter-war", "winter-war")]
    [InlineData("/packs/Winter War/", "Winter-War")]
    [InlineData("packs/../../etc", "etc")]
    [InlineData("/packs/..", "pack")]
    [InlineData("C:/missions/dépôt_2", "d-p-t_2")]
    public void A_packs_store_is_named_after_its_folder_with_only_safe_letters(string dir, string name) =>
        Assert.Equal(name, MissionPacks.StoreName(dir));

    [Fact]
    public void The_shipped_pack_checks_sound_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, MissionPacks.Check(Path.Combine(Root(), "content"), output));
        Assert.EndsWith("the pack is sound", output.ToString().Trim());
    }

    [Fact]
    public void A_broken_pack_exits_1_with_a_line_per_fault()
    {
        string dir = Path.Combine(Path.GetTempPath(), "breachline-pack-" + Guid.NewGuid().ToString("N"));
        try
        {
            Copy(Path.Combine(Root(), "content"), dir);
            // Two files are spoiled and one line is expected for each. The new settings lack
            // privacyPolicyUrl, and the deleted layout is reported against mission.json, which
            // still lists level 3.
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"storeHost\": \"ftp://x\" }");
            File.Delete(Path.Combine(dir, "levels", "level-03.json"));
            var output = new StringWriter();

            Assert.Equal(1, MissionPacks.Check(dir, output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, lines.Length);
            Assert.Contains(lines, l => l.Contains("settings.json") && l.Contains("privacyPolicyUrl"));
            Assert.Contains(lines, l => l.Contains("mission.json") && l.Contains("level 3 has no layout"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Playing_a_pack_loads_its_content_and_keeps_its_store_in_a_folder_of_its_own()
    {
        string data = Path.Combine(Path.GetTempPath(), "breachline-data-" + Guid.NewGuid().ToString("N"));
        // Taken before Use, which replaces the static content.
        var shipped = ShippedContent.Current;
        try
        {
            string store = MissionPacks.Use(Path.Combine(Root(), "content"), data);
            Assert.Equal(Path.Combine(data, "packs", "content"), store);
            Assert.True(Directory.Exists(store));
            Assert.Equal(30, ShippedContent.Current.Mission.Levels.Length);
        }
        finally
        {
            ShippedContent.Current = shipped;
            Directory.Delete(data, recursive: true);
        }
    }

    static void Copy(string from, string to)
    {
        // File.Copy does not create folders, so the tree is made first. GetDirectories leaves out
        // the top folder itself, hence the separate call for it.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so callers pass nothing. The
    /// sources must still be at that path when the tests run.
    /// </summary>
    static string Root([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Breachline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Breachline.slnx not found");
    }
}
