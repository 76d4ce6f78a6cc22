using System.Globalization;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The weapon store: the cash balance, a row per item, and sub-pages that fade in one at a time. Its only
/// lasting effects are the saved cash balance and the ownership keys the weapon loadout reads; the buttons
/// it hides stay hidden only while the screen exists, and the next set-up hides those of owned weapons again.
/// </summary>
public class StoreUIManager : Behaviour
{
    /// <summary>The sub-pages, each named by its scene object.</summary>
    public CanvasGroup[] Submenues = Array.Empty<CanvasGroup>();
    /// <summary>The not-enough-cash notice, active while shown.</summary>
    public GameObject ImageCOin;
    CanvasGroup CurrentMenuCG;
    public string currentSubmenu = "GunStore";
    bool canShowMenu;
    public Text TotalPlayerCashTxt;
    public Purchaseables[] totalPurchaseables = Array.Empty<Purchaseables>();
    /// <summary>Buy button of each weapon, by weapon index.</summary>
    public GameObject[] BuyBtns = Array.Empty<GameObject>();
    /// <summary>Watch-a-video button of each weapon, by weapon index.</summary>
    public GameObject[] RewardedBtns = Array.Empty<GameObject>();
    /// <summary>Shown once the shotgun has been bought.</summary>
    public GameObject LetsGoBtn;

    /// <summary>Cash a player starts with, written the first time the store opens.</summary>
    public const int StartingCash = 15;
    /// <summary>Alpha per second of a sub-page fading in (0.2 s from nothing).</summary>
    public const float FadeSpeed = 5f;
    public const string NotEnoughCashLine = "You dont have enough cash! play game or watch video to earn cash!";

    static readonly string[] KeysSetToZero =
        { SavedKeys.Shotgun, SavedKeys.M4Rifle, SavedKeys.AK47, SavedKeys.SniperRifle, SavedKeys.Grenades, SavedKeys.UnlockAllGuns };

    protected override void Start()
    {
        Progress.WriteIfAbsent(SavedKeys.TotalCash, StartingCash);
        UpdateCash();
        PlayerPrefs.SetInt(SavedKeys.MP5, 1); // the MP5 is owned from the store's first start on
        foreach (var key in KeysSetToZero) Progress.WriteIfAbsent(key, 0);
        OpenSubmenu("GunStore");
        UpdateUISettings();
        foreach (var weapon in new[] { StoreItems.Shotgun, StoreItems.MP5, StoreItems.AK47, StoreItems.M4Rifle, StoreItems.SniperRifle })
            if (PlayerPrefs.GetInt(weapon.Key) == 1) HideButtons(weapon.WeaponIndex);
    }

    protected override void Update()
    {
        UpdateCash();
        if (!canShowMenu) return;
        if (CurrentMenuCG == null)
        {
            canShowMenu = false;
            return;
        }
        if (CurrentMenuCG.alpha != 1f)
        {
            CurrentMenuCG.alpha = Mathf.MoveTowards(CurrentMenuCG.alpha, 1f, FadeSpeed * Time.deltaTime);
            return;
        }
        CurrentMenuCG.interactable = true;
        CurrentMenuCG.blocksRaycasts = true;
        canShowMenu = false;
    }

    /// <summary>Starts fading in the sub-page named <paramref name="Name"/> and hides every other one.</summary>
    public void OpenSubmenu(string Name)
    {
        foreach (var page in Submenues)
        {
            if (page == null) continue;
            if (page.gameObject.name == Name)
            {
                CurrentMenuCG = page;
                currentSubmenu = Name;
                canShowMenu = true;
            }
            else
            {
                page.alpha = 0f;
                page.interactable = false;
                page.blocksRaycasts = false;
            }
        }
    }

    /// <summary>Adds <paramref name="value"/> to the saved balance (negative to charge) and shows it.</summary>
    public void UpdateCash(int value)
    {
        PlayerPrefs.AddInt(SavedKeys.TotalCash, value);
        UpdateCash();
    }

    // Runs every frame: the text is formatted again only when the balance or the field has changed.
    void UpdateCash()
    {
        if (TotalPlayerCashTxt == null) return;
        int cash = PlayerPrefs.GetInt(SavedKeys.TotalCash);
        if (cash == _shownCash && ReferenceEquals(TotalPlayerCashTxt.text, _shownText)) return;
        _shownCash = cash;
        _shownText = cash.ToString(CultureInfo.InvariantCulture);
        TotalPlayerCashTxt.text = _shownText;
    }

    int _shownCash;
    string _shownText;

    void UpdateUISettings()
    {
        foreach (var row in totalPurchaseables)
        {
            if (row is null) continue;
            if (row.nameTxt != null) row.nameTxt.text = row.name;
            if (row.detaiksTxt != null) row.detaiksTxt.text = row.details;
            if (row.localPriceTxt != null) row.localPriceTxt.text = row.LocalValue.ToString(CultureInfo.InvariantCulture);
            if (row.buyLocalBtn == null) continue;
            // The price and id as they are now; a later set-up replaces this action rather than adding one.
            int price = row.LocalValue;
            string id = row.ProductID;
            row.buyLocalBtn.onClick.RemoveAllListeners();
            row.buyLocalBtn.onClick.AddListener(() => buyFromLocal(price, id));
        }
    }

    /// <summary>Buys <paramref name="nameOfItem"/> for <paramref name="value"/> cash, or shows the notice when the balance is short.</summary>
    public void buyFromLocal(int value, string nameOfItem)
    {
        Debug.Log("Purchasing by " + value.ToString(CultureInfo.InvariantCulture));
        if (PlayerPrefs.GetInt(SavedKeys.TotalCash) < value)
        {
            if (ImageCOin != null) ImageCOin.SetActive(true);
            SoundController.Play(InterfaceCue.Notice);
            Invoke(nameof(startAgain), 2f);
            Debug.Log(NotEnoughCashLine);
            return;
        }
        var item = StoreItems.ById(nameOfItem);
        if (item is not null)
        {
            PlayerPrefs.SetInt(item.Key, 1);
            if (item.WeaponIndex >= 0)
            {
                HideButtons(item.WeaponIndex);
                if (item == StoreItems.Shotgun && LetsGoBtn != null) LetsGoBtn.SetActive(true);
            }
            else
            {
                HideTagged(item.Tag);
            }
        }
        // An id outside the table is still charged.
        UpdateCash(-value);
        SoundController.Play(InterfaceCue.Purchase);
    }

    void startAgain()
    {
        if (ImageCOin != null) ImageCOin.SetActive(false);
    }

    // Grants: the item without payment; the store's own buttons are left to the caller.
    public void mp5() => Grant(StoreItems.MP5);
    public void ak47() => Grant(StoreItems.AK47);
    public void shotgun() => Grant(StoreItems.Shotgun);
    public void m4rifle() => Grant(StoreItems.M4Rifle);
    public void sniperrifle() => Grant(StoreItems.SniperRifle);
    public void grenades() => Grant(StoreItems.Grenades);

    static void Grant(StoreItem item) => GrantItem(item);

    /// <summary>What a grant does: the item's key set to owned and the first active object with its tag hidden.</summary>
    public static void GrantItem(StoreItem item)
    {
        PlayerPrefs.SetInt(item.Key, 1);
        HideTagged(item.Tag);
    }

    static void HideTagged(string tag)
    {
        var tagged = GameObject.FindWithTag(tag);
        if (tagged != null) tagged.SetActive(false);
    }

    void HideButtons(int weaponIndex)
    {
        Hide(BuyBtns, weaponIndex);
        Hide(RewardedBtns, weaponIndex);
    }

    static void Hide(GameObject[] objects, int index)
    {
        if (objects is null || index < 0 || index >= objects.Length || objects[index] == null) return;
        objects[index].SetActive(false);
    }
}
