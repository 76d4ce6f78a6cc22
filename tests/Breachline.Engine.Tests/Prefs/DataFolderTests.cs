/*
 * Checks where progress and settings are kept on each platform. Choose and ChooseConfig get the
 * platform, the environment lookup and the base folders as arguments, so the rules for all three
 * systems can be tested on any machine; only the Resolve test touches the disk.
 */
namespace Breachline.Engine.Tests.Prefs;

public sealed class DataFolderTests
{
    const string Home = "/home/pat";
    const string AppData = "/users/pat/AppData/Roaming";

    /// <summary>
    /// An override wins on every platform. On Linux the XDG variable comes next, but only as an
    /// absolute path: "relative/xdg" is passed over for the default below the home folder. macOS
    /// ignores the variable.
    /// </summary>
    [Theory]
    [InlineData(null, "Linux", "/srv/xdg", "/srv/xdg/breachline")]
    [InlineData(null, "Linux", null, "/home/pat/.local/share/breachline")]
    [InlineData(null, "Linux", "relative/xdg", "/home/pat/.local/share/breachline")]
    [InlineData(null, "MacOS", "/srv/xdg", "/home/pat/Library/Application Support/Breachline")]
    [InlineData(null, "Windows", null, "/users/pat/AppData/Roaming/Breachline")]
    [InlineData("/games/saves", "Linux", "/srv/xdg", "/games/saves")]
    [InlineData("/games/saves", "Windows", null, "/games/saves")]
    public void The_data_folder_follows_the_platform_unless_overridden(string overrideDir, string os, string xdg, string expected)
    {
        string chosen = DataFolder.Choose(overrideDir, Enum.Parse<DataFolder.Os>(os), name => name == "XDG_DATA_HOME" ? xdg : null, Home, AppData);

        // Both sides are made full paths, so differences in separators or a drive prefix don't
        // matter.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen));
    }

    /// <summary>
    /// The order is the same as for progress but with XDG_CONFIG_HOME, and an override puts both in
    /// one folder.
    /// </summary>
    [Theory]
    [InlineData(null, "Linux", "/srv/conf", "/srv/conf/breachline")]
    [InlineData(null, "Linux", null, "/home/pat/.config/breachline")]
    [InlineData(null, "Linux", "relative/conf", "/home/pat/.config/breachline")]
    [InlineData(null, "MacOS", "/srv/conf", "/home/pat/Library/Application Support/Breachline")]
    [InlineData(null, "Windows", null, "/users/pat/AppData/Roaming/Breachline")]
    [InlineData("/games/saves", "Linux", "/srv/conf", "/games/saves")]
    public void The_settings_folder_is_the_configuration_folder_or_beside_the_progress_under_data_dir(string overrideDir, string os, string xdg, string expected)
    {
        string chosen = DataFolder.ChooseConfig(overrideDir, Enum.Parse<DataFolder.Os>(os), name => name == "XDG_CONFIG_HOME" ? xdg : null, Home, AppData);

        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen));
    }

    /// <summary>
    /// With neither the variable nor a home folder there is nothing to build a path from.
    /// </summary>
    [Fact]
    public void Without_a_home_folder_the_message_asks_for_the_data_dir_option()
    {
        var e = Assert.Throws<IOException>(() => DataFolder.Choose(null, DataFolder.Os.Linux, _ => null, "", AppData));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void An_overriding_folder_is_created_when_missing()
    {
        using var dir = new TempFolder();
        // The parent is missing too, so Resolve has to create both levels.
        string wanted = Path.Combine(dir.Path, "nested", "data");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }
}
