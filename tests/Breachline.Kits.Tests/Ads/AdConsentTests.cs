/*
 * Checks how the player's answer about personalised ads is stored and handed to the networks.
 * SetUserConsent may come before or after Initialize, and both orders must leave each network with
 * the latest answer. Two networks are configured, so an answer passed only to the first would be
 * noticed.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdConsentTests : AdTest
{
    static readonly string TwoNetworks = Settings(networks: new[] { Net("house"), Net("backup") });

    /// <summary>
    /// Yes is stored as 1 and no as 2, so neither answer is 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void The_answer_is_saved_under_the_layers_own_key(bool accept, int stored)
    {
        var layer = Layer(TwoNetworks);

        layer.SetUserConsent(accept);
        // A frame runs before the store is read, so the answer must have reached it by then.
        Rt.Step(1 / 60f);

        Assert.Equal(stored, Store.Saved[AdLayer.ConsentKey].Int);
        Assert.Equal(accept, layer.StoredConsent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_given_before_initialising_sets_up_every_network(bool accept)
    {
        var layer = Layer(TwoNetworks);
        layer.SetUserConsent(accept);

        layer.Initialize();

        Assert.All(layer.Networks, n => Assert.Equal(accept, n.Personalised));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_answer_changed_after_initialising_is_passed_to_every_network(bool first, bool then)
    {
        var layer = Layer(TwoNetworks);
        layer.SetUserConsent(first);
        layer.Initialize();

        layer.SetUserConsent(then);

        Assert.All(layer.Networks, n => Assert.Equal(then, n.Personalised));
        Assert.Equal(then, layer.StoredConsent);
    }

    [Fact]
    public void A_player_never_asked_gets_non_personalised_ads_that_are_still_shown()
    {
        // SetUserConsent is not called here, so StoredConsent stays null and the networks must
        // treat that like a refusal.
        var layer = ReadyLayer(TwoNetworks);

        Assert.Null(layer.StoredConsent);
        Assert.All(layer.Networks, n => Assert.False(n.Personalised));
        layer.ShowInterstitial();
        Assert.True(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void The_answer_saved_in_an_earlier_run_is_used_at_set_up()
    {
        PlayerPrefs.SetInt(AdLayer.ConsentKey, 1);
        // The answer has to be in Store before the store is assigned again below.
        Rt.Step(1 / 60f);
        PlayerPrefs.Store = Store; // as a restart reads it back

        var layer = ReadyLayer(TwoNetworks);

        Assert.All(layer.Networks, n => Assert.True(n.Personalised));
    }
}
