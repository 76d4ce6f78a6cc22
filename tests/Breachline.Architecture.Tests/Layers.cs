using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Breachline.Architecture.Tests;

/// <summary>The layers, lowest first, and the rules that keep each to its own knowledge.</summary>
public static class Layers
{
    /// <summary>Each arrow points one way: a layer may use the layers before it in this list, never one after.</summary>
    public static readonly string[] Order = { "Breachline.Engine", "Breachline.Kits", "Breachline.Game", "Breachline.Scenes", "Breachline" };

    /// <summary>Only the executable talks to raylib; everything below it draws, plays and reads through the engine's interfaces.</summary>
    public const string Raylib = "Raylib-cs";

    /// <summary>What <paramref name="assembly"/> may not reference among <paramref name="references"/>, one line each.</summary>
    public static IEnumerable<string> Violations(string assembly, IEnumerable<string> references)
    {
        int level = Array.IndexOf(Order, assembly);
        if (level < 0) yield break;
        foreach (var r in references)
        {
            int other = Array.IndexOf(Order, r);
            if (other > level) yield return $"{assembly} references {r}, a layer above it";
            if (r == Raylib && assembly != "Breachline") yield return $"{assembly} references {Raylib}; only the executable may";
        }
    }

    /// <summary>The repository's root (the folder holding Breachline.slnx), found from the test's folder upwards.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Breachline.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Breachline.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every string literal compiled into an assembly (its user-string heap): what its code names.</summary>
    public static HashSet<string> Literals(Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var reader = pe.GetMetadataReader();
        var all = new HashSet<string>(StringComparer.Ordinal);
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            all.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }
        return all;
    }

    static readonly Regex NamespaceUse = new(@"\bBreachline\.(?<name>[A-Z][A-Za-z]*(?:\.[A-Z][A-Za-z]*)?)", RegexOptions.Compiled);

    /// <summary>
    /// The Breachline namespaces a source text names outside comments (usings and qualified names):
    /// "Kits.Ads", "Scenes.Dev", "Game"...
    /// </summary>
    public static IEnumerable<string> NamespacesUsed(string source)
    {
        foreach (var line in source.Split('\n'))
        {
            string code = line;
            int comment = code.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) code = code[..comment];
            if (code.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
            foreach (Match m in NamespaceUse.Matches(code)) yield return m.Groups["name"].Value;
        }
    }
}
