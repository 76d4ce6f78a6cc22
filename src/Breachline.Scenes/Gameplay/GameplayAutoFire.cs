using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Auto-fire in the gameplay scene: the auto-shoot component aims along the player's view at the enemies' hit
/// zones (their own layer; walls and props hide them), an "AUTO" control (F or the pad's Back unless rebound) switches it,
/// and it follows the player option, which is off by default. The control changes the option, so the options
/// screen and the level agree.
/// </summary>
public static class GameplayAutoFire
{
    /// <summary>The layer the enemies' hit zones are put on in this scene.</summary>
    public const int EnemyLayer = 8;
    public const string EnemyLayerName = "Enemy";
    /// <summary>How far auto-fire reaches, metres.</summary>
    public const float Range = 60f;

    public static AutoFireSwitch Build(GameplayParts parts)
    {
        LayerMask.SetLayerName(EnemyLayer, EnemyLayerName);
        foreach (var zone in Breachline.Engine.Object.FindObjectsOfType<Damage>(includeInactive: true)) zone.gameObject.layer = EnemyLayer;

        var auto = parts.Rig.root.AddComponent<AutoShootScript>();
        auto.rayShooter = parts.Rig.camera.gameObject;
        auto.layer = 1 << EnemyLayer;
        auto.blockingLayers = Physics.DefaultRaycastLayers & ~(1 << EnemyLayer);
        auto.range = Range;

        var touch = parts.Hud.Touch;
        var button = TouchLayout.CreateButton(touch.transform, "AutoFire", Sprites.crosshair, "AUTO", 70);
        ((RectTransform)button.transform).Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(-250, -560));
        button.role = TouchRole.AutoFire;
        touch.buttons.Add(button);
        // The player's options bind its keys (F and the pad's Back unless rebound).

        var sw = parts.Rig.root.AddComponent<AutoFireSwitch>();
        sw.auto = auto;
        sw.weapons = parts.Inventory;
        sw.button = button;
        button.onPress.AddPersistentListener(sw.Toggle);
        return sw;
    }

}

/// <summary>Keeps the auto-shoot component on the player option and on the weapon in hand, and lights its control while on.</summary>
public sealed class AutoFireSwitch : Behaviour
{
    public AutoShootScript auto;
    public PlayerWeapons weapons;
    public TouchButton button;

    [NonSerialized] WeaponBehavior _asked;

    protected override void OnEnable()
    {
        PlayerOptions.Changed += Follow;
        Follow();
    }

    protected override void OnDisable() => PlayerOptions.Changed -= Follow;

    /// <summary>The control: flips the option.</summary>
    public void Toggle() => PlayerOptions.Change(o => o.autoFire = !o.autoFire);

    void Follow()
    {
        bool on = PlayerOptions.Current.autoFire;
        if (auto != null) auto.autoShootFunc(on);
        if (button != null) button.label = on ? "AUTO ON" : "AUTO";
    }

    protected override void Update()
    {
        // A new weapon in hand (a switch, a pickup, the loadout): look it up once the switch is over.
        var current = weapons != null ? weapons.CurrentWeaponBehavior : null;
        if (auto == null || current == null || current == auto.weaponComponent || current == _asked) return;
        _asked = current;
        auto.findGunDelay();
    }
}
