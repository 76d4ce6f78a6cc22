/*
 * Turns the argument list into an immutable HostOptions, or into a one-line error.
 * CommandLine.Parse walks the arguments once, left to right, and each recognised option replaces
 * the record with a changed copy, so a repeated option keeps its last value. Local functions fetch
 * and check an option's value and report trouble through a variable that is tested after each
 * option; the first error ends the parse. Rules that span several options are checked after the
 * loop, when order no longer matters. BenchRun.Configure later overrides some of these options for
 * a benchmark.
 */
using System.Globalization;

namespace Breachline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public bool Help { get; init; }
    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }
    public bool Verbose { get; init; }
    /// <summary>
    /// Null when not given; a level benchmark then keeps its progress in a temporary folder
    /// instead.
    /// </summary>
    public string DataDir { get; init; }
    /// <summary>
    /// Filled in only at the end of Parse, once --windowed and --fullscreen are known not to clash.
    /// </summary>
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as PNG here.</summary>
    public string Screenshot { get; init; }
    /// <summary>Name of the build-list scene to start in (null: the default scene).</summary>
    public string Scene { get; init; }
    /// <summary>
    /// Null when not given, so 0 stays usable as a level number. A level benchmark overwrites it
    /// with BenchLevel.
    /// </summary>
    public int? Level { get; init; }
    public bool DebugNav { get; init; }
    /// <summary>
    /// Null when not given; any int is accepted, negative ones and 0 included.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Frame cap in frames per second; 0 leaves the rate to vsync.</summary>
    public int FrameCap { get; init; } = 60;
    /// <summary>
    /// On unless --no-vsync is given; the benchmarks turn it off whatever was asked.
    /// </summary>
    public bool Vsync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    /// <summary>Run the drawing benchmark scene and print frames per second.</summary>
    public bool BenchDraw { get; init; }
    /// <summary>Run the stress fight of 200 alerted enemies and print frames per second.</summary>
    public bool BenchStress { get; init; }
    /// <summary>How many enemies the stress fight has instead of 200 (--bench-stress N), or null.</summary>
    public int? StressEnemies { get; init; }
    /// <summary>Play this level with the scripted fighter, uncapped, and print frames per second.</summary>
    public int? BenchLevel { get; init; }
    /// <summary>Start on this screen of the main menu (developer option).</summary>
    public string MenuScreen { get; init; }
    /// <summary>A scripted player in the gameplay scene, "fight" or "stand" (developer option), or null.</summary>
    public string Autoplay { get; init; }
    /// <summary>Play the mission pack in this folder instead of the shipped content, with progress of its own.</summary>
    public string Mission { get; init; }
    /// <summary>Check the mission pack in this folder and exit, without a window.</summary>
    public string CheckPack { get; init; }
    /// <summary>low, medium or high for this run, over the saved option (shadows and surface detail).</summary>
    public string Graphics { get; init; }
}

/// <summary>
/// Parse fills exactly one of the two: Options is null whenever Error is set, so check Ok before
/// reading Options.
/// </summary>
public readonly record struct ParseResult(HostOptions Options, string Error)
{
    public bool Ok => Error is null;
}

/// <summary>Parses the game's command line; bad input gives one line saying what is wrong.</summary>
public static class CommandLine
{
    /// <summary>
    /// Defaults and limits such as 60 frames per second and 200 enemies are typed out in this text,
    /// so change it together with the values in the code. The indentation of the closing quotes is
    /// stripped from every line.
    /// </summary>
    public const string Usage = """
        Usage: Breachline [options]
          --help               show this help and exit
          --version            show the version and exit
          --verbose            echo the log to the console, with traces of AI and animation states
          --data-dir PATH      keep progress and the log in PATH instead of the user's data folder
          --windowed           start in a window (the default)
          --fullscreen         start full screen (F11 toggles while playing)
          --scene NAME         start in the named scene of the build list
                               (--scene distances --level N: the enemy uniforms at 10 and 30 m on level N's map)
          --level N            start level N directly
          --seed N             fix the random seed
          --debug-nav          draw the navigation mesh and agent paths
          --fps N              frame cap (default 60; 0 = no cap beyond vsync)
          --no-vsync           do not wait for the display's refresh
          --no-msaa            no multisample anti-aliasing (faster in software rendering)
          --frames N           quit after N frames
          --screenshot PATH    save the last frame as PNG at PATH (with --frames)
          --bench-draw         run the drawing benchmark and print frames per second
          --bench-stress [N]   run the stress fight (200 alerted enemies, or N) and print frames per second
          --bench-level N      fight through level N with the scripted player and print frames per second
                               (progress goes to a throwaway folder unless --data-dir is given)
          --menu-screen NAME   start on a screen of the main menu (MainMenu, LevelSelection, Settings, ExitMenu, Store)
          --autoplay MODE      a scripted player in the level: fight (clears it) or stand (waits to be shot)
          --mission PATH       play the mission pack in the folder PATH, with progress kept apart from the shipped mission
          --check-pack PATH    check the mission pack in PATH without a window: one line per fault, exit 0 (sound) or 1
          --graphics QUALITY   low, medium or high for this run (shadows and surface detail)
        """;

    /// <summary>
    /// Reads no files and prints nothing; the caller acts on the result. --help does not stop the
    /// parse, so a bad option after it still gives an error.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Kept outside the record because giving both is an error in either order, which can only
        // be judged after the last argument.
        bool windowed = false, fullscreen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            // Splits --name=value at the first '=', so a value may itself contain '='. With eq > 2
            // at least one character must follow the dashes: "--=5" stays whole and ends up as an
            // unknown option. Single-dash arguments are never split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Declared inside the loop, so each option starts without an error; the local
            // functions below set it.
            string error = null;
            // The option's value: the text after '=' if there was one, even when empty, else the
            // next argument.
            string Value()
            {
                if (inline is not null) return inline;
                // An argument starting with two dashes is taken as the next option, not as a
                // value, while "--seed -5" works because -5 has one dash. The ++i moves the loop's
                // own counter, so the value is not parsed again as an option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value";
                return null;
            }
            // Null only together with an error, so a null from here never reaches the caller
            // inside the options.
            int? Int(int min)
            {
                string v = Value();
                if (v is null) return null;
                // Only digits with an optional leading sign pass; spaces, decimals and numbers too
                // large for an int all give this error.
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                { error = $"{name} needs a whole number, not '{v}'"; return null; }
                if (n < min)
                { error = $"{name} must be at least {min.ToString(CultureInfo.InvariantCulture)}, not {v}"; return null; }
                return n;
            }
            // Returns true even when it sets an error, since the options are then discarded.
            bool Flag()
            {
                if (inline is not null) error = $"{name} takes no value";
                return true;
            }

            switch (name)
            {
                case "--help": case "-h": o = o with { Help = Flag() }; break;
                case "--version": o = o with { Version = Flag() }; break;
                case "--verbose": o = o with { Verbose = Flag() }; break;
                case "--windowed": windowed = Flag(); break;
                case "--fullscreen": fullscreen = Flag(); break;
                case "--debug-nav": o = o with { DebugNav = Flag() }; break;
                // Flag() gives true, so the negation switches the default off.
                case "--no-vsync": o = o with { Vsync = !Flag() }; break;
                case "--no-msaa": o = o with { Msaa = !Flag() }; break;
                case "--bench-draw": o = o with { BenchDraw = Flag() }; break;
                case "--bench-stress":
                    {
                        o = o with { BenchStress = true };
                        // The count is optional: a number right after it, or after '='.
                        string v = inline ?? (i + 1 < args.Count && args[i + 1].Length > 0 && char.IsAsciiDigit(args[i + 1][0]) ? args[++i] : null);
                        // With "--bench-stress fast" the word is not consumed: the benchmark is
                        // set without a count, and the next pass rejects "fast" as an unexpected
                        // argument. "--bench-stress 12x" does consume 12x, as it begins with a
                        // digit, and fails below.
                        if (v is null) break;
                        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= Scenes.Dev.StressScene.MaxEnemies)
                            o = o with { StressEnemies = n };
                        else error = string.Create(CultureInfo.InvariantCulture, $"--bench-stress takes a number of enemies from 1 to {Scenes.Dev.StressScene.MaxEnemies}, not '{v}'");
                        break;
                    }
                case "--data-dir":
                    {
                        string v = Value();
                        // Catches "--data-dir=" and blank names, which Value() lets through; a
                        // missing value already has its own error.
                        if (v is not null && v.Trim().Length == 0) error = "--data-dir needs a folder";
                        o = o with { DataDir = v };
                        break;
                    }
                case "--screenshot":
                    {
                        string v = Value();
                        if (v is not null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"--screenshot writes PNG files; '{v}' does not end in .png";
                        o = o with { Screenshot = v };
                        break;
                    }
                case "--scene":
                    {
                        string v = Value();
                        if (v is not null && v.Trim().Length == 0) error = "--scene needs a scene name";
                        o = o with { Scene = v };
                        break;
                    }
                case "--menu-screen":
                    {
                        string v = Value();
                        if (v is not null && v.Trim().Length == 0) error = "--menu-screen needs a screen name";
                        o = o with { MenuScreen = v };
                        break;
                    }
                case "--autoplay":
                    {
                        string v = Value();
                        // The comparison is case-sensitive: "Fight" is refused.
                        if (v is not null && v != "fight" && v != "stand") error = $"--autoplay is fight or stand, not '{v}'";
                        o = o with { Autoplay = v };
                        break;
                    }
                case "--mission":
                case "--check-pack":
                    {
                        string v = Value();
                        if (v is not null && v.Trim().Length == 0) error = $"{name} needs a folder";
                        // The two options share their checks, and name tells which property
                        // receives the folder.
                        o = name == "--mission" ? o with { Mission = v } : o with { CheckPack = v };
                        break;
                    }
                case "--graphics":
                    {
                        string v = Value();
                        if (v is not null && v != "low" && v != "medium" && v != "high") error = $"--graphics is low, medium or high, not '{v}'";
                        o = o with { Graphics = v };
                        break;
                    }
                case "--frames": o = o with { Frames = Int(1) }; break;
                case "--level": o = o with { Level = Int(0) }; break;
                case "--bench-level": o = o with { BenchLevel = Int(0) }; break;
                // The lowest int as minimum means the range check can never refuse a seed.
                case "--seed": o = o with { Seed = Int(int.MinValue) }; break;
                // FrameCap is not nullable, so the failed case needs some number; the 60 is
                // dropped with the error.
                case "--fps": o = o with { FrameCap = Int(0) ?? 60 }; break;
                default:
                    // For "--foo=3" only --foo is named, as the value was split off; an argument
                    // without a dash is shown whole.
                    error = arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'";
                    break;
            }
            // Runs before the next argument is read, so values stored by a failed option never
            // leave this method.
            if (error is not null) return new ParseResult(null, error);
        }
        if (windowed && fullscreen) return new ParseResult(null, "--windowed and --fullscreen exclude each other");
        // A benchmark is exempt because BenchRun.Configure supplies a frame count when none is
        // given, for example 600 for --bench-draw, so a last frame exists.
        if (o.Screenshot is not null && o.Frames is null && !o.BenchDraw && !o.BenchStress && o.BenchLevel is null)
            return new ParseResult(null, "--screenshot needs --frames N (the last frame is saved)");
        return new ParseResult(o with { Fullscreen = fullscreen }, null);
    }
}
