/*
 * Compares the start-up time of the built game with that of a bare window by launching both as
 * child processes. Run checks the arguments, the display and the two builds, does one unmeasured
 * start of each, then alternates measured starts. Start times one process to its exit and obtains
 * its first-frame figure, from the log file for the game and from standard output for the bare
 * window. Report turns the collected pairs into medians and ratios. A missing first-frame figure
 * travels as NaN and is filtered out there, whereas a failed start ends the whole run without a
 * report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Breachline.Bench;

/// <summary>
/// Start-up as a player meets it: the built game started with --frames 1, and a bare Raylib-cs program that opens
/// the same window and draws one frame, each started N times in turn (one unmeasured start of each first, to
/// warm the disk cache). Prints, per program, the median, lowest and highest time from starting the process to
/// its exit and to its first frame as the program itself logs it, and the game's time over the bare window's.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Breachline.Bench -- startup [N] [--game FOLDER]
/// (--game: the built game in another folder, for instance an older build to compare with).
/// </summary>
public static partial class StartupBench
{
    const int DefaultStarts = 10;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void Run(string[] args)
    {
        int starts = DefaultStarts;
        string gameFolder = null;
        for (int i = 0; i < args.Length; i++)
        {
            // --game counts only with a word after it; any other word must be a plain number,
            // since NumberStyles.None rejects signs and spaces.
            if (args[i] == "--game" && i + 1 < args.Length) gameFolder = Path.GetFullPath(args[++i]);
            else if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out starts) || starts < 1)
            {
                Console.Error.WriteLine($"startup: '{args[i]}' is neither a number of starts (1 or more) nor --game FOLDER");
                return;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display (DISPLAY=:N, for example a virtual X screen started with Xvfb :N)");
            return;
        }
        string root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("startup: the repository (Breachline.slnx) was not found above the benchmark");
            return;
        }
        // The benchmark's own build configuration picks the folders, so a Release benchmark looks
        // for Release builds of both programs.
        string configuration = typeof(StartupBench).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var game = Program(gameFolder ?? Path.Combine(root, "src", "Breachline.Desktop", "bin", configuration, "net10.0"), "Breachline");
        var bare = Program(Path.Combine(root, "bench", "Breachline.BareWindow", "bin", configuration, "net10.0"), "Breachline.BareWindow");
        if (game is null || bare is null)
        {
            if (gameFolder is not null && game is null) Console.Error.WriteLine($"startup: no built game in {gameFolder}");
            Console.Error.WriteLine($"startup: build the game and the bare window first (dotnet build Breachline.slnx -c {configuration})");
            return;
        }

        // The process id keeps runs that go on at the same time in separate data folders, away
        // from a player's own data.
        string data = Path.Combine(Path.GetTempPath(), "breachline-startup-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            string[] gameArgs = ["--frames", "1", "--data-dir", data];
            string log = Path.Combine(data, "breachline.log");
            // Unmeasured: the first start reads everything from disk and writes the data folder.
            if (Start(game, gameArgs, () => FirstFrame(ReadLog(log))) is null || Start(bare, [], null) is null) return;

            var gameRuns = new List<Figures>();
            var bareRuns = new List<Figures>();
            // Alternating the two programs spreads any drift in the machine's load over both, and
            // keeps run i of one next to run i of the other for the paired ratios.
            for (int i = 0; i < starts; i++)
            {
                var g = Start(game, gameArgs, () => FirstFrame(ReadLog(log)));
                var b = Start(bare, [], null);
                if (g is null || b is null) return;
                gameRuns.Add(g.Value);
                bareRuns.Add(b.Value);
            }
            Console.WriteLine($"game: {(game.Prefix.Length > 0 ? game.Prefix[0] : game.File)}");
            Report(starts, gameRuns, bareRuns);
        }
        finally
        {
            // Clean-up is best effort: a folder that is still in use or protected is left behind
            // rather than hiding the result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One start: seconds from starting the process to its exit, and to its first frame by its own clock.</summary>
    readonly record struct Figures(double Exit, double FirstFrame);

    /// <summary>
    /// Prefix holds the arguments that go before the program's own: empty for a launcher, the
    /// assembly path when the .NET host is the file started.
    /// </summary>
    sealed record Launch(string Name, string File, string[] Prefix);

    /// <summary>
    /// Returns null after printing the reason when the process fails to start, runs past Limit or
    /// exits with a non-zero status. A null ownFirstFrame means the figure is searched for in the
    /// captured standard output.
    /// </summary>
    static Figures? Start(Launch program, string[] args, Func<double?> ownFirstFrame)
    {
        var info = new ProcessStartInfo(program.File)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in program.Prefix) info.ArgumentList.Add(a);
        foreach (string a in args) info.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        // Started before the process is, so the cost of creating it counts.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info);
        if (process is null)
        {
            Console.Error.WriteLine($"startup: {program.Name} could not be started");
            return null;
        }
        // Both streams are read as they arrive, because a child blocks once a redirected pipe is
        // full. The handler runs on another thread, hence the lock around the builder.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup: {program.Name} was still running after {Limit.TotalSeconds:0} s and was stopped");
            return null;
        }
        // Taken before the next wait, so draining the output is not counted.
        double exit = clock.Elapsed.TotalSeconds;
        // The timed wait can return before the last output lines are delivered; this one without a
        // limit waits for them too, so the first-frame line cannot be missed.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {program.Name} exited with status {process.ExitCode}");
            return null;
        }
        double? first;
        lock (output) first = ownFirstFrame is null ? FirstFrame(output.ToString()) : ownFirstFrame();
        // A first frame that was not found does not fail the start; its exit time still counts.
        return new Figures(exit, first ?? double.NaN);
    }

    static void Report(int starts, List<Figures> game, List<Figures> bare)
    {
        Console.WriteLine(F($"{starts} starts of each, in turn (seconds)"));
        Console.WriteLine("                                   median    lowest   highest");
        Line("game, start to exit", game.Select(r => r.Exit));
        Line("bare window, start to exit", bare.Select(r => r.Exit));
        Line("game, first frame (its log)", game.Select(r => r.FirstFrame));
        Line("bare window, first frame", bare.Select(r => r.FirstFrame));
        // Two views of the same ratio: medians divided, then the median of each pair's quotient.
        // Game times 2, 9, 4 against bare times 1, 3, 4 give 4 / 3 = 1.33 for the first, and the
        // quotients 2, 3, 1 give 2 for the second.
        double exitRatio = Median(game.Select(r => r.Exit)) / Median(bare.Select(r => r.Exit));
        double frameRatio = Median(game.Select(r => r.FirstFrame)) / Median(bare.Select(r => r.FirstFrame));
        double pairedExit = Median(game.Zip(bare, (g, b) => g.Exit / b.Exit));
        double pairedFrame = Median(game.Zip(bare, (g, b) => g.FirstFrame / b.FirstFrame));
        Console.WriteLine(F($"game over bare window, start to exit: {exitRatio:0.00}x (median of the pairs {pairedExit:0.00}x)"));
        Console.WriteLine(F($"game over bare window, first frame:   {frameRatio:0.00}x (median of the pairs {pairedFrame:0.00}x)"));
    }

    static void Line(string what, IEnumerable<double> seconds)
    {
        // Missing figures are dropped, so a row may rest on fewer values than the number of
        // starts.
        var values = seconds.Where(double.IsFinite).ToList();
        if (values.Count == 0)
        {
            Console.WriteLine($"  {what,-30} (not reported)");
            return;
        }
        Console.WriteLine(F($"  {what,-30} {Median(values),8:0.000}  {values.Min(),8:0.000}  {values.Max(),8:0.000}"));
    }

    /// <summary>
    /// Ignores NaN and returns NaN when nothing is left. An even count takes the mean of the middle
    /// two: 1, 2, 4, 9 gives 3.
    /// </summary>
    static double Median(IEnumerable<double> seconds)
    {
        var sorted = seconds.Where(double.IsFinite).Order().ToList();
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The figure of the line both programs write when their first frame is drawn.</summary>
    internal static double? FirstFrame(string text)
    {
        if (text is null) return null;
        var m = FirstFrameLine().Match(text);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// The wording must match the line the programs write; if it differs, the first frame shows as
    /// not reported.
    /// </summary>
    [GeneratedRegex(@"First frame drawn ([0-9]+\.[0-9]+) s after process start")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// A log that is missing or cannot be read gives null, which FirstFrame passes on as no figure.
    /// </summary>
    static string ReadLog(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The program's own launcher where it was built with one, else the .NET host with its assembly.</summary>
    static Launch Program(string folder, string name)
    {
        string launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(launcher)) return new Launch(name, launcher, []);
        string assembly = Path.Combine(folder, name + ".dll");
        if (!File.Exists(assembly)) return null;
        // Uses the host named by the environment if there is one, otherwise whichever dotnet the
        // search path finds.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return new Launch(name, string.IsNullOrEmpty(host) ? "dotnet" : host, [assembly]);
    }

    static string RepositoryRoot()
    {
        // Climbs from the benchmark's output folder to the first parent that holds the solution
        // file, so the current directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Breachline.slnx"))) return dir.FullName;
        return null;
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
