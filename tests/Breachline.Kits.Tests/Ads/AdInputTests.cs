/*
 * Checks how mouse, touch, keyboard and gamepad input reaches a full-screen ad, and what the game
 * underneath gets to see of it. Input is queued on the scripted device and takes effect when a
 * frame runs, so each press is followed by Frame or goes through ClickAt. The later tests also
 * follow the cursor and the InputOwner claims, which an ad overrides while it is up and must hand
 * back as they stand when it closes.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Kits.Tests.Ads;

public class AdInputTests : AdTest
{
    /// <summary>A game part that reacts to Esc as a pause key would, noting whether an ad was up at that moment.</summary>
    sealed class EscWatcher : Behaviour
    {
        public readonly List<bool> AdUpWhenSeen = new();
        public Action OnEsc;
        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape)) return;
            // Noted before OnEsc runs, so an ad opened by that callback is not counted as already
            // up.
            AdUpWhenSeen.Add(AdLayer.IsShowingFullscreen);
            OnEsc?.Invoke();
        }
    }

    /// <summary>A button covering the whole window under the ads.</summary>
    Button MenuButton(Action onClick)
    {
        var canvas = UIFactory.CreateCanvas("Menu");
        var button = UIFactory.CreateButton("Play", canvas.transform, "Play", onClick);
        // Matches the base class's window size, so the button lies under the ad's close button
        // wherever that is drawn.
        button.GetComponent<RectTransform>().At(0.5f, 0.5f, 1280, 720);
        return button;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_or_tap_on_the_close_button_closes_the_card_and_not_the_menu_below(bool touch)
    {
        int menuClicks = 0;
        MenuButton(() => menuClicks++);
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        Frame();
        layer.ShowInterstitial();
        Frame();
        // Read from the live card, so the test does not depend on fixed coordinates.
        var x = ((InterstitialCard)layer.Fullscreen).CurrentLayout.CloseButton.center;

        if (touch)
        {
            In.hasTouchScreen = true;
            In.TouchDown(1, x);
            Frame();
            In.TouchUp(1);
            Frame();
        }
        else ClickAt(x);

        Assert.False(AdLayer.IsShowingFullscreen);
        Assert.Equal(0, menuClicks);
        if (!touch)
        {
            // The same point is clicked again with the ad gone. The count of 1 shows that the
            // first click was kept from the menu and that the button really does lie there.
            ClickAt(x);
            Assert.Equal(1, menuClicks); // the menu has its pointer back
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("return")]
    [InlineData("pad B")]
    [InlineData("pad A")]
    public void Keys_and_pad_buttons_close_a_card_that_may_be_closed(string key)
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        layer.ShowInterstitial();
        Frame();

        switch (key)
        {
            case "escape": In.Tap(KeyCode.Escape); break;
            case "return": In.Tap(KeyCode.Return); break;
            // Both gamepad cases land here, and the names in the test data choose between B and A.
            default:
                In.SetGamepadButton(0, key == "pad B" ? GamepadButton.B : GamepadButton.A, true);
                break;
        }
        Frame();

        Assert.False(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void The_game_sees_the_escape_that_closes_an_ad_while_the_ad_is_still_up()
    {
        // The watcher's Update runs in the frame in which the ad closes. It must still read the ad
        // as up, so that a pause key can tell that this Esc belonged to the ad.
        var watcher = new GameObject("pause key").AddComponent<EscWatcher>();
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        layer.ShowInterstitial();
        Frame();

        In.Tap(KeyCode.Escape);
        Frame();

        Assert.Equal(new[] { true }, watcher.AdUpWhenSeen);
        Assert.False(AdLayer.IsShowingFullscreen);
    }

    [Fact]
    public void The_key_that_asked_for_a_video_does_not_also_act_on_it()
    {
        var layer = ReadyLayer(OneNetwork());
        var watcher = new GameObject("pause key").AddComponent<EscWatcher>();
        // The video opens in the middle of the frame in which Esc went down. If the ad also took
        // that press as its own, the video would leave the Playing phase at once.
        watcher.OnEsc = () => layer.ShowRewardedVideo(_ => { });
        Frame();

        In.Tap(KeyCode.Escape);
        Frame();

        Assert.Equal(RewardedVideo.Phase.Playing, ((RewardedVideo)layer.Fullscreen).State);
    }

    [Fact]
    public void The_cursor_is_freed_while_a_full_screen_ad_shows_and_locked_again_after()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        var play = new GameObject("player in control");
        // Claiming the Play receiver is what locks and hides the cursor, giving the ad a state to
        // override.
        InputOwner.Current.Claim(play, InputReceiver.Play);
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.lockState, Cursor.visible));

        layer.ShowInterstitial();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.True(InputOwner.OverlayHoldsPointer);

        layer.Close();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        Assert.False(InputOwner.OverlayHoldsPointer);
    }

    [Fact]
    public void An_ad_that_closes_after_play_gave_way_to_a_panel_leaves_the_cursor_free()
    {
        var layer = ReadyLayer(OneNetwork(closeDelay: 0));
        var play = new GameObject("player in control");
        var panel = new GameObject("pause panel");
        panel.SetActive(false);
        var owner = InputOwner.Current;
        owner.Claim(play, InputReceiver.Play);
        owner.ClaimWhileActive(panel, InputReceiver.Panel);

        layer.ShowInterstitial();
        // The owner changes while the ad is up: the panel becomes active and play lets go. On
        // closing, the cursor must follow the present owner, because putting back the state from
        // when the ad opened would lock it under the panel.
        panel.SetActive(true);
        owner.Release(play);
        Frame();
        layer.Close();
        Frame();

        Assert.Equal(InputReceiver.Panel, owner.Receiver);
        Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));
    }

    [Fact]
    public void A_video_is_watched_and_collected_with_the_mouse()
    {
        var layer = ReadyLayer(OneNetwork());
        var results = new List<bool>();
        layer.ShowRewardedVideo(results.Add);
        Frame();
        var l = ((RewardedVideo)layer.Fullscreen).CurrentLayout;

        // Closing early brings up a choice instead of ending the video, and KeepWatching goes on
        // with it. The 5.1 seconds outlast the 5 second video even if no time counted before, and
        // Collect then reports true once.
        ClickAt(l.CloseButton.center);
        ClickAt(l.KeepWatching.center);
        Wait(5.1f);
        ClickAt(l.Collect.center);

        Assert.Equal(new[] { true }, results);
    }
}
