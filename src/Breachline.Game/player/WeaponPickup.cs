using System.Collections;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;

namespace Breachline.Game;

/// <summary>
/// A weapon lying in the level, naming one weapon of the player's inventory by its weapon number. Used (the player
/// looks at it and presses the pick-up button), it tops up the reserve of that weapon when it is carried, or hands
/// the weapon over, making room when the inventory is full. It is marked at the screen edge until used.
/// </summary>
public class WeaponPickup : Behaviour, IPickupItem, IPickupReticle
{
    /// <summary>Volume, spatial blend, pitch and distances of the pickup's positional sounds.</summary>
    const float SoundVolume = 0.75f, SoundMinDistance = 1f, SoundMaxDistance = 500f;

    /// <summary>The inventory slot object whose weapon has this pickup's weapon number.</summary>
    public GameObject weaponObj;
    public Transform myTransform;
    public int weaponNumber;
    /// <summary>Slot chosen to make room when the inventory is full.</summary>
    public int weaponToDrop;
    /// <summary>The pickup is removed when used; one that stays hands out copies.</summary>
    public bool removeOnUse = true;
    public float removeTime;
    /// <summary>Start of the timed removal of <see cref="DestroyWeapon"/>.</summary>
    public float startTime;
    public AudioClip pickupSound;
    /// <summary>Played when the weapon is carried and its reserve cannot take more.</summary>
    public AudioClip fullSound;
    public Sprite weaponPickupReticle;
    /// <summary>Label on the pick-up button panel.</summary>
    public string NameOfItem = "";

    [NonSerialized] protected PlayerWeapons inventory;

    Sprite IPickupReticle.pickupReticle => weaponPickupReticle;

    protected override void Start()
    {
        myTransform = transform;
        FindInventory();
        weaponObj = null;
        if (inventory != null)
            foreach (var slot in inventory.weaponOrder)
            {
                var w = slot != null ? slot.GetComponent<WeaponBehavior>() : null;
                if (w != null && w.weaponNumber == weaponNumber) { weaponObj = slot; break; }
            }

        var player = GameObject.FindWithTag("Player");
        var capsule = player != null ? player.GetComponent<CharacterController>() : null;
        if (capsule != null)
            foreach (var c in GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(c, capsule);

        var overlay = OffScreenIndicators.Instance;
        if (overlay != null) overlay.AddIndicator(transform, OffScreenIndicators.Pickup);
    }

    void FindInventory()
    {
        if (inventory != null) return;
        var cam = Camera.main;
        var control = cam != null ? cam.GetComponent<CameraControl>() : null;
        if (control != null && control.weaponObj != null) inventory = control.weaponObj.GetComponent<PlayerWeapons>();
    }

    public virtual string getNameOfItem() => NameOfItem;

    // Sent by name by the player when the pick-up button is pressed while looking at this pickup.
    void PickUpItem()
    {
        FindInventory();
        var w = weaponObj != null ? weaponObj.GetComponent<WeaponBehavior>() : null;
        if (w != null && inventory != null) Use(w);
        // A pickup that stays after a full-reserve attempt loses its marker all the same.
        var overlay = OffScreenIndicators.Instance;
        if (overlay != null) overlay.RemoveIndicator(transform);
    }

    /// <summary>Reserve bullets a use adds to a carried weapon: a magazine's worth.</summary>
    protected virtual int TopUp(WeaponBehavior w) => w.bulletsPerClip;

    /// <summary>What using the pickup does to weapon <paramref name="w"/> of the inventory.</summary>
    protected virtual void Use(WeaponBehavior w)
    {
        if (w.haveWeapon)
        {
            // A pickup that stays would be an endless supply of ammunition, and melee weapons take none.
            if (w.ammo < w.maxAmmo && removeOnUse && w.meleeSwingDelay == 0f)
            {
                w.ammo = Math.Min(w.ammo + Math.Max(0, TopUp(w)), w.maxAmmo);
                RemovePickup();
            }
            else PlayFullSound();
            return;
        }

        var inv = inventory;
        if (inv.totalWeapons == inv.maxWeapons && w.addsToTotalWeaps) MakeRoom(w);
        w.haveWeapon = true;
        w.dropWillDupe = !removeOnUse;
        inv.StartCoroutine(inv.SelectWeapon(w.weaponNumber, false, false));
        inv.UpdateTotalWeapons();
        RemovePickup();
    }

    void MakeRoom(WeaponBehavior w)
    {
        var inv = inventory;
        var k = inv.CurrentWeaponBehavior;
        if (k != null && k.droppable)
        {
            // A weapon that would leave a copy behind (or a copy handed out) just goes away.
            if (!removeOnUse || w.dropWillDupe || k.dropWillDupe)
            {
                k.dropWillDupe = false;
                k.haveWeapon = false;
                w.dropWillDupe = true;
            }
            else inv.DropWeapon(inv.currentWeapon);
            return;
        }

        int slot = FirstDroppable(inv.currentWeapon, inv.weaponOrder.Count);
        if (slot < 0) slot = FirstDroppable(0, inv.weaponOrder.Count);
        if (slot < 0) return;
        weaponToDrop = slot;
        var d = inv.WeaponAt(slot);
        if (!removeOnUse || w.dropWillDupe)
        {
            d.haveWeapon = false;
            d.dropWillDupe = false;
            w.dropWillDupe = true;
        }
        else inv.DropWeapon(slot);
    }

    int FirstDroppable(int from, int to)
    {
        for (int i = Math.Max(0, from); i < to; i++)
        {
            var d = inventory.WeaponAt(i);
            if (d != null && d.haveWeapon && d.droppable) return i;
        }
        return -1;
    }

    /// <summary>The pickup sound, then the pickup goes when it is removed on use.</summary>
    protected void RemovePickup()
    {
        PlayAtPickup(pickupSound);
        if (!removeOnUse) return;
        FreeAttached();
        Destroy(gameObject);
    }

    protected void PlayFullSound() => PlayAtPickup(fullSound);

    void PlayAtPickup(AudioClip clip)
    {
        if (clip == null) return;
        FpsAudio.PlayClipAt(clip, transform.position, SoundVolume, 1f, 1f, SoundMinDistance, SoundMaxDistance);
    }

    // Bullet holes stuck to the pickup go back to their pool instead of vanishing with it.
    void FreeAttached() => ObjectPool.ReleaseChildren(transform);

    /// <summary>A routine that removes the pickup once <paramref name="waitTime"/> seconds of game time have passed (weapons dropped in the world).</summary>
    public IEnumerator DestroyWeapon(float waitTime)
    {
        startTime = Time.time;
        while (!(Time.time > startTime + waitTime)) yield return null;
        FreeAttached();
        Destroy(gameObject);
    }
}
