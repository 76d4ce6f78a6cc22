using System.Globalization;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// An ammunition box for one weapon of the inventory (named by its weapon number, as a weapon pickup): used, it adds
/// <see cref="ammoToAdd"/> reserve bullets to that weapon when it is carried and not full. It never hands a weapon
/// over. A box that stays (<see cref="WeaponPickup.removeOnUse"/> clear) is a refill point.
/// </summary>
public class AmmoPickup : WeaponPickup
{
    /// <summary>Reserve bullets the box adds.</summary>
    public int ammoToAdd = 1;

    public override string getNameOfItem() => NameOfItem + " +" + ammoToAdd.ToString(CultureInfo.InvariantCulture);

    protected override void Use(WeaponBehavior w)
    {
        if (w.haveWeapon && w.ammo < w.maxAmmo && w.meleeSwingDelay == 0f)
        {
            w.ammo = Math.Min(w.ammo + Math.Max(0, ammoToAdd), w.maxAmmo);
            RemovePickup();
        }
        else PlayFullSound();
    }
}
