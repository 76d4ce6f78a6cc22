/*
 * Assembles the store's widgets in code and hands them to the component that runs them. Build
 * makes the root and its StoreUIManager first, because the tabs and every later step refer to that
 * store. One loop then sends each item through Row, which draws it and returns its buttons; the
 * sign of WeaponIndex picks the page. Weapon buttons are filed by weapon index and row data in
 * item order. The builder keeps nothing between calls: what lives on are the created objects and
 * the references set on the store and the rewards component.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// Builds the weapon store into a panel of the store screen: the tabs and the balance along the top, the
/// "GunStore" page with a row per weapon (buy and watch-a-video buttons), the "Extras" page with grenades,
/// all guns at once and the cash video, the refused-purchase notice, and along the bottom the button shown
/// once the shotgun is bought. Laid out for a panel of about 1200x520; rows stretch with its width.
/// </summary>
public static class StoreBuilder
{
    /// <summary>Name of the store's root object and of its pages.</summary>
    public const string RootName = "WeaponStore", GunStorePage = "GunStore", ExtrasPage = "Extras";

    /// <summary>
    /// Y grows downwards from the top edge here. RowStep is RowHeight plus a gap of 8, and PagesTop
    /// is TopBar plus 12. In a panel 520 high the pages get 520 - 68 - 60 = 392, exactly five rows
    /// (4 * 80 + 72), so a sixth row or a taller step would run into the bottom bar.
    /// </summary>
    const float TopBar = 56, RowHeight = 72, RowStep = 80, PagesTop = 68, BottomBar = 60;

    static readonly Color RowColor = new(0.12f, 0.15f, 0.2f, 0.95f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f);

    /// <summary>
    /// The store under <paramref name="parent"/>, stretched over it, with the <see cref="StoreUIManager"/> on
    /// its root. <paramref name="rewards"/> (may be null: no video buttons) gets the store and the weapon video
    /// buttons. <paramref name="onLetsGo"/> is what the button shown after the shotgun purchase does and
    /// <paramref name="onBack"/> a back button's; either may be null (no button). <paramref name="items"/>
    /// replaces the rows of <see cref="StoreItems.All"/>.
    /// </summary>
    public static StoreUIManager Build(Transform parent, RewardedVideoCalling rewards, Action onBack = null, Action onLetsGo = null,
        IReadOnlyList<StoreItem> items = null)
    {
        items ??= StoreItems.All;
        var root = UIFactory.CreateRect(RootName, parent);
        root.Stretch();
        var store = root.gameObject.AddComponent<StoreUIManager>();

        // The tabs pass the same constants that name the page objects below, so a renamed page
        // keeps its tab.
        Tab(root, "Weapons", 0, () => store.OpenSubmenu(GunStorePage));
        Tab(root, "Extras", 200, () => store.OpenSubmenu(ExtrasPage));
        store.TotalPlayerCashTxt = CashBox(root);

        var pages = UIFactory.CreateRect("Pages", root);
        pages.Stretch(0, PagesTop, 0, BottomBar);
        var gunPage = Page(pages, GunStorePage);
        var extrasPage = Page(pages, ExtrasPage);
        store.Submenues = new[] { gunPage, extrasPage };

        // Sized by the highest weapon index, not by the number of weapons, since a caller's list
        // may skip some. A list holding only weapon 4 gives arrays of five with entries 0 to 3
        // null; a list without weapons gives empty arrays.
        int weapons = 0;
        foreach (var item in items) if (item.WeaponIndex >= 0) weapons = Math.Max(weapons, item.WeaponIndex + 1);
        store.BuyBtns = new GameObject[weapons];
        store.RewardedBtns = new GameObject[weapons];
        var rows = new List<Purchaseables>();
        // Each page counts its own slots, so an extra listed between two weapons leaves no gap on
        // the gun page.
        int gunRows = 0, extraRows = 0;
        foreach (var item in items)
        {
            bool weapon = item.WeaponIndex >= 0;
            var page = weapon ? gunPage.transform : extrasPage.transform;
            int slot = weapon ? gunRows++ : extraRows++;
            var row = Row(page, item, slot, rewards, out var buy, out var video);
            rows.Add(row);
            if (weapon)
            {
                // If two items share a weapon index, both rows are drawn but the later one's
                // buttons take the entry.
                store.BuyBtns[item.WeaponIndex] = buy;
                store.RewardedBtns[item.WeaponIndex] = video;
            }
        }
        // Follows the item list across both pages, so a position here is not a weapon index.
        store.totalPurchaseables = rows.ToArray();

        if (rewards != null)
        {
            // With the store set, a weapon reward runs through this store's own grant methods
            // instead of the static GrantItem fallback.
            rewards.mStoreUIManager = store;
            // A copy of the array, not of the buttons: replacing an entry on one side leaves the
            // other alone, while hiding a button shows on both.
            rewards.rewardBtn = (GameObject[])store.RewardedBtns.Clone();
            var cash = RewardedVideoBuilder.CashButton(extrasPage.transform, rewards);
            // Goes below the last extra: with two extras, 2 * 80 + 12 = 172 from the top of the
            // page.
            cash.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(420, RowHeight), new Vector2(0, extraRows * RowStep + 12));
        }

        if (onBack is not null)
            UIFactory.CreateButton("Back", root, "Back", onBack, Sprites.arrowLeft)
                .rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(180, 52), Vector2.Zero);

        if (onLetsGo is not null)
        {
            var go = UIFactory.CreateButton("LetsGo", root, "LET'S GO", onLetsGo, Sprites.play, 24);
            ((Image)go.targetGraphic).color = UITheme.accent;
            go.rectTransform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(240, 52), Vector2.Zero);
            // Starts hidden and is handed to the store to show. Without onLetsGo the button is
            // never made and LetsGoBtn is not assigned here.
            go.gameObject.SetActive(false);
            store.LetsGoBtn = go.gameObject;
        }

        // Made last, so it follows the tabs, pages and bottom buttons among the root's children
        // and can cover them.
        store.ImageCOin = Notice(root);
        return store;
    }

    /// <summary>
    /// Returns only the amount text, which the store keeps. Its left inset of 60 clears the coin,
    /// which ends at 14 + 36 = 50.
    /// </summary>
    static Text CashBox(Transform root)
    {
        var box = UIFactory.CreatePanel("Cash", root, UITheme.panelLight, 24);
        box.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(220, TopBar), Vector2.Zero);
        var coin = UIFactory.CreateImage("Coin", box.transform, Gold, Sprites.coin);
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(14, 0));
        var text = UIFactory.CreateText("TotalCash", box.transform, "0", 30, TextAnchor.MiddleRight, Gold);
        text.fontStyle = FontStyle.Bold;
        text.rectTransform.Stretch(60, 0, 18, 0);
        return text;
    }

    /// <summary>
    /// Both pages fill the same area, so they overlap until the store, through their CanvasGroups,
    /// picks the one to show.
    /// </summary>
    static CanvasGroup Page(Transform pages, string name)
    {
        var page = UIFactory.CreateRect(name, pages);
        page.Stretch();
        return page.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// A tab is 184 wide, so the offsets 0 and 200 leave 16 between the two. Its height of 50 at y
    /// 3 centres it in the 56 bar.
    /// </summary>
    static void Tab(Transform root, string label, float x, Action open) =>
        UIFactory.CreateButton(label + "Tab", root, label, open, fontSize: 22)
            .rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(184, TopBar - 6), new Vector2(x, 3));

    // One row: icon, name with the owned mark, details, price, buy button and (for weapons) the video button.
    static Purchaseables Row(Transform page, StoreItem item, int slot, RewardedVideoCalling rewards, out GameObject buy, out GameObject video)
    {
        var panel = UIFactory.CreatePanel("Row " + item.ProductID, page, RowColor, 12);
        var rt = panel.rectTransform;
        // Anchored to both ends of the page's top edge with a width delta of 0, the row takes the
        // page's full width. Slot 2 spans 160 to 232.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, RowHeight);
        rt.anchoredPosition = new Vector2(0, slot * RowStep);

        var icon = UIFactory.CreateImage("Icon", rt, UITheme.text, WeaponSprites.Get(item.Icon));
        icon.preserveAspect = true;
        // Decoration does not take pointer hits, so it cannot catch a press meant for something
        // beneath it.
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(120, 56), new Vector2(16, 0));

        var name = UIFactory.CreateText("Name", rt, item.Name, 26, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 34), new Vector2(156, 6));
        var details = UIFactory.CreateText("Details", rt, item.Details, 18, TextAnchor.MiddleLeft, UITheme.textDim);
        // The details end at 156 + 560 = 716 and the price begins 470 from the right edge, so a
        // row narrower than 1186 makes them overlap.
        details.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(560, 28), new Vector2(156, 40));

        // Where the buttons go, which an owned weapon no longer has (extras have no video button there).
        var owned = UIFactory.CreatePanel("Owned", rt, new Color(0.3f, 0.8f, 0.4f, 0.16f), 12);
        owned.borderColor = UITheme.good;
        owned.raycastTarget = false;
        owned.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(150, 52), new Vector2(-12, 0));
        var check = UIFactory.CreateImage("Check", owned.transform, UITheme.good, Sprites.check);
        check.preserveAspect = true;
        check.raycastTarget = false;
        check.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(16, 0));
        var ownedText = UIFactory.CreateText("Label", owned.transform, "OWNED", 20, TextAnchor.MiddleCenter, UITheme.good);
        ownedText.fontStyle = FontStyle.Bold;
        ownedText.rectTransform.Stretch(40, 0, 8, 0);
        // Hidden until OwnedMark finds the item's key saved as 1.
        owned.gameObject.SetActive(false);

        var price = UIFactory.CreateRect("Price", rt);
        // Offsets count from the right edge: the video button or owned mark covers 12 to 162, the
        // buy button 174 to 324 and the price 340 to 470.
        price.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(130, 40), new Vector2(-340, 0));
        var coin = UIFactory.CreateImage("Coin", price, Gold, Sprites.coin);
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 30), Vector2.Zero);
        var priceText = UIFactory.CreateText("Value", price, "0", 26, TextAnchor.MiddleLeft, Gold);
        priceText.fontStyle = FontStyle.Bold;
        priceText.rectTransform.Stretch(38, 0, 0, 0);

        // Made without a click action; the store receives the button through buyLocalBtn in the
        // returned row.
        var buyBtn = UIFactory.CreateButton("Buy", rt, "BUY", null, Sprites.coin, 22);
        buyBtn.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(150, 52), new Vector2(-174, 0));
        buyBtn.gameObject.tag = item.Tag; // what a grant (or a cash purchase of an extra) hides
        buy = buyBtn.gameObject;

        // Stays null for extras, and for every row when there is no rewards component, so entries
        // of RewardedBtns may be null.
        video = null;
        if (item.WeaponIndex >= 0 && rewards != null)
        {
            var videoBtn = UIFactory.CreateButton("Video", rt, "FREE", RequestFor(rewards, item.WeaponIndex), Sprites.video, 22);
            ((Image)videoBtn.targetGraphic).color = new Color(0.16f, 0.45f, 0.3f);
            videoBtn.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(150, 52), new Vector2(-12, 0));
            video = videoBtn.gameObject;
        }

        // Sits on the row rather than on the buy button, so it goes on updating after that button
        // is hidden.
        var mark = rt.gameObject.AddComponent<OwnedMark>();
        mark.key = item.Key;
        mark.ownedMark = owned.gameObject;
        mark.priceTag = price.gameObject;
        mark.buyButton = buy;

        return new Purchaseables
        {
            name = item.Name,
            details = item.Details,
            LocalValue = item.Price,
            ProductID = item.ProductID,
            nameTxt = name,
            detaiksTxt = details,
            localPriceTxt = priceText,
            buyLocalBtn = buyBtn,
        };
    }

    // The press records the request and asks for a video, both on the same click.
    static Action RequestFor(RewardedVideoCalling rewards, int weaponIndex)
    {
        // The order must match the weapon indexes used for rewardBtn. Every index above 3 falls to
        // the sniper request, so a sixth weapon needs its own case; negative ones are kept out by
        // Row.
        Action request = weaponIndex switch
        {
            0 => rewards.mp5,
            1 => rewards.ak47,
            2 => rewards.m416,
            3 => rewards.shootgun,
            _ => rewards.sniper,
        };
        return () =>
        {
            // The request comes first because a finished video grants only what is pending at that
            // moment.
            request();
            rewards.ShowRewardedAd();
        };
    }

    /// <summary>
    /// Returns the full-size cover, parent of the box, so switching one object shows or hides the
    /// whole notice. Inside the 200 high box the coin spans 22 to 86, the title 92 to 132 and the
    /// body 138 to 174.
    /// </summary>
    static GameObject Notice(Transform root)
    {
        var cover = UIFactory.CreateImage("NotEnoughCash", root, new Color(0, 0, 0, 0.55f));
        cover.rectTransform.Stretch();
        var box = UIFactory.CreatePanel("Box", cover.transform, UITheme.panelLight, 18);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 200));
        var coin = UIFactory.CreateImage("Coin", box.transform, Gold, Sprites.coin);
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(64, 64), new Vector2(0, 22));
        var head = UIFactory.CreateText("Title", box.transform, "Not enough cash!", 30, TextAnchor.MiddleCenter, UITheme.accent);
        head.fontStyle = FontStyle.Bold;
        head.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(520, 40), new Vector2(0, 92));
        var body = UIFactory.CreateText("Body", box.transform, "Play a level or watch a video to earn cash.", 20, TextAnchor.MiddleCenter, UITheme.textDim);
        body.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(520, 36), new Vector2(0, 138));
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }
}
