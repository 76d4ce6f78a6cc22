/*
 * Checks what the ad layer writes to the log: which ads were shown, errors thrown by callers'
 * callbacks, and no app or unit identifiers. The log sink is shared by the whole process, so each
 * test swaps in a memory sink and Dispose puts the earlier one back.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

[Collection(nameof(AdLogCollection))]
public class AdLogTests : AdTest
{
    readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink and not
    /// _log.
    /// </summary>
    readonly ILogSink _before = Debug.Sink;

    public AdLogTests() => Debug.Sink = _log;

    public override void Dispose()
    {
        Debug.Sink = _before;
        base.Dispose();
    }

    [Fact]
    public void The_log_tells_what_was_shown_but_never_an_identifier()
    {
        var layer = Layer("""
            {
              "networks": [ { "name": "house", "kind": "local-cards", "appId": "app-5517", "interstitialUnit": "unit-inter-88",
                              "rewardedUnit": "unit-video-99", "bannerUnit": "unit-banner-77" } ],
              "cardCloseDelay": 0,
              "interstitialStartDelay": 0,
              "cards": [ { "title": "Sniper Ops" } ]
            }
            """);
        layer.SetUserConsent(true);
        layer.Initialize();
        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        layer.ShowInterstitial();
        layer.Close();
        layer.ShowRewardedVideo(_ => { });
        // The file sets no rewardedSeconds, so 6 seconds must outlast the default length for the
        // watched line to appear.
        Wait(6);
        layer.Close();
        layer.HideBanners();

        Assert.True(_log.Contains("Ads: interstitial from house"));
        Assert.True(_log.Contains("Ads: rewarded video watched to the end"));
        // The app id is searched for by its digits alone, so logging only that part of it fails
        // too.
        foreach (var id in new[] { "5517", "unit-inter-88", "unit-video-99", "unit-banner-77" })
            Assert.DoesNotContain(_log.Lines, l => l.line.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_game_goes_on()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        // The exception is thrown inside Close, which must log it, return normally and leave no ad
        // up.
        layer.ShowInterstitial(() => throw new InvalidOperationException("caller bug"));

        layer.Close();

        Assert.True(_log.Contains("caller bug"));
        Assert.False(AdLayer.IsShowingFullscreen);
    }
}
