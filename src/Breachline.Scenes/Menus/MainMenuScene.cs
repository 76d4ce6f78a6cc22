/*
 * Creates the menu's objects in code and connects them through one UIManager, the navigator. Build
 * makes the UIManager and five hidden screens, then passes both to the builders, which add the
 * controls and store the texts and panels they create in the UIManager's fields. The screen
 * builders also return the control to select first on their screen, and Build hands those to
 * MenuFocus, so the focus wiring has to come after them. Saved numbers reach the top bar and the
 * next-objective card by PlayerPrefs key through SavedNumberLabel, not as arguments. Positions are
 * written for a 1280 by 720 frame.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Menus;

/// <summary>
/// Build index 1, the main menu: the five screens the navigator switches between ("MainMenu",
/// "LevelSelection", "Settings", "ExitMenu", "Store"), the level grid with its highlights and locks, the
/// briefing that types a level's objective, the settings and exit dialogs, and the covers shown while
/// the menu returns from a level or loads.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Screen names a developer start may open (--menu-screen).</summary>
    public static readonly string[] Screens = { UIManager.MainMenu, UIManager.LevelSelection, UIManager.Settings, UIManager.ExitMenu, UIManager.Store };

    /// <summary>
    /// Numbers in labels are formatted with the invariant culture, so they look the same whatever
    /// the system's language settings are.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The order of steps matters here: the UIManager and its MenuLinks exist before a builder asks
    /// for them, the builders fill the UIManager's fields, and only then are focus, cancel and the
    /// developer start wired from the results. Moving the focus block up would hand it missing
    /// controls and an unset exit panel.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The developer screen is checked before anything is created, so a wrong name stops the
        // start with the list of valid ones instead of leaving a half-built menu. The comparison
        // is exact, including upper and lower case; null means the option was not given and skips
        // the check.
        string devScreen = LaunchSettings.Current.MenuScreen;
        if (devScreen is not null && Array.IndexOf(Screens, devScreen) < 0)
            throw new ArgumentException($"--menu-screen: the main menu has no screen '{devScreen}' (it has {string.Join(", ", Screens)})");

        var mission = ShippedContent.Current.Mission;
        // A direct start (no start-up scene before it) still needs the catalogue and the sound.
        ShippedContent.AddCatalogue();
        StartupScene.AddSoundController();

        MenuArt.AddBackdrop();
        var frame = MenuArt.Frame("Menu");
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.changeSpeed = 2.5f;
        ui.typingSpeed = 0.03f;
        // MenuLinks must be on this object before BuildMain and BuildExit run, because both fetch
        // it with GetComponent to wire their link rows.
        ui.gameObject.AddComponent<MenuLinks>();
        // One instance serves the main, level and store screens, so the reward buttons on all
        // three are registered with the same object.
        var rewards = new RewardedVideoPlaces(ui);

        var main = Screen(frame, UIManager.MainMenu);
        var levels = Screen(frame, UIManager.LevelSelection);
        var settings = Screen(frame, UIManager.Settings);
        var exit = Screen(frame, UIManager.ExitMenu);
        var store = Screen(frame, UIManager.Store);
        // The same five screens in the same order as the names given to MenuFocus further down; a
        // new screen has to be added in both places, and to Screens if a developer start may open
        // it.
        ui.Menues = new[] { main, levels, settings, exit, store };

        // The bar hangs on the frame and not on a screen, so it is not hidden by the CanvasGroup
        // of a screen that closes.
        TopBar(frame, mission);
        var mainDefault = BuildMain(main.transform, ui, mission, rewards);
        var (levelDefault, levelButtons, pager) = BuildLevels(levels.transform, ui, mission, rewards);
        var settingsDefault = BuildSettings(settings.transform, ui);
        var (exitDefault, exitDialogDefault) = BuildExit(exit.transform, ui);
        var storeDefault = BuildStore(store.transform, ui, rewards);
        BuildCovers(frame, ui);
        ProgressNotice.Add();

        // MenuFocus gets parallel arrays: the control at index i of screenDefaults belongs to the
        // name at index i of screens, and the dialog arrays pair up the same way. Index 4, for
        // example, is the store and storeDefault. Keep the arrays equal in length and order when
        // adding a screen.
        var focus = ui.gameObject.AddComponent<MenuFocus>();
        focus.menu = ui;
        focus.screens = new[] { UIManager.MainMenu, UIManager.LevelSelection, UIManager.Settings, UIManager.ExitMenu, UIManager.Store };
        focus.screenDefaults = new[] { mainDefault, levelDefault, settingsDefault, exitDefault, storeDefault };
        // ui.exitPanel is assigned inside BuildExit, so reading it here relies on that call having
        // been made already.
        focus.dialogs = new[] { ui.exitPanel };
        focus.dialogDefaults = new[] { exitDialogDefault };
        // Overrides the fixed default for the level screen only; for other names it returns null,
        // meaning it has no choice of its own. The saved level is read at the time of the call,
        // not captured at build time, so a selection made since then is respected.
        focus.choose = name =>
        {
            if (name != UIManager.LevelSelection) return null;
            int saved = PlayerPrefs.GetInt(SavedKeys.SelectedLevel);
            // The page is turned before the button is returned because tiles on other pages are
            // inactive. With 20 levels on one map the pages start at levels 0, 9 and 18, so a
            // saved level 12 shows the second page and then returns the button at index 12.
            pager.Show(pager.PageOf(saved));
            // A saved number outside the grid, such as 20 when there are 20 levels, gives null
            // instead of an index error.
            return saved >= 0 && saved < levelButtons.Length ? levelButtons[saved] : null;
        };

        // The event system's cancel event is routed to this one component, which is why the
        // options screen is built with handlesCancel set to false.
        var cancel = ui.gameObject.AddComponent<MenuCancel>();
        cancel.menu = ui;
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.onCancel.AddPersistentListener(cancel.Cancel);
        // The event system starts on PLAY, the same control that MenuFocus has as the main
        // screen's default.
        es.firstSelectedGameObject = mainDefault.gameObject;

        if (devScreen is not null)
        {
            var open = new GameObject("Developer Screen").AddComponent<OpenScreenOnStart>();
            open.menu = ui;
            open.screen = devScreen;
            // Opening a screen by name is not enough for these two: the ARMORY and SETTINGS
            // buttons also run a second UIManager operation. The same operations are passed here
            // so that a developer start matches a press of the button; the other screens need
            // nothing extra.
            open.also = devScreen switch
            {
                UIManager.Store => ui.EnableGuns,
                UIManager.Settings => ui.settingsPanel_On,
                _ => null,
            };
        }
    }

    /// <summary>A full-frame screen, hidden and inert until the navigator opens it.</summary>
    static CanvasGroup Screen(RectTransform frame, string name)
    {
        // Hiding is done with the CanvasGroup and not with SetActive, so the screen's objects stay
        // active while it is closed. Alpha hides it, and the other two flags keep an invisible
        // screen from taking input or blocking the screen that is open.
        var rt = UIFactory.CreateRect(name, frame);
        rt.Stretch();
        var cg = rt.gameObject.AddComponent<CanvasGroup>();
        cg.alpha = 0f;
        cg.interactable = false;
        cg.blocksRaycasts = false;
        return cg;
    }

    static void TopBar(RectTransform frame, Mission mission)
    {
        var bar = UIFactory.CreateRect("Top Bar", frame);
        bar.Pos(0, 0, 1280, 64);
        var logoMark = UIFactory.CreateImage("Logo Mark", bar, MenuArt.Amber, Sprites.crosshair);
        logoMark.raycastTarget = false;
        logoMark.rectTransform.Pos(40, 16, 32, 32);
        var logo = MenuArt.Label("Logo", bar, "BREACHLINE", 26, MenuArt.Ink, bold: true);
        logo.rectTransform.Pos(82, 14, 260, 36);
        ProductVersion.AddLabel(bar);

        var cashBox = MenuArt.PanelBox("Cash", bar, MenuArt.PanelLight, 18);
        cashBox.raycastTarget = false;
        cashBox.rectTransform.Pos(1040, 14, 200, 38);
        var coin = UIFactory.CreateImage("Coin", cashBox.transform, Color.white, Sprites.coin);
        coin.raycastTarget = false;
        coin.rectTransform.Pos(8, 5, 28, 28);
        var cash = MenuArt.Label("Cash Text", cashBox.transform, "0", 22, MenuArt.Ink, TextAnchor.MiddleRight, bold: true);
        cash.rectTransform.Pos(40, 2, 146, 34);
        var cashLabel = bar.gameObject.AddComponent<SavedNumberLabel>();
        cashLabel.target = cash;
        cashLabel.key = SavedKeys.TotalCash;

        var levelsBox = MenuArt.PanelBox("Progress", bar, MenuArt.PanelLight, 18);
        levelsBox.raycastTarget = false;
        levelsBox.rectTransform.Pos(826, 14, 200, 38);
        var star = UIFactory.CreateImage("Star", levelsBox.transform, MenuArt.Amber, Sprites.star);
        star.raycastTarget = false;
        star.rectTransform.Pos(10, 7, 24, 24);
        var open = MenuArt.Label("Progress Text", levelsBox.transform, "", 19, MenuArt.Ink, TextAnchor.MiddleRight);
        open.rectTransform.Pos(40, 2, 146, 34);
        // This label component sits on the progress box while the cash one sits on the bar itself,
        // so each object carries a single SavedNumberLabel.
        var openLabel = levelsBox.gameObject.AddComponent<SavedNumberLabel>();
        openLabel.target = open;
        openLabel.key = SavedKeys.TotalLevels;
        int n = mission.Levels.Length;
        // The saved count is clamped for display only; the stored value is not changed. With 20
        // levels, a saved 25 reads "20 / 20 open" and a negative value reads "0 / 20 open".
        openLabel.format = v => string.Create(Inv, $"{Math.Clamp(v, 0, n)} / {n} open");
    }

    // ----- main menu -----

    /// <summary>The saved level and its objective, where the player left off.</summary>
    static void NextObjective(Transform screen, Mission mission)
    {
        var card = MenuArt.PanelBox("Next Card", screen, MenuArt.PanelLight);
        card.rectTransform.Pos(800, 118, 400, 210);
        MenuArt.Kicker("Next Kicker", card.transform, "NEXT OBJECTIVE", 24, 22, 340);
        var level = MenuArt.Label("Next Level", card.transform, "", 30, MenuArt.Ink, bold: true);
        level.rectTransform.Pos(24, 50, 250, 40);
        var kind = MenuArt.Label("Next Kind", card.transform, "", 15, MenuArt.Amber, TextAnchor.MiddleRight, bold: true);
        kind.rectTransform.Pos(236, 50, 140, 40);
        var objective = MenuArt.Label("Next Objective", card.transform, "", 19, MenuArt.Dim, TextAnchor.UpperLeft);
        objective.lineSpacing = 1.15f;
        objective.rectTransform.Pos(24, 98, 352, 90);
        var show = card.gameObject.AddComponent<SavedNumberLabel>();
        show.target = level;
        show.key = SavedKeys.SelectedLevel;
        // One formatter fills three texts: it returns the level label and, as a side effect, sets
        // the objective and the kind, so that they change together. Levels are stored from 0 and
        // shown from 1, so a saved 4 reads "Level 5". A number outside the mission leaves the
        // objective and kind empty but still gives a label.
        show.format = v =>
        {
            var l = v >= 0 && v < mission.Levels.Length ? mission.Levels[v] : null;
            objective.text = l?.objective ?? "";
            kind.text = l is null ? "" : l.isSniperLevel ? "SNIPER" : "ASSAULT";
            return "Level " + (v + 1).ToString(Inv);
        };
    }

    /// <summary>
    /// Fills the main screen and returns the PLAY button as its default selection. The mission
    /// title and description are created empty and handed to the UIManager through its fields; the
    /// mission argument is only passed on to the next-objective card.
    /// </summary>
    static Selectable BuildMain(Transform screen, UIManager ui, Mission mission, RewardedVideoPlaces rewards)
    {
        MenuArt.Kicker("Kicker", screen, "CURRENT MISSION", 80, 118);
        var title = MenuArt.Label("Mission Title", screen, "", 58, MenuArt.Ink, TextAnchor.UpperLeft, bold: true);
        title.outlineWidth = 1f;
        title.shadowOffset = new Vector2(0, 3);
        title.rectTransform.Pos(78, 146, 700, 76);
        // The title shrinks to fit its 700 by 76 box, from size 58 down to 34 at the least, so a
        // longer mission name can still fit.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 34;
        title.resizeTextMaxSize = 58;
        ui.MissionTitleTxt = title;
        var description = MenuArt.Label("Mission Description", screen, "", 21, MenuArt.Dim, TextAnchor.UpperLeft);
        description.lineSpacing = 1.15f;
        description.rectTransform.Pos(80, 228, 560, 110);
        ui.MissionDescriptionTxt = description;

        var column = UIFactory.CreateRect("Buttons", screen);
        column.Pos(80, 356, 360, 330);
        // PLAY only opens the level screen, where a level can be chosen first; QUICK DEPLOY below
        // calls ui.PlayGame directly and skips that screen.
        var play = MenuArt.MenuButton("Play Button", column, "PLAY", Sprites.play, MenuArt.Style.Primary, () => ui.OpenMenu(UIManager.LevelSelection));
        play.rectTransform.Pos(0, 0, 360, 62);
        var quick = MenuArt.MenuButton("Quick Play Button", column, "QUICK DEPLOY", Sprites.crosshair, MenuArt.Style.Normal, ui.PlayGame);
        quick.rectTransform.Pos(0, 74, 360, 54);
        // Two actions are attached to one press: open the screen, then run ui.EnableGuns. The
        // store panel is created inactive, so this second call should be kept wherever the store
        // is opened.
        var storeButton = MenuArt.MenuButton("Store Button", column, "ARMORY", WeaponSprites.assaultRifle, MenuArt.Style.Normal,
            () => ui.OpenMenu(UIManager.Store), ui.EnableGuns);
        storeButton.rectTransform.Pos(0, 138, 360, 54);
        var settingsButton = MenuArt.MenuButton("Settings Button", column, "SETTINGS", Sprites.gear, MenuArt.Style.Normal,
            () => ui.OpenMenu(UIManager.Settings), ui.settingsPanel_On);
        // Settings and exit share one row of the 360-wide column: 174 + 12 + 174 = 360. The
        // showroom button then starts at 266, ten below the row's end at 256.
        settingsButton.rectTransform.Pos(0, 202, 174, 54);
        var quit = MenuArt.MenuButton("Quit Button", column, "EXIT", Sprites.close, MenuArt.Style.Quiet, () => ui.OpenMenu(UIManager.ExitMenu));
        quit.rectTransform.Pos(186, 202, 174, 54);
        var loader = ui.gameObject.AddComponent<LoadExamples>();
        var showroom = MenuArt.MenuButton("Showroom Button", column, "SHOWROOM", Sprites.star, MenuArt.Style.Quiet, () => loader.LoadExample(Showroom.Name));
        showroom.rectTransform.Pos(0, 266, 360, 48);

        NextObjective(screen, mission);

        // The field card: what the player can do besides playing.
        var card = MenuArt.PanelBox("Field Card", screen);
        card.rectTransform.Pos(800, 356, 400, 300);
        MenuArt.Kicker("Card Kicker", card.transform, "SUPPLY DROP", 24, 22, 340);
        var supply = MenuArt.Label("Supply Text", card.transform, "A short video pays 100 cash for the armory.", 18, MenuArt.Dim, TextAnchor.UpperLeft);
        supply.rectTransform.Pos(24, 52, 352, 48);
        // The button is created without a click action; rewards.CashVideo receives it on the line
        // after next and is responsible for what it does.
        var video = MenuArt.MenuButton("Cash Video Button", card.transform, "+100 CASH", Sprites.video, MenuArt.Style.Normal);
        video.rectTransform.Pos(24, 108, 352, 52);
        rewards.CashVideo(video);

        MenuArt.Kicker("Links Kicker", card.transform, "SPREAD THE WORD", 24, 184, 340);
        var links = UIFactory.CreateRect("Links", card.transform);
        links.Pos(24, 214, 352, 64);
        LinkPlaces.Build(links, ui.GetComponent<MenuLinks>());
        return play;
    }

    // ----- level selection -----

    static (Selectable first, Button[] levels, LevelPager pager) BuildLevels(Transform screen, UIManager ui, Mission mission, RewardedVideoPlaces rewards)
    {
        // Also serves as the screen's default selection when the mission has no levels, see the
        // return value.
        var back = MenuArt.IconButton("Back Button", screen, Sprites.arrowLeft, null, 52, ui.Back);
        back.rectTransform.Pos(40, 82, 52, 52);
        var title = MenuArt.Label("Title", screen, "SELECT LEVEL", 40, MenuArt.Ink, bold: true);
        title.rectTransform.Pos(110, 78, 500, 44);
        var sub = MenuArt.Label("Subtitle", screen, mission.name, 19, MenuArt.Dim);
        sub.rectTransform.Pos(112, 120, 500, 24);

        // Play mode: the two buttons store the choice; the marks show the saved one.
        var modeLabel = MenuArt.Label("Mode Label", screen, "PLAY MODE", 15, MenuArt.Dim, TextAnchor.MiddleRight, bold: true);
        modeLabel.rectTransform.Pos(700, 96, 150, 24);
        var modeLevel = MenuArt.MenuButton("Level Mode Button", screen, "MISSION", Sprites.star, MenuArt.Style.Quiet, ui.LevelModeScene);
        modeLevel.rectTransform.Pos(866, 84, 170, 48);
        var modeFree = MenuArt.MenuButton("Free Mode Button", screen, "FREE MODE", Sprites.retry, MenuArt.Style.Quiet, ui.FreeModeScene);
        modeFree.rectTransform.Pos(1046, 84, 194, 48);
        var marks = screen.gameObject.AddComponent<PlayModeMarks>();
        // The cast requires the menu button's target graphic to be an Image; a button built on
        // another kind of graphic would throw here while the menu is being built.
        marks.levelMode = (Image)modeLevel.targetGraphic;
        marks.freeMode = (Image)modeFree.targetGraphic;
        marks.levelModeText = modeLevel.gameObject.GetComponentInChildren<Text>();
        marks.freeModeText = modeFree.gameObject.GetComponentInChildren<Text>();
        marks.freeModeNote = MenuArt.Label("Free Mode Note", screen, "Waves join after the level 1 training reaches its grenade lesson",
            14, MenuArt.Amber, TextAnchor.MiddleRight);
        marks.freeModeNote.rectTransform.Pos(640, 136, 600, 22);

        // The grid takes 470 by 470 at the left, level with the briefing card, which has the same
        // top and height. LevelPages uses the upper 52 for its header, leaving 418 for three rows:
        // with gaps of 12 a tile is about 149 wide and 131 high. A larger tile needs room here,
        // not in the builder.
        var (buttons, pager) = LevelPages.Build(screen, ui, mission, LevelPages.MapNames(ShippedContent.Current), 40, 168, 470, 470);
        Briefing(screen, ui, rewards);
        var hint = MenuArt.Label("Hint", screen, "Arrows or Tab to move, Enter to choose, Page Up/Down or LB/RB for other maps, Esc to go back", 15, MenuArt.Faint, TextAnchor.MiddleRight);
        hint.rectTransform.Pos(440, 676, 800, 24);
        // The first level button is the fallback selection; MenuFocus normally gets the saved
        // level's button from its choose function and this one when that returns null.
        return (buttons.Length > 0 ? buttons[0] : back, buttons, pager);
    }

    /// <summary>The briefing: the typed objective, the level label and its reward, the start panel and the unlock video.</summary>
    static void Briefing(Transform screen, UIManager ui, RewardedVideoPlaces rewards)
    {
        var card = MenuArt.PanelBox("Briefing", screen);
        card.rectTransform.Pos(560, 168, 680, 470);
        MenuArt.Kicker("Briefing Kicker", card.transform, "BRIEFING", 30, 26);
        var levelTxt = MenuArt.Label("Level Text", card.transform, "", 34, MenuArt.Ink, bold: true);
        levelTxt.rectTransform.Pos(30, 54, 400, 44);
        // The level, reward and description texts and the start panel of this card are handed over
        // through UIManager fields. Nothing else in this class writes to them later, so a renamed
        // or unassigned field would leave the briefing without its target.
        ui.LevelTxt = levelTxt;
        var rewardBox = UIFactory.CreateRect("Reward", card.transform);
        rewardBox.Pos(450, 56, 200, 40);
        var coin = UIFactory.CreateImage("Coin", rewardBox, Color.white, Sprites.coin);
        coin.raycastTarget = false;
        coin.rectTransform.Pos(64, 6, 28, 28);
        var rewardTxt = MenuArt.Label("Reward Text", rewardBox, "", 28, MenuArt.Amber, TextAnchor.MiddleRight, bold: true);
        rewardTxt.rectTransform.Pos(96, 0, 104, 40);
        ui.RewardTxt = rewardTxt;
        var coinShown = coin.gameObject.AddComponent<ShownWithText>();
        coinShown.text = rewardTxt;

        var rule = UIFactory.CreateImage("Rule", card.transform, MenuArt.Rim);
        rule.raycastTarget = false;
        rule.rectTransform.Pos(30, 108, 620, 1.5f);
        var description = MenuArt.Label("Description Text", card.transform, "Choose a level on the left.", 23, MenuArt.Ink, TextAnchor.UpperLeft);
        description.lineSpacing = 1.2f;
        description.rectTransform.Pos(30, 126, 620, 150);
        ui.DescriptionTxt = description;

        var start = UIFactory.CreateRect("GameStartPanel", card.transform);
        start.Pos(30, 290, 620, 70);
        var go = MenuArt.MenuButton("Deploy Button", start, "DEPLOY", Sprites.play, MenuArt.Style.Primary, ui.LoadingPanel_On);
        go.rectTransform.Pos(0, 6, 260, 58);
        var ready = MenuArt.Label("Ready Text", start, "Your squad is in position.", 19, MenuArt.Dim);
        ready.rectTransform.Pos(280, 6, 340, 58);
        // The panel is switched off after its children are added, so DEPLOY cannot be pressed
        // until the panel is activated; until then the card only shows the prompt to choose a
        // level.
        start.gameObject.SetActive(false);
        ui.GameStartPanel = start.gameObject;

        // Like the cash video button, it has no action of its own here and gets its behaviour from
        // rewards.LevelVideo.
        var unlock = MenuArt.MenuButton("Level Video Button", card.transform, "UNLOCK NEXT LEVEL", Sprites.video, MenuArt.Style.Quiet);
        unlock.rectTransform.Pos(30, 390, 300, 52);
        rewards.LevelVideo(unlock);
        var unlockNote = MenuArt.Label("Unlock Note", card.transform, "Watch a short video to open the next locked level.", 16, MenuArt.Faint, TextAnchor.MiddleLeft);
        unlockNote.rectTransform.Pos(346, 390, 310, 52);
    }

    // ----- settings, exit, store -----

    /// <summary>The options screen under the top bar; its Back is the navigator's.</summary>
    static Selectable BuildSettings(Transform screen, UIManager ui)
    {
        var area = UIFactory.CreateRect("Options Area", screen);
        // Starts right below the 64-high top bar and fills the rest of the frame: 64 + 656 = 720.
        area.Pos(0, 64, 1280, 656);
        // handlesCancel is false because Build already sends cancel to MenuCancel; the Back action
        // is passed in so that the options screen leaves through the navigator.
        var options = Options.OptionsBuilder.Build(area, ui.Back, handlesCancel: false);
        ui.settingsPanel = options.gameObject;
        // Uses the first entry of the options' list of first controls, so the options builder has
        // to supply at least one.
        return options.firsts[0];
    }

    /// <summary>
    /// Returns two defaults, one for the exit screen and one for the dialog on top of it. Both are
    /// the choice that stays in the game, so an accidental Enter does not quit.
    /// </summary>
    static (Selectable screen, Selectable dialog) BuildExit(Transform screen, UIManager ui)
    {
        var card = MenuArt.PanelBox("Exit Card", screen);
        card.rectTransform.Pos(340, 170, 600, 360);
        MenuArt.Kicker("Exit Kicker", card.transform, "LEAVING THE FIELD", 40, 32);
        var title = MenuArt.Label("Exit Title", card.transform, "Heading home, soldier?", 36, MenuArt.Ink, bold: true);
        title.rectTransform.Pos(40, 62, 520, 50);
        var body = MenuArt.Label("Exit Text", card.transform, "Your progress and cash are saved. The compound will still be there tomorrow.", 20, MenuArt.Dim, TextAnchor.UpperLeft);
        body.rectTransform.Pos(40, 120, 520, 60);
        var stay = MenuArt.MenuButton("Stay Button", card.transform, "BACK TO BASE", Sprites.arrowLeft, MenuArt.Style.Primary, () => ui.OpenMenu(UIManager.MainMenu));
        stay.rectTransform.Pos(40, 200, 250, 56);
        // This screen is the question; its answer quits at once rather than asking a second time.
        var leave = MenuArt.MenuButton("Leave Button", card.transform, "QUIT GAME", Sprites.close, MenuArt.Style.Danger, ui.quitApplication);
        leave.rectTransform.Pos(310, 200, 250, 56);
        var more = UIFactory.CreateRect("Exit Links", card.transform);
        more.Pos(40, 276, 520, 60);
        LinkPlaces.BuildExitRow(more, ui.GetComponent<MenuLinks>());

        // The navigator's exit dialog (its exit panel operations open it); the exit screen does not send players through it.
        var dialog = UIFactory.CreateImage("Exit Dialog", screen, new Color(0, 0, 0, 0.6f));
        dialog.rectTransform.Stretch();
        var box = MenuArt.PanelBox("Exit Dialog Box", dialog.transform, MenuArt.PanelLight);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 220));
        var q = MenuArt.Label("Question", box.transform, "Quit Breachline?", 30, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        q.rectTransform.Pos(20, 28, 420, 44);
        var yes = MenuArt.MenuButton("Quit Yes Button", box.transform, "QUIT", null, MenuArt.Style.Danger, ui.quitApplication);
        yes.rectTransform.Pos(30, 120, 190, 56);
        var no = MenuArt.MenuButton("Quit No Button", box.transform, "STAY", null, MenuArt.Style.Normal, ui.exitPanel_Off);
        no.rectTransform.Pos(240, 120, 190, 56);
        // Starts closed; the STAY button is wired to ui.exitPanel_Off, and LevelPager also checks
        // this panel so that pages do not turn while it is open.
        dialog.gameObject.SetActive(false);
        ui.exitPanel = dialog.gameObject;
        return (stay, no);
    }

    static Selectable BuildStore(Transform screen, UIManager ui, RewardedVideoPlaces rewards)
    {
        var back = MenuArt.IconButton("Back Button", screen, Sprites.arrowLeft, null, 52, ui.Back);
        back.rectTransform.Pos(40, 82, 52, 52);
        var title = MenuArt.Label("Title", screen, "ARMORY", 40, MenuArt.Ink, bold: true);
        title.rectTransform.Pos(110, 78, 500, 44);
        var sub = MenuArt.Label("Subtitle", screen, "Weapons and grenades for the next operation", 19, MenuArt.Dim);
        sub.rectTransform.Pos(112, 120, 600, 24);

        var panel = UIFactory.CreateRect("StorePanel", screen);
        panel.Pos(40, 160, 1200, 520);
        // The panel is inactive and already assigned to ui.StorePanel before StorePlaces fills it,
        // so its contents are built under an inactive parent.
        panel.gameObject.SetActive(false);
        ui.StorePanel = panel.gameObject;
        // When StorePlaces has no control to offer it returns null, and the Back button becomes
        // the default so the screen still has something to select.
        return StorePlaces.Build(panel, ui, rewards) ?? back;
    }

    /// <summary>The cover shown while the menu returns from a level, and the panel of the asynchronous loader.</summary>
    static void BuildCovers(RectTransform frame, UIManager ui)
    {
        var cover = UIFactory.CreateImage("Return Cover", frame, new Color(0.03f, 0.035f, 0.03f, 0.98f));
        // Far larger than the 1280 by 720 frame on purpose: centred, it reaches 1360 past the left
        // and right edges and 1140 past the top and bottom, which also covers the area outside the
        // frame on windows of another shape.
        cover.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4000, 3000));
        // A centred 1280 by 720 rectangle restores the frame's coordinates inside the oversized
        // cover, so the children can be placed with the same numbers as elsewhere in the menu.
        var inner = UIFactory.CreateRect("Content", cover.transform);
        inner.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        var medal = UIFactory.CreateImage("Trophy", inner, MenuArt.Amber, Sprites.trophy);
        medal.raycastTarget = false;
        medal.rectTransform.Pos(600, 200, 80, 80);
        var done = MenuArt.Label("Title", inner, "MISSION ACCOMPLISHED", 44, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        done.rectTransform.Pos(240, 300, 800, 56);
        var note = MenuArt.Label("Text", inner, "Returning to base for the next briefing", 21, MenuArt.Dim, TextAnchor.MiddleCenter);
        note.rectTransform.Pos(240, 360, 800, 30);
        var bar = MenuArt.Bar("Return Bar", inner, 440, 420, 400, 14);
        var progress = cover.gameObject.AddComponent<CoverProgress>();
        progress.fill = bar;
        cover.gameObject.SetActive(false);
        // loadingPanel2 is the return cover and loadingPanel, set below, is the loader's panel;
        // the names are easy to swap. Both start inactive.
        ui.loadingPanel2 = cover.gameObject;

        var loading = UIFactory.CreateImage("Loading Panel", frame, new Color(0.03f, 0.035f, 0.03f, 0.98f));
        loading.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4000, 3000));
        var loadInner = UIFactory.CreateRect("Content", loading.transform);
        loadInner.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        var loadTitle = MenuArt.Label("Title", loadInner, "LOADING", 40, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        loadTitle.rectTransform.Pos(340, 300, 600, 50);
        var slider = UIFactory.CreateSlider("Slider", loadInner);
        slider.rectTransform.Pos(390, 370, 500, 36);
        // The slider only displays loading progress, so the player must not be able to drag or
        // select it.
        slider.interactable = false;
        loading.gameObject.SetActive(false);
        ui.loadingPanel = loading.gameObject;
        ui.slider = slider;
    }
}
