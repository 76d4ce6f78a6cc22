using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Content;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

public static class Program
{
    const int WindowWidth = 1280, WindowHeight = 720;

    public static int Main(string[] args)
    {
        var sinceMain = Stopwatch.StartNew();
        StartupPhases.Start();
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
        if (options.CheckPack is { } pack) return MissionPacks.Check(pack, Console.Out);
        if (options.Version)
        {
            Console.WriteLine($"Breachline {Scenes.Menus.ProductVersion.Text}");
            return 0;
        }
        options = BenchRun.Configure(options, out string throwaway);
        NativeHeap.KeepFreedMemory();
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
        // The content is read and checked (its navigation baked unless it passed before) on a worker while the
        // log and options are set up; it is waited for where it is first needed, before the window opens.
        s_early = EarlyDevices.Start();
        string dataFolder;
        try { dataFolder = DataFolder.Resolve(options.DataDir); }
        catch (IOException e) { return Fatal(e.Message); }
        if (options.Mission is null) Scenes.Menus.ShippedContent.Preload(Path.Combine(dataFolder, "cache"));

        // A second game on the same folder would overwrite this one's progress; it stops before touching anything.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out string lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Breachline: {lockProblem}");
            s_early.Abandon();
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
            $"Breachline {Scenes.Menus.ProductVersion.Text} starting: data folder {dataFolder}, .NET {Environment.Version}, {Environment.OSVersion}"));
        if (folderLock.Warning is { } lockWarning) Engine.Debug.LogWarning($"Running without the one-game lock: {lockWarning}");
        s_early.StartAudio(quiet: !options.Verbose);

        FilePrefsStore progress = null;
        if (options.Mission is { } missionPack)
        {
            // Another pack's progress is a store of its own, so the shipped mission's keys stay as they are.
            try { PlayerPrefs.Store = new BackgroundPrefsStore(new FilePrefsStore(MissionPacks.Use(missionPack, dataFolder)) { ExpectedKinds = Game.SavedKeys.Kinds }); }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { return Fatal($"--mission {missionPack}: {e.Message}", log); }
        }
        else progress = new FilePrefsStore(dataFolder) { ExpectedKinds = Game.SavedKeys.Kinds };
        s_settings = SettingsAhead.Start(progress, () => PlayerSettingsHost.Load(options));
        if (options.Seed is { } seed) Rand.InitState(seed);
        StartupPhases.Mark("log");

        var launch = new LaunchSettings
        {
            Level = options.Level, Seed = options.Seed, DebugNav = options.DebugNav, MenuScreen = options.MenuScreen,
            StressEnemies = options.StressEnemies,
            Autoplay = options.Autoplay switch
            {
                "fight" => Scenes.Gameplay.ScriptedPlayer.Mode.Fight,
                "stand" => Scenes.Gameplay.ScriptedPlayer.Mode.Stand,
                _ => null,
            },
        };
        var buildList = SceneList.Build(launch);
        StartupPhases.Mark("scene list");
        string sceneName = options.Scene ?? SceneList.DefaultScene;
        int startScene = SceneList.IndexOf(buildList, sceneName);
        if (startScene < 0)
        {
            s_early.Abandon();
            s_settings.Settle();
            Console.Error.WriteLine($"Breachline: no scene '{sceneName}' in the build list ({string.Join(", ", buildList.Select(s => s.Name))})");
            Console.Error.WriteLine(CommandLine.Usage);
            log.Dispose();
            return 2;
        }

        var probe = s_early.Display(out string noDisplay);
        if (probe is null) return Fatal(noDisplay, log);
        StartupPhases.Mark("display probe waited for");
        DisplayProbe.DisplayLost = line => { Console.Error.WriteLine("Breachline: " + line); log.Write(LogLevel.Error, "ERROR " + line); };
        Raylib.SetTraceLogLevel(options.Verbose ? Rl.TraceLogLevel.Info : Rl.TraceLogLevel.Warning);
        bool windowOpen = OpenWindow(options);
        StartupPhases.Mark("window created");
        probe.Dispose();
        if (!windowOpen) return Fatal("Could not open the game window (no display, or no OpenGL 3.3 driver).", log);
        string optionsNotice = s_settings.Take();
        if (options.Graphics is { } quality) Engine.Settings.PlayerOptions.Current.graphicsQuality = quality;
        StartupPhases.Mark("preferences and options waited for");

        RaylibRenderer renderer;
        try { renderer = new RaylibRenderer(); }
        catch (InvalidOperationException e) { Raylib.CloseWindow(); return Fatal(e.Message, log); }
        StartupPhases.Mark("renderer");
        // The maps' textures are made on a worker while the menus show; the renderer itself knows no game content.
        Breachline.Scenes.Gameplay.GameplayTextures.Prepare();
        var platform = new RaylibPlatform();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new RealClock(),
            Renderer = renderer,
            Platform = platform,
            Audio = s_early.Audio(),   // silent, and says so in the log, when there is no device
            Input = new RaylibInput(),
        });
        StartupPhases.Mark("runtime");
        // Every content file is read and checked before anything is shown; a bad one is named with its place.
        // The window, the renderer and the audio device are set up hidden meanwhile, overlapping the reading.
        Scenes.Content.GameContent content;
        try { content = Scenes.Menus.ShippedContent.Current; }
        catch (Scenes.Content.ContentException e) { Abandon(runtime, renderer); return Fatal($"The game's content cannot be used: {e.Message}", log); }
        StartupPhases.Mark("content waited for");
        if (StartChecks.Problem(options, content) is { } badOption)
        {
            Abandon(runtime, renderer);
            Console.Error.WriteLine($"Breachline: {badOption}");
            log.Write(LogLevel.Error, "ERROR " + badOption);
            Engine.Debug.Sink = null;
            log.Dispose();
            return 2;
        }
        Raylib.ClearWindowState(Rl.ConfigFlags.HiddenWindow);
        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Window open {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));
        WindowIcon.Apply();
        Raylib.SetExitKey(Rl.KeyboardKey.Null);          // Esc pauses the game; it must not close the window
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(options.FrameCap);
        PlayerSettingsHost.StartDisplay(options);
        StartupPhases.Mark("window settings");

        SceneManager.SetBuildList(buildList);
        runtime.SceneFailed = Scenes.Menus.SceneErrorScreen.For;
        PlayerSettingsHost.ShowNotice(runtime, optionsNotice);
        // A sound first played before the warm-up has made it is made on a worker; the frame goes on.
        runtime.GetSystem<AudioSystem>().makeClipsInBackground = true;
        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Renderer ready {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));
        try { runtime.LoadNow(startScene); }
        catch (Exception e)
        {
            // Logged with the scene's name; the player gets the reason and a way on instead of a black window.
            try { runtime.LoadScene(buildList[startScene].Name + " (failed)", runtime.SceneFailed(buildList[startScene].Name, e)); }
            catch (Exception e2)
            {
                Shutdown(runtime, renderer, log, save: false);
                return Fatal($"Cannot start scene '{buildList[startScene].Name}': {e.Message} (and the error screen failed: {e2.Message})");
            }
        }

        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Scene '{buildList[startScene].Name}' built {sinceMain.Elapsed.TotalSeconds:0.000} s after Main"));

        // ---------------------------------------------------------------- Frame loop
        int frames = 0;
        var bench = BenchRun.For(options);
        var screenshots = new Screenshots(renderer, dataFolder, options.Screenshot);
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
                screenshots.BeforeFrame(last);

                // Draw: the runtime draws the world, the canvases and the GUI pass through the renderer
                runtime.RunFrame();
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
            renderer.FinishFrame();
            frames++;
            bench?.Tick(renderer);
            if (frames == 1)
            {
                ReportStartup(sinceMain);
                // After the first picture, so they do not compete with start-up.
                Warmup.Sounds();
                Warmup.Code();
            }
            if (last) break;
        }

        // ---------------------------------------------------------------- Shutdown
        int exitCode = 0;
        bench?.Report(runtime, renderer);
        if (screenshots.LastFrameMissing)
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

    /// <summary>Closes what was set up behind the hidden window when the game cannot start after all.</summary>
    static void Abandon(Runtime runtime, RaylibRenderer renderer)
    {
        runtime.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The display check and the audio device, opened on workers while the host sets up the rest.</summary>
    static EarlyDevices s_early;
    /// <summary>The progress and options, read on a worker until the renderer needs them.</summary>
    static SettingsAhead s_settings;

    static int Fatal(string message, FileLogSink log = null)
    {
        s_early?.Abandon();
        s_settings?.Settle();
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
        // Hidden until the content has been checked (see Run).
        var flags = Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.HiddenWindow;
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

    static void ReportStartup(Stopwatch sinceMain)
    {
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"First frame drawn {sinceProcess:0.000} s after process start ({sinceMain.Elapsed.TotalSeconds:0.000} s after Main)");
        // The log echoes to the console with --verbose.
        Engine.Debug.Log(line);
    }
}
