using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>
/// A fresh runtime on a manual clock, an in-memory store and a memory log for each test, with the game's
/// statics put back to how a new process starts.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly HeadlessPlatform Platform = new();
    protected readonly MemoryLogSink Log = new();

    protected GameTest() : this(null) { }

    /// <summary>With <paramref name="input"/> as the devices (none when null).</summary>
    protected GameTest(IInputBackend input) : this(input, null) { }

    /// <summary>With <paramref name="input"/> and <paramref name="audio"/> as the devices (the recording backend when null).</summary>
    protected GameTest(IInputBackend input, IAudioBackend audio)
    {
        ResetStatics();
        Debug.Sink = Log;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Platform = Platform, Input = input, Audio = audio });
        PlayerPrefs.Store = new MemoryPrefsStore();
    }

    /// <summary>Puts the game's statics back to how a new process starts them.</summary>
    public static void ResetStatics()
    {
        GameData.Instance = null;
        GameManager.instance = null;
        GameplayController.updateCall = false;
        GameplayController.touchPressed = false;
        GameplayController.noAcess = false;
        GameplayController.freeModeOn = false;
        GameplayController.next = false;
        GameplayController.deadCounter = 0;
        Monotization.StoreHost = null;
        SoundController.instance_ = null;
        AndroidBridge.Current = null;
        AndroidBridge.IsEditor = false;
        MenuLinks.PrivacyPolicyUrl = null;
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Store = null;
        Debug.Sink = null;
    }

    protected void Frame() => Rt.Step(1 / 60f);

    /// <summary>The source tree's root, found from this file's place.</summary>
    public static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Breachline.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Breachline.slnx not found above the test folder");
    }

    protected static int Saved(string key) => PlayerPrefs.GetInt(key);

    /// <summary>A catalogue object with one mission of <paramref name="levels"/> levels (rewards 100, 200, ...).</summary>
    protected static GameData Catalogue(int levels, string name = "catalogue")
    {
        var go = new GameObject(name);
        var data = go.AddComponent<GameData>();
        data.Missions = new[] { Mission(levels) };
        return data;
    }

    protected static Mission Mission(int levels, string name = "Test mission") => new()
    {
        name = name,
        description = name + " description",
        Levels = Enumerable.Range(0, levels)
            .Select(i => new Level { objective = $"Objective {i + 1}", reward = 100 * (i + 1), target = 3, isSniperLevel = i % 4 == 3 })
            .ToArray(),
    };
}
