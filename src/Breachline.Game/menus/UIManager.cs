using System.Collections;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The main-menu navigator: owns the menu screens (canvas groups told apart by their object names), fades
/// the chosen one in, walks back through them, prepares the level buttons and the first-run progress keys
/// when the menu starts, and reopens level selection when the player comes back from a finished level.
/// Buttons in the scene call its operations; it never reads input itself.
/// </summary>
public partial class UIManager : Behaviour
{
    public const string MainMenu = "MainMenu", LevelSelection = "LevelSelection", Settings = "Settings", ExitMenu = "ExitMenu", Store = "Store";
    /// <summary>The store's own first page; Back returns there before it leaves the store.</summary>
    public const string GunStore = "GunStore";
    public const string LockedMessage = "You have to complete the previous level";
    /// <summary>Seconds the cover stays up when the menu comes back from a level, before and after its interstitial.</summary>
    public const float ReturnCoverSeconds = 6f, ReturnAfterAdSeconds = 1f;
    /// <summary>Seconds between a playable level press and the gameplay scene load.</summary>
    public const float LevelLoadDelay = 0.5f;

    static readonly Color White = new(1f, 1f, 1f, 1f), Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Name of the screen last opened.</summary>
    public string currentMenu = MainMenu;
    /// <summary>Fade-in speed of a screen, alpha per second of game time.</summary>
    public float changeSpeed = 2f;
    public CanvasGroup[] Menues = Array.Empty<CanvasGroup>();
    /// <summary>The weapon-store panel that EnableGuns and DisableGuns switch.</summary>
    public GameObject StorePanel;
    bool canChange;
    CanvasGroup CurrentMenuCG;
    public Text DescriptionTxt, LevelTxt;
    /// <summary>Seconds per typed character of the level description.</summary>
    public float typingSpeed = 0.5f;
    public Text MissionTitleTxt, MissionDescriptionTxt;
    /// <summary>Shown once a playable level has been described.</summary>
    public GameObject GameStartPanel;
    public string levelDescription = "Hello world!";
    public Text RewardTxt;
    /// <summary>Its children are the level buttons, all but the last.</summary>
    public GameObject LevelParent;
    public List<Button> LevelButtons = new();
    public GameObject settingsPanel, exitPanel;
    public GameObject loadingPanel;
    public Slider slider;
    int unlockLevels;
    /// <summary>Lock overlays: entry k covers level k + 1 (level 0 has none).</summary>
    public GameObject[] lockButtons = Array.Empty<GameObject>();
    /// <summary>One highlight mark per level.</summary>
    public GameObject[] HighlightImgs = Array.Empty<GameObject>();
    /// <summary>Cover shown while the menu returns to level selection after a level.</summary>
    public GameObject loadingPanel2;
    int currentLevel;

    /// <summary>The screen being faded in or shown; null before the first OpenMenu.</summary>
    public CanvasGroup currentMenuGroup => CurrentMenuCG;
    /// <summary>True while the current screen is still fading in.</summary>
    public bool isChanging => canChange;
    /// <summary>The level number of the last press on a level button.</summary>
    public int lastPressedLevel => currentLevel;
    /// <summary>Lock overlays hidden when the menu started (saved unLockLevels - 2).</summary>
    public int hiddenLocks => unlockLevels;

    protected override void Start()
    {
        FindSoundController();
        Monotization.LoadAds();
        unlockLevels = PlayerPrefs.GetInt(SavedKeys.unLockLevels) - 2;
        HideLocks(unlockLevels);
        // A level left paused runs at time scale 0.
        Time.timeScale = 1f;
        if (GameplayController.next) StartCoroutine(waitForlevelSelection());
        else OpenMenu(MainMenu);
        Progress.WriteFirstRunLevels();

        LevelButtons.Clear();
        if (LevelParent != null)
        {
            var parent = LevelParent.transform;
            for (int i = 0; i <= parent.childCount - 2; i++)
                LevelButtons.Add(parent.GetChild(i).gameObject.GetComponent<Button>());
        }

        var mission = GameData.Instance.getSelectedMission(0);
        SetText(MissionTitleTxt, mission.name);
        SetText(MissionDescriptionTxt, mission.description);
        UpdateLevelsUI();
        MenuMusicPlay();
        // The first start opens level 1 here; colours and locks follow at once, so the screen shows what can be played.
        if (Progress.UnlockOnMenuStart()) ShowUnlocked();

        int selected = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
        if (selected >= 0 && selected < HighlightImgs.Length && HighlightImgs[selected] != null) HighlightImgs[selected].SetActive(true);
    }

    protected override void Update()
    {
        if (!canChange) return;
        if (CurrentMenuCG == null) { canChange = false; return; }
        if (CurrentMenuCG.alpha != 1f)
        {
            CurrentMenuCG.alpha = Mathf.MoveTowards(CurrentMenuCG.alpha, 1f, Time.deltaTime * changeSpeed);
            return;
        }
        CurrentMenuCG.interactable = true;
        CurrentMenuCG.blocksRaycasts = true;
        canChange = false;
    }

    // ----- screens -----

    /// <summary>Opens the screen whose object is called <paramref name="Name"/>; it fades in from the alpha it has.</summary>
    public void OpenMenu(string Name)
    {
        ButtonClickPlay();
        foreach (var cg in Menues)
        {
            if (cg == null) continue;
            if (cg.gameObject.name == Name)
            {
                CurrentMenuCG = cg;
                currentMenu = Name;
                canChange = true;
            }
            else
            {
                cg.alpha = 0f;
                cg.interactable = false;
                cg.blocksRaycasts = false;
            }
        }
        if (Name == LevelSelection && !GameplayController.next) Monotization.ShowAds();
    }

    /// <summary>One step back: exit menu and main menu lead to each other; the store first returns to its gun page.</summary>
    public void Back()
    {
        if (currentMenu != null) SoundController.Play(InterfaceCue.Back);
        switch (currentMenu)
        {
            case null: return;
            case ExitMenu: OpenMenu(MainMenu); break;
            case MainMenu: OpenMenu(ExitMenu); break;
            case LevelSelection:
                OpenMenu(MainMenu);
                Monotization.LoadAds();
                break;
            case Settings: OpenMenu(MainMenu); break;
            case Store:
                if (!StoreBackToGunStore()) OpenMenu(MainMenu);
                break;
        }
    }

    public void EnableGuns()
    {
        Monotization.ShowAds();
        if (StorePanel != null) StorePanel.SetActive(true);
    }

    public void DisableGuns()
    {
        if (StorePanel != null) StorePanel.SetActive(false);
    }

    /// <summary>The intro scene, which leads into the game behind its own loading screen.</summary>
    public void PlayGame() => SceneManager.LoadScene(SceneMap.CutSceneName);

    public void FreeModeScene()
    {
        Monotization.ShowAds();
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
    }

    public void LevelModeScene()
    {
        Monotization.ShowAds();
        PlayerPrefs.SetInt(SavedKeys.freemode, 0);
    }

    public void quitApplication() => Runtime.Current?.Platform.Quit();

    public void settingsPanel_On() => SwitchPanel(settingsPanel, true);
    public void settingsPanel_Off() => SwitchPanel(settingsPanel, false);
    public void exitPanel_On() => SwitchPanel(exitPanel, true);
    public void exitPanel_Off() => SwitchPanel(exitPanel, false);

    void SwitchPanel(GameObject panel, bool on)
    {
        if (panel != null) panel.SetActive(on);
        PlayButtonClickPlay();
    }

    IEnumerator waitForlevelSelection()
    {
        if (loadingPanel2 != null) loadingPanel2.SetActive(true);
        yield return new WaitForSeconds(ReturnCoverSeconds);
        Monotization.ShowAds();
        yield return new WaitForSeconds(ReturnAfterAdSeconds);
        if (loadingPanel2 != null) loadingPanel2.SetActive(false);
        // Still set, so opening level selection asks for no second interstitial.
        OpenMenu(LevelSelection);
        GameplayController.next = false;
    }

    // ----- level selection -----

    /// <summary>A level button: a playable level is saved, described and loaded half a second later; a locked one is refused.</summary>
    public void SelectLevel(int lvl)
    {
        currentLevel = lvl;
        if (lvl < PlayerPrefs.GetInt(SavedKeys.TotalLevels))
        {
            PlayerPrefs.SetInt(SavedKeys.SelectedLevel, lvl);
            levelDescription = GameData.Instance.getSelectedLevel(0, lvl).objective;
            Invoke(nameof(LoadingPanel_On), LevelLoadDelay);
            StartCoroutine(typeMyMessage(levelDescription, true));
        }
        else
        {
            levelDescription = LockedMessage;
            StartCoroutine(typeMyMessage(levelDescription, false));
        }
    }

    /// <summary>Level buttons below the saved number of playable levels are white, the rest grey.</summary>
    void UpdateLevelsUI()
    {
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var image = LevelButtons[i] == null ? null : LevelButtons[i].gameObject.GetComponent<Image>();
            if (image == null) continue;
            image.color = i < PlayerPrefs.GetInt(SavedKeys.TotalLevels) ? White : Grey;
        }
    }

    /// <summary>Types the message, then shows the pressed level's label and reward; <paramref name="isLocked"/> is true when the level may be played.</summary>
    IEnumerator typeMyMessage(string _message, bool isLocked)
    {
        SetText(DescriptionTxt, "");
        SetText(LevelTxt, "");
        SetText(RewardTxt, "");
        if (GameStartPanel != null && GameStartPanel.activeInHierarchy) GameStartPanel.SetActive(false);
        foreach (char c in _message)
        {
            if (DescriptionTxt != null) DescriptionTxt.text += c;
            yield return new WaitForSeconds(typingSpeed);
        }
        // Read now: a later press may have changed the level since this routine began.
        SetText(LevelTxt, "Level: " + (currentLevel + 1).ToString(CultureInfo.InvariantCulture));
        SetText(RewardTxt, GameData.Instance.getSelectedLevel(0, currentLevel).reward.ToString(CultureInfo.InvariantCulture));
        if (GameStartPanel != null) GameStartPanel.SetActive(isLocked);
        StopAllCoroutines();
    }

    /// <summary>The level-unlock reward: one more playable level, its lock hidden and the buttons recoloured.</summary>
    public void rewardedVideo()
    {
        Debug.Log("LevelCompelte");
        Progress.UnlockByVideo();
        ShowUnlocked();
    }

    // Hides the locks and recolours the buttons by the saved progress after an unlock.
    void ShowUnlocked()
    {
        unlockLevels = PlayerPrefs.GetInt(SavedKeys.unLockLevels) - 2;
        Debug.Log("lock btns" + unlockLevels.ToString(CultureInfo.InvariantCulture));
        HideLocks(unlockLevels);
        UpdateLevelsUI();
    }

    void HideLocks(int count)
    {
        for (int i = 0; i < count && i < lockButtons.Length; i++)
            if (lockButtons[i] != null) lockButtons[i].SetActive(false);
    }

    // ----- scene loads -----

    /// <summary>Loads the gameplay scene at once.</summary>
    public void LoadingPanel_On() => SceneManager.LoadScene(SceneMap.Gameplay);

    /// <summary>Loads a scene behind the loading panel, its slider at twice the load's progress. Nothing starts it.</summary>
    IEnumerator loadAsynchronously(int sceneIndex)
    {
        if (loadingPanel != null) loadingPanel.SetActive(true);
        yield return new WaitForSeconds(2.5f);
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        while (!op.isDone)
        {
            if (slider != null) slider.value = Math.Clamp(op.progress * 2f, 0f, 1f);
            yield return null;
        }
    }

    static void SetText(Text t, string s)
    {
        if (t != null) t.text = s;
    }
}
