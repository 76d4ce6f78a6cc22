using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Menus;

// The places on the main menu where the store, the rewarded videos, the settings popup and the outward
// links sit: the menu lays them out in its own style and binds them to the components that drive them.

/// <summary>The share, rate, privacy and more-games buttons, bound to the menu's link component.</summary>
public static class LinkPlaces
{
    public static void Build(RectTransform row, MenuLinks links)
    {
        MenuArt.IconButton("Share Button", row, Sprites.share, "Share", 48, links.ShareAapp).rectTransform.Pos(0, 0, 48, 48);
        MenuArt.IconButton("Rate Button", row, Sprites.star, "Rate", 48, links.RateUS).rectTransform.Pos(96, 0, 48, 48);
        MenuArt.IconButton("Privacy Button", row, Sprites.check, "Privacy", 48, links.PrivacyPolicy).rectTransform.Pos(192, 0, 48, 48);
        MenuArt.IconButton("More Games Button", row, Sprites.trophy, "More games", 48, () => links.OnButtonClick("MoreGames")).rectTransform.Pos(288, 0, 48, 48);
    }

    /// <summary>Rate and share again, on the way out.</summary>
    public static void BuildExitRow(RectTransform row, MenuLinks links)
    {
        MenuArt.MenuButton("Exit Rate Button", row, "RATE US", Sprites.star, MenuArt.Style.Quiet, links.RateUS).rectTransform.Pos(0, 0, 250, 48);
        MenuArt.MenuButton("Exit Share Button", row, "SHARE", Sprites.share, MenuArt.Style.Quiet, links.ShareAapp).rectTransform.Pos(270, 0, 250, 48);
    }
}

/// <summary>The sound switches of the options' audio page.</summary>
public static class SettingsPlaces
{
    /// <summary>The icons of the switches: sound on, sound off, music on, music off.</summary>
    public static Sprite[] Icons => new[] { Sprites.speakerOn, Sprites.speakerOff, Sprites.musicOn, Sprites.musicOff };
}

/// <summary>The weapon store inside the store panel, with the weapon video buttons of its rows.</summary>
static class StorePlaces
{
    public static Selectable Build(RectTransform panel, UIManager ui, RewardedVideoPlaces videos)
    {
        var store = StoreBuilder.Build(panel, videos.Calling, onLetsGo: () => ui.OpenMenu(UIManager.LevelSelection));
        MenuArt.Retheme(store.transform);
        var tab = store.transform.Find("WeaponsTab");
        return tab == null ? null : tab.gameObject.GetComponent<Button>();
    }
}

/// <summary>The rewarded-video component of the menu and its watch-a-video buttons on the main menu and level selection.</summary>
sealed class RewardedVideoPlaces
{
    public readonly RewardedVideoCalling Calling;

    public RewardedVideoPlaces(UIManager ui) => Calling = RewardedVideoBuilder.Create(null, ui);

    public void CashVideo(Button button)
    {
        button.onClick.AddPersistentListener(Calling.menuVideos);
        button.onClick.AddPersistentListener(Calling.ShowRewardedAd);
    }

    public void LevelVideo(Button button)
    {
        button.onClick.AddPersistentListener(Calling.levelsVideos);
        button.onClick.AddPersistentListener(Calling.ShowRewardedAd);
    }
}
