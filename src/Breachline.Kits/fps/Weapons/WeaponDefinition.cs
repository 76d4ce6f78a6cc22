namespace Breachline.Kits.Fps;

/// <summary>What kind of weapon a definition describes; picks its sounds' defaults and how the view model handles.</summary>
public enum WeaponKind { Pistol, Smg, Shotgun, Rifle, Sniper, Grenade }

/// <summary>
/// The tunables of one weapon, read from <c>content/weapons.json</c> and never changed while playing. A weapon
/// component points at one of these and keeps only its own state (magazine, reserve, timers).
/// Angles are degrees, distances metres, times seconds of game time.
/// </summary>
public sealed record WeaponDefinition
{
    /// <summary>Short unique key ("pistol", "sniper").</summary>
    public string id { get; init; } = "";
    /// <summary>The name shown to the player.</summary>
    public string displayName { get; init; } = "";
    public WeaponKind kind { get; init; }
    /// <summary>Inventory slot, which is also the weapon number pickups name (-1 for the grenade).</summary>
    public int slot { get; init; } = -1;
    /// <summary>View model built by <see cref="ViewModels"/>.</summary>
    public string model { get; init; } = "";

    /// <summary>Held trigger keeps firing.</summary>
    public bool automatic { get; init; }
    /// <summary>Damage of one bullet (of one pellet for a shotgun).</summary>
    public float damage { get; init; }
    public float range { get; init; } = 100f;
    /// <summary>Seconds between two shots.</summary>
    public float fireRate { get; init; } = 0.2f;
    /// <summary>Bullets per shot (shotgun pellets).</summary>
    public int pellets { get; init; } = 1;
    /// <summary>Cone half-angle of a shot from the hip, while aiming, and added at full walking speed.</summary>
    public float spreadHip { get; init; } = 1.5f;
    public float spreadAim { get; init; } = 0.3f;
    public float spreadMove { get; init; } = 2f;
    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoil { get; init; } = 1f;
    public float reloadTime { get; init; } = 1.5f;
    /// <summary>Magazine size.</summary>
    public int magazine { get; init; } = 10;
    /// <summary>Reserve given with the weapon, and the most it can carry.</summary>
    public int reserve { get; init; }
    public int maxReserve { get; init; }
    /// <summary>Field of view while zoomed; 0 for no zoom.</summary>
    public float zoomFov { get; init; }
    /// <summary>Look sensitivity multiplier while zoomed.</summary>
    public float zoomSensitivity { get; init; } = 1f;
    /// <summary>Zooming looks through a scope (overlay, view model hidden) instead of down the sights.</summary>
    public bool scope { get; init; }
    /// <summary>Impulse given to a loose body a bullet hits.</summary>
    public float force { get; init; } = 2f;
    /// <summary>Throws out a spent case with every shot; a revolver keeps its cases in the cylinder.</summary>
    public bool ejectsCasings { get; init; } = true;

    public string fireSound { get; init; } = "";
    public string reloadSound { get; init; } = "Reload";
    public string emptySound { get; init; } = "EmptyClick";

    /// <summary>May be dropped to make room for a pickup.</summary>
    public bool droppable { get; init; } = true;
    /// <summary>Counts against the inventory's limit.</summary>
    public bool addsToTotalWeaps { get; init; } = true;

    // ----- explosives (the grenade) -----

    /// <summary>Blast radius; zones beyond it take nothing.</summary>
    public float blastRadius { get; init; }
    /// <summary>Impulse given to loose bodies at the blast centre.</summary>
    public float blastForce { get; init; }
    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuse { get; init; }
    /// <summary>Speed of the throw, metres per second.</summary>
    public float throwSpeed { get; init; }
    /// <summary>Hit zones within this distance of a blast are alerted.</summary>
    public float alertRadius { get; init; }
    /// <summary>Share of the blast damage the player takes at the same distance.</summary>
    public float playerDamageScale { get; init; } = 0.5f;
    public string blastSound { get; init; } = "Explosion";

    public bool isGrenade => kind == WeaponKind.Grenade;
}
