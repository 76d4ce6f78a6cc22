/*
 * Checks how the layer picks a network for each ad, either in listed order or by weighted draw.
 * Fill values of 0 and 1 make a network's supply certain, and ShownCount tells which network
 * served. Where chance is involved the layer's random source is seeded, so a run can be repeated
 * exactly.
 */
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdMediationTests : AdTest
{
    /// <summary>
    /// The float values are the interstitial fills of the three networks in listed order. A null
    /// name means that none has an ad, so nothing may show.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, "first")]
    [InlineData(0f, 1f, 1f, "second")]
    [InlineData(0f, 0f, 1f, "third")]
    [InlineData(0f, 0f, 0f, null)]
    public void In_order_the_first_network_with_an_ad_ready_serves_it(float first, float second, float third, string expected)
    {
        var layer = ReadyLayer(Settings(closeDelay: 0, networks: new[] { Net("first", first), Net("second", second), Net("third", third) }));

        layer.ShowInterstitial();

        var served = layer.Networks.Where(n => n.ShownCount(AdFormat.Interstitial) > 0).Select(n => n.Name).ToArray();
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, served);
        Assert.Equal(expected is not null, AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void By_percentage_the_shares_follow_the_weights_and_a_zero_weight_is_never_drawn()
    {
        var layer = ReadyLayer(Settings("percentage", closeDelay: 0, networks: new[]
        {
            Net("never", weight: 0), Net("a", weight: 50), Net("b", weight: 30), Net("c", weight: 20),
        }), seed: 1234);

        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            layer.ShowInterstitial();
            // Each card must really close, since a request made while one is up is dropped and
            // would spoil the shares.
            Assert.True(layer.Close());
        }

        double Share(string name) => Network(layer, name).ShownCount(AdFormat.Interstitial) / (double)draws;
        // Weights 50, 30 and 20 add up to 100, giving expected shares of 0.5, 0.3 and 0.2. The
        // margin of 0.03 is over three standard deviations at 4000 draws.
        Assert.InRange(Share("a"), 0.47, 0.53);
        Assert.InRange(Share("b"), 0.27, 0.33);
        Assert.InRange(Share("c"), 0.17, 0.23);
        Assert.Equal(0, Network(layer, "never").ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void By_percentage_networks_without_fill_leave_the_draw_to_the_others()
    {
        // The network without fill has the larger weight. If it stayed in the draw, about 60 in
        // 100 requests would go to it and show nothing.
        var layer = ReadyLayer(Settings("percentage", networks: new[] { Net("empty", rewarded: 0, weight: 60), Net("full", weight: 40) }), seed: 5);

        for (int i = 0; i < 50; i++)
        {
            layer.ShowRewardedVideo(_ => { });
            layer.Close();
        }

        Assert.Equal(0, Network(layer, "empty").ShownCount(AdFormat.Rewarded));
        Assert.Equal(50, Network(layer, "full").ShownCount(AdFormat.Rewarded));
    }

    [Fact]
    public void The_same_seed_gives_the_same_choices()
    {
        // A fill of 0.7 lets chance decide the loads as well as the draws, so both must follow the
        // seed.
        string json = Settings("percentage", closeDelay: 0, networks: new[] { Net("a", 0.7f, weight: 50), Net("b", 0.7f, weight: 50) });
        string Run(AdLayer layer)
        {
            var picks = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                var before = layer.Networks.Select(n => n.ShownCount(AdFormat.Interstitial)).ToArray();
                layer.ShowInterstitial();
                layer.Close();
                // Compares the counts before and after to find who served this request. A dash
                // marks one that no network served, which keeps the two lists aligned.
                picks.Add(layer.Networks.Where((n, k) => n.ShownCount(AdFormat.Interstitial) > before[k]).Select(n => n.Name).FirstOrDefault() ?? "-");
            }
            return string.Join(",", picks);
        }

        string first = Run(ReadyLayer(json, seed: 99));
        // Initialising again keeps the networks, so the second run needs a new layer to start from
        // the same state. The frame after this lets the removal take effect before Instance is
        // asked for again.
        Breachline.Engine.Object.Destroy(AdLayer.Instance.gameObject);
        Rt.Step(1 / 60f);
        string second = Run(ReadyLayer(json, seed: 99));

        Assert.Equal(first, second);
    }
}
