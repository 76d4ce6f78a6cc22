using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Economy;

/// <summary>
/// The store screen and the rewarded-video component as the main menu builds them, with a local ad
/// network whose video takes 5 seconds (or none at all until <see cref="AdsReady"/>).
/// </summary>
public abstract class StoreTest : GameTest
{
    const string Network = """
        {
          "networks": [ { "name": "house", "kind": "local-cards", "interstitialFill": 1, "rewardedFill": 1, "bannerFill": 1 } ],
          "interstitialMinInterval": 0,
          "interstitialStartDelay": 0,
          "rewardedSeconds": 5,
          "cards": [ { "title": "Sniper Ops", "body": "New levels every week." } ]
        }
        """;

    protected StoreUIManager Store;
    protected RewardedVideoCalling Rewards;
    protected int LetsGoPresses, BackPresses;

    protected StoreTest()
    {
        AdLayer.Configure(AdSettings.Parse(Network, "ads.json"));
    }

    /// <summary>The layer set up: from now on a video is ready.</summary>
    protected static void AdsReady() => Monotization.Intitialzie();

    /// <summary>The menu scene with the built store and rewards, after its first frame (the store's set-up).</summary>
    protected void OpenStore(Action<Transform> more = null)
    {
        Rt.LoadScene("menu", _ =>
        {
            var canvas = UIFactory.CreateCanvas();
            Rewards = RewardedVideoBuilder.Create();
            Store = StoreBuilder.Build(canvas.transform, Rewards, () => BackPresses++, () => LetsGoPresses++);
            more?.Invoke(canvas.transform);
        });
        Frame();
    }

    protected GameObject Row(string productId) => Store.transform.Find("Pages/" + (StoreItems.ById(productId).WeaponIndex >= 0 ? "GunStore" : "Extras") + "/Row " + productId).gameObject;

    /// <summary>Opens the page that carries the item's row and lets it fade in (a fading page takes no presses).</summary>
    protected void ShowPageOf(string productId)
    {
        Store.OpenSubmenu(StoreItems.ById(productId).WeaponIndex >= 0 ? "GunStore" : "Extras");
        Rt.RunFor(0.25f);
    }

    protected Button BuyButton(string productId) => Row(productId).transform.Find("Buy").GetComponent<Button>();

    protected GameObject VideoButton(string productId) => Row(productId).transform.Find("Video")?.gameObject;

    protected GameObject Notice => Store.ImageCOin;

    /// <summary>Shows a rewarded video and closes it after <paramref name="seconds"/> of watching (5 earn the reward).</summary>
    protected void Watch(float seconds = 5.5f)
    {
        var layer = AdLayer.Instance;
        if (layer.Fullscreen is not RewardedVideo) return; // nothing was shown
        Rt.RunFor(seconds);
        layer.Close();
        Frame();
    }

    protected static int Cash => PlayerPrefs.GetInt(SavedKeys.TotalCash);
}
