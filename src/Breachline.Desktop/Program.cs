using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes;
using Breachline.Scenes.Dev;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

public static class Program
{
    const int WindowWidth = 1280, WindowHeight = 720;

    public static int Main(string[] args)
    {
        var sinceMain = Stopwatch.StartNew();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Breachline: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.BenchDraw) options = options with { Scene = DrawBenchScene.Name, Frames = options.Frames ?? 600, FrameCap = 0, Vsync = false };
        // The stress fight measures after the alert has spread and the first paths are found.
        if (options.BenchStress) options = options with { Scene = StressScene.Name, Frames = options.Frames ?? StressWarmup + 600, FrameCap = 0, Vsync = false };
        string throwaway = null;
        if (options.BenchLevel is { } benchLevel)
        {
            // The scripted fight must not touch the player's progress.
            if (options.DataDir is null)
                Directory.CreateDirectory(throwaway = Path.Combine(Path.GetTempPath(), $"breachline-bench-{Environment.ProcessId}"));
            options = options with
            {
                Level = benchLevel, Autoplay = "fight", DataDir = options.DataDir ?? throwaway,
                Frames = options.Frames ?? LevelWarmup + 900, FrameCap = 0, Vsync = false,
            };
        }
        try { return Run(options, sinceMain); }
        finally
        {
            if (throwaway is not null)
                try { Directory.Delete(throwaway, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Run(HostOptions options, Stopwatch sinceMain)
    {
        // ---------------------------------------------------------------- Initialization
        string dataFolder;
        try { dataFolder = DataFolder.Resolve(options.DataDir); }
        catch (IOException e) { return Fatal(e.Message); }

        // A second game on the same folder would overwrite this one's progress; it stops before touching anything.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out string lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Breachline: {lockProblem}");
            MessageWindow.Show(lockProblem, options.Frames);
            return 1;
        }

        FileLogSink log;
        string logPath = Path.Combine(dataFolder, "breachline.log");
        KeepPreviousLog(logPath);
        try { log = new FileLogSink(logPath, echoToConsole: options.Verbose); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fatal($"Cannot write the log {logPath}: {e.Message}"); }
        Engine.Debug.Sink = log;
        Engine.Debug.VerboseEnabled = options.Verbose;
        Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Breachline starting: data folder {dataFolder}, .NET {Environment.Version}, {Environment.OSVersion}"));
        if (folderLock.Warning is { } lockWarning) Engine.Debug.LogWarning($"Running without the one-game lock: {lockWarning}");

        PlayerPrefs.Store = new FilePrefsStore(dataFolder) { ExpectedKinds = Game.SavedKeys.Kinds };
        string optionsNotice = PlayerSettingsHost.Load(options);
        if (options.Seed is { } seed) Rand.InitState(seed);

        var launch = new LaunchSettings
        {
            Level = options.Level, Seed = options.Seed, DebugNav = options.DebugNav, MenuScreen = options.MenuScreen,
            Autoplay = options.Autoplay switch
            {
                "fight" => Scenes.Gameplay.ScriptedPlayer.Mode.Fight,
                "stand" => Scenes.Gameplay.ScriptedPlayer.Mode.Stand,
                _ => null,
            },
        };
        var buildList = SceneList.Build(launch);
        string sceneName = options.Scene ?? SceneList.DefaultScene;
        int startScene = SceneList.IndexOf(buildList, sceneName);
        if (startScene < 0)
        {
            Console.Error.WriteLine($"Breachline: no scene '{sceneName}' in the build list ({string.Join(", ", buildList.Select(s => s.Name))})");
            Console.Error.WriteLine(CommandLine.Usage);
            log.Dispose();
            return 2;
        }

        // Content is read and checked (its navigation baked) while the window opens.
        Scenes.Menus.ShippedContent.Preload();
        var probe = DisplayProbe.Open(out string noDisplay);
        if (probe is null) return Fatal(noDisplay, log);
        DisplayProbe.DisplayLost = line => { Console.Error.WriteLine("Breachline: " + line); log.Write(LogLevel.Error, "ERROR " + line); };
        Raylib.SetTraceLogLevel(options.Verbose ? Rl.TraceLogLevel.Info : Rl.TraceLogLevel.Warning);
        bool windowOpen = OpenWindow(options);
        probe.Dispose();
        if (!windowOpen) return Fatal("Could not open the game window (no display, or no OpenGL 3.3 driver).", log);
        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Window open {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));
        Raylib.SetExitKey(Rl.KeyboardKey.Null);          // Esc pauses the game; it must not close the window
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(options.FrameCap);
        PlayerSettingsHost.StartDisplay(options);

        RaylibRenderer renderer;
        try { renderer = new RaylibRenderer(); }
        catch (InvalidOperationException e) { Raylib.CloseWindow(); return Fatal(e.Message, log); }
        var platform = new RaylibPlatform();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new RealClock(),
            Renderer = renderer,
            Platform = platform,
            Audio = new RaylibAudio(),   // silent, and says so in the log, when there is no device
            Input = new RaylibInput(),
        });
        SceneManager.SetBuildList(buildList);
        PlayerSettingsHost.ShowNotice(runtime, optionsNotice);
        // A sound first played before the warm-up below has made it is made on a worker; the frame goes on.
        runtime.GetSystem<AudioSystem>().makeClipsInBackground = true;
        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Renderer ready {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));
        try { runtime.LoadNow(startScene); }
        catch (Exception e)
        {
            // Bad content stops the game before anything half-loads; the message names the file and place.
            Shutdown(runtime, renderer, log, save: false);
            return Fatal($"Cannot start scene '{buildList[startScene].Name}': {e.Message}");
        }

        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Scene '{buildList[startScene].Name}' built {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));

        // ---------------------------------------------------------------- Frame loop
        int frames = 0;
        // Frame times are kept only for a benchmark: in play the list would grow for as long as the game runs.
        var bench = options.BenchDraw || options.BenchStress || options.BenchLevel is not null
            ? new FrameTimer(warmupFrames: options.BenchDraw ? 30 : options.BenchStress ? StressWarmup : LevelWarmup)
            : null;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            if (closing || platform.QuitRequested)
            {
                // Changes that cannot be written are lost on quitting: the player is asked first.
                if (QuitConfirmation.MayQuit()) { if (closing) platform.WindowClosing(); break; }
                platform.CancelQuit();
            }
            bool last = options.Frames is { } n && frames + 1 >= n;
            try
            {
                // Update: host keys, then one engine frame (input, time, behaviours, physics...)
                if (Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) DisplaySettings.ToggleFullscreen();
                if (last && options.Screenshot is not null) renderer.PendingScreenshot = options.Screenshot;

                // Draw: the runtime draws the world, the canvases and the GUI pass through the renderer
                runtime.RunFrame();
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
            renderer.FinishFrame();
            frames++;
            bench?.Tick();
            if (frames == 1)
            {
                ReportStartup(sinceMain);
                // After the first picture, so they do not compete with start-up.
                WarmSounds();
                WarmCode();
            }
            if (last) break;
        }

        // ---------------------------------------------------------------- Shutdown
        int exitCode = 0;
        if (options.BenchDraw) ReportBench(bench, runtime, renderer);
        if (options.BenchStress)
            ReportBench(bench, runtime, renderer, string.Create(CultureInfo.InvariantCulture,
                $"Stress benchmark ({StressScene.Enemies} alerted enemies, {StressScene.CoverBoxes} cover boxes, {renderer.Width}x{renderer.Height})"));
        if (options.BenchLevel is { } lv)
            ReportBench(bench, runtime, renderer, string.Create(CultureInfo.InvariantCulture,
                $"Level {lv} benchmark (scripted fight, {renderer.Width}x{renderer.Height})"));
        if (options.Screenshot is not null && !renderer.ScreenshotSaved)
        {
            Console.Error.WriteLine($"Breachline: the screenshot was not saved to {options.Screenshot} (see the log)");
            exitCode = 1;
        }
        Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Shutting down after {frames} frames"));
        Shutdown(runtime, renderer, log, save: true);
        return exitCode;
    }

    /// <summary>The last run's log, kept as breachline.log.1: after a crash it is the one that tells what happened.</summary>
    static void KeepPreviousLog(string logPath)
    {
        try
        {
            if (File.Exists(logPath)) File.Move(logPath, logPath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Breachline: the previous log could not be kept as {Path.GetFileName(logPath)}.1 ({e.Message})");
        }
    }

    static void Shutdown(Runtime runtime, RaylibRenderer renderer, FileLogSink log, bool save)
    {
        if (save) PlayerPrefs.Save();
        PlayerSettingsHost.Stop();
        runtime.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        Engine.Debug.Sink = null;
        log.Dispose();
    }

    static int Fatal(string message, FileLogSink log = null)
    {
        Console.Error.WriteLine($"Breachline: {message}");
        if (log is not null)
        {
            log.Write(LogLevel.Error, "ERROR " + message);
            Engine.Debug.Sink = null;
            log.Dispose();
        }
        return 1;
    }

    /// <summary>
    /// Opens the resizable game window. Multisampling costs about half the frame rate when the processor
    /// draws the pixels (Mesa's software rasterizers), so it is left off where that is known beforehand,
    /// and the window is opened again without it where the driver turns out to be one of them.
    /// </summary>
    static bool OpenWindow(HostOptions options)
    {
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= Rl.ConfigFlags.VSyncHint;
        bool msaa = options.Msaa && !GlInfo.SoftwareOnly();
        Raylib.SetConfigFlags(msaa ? flags | Rl.ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Breachline");
        if (!Raylib.IsWindowReady()) return false;
        string gl = GlInfo.Renderer();
        Engine.Debug.Log($"OpenGL renderer: {(gl.Length > 0 ? gl : "(not asked on this system)")}");
        if (!msaa || !GlInfo.IsSoftware(gl)) return true;
        Engine.Debug.Log("Software rendering: multisampling off");
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Breachline");
        return Raylib.IsWindowReady();
    }

    /// <summary>
    /// Sounds are made the first time they are played, on a worker, and start a few frames late. Making them
    /// all once the first picture is up, off the frame thread, leaves the shots and shouts of play on time.
    /// </summary>
    static void WarmSounds()
    {
        var thread = new Thread(() =>
        {
            var sw = Stopwatch.StartNew();
            try { SoundLibrary.Warm(); }
            catch (Exception e) { Engine.Debug.LogWarning($"Sound warm-up stopped: {e.GetType().Name}: {e.Message}"); return; }
            Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Sounds made in {sw.Elapsed.TotalSeconds:0.000} s"));
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound warm-up" };
        thread.Start();
    }

    /// <summary>
    /// The game's code is compiled the first time each method runs: a first kill, first panel or first
    /// blast runs dozens of methods at once and stalls its frame. Compiling them now on a background thread,
    /// lowest priority, leaves those frames alone; a method the game needs sooner is compiled by the game.
    /// </summary>
    static void WarmCode()
    {
        var thread = new Thread(() =>
        {
            var sw = Stopwatch.StartNew();
            int prepared = 0;
            // A warm-up must never take the game down: whatever goes wrong, the game compiles on first use as before.
            try
            {
                foreach (var assembly in new[] { typeof(Scenes.SceneList).Assembly, typeof(Game.GameManager).Assembly,
                             typeof(Kits.Fps.WeaponBehavior).Assembly, typeof(Runtime).Assembly })
                    prepared += Precompile(assembly);
            }
            catch (Exception e) { Engine.Debug.LogWarning($"Code warm-up stopped: {e.GetType().Name}: {e.Message}"); return; }
            Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"{prepared} methods compiled ahead in {sw.Elapsed.TotalSeconds:0.000} s"));
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Code warm-up" };
        thread.Start();
    }

    static int Precompile(System.Reflection.Assembly assembly)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        int n = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                catch (Exception) { } // left to be compiled on first use
            }
        }
        return n;
    }

    static void ReportStartup(Stopwatch sinceMain)
    {
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"First frame drawn {sinceProcess:0.000} s after process start ({sinceMain.Elapsed.TotalSeconds:0.000} s after Main)");
        // The log echoes to the console with --verbose.
        Engine.Debug.Log(line);
    }

    const int StressWarmup = 120;
    const int LevelWarmup = 120;

    static void ReportBench(FrameTimer t, Runtime runtime, RaylibRenderer renderer, string title = null)
    {
        var rs = runtime.FindSystem<RenderSystem>();
        title ??= string.Create(CultureInfo.InvariantCulture,
            $"Draw benchmark ({DrawBenchScene.StaticBoxes} static boxes, {DrawBenchScene.MovingCrates} moving instanced crates, {renderer.Width}x{renderer.Height})");
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{title}: " +
            $"{t.FramesPerSecond:0.0} fps over {t.Frames} frames (mean {t.MeanMilliseconds:0.00} ms, median {t.MedianMilliseconds:0.00} ms, worst {t.WorstMilliseconds:0.00} ms, {t.SlowFrames} over {FrameTimer.HitchMilliseconds:0} ms); " +
            $"{renderer.LastDrawCalls} draw calls, {renderer.LastTriangles} triangles, {rs?.StaticBatchCount ?? 0} static batches per frame; " +
            $"{t.AllocatedBytesPerFrame:0} bytes allocated per frame");
        t.LogSlowFrames();
        Console.WriteLine(line);
        Engine.Debug.Log(line);
    }

    /// <summary>Wall-clock frame times after a warm-up, for the benchmark report.</summary>
    sealed class FrameTimer
    {
        readonly int _warmup;
        readonly Stopwatch _sw = new();
        readonly List<double> _times = new();
        long _allocatedAtStart, _allocated;
        int _seen;
        double _lastMs;
        public int Frames { get; private set; }

        public FrameTimer(int warmupFrames) => _warmup = warmupFrames;

        public void Tick()
        {
            _seen++;
            if (_seen == _warmup + 1)
            {
                // The list grows outside the measured frames' allocations.
                _times.Capacity = 4096;
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                _sw.Restart();
                _lastMs = 0;
                return;
            }
            if (_seen <= _warmup) return;
            double now = _sw.Elapsed.TotalMilliseconds;
            _times.Add(now - _lastMs);
            _lastMs = now;
            Frames++;
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        }

        /// <summary>
        /// Logs every frame that took two refreshes or more (a visible hitch). Written after the run: a line
        /// made in the frame would count in the frames' allocations and take time of its own.
        /// </summary>
        public void LogSlowFrames()
        {
            for (int i = 0; i < _times.Count; i++)
                if (_times[i] > HitchMilliseconds)
                    Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Slow frame {_warmup + 2 + i}: {_times[i]:0.0} ms"));
        }

        public double AllocatedBytesPerFrame => Frames == 0 ? 0 : (double)_allocated / Frames;
        public double MeanMilliseconds => Frames == 0 ? 0 : _lastMs / Frames;
        public double FramesPerSecond => _lastMs <= 0 ? 0 : Frames * 1000.0 / _lastMs;
        public const double HitchMilliseconds = 33.4;
        public int SlowFrames => _times.Count(ms => ms > HitchMilliseconds);
        public double WorstMilliseconds => _times.Count == 0 ? 0 : _times.Max();
        public double MedianMilliseconds => _times.Count == 0 ? 0 : _times.Order().ElementAt(_times.Count / 2);
    }
}
