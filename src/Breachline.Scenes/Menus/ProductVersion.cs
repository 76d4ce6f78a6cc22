using System.Reflection;
using Breachline.Engine;

namespace Breachline.Scenes.Menus;

/// <summary>The version of this build, as the main menu shows it and --version prints it.</summary>
public static class ProductVersion
{
    /// <summary>"1.0.0", or "1.0.0 (1a2b3c4)" when the build knew its commit.</summary>
    public static string Text { get; } =
        Describe(typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>Turns an informational version ("1.0.0+1a2b3c4d...") into the shown form.</summary>
    public static string Describe(string informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational.Trim();
        string version = informational[..plus].Trim(), commit = informational[(plus + 1)..].Trim();
        if (commit.Length > 7) commit = commit[..7];
        return commit.Length == 0 ? version : $"{version} ({commit})";
    }

    /// <summary>The small version line beside the logo of the menu's top bar.</summary>
    internal static Text AddLabel(RectTransform bar)
    {
        var label = MenuArt.Label("Version", bar, "v" + Text, 15, MenuArt.Faint);
        label.raycastTarget = false;
        label.rectTransform.Pos(256, 26, 220, 20);
        return label;
    }
}
