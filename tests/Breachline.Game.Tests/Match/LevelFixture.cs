/*
 * Builds a small but playable gameplay scene and gives the level tests the helpers to drive it.
 * The constructor resets shared statics, sets up ads and registers the scenes; the gameplay scene
 * is built only when Enter, Load or a button loads it. Each such load runs BuildScene, which
 * refills the fields, so they point at the newest scene. Tests set the options (LevelCount,
 * EditMission, Testing, SniperBullets) before that load, then act through Die, Play, the player or
 * the controller.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Ads;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Game.Tests.Match;

/// <summary>
/// A gameplay scene in small: the catalogue, the in-level controller with its HUD texts, panels and sounds,
/// the referee, a real first-person player with the input bridge and a joystick, the loadout, and one layout
/// per level with stand-in enemies (objects tagged "terrorist"). Build index 3 is this scene; 0 to 2 are
/// empty stand-ins, so the panels' buttons can load scenes.
/// </summary>
public abstract class LevelTest : GameTest
{
    /// <summary>
    /// These references are null until the gameplay scene is first built, and every later build
    /// replaces them. Loading another scene does not clear them.
    /// </summary>
    protected GameplayController C;
    protected GameManager Referee;
    protected InputControl Input;
    protected PlayerRig Rig;
    protected TouchJoystick Joystick;
    protected GunDataManager Loadout;
    protected Text Target, Alive, Kills, Cash, Bonus, TotalKills;
    protected Image Health;
    protected GameObject Blood, Marker, ScoreImg, EnemyImg;
    protected GameObject ObjectivePanel, CompletePanel, FailedPanel, PausePanel;
    protected LevelObjective Objective;
    protected LevelComplete Complete;
    protected LevelFailed FailedUi;
    protected LevelPause Pause;
    protected Text ObjectiveText, ObjectiveReward, CompleteCash, FailedCash, SenText;
    protected Button CloseBtn, CompleteHome, CompleteNext, FailedHome, FailedRetry;
    protected Slider SenSlider;
    protected AudioSource Crows, LetsGo, Hit;
    protected GameObject[] Layouts = Array.Empty<GameObject>();
    protected Transform[] Starts = Array.Empty<Transform>();

    /// <summary>Levels of the test mission (rewards 100, 200, ...; target 3; every fourth a sniper level).</summary>
    protected int LevelCount = 10;
    /// <summary>Changes the mission before the scene is built.</summary>
    protected Action<Mission> EditMission;
    /// <summary>Makes the controller play its own <see cref="SceneSelectedLevel"/>.</summary>
    protected bool Testing;
    /// <summary>
    /// Copied to the controller on each build, but it decides the level only when Testing is true;
    /// otherwise the saved selection is played.
    /// </summary>
    protected int SceneSelectedLevel;
    /// <summary>Ammunition of a sniper layout.</summary>
    protected int SniperBullets = 5;

    /// <summary>
    /// One local network with every fill at 1 and no interval or start delay between interstitials,
    /// so tests can expect each request to raise the shown count by exactly one.
    /// </summary>
    const string Ads = """
        {
          "networks": [ { "name": "house", "kind": "local-cards", "interstitialFill": 1, "rewardedFill": 1, "bannerFill": 1 } ],
          "interstitialMinInterval": 0,
          "interstitialStartDelay": 0,
          "rewardedSeconds": 5,
          "cards": [ { "title": "Sniper Ops", "body": "New levels every week." } ]
        }
        """;

    protected LevelTest()
    {
        // Static values survive from one test to the next in the same process, so the kill count
        // and the reward flag are reset before any scene exists.
        TerroristAI.Mykills = 0;
        TerroristAI.giveReward = false;
        AdLayer.Configure(AdSettings.Parse(Ads, "ads.json"));
        Monotization.Intitialzie();
        // The position in this list is the build index, so the gameplay scene must stay fourth to
        // be found at index 3. BuildScene runs again on each load of it.
        SceneManager.SetBuildList(
            new SceneDefinition("start-up", _ => { }),
            new SceneDefinition("menu", _ => { }),
            new SceneDefinition("CutScene", _ => { }),
            new SceneDefinition("gameplay", BuildScene));
    }

    /// <summary>
    /// Single throws unless exactly one network is configured, so adding a second one to the JSON
    /// breaks the ad counters built on this.
    /// </summary>
    protected AdNetwork House => AdLayer.Instance.Networks.Single();
    protected int Interstitials => House.ShownCount(AdFormat.Interstitial);
    protected bool BannerUp => AdLayer.Instance.IsBannerOnScreen();

    /// <summary>Closes the full-screen ad as a player would, once its close button is offered.</summary>
    protected void CloseAd()
    {
        // Close returns false as long as the ad may not be closed yet, and then one frame is run
        // before the next try. With no ad open the loop ends at once. The limit of 1200 tries
        // keeps a stuck ad from hanging the test; the method then returns with the ad still
        // showing.
        for (int i = 0; i < 1200 && AdLayer.Instance.Fullscreen != null; i++)
            if (!AdLayer.Instance.Close()) Frame();
    }

    /// <summary>Saves the level keys and enters the gameplay scene, as the menu does.</summary>
    protected void Enter(int selected, int totalLevels)
    {
        // The keys are written first because the controller picks its level from them as the scene
        // loads. Other keys, such as unLockLevels and freemode, are not touched, so a test sets
        // them itself beforehand.
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, totalLevels);
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, selected);
        Load();
    }

    /// <summary>Builds the gameplay scene now, with whatever is saved.</summary>
    protected void Load()
    {
        Rt.LoadNow(SceneMap.Gameplay);
        // One frame is run so that the new scene's objects have updated once before a test reads
        // them.
        Frame();
    }

    protected Level Played => GameData.Instance.getSelectedLevel(0, C.SelectedLevel);

    /// <summary>One enemy death as the enemy reports it: referee first, then its own bookkeeping.</summary>
    protected void Die(int n = 1)
    {
        // All n deaths fall in the same frame. deadCounter and Mykills count each of them, but
        // giveReward and updateCall are flags, so several deaths look like one to whatever reads a
        // flag: Die(2) on four enemies leaves 2 alive and 2 kills but a single bonus step. The
        // enemy objects in the layout are not touched.
        for (int i = 0; i < n; i++)
        {
            Referee.updateTerroristKills();
            TerroristAI.giveReward = true;
            GameplayController.deadCounter--;
            TerroristAI.Mykills++;
            GameplayController.updateCall = true;
        }
    }

    /// <summary>Frames of <paramref name="dt"/> seconds of real time until <paramref name="seconds"/> have passed.</summary>
    protected void Play(float seconds, float dt = 1f / 60f) => Rt.RunFor(seconds, dt);

    /// <summary>
    /// An absent key reads as 0, which tests that never seed the cash rely on.
    /// </summary>
    protected static int Cash_ => PlayerPrefs.GetInt(SavedKeys.TotalCash);

    protected string SceneName => Rt.ActiveScene.name;

    /// <summary>
    /// Nothing wakes while this runs, so components can be added first and wired afterwards. That
    /// holds only as long as everything the controller needs, AllLevels included, is assigned
    /// before the method returns.
    /// </summary>
    void BuildScene(Scene scene)
    {
        var data = Catalogue(LevelCount);
        // Runs before the levels are read further down, so a changed mission also shapes the
        // layouts.
        EditMission?.Invoke(data.Missions[0]);

        var go = new GameObject("GameplayController");
        C = go.AddComponent<GameplayController>();
        C.Testing = Testing;
        C.SelectedLevel = SceneSelectedLevel;
        Referee = new GameObject("GameManager").AddComponent<GameManager>();

        // The player begins at z = -50, away from every start pose (x = 10 * i, z = 5), so a test
        // can tell that the level moved it. The rig's own HUD is left out because the fixture
        // supplies the HUD parts.
        Rig = PlayerRigBuilder.Build<InputControl>(new Vector3(0f, 0f, -50f), Quaternion.Identity, new PlayerRigOptions { hud = false });
        Input = (InputControl)Rig.input;
        C.Player = Rig.root.transform;
        var floor = new GameObject("Floor") { isStatic = true };
        // A box one unit high centred at -0.5 has its top at y = 0, the height of the start poses.
        // It reaches 100 units to each side, which covers the starts of the ten default levels, at
        // x = 0 to 90.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

        var canvas = UIFactory.CreateCanvas("HUD");
        Joystick = TouchLayout.CreateJoystick(canvas.transform);
        Input.Joystick = Joystick;
        Loadout = canvas.gameObject.AddComponent<GunDataManager>();

        // The chained assignments give the fixture and the controller the same object, so a test
        // reads exactly what the controller writes.
        Target = C.TargetTxt = Txt(canvas, "TargetTxt");
        Alive = C.Alive = Txt(canvas, "Alive");
        Kills = C.Kills = Txt(canvas, "Kills");
        Cash = C.CashTExt = Txt(canvas, "CashTExt");
        Bonus = C.gamePlayReward = Txt(canvas, "gamePlayReward");
        Health = C.PlayerHealthBar = UIFactory.CreateImage("PlayerHealthBar", canvas.transform, Color.white);
        Health.type = ImageType.Filled;
        Health.fillAmount = 1f;
        Blood = C.BloodImg = Off(UIFactory.CreateImage("BloodImg", canvas.transform, Color.red).gameObject);
        Marker = C.enimiDeadReward = Off(Txt(canvas, "enimiDeadReward").gameObject);
        // These two stay switched on, unlike the blood and marker objects above, so that a test
        // can see free mode hide them.
        ScoreImg = C.scoreImg = UIFactory.CreateRect("scoreImg", canvas.transform).gameObject;
        EnemyImg = C.Enemyimg = UIFactory.CreateRect("Enemyimg", canvas.transform).gameObject;

        // Each panel starts switched off, so one found active was opened by the code under test.
        ObjectivePanel = C._levelObjectivePanel = Off(UIFactory.CreateRect("Objective", canvas.transform).gameObject);
        Objective = ObjectivePanel.AddComponent<LevelObjective>();
        ObjectiveText = Objective._objectiveTxt = Txt(ObjectivePanel, "_objectiveTxt");
        ObjectiveReward = Objective._rewardTxt = Txt(ObjectivePanel, "_rewardTxt");
        CloseBtn = Objective.CloseBtn = UIFactory.CreateButton("CloseBtn", ObjectivePanel.transform, "START", C.levelObjective_Off);

        CompletePanel = C._levelComplete = Off(UIFactory.CreateRect("Complete", canvas.transform).gameObject);
        Complete = CompletePanel.AddComponent<LevelComplete>();
        CompleteCash = Complete.CashReward = Txt(CompletePanel, "CashReward");
        TotalKills = C.TotalKills = Txt(CompletePanel, "TotalKills");
        CompleteHome = Complete.Button1 = UIFactory.CreateButton("Home", CompletePanel.transform, "HOME", C.OnHomePressed);
        CompleteNext = Complete.Button2 = UIFactory.CreateButton("Continue", CompletePanel.transform, "CONTINUE", C.OnContinueePressed);
        CompleteHome.interactable = CompleteNext.interactable = false;

        FailedPanel = C._levelFailed = Off(UIFactory.CreateRect("Failed", canvas.transform).gameObject);
        FailedUi = FailedPanel.AddComponent<LevelFailed>();
        FailedCash = FailedUi.CashReward = Txt(FailedPanel, "CashReward");
        FailedHome = FailedUi.Button1 = UIFactory.CreateButton("Home", FailedPanel.transform, "HOME", C.OnHomePressed);
        FailedRetry = FailedUi.Button2 = UIFactory.CreateButton("Retry", FailedPanel.transform, "RETRY", C.OnReplayPressed);
        FailedHome.interactable = FailedRetry.interactable = false;

        PausePanel = C._levelPaused = Off(UIFactory.CreateRect("Paused", canvas.transform).gameObject);
        Pause = PausePanel.AddComponent<LevelPause>();
        SenText = Pause.senTxt = Txt(PausePanel, "senTxt");
        SenSlider = Pause.SenSlider = UIFactory.CreateSlider("SenSlider", PausePanel.transform, 0.5f, 10f, 3f);
        SenSlider.onValueChanged.AddPersistentListener(Pause.updateSliderValue);

        // The crow and start sounds are not handed to the controller; they only carry the names in
        // its constants, so they must keep using those. The hit sound is assigned to it directly.
        Crows = Source(GameplayController.CrowSoundName, loop: true);
        LetsGo = Source(GameplayController.LetsGoName);
        Hit = C.BulletHit = Source("BulletHit");

        var levels = data.Missions[0].Levels;
        Layouts = new GameObject[levels.Length];
        Starts = new Transform[levels.Length];
        var designs = new GameplayController.LevelDesing[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var root = Layouts[i] = new GameObject("Level " + i);
            var start = Starts[i] = new GameObject("Start").transform;
            start.SetParent(root.transform, false);
            // Each level gets its own position and heading, so a player placed at the wrong start
            // is noticed: level 2 starts at x = 20, turned by 60 degrees.
            start.position = new Vector3(i * 10f, 0f, 5f);
            start.rotation = Quaternion.Euler(0f, 30f * i, 0f);
            // Level i holds i + 2 enemies.
            for (int e = 0; e < i + 2; e++)
            {
                // An enemy here is only a tagged object without behaviour, there to be counted;
                // its death is played by Die. As the number differs per level, counting a
                // neighbour's enemies would give a wrong total.
                var enemy = new GameObject("Enemy " + e) { tag = GameplayController.TerroristTag };
                enemy.transform.SetParent(root.transform, false);
            }
            // Every layout carries the bullets, sniper level or not, so a test can check that an
            // ordinary level ignores them.
            designs[i] = new GameplayController.LevelDesing { PlayerStartPose = start, LevelObj = root, SniperBullets = SniperBullets };
        }
        C.AllLevels = designs;
        BuildMore(canvas);
    }

    /// <summary>More of the scene, made after the rest and before anything wakes.</summary>
    protected virtual void BuildMore(Canvas canvas) { }

    static GameObject Off(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    static Text Txt(Component parent, string name) => Txt(parent.gameObject, name);

    static Text Txt(GameObject parent, string name)
    {
        // The "-" is a marker: a test that expects "0" passes only if the controller has really
        // written the text.
        var t = UIFactory.CreateText(name, parent.transform, "-");
        return t;
    }

    static AudioSource Source(string name, bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        // A looping source also starts by itself, which is how the crows are already playing when
        // a level begins; the others stay silent until played.
        s.playOnAwake = loop;
        s.loop = loop;
        s.clip = AudioClip.Create(name, new float[22050 * 4]);
        return s;
    }
}
