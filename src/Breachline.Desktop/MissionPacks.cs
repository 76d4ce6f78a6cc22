using System.Text;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;

namespace Breachline.Desktop;

/// <summary>
/// Mission packs: a folder laid out like the shipped content/ (mission, maps, levels, weapons, settings, ads).
/// <c>--check-pack</c> checks one; <c>--mission</c> plays one with progress of its own.
/// </summary>
public static class MissionPacks
{
    /// <summary>Writes one line per fault of the pack; 0 when it is sound, 1 otherwise.</summary>
    public static int Check(string packDir, TextWriter output)
    {
        var faults = ContentLoader.CheckPack(Path.GetFullPath(packDir));
        foreach (string fault in faults) output.WriteLine(fault);
        if (faults.Count == 0) output.WriteLine($"{packDir}: the pack is sound");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Loads the pack as the game's content and gives the folder of its own store (made if missing).</summary>
    public static string Use(string packDir, string dataFolder)
    {
        string full = Path.GetFullPath(packDir);
        ShippedContent.Current = ContentLoader.LoadAll(full);
        string store = Path.Combine(dataFolder, "packs", StoreName(full));
        Directory.CreateDirectory(store);
        return store;
    }

    /// <summary>The pack's folder name made safe as a folder name of its own: letters, digits, '-' and '_' only.</summary>
    public static string StoreName(string packDir)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(packDir));
        var sb = new StringBuilder();
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-');
        string safe = sb.ToString().Trim('-');
        return safe.Length == 0 ? "pack" : safe;
    }
}
