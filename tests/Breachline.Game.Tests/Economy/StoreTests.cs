/*
 * Exercises the store screen: its first set-up, purchases with saved cash, free grants, the fading
 * sub-pages and the display that follows the saved data. OpenStore builds the screen and runs one
 * frame, in which missing keys get their defaults; tests about existing saves write them before
 * that call, while tests about a purchase set the cash after it. A purchase comes from a buy
 * button or straight from buyFromLocal, and its outcome is read back from the saved keys, the cash
 * and the active state of buttons. Text and ownership marks are refreshed by frames, so a test
 * runs one before checking them.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Economy;

public class StoreTests : StoreTest
{
    /// <summary>
    /// MP5 comes first because a test compares the values by position. This is not the button
    /// order, which runs MP5, AK47, M4, shotgun, sniper rifle.
    /// </summary>
    static readonly string[] OwnershipKeys =
        { SavedKeys.MP5, SavedKeys.Shotgun, SavedKeys.M4Rifle, SavedKeys.AK47, SavedKeys.SniperRifle, SavedKeys.Grenades, SavedKeys.UnlockAllGuns };

    [Fact]
    public void A_new_player_has_15_cash_and_the_mp5_and_everything_else_for_sale()
    {
        OpenStore();

        Assert.Equal(15, Cash);
        Assert.Equal("15", Store.TotalPlayerCashTxt.text);
        // Presence is checked apart from the values, because the set-up must store a zero for what
        // is not owned and not merely leave it out.
        Assert.All(OwnershipKeys, k => Assert.True(PlayerPrefs.HasKey(k), k));
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0 }, OwnershipKeys.Select(Saved).ToArray());
        Assert.False(Store.BuyBtns[0].activeSelf);
        Assert.False(Store.RewardedBtns[0].activeSelf);
        Assert.All(Store.BuyBtns.Skip(1).Concat(Store.RewardedBtns.Skip(1)), b => Assert.True(b.activeSelf));
        Assert.False(Store.LetsGoBtn.activeSelf);
        Assert.False(Notice.activeSelf);
        Assert.Equal("GunStore", Store.currentSubmenu);
    }

    [Fact]
    public void Saved_cash_and_weapons_are_kept_but_the_mp5_is_owned_after_any_opening()
    {
        // A saved zero is a real balance, unlike a missing key, which would be given 15. The zero
        // saved for the MP5 is overwritten with 1 by the opening.
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 0);
        PlayerPrefs.SetInt(SavedKeys.MP5, 0);
        PlayerPrefs.SetInt(SavedKeys.AK47, 1);
        PlayerPrefs.SetInt(SavedKeys.SniperRifle, 1);

        OpenStore();

        Assert.Equal(0, Cash); // present, so no starting cash
        Assert.Equal(1, Saved(SavedKeys.MP5));
        Assert.Equal(1, Saved(SavedKeys.AK47));
        // Owned weapons lose their buy and video buttons: MP5, AK47, sniper rifle.
        Assert.Equal(new[] { false, false, true, true, false }, Store.BuyBtns.Select(b => b.activeSelf).ToArray());
        Assert.Equal(new[] { false, false, true, true, false }, Store.RewardedBtns.Select(b => b.activeSelf).ToArray());
    }

    [Fact]
    public void The_rows_show_the_item_table_and_each_buy_button_buys_its_own_item_at_its_price()
    {
        OpenStore();

        foreach (var item in StoreItems.All)
        {
            // Single also fails when an item has no row or has two.
            var row = Store.totalPurchaseables.Single(p => p.ProductID == item.ProductID);
            Assert.Equal(item.Name, row.nameTxt.text);
            Assert.Equal(item.Details, row.detaiksTxt.text);
            Assert.Equal(item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.localPriceTxt.text);
        }

        // Set after the opening: a purchase works from the saved balance, not from one remembered
        // at set-up. 1000 less 400 leaves 600.
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 1000);
        BuyButton("ak47").Press();

        Assert.Equal(1000 - StoreItems.AK47.Price, Cash);
        Assert.Equal(1, Saved(SavedKeys.AK47));
        Assert.Contains(Log.Lines, l => l.line.EndsWith("Purchasing by 400", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third argument is read by its prefix: "buttons 3" means index 3 in both button arrays,
    /// and "tag gun6" means the object carrying that tag.
    /// </summary>
    [Theory]
    // item, what the purchase hides
    [InlineData("ak47", "AK47", "buttons 1")]
    [InlineData("m4rifle", "M4Rifle", "buttons 2")]
    [InlineData("shotgun", "Shotgun", "buttons 3")]
    [InlineData("sniperrifle", "SniperRifle", "buttons 4")]
    [InlineData("grenades", "Grenades", "tag gun6")]
    [InlineData("unlock_guns", "UnlockAllGuns", "tag gun7")]
    public void Cash_exactly_equal_to_the_price_buys_the_item_and_leaves_nothing(string id, string key, string hides)
    {
        OpenStore();
        int price = StoreItems.ById(id).Price;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, price);
        // Looked up before the purchase, because a search by tag does not find an object once it
        // is inactive.
        var tagged = hides.StartsWith("tag", StringComparison.Ordinal) ? GameObject.FindWithTag(hides[4..]) : null;

        // Calling the purchase directly avoids opening the item's page, so the same body serves
        // weapons and extras.
        Store.buyFromLocal(price, id);
        Frame();

        Assert.Equal(0, Cash);
        Assert.Equal("0", Store.TotalPlayerCashTxt.text);
        Assert.Equal(1, Saved(key));
        Assert.False(Notice.activeSelf);
        if (tagged is not null)
        {
            Assert.False(tagged.activeSelf);
        }
        else
        {
            // Drops the eight characters of "buttons " to leave the index.
            int i = int.Parse(hides[8..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.False(Store.BuyBtns[i].activeSelf);
            Assert.False(Store.RewardedBtns[i].activeSelf);
        }
        // The shotgun alone brings up the button that leads on.
        Assert.Equal(id == "shotgun", Store.LetsGoBtn.activeSelf);
    }

    [Fact]
    public void The_button_shown_after_the_shotgun_leads_on()
    {
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 5000);

        BuyButton("shotgun").Press();
        Store.LetsGoBtn.GetComponent<Button>().Press();

        // The count is raised by the callback that OpenStore hands to the builder, so 1 means the
        // press reached it exactly once.
        Assert.Equal(1, LetsGoPresses);
    }

    /// <summary>
    /// 399 is one short of the AK47's 400, so the row checks the edge of the comparison; 0 covers
    /// an empty balance.
    /// </summary>
    [Theory]
    [InlineData("ak47", 399)]
    [InlineData("sniperrifle", 0)]
    [InlineData("grenades", 149)]
    public void A_purchase_short_of_cash_shows_the_notice_for_two_seconds_and_changes_nothing(string id, int cash)
    {
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, cash);
        var key = StoreItems.ById(id).Key;
        ShowPageOf(id);

        BuyButton(id).Press();

        Assert.True(Notice.activeSelf);
        Assert.Equal(cash, Cash);
        Assert.Equal(0, Saved(key));
        Assert.True(BuyButton(id).gameObject.activeSelf);
        Assert.Contains(Log.Lines, l => l.line.EndsWith("You dont have enough cash! play game or watch video to earn cash!", StringComparison.Ordinal));
        // The two runs add up to 1.9 s and then 2.1 s, on either side of the two-second hide.
        Rt.RunFor(1.9f);
        Assert.True(Notice.activeSelf);
        Rt.RunFor(0.2f);
        Assert.False(Notice.activeSelf);
    }

    /// <summary>
    /// The first refusal at 0 s schedules a hide for 2 s. The second, at 1.5 s, does not move it,
    /// so the notice is gone at 2.1 s and not at 3.5 s.
    /// </summary>
    [Fact]
    public void A_second_refusal_within_two_seconds_does_not_keep_the_notice_past_the_first_hide()
    {
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 0);

        Store.buyFromLocal(400, "ak47");
        Rt.RunFor(1.5f);
        Store.buyFromLocal(400, "ak47");
        Rt.RunFor(0.6f);

        Assert.False(Notice.activeSelf);
    }

    /// <summary>
    /// The purchase does not consult the ownership key: the price is taken and the key stays 1.
    /// </summary>
    [Fact]
    public void Buying_something_already_owned_charges_again()
    {
        PlayerPrefs.SetInt(SavedKeys.Grenades, 1);
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 400);
        ShowPageOf("grenades");
        // Grenades keep their button on a later opening.
        Assert.True(BuyButton("grenades").gameObject.activeSelf);

        BuyButton("grenades").Press();

        Assert.Equal(400 - StoreItems.Grenades.Price, Cash);
        Assert.Equal(1, Saved(SavedKeys.Grenades));
    }

    /// <summary>
    /// The charge does not depend on the id matching an item, and the amount is the caller's: 100 -
    /// 60 = 40. "MP5" differs from the real id "mp5" only in case, which is enough to miss.
    /// </summary>
    [Fact]
    public void An_id_outside_the_table_is_charged_and_grants_nothing()
    {
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 100);
        var before = OwnershipKeys.Select(Saved).ToArray();

        Store.buyFromLocal(60, "MP5"); // ids are compared exactly

        Assert.Equal(40, Cash);
        Assert.Equal(before, OwnershipKeys.Select(Saved).ToArray());
    }

    /// <summary>
    /// Maps the theory's constant names to the grant methods, since a delegate cannot be an
    /// attribute argument.
    /// </summary>
    static readonly Dictionary<string, Action<StoreUIManager>> Grants = new()
    {
        ["mp5"] = s => s.mp5(),
        ["ak47"] = s => s.ak47(),
        ["m4rifle"] = s => s.m4rifle(),
        ["shotgun"] = s => s.shotgun(),
        ["sniperrifle"] = s => s.sniperrifle(),
        ["grenades"] = s => s.grenades(),
    };

    /// <summary>
    /// The tag numbers do not follow the button indexes: the shotgun is gun1 but button 3, and the
    /// MP5 is gun2 but button 0.
    /// </summary>
    [Theory]
    // grant, key, tag of the object it hides
    [InlineData("mp5", "MP5", "gun2")]
    [InlineData("ak47", "AK47", "gun3")]
    [InlineData("m4rifle", "M4Rifle", "gun4")]
    [InlineData("shotgun", "Shotgun", "gun1")]
    [InlineData("sniperrifle", "SniperRifle", "gun5")]
    [InlineData("grenades", "Grenades", "gun6")]
    public void A_grant_gives_the_item_free_and_hides_only_the_first_object_with_its_tag(string grant, string key, string tag)
    {
        // A bare store: its buttons are separate from the tagged objects.
        StoreUIManager store = null;
        GameObject[] tagged = null, buttons = null;
        Rt.LoadScene("menu", _ =>
        {
            // Added without the builder, so the arrays must be filled here, before the first
            // frame, whose set-up hides the MP5's buttons.
            store = new GameObject("store").AddComponent<StoreUIManager>();
            buttons = Enumerable.Range(0, 5).Select(i => new GameObject("buy " + i)).ToArray();
            store.BuyBtns = buttons;
            store.RewardedBtns = Enumerable.Range(0, 5).Select(i => new GameObject("video " + i)).ToArray();
            // Two objects share the tag to show that a single grant hides one of them and leaves
            // the other.
            tagged = new[] { new GameObject("first") { tag = tag }, new GameObject("second") { tag = tag } };
        });
        Frame();
        int cash = Cash;
        // Taken after the set-up frame, so the MP5 buttons it hid count as the starting state and
        // only the grant's own effect is compared.
        var shown = buttons.Concat(store.RewardedBtns).Select(b => b.activeSelf).ToArray();

        Grants[grant](store);

        Assert.Equal(1, Saved(key));
        Assert.Equal(cash, Cash);
        Assert.Equal(new[] { false, true }, tagged.Select(t => t.activeSelf).ToArray());
        // Unlike a purchase, a grant leaves the button arrays alone. In the built store the button
        // still disappears because it carries the tag.
        Assert.Equal(shown, buttons.Concat(store.RewardedBtns).Select(b => b.activeSelf).ToArray());
    }

    /// <summary>
    /// gun3 is the AK47's tag. With its object inactive the search comes back empty, and the grant
    /// must neither fail nor skip the save.
    /// </summary>
    [Fact]
    public void A_grant_with_no_tagged_object_left_still_stores_the_key()
    {
        OpenStore();
        GameObject.FindWithTag("gun3").SetActive(false);

        Store.ak47();

        Assert.Equal(1, Saved(SavedKeys.AK47));
    }

    [Fact]
    public void A_sub_page_fades_in_over_a_fifth_of_a_second_and_only_then_takes_input()
    {
        OpenStore();
        var guns = Store.Submenues.Single(p => p.gameObject.name == "GunStore");
        var extras = Store.Submenues.Single(p => p.gameObject.name == "Extras");
        // Longer than the 0.2 s fade, so the opening page has settled.
        Rt.RunFor(0.3f);
        Assert.True(guns.interactable);
        Assert.False(extras.interactable);
        Assert.Equal(0f, extras.alpha);

        Store.transform.Find("ExtrasTab").GetComponent<Button>().Press();
        Assert.Equal("Extras", Store.currentSubmenu);
        // The page being left is cleared at once, with no fade out, before any further frame runs.
        Assert.Equal((0f, false, false), (guns.alpha, guns.interactable, guns.blocksRaycasts));
        Rt.RunFor(0.1f);
        // Halfway through the fade alpha should be near 0.5; the wide range allows for whole
        // frames.
        Assert.InRange(extras.alpha, 0.3f, 0.7f);
        Assert.False(extras.interactable); // inert while it fades
        // Brings the total to 0.25 s, past the end of the fade.
        Rt.RunFor(0.15f);

        Assert.Equal((1f, true, true), (extras.alpha, extras.interactable, extras.blocksRaycasts));
    }

    /// <summary>
    /// Hiding the pages does not wait for a match, so an unknown name leaves nothing on screen
    /// while currentSubmenu still names the last page found.
    /// </summary>
    [Fact]
    public void Opening_an_unknown_page_hides_every_page_and_keeps_the_current_name()
    {
        OpenStore();
        Rt.RunFor(0.3f);

        Store.OpenSubmenu("Skins");

        Assert.Equal("GunStore", Store.currentSubmenu);
        Assert.All(Store.Submenues, p => Assert.Equal((0f, false), (p.alpha, p.interactable)));
    }

    [Fact]
    public void Opening_the_page_already_shown_makes_it_interactive_again_on_the_next_frame()
    {
        OpenStore();
        Rt.RunFor(0.3f);
        var guns = Store.Submenues[0];
        // Switched off by hand so that the reopening has something to restore. A single frame is
        // far shorter than the 0.2 s fade, so the page does not go through a full fade again.
        guns.interactable = false;

        Store.OpenSubmenu("GunStore");
        Frame();

        Assert.True(guns.interactable);
    }

    [Fact]
    public void The_balance_shown_follows_the_saved_cash_every_frame()
    {
        OpenStore();

        // Changes the saved cash without telling the store; the next frame picks it up as 15 + 250
        // = 265.
        Progress.PayReward(250); // a level paid meanwhile
        Frame();

        Assert.Equal("265", Store.TotalPlayerCashTxt.text);
    }

    [Fact]
    public void A_row_is_marked_owned_and_loses_its_price_once_its_buy_button_is_gone()
    {
        OpenStore();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 1000);
        var row = Row("ak47").transform;
        Frame();
        Assert.False(row.Find("Owned").gameObject.activeSelf);
        Assert.True(row.Find("Price").gameObject.activeSelf);

        BuyButton("ak47").Press();
        // The mark follows the state of the buy button and is updated by a frame, not by the press
        // itself.
        Frame();

        Assert.True(row.Find("Owned").gameObject.activeSelf);
        Assert.False(row.Find("Price").gameObject.activeSelf);
        // The MP5 was never bought here; its row is marked because the set-up hides its buy
        // button.
        Assert.True(Row("mp5").transform.Find("Owned").gameObject.activeSelf);
    }

    /// <summary>
    /// Reads the shipped content, so a change to the level rewards or to the price table can break
    /// this test without any change to the store's code.
    /// </summary>
    [Fact]
    public void The_prices_fit_the_missions_rewards()
    {
        // Shipped mission: what a player earns by playing each level once.
        var rewards = Breachline.Scenes.Content.ContentLoader.LoadAll(Path.Combine(RepoRoot(), "content")).Mission.Levels
            .Select(l => l.reward).ToArray();
        int firstLevel = StoreUnlocked(15 + rewards[0]);
        int wholeMission = 15 + rewards.Sum();

        Assert.True(firstLevel >= 1, "the first level's pay buys something");
        // Each item is compared alone with the pay of the whole mission; the next check adds all
        // prices together.
        Assert.All(StoreItems.All.Where(i => i.Price > 0), i => Assert.True(i.Price <= wholeMission, i.ProductID));
        Assert.True(StoreItems.All.Sum(i => i.Price) > wholeMission, "one play of the mission does not buy the whole store");

        // Counts the items affordable one at a time, not a set that the cash would cover together.
        // Items priced at zero are left out, as they would count at any balance.
        static int StoreUnlocked(int cash) => StoreItems.All.Count(i => i.Price > 0 && i.Price <= cash);
    }
}
