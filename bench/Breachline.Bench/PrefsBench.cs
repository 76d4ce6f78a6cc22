/*
 * Measures PlayerPrefs over a FilePrefsStore in a temporary folder. Setup fills and saves the
 * store; the benchmarks then read, write the same value, write new values or load the folder
 * afresh, and Cleanup removes it.
 */
using BenchmarkDotNet.Attributes;
using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// The preference store in play: reads and unchanged writes happen every frame and must cost next to
/// nothing; a real change costs one file write at the end of its frame.
/// </summary>
[MemoryDiagnoser]
public class PrefsBench
{
    /// <summary>
    /// Setup stores each key's index as its value, so the order matters: MP5 is at position 6, the
    /// value UnchangedWriteFrame relies on.
    /// </summary>
    static readonly string[] Keys =
    {
        "TotalLevels", "unLockLevels", "SelectedLevel", "unlockNum", "freemode", "TotalCash", "MP5", "Shotgun",
        "M4Rifle", "AK47", "SniperRifle", "Grenades", "UnlockAllGuns", "rewardgun1", "rewardgun2", "rewardgun3",
        "rewardgun4", "rewardgun5", "AdsCounter", "IsSoundOn", "IsMusicOn", "const", "TutorialStart", "SwipeTouch",
        "PressFire", "PressZoom", "ChangeWeapon", "PressGrenade", "PressJump", "TutorialEnd", "DeadEnimies",
        "EnimiHealthDead",
    };

    string _folder;
    FilePrefsStore _store;
    int _cash;

    [GlobalSetup]
    public void Setup()
    {
        // A new Guid per setup keeps runs from sharing files.
        _folder = Path.Combine(Path.GetTempPath(), "breachline-prefs-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new FilePrefsStore(_folder);
        PlayerPrefs.Store = _store;
        for (int i = 0; i < Keys.Length; i++) PlayerPrefs.SetInt(Keys[i], i);
        PlayerPrefs.SetFloat("SensAim", 3f);
        PlayerPrefs.SetString("Tutorial", "NotDone");
        // Puts the 32 integers, the float and the string on disk, the 34 keys Open loads, and
        // leaves no change waiting for QuietFrame.
        PlayerPrefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Detaches the store before its folder is deleted.
        PlayerPrefs.Store = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "GetInt of a saved key")]
    public int Read() => PlayerPrefs.GetInt("TotalCash");

    [Benchmark(Description = "frame end, nothing changed")]
    public void QuietFrame() => PlayerPrefs.EndOfFrame();

    [Benchmark(Description = "SetInt of the same value + frame end")]
    public void UnchangedWriteFrame()
    {
        // Must equal the value from Setup, or the first call would be a real change.
        PlayerPrefs.SetInt("MP5", 6);
        PlayerPrefs.EndOfFrame();
    }

    [Benchmark(Description = "SetInt x3 changed + frame end (one file write)")]
    public void ChangedFrame()
    {
        // Counting up makes all three values differ from the previous call; the masked one wraps
        // from 31 to 0 and still changes.
        _cash++;
        PlayerPrefs.SetInt("TotalCash", _cash);
        PlayerPrefs.SetInt("DeadEnimies", _cash);
        PlayerPrefs.SetInt("TotalLevels", _cash & 31);
        PlayerPrefs.EndOfFrame();
    }

    [Benchmark(Description = "open the store (load 34 keys)")]
    public int Open() => new FilePrefsStore(_folder).Load().Values.Count;
}
