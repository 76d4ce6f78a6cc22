/*
 * Checks the life of an interstitial card: opening, the delay before it may be closed, the ways to
 * close it, and when the next one may follow. Tests mostly call Click, Back, Confirm and Close on
 * the layer directly, without the input system. Wait runs frames for the given real seconds, which
 * drive the close delay, the minimum interval and the retry wait even when game time is stopped.
 * Where the delay is not under test it is set to 0, so that Close works at once.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdInterstitialTests : AdTest
{
    [Fact]
    public void A_card_covers_the_game_until_closed_and_reports_closing_once()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        int closed = 0;

        layer.ShowInterstitial(() => closed++);
        Rt.Step(1 / 60f);

        Assert.True(AdLayer.IsShowingFullscreen);
        Assert.Contains("Sniper Ops", Drawn);
        Assert.Equal(0, closed);

        Assert.True(layer.Close());
        // A second Close finds nothing to close and returns false, and the callback must not run
        // again.
        Assert.False(layer.Close());
        Wait(1);

        Assert.Equal(1, closed);
        Assert.False(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void The_close_button_comes_alive_after_the_delay_in_real_time_while_the_game_is_paused()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 1.5f));
        // Stops game time, so a close delay counted in scaled time would never run out.
        Time.timeScale = 0;
        layer.ShowInterstitial();
        var card = (InterstitialCard)layer.Fullscreen;
        var x = card.CurrentLayout.CloseButton.center;

        // 1.4 seconds is just short of the 1.5 second delay, so click, Back, Confirm and Close
        // must all be refused. The next wait brings the total to 1.6.
        Wait(1.4f);
        layer.Click(x);
        layer.Back();
        layer.Confirm();
        Assert.False(layer.Close());
        Assert.True(AdLayer.IsShowingFullscreen);

        Wait(0.2f);
        layer.Click(x);

        Assert.False(AdLayer.IsShowingFullscreen);
        // Closing the ad must not resume a game that was paused before it opened.
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("close button")]
    public void Once_closable_the_card_closes_by_key_or_button(string how)
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0.5f));
        layer.ShowInterstitial();
        Wait(0.6f);
        var card = (InterstitialCard)layer.Fullscreen;

        switch (how)
        {
            case "escape": layer.Back(); break;
            case "enter": layer.Confirm(); break;
            default: layer.Click(card.CurrentLayout.CloseButton.center); break;
        }

        Assert.True(card.IsClosed);
        Assert.Null(layer.Fullscreen);
    }

    [Fact]
    public void Clicks_outside_the_close_button_are_taken_but_do_nothing()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        layer.ShowInterstitial();

        // The return value tells whether the ad took the click. It is true anywhere on the screen
        // while a card is up, and false for the same point once the card is closed.
        bool taken = layer.Click(new System.Numerics.Vector2(20, 700));

        Assert.True(taken);
        Assert.True(AdLayer.IsShowingFullscreen);
        layer.Close();
        Assert.False(layer.Click(new System.Numerics.Vector2(20, 700)));
    }

    [Fact]
    public void Another_interstitial_waits_for_the_minimum_interval_after_the_last_one_closed()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0, minInterval: 10));
        Time.timeScale = 0; // shown from the pause panel
        layer.ShowInterstitial();
        Wait(3);
        // Closed at 3 seconds, so the next may show from 13. The request at 12 is refused, though
        // it would pass if the 10 seconds ran from opening, and the one at 13.1 shows.
        layer.Close();

        Wait(9);
        layer.ShowInterstitial();
        Assert.False(AdLayer.IsShowingFullscreen);
        Assert.False(layer.IsInterstitialAvailable());

        Wait(1.1f);
        Assert.True(layer.IsInterstitialAvailable());
        layer.ShowInterstitial();
        Assert.True(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void A_request_while_a_full_screen_ad_is_up_is_dropped()
    {
        var layer = ReadyLayer(Settings(closeDelay: 0, networks: new[] { Net("a"), Net("b") }));
        bool secondClosed = false, videoCompleted = false;
        layer.ShowInterstitial();
        var first = layer.Fullscreen;

        layer.ShowInterstitial(() => secondClosed = true);
        layer.ShowRewardedVideo(_ => videoCompleted = true);
        Assert.Same(first, layer.Fullscreen);
        layer.Close();
        Wait(1);

        // The callbacks of dropped requests are not kept for later, so they must not run even
        // after the first ad has closed.
        Assert.False(secondClosed);
        Assert.False(videoCompleted);
        Assert.Equal(1, layer.Networks.Sum(n => n.ShownCount(AdFormat.Interstitial) + n.ShownCount(AdFormat.Rewarded)));
    }

    [Fact]
    public void A_network_that_found_no_fill_asks_again_only_after_the_retry_wait()
    {
        var layer = ReadyLayer(Settings(closeDelay: 0, retry: 30, networks: Net("house", interstitial: 0.5f)), seed: 3);
        int guard = 0;
        // Each showing makes the network load again with a fill chance of one half, so the loop
        // ends at the first load that fails. The guard stops it after 100 rounds if that does not
        // happen.
        while (layer.IsInterstitialAvailable() && guard++ < 100)
        {
            layer.ShowInterstitial();
            layer.Close();
        }
        Assert.False(layer.IsInterstitialAvailable());

        Wait(29);
        Assert.False(layer.IsInterstitialAvailable());
        // One wait may again find no fill, so up to 20 are allowed. The seeded random source makes
        // the outcome the same on each run.
        for (int tries = 0; tries < 20 && !layer.IsInterstitialAvailable(); tries++) Wait(30);

        Assert.True(layer.IsInterstitialAvailable());
    }

    [Fact]
    public void Cards_take_turns()
    {
        // Settings writes a single fixed card, so its text is swapped for two. The search text
        // must match that card exactly.
        string json = Settings(closeDelay: 0, networks: Net("house")).Replace(
            @"""cards"": [ { ""title"": ""Sniper Ops"", ""body"": ""New levels every week."", ""tagline"": ""Sniper Ops: new levels"" } ]",
            @"""cards"": [ { ""title"": ""One"" }, { ""title"": ""Two"" } ]");
        // Replace returns the text unchanged when nothing matches, so this catches a change to the
        // fixture's card.
        Assert.Contains("\"One\"", json);
        var layer = ReadyLayer(json);
        var titles = new List<string>();

        // Three showings with two cards prove that the turn wraps round to the first.
        for (int i = 0; i < 3; i++)
        {
            layer.ShowInterstitial();
            titles.Add(layer.Fullscreen.Card.Title);
            layer.Close();
        }

        Assert.Equal(new[] { "One", "Two", "One" }, titles);
    }
}
