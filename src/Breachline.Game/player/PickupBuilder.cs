using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>How a pickup built by <see cref="PickupBuilder"/> behaves and sounds.</summary>
public sealed class PickupOptions
{
    /// <summary>Label on the pick-up panel; empty takes the weapon's name (weapon pickups only).</summary>
    public string name = "";
    public bool removeOnUse = true;
    /// <summary>Falls and tumbles (a weapon thrown into the world); otherwise it stays where it is put.</summary>
    public bool physical;
    /// <summary>Leave the sounds empty and the generated ones are used; clear this for silence.</summary>
    public bool useDefaultSounds = true;
    public AudioClip pickupSound, fullSound;
    public Sprite reticle;
}

/// <summary>
/// Builds pickups in code: a weapon lying in the level as its own model with a box collider around it, an
/// ammunition box, and the templates the weapon inventory copies when it drops a weapon into the world.
/// </summary>
public static class PickupBuilder
{
    /// <summary>Metres added around a weapon's model for its collider.</summary>
    public const float LookPadding = 0.1f;

    static Material _boxMaterial, _stripeMaterial;

    /// <summary>
    /// A pickup of weapon <paramref name="def"/> (named by its slot) at a pose: the gun's model at full size lying on
    /// its side on the point given, and a collider around it that the pick-up look finds.
    /// </summary>
    public static WeaponPickup Weapon(WeaponDefinition def, Vector3 position, Quaternion rotation, PickupOptions options = null)
    {
        if (def == null) throw new ArgumentNullException(nameof(def), "A weapon pickup needs the weapon's definition");
        if (def.isGrenade) throw new ArgumentException($"\"{def.id}\" is the grenade, not a weapon of a slot", nameof(def));
        var o = options ?? new PickupOptions();
        var go = new GameObject("Pickup " + def.displayName);
        var parts = ViewModels.Build(def.model, go.transform, withHands: false);
        if (parts.flash != null) parts.flash.SetActive(false);
        // On its side, barrel along the pose's forward, resting on the ground point.
        parts.root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var b = LocalBounds(go);
        parts.root.transform.localPosition = new Vector3(-b.center.X, -b.min.Y, -b.center.Z);
        // A little larger than the gun, so a thin weapon on the floor is easy to look at; its bottom stays on the ground.
        var box = go.AddComponent<BoxCollider>();
        var size = b.size + new Vector3(LookPadding, LookPadding / 2f, LookPadding);
        box.center = new Vector3(0f, size.Y / 2f, 0f);
        box.size = size;
        go.transform.SetPositionAndRotation(position, rotation);

        var p = go.AddComponent<WeaponPickup>();
        p.weaponNumber = def.slot;
        p.NameOfItem = string.IsNullOrEmpty(o.name) ? def.displayName : o.name;
        Configure(p, go, o);
        return p;
    }

    /// <summary>An ammunition box for the weapon of slot <paramref name="weaponNumber"/> that adds <paramref name="ammoToAdd"/> reserve bullets.</summary>
    public static AmmoPickup Ammo(int weaponNumber, int ammoToAdd, Vector3 position, Quaternion rotation, PickupOptions options = null)
    {
        var o = options ?? new PickupOptions();
        var go = new GameObject("Ammo box " + weaponNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.transform.SetPositionAndRotation(position, rotation);
        var size = new Vector3(0.42f, 0.24f, 0.28f);
        Part(go.transform, "Box", size, new Vector3(0f, size.Y / 2f, 0f), _boxMaterial ??= new Material(new Color(0.33f, 0.37f, 0.22f)) { name = "Ammo Box" });
        Part(go.transform, "Lid stripe", new Vector3(size.X + 0.01f, 0.03f, size.Z + 0.01f), new Vector3(0f, size.Y * 0.78f, 0f),
            _stripeMaterial ??= new Material(new Color(0.85f, 0.68f, 0.2f)) { name = "Ammo Stripe" });
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, size.Y / 2f, 0f);
        box.size = size;

        var p = go.AddComponent<AmmoPickup>();
        p.weaponNumber = weaponNumber;
        p.ammoToAdd = ammoToAdd;
        p.NameOfItem = string.IsNullOrEmpty(o.name) ? "Ammo" : o.name;
        Configure(p, go, o);
        return p;
    }

    /// <summary>
    /// Makes every droppable weapon of <paramref name="inventory"/> fall into the world as a pickup of its own (a
    /// physical one, removed on use) instead of a bare model. The templates wait inactive under the inventory.
    /// </summary>
    public static void UseAsDrops(PlayerWeapons inventory, PickupOptions options = null)
    {
        if (inventory == null) throw new ArgumentNullException(nameof(inventory));
        var o = options ?? new PickupOptions { physical = true };
        o.physical = true;
        while (inventory.dropPrefabs.Count < inventory.weaponOrder.Count) inventory.dropPrefabs.Add(null);
        for (int i = 0; i < inventory.weaponOrder.Count; i++)
        {
            var w = inventory.WeaponAt(i);
            if (w == null || w.definition == null || !w.droppable || inventory.dropPrefabs[i] != null) continue;
            var p = Weapon(w.definition, Vector3.Zero, Quaternion.Identity, o);
            p.weaponNumber = w.weaponNumber;
            p.gameObject.SetActive(false);
            p.transform.SetParent(inventory.transform, false);
            inventory.dropPrefabs[i] = p.gameObject;
        }
    }

    static void Configure(WeaponPickup p, GameObject go, PickupOptions o)
    {
        p.removeOnUse = o.removeOnUse;
        p.pickupSound = o.pickupSound ?? (o.useDefaultSounds ? SoundLibrary.Pickup : null);
        p.fullSound = o.fullSound ?? (o.useDefaultSounds ? FpsSounds.EmptyClick : null);
        p.weaponPickupReticle = o.reticle;
        if (!o.physical) return;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 3f;
    }

    static void Part(Transform parent, string name, Vector3 size, Vector3 centre, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshBuilder.Box(size);
        mr.material = material;
    }

    // Bounds of the model in the pickup's own space (the pickup is still at the origin, unrotated).
    static Bounds LocalBounds(GameObject root)
    {
        bool any = false;
        var result = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (mr.mesh is null) continue;
            var b = mr.bounds;
            if (!any) { result = b; any = true; }
            else { result.Encapsulate(b.min); result.Encapsulate(b.max); }
        }
        return result;
    }
}
