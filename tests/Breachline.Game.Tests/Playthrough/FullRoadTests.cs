using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Ads;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;
using Breachline.Scenes.Menus;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>
/// The whole road a new player takes, from build index 0 on an empty store to a bought item carried in the
/// second level, on the real build list and the shipped content. Full-screen ads are closed as they appear.
/// </summary>
public class FullRoadTests : PlaythroughTest
{
    const float Dt = 1 / 60f;
    int _interstitials;
    AdFullscreen _counted;

    public FullRoadTests()
    {
        // The road counts every ad request that shows; the frequency cap has tests of its own.
        ShippedContent.Current = Content with { Ads = Content.Ads.WithInterstitialCap(minInterval: 0, startDelay: 0) };
        Rand.InitState(7);
        SceneList.GameplayBuilder = GameplayScene.Build;
        // Every gameplay load on this road gets the scripted player.
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Seed = 7, Autoplay = ScriptedPlayer.Mode.Fight }));
    }

    public override void Dispose()
    {
        LaunchSettings.Current = new LaunchSettings();
        base.Dispose();
    }

    [Fact]
    public void A_new_player_consents_clears_level_one_buys_grenades_with_its_cash_and_carries_them_in_level_two()
    {
        var content = Content.Mission.Levels;

        // Build index 0 on an empty store: the consent prompt, and nothing loads behind it.
        Rt.LoadNow(SceneMap.Startup);
        Step();
        Assert.False(PlayerPrefs.HasKey(SavedKeys.@const));
        Assert.Null(Object.FindObjectOfType<loding>());
        Run(3f);
        Assert.Equal(SceneMap.Startup, Active);
        Press(GameObject.Find("Yes Button"), "the consent prompt's Yes button");
        Until("the start-up loading bar after Yes", () => Object.FindObjectOfType<loding>() != null, 1f);
        Step();
        Assert.Equal(SceneMap.Startup, Active);
        Assert.Equal(1, Saved(SavedKeys.@const));
        Assert.True(AdLayer.Instance.IsInitialized);

        // The bar takes about 10 seconds, then the main menu.
        Run(9f);
        Assert.Equal(SceneMap.Startup, Active);
        Until("the main menu after the loading bar", () => Active == SceneMap.MainMenu, 3f);
        var ui = Until("the main menu's navigator", () => Object.FindObjectOfType<UIManager>(), 1f);
        Until("the main menu page fading in", () => ScreenOf(ui, UIManager.MainMenu).interactable, 2f);

        // Level selection, then level 1.
        Press(Child(ui, UIManager.MainMenu, "Play Button"), "the main menu's Play button");
        Until("level selection fading in", () => ui.currentMenu == UIManager.LevelSelection && ScreenOf(ui, UIManager.LevelSelection).interactable, 2f);
        Assert.Equal(1, _interstitials);
        Press(ui.LevelButtons[0].gameObject, "level 1's button");
        Until("the gameplay scene after pressing level 1", () => Active == SceneMap.Gameplay && GameplayScene.Last?.Controller != null, 2f);
        var level = GameplayScene.Last;
        Assert.Equal(0, level.Controller.SelectedLevel);
        Assert.NotNull(level.Rig.root.GetComponent<ScriptedPlayer>());

        // The scripted player clears it; the complete panel comes up with its buttons.
        Until("the scripted player clearing level 1", () => level.Referee.totalTarget <= 0, 240f);
        Until("the complete panel of level 1", () => level.Controller._levelComplete.activeSelf, 10f);
        Assert.Equal(GameState.Completed, level.Referee.gameState);
        Assert.Equal(content[0].reward, Saved(SavedKeys.TotalCash));
        Assert.True(GameplayController.next);
        // Level 2 was already playable from the second menu start, so clearing level 1 unlocks nothing more.
        Assert.Equal((2, 3), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        var cont = level.Hud.Complete.Button2;
        // The complete panel asks for its own interstitial once its buttons are on.
        Until("the complete panel's Continue button coming on", () => cont.IsInteractable(), 10f);
        Until("the complete panel's interstitial", () => _interstitials == 2 && AdLayer.Instance.Fullscreen == null, 10f);
        cont.Press();

        // Back on the main menu: 6 s under the cover, then level selection a second later, level 2 playable.
        Until("the main menu after Continue", () => Active == SceneMap.MainMenu, 1f);
        ui = Until("the returning menu's navigator", () => Object.FindObjectOfType<UIManager>(), 1f);
        Step();
        Assert.True(ui.loadingPanel2.activeSelf);
        int ads = _interstitials;
        Run(5.9f);
        Assert.True(ui.loadingPanel2.activeSelf);
        Assert.Equal(ads, _interstitials);
        Assert.Equal(UIManager.MainMenu, ui.currentMenu);
        Until("level selection after the return cover", () => ui.currentMenu == UIManager.LevelSelection && !ui.loadingPanel2.activeSelf, 1.5f);
        Until("level selection fading in after the return", () => ScreenOf(ui, UIManager.LevelSelection).interactable, 2f);
        Assert.Equal(ads + 1, _interstitials);
        Assert.False(GameplayController.next);
        Assert.Equal(1, Saved(SavedKeys.SelectedLevel));
        Assert.True(ui.HighlightImgs[1].activeSelf);
        Assert.Equal(new Color(1, 1, 1, 1), ui.LevelButtons[1].gameObject.GetComponent<Image>().color);
        Assert.False(ui.lockButtons[0].activeSelf);
        Assert.True(ui.LevelButtons[1].IsInteractable());
        Assert.Equal(content[0].reward, Saved(SavedKeys.TotalCash));

        // The armory: grenades are the one item the reward of level 1 covers.
        var item = StoreItems.Grenades;
        Assert.True(item.Price <= content[0].reward);
        Assert.All(StoreItems.Weapons.Where(w => w.Price > 0), w => Assert.True(w.Price > content[0].reward, w.ProductID));
        Press(Child(ui, UIManager.LevelSelection, "Back Button"), "level selection's Back button");
        Until("the main menu page after Back", () => ScreenOf(ui, UIManager.MainMenu).interactable, 2f);
        Press(Child(ui, UIManager.MainMenu, "Store Button"), "the main menu's Armory button");
        Until("the armory fading in", () => ScreenOf(ui, UIManager.Store).interactable && ui.StorePanel.activeInHierarchy, 2f);
        var store = Until("the store screen", () => Object.FindObjectOfType<StoreUIManager>(), 1f);
        Press(store.transform.Find("ExtrasTab").gameObject, "the store's Extras tab");
        var buy = store.transform.Find("Pages/Extras/Row " + item.ProductID + "/Buy").gameObject.GetComponent<Button>();
        Until("the Extras page taking presses", () => buy.IsInteractable(), 2f);
        int before = Saved(SavedKeys.TotalCash);
        Assert.Equal(0, Saved(item.Key));
        buy.Press();
        Step();
        Assert.Equal(before - item.Price, Saved(SavedKeys.TotalCash));
        Assert.Equal(1, Saved(item.Key));
        Assert.False(store.ImageCOin.activeSelf);

        // Level 2 from level selection; three seconds in, the grenades are carried.
        Press(Child(ui, UIManager.Store, "Back Button"), "the armory's Back button (to its gun page)");
        Press(Child(ui, UIManager.Store, "Back Button"), "the armory's Back button (to the main menu)");
        Until("the main menu page after the armory", () => ScreenOf(ui, UIManager.MainMenu).interactable, 2f);
        Press(Child(ui, UIManager.MainMenu, "Play Button"), "the main menu's Play button, second time");
        Until("level selection fading in, second time", () => ScreenOf(ui, UIManager.LevelSelection).interactable, 2f);
        Press(ui.LevelButtons[1].gameObject, "level 2's button");
        Until("the gameplay scene after pressing level 2", () => Active == SceneMap.Gameplay && GameplayScene.Last != level && GameplayScene.Last?.Controller != null, 2f);
        level = GameplayScene.Last;
        Assert.Equal(1, level.Controller.SelectedLevel);
        var grenades = level.Inventory.grenadeWeapon;
        Assert.NotNull(grenades);
        Assert.False(grenades.haveWeapon);
        Run(3.1f);
        Assert.True(grenades.haveWeapon, "the bought grenades were not carried 3 s into level 2");
        Assert.Equal(grenades.maxAmmo, grenades.ammo);
        Assert.True(level.Inventory.WeaponAt(4).haveWeapon, "the MP5 every player owns was not carried");
        Assert.DoesNotContain(Log.Lines, l => l.line.Contains("Exception", StringComparison.Ordinal));
    }

    static int Active => SceneManager.GetActiveScene().buildIndex;

    static CanvasGroup ScreenOf(UIManager ui, string name) => ui.Menues.Single(g => g.gameObject.name == name);

    static GameObject Child(UIManager ui, string screen, string name) =>
        ScreenOf(ui, screen).transform.Find(name)?.gameObject
        ?? FindBelow(ScreenOf(ui, screen).transform, name)
        ?? throw new Xunit.Sdk.XunitException($"the {screen} screen has no '{name}'");

    static GameObject FindBelow(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            var deeper = FindBelow(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    void Press(GameObject go, string what)
    {
        // Nothing below a full-screen ad can be pressed: wait until it is closed.
        Until("a full-screen ad closing before " + what, () => AdLayer.Instance.Fullscreen == null, 5f);
        Assert.True(go != null, $"{what} was not found");
        var b = go.GetComponent<Button>();
        Assert.True(b != null && b.IsInteractable(), $"{what} does not take presses");
        b.Press();
        Step();
    }

    /// <summary>One frame; a full-screen ad that appeared is counted, and closed once it may be.</summary>
    void Step()
    {
        Rt.Step(Dt);
        var layer = AdLayer.Instance;
        if (layer.Fullscreen != null && layer.Fullscreen != _counted)
        {
            _interstitials++;
            _counted = layer.Fullscreen;
        }
        // Closed as soon as its close button comes on, as a player would.
        layer.Close();
    }

    void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) Step();
    }

    /// <summary>Frames until <paramref name="done"/> holds; fails naming the stalled step after <paramref name="seconds"/>.</summary>
    void Until(string step, Func<bool> done, float seconds) => Until(step, () => done() ? this : null, seconds);

    T Until<T>(string step, Func<T> found, float seconds) where T : class
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i <= frames; i++)
        {
            var v = found();
            if (v != null) return v;
            Step();
        }
        throw new Xunit.Sdk.XunitException(string.Create(CultureInfo.InvariantCulture,
            $"stalled at {step}: not reached in {seconds} s (scene {Active}, time {Time.realtimeSinceStartupAsDouble:0.00} s)"));
    }
}
