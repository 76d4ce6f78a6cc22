using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// The weapon loadout of a level: three seconds in, every weapon the saved keys mark as owned is carried with an
/// empty magazine and a full reserve; a sniper level also hands over the sniper rifle with the level's own
/// ammunition. Shows the current weapon's icon, its ammunition and the grenade count on the HUD.
/// </summary>
public class GunDataManager : Behaviour
{
    /// <summary>The sniper rifle's slot.</summary>
    public const int SniperSlot = 7;

    /// <summary>Saved keys that grant one slot each, in the order they are applied.</summary>
    static readonly (string key, int slot)[] OwnedKeys =
    {
        (SavedKeys.MP5, 4), (SavedKeys.Shotgun, 3), (SavedKeys.M4Rifle, 6), (SavedKeys.AK47, 5), (SavedKeys.SniperRifle, SniperSlot),
    };

    public Image GunImage;
    /// <summary>Magazine count, "/", reserve count.</summary>
    public Text GunBullets;
    public Text grenadesTxt;
    /// <summary>Shown only while the player carries grenades.</summary>
    public GameObject GrenadeBtnObj;
    /// <summary>Slot whose icon is shown.</summary>
    public int CurrentGunIndex;
    /// <summary>One icon per slot, indexed by slot.</summary>
    public Sprite[] GunIcons = Array.Empty<Sprite>();
    public PlayerWeapons Weapons;
    public int CounterBullet = 1;
    /// <summary>Last seen reserve and magazine of the current weapon.</summary>
    public int totalBullets, clipBullet;
    public int totalGrenades;
    public bool hasEnabled;
    /// <summary>A rewarded-video button, hidden when the level starts.</summary>
    public GameObject VideoBtn;
    /// <summary>Slot and reserve asked for by <see cref="setWeapon"/>.</summary>
    public int weaponID, bullets;

    protected override void Start()
    {
        var found = FindObjectOfType<PlayerWeapons>();
        if (found != null) Weapons = found;
        CounterBullet = 1;
        if (VideoBtn != null) VideoBtn.SetActive(false);
        Invoke(nameof(updateWeaponPurchases), 3f);
    }

    /// <summary>Hands over slot <paramref name="wID"/> with <paramref name="b"/> reserve bullets and selects it, one second from now.</summary>
    public void setWeapon(int wID, int b)
    {
        weaponID = wID;
        bullets = b;
        Debug.Log(wID.ToString(CultureInfo.InvariantCulture) + "   " + b.ToString(CultureInfo.InvariantCulture));
        if (Weapons == null) Weapons = FindObjectOfType<PlayerWeapons>();
        Invoke(nameof(setWwaponobj), 1f);
    }

    public void getBullets() { }

    void setWwaponobj()
    {
        if (Weapons == null) return;
        var w = Weapons.WeaponAt(weaponID);
        if (w == null) return;
        w.haveWeapon = true;
        StopAllCoroutines();
        StartCoroutine(Weapons.SelectWeapon(weaponID, false, false));
        w.bulletsLeft = 0;
        w.ammo = bullets;
    }

    void updateWeaponPurchases()
    {
        if (Weapons == null) Weapons = FindObjectOfType<PlayerWeapons>();
        if (Weapons != null)
        {
            foreach (var (key, slot) in OwnedKeys)
                if (PlayerPrefs.GetInt(key) == 1) Grant(slot);
            var g = Weapons.grenadeWeapon;
            if (PlayerPrefs.GetInt(SavedKeys.Grenades) == 1 && g != null)
            {
                g.haveWeapon = true;
                g.ammo = g.maxAmmo;
            }
            if (PlayerPrefs.GetInt(SavedKeys.UnlockAllGuns) == 1)
                for (int slot = 1; slot <= SniperSlot; slot++) Grant(slot);
            if (GrenadeBtnObj != null) GrenadeBtnObj.SetActive(g != null && g.haveWeapon);
        }
        CancelInvoke(nameof(updateWeaponPurchases));
    }

    // Carried with an empty magazine and a full reserve; never selected, never taken away.
    void Grant(int slot)
    {
        var w = Weapons.WeaponAt(slot);
        if (w == null) return;
        w.haveWeapon = true;
        w.bulletsLeft = 0;
        w.ammo = w.maxAmmo;
    }

    int _textSlot = -1; // the slot whose counts the ammo text shows

    protected override void Update()
    {
        if (Weapons == null) return;
        var cur = Weapons.CurrentWeaponBehavior;
        if (cur != null)
        {
            // The reserve is read before the text is written, so the first text of a level and of a weapon
            // just drawn shows its own reserve, not the last one seen (or 0); a reserve that changes on its
            // own (a pickup) still shows at the next change of the magazine.
            // A weapon drawn with the same magazine count as the last one gets its own text too.
            bool magazineChanged = cur.bulletsLeft != clipBullet || Weapons.currentWeapon != _textSlot;
            if (cur.ammo != totalBullets) totalBullets = cur.ammo;
            if (magazineChanged)
            {
                clipBullet = cur.bulletsLeft;
                _textSlot = Weapons.currentWeapon;
                if (GunBullets != null) ShowAmmo(GunBullets, clipBullet, totalBullets);
            }
        }
        int slotNow = Weapons.currentWeapon;
        if (slotNow != CurrentGunIndex)
        {
            CurrentGunIndex = slotNow;
            if (GunImage != null && GunIcons != null && (uint)slotNow < (uint)GunIcons.Length) GunImage.overrideSprite = GunIcons[slotNow];
        }
        var g = Weapons.grenadeWeapon;
        if (g != null && g.haveWeapon && grenadesTxt != null) grenadesTxt.SetText(g.ammo);
    }

    /// <summary>"12/48": written into the text's own characters, since it changes with every shot.</summary>
    static void ShowAmmo(Text label, int magazine, int reserve)
    {
        Span<char> line = stackalloc char[24];
        magazine.TryFormat(line, out int a, default, CultureInfo.InvariantCulture);
        line[a++] = '/';
        reserve.TryFormat(line[a..], out int b, default, CultureInfo.InvariantCulture);
        label.SetText(line[..(a + b)]);
    }
}
