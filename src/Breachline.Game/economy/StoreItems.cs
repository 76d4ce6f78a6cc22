namespace Breachline.Game;

/// <summary>
/// One item the store sells: the id its buy button passes, the saved key that marks it owned, the weapon
/// index of its buy and video buttons (-1 for items without them) and the tag of the object that a grant
/// hides (and, for an item without buttons, a cash purchase). Name, details, price and icon are the row's
/// defaults.
/// </summary>
public sealed record StoreItem(
    string ProductID,
    string Key,
    int WeaponIndex,
    string Tag,
    string Name,
    string Details,
    int Price,
    string Icon);

/// <summary>The item table of the store, in the order of its rows.</summary>
public static class StoreItems
{
    // Prices follow the mission's rewards (250 for the first level up to 1000 for the last, 4,700 in all):
    // grenades after the first level, a first weapon after the second, the sniper rifle halfway through,
    // everything at once only near the end.
    public static readonly StoreItem MP5 = new("mp5", SavedKeys.MP5, 0, "gun2", "HK MP5", "Light and accurate, yours from the first day", 0, "submachineGun");
    public static readonly StoreItem AK47 = new("ak47", SavedKeys.AK47, 1, "gun3", "AK-47", "Hard-hitting rifle that shrugs off dust and abuse", 400, "assaultRifle");
    public static readonly StoreItem M4Rifle = new("m4rifle", SavedKeys.M4Rifle, 2, "gun4", "M4 rifle", "Steady automatic fire with a quick reload", 900, "assaultRifle");
    public static readonly StoreItem Shotgun = new("shotgun", SavedKeys.Shotgun, 3, "gun1", "Shotgun", "Clears a room at close range", 600, "shotgun");
    public static readonly StoreItem SniperRifle = new("sniperrifle", SavedKeys.SniperRifle, 4, "gun5", "Sniper rifle", "Scoped bolt action for the overwatch levels", 1500, "sniperRifle");
    public static readonly StoreItem Grenades = new("grenades", SavedKeys.Grenades, -1, "gun6", "Grenades", "Frag grenades in every level", 150, "grenade");
    public static readonly StoreItem UnlockAllGuns = new("unlock_guns", SavedKeys.UnlockAllGuns, -1, "gun7", "Unlock all guns", "Every weapon of the armoury at once", 3000, "star");

    /// <summary>The weapons by weapon index: MP5, AK47, M4 rifle, shotgun, sniper rifle.</summary>
    public static readonly StoreItem[] Weapons = { MP5, AK47, M4Rifle, Shotgun, SniperRifle };

    /// <summary>Every item, weapons first.</summary>
    public static readonly StoreItem[] All = { MP5, AK47, M4Rifle, Shotgun, SniperRifle, Grenades, UnlockAllGuns };

    /// <summary>The item of an id (exact comparison), or null.</summary>
    public static StoreItem ById(string productId)
    {
        foreach (var item in All)
            if (item.ProductID == productId) return item;
        return null;
    }
}
