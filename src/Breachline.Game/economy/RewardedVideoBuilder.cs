using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The rewarded-video component of a menu scene and its buttons. Each button records its request and asks
/// for a video on the same press; the weapon buttons are made by the store's rows (<see cref="StoreBuilder"/>).
/// </summary>
public static class RewardedVideoBuilder
{
    static readonly Color VideoGreen = new(0.16f, 0.45f, 0.3f);

    /// <summary>
    /// The component on an object of its own (with the watched-videos counter), under <paramref name="parent"/>
    /// or at the scene root. <paramref name="navigator"/> runs the level unlock of a level video.
    /// </summary>
    public static RewardedVideoCalling Create(Transform parent = null, UIManager navigator = null)
    {
        var go = new GameObject("RewardedVideos");
        if (parent != null) go.transform.SetParent(parent, false);
        var rewards = go.AddComponent<RewardedVideoCalling>();
        rewards.mUimanager = navigator;
        go.AddComponent<VideoTasks>();
        return rewards;
    }

    /// <summary>"+100 cash for a video": the cash request and the video.</summary>
    public static Button CashButton(Transform parent, RewardedVideoCalling rewards)
    {
        var b = VideoButton("CashVideo", parent, "WATCH A VIDEO: +" + RewardedVideoCalling.CashReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CASH",
            rewards.menuVideos, rewards);
        b.rectTransform.sizeDelta = new Vector2(420, 72);
        return b;
    }

    /// <summary>"Unlock the next level for a video": the level request and the video (level-selection screen).</summary>
    public static Button LevelUnlockButton(Transform parent, RewardedVideoCalling rewards)
    {
        var b = VideoButton("LevelVideo", parent, "UNLOCK A LEVEL", rewards.levelsVideos, rewards);
        b.rectTransform.sizeDelta = new Vector2(320, 64);
        return b;
    }

    static Button VideoButton(string name, Transform parent, string label, Action request, RewardedVideoCalling rewards)
    {
        var b = UIFactory.CreateButton(name, parent, label, () =>
        {
            request();
            rewards.ShowRewardedAd();
        }, Sprites.video, 22);
        ((Image)b.targetGraphic).color = VideoGreen;
        return b;
    }
}
