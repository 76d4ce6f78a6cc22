/*
 * Runs benchmark suites by name: the first command-line word picks a suite and the words after it
 * are passed on. Main keeps the table entries whose class exists in this assembly, matches the
 * word against their keys and hands the result to RunSuite. RunSuite inspects the class by
 * reflection and prefers its own Run(string[]), then a plain Run(), then BenchmarkDotNet. Classes
 * are tied to the table by name only, so renaming one without its entry drops it from the choices
 * with no compile error.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Breachline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Breachline.Bench -- frame|physics|nav|anim|prefs|ui|enemies|weapons|audio|mix|sounds|levels|content|textures|startup|all [BenchmarkDotNet options]
/// Each name selects a benchmark class (FrameBench, PhysicsBench, ...): one with a static Run() prints its own
/// figures; one with [Benchmark] methods goes through BenchmarkDotNet.
/// </summary>
public static class Program
{
    /// <summary>
    /// The order here is the order in which "all" runs the suites and the usage line lists them.
    /// </summary>
    static readonly (string key, string type)[] Suites =
    {
        ("frame", "FrameBench"),
        ("physics", "PhysicsBench"),
        ("nav", "NavBench"),
        ("anim", "AnimBench"),
        ("prefs", "PrefsBench"),
        ("ui", "UiBench"),
        ("enemies", "EnemyBench"),
        ("weapons", "WeaponBench"),
        ("audio", "AudioBench"),
        ("mix", "MixBench"),
        ("sounds", "SoundFigures"),
        ("levels", "LevelBench"),
        ("content", "ContentBench"),
        ("textures", "TextureBench"),
        ("startup", "StartupBench"),
    };

    public static int Main(string[] args)
    {
        string pick = args.Length > 0 ? args[0].ToLowerInvariant() : "";
        string[] rest = args.Skip(1).ToArray();
        var present = Suites.Where(s => Find(s.type) is not null).ToArray();

        if (pick == "all")
        {
            foreach (var s in present) RunSuite(s.key, Find(s.type), rest);
            return 0;
        }
        // When nothing matches, the default tuple comes back with a null key, which the next test
        // relies on.
        var chosen = present.FirstOrDefault(s => s.key == pick);
        if (chosen.key is null)
        {
            Console.Error.WriteLine($"usage: Breachline.Bench {string.Join('|', present.Select(s => s.key))}|all [BenchmarkDotNet options]");
            // With no arguments pick is empty, so this test also keeps args[0] from being read out
            // of range.
            if (pick.Length > 0) Console.Error.WriteLine($"no benchmark called '{args[0]}'");
            return 2;
        }
        RunSuite(chosen.key, Find(chosen.type), rest);
        return 0;
    }

    static Type Find(string name) => typeof(Program).Assembly.GetType("Breachline.Bench." + name);

    static void RunSuite(string key, Type type, string[] rest)
    {
        Console.WriteLine($"== {key} ==");
        // A suite's own Run(string[]) takes the words after its name (levels, counts, flags).
        var runWithArgs = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
        if (runWithArgs is not null)
        {
            runWithArgs.Invoke(null, new object[] { rest });
            return;
        }
        // A Run() without parameters is not given rest, so extra words have no effect on such a
        // suite.
        var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (run is not null)
        {
            run.Invoke(null, null);
            return;
        }
        bool hasBenchmarks = type.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null);
        if (hasBenchmarks) BenchmarkRunner.Run(type, args: rest);
        else Console.Error.WriteLine($"{type.Name} has neither a static Run() nor [Benchmark] methods");
        Console.WriteLine();
    }
}
