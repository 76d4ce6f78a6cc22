using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Ads;
using Breachline.Scenes;
using Breachline.Scenes.Content;
using Breachline.Scenes.Menus;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Menus;

/// <summary>
/// The game's real build list on a manual clock with scripted keys, an in-memory store and a stand-in
/// gameplay scene that counts its loads. Ads come from one local network that always has an ad; every
/// full-screen ad is closed in the frame it appears and counted.
/// </summary>
public abstract class MenuTest : IDisposable
{
    protected readonly ScriptedInput In = new();
    protected readonly HeadlessPlatform Platform = new();
    protected readonly MemoryLogSink Log = new();
    protected readonly Runtime Rt;
    protected int GameplayLoads;
    /// <summary>Whether a full-screen ad is closed in the frame it appears (a rewarded video then earns nothing).</summary>
    protected bool CloseAds = true;
    int _interstitials, _banners;
    AdFullscreen _counted;

    const string Ads = """
        {
          "networks": [ { "name": "house", "kind": "local-cards", "interstitialFill": 1, "rewardedFill": 1, "bannerFill": 1 } ],
          "interstitialMinInterval": 0,
          "interstitialStartDelay": 0,
          "cardCloseDelay": 0,
          "cards": [ { "title": "Sniper Ops" } ]
        }
        """;

    protected MenuTest()
    {
        GameData.Instance = null;
        GameManager.instance = null;
        GameplayController.next = false;
        SoundController.instance_ = null;
        Monotization.StoreHost = null;
        LevelSlectionManager.indexLevel = 0;
        Debug.Sink = Log;
        PlayerPrefs.Store = new MemoryPrefsStore();
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Platform = Platform, Input = In });
        UseMission(8);
        SceneList.GameplayBuilder = _ => GameplayLoads++;
        SceneManager.SetBuildList(SceneList.Build());
    }

    public void Dispose()
    {
        Rt.Dispose();
        SceneList.GameplayBuilder = Scenes.Gameplay.GameplayScene.Build;
        LaunchSettings.Current = new LaunchSettings();
        ShippedContent.Current = null;
        PlayerPrefs.Store = null;
        Debug.Sink = null;
    }

    /// <summary>The content the scenes are built from: one mission of <paramref name="levels"/> levels (rewards 100, 200, ...).</summary>
    protected static void UseMission(int levels)
    {
        var mission = new Mission
        {
            name = "Test mission",
            description = "Test mission description",
            Levels = Enumerable.Range(0, levels)
                .Select(i => new Level { objective = $"Objective {i + 1}", reward = 100 * (i + 1), target = 3 })
                .ToArray(),
        };
        ShippedContent.Current = new GameContent("test", mission, Array.Empty<LevelLayout>(),
            new Dictionary<string, MapLayout>(), new ContentSettings(null, null), AdSettings.Parse(Ads, "test-ads.json"));
        ShippedContent.Configure();
    }

    /// <summary>Sets the ads up as the start-up loading screen would.</summary>
    protected static void StartAds() => Monotization.Intitialzie();

    protected void Frame(float dt = 1 / 60f)
    {
        Rt.Step(dt);
        var layer = AdLayer.Instance;
        if (layer.Fullscreen != null && layer.Fullscreen != _counted)
        {
            _interstitials++;
            _counted = layer.Fullscreen;
            if (CloseAds) layer.Close();
        }
        if (layer.Banner != null) _banners++;
    }

    /// <summary>Frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Wait(float seconds, float dt = 0.1f)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) Frame(dt);
    }

    protected NullAudioBackend Audio => (NullAudioBackend)Rt.Audio;

    /// <summary>Full-screen ads that appeared so far.</summary>
    protected int Interstitials => _interstitials;
    /// <summary>Frames that ended with a banner on screen.</summary>
    protected int BannerFrames => _banners;

    /// <summary>Loads build scene <paramref name="index"/> and runs its first frame.</summary>
    protected void Load(int index)
    {
        Rt.LoadNow(index);
        Frame();
    }

    /// <summary>Skips the intro of the cut scene with Esc, as a player would, so its insertion screen shows.</summary>
    protected void SkipIntro()
    {
        In.Press(KeyCode.Escape);
        Frame();
        In.Release(KeyCode.Escape);
        Frame();
    }

    /// <summary>The main menu, started as the player reaches it.</summary>
    protected UIManager Menu()
    {
        Load(SceneMap.MainMenu);
        return Ui;
    }

    protected static UIManager Ui => Object.FindObjectOfType<UIManager>();
    protected static int Saved(string key) => PlayerPrefs.GetInt(key);
    protected static void Save(string key, int value) => PlayerPrefs.SetInt(key, value);

    protected static CanvasGroup Screen(string name) => Ui.Menues.Single(g => g.gameObject.name == name);

    protected static bool IsWhite(Button b) => b.gameObject.GetComponent<Image>().color == new Color(1, 1, 1, 1);
    protected static bool IsGrey(Button b) => b.gameObject.GetComponent<Image>().color == new Color(0.5f, 0.5f, 0.5f, 1);

    protected static int HiddenLocks => Ui.lockButtons.Count(l => !l.activeSelf);

    protected static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A key held for one frame and released the next.</summary>
    protected void Tap(KeyCode key)
    {
        In.Tap(key);
        Frame();
        Frame();
    }
}
