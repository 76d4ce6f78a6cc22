/*
 * Turns one pickup entry of a layout into a scene object: ammunition needs only its weapon number,
 * while a weapon is first looked up in the catalogue, and either ends up under the caller's
 * parent.
 */
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>Weapons and ammunition boxes lying in a level, from its layout.</summary>
public static class GameplayPickups
{
    public static GameObject Build(PickupLayout p, WeaponCatalog weapons, Transform parent)
    {
        var options = new PickupOptions { name = p.NameOfItem ?? "", removeOnUse = p.removeOnUse };
        WeaponPickup pickup;
        if (p.Kind == PickupKind.ammo)
            pickup = PickupBuilder.Ammo(p.weaponNumber, p.ammoToAdd, p.Pose.Position, p.Pose.Rotation, options);
        else
        {
            var def = weapons.ForSlot(p.weaponNumber)
                ?? throw new ArgumentException($"A weapon pickup names weapon {p.weaponNumber}, which content/weapons.json does not have");
            pickup = PickupBuilder.Weapon(def, p.Pose.Position, p.Pose.Rotation, options);
        }
        // True keeps the world pose given to the builder, so a moved or turned parent does not
        // shift the pickup.
        pickup.transform.SetParent(parent, true);
        return pickup.gameObject;
    }
}
