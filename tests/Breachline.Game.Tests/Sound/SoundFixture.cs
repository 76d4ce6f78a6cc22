using Breachline.Engine;

namespace Breachline.Game.Tests.Sound;

/// <summary>
/// A sound controller with short silent clips named after their cues, on the recording audio backend:
/// what a cue played is read from the backend's plays (clip and source object names).
/// </summary>
public abstract class SoundTest : GameTest
{
    protected NullAudioBackend Audio => (NullAudioBackend)Rt.Audio;

    protected SoundTest()
    {
        SoundController.instance_ = null;
        AndroidBridge.Current = null;
        AndroidBridge.IsEditor = false;
        MenuLinks.PrivacyPolicyUrl = null;
    }

    public override void Dispose()
    {
        SoundController.instance_ = null;
        AndroidBridge.Current = null;
        AndroidBridge.IsEditor = false;
        MenuLinks.PrivacyPolicyUrl = null;
        base.Dispose();
    }

    static AudioClip Clip(string name) => AudioClip.Create(name, new float[4410]);

    /// <summary>A controller shaped as the builder makes it ("Music" and "Effects" sources), with clips named by field.</summary>
    protected static SoundController Controller(string name = "SoundController", string clipPrefix = "")
    {
        var go = new GameObject(name);
        var music = new GameObject("Music");
        music.transform.SetParent(go.transform, false);
        var loop = music.AddComponent<AudioSource>();
        loop.playOnAwake = false;
        loop.loop = true;
        var effects = new GameObject("Effects");
        effects.transform.SetParent(go.transform, false);
        var oneShot = effects.AddComponent<AudioSource>();
        oneShot.playOnAwake = false;
        var sc = go.AddComponent<SoundController>();
        sc.menuMusic = Clip(clipPrefix + "menuMusic");
        sc.btnClickSound = Clip(clipPrefix + "btnClickSound");
        sc.ingameMusic = Clip(clipPrefix + "ingameMusic");
        sc.gameOverMusic = Clip(clipPrefix + "gameOverMusic");
        sc.gameComplete = Clip(clipPrefix + "gameComplete");
        sc.cashCountSound = Clip(clipPrefix + "cashCountSound");
        sc.checkPointSound = Clip(clipPrefix + "checkPointSound");
        sc.playButtonClick = Clip(clipPrefix + "playButtonClick");
        sc.rewardSound = Clip(clipPrefix + "rewardSound");
        sc.audioLoop = loop;
        sc.audioPlayOneShoot = oneShot;
        return sc;
    }

    /// <summary>
    /// The menu's navigator on an object that stays switched off: the popup and link rows bind to it as the
    /// main menu binds them, while the menu screens it would drive are not part of these tests.
    /// </summary>
    protected static UIManager IdleMenu()
    {
        var go = new GameObject("UIManager");
        go.SetActive(false);
        return go.AddComponent<UIManager>();
    }

    /// <summary>Loads a scene built by <paramref name="build"/> and runs its first frame.</summary>
    protected void Scene(string name, Action build)
    {
        Rt.LoadScene(name, _ => build());
        Frame();
    }

    protected static void Switches(bool soundOn, bool musicOn)
    {
        PlayerPrefs.SetInt(SavedKeys.IsSoundOn, soundOn ? 0 : 1);
        PlayerPrefs.SetInt(SavedKeys.IsMusicOn, musicOn ? 0 : 1);
    }

    /// <summary>Plays the backend started from <paramref name="from"/> on, as "clip@source" (with "loop" for looping voices).</summary>
    protected string[] PlaysSince(int from) =>
        Audio.Plays.Skip(from).Select(p => p.Clip + "@" + p.Source + (p.Loop ? " loop" : "")).ToArray();
}
