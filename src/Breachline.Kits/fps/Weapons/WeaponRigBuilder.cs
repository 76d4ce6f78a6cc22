using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>What <see cref="WeaponRigBuilder"/> gives the player.</summary>
public sealed class WeaponRigOptions
{
    /// <summary>Slots carried from the start; the first listed is in hand.</summary>
    public int[] carried = { 0 };
    /// <summary>Carried weapons start with a full magazine and their starting reserve.</summary>
    public bool fill = true;
    /// <summary>Whether the player starts with grenades (the definition's count).</summary>
    public bool grenades;
    public int maxWeapons = 4;
    /// <summary>Size of the view models relative to full size.</summary>
    public float viewModelScale = 0.25f;
}

/// <summary>
/// Fills a built player's weapons object (<see cref="PlayerRig.weapons"/>) with the inventory: one slot object per
/// gun of the catalogue (tagged "GunNew", with its weapon component and view model), the grenade weapon, the
/// scope overlay and the sound source of the shots.
/// </summary>
public static class WeaponRigBuilder
{
    public const string WeaponTag = "GunNew";

    public static PlayerWeapons Build(PlayerRig rig, WeaponCatalog catalog, WeaponRigOptions options = null)
    {
        if (rig == null || rig.weapons == null) throw new ArgumentException("The player has no weapons object to fill", nameof(rig));
        if (catalog == null) throw new ArgumentNullException(nameof(catalog), "The weapons need their catalogue (content/weapons.json)");
        var o = options ?? new WeaponRigOptions();
        var root = rig.weapons;
        var carried = new HashSet<int>(o.carried ?? Array.Empty<int>());

        var src = root.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 0f;
        var scope = root.AddComponent<ScopeOverlay>();
        var inv = root.AddComponent<PlayerWeapons>();
        inv.player = rig.player;
        inv.cameraControl = rig.control;
        inv.eye = rig.camera != null ? rig.camera.transform : root.transform;
        inv.movement = rig.movement;
        inv.audioSource = src;
        inv.scope = scope;
        inv.maxWeapons = o.maxWeapons;

        int first = -1;
        foreach (int c in o.carried ?? Array.Empty<int>())
            if (catalog.ForSlot(c) != null) { first = c; break; }
        inv.currentWeapon = Math.Max(0, first);

        foreach (var def in catalog.Weapons)
        {
            var w = MakeWeapon(root.transform, def, inv, o.viewModelScale, $"Weapon {def.slot} {def.displayName}");
            w.gameObject.tag = WeaponTag;
            w.haveWeapon = carried.Contains(def.slot);
            if (!w.haveWeapon)
            {
                w.bulletsLeft = 0;
                w.ammo = 0;
            }
            else if (!o.fill) w.bulletsLeft = w.ammo = 0;
            w.gameObject.SetActive(def.slot == first);
            inv.weaponOrder.Add(w.gameObject);
        }

        if (catalog.Grenade != null)
        {
            var g = MakeWeapon(root.transform, catalog.Grenade, inv, o.viewModelScale, "Grenade " + catalog.Grenade.displayName);
            g.haveWeapon = o.grenades;
            if (!o.grenades) g.ammo = 0;
            g.gameObject.SetActive(false);
            inv.grenadeWeapon = g;
        }
        inv.UpdateTotalWeapons();
        return inv;
    }

    static WeaponBehavior MakeWeapon(Transform parent, WeaponDefinition def, PlayerWeapons inv, float scale, string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var w = go.AddComponent<WeaponBehavior>();
        w.Setup(def, fill: true);
        w.inventory = inv;

        var parts = ViewModels.Build(def.model, go.transform);
        var vm = go.AddComponent<WeaponViewModel>();
        vm.model = parts.root.transform;
        vm.slide = parts.slide;
        vm.slideTravel = parts.slideTravel;
        vm.magazine = parts.magazine;
        vm.magazineOnlyInReload = def.kind == WeaponKind.Shotgun;
        vm.flash = parts.flash;
        vm.hipPosition = parts.hipPosition;
        vm.hipTurn = parts.hipTurn;
        vm.aimPosition = parts.aimPosition;
        vm.scale = scale;
        vm.movement = inv.movement;
        // Heavier guns kick harder and swing slower.
        vm.kickBack = def.kind switch { WeaponKind.Pistol => 0.025f, WeaponKind.Shotgun or WeaponKind.Sniper => 0.05f, _ => 0.03f };
        // A pistol snaps up and back fast; a rifle's stock soaks the blow; a shotgun or sniper rifle rocks back slowly.
        (vm.kickPitch, vm.recoilFrequency, vm.recoilDamping, vm.swayFrequency) = def.kind switch
        {
            WeaponKind.Pistol => (7f, 22f, 0.5f, 13f),
            WeaponKind.Smg => (3.5f, 24f, 0.7f, 12f),
            WeaponKind.Rifle => (4.5f, 19f, 0.65f, 10f),
            WeaponKind.Shotgun => (9f, 11f, 0.55f, 8.5f),
            WeaponKind.Sniper => (8f, 10f, 0.6f, 8f),
            _ => (5f, 18f, 0.6f, 11f),
        };
        w.viewModel = vm;
        w.muzzle = parts.muzzle;
        if (parts.muzzle != null && !def.isGrenade) w.muzzleFlash = SmallFlash(parts.muzzle, scale);
        return w;
    }

    // Particle sizes are in metres whatever the parent's scale, so the flash is shrunk with the model.
    static ParticleSystem SmallFlash(Transform muzzle, float scale)
    {
        var ps = ParticlePresets.MuzzleFlash(muzzle);
        foreach (var p in ps.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            p.startSize = new MinMax(p.startSize.min * scale, p.startSize.max * scale);
            p.startSpeed = new MinMax(p.startSpeed.min * scale, p.startSpeed.max * scale);
            p.radius *= scale;
        }
        return ps;
    }
}
