/*
 * Checks the layering from two sides: compiled assemblies, through their references and string
 * literals, and source text, through a scan for namespaces. The rules and readers sit in Layers;
 * the tests over the real code gather breaches into a list first, so one failure prints them all.
 * Two theories feed Layers hand-made input, because an empty list over the real code would also
 * come from a checker that finds nothing. The tests that read files need to run somewhere beneath
 * the folder holding Breachline.slnx, which Layers.RepoRoot looks for upwards.
 */
using System.Reflection;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Architecture.Tests;

/// <summary>Each layer holds only its own knowledge: run with <c>dotnet test tests/Breachline.Architecture.Tests</c>.</summary>
public class LayeringTests
{
    /// <summary>
    /// One type stands for each assembly, lowest layer first. The names are compared with
    /// Layers.Order position by position, so a new layer goes into both at the same index.
    /// </summary>
    static readonly Assembly[] Ours =
    {
        typeof(Runtime).Assembly, typeof(FPSPlayer).Assembly, typeof(GameManager).Assembly,
        typeof(Scenes.SceneList).Assembly, typeof(Desktop.CommandLine).Assembly,
    };

    /// <summary>
    /// Assembly, its references, breaches expected. Breachline.Kits has index 1 in Layers.Order:
    /// Engine (0) passes, Scenes (3) is above it, so the count is 1. System.Runtime and Jitter2 are
    /// not in the order, get index -1 and so never count as higher; Raylib-cs gets -1 too and is
    /// caught by its own check.
    /// </summary>
    public static TheoryData<string, string[], int> Cases => new()
    {
        { "Breachline.Engine", new[] { "System.Runtime", "Jitter2" }, 0 },
        { "Breachline.Engine", new[] { "Breachline.Game" }, 1 },
        { "Breachline.Kits", new[] { "Breachline.Engine", "Breachline.Scenes" }, 1 },
        { "Breachline.Game", new[] { "Breachline.Kits", "Breachline.Engine" }, 0 },
        { "Breachline.Scenes", new[] { "Raylib-cs" }, 1 },
        { "Breachline", new[] { "Raylib-cs", "Breachline.Scenes", "Breachline.Engine" }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rule_refuses_a_reference_to_a_higher_layer_or_to_raylib_below_the_executable(string assembly, string[] references, int violations) =>
        Assert.Equal(violations, Layers.Violations(assembly, references).Count());

    [Fact]
    public void No_layer_references_one_above_it_and_only_the_executable_uses_raylib()
    {
        // Needed before the scan: Violations yields nothing for an assembly whose name is not in
        // the order, so a renamed assembly would otherwise pass unchecked.
        Assert.Equal(Layers.Order, Ours.Select(a => a.GetName().Name));
        var found = Ours.SelectMany(a => Layers.Violations(a.GetName().Name, a.GetReferencedAssemblies().Select(r => r.Name))).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>Names the game and its kits give their assets: sounds, pictures, effects, saved keys, content files, animator names.</summary>
    static IEnumerable<(string name, string what)> GameAssetNames()
    {
        foreach (var n in SoundLibrary.Names) yield return (n, "sound");
        foreach (var n in WeaponSprites.weaponNames) yield return (n, "weapon picture");
        // The method names themselves serve as effect names, so a new public static method here
        // becomes a word the engine may not hold as a literal.
        foreach (var m in typeof(ParticlePresets).GetMethods(BindingFlags.Public | BindingFlags.Static)) yield return (m.Name, "particle effect");
        // IsLiteral keeps the constants, whose values are read from metadata; the cast below
        // requires each of them to be a string.
        foreach (var f in typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            yield return ((string)f.GetRawConstantValue(), "saved key");
        foreach (var file in Directory.GetFiles(Path.Combine(Layers.RepoRoot(), "content"), "*.json", SearchOption.AllDirectories))
            yield return (Path.GetFileName(file), "content file");
        // The enemy's animator names beyond the engine's own standard ones.
        var standard = HumanoidRig.StandardController();
        // Names the engine defines itself are collected first, so that an enemy state or parameter
        // sharing one of them is not reported.
        var own = standard.states.Select(s => s.name).Concat(standard.parameters.Select(p => p.name))
            .Concat(Enum.GetNames<HumanoidMotion>()).ToHashSet();
        var enemy = EnemyBuilder.CreateController();
        foreach (var n in enemy.states.Select(s => s.name).Concat(enemy.parameters.Select(p => p.name)).Where(n => !own.Contains(n)))
            yield return (n, "enemy animator name");
    }

    // Words that are an asset's name and, by coincidence, something of the engine's own.
    static readonly HashSet<string> Coincidences = new(StringComparer.Ordinal)
    {
        "Reload", // the sound of a whole reload, and the input action of that name
    };

    [Fact]
    public void The_engine_names_no_asset_of_the_game_or_its_kits()
    {
        var literals = Layers.Literals(typeof(Runtime).Assembly);
        // A content file counts when its name is found anywhere in a literal, as in a longer path;
        // other names must equal a whole literal, since a short word could turn up inside
        // unrelated text.
        var named = GameAssetNames()
            .Where(a => !Coincidences.Contains(a.name))
            .Where(a => literals.Any(l => l == a.name || (a.what == "content file" && l.Contains(a.name, StringComparison.Ordinal))))
            .Select(a => $"the engine names the {a.what} \"{a.name}\"")
            .Distinct().ToList();
        Assert.True(named.Count == 0, string.Join("\n", named));
    }

    /// <summary>Kit folders and their namespaces; a kit uses the engine, never another kit.</summary>
    static readonly (string folder, string ns)[] Kits = { ("fps", "Kits.Fps"), ("touch", "Kits.Touch"), ("ads", "Kits.Ads"), ("indicators", "Kits.Indicators") };

    [Fact]
    public void A_kit_uses_no_other_kit()
    {
        // Only the folders listed in Kits are read, so a new kit needs an entry there to be
        // checked.
        string root = Path.Combine(Layers.RepoRoot(), "src", "Breachline.Kits");
        var found = new List<string>();
        foreach (var (folder, own) in Kits)
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // NamespacesUsed gives at most two parts after "Breachline.", so a deeper
                // namespace under Kits.Fps still comes back as "Kits.Fps" and equals the kit's own
                // entry.
                foreach (var ns in Layers.NamespacesUsed(File.ReadAllText(file)).Distinct())
                    if (ns.StartsWith("Kits.", StringComparison.Ordinal) && ns != own)
                        found.Add($"{rel} uses {ns}");
            }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_shipped_scenes_use_nothing_of_the_developer_scenes()
    {
        string scenes = Path.Combine(Layers.RepoRoot(), "src", "Breachline.Scenes");
        // The trailing separator keeps a sibling folder whose name merely begins with "Dev" from
        // being skipped as well.
        string dev = Path.Combine(scenes, "Dev") + Path.DirectorySeparatorChar;
        var found = Directory.GetFiles(scenes, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(dev, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && Path.GetFileName(f) != "SceneList.cs") // the build list names every scene, the developer ones included
            .Where(f => Layers.NamespacesUsed(File.ReadAllText(f)).Contains("Scenes.Dev"))
            .Select(f => Path.GetRelativePath(scenes, f))
            .ToList();
        Assert.True(found.Count == 0, "shipped scene files using the developer scenes:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// In the second case the match stops after two parts, giving "Scenes.Dev", and the text after
    /// // is cut off before matching.
    /// </summary>
    [Theory]
    [InlineData("using Breachline.Kits.Ads;\nnamespace Breachline.Kits.Fps;", new[] { "Kits.Ads" })]
    [InlineData("var x = Breachline.Scenes.Dev.TestRoom.Name; // Breachline.Game in a comment", new[] { "Scenes.Dev" })]
    [InlineData("namespace Breachline.Scenes.Menus;\nusing Breachline.Game;", new[] { "Game" })]
    public void Namespaces_are_read_from_code_and_not_from_comments_or_the_file_s_own_declaration(string source, string[] expected) =>
        Assert.Equal(expected, Layers.NamespacesUsed(source));
}
