using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// Auto-fire: while switched on, pulls the current weapon's trigger on every frame in which a ray straight ahead of
/// <see cref="rayShooter"/> meets something on <see cref="layer"/> within <see cref="range"/>. The mask alone decides
/// what counts as a target, and the weapon's own rate of fire spaces the shots. The weapon is looked up one second
/// after the level starts and again when the scene's weapon-switch control asks for it.
/// </summary>
public class AutoShootScript : Behaviour
{
    /// <summary>Tag of the weapon slot objects; only the current one is active.</summary>
    public const string WeaponTag = "GunNew";

    /// <summary>The last ray cast.</summary>
    public RaycastHit hit;
    public WeaponBehavior weaponComponent;
    /// <summary>Origin and direction of the aim ray.</summary>
    public GameObject rayShooter;
    /// <summary>The current weapon's object; auto-fire is off while it is missing.</summary>
    public GameObject gun;
    public LayerMask layer;
    /// <summary>Length of the aim ray, metres.</summary>
    public float range;
    public bool autoshoot;
    /// <summary>
    /// Layers that hide a target: a hit on them nearer than the target, on anything but the target's own body,
    /// holds fire, so walls are not shot at an enemy behind them. None by default.
    /// </summary>
    public LayerMask blockingLayers;

    protected override void Start() => Invoke(nameof(findGun), 1f);

    protected override void Update()
    {
        if (gun == null || !autoshoot || rayShooter == null) return;
        var t = rayShooter.transform;
        if (Physics.Raycast(t.position, t.forward, out hit, range, layer) && weaponComponent != null && !Hidden(t)) weaponComponent.Fire();
    }

    bool Hidden(Transform t)
    {
        if (blockingLayers.value == 0) return false;
        if (!Physics.Raycast(t.position, t.forward, out var block, hit.distance, blockingLayers, QueryTriggerInteraction.Ignore) || block.distance >= hit.distance - 0.01f) return false;
        var target = hit.collider.GetComponentInParent<TerroristAI>();
        return target == null || block.collider.GetComponentInParent<TerroristAI>() != target;
    }

    /// <summary>Takes the active weapon object and its weapon as the ones to fire.</summary>
    public void findGun()
    {
        gun = GameObject.FindWithTag(WeaponTag);
        weaponComponent = gun != null ? gun.GetComponent<WeaponBehavior>() : null;
    }

    /// <summary>For the weapon-switch control: looks the weapon up once the switch is over.</summary>
    public void findGunDelay() => Invoke(nameof(findGun), 1f);

    /// <summary>For the auto-fire switch.</summary>
    public void autoShootFunc(bool value) => autoshoot = value;
}
