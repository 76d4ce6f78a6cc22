using System.Globalization;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;

namespace Breachline.Desktop;

/// <summary>
/// Command-line values that can only be checked against the content (a level of the mission, a screen of
/// the main menu), checked before the window opens so a wrong one gets one line and exit status 2 instead
/// of a window that opens and fails.
/// </summary>
internal static class StartChecks
{
    /// <summary>What is wrong with the options, in one line, or null.</summary>
    public static string Problem(HostOptions options, GameContent content)
    {
        int levels = content.Mission.Levels.Length;
        string Range() => levels == 1 ? "the mission has 1 level, numbered 0" : string.Create(CultureInfo.InvariantCulture, $"the mission has {levels} levels, numbered 0 to {levels - 1}");
        foreach (var (name, value) in new[] { ("--bench-level", options.BenchLevel), ("--level", options.Level) })
            if (value is int n && (n < 0 || n >= levels))
                return string.Create(CultureInfo.InvariantCulture, $"{name} {n}: {Range()}");
        if (options.MenuScreen is { } screen && Array.IndexOf(MainMenuScene.Screens, screen) < 0)
            return $"--menu-screen {screen}: the main menu has no such screen (it has {string.Join(", ", MainMenuScene.Screens)})";
        return null;
    }
}
