using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>The level's top cards and the banner that the pause panel brings up over the top of the window.</summary>
public class HudBannerTests : HandPlayTest
{
    static Rect[] TopCards(GameplayController c) => new Component[]
    {
        c.PlayerHealthBar.transform.parent.parent, // the health card around its track
        c.TargetTxt.transform.parent.parent,       // the counts card around its cells
        c.CashTExt.transform.parent,               // the reward card
    }.Select(t => ((RectTransform)t.transform).screenRect).ToArray();

    public override void Dispose()
    {
        PlayerOptions.Current = new PlayerOptions();
        base.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_pause_banner_sits_above_the_top_cards_and_they_go_back_on_resume(float uiScale)
    {
        PlayerOptions.Current = new PlayerOptions { uiScale = uiScale };
        var c = BeginPlaying();
        Frames(2);
        var before = TopCards(c);

        Tap(KeyCode.Escape);
        Wait(AdLayer.Instance.Settings.CardCloseDelay + 0.1f);
        Tap(KeyCode.Escape); // closes the interstitial, the pause panel stays
        Frames(2);

        Assert.True(c._levelPaused.activeSelf);
        var banner = AdLayer.Instance.BannerRect ?? throw new Xunit.Sdk.XunitException("the pause panel brought up no banner");
        foreach (var card in TopCards(c))
            Assert.True(card.y >= banner.yMax, $"a top card at y {card.y} lies under the banner, which reaches {banner.yMax}");

        c.GamePause();
        Frames(2);

        Assert.Null(AdLayer.Instance.BannerRect);
        Assert.Equal(before, TopCards(c));
    }
}
