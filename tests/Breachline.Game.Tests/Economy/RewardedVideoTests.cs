/*
 * Checks the rewarded videos from request to payout: a press or a direct call records a request, a
 * completed video grants what is pending, and the tests read the result from the saved keys and
 * from which objects are still active. The store tests open the store screen first, and the level
 * tests build a menu with a navigator and lock overlays instead. AdsReady must run before a video
 * can appear, and Watch then plays it and closes it. Requests outlive a missing or interrupted
 * video, so the order of presses, AdsReady and Watch decides what each test proves.
 */
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Economy;

public class RewardedVideoTests : StoreTest
{
    /// <summary>Presses a video button (its request and the video, on one press).</summary>
    static void Press(GameObject button) => button.GetComponent<Button>().Press();

    /// <summary>The weapon's video button, on its page.</summary>
    void PressVideo(string productId)
    {
        // The page has to finish fading in before the press, so this also moves the clock on by
        // 0.25 s, even while a video is playing.
        ShowPageOf(productId);
        Press(VideoButton(productId));
    }

    /// <summary>The cash video button, on the extras page.</summary>
    void PressCash()
    {
        // Grenades serve only to select the Extras page, where the cash button sits; no grenade
        // row is touched.
        ShowPageOf("grenades");
        Press(Store.transform.Find("Pages/Extras/CashVideo").gameObject);
    }

    /// <summary>
    /// Two weapon requests are recorded with no video available, and the cash press then shows the
    /// only video. Its completion settles all three.
    /// </summary>
    [Fact]
    public void Requests_made_while_no_video_was_ready_are_all_granted_by_the_next_completed_video()
    {
        OpenStore();
        PressVideo("mp5");   // nothing to show yet: the request waits
        PressVideo("shotgun");
        Assert.Null(AdLayer.Instance.Fullscreen);
        AdsReady();

        PressCash();
        Watch();

        // The 15 starting cash plus one payment of 100.
        Assert.Equal(15 + 100, Cash);
        Assert.Equal(1, Saved(SavedKeys.MP5));
        Assert.Equal(1, Saved(SavedKeys.Shotgun));
        // The order is MP5, AK47, M416, shotgun, sniper rifle, so indexes 0 and 3 are hidden and
        // the AK47 and the others, which nobody requested, stay.
        Assert.Equal(new[] { false, true, true, false, true }, Rewards.rewardBtn.Select(b => b.activeSelf).ToArray());
        // The grant also hides the object tagged for the weapon: here its buy button.
        Assert.False(BuyButton("shotgun").gameObject.activeSelf);
        Assert.Equal(0, Saved(SavedKeys.AK47));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_requests_stay_for_the_next_one()
    {
        OpenStore();
        AdsReady();

        PressVideo("sniperrifle");
        PressCash(); // a second video while one plays is not shown; the request is recorded
        // Two seconds, plus the 0.25 s spent opening the extras page, is well short of the 5 s
        // that earn the reward.
        Watch(seconds: 2f);

        Assert.Equal(15, Cash);
        Assert.Equal(0, Saved(SavedKeys.SniperRifle));
        Assert.True(Rewards.rewardBtn[4].activeSelf);

        // This press shows a new video, and completing it also settles the sniper rifle and cash
        // requests left from the interrupted one.
        PressVideo("ak47");
        Watch();

        Assert.Equal(115, Cash);
        Assert.Equal((1, 1), (Saved(SavedKeys.SniperRifle), Saved(SavedKeys.AK47)));
        Assert.False(Rewards.rewardBtn[4].activeSelf);
        Assert.False(Rewards.rewardBtn[1].activeSelf);
    }

    /// <summary>
    /// A cash request is either pending or not; it is not counted. Two presses therefore end at 15
    /// + 100 = 115, not 215.
    /// </summary>
    [Fact]
    public void Pressing_the_cash_button_twice_before_a_video_pays_once()
    {
        OpenStore();
        PressCash();
        AdsReady();

        PressCash();
        Watch();
        Assert.Equal(115, Cash);

        // A completed video with nothing requested changes nothing.
        Monotization.ShowRewardAds();
        Watch();
        Assert.Equal(115, Cash);
    }

    [Theory]
    // weapon request -> key granted, reward button hidden
    [InlineData("mp5", "MP5", 0)]
    [InlineData("ak47", "AK47", 1)]
    [InlineData("m416", "M4Rifle", 2)]
    [InlineData("shootgun", "Shotgun", 3)]
    [InlineData("sniper", "SniperRifle", 4)]
    public void Each_weapon_request_grants_its_weapon_and_hides_its_reward_button(string request, string key, int button)
    {
        // A balance saved before the opening replaces the starting 15, and any cash paid by
        // mistake would show as a change from 40.
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 40);
        OpenStore();
        AdsReady();
        // Calling the component directly only records the request; the video needs the separate
        // ShowRewardedAd call, which a store button makes in the same press.
        Requests[request](Rewards);

        Rewards.ShowRewardedAd();
        Watch();

        Assert.Equal(1, Saved(key));
        Assert.Equal(40, Cash); // a weapon video pays no cash
        // The store hides the MP5's button at every start: it is always owned.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i != button && i != 0).ToArray(), Rewards.rewardBtn.Select(b => b.activeSelf).ToArray());
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and this table turns it
    /// into the call. The keys follow the method names, including "shootgun".
    /// </summary>
    static readonly Dictionary<string, Action<RewardedVideoCalling>> Requests = new()
    {
        ["mp5"] = r => r.mp5(),
        ["ak47"] = r => r.ak47(),
        ["m416"] = r => r.m416(),
        ["shootgun"] = r => r.shootgun(),
        ["sniper"] = r => r.sniper(),
    };

    /// <summary>
    /// No store is opened here, so nothing writes the starting 15 and the reward is added to an
    /// absent balance: 0 + 100.
    /// </summary>
    [Fact]
    public void The_cash_video_with_no_balance_saved_yet_makes_it_100()
    {
        RewardedVideoCalling rewards = null;
        Rt.LoadScene("menu", _ => rewards = RewardedVideoBuilder.Create());
        Frame();
        AdsReady();

        rewards.menuVideos();
        rewards.ShowRewardedAd();
        Watch();

        Assert.Equal(100, Cash);
    }

    /// <summary>
    /// Any marker other than zero hides its button, as the row with a 2 shows. Without the store
    /// the MP5's button is not hidden by ownership, so the first row expects all five.
    /// </summary>
    [Theory]
    // saved "rewardgun1".."rewardgun5" (0: absent) -> reward buttons still shown
    [InlineData(new[] { 0, 0, 0, 0, 0 }, new[] { true, true, true, true, true })]
    [InlineData(new[] { 1, 0, 0, 0, 1 }, new[] { false, true, true, true, false })]
    [InlineData(new[] { 2, 1, 0, 0, 0 }, new[] { true, false, true, true, true })]
    public void Saved_reward_markers_hide_their_reward_buttons_at_start(int[] markers, bool[] shown)
    {
        // The saved names count from 1 and the arrays from 0, hence n - 1. A zero is left unsaved
        // to cover the absent key.
        for (int n = 1; n <= 5; n++)
            if (markers[n - 1] != 0) PlayerPrefs.SetInt(SavedKeys.rewardgun(n), markers[n - 1]);
        var buttons = new GameObject[5];

        // The buttons are assigned while the scene loads because the markers are applied in the
        // first frame, which runs afterwards.
        Rt.LoadScene("menu", _ =>
        {
            var rewards = RewardedVideoBuilder.Create();
            for (int i = 0; i < 5; i++) buttons[i] = new GameObject("reward " + i);
            rewards.rewardBtn = buttons;
        });
        Frame();

        Assert.Equal(shown, buttons.Select(b => b.activeSelf).ToArray());
    }

    [Fact]
    public void The_videos_counter_is_created_at_zero()
    {
        VideoTasks tasks = null;
        Rt.LoadScene("menu", _ => tasks = RewardedVideoBuilder.Create().GetComponent<VideoTasks>());
        Frame();

        // The counter's value alone would not show that the key had been written, so its presence
        // is checked separately.
        Assert.True(PlayerPrefs.HasKey(SavedKeys.AdsCounter));
        Assert.Equal(0, tasks.counterValue);
    }

    // ----- the level video -----

    UIManager _menu;
    /// <summary>
    /// Overlays in level order; the first level has none, so a count of 4 open levels leaves locks
    /// 0 to 2 hidden.
    /// </summary>
    GameObject[] _locks;

    /// <summary>The menu's navigator with lock overlays and the level-video button, after its start.</summary>
    void OpenLevelSelection(int totalLevels, int locks)
    {
        // The second key is kept one above the first, as the unlock itself leaves them: 3 and 4
        // become 4 and 5.
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, totalLevels);
        PlayerPrefs.SetInt(SavedKeys.unLockLevels, totalLevels + 1);
        PlayerPrefs.SetInt(SavedKeys.SelectedLevel, 0);
        Rt.LoadScene("menu", _ =>
        {
            // The mission has eight levels, which is what lets a test start at its end with
            // totalLevels 8.
            Catalogue(8);
            var canvas = UIFactory.CreateCanvas();
            _menu = new GameObject("UIManager").AddComponent<UIManager>();
            _locks = Enumerable.Range(0, locks).Select(i => new GameObject("lock " + i)).ToArray();
            _menu.lockButtons = _locks;
            Rewards = RewardedVideoBuilder.Create(navigator: _menu);
            RewardedVideoBuilder.LevelUnlockButton(canvas.transform, Rewards);
        });
        Frame();
    }

    /// <summary>
    /// Finds the button by its object name, so OpenLevelSelection must have built the scene first.
    /// </summary>
    void PressLevelVideo() => Press(GameObject.Find("LevelVideo"));

    [Fact]
    public void A_completed_level_video_unlocks_one_level_and_hides_its_lock_once()
    {
        OpenLevelSelection(totalLevels: 3, locks: 7);
        AdsReady();

        PressLevelVideo();
        Watch();

        Assert.Equal((4, 5), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.Equal(new[] { false, false, false, true, true, true, true }, _locks.Select(l => l.activeSelf).ToArray());

        // The request was used up: a later completed video for cash unlocks nothing more.
        Rewards.menuVideos();
        Rewards.ShowRewardedAd();
        Watch();
        Assert.Equal(4, Saved(SavedKeys.TotalLevels));
    }

    [Fact]
    public void A_level_video_closed_early_unlocks_nothing_until_one_is_watched_to_the_end()
    {
        OpenLevelSelection(totalLevels: 2, locks: 7);
        AdsReady();

        PressLevelVideo();
        Watch(seconds: 1f);
        Assert.Equal(2, Saved(SavedKeys.TotalLevels));

        // No new request is made: the one left by the interrupted video is still pending and is
        // granted now.
        Rewards.ShowRewardedAd();
        Watch();
        Assert.Equal(3, Saved(SavedKeys.TotalLevels));
    }

    [Fact]
    public void A_level_video_unlocks_past_the_last_lock_and_past_the_mission_without_a_clamp()
    {
        // All eight levels are already open and there are only two overlays, so the unlock must
        // cope with having no lock left to hide.
        OpenLevelSelection(totalLevels: 8, locks: 2);
        AdsReady();

        PressLevelVideo();
        Watch();

        Assert.Equal((9, 10), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
        Assert.All(_locks, l => Assert.False(l.activeSelf));
    }

    [Fact]
    public void Without_a_navigator_the_level_video_still_advances_the_saved_progress()
    {
        // Only the level count is saved beforehand. It goes from 3 to 4, and the second key ends
        // one above it at 5, with no navigator to do the work.
        PlayerPrefs.SetInt(SavedKeys.TotalLevels, 3);
        RewardedVideoCalling rewards = null;
        Rt.LoadScene("menu", _ => rewards = RewardedVideoBuilder.Create());
        Frame();
        AdsReady();

        rewards.levelsVideos();
        rewards.ShowRewardedAd();
        Watch();

        Assert.Equal((4, 5), (Saved(SavedKeys.TotalLevels), Saved(SavedKeys.unLockLevels)));
    }
}
