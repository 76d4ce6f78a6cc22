using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// Music and interface cues for every scene. The first copy created survives every scene change; a scene
/// that carries its own copy loses it at once, so clips and sources stay those of the first. The switches
/// are read from the store at each cue, so a change takes effect at the next one.
/// </summary>
public partial class SoundController : Behaviour
{
    public AudioClip menuMusic;
    public AudioClip btnClickSound;
    public AudioClip ingameMusic;
    public AudioClip gameOverMusic;
    public AudioClip gameComplete;
    public AudioClip cashCountSound;
    public AudioClip checkPointSound;
    public AudioClip playButtonClick;
    public AudioClip rewardSound;
    /// <summary>The music source; its looping is the scene's setting.</summary>
    public AudioSource audioLoop;
    /// <summary>The source of one-shot effects.</summary>
    public AudioSource audioPlayOneShoot;

    /// <summary>The surviving controller; empty until the first one is created.</summary>
    public static SoundController instance_;

    protected override void Awake()
    {
        if (instance_ == null)
        {
            DontDestroyOnLoad(gameObject);
            instance_ = this;
        }
        else if (instance_ != this)
        {
            Destroy(gameObject);
        }
    }

    public void ButtonClickPlay()
    {
        if (Constant.IsSoundOn()) OneShot(audioPlayOneShoot, btnClickSound);
    }

    public void PlayButtonClickPlay()
    {
        if (Constant.IsSoundOn()) OneShot(audioPlayOneShoot, playButtonClick);
    }

    public void RewardSoundPlay()
    {
        if (Constant.IsSoundOn()) OneShot(audioPlayOneShoot, rewardSound);
    }

    public void MenuMusicPlay()
    {
        if (Constant.IsMusicOn()) Loop(menuMusic);
    }

    public void InGamePlay()
    {
        if (audioLoop != null) audioLoop.Stop();
        if (Constant.IsMusicOn()) Loop(ingameMusic);
    }

    public void StopMusicPlay()
    {
        if (audioLoop != null) audioLoop.Stop();
    }

    // The level-end jingles and the cash and checkpoint cues follow the music switch.
    public void GameOverSound()
    {
        if (Constant.IsMusicOn()) OneShot(audioPlayOneShoot, gameOverMusic);
    }

    /// <summary>Played on the music source, which the level end has just stopped.</summary>
    public void GameComplete()
    {
        if (Constant.IsMusicOn()) OneShot(audioLoop, gameComplete);
    }

    public void CashCountSound()
    {
        if (Constant.IsMusicOn()) OneShot(audioPlayOneShoot, cashCountSound);
    }

    public void CheckPointSound()
    {
        if (Constant.IsMusicOn()) OneShot(audioPlayOneShoot, checkPointSound);
    }

    static void OneShot(AudioSource source, AudioClip clip, float volume = 1f)
    {
        if (source == null || clip == null) return;
        source.PlayOneShot(clip, volume);
    }

    void Loop(AudioClip clip)
    {
        if (audioLoop == null || clip == null) return;
        audioLoop.clip = clip;
        audioLoop.Play();
    }
}
