/*
 * Checks the static Monotization calls against the AdLayer behind them: setup and consent,
 * banners, interstitials, rewarded videos and the store page. The ad tests begin with Configure,
 * which gives the layer a single local network, and then set it up through
 * Monotization.Intitialzie or an iniAds component; cases that leave the second step out check what
 * happens without setup. Results are read from the layer, the saved preferences, the log or the
 * addresses recorded by Platform. Frames have to run where a scene load or a reward must take
 * effect.
 */
using Breachline.Engine;
using Object = Breachline.Engine.Object;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Economy;

public class AdFacadeTests : GameTest
{
    /// <summary>
    /// BANNER is a bare word that Configure must replace before this parses as JSON. Both
    /// interstitial waits are 0, so an interstitial can be shown at once, and a rewarded video
    /// lasts 5 seconds.
    /// </summary>
    const string OneNetwork = """
        {
          "networks": [ { "name": "house", "kind": "local-cards", "interstitialFill": 1, "rewardedFill": 1, "bannerFill": BANNER } ],
          "interstitialMinInterval": 0,
          "interstitialStartDelay": 0,
          "rewardedSeconds": 5,
          "cards": [ { "title": "Sniper Ops", "body": "New levels every week." } ]
        }
        """;

    static AdLayer Configure(float bannerFill = 1f)
    {
        // The invariant culture keeps a fraction such as 0.5 from being written as 0,5, which
        // would break the JSON.
        AdLayer.Configure(AdSettings.Parse(OneNetwork.Replace("BANNER", bannerFill.ToString(System.Globalization.CultureInfo.InvariantCulture)), "ads.json"));
        return AdLayer.Instance;
    }

    AdNetwork House => AdLayer.Instance.Networks.Single();

    void StartUp(string via)
    {
        if (via == "loading screen") Monotization.Intitialzie();
        else
        {
            // The component does its work as the scene runs, so this way takes a frame before the
            // results are read.
            Rt.LoadScene("start-up", _ => new GameObject("ads").AddComponent<iniAds>());
            Frame();
        }
    }

    [Theory]
    // saved answer (null: never asked), way the layer is set up -> personalised ads
    [InlineData(null, "loading screen", true)]
    [InlineData(1, "loading screen", true)]
    [InlineData(2, "loading screen", false)]
    [InlineData(null, "iniAds", true)]
    [InlineData(1, "iniAds", true)]
    [InlineData(2, "iniAds", false)]
    public void Setting_up_the_ads_keeps_the_players_saved_consent_answer(int? answer, string via, bool personalised)
    {
        // A null answer writes nothing, which leaves the key unset as for a player who was never
        // asked.
        if (answer is int a) PlayerPrefs.SetInt(SavedKeys.@const, a);
        var layer = Configure();

        StartUp(via);

        Assert.True(layer.IsInitialized);
        Assert.Equal(personalised, layer.StoredConsent);
        Assert.Equal(personalised, House.Personalised);
    }

    [Theory]
    [InlineData("Yes", 1, true)]
    [InlineData("No", 2, false)]
    public void The_consent_buttons_save_the_answer_and_restart_at_the_start_up_scene(string button, int saved, bool personalised)
    {
        var layer = Configure();
        int startUps = 0;
        // Loaded first so that it takes build index 0, where the answer is expected to lead. The
        // count is 1 after this load and 2 once the prompt has sent the player back.
        Rt.LoadScene("start-up", _ => { startUps++; Monotization.Intitialzie(); });
        Rt.LoadScene("consent", _ => new GameObject("prompt").AddComponent<consentscript>());
        var prompt = Object.FindObjectOfType<consentscript>();

        if (button == "Yes") prompt.Yes(); else prompt.No();
        Frame();

        Assert.Equal(saved, Saved(SavedKeys.@const));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, startUps);
        // The start-up that follows the answer does not turn a No into a Yes.
        Assert.Equal(personalised, layer.StoredConsent);
        Assert.Equal(personalised, House.Personalised);
    }

    [Fact]
    public void The_layer_is_set_up_once_however_often_it_is_asked()
    {
        var layer = Configure();

        Monotization.Intitialzie();
        Monotization.Intitialzie();
        StartUp("iniAds");

        // Three requests have been made by now, two direct and one through iniAds.
        Assert.Single(layer.Networks);
        Assert.Equal(2, Log.Lines.Count(l => l.line.EndsWith("] ini", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_banner_request_does_nothing_while_one_is_up_and_hiding_twice_is_harmless()
    {
        var layer = Configure();
        Monotization.Intitialzie();

        Monotization.ShowBannerAd();
        var banner = layer.Banner;
        Monotization.ShowBannerAd();

        Assert.NotNull(banner);
        Assert.Same(banner, layer.Banner);
        Assert.Equal(BannerPosition.Top, banner.Position);
        Assert.Equal(BannerType.SmartBanner, banner.Type);
        // The same banner object could still have been shown twice, so the network's count is
        // checked as well.
        Assert.Equal(1, House.ShownCount(AdFormat.Banner));

        Monotization.HideBannerAd();
        Assert.False(layer.IsBannerOnScreen());
        Monotization.HideBannerAd();
        Assert.False(layer.IsBannerOnScreen());
    }

    [Theory]
    [InlineData(false, 1f)] // not set up yet
    [InlineData(true, 0f)]  // no banner to fill
    public void No_banner_is_shown_when_none_is_available(bool setUp, float bannerFill)
    {
        var layer = Configure(bannerFill);
        if (setUp) Monotization.Intitialzie();

        Monotization.ShowBannerAd();

        Assert.False(layer.IsBannerOnScreen());
    }

    [Fact]
    public void An_interstitial_request_shows_one_from_the_layer_and_returns_at_once()
    {
        var layer = Configure();
        Monotization.Intitialzie();
        Monotization.LoadAds();
        Monotization.LoadRewardAds();
        // Loading must not put anything on screen, so the fullscreen slot is still empty before
        // the request.
        Assert.Null(layer.Fullscreen);

        Monotization.ShowAdsNonFB();

        // No frame has run since the request, so the card has to be there by the time the call
        // returns.
        Assert.IsType<InterstitialCard>(layer.Fullscreen);
    }

    sealed class Receiver : Behaviour, IRewardedVideoResult
    {
        public int Results;
        void IRewardedVideoResult.HandleShowResult() => Results++;
    }

    /// <summary>
    /// Creates the receivers in array order, which is what makes one of them the first. With false,
    /// true, true the second one is expected to get the result.
    /// </summary>
    Receiver[] Receivers(params bool[] active) => active.Select((on, i) =>
    {
        var go = new GameObject("rewards " + i);
        var r = go.AddComponent<Receiver>();
        go.SetActive(on);
        return r;
    }).ToArray();

    void WatchVideo(bool toTheEnd)
    {
        var layer = AdLayer.Instance;
        Monotization.ShowRewardAds();
        Assert.IsType<RewardedVideo>(layer.Fullscreen);
        // The video lasts 5 seconds, so 5.5 passes the end and 2 stops short; the frame after
        // closing lets the reward arrive.
        Rt.RunFor(toTheEnd ? 5.5f : 2f);
        layer.Close();
        Frame();
    }

    [Theory]
    // receivers present (active?), watched to the end -> results per receiver
    [InlineData(new[] { true, true }, true, new[] { 1, 0 })]
    [InlineData(new[] { false, true, true }, true, new[] { 0, 1, 0 })]
    [InlineData(new[] { true }, false, new[] { 0 })]
    [InlineData(new bool[0], true, new int[0])]
    public void A_video_watched_to_the_end_rewards_the_first_active_receiver_only(bool[] active, bool toTheEnd, int[] results)
    {
        Configure();
        Monotization.Intitialzie();
        Rt.LoadScene("menu", _ => { });
        var receivers = Receivers(active);

        WatchVideo(toTheEnd);

        Assert.Equal(results, receivers.Select(r => r.Results).ToArray());
    }

    [Fact]
    public void Without_a_video_ready_nothing_is_shown_and_no_reward_ever_arrives()
    {
        var layer = Configure();
        Rt.LoadScene("menu", _ => { });
        var receiver = Receivers(true)[0];
        // Not set up: no network has a video.
        Monotization.BroadcastReward();
        // Ten seconds is twice the length of a video, so a late reward would show up.
        Rt.RunFor(10f);

        Assert.Null(layer.Fullscreen);
        Assert.Equal(0, receiver.Results);
    }

    [Theory]
    [InlineData("https://store.example", "com.breachline.game", "https://store.example/store/apps/details?id=com.breachline.game")]
    [InlineData("https://store.example/", "com.breachline.game", "https://store.example/store/apps/details?id=com.breachline.game")]
    [InlineData("http://shop.test:8080", "org.example.fps", "http://shop.test:8080/store/apps/details?id=org.example.fps")]
    [InlineData("https://store.example", "a b&c", "https://store.example/store/apps/details?id=a%20b%26c")]
    public void Rate_opens_the_store_page_of_this_applications_identifier(string host, string identifier, string opened)
    {
        Monotization.StoreHost = host;
        Platform.Identifier = identifier;

        // The store path follows the host with one slash whether or not the host ends in one, and
        // the identifier is escaped: a b&c becomes a%20b%26c, so the ampersand cannot start a
        // second query parameter.
        Monotization.RateUS();

        Assert.Equal(new[] { opened }, Platform.OpenedUrls);
    }

    [Fact]
    public void With_the_shipped_settings_rate_opens_the_store_over_https_with_the_identifier()
    {
        var content = Breachline.Scenes.Content.ContentLoader.LoadAll(Path.Combine(RepoRoot(), "content"));
        content.Configure();

        Monotization.RateUS();

        // Single fails unless exactly one address was opened, and Uri splits it so that scheme,
        // path and query are checked apart.
        var opened = new Uri(Assert.Single(Platform.OpenedUrls));
        Assert.Equal("https", opened.Scheme);
        Assert.Equal(Monotization.StorePagePath, opened.AbsolutePath);
        Assert.Equal("?id=" + Platform.Identifier, opened.Query);
        Assert.Same(content.Ads, AdLayer.Instance.Settings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc")]
    [InlineData("javascript:alert(1)")]
    public void Rate_opens_nothing_without_a_web_store_host(string host)
    {
        Monotization.StoreHost = host;

        Monotization.RateUS();

        // Missing, empty and non-web hosts are turned down without an exception, and nothing
        // reaches the platform.
        Assert.Empty(Platform.OpenedUrls);
    }
}
