/*
 * Checks the limits on how often interstitials may show: a start delay from the beginning of the
 * session and a minimum interval after the last one closed. Most tests take a layer from Capped,
 * whose clock is set by hand, so exact boundary times can be tried without running frames. One
 * test leaves the layer's own clock in place and runs frames instead, and the last checks that
 * negative limits are refused when the settings are parsed.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdFrequencyCapTests : AdTest
{
    /// <summary>
    /// Separate from the runtime's clock, so moving it changes the time the cap sees and runs no
    /// frames.
    /// </summary>
    readonly ManualClock _clock = new();

    AdLayer Capped(float startDelay, float minInterval)
    {
        // With a close delay of 0 a card can be closed in the same instant it opens, which
        // Requests depends on.
        var layer = ReadyLayer(Settings(closeDelay: 0, minInterval: minInterval, startDelay: startDelay, networks: Net("house")));
        layer.Clock = _clock;
        return layer;
    }

    /// <summary>Asks for an interstitial at each time (seconds into the session) and closes it at once; whether each showed.</summary>
    bool[] Requests(AdLayer layer, double[] times) => times.Select(t =>
    {
        // Select is lazy, so ToArray is what runs the requests, one after another in the order of
        // the times. Those times must ascend.
        _clock.Now = t;
        layer.ShowInterstitial();
        bool shown = layer.Fullscreen != null;
        // Needed after a shown card, or the next request would be dropped because an ad is still
        // up. After a refused request there is nothing to close.
        layer.Close();
        return shown;
    }).ToArray();

    /// <summary>
    /// Both limits are inclusive: 119.9 is refused and 120 shows. In the third row the card closes
    /// at 130, so the next may show at 130 + 180 = 310. The refused requests at 200 and 309.9 do
    /// not restart the interval, and 311 falls inside the new one.
    /// </summary>
    public static TheoryData<float, float, double[], bool[]> Cases => new()
    {
        // the shipped cap: none in the first 2 minutes ...
        { 120, 180, new[] { 0.0, 60, 119.9 }, new[] { false, false, false } },
        { 120, 180, new[] { 120.0 }, new[] { true } },
        // ... then at most one per 3 minutes
        { 120, 180, new[] { 130.0, 200, 309.9, 310, 311 }, new[] { true, false, false, true, false } },
        { 0, 180, new[] { 0.0, 100, 180 }, new[] { true, false, true } },
        { 120, 0, new[] { 119.0, 120, 120.5 }, new[] { false, true, true } },
        // no cap: every request shows
        { 0, 0, new[] { 0.0, 0, 1 }, new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interstitials_keep_to_the_start_delay_and_the_minimum_interval(float startDelay, float minInterval, double[] times, bool[] shown)
    {
        var layer = Capped(startDelay, minInterval);

        Assert.Equal(shown, Requests(layer, times));
        Assert.Equal(shown.Count(s => s), Network(layer, "house").ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void The_interval_counts_from_when_the_last_interstitial_closed()
    {
        var layer = Capped(0, 180);
        _clock.Now = 10;
        layer.ShowInterstitial();
        _clock.Now = 40;
        layer.Close();

        // The card opened at 10 and closed at 40, so 220 is the first time allowed. Counted from
        // opening, the limit would be 190 and the request at 200 would show.
        Assert.Equal(new[] { false, true }, Requests(layer, new[] { 200.0, 220 }));
    }

    [Fact]
    public void A_capped_request_shows_nothing_uses_no_fill_and_leaves_rewarded_videos_alone()
    {
        var layer = Capped(120, 180);
        _clock.Now = 30;
        Assert.False(layer.IsInterstitialAvailable());

        layer.ShowInterstitial();
        Assert.Null(layer.Fullscreen);
        Assert.True(Network(layer, "house").IsReady(AdFormat.Interstitial));

        var results = new List<bool>();
        layer.ShowRewardedVideo(results.Add);
        Assert.IsType<RewardedVideo>(layer.Fullscreen);

        layer.Close();
        // The video closed at 30. Had that started the 180 second interval, interstitials would be
        // held back until 210 and not be available here.
        _clock.Now = 120;
        Assert.True(layer.IsInterstitialAvailable());
    }

    [Fact]
    public void Without_a_clock_of_its_own_the_cap_runs_on_the_games_real_time()
    {
        var layer = ReadyLayer(Settings(closeDelay: 0, minInterval: 180, startDelay: 120, networks: Net("house")));
        Wait(119f);
        layer.ShowInterstitial();
        Assert.Null(layer.Fullscreen);

        // Brings the total to 120.5 seconds, just past the start delay.
        Wait(1.5f);
        layer.ShowInterstitial();
        Assert.NotNull(layer.Fullscreen);
    }

    [Theory]
    [InlineData("interstitialStartDelay")]
    [InlineData("interstitialMinInterval")]
    public void A_negative_cap_in_the_file_is_refused_with_its_place(string field)
    {
        // Written out by hand so that the field under test is the one wrong value. The error must
        // name both the file and the field.
        string json = $$"""{ "networks": [ { "name": "house", "kind": "local-cards" } ], "{{field}}": -1, "cards": [ { "title": "T" } ] }""";

        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(json, "content/ads.json"));

        Assert.Contains("content/ads.json", e.Message);
        Assert.Contains(field, e.Message);
    }
}
