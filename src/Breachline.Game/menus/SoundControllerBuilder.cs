using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The sound controller with the game's generated cues and its two sources: "Music" (looping) and
/// "Effects". Every scene that plays cues builds one; only the first ever built stays.
/// </summary>
public static class SoundControllerBuilder
{
    public const float MusicVolume = 0.55f;

    public static SoundController Build(string name = "SoundController")
    {
        var go = new GameObject(name);
        var music = Source(go, "Music", loop: true, MusicVolume);
        var effects = Source(go, "Effects", loop: false, 1f);
        music.channel = AudioChannel.Music;
        effects.channel = AudioChannel.Interface;
        var sc = go.AddComponent<SoundController>();
        go.AddComponent<AudioChannels>();
        go.AddComponent<InterfaceHoverSound>();
        sc.menuMusic = SoundLibrary.MenuMusic;
        sc.btnClickSound = SoundLibrary.UiClick;
        sc.ingameMusic = SoundLibrary.GameMusic;
        sc.gameOverMusic = SoundLibrary.GameOver;
        sc.gameComplete = SoundLibrary.LevelComplete;
        sc.cashCountSound = SoundLibrary.CashCount;
        sc.checkPointSound = SoundLibrary.Checkpoint;
        sc.playButtonClick = SoundLibrary.PanelClick;
        sc.rewardSound = SoundLibrary.Reward;
        sc.audioLoop = music;
        sc.audioPlayOneShoot = effects;
        return sc;
    }

    static AudioSource Source(GameObject parent, string name, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.volume = volume;
        s.spatialBlend = 0f;
        s.ignoreListenerPause = true; // menu cues and music go on over a paused game
        return s;
    }
}
