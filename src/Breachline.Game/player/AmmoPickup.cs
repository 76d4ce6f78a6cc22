using System.Globalization;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// An ammunition box for one weapon of the inventory (named by its weapon number, as a weapon pickup). It follows
/// the weapon pickup's rules and differs only in its label and in adding <see cref="ammoToAdd"/> reserve bullets
/// instead of a magazine: a box that stays never tops up, and a box for a weapon not carried hands it over.
/// </summary>
public class AmmoPickup : WeaponPickup
{
    /// <summary>Reserve bullets the box adds.</summary>
    public int ammoToAdd = 1;

    public override string getNameOfItem() => NameOfItem + " +" + ammoToAdd.ToString(CultureInfo.InvariantCulture);

    protected override int TopUp(WeaponBehavior w) => ammoToAdd;
}
