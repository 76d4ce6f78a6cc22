using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// The in-level controller of the gameplay scene. When the scene loads it picks the saved level, switches on
/// that level's layout and off all others, places the player, sets up sniper levels, opens the objective
/// panel and hands the level to the referee; it keeps the HUD (target, alive, kills, cash, per-kill reward,
/// health bar with its hit flash) and runs the end of the level: completion, failure, the end-panel buttons
/// and the pause toggle. The first-level tutorial hooks in through <see cref="tutorialStart"/> and
/// <see cref="SwipeTouchPress"/>.
/// </summary>
public partial class GameplayController : Behaviour
{
    /// <summary>One level's layout in the gameplay scene, in catalogue order.</summary>
    public class LevelDesing
    {
        /// <summary>Where the player stands at level start.</summary>
        public Transform PlayerStartPose;
        /// <summary>Root of the level's layout (enemies, props, triggers).</summary>
        public GameObject LevelObj;
        /// <summary>Filled in the scene but not read: the catalogue's sniper flag decides.</summary>
        public bool isSniperLevel;
        /// <summary>Ammunition handed over with the sniper rifle on a sniper level.</summary>
        public int SniperBullets = 5;
    }

    // Signals between components that outlive a scene load.
    /// <summary>A HUD refresh is due (level start, every enemy death).</summary>
    public static bool updateCall;
    /// <summary>The look pad was dragged; the tutorial's swipe lesson watches it on level 0.</summary>
    public static bool touchPressed;
    /// <summary>Set after the first swipe on level 0; the drag handler then stops raising <see cref="touchPressed"/>.</summary>
    public static bool noAcess;
    /// <summary>Raised when the tutorial's grenade lesson ends; the referee's free-mode trigger clears it.</summary>
    public static bool freeModeOn;
    /// <summary>Tells the main menu to reopen on level selection.</summary>
    public static bool next;
    /// <summary>Enemies left alive as the HUD shows them; below 0 in free mode.</summary>
    public static int deadCounter;

    /// <summary>Latch of the interstitial shown when pausing; every resume sets it again.</summary>
    public bool a = true;
    /// <summary>Found before the first frame; may be absent.</summary>
    public SoundController soundController;
    /// <summary>Sound of the player being hit.</summary>
    public AudioSource BulletHit;
    /// <summary>Red hit overlay, shown for half a second per hit.</summary>
    public GameObject BloodImg;
    /// <summary>Shows the level's cash reward.</summary>
    public Text CashTExt;
    /// <summary>Enemies present at level start.</summary>
    public int Targets;
    public Text Alive;
    public Text Kills;
    /// <summary>Kill total on the complete panel.</summary>
    public Text TotalKills;
    /// <summary>Reward marker shown for a second after each kill in level mode.</summary>
    public GameObject enimiDeadReward;
    /// <summary>Per-kill reward counter (a display only: the level's reward is what is paid).</summary>
    public Text gamePlayReward;
    /// <summary>HUD decorations hidden in free mode.</summary>
    public GameObject scoreImg, Enemyimg;
    public int gameplayRewaded;
    /// <summary>Kills still needed.</summary>
    public Text TargetTxt;
    public Text ScoreTxt;
    /// <summary>Health bar; a fill of 1 is full health.</summary>
    public Image PlayerHealthBar;
    /// <summary>Moved to the start pose of the level.</summary>
    public Transform Player;
    /// <summary>The catalogue record of the level being played.</summary>
    public Level _selectedLevel;
    public int SelectedLevel;
    /// <summary>Play the scene's <see cref="SelectedLevel"/> whatever is saved.</summary>
    public bool Testing;
    public GameObject _levelObjectivePanel, _levelComplete, _levelFailed, _levelPaused;
    public bool gamePaused;
    /// <summary>One layout per catalogue level, same order.</summary>
    public LevelDesing[] AllLevels = Array.Empty<LevelDesing>();

    /// <summary>Scene objects looked up by name.</summary>
    public const string CrowSoundName = "CrowSound", LetsGoName = "LetsGo";
    public const string TerroristTag = "terrorist";
    /// <summary>The loadout slot of the sniper rifle.</summary>
    public const int SniperRifleSlot = 7;
    /// <summary>Added to the per-kill reward display for each frame with at least one death.</summary>
    public const int KillRewardStep = 100;

    // A level pays its reward once per play, whatever damage or slow-motion end follows.
    [NonSerialized] bool _completed;
    // One death is reported by the health bar and the referee alike; the player hears and feels it once.
    [NonSerialized] bool _failed;

    /// <summary>The completion path has run in this play of the level.</summary>
    public bool levelCompleted => _completed;

    /// <summary>The player died in this play of the level.</summary>
    public bool levelFailed => _failed;

    // ----- level start -----

    protected override void Awake()
    {
        Progress.WriteIfAbsent(SavedKeys.Tutorial, "NotDone");
        if (!Testing) SelectedLevel = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
        if (GameData.Instance != null) _selectedLevel = GameData.Instance.getSelectedLevel(0, SelectedLevel);
        StartGame();
    }

    /// <summary>Clears <see cref="next"/>, shows the objective panel and switches on the selected layout.</summary>
    public void StartGame()
    {
        next = false;
        ShowLevelObjective();
        ActivateLevel(SelectedLevel);
    }

    /// <summary>Opens the objective panel with the level's objective and reward.</summary>
    public void ShowLevelObjective()
    {
        if (_levelObjectivePanel == null) return;
        _levelObjectivePanel.SetActive(true);
        var panel = _levelObjectivePanel.GetComponent<LevelObjective>();
        if (panel == null || _selectedLevel == null) return;
        panel.setObjectivePanel(_selectedLevel.objective, _selectedLevel.reward.ToString(CultureInfo.InvariantCulture), SelectedLevel);
    }

    /// <summary>Switches on layout <paramref name="sLevel"/> and off every other, and places the player at its start.</summary>
    public void ActivateLevel(int sLevel)
    {
        if (AllLevels == null) return;
        for (int i = 0; i < AllLevels.Length; i++)
        {
            var layout = AllLevels[i];
            if (layout == null) continue;
            if (i != sLevel)
            {
                if (layout.LevelObj != null) layout.LevelObj.SetActive(false);
                continue;
            }
            if (layout.LevelObj != null) layout.LevelObj.SetActive(true);
            bool sniper = IsSniperLevel(SelectedLevel);
            var input = FindObjectOfType<InputControl>();
            if (input != null) input.enableJoystick(!sniper);
            if (sniper)
            {
                var loadout = FindObjectOfType<GunDataManager>();
                if (loadout != null) loadout.setWeapon(SniperRifleSlot, layout.SniperBullets);
            }
            if (Player != null && layout.PlayerStartPose != null)
            {
                Player.position = layout.PlayerStartPose.position;
                Player.rotation = layout.PlayerStartPose.rotation;
            }
        }
    }

    static bool IsSniperLevel(int level)
    {
        var data = GameData.Instance;
        if (data == null) return false;
        var levels = data.getSelectedMission(0).Levels;
        return level >= 0 && level < levels.Length && levels[level].isSniperLevel;
    }

    protected override void Start()
    {
        Monotization.HideBannerAd();
        Targets = GameObject.FindGameObjectsWithTag(TerroristTag).Length;
        if (Alive != null) Alive.text = Targets.ToString(CultureInfo.InvariantCulture);
        Monotization.LoadAds();
        if (GameManager.instance != null) GameManager.instance.setCurrentLevel(_selectedLevel);
        soundController = FindObjectOfType<SoundController>();
        if (soundController != null) soundController.InGamePlay();
        updateCall = true;
        deadCounter = Targets;
        tutorialStart();
        if (PlayerPrefs.GetInt(SavedKeys.freemode) == 1)
        {
            if (scoreImg != null) scoreImg.SetActive(false);
            if (Enemyimg != null) Enemyimg.SetActive(false);
            // Entering the highest playable level in free mode unlocks the next one at once.
            if (GameData.Instance != null) Progress.UnlockOnFreeModeStart();
        }
    }

    /// <summary>The tutorial's start on level 0 (its lessons live in their own part of this class).</summary>
    partial void tutorialStart();

    /// <summary>The tutorial's look lesson, fed by the first drag of the look pad on level 0.</summary>
    partial void SwipeTouchPress();

    // ----- every frame -----

    protected override void Update()
    {
        if (SelectedLevel == 0 && touchPressed)
        {
            SwipeTouchPress();
            touchPressed = false;
            noAcess = true;
        }
        if (updateCall) RefreshHud();
    }

    void RefreshHud()
    {
        // Deaths of one frame raise one flag, so they add one step between them.
        if (TerroristAI.giveReward)
        {
            gameplayRewaded += KillRewardStep;
            if (gamePlayReward != null) gamePlayReward.SetText(gameplayRewaded);
            TerroristAI.giveReward = false;
        }
        // Written as digits into the texts themselves: a death makes no strings.
        if (Alive != null) Alive.SetText(deadCounter);
        if (Kills != null) Kills.SetText(TerroristAI.Mykills);
        if (CashTExt != null && _selectedLevel != null) CashTExt.SetText(_selectedLevel.reward);
        updateCall = false;
        Debug.Log("update call");
    }

    // ----- what the referee calls -----

    /// <summary>Shows <paramref name="t"/> as the remaining target; the second value is not used.</summary>
    public void updateTargetTxt(int t, int totalTarget)
    {
        if (TargetTxt != null) TargetTxt.SetText(t);
    }

    public void updateScoreTxt(int score)
    {
        if (ScoreTxt != null) ScoreTxt.SetText(score);
    }

    /// <summary>The health display (100 is full), the hit flash and the low-health failure test.</summary>
    public void SetPlayerHealth(float h)
    {
        float f = h / 100f;
        Debug.LogValue(f, "Remaining Health");
        if (BulletHit != null) BulletHit.Play();
        if (BloodImg != null) BloodImg.SetActive(true);
        Invoke(nameof(Delay), 0.5f);
        if (PlayerHealthBar != null) PlayerHealthBar.fillAmount = f;
        // 0.9 hit points or less already counts as dead.
        if ((double)f <= 0.009)
        {
            Debug.Log("LevelFailed");
            LevelFailed();
        }
    }

    /// <summary>Ends the hit flash; the first pending one ends it even if later hits came in between.</summary>
    void Delay()
    {
        if (BulletHit != null) BulletHit.Stop();
        if (BloodImg != null) BloodImg.SetActive(false);
    }

    /// <summary>Closes the objective panel with the "LetsGo" cue (a binding of the panel's close control).</summary>
    public void levelObjective_Off()
    {
        if (_levelObjectivePanel != null) _levelObjectivePanel.SetActive(false);
        PlaySource(LetsGoName);
    }

    // ----- the end of the level -----

    /// <summary>
    /// The completion path: unlock the next level if this was the highest playable one, pay the reward, open
    /// the complete panel and tell the main menu to reopen on level selection. It runs once per play.
    /// </summary>
    public void LevelCompleted()
    {
        if (_completed) return;
        _completed = true;
        if (soundController != null) soundController.StopMusicPlay();
        Vibrate();
        Debug.Log("LevelCompelte");
        if (GameData.Instance != null) Progress.UnlockOnCompletion();
        if (_selectedLevel != null) Progress.PayReward(_selectedLevel.reward);
        if (_levelComplete != null) _levelComplete.SetActive(true);
        Monotization.ShowBannerAd();
        next = true;
        if (soundController != null) soundController.GameComplete();
        if (TotalKills != null) TotalKills.text = TerroristAI.Mykills.ToString(CultureInfo.InvariantCulture);
        Progress.CapAfterCompletion();
        StopSource(CrowSoundName);
    }

    /// <summary>
    /// The failure path: open the failed panel. It runs once per play; later calls for the same death and a
    /// level already won (the match completed) change nothing.
    /// </summary>
    public void LevelFailed()
    {
        if (_failed || _completed || (GameManager.instance != null && GameManager.instance.gameState == GameState.Completed)) return;
        _failed = true;
        Vibrate();
        if (_levelFailed != null) _levelFailed.SetActive(true);
        Monotization.ShowBannerAd();
        if (soundController != null) soundController.GameOverSound();
    }

    /// <summary>An interstitial, then the main menu (which opens on level selection after a completion).</summary>
    public void OnHomePressed()
    {
        Monotization.ShowAds();
        SceneManager.LoadScene(SceneMap.MainMenu);
    }

    /// <summary>The same level again.</summary>
    public void OnReplayPressed() => SceneManager.LoadScene(SceneMap.Gameplay);

    /// <summary>Selects the next level (level 0 after the last playable one) and returns to level selection.</summary>
    public void OnContinueePressed()
    {
        Progress.Continue();
        next = true;
        SceneManager.LoadScene(SceneMap.MainMenu);
    }

    /// <summary>Pauses or resumes; every pause asks for an interstitial.</summary>
    public void GamePause()
    {
        Vibrate();
        bool wasPaused = gamePaused;
        gamePaused = !gamePaused;
        if (!wasPaused)
        {
            if (_levelPaused != null) _levelPaused.SetActive(true);
            Monotization.ShowBannerAd();
            if (a)
            {
                Monotization.ShowAds();
                a = false;
            }
            Time.timeScale = 0f;
        }
        else
        {
            if (_levelPaused != null) _levelPaused.SetActive(false);
            Monotization.HideBannerAd();
            Monotization.LoadAds();
            a = true;
            Time.timeScale = 1f;
            if (GameManager.instance != null) GameManager.instance.gameState = GameState.Gameplay;
        }
    }

    // The device vibration: the platform's, felt on the desktop as a short shake of the player's view.
    void Vibrate()
    {
        Runtime.Current?.Platform.Vibrate();
        var view = FindObjectOfType<CameraControl>();
        if (view != null) view.OnVibrate();
    }

    static void PlaySource(string objectName)
    {
        var go = GameObject.Find(objectName);
        var source = go != null ? go.GetComponent<AudioSource>() : null;
        if (source != null) source.Play();
    }

    static void StopSource(string objectName)
    {
        var go = GameObject.Find(objectName);
        var source = go != null ? go.GetComponent<AudioSource>() : null;
        if (source != null) source.Stop();
    }
}
