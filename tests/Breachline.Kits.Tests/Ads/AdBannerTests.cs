/*
 * Checks the banner side of the ad layer: when a banner counts as up, what a second request does,
 * what is drawn and where the banner lies. Each test gets an initialised layer from ReadyLayer,
 * calls ShowBanner or HideBanners and then reads the layer's state. Availability and on-screen
 * state are read straight after the call, while drawn text needs a Rt.Step first.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdBannerTests : AdTest
{
    [Fact]
    public void A_banner_goes_up_once_and_comes_down_on_hide()
    {
        var layer = ReadyLayer(Settings(networks: new[] { Net("house"), Net("backup") }));
        Assert.True(layer.IsBannerAvailable());
        Assert.False(layer.IsBannerOnScreen());

        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
        var banner = layer.Banner;
        // Asks for another place and type on purpose: the first banner must stay the same object
        // at the top, with one showing counted over both networks.
        layer.ShowBanner(BannerPosition.Bottom, BannerType.Banner);

        Assert.True(layer.IsBannerOnScreen());
        Assert.Same(banner, layer.Banner);
        Assert.Equal(BannerPosition.Top, layer.Banner.Position);
        Assert.Equal(1, layer.Networks.Sum(n => n.ShownCount(AdFormat.Banner)));

        layer.HideBanners();
        Assert.False(layer.IsBannerOnScreen());
        Assert.True(layer.IsBannerAvailable()); // the next one is loaded when the shown one goes

        layer.HideBanners();
        Assert.False(layer.IsBannerOnScreen());
    }

    [Fact]
    public void The_banner_is_drawn_over_the_game_every_frame_until_hidden()
    {
        var layer = ReadyLayer(OneNetwork());
        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);

        Rt.Step(1 / 60f);
        Assert.Contains("Sniper Ops: new levels", Drawn);

        layer.HideBanners();
        Rt.Step(1 / 60f);
        Assert.DoesNotContain("Sniper Ops: new levels", Drawn);
    }

    [Fact]
    public void Without_banner_fill_none_is_available_or_shown()
    {
        var layer = ReadyLayer(OneNetwork(banner: 0));

        layer.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);

        Assert.False(layer.IsBannerAvailable());
        Assert.False(layer.IsBannerOnScreen());
    }

    /// <summary>
    /// The bottom row gives y = 720 - 50 = 670, and the 320 wide banner is centred at (1280 - 320)
    /// / 2 = 480. Doubling the window to 2560 by 1440 doubles the smart banner's height from 50 to
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, BannerType.SmartBanner, 1280, 720, 0, 0, 1280, 50)]
    [InlineData(BannerPosition.Bottom, BannerType.SmartBanner, 1280, 720, 0, 670, 1280, 50)]
    [InlineData(BannerPosition.Top, BannerType.SmartBanner, 2560, 1440, 0, 0, 2560, 100)]
    [InlineData(BannerPosition.Top, BannerType.Banner, 1280, 720, 480, 0, 320, 50)]
    [InlineData(BannerPosition.Top, BannerType.Adaptive, 1280, 720, 0, 0, 1280, 80)]
    public void The_banner_spans_the_width_for_its_type_at_its_edge(BannerPosition position, BannerType type, int w, int h,
        float x, float y, float width, float height)
    {
        // Replaces the base class's 1280 by 720 before the banner is shown.
        Screen.Width = w;
        Screen.Height = h;
        var layer = ReadyLayer(OneNetwork());

        layer.ShowBanner(position, type);

        Assert.Equal(new Rect(x, y, width, height), layer.BannerRect);
    }
}
