namespace Breachline.Desktop.Tests;

public sealed class DisplaySettingsTests
{
    [Theory]
    [InlineData(1920, 1080, "", 1280, 720)]
    [InlineData(1024, 768, "", 942, 530)]          // the 1280x720 window would run off a 1024-wide screen
    [InlineData(1280, 720, "", 1125, 633)]
    [InlineData(2560, 1080, "", 1280, 720)]
    [InlineData(1920, 1080, "1600x900", 1600, 900)]
    [InlineData(1024, 768, "1920x1080", 942, 530)]  // a size saved on a bigger monitor is not used
    [InlineData(1920, 1080, "1920x1080", 1689, 950)]     // the monitor's own size, less room for the panels
    [InlineData(0, 0, "", 1280, 720)]               // no monitor reported
    public void The_first_window_fits_the_monitor_it_opens_on(int mw, int mh, string saved, int w, int h)
    {
        var (gw, gh) = DisplaySettings.FirstWindow(mw, mh, saved);

        Assert.Equal((w, h), (gw, gh));
        if (mw > 0) Assert.True(gw <= mw && gh <= mh);
    }

    [Fact]
    public void The_offered_sizes_fit_the_monitor_and_include_its_own()
    {
        var modes = DisplaySettings.ModesFor(1366, 768);

        Assert.Contains("1280x720", modes);
        Assert.Contains("1366x768", modes);
        Assert.DoesNotContain("1920x1080", modes);
        Assert.Equal("960x540", modes[0]);
    }

    [Theory]
    [InlineData(-1, 144, 144)]
    [InlineData(-1, 0, 60)]
    [InlineData(0, 60, 0)]
    [InlineData(30, 144, 30)]
    [InlineData(240, 60, 240)]
    public void The_frame_cap_follows_the_monitor_by_default(int cap, int refresh, int fps)
    {
        Assert.Equal(fps, DisplaySettings.TargetFps(cap, refresh));
    }
}
