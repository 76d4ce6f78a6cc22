using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game;

/// <summary>
/// Receives the result of a rewarded video that was watched to the end. The facade hands it to the first
/// active component that implements this, whoever asked for the video.
/// </summary>
public interface IRewardedVideoResult
{
    void HandleShowResult();
}

/// <summary>
/// Every ad request of the game goes through here to the ad network layer. Each call returns at once;
/// nothing reports whether an ad was shown, and the only answer that ever comes back is the completion of
/// a rewarded video.
/// </summary>
public static class Monotization
{
    /// <summary>Scheme and host of the store whose app page the rate button opens (a setting of content/settings.json).</summary>
    public static string StoreHost { get; set; }

    /// <summary>Path of the store's app-details page; the application identifier goes into the "id" query.</summary>
    public const string StorePagePath = "/store/apps/details";

    /// <summary>Consent from the saved answer, then the one-time set-up of the layer.</summary>
    public static void Intitialzie()
    {
        var layer = AdLayer.Instance;
        layer.SetUserConsent(SavedConsent);
        layer.Initialize();
        Debug.Log("ini");
    }

    /// <summary>
    /// The player's answer on the consent prompt: granted unless the saved answer says declined. Recording
    /// a plain "granted" here would throw a No away at the next start-up.
    /// </summary>
    public static bool SavedConsent => PlayerPrefs.GetInt(SavedKeys.@const) != 2;

    /// <summary>Loading is the layer's own business.</summary>
    public static void LoadAds() { }

    public static void ShowAds() => AdLayer.Instance.ShowInterstitial();

    public static void ShowAdsNonFB() => ShowAds();

    public static void LoadRewardAds() { }

    /// <summary>Asks for a rewarded video; when one was shown and watched to the end, the reward is delivered.</summary>
    public static void ShowRewardAds() => AdLayer.Instance.ShowRewardedVideo(CompleteMethod);

    public static void BroadcastReward() => ShowRewardAds();

    /// <summary>A top banner, unless one is already up or none is available.</summary>
    public static void ShowBannerAd()
    {
        var layer = AdLayer.Instance;
        if (layer.IsBannerOnScreen()) return;
        if (layer.IsBannerAvailable()) layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
    }

    public static void HideBannerAd()
    {
        var layer = AdLayer.Instance;
        if (layer.IsBannerOnScreen()) layer.HideBanners();
    }

    static void CompleteMethod(bool completed)
    {
        if (!completed) return;
        var receiver = Breachline.Engine.Object.FindObjectOfType<IRewardedVideoResult>();
        if (receiver is null) return;
        receiver.HandleShowResult();
    }

    /// <summary>Opens this application's page on the store. Nothing happens without a configured store host.</summary>
    public static void RateUS()
    {
        var platform = Runtime.Current?.Platform;
        if (platform is null) return;
        string url = StorePageUrl(platform.Identifier);
        if (url is null)
        {
            Debug.LogWarning("Rate: no store host is configured");
            return;
        }
        platform.OpenURL(url);
    }

    /// <summary>The store page of <paramref name="identifier"/>, or null when no store host is set.</summary>
    public static string StorePageUrl(string identifier)
    {
        if (string.IsNullOrWhiteSpace(StoreHost)) return null;
        return StoreHost.Trim().TrimEnd('/') + StorePagePath + "?id=" + Uri.EscapeDataString(identifier ?? "");
    }
}
