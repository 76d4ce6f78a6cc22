using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;
using Breachline.Scenes.Menus;

namespace Breachline.Proof;

/// <summary>Counts log lines by level and keeps the first errors, so a long run's log costs no memory.</summary>
sealed class CountingLog : ILogSink
{
    public int Lines, Errors;
    public readonly List<string> FirstErrors = new();

    public void Write(LogLevel level, string line)
    {
        Lines++;
        bool error = level == LogLevel.Error || line.Contains("Exception", StringComparison.Ordinal);
        if (!error) return;
        Errors++;
        if (FirstErrors.Count < 5) FirstErrors.Add(line);
    }
}

/// <summary>Platform services that count quits instead of ending the run (random input presses Quit too).</summary>
sealed class ProofPlatform : IPlatform
{
    public int Quits;
    public string Identifier => "com.breachline.game";
    public string ProductName => "Breachline";
    public bool QuitRequested => false;
    public void Quit() => Quits++;
    public bool OpenURL(string url) => SafeUrl.TryCanonical(url, out _);
    public void SetClipboard(string text) { }
    public void Vibrate() { }
}

/// <summary>The real game's scenes and content on a manual clock, with an in-memory store and no window.</summary>
sealed class HeadlessGame : IDisposable
{
    public readonly Runtime Rt;
    public readonly CountingLog Log = new();
    public readonly ProofPlatform Platform = new();
    public int Frames;

    public HeadlessGame(IInputBackend input = null)
    {
        Debug.Sink = Log;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Platform = Platform, Input = input });
        Rt.SceneFailed = SceneErrorScreen.For;
        PlayerPrefs.Store = new MemoryPrefsStore();
        _ = ShippedContent.Current;
    }

    /// <summary>Starts <paramref name="level"/> directly, as --level does, with the scripted player in <paramref name="mode"/>.</summary>
    public GameplayParts StartLevel(int level, ScriptedPlayer.Mode? mode, int seed)
    {
        Rand.InitState(seed);
        SceneList.GameplayBuilder = GameplayScene.Build;
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = level, Seed = seed, Autoplay = mode }));
        Rt.LoadNow(SceneMap.Gameplay);
        LaunchSettings.Current = new LaunchSettings();
        Step();
        return GameplayScene.Last;
    }

    public void Step(float dt = 1 / 60f)
    {
        Rt.Step(dt);
        Frames++;
    }

    public int Levels => ShippedContent.Current.Mission.Levels.Length;

    public void Dispose()
    {
        Rt.Dispose();
        Debug.Sink = null;
    }
}
