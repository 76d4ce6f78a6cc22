/*
 * Exercises a rewarded video from the moment it is shown to its completion callback. ShowVideo
 * readies a layer with one network and passes _completions.Add as the callback, so the list
 * records both how often the callback ran and its result: true for an earned reward, false for a
 * video closed early. The tests then advance the clock with Wait, click or press keys through the
 * layer, and read the phase from the video and the text from Drawn. xUnit creates a new instance
 * per test, so the list starts empty.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdRewardedVideoTests : AdTest
{
    readonly List<bool> _completions = new();

    AdLayer ShowVideo(float seconds = 5, float fill = 1)
    {
        var layer = ReadyLayer(Settings(rewardedSeconds: seconds, networks: Net("house", rewarded: fill)));
        layer.ShowRewardedVideo(_completions.Add);
        return layer;
    }

    /// <summary>
    /// The cast throws if the layer shows another kind of ad, and the result is null once the layer
    /// has closed its ad, so fetch the video before closing if it is needed afterwards.
    /// </summary>
    RewardedVideo Video(AdLayer layer) => (RewardedVideo)layer.Fullscreen;

    [Fact]
    public void A_video_watched_to_the_end_completes_with_the_reward_once_when_it_closes()
    {
        var layer = ShowVideo(5);
        Time.timeScale = 0; // the game paused behind the ad

        // The countdown must run although timeScale is 0. At 4.9 of 5 seconds 0.1 is left, which
        // still reads as 1 because the text rounds up; 0.2 more passes the end.
        Wait(4.9f);
        Assert.Equal(RewardedVideo.Phase.Playing, Video(layer).State);
        Assert.Contains("Reward in 1", Drawn);
        Wait(0.2f);

        Assert.Equal(RewardedVideo.Phase.Earned, Video(layer).State);
        Assert.Contains("Reward earned", Drawn);
        Assert.Empty(_completions); // not before the player closes it

        layer.Click(Video(layer).CurrentLayout.Collect.center);
        Wait(2);

        Assert.Equal(new[] { true }, _completions);
        Assert.False(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void A_video_closed_early_completes_without_the_reward_once()
    {
        var layer = ShowVideo(5);
        var video = Video(layer);
        Wait(2);

        layer.Close();
        layer.Close();
        video.Close(); // a caller still holding the ad
        Wait(6);

        Assert.Equal(new[] { false }, _completions);
    }

    [Fact]
    public void The_close_button_asks_first_and_the_countdown_waits_for_the_answer()
    {
        var layer = ShowVideo(5);
        Wait(2);
        var l = Video(layer).CurrentLayout;

        layer.Click(l.CloseButton.center);
        Wait(10);
        Assert.Equal(RewardedVideo.Phase.ConfirmingClose, Video(layer).State);
        Assert.Contains("Close and lose the reward?", Drawn);
        // 5 seconds minus the 2 watched leaves 3; the 10 seconds spent on the question are not
        // deducted.
        Assert.InRange(Video(layer).Remaining, 2.9f, 3.1f);

        layer.Click(l.KeepWatching.center);
        Wait(1);
        Assert.InRange(Video(layer).Remaining, 1.9f, 2.1f);

        layer.Click(l.CloseButton.center);
        layer.Click(l.CloseVideo.center);

        // There is no Wait after the click, so the completion must run within it.
        Assert.Equal(new[] { false }, _completions);
        Assert.Null(layer.Fullscreen);
    }

    [Fact]
    public void Escape_asks_then_closes_and_enter_keeps_watching()
    {
        var layer = ShowVideo(5);

        layer.Back();
        Assert.Equal(RewardedVideo.Phase.ConfirmingClose, Video(layer).State);
        layer.Confirm();
        Assert.Equal(RewardedVideo.Phase.Playing, Video(layer).State);
        layer.Back();
        layer.Back();

        Assert.Equal(new[] { false }, _completions);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Without_a_video_to_show_the_completion_never_comes(float fill, bool initialise)
    {
        // Either cause alone is enough: an initialised layer whose network never fills, or a
        // network that would fill on a layer never initialised.
        var layer = Layer(Settings(networks: Net("house", rewarded: fill)));
        if (initialise) layer.Initialize();

        layer.ShowRewardedVideo(_completions.Add);
        Wait(20);
        layer.Close();

        Assert.False(layer.IsRewardedVideoAvailable());
        Assert.False(AdLayer.IsShowingFullscreen);
        Assert.Empty(_completions);
    }

    [Fact]
    public void The_completion_may_ask_for_the_next_video_at_once()
    {
        var layer = ReadyLayer(Settings(rewardedSeconds: 1, networks: Net("house")));
        AdFullscreen second = null;
        // The callback shows another video while the first is still closing. The layer must let go
        // of the first before it calls back, or its own cleanup would remove the second.
        layer.ShowRewardedVideo(_ =>
        {
            layer.ShowRewardedVideo(_completions.Add);
            second = layer.Fullscreen;
        });
        var first = layer.Fullscreen;

        Wait(1.1f);
        layer.Close();

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(second, layer.Fullscreen);
    }
}
