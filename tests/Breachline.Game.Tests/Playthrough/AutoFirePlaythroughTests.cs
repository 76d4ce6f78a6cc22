/*
 * Drives the gameplay scene with scripted input to check when the gun fires by itself. Enter loads
 * the level, closes the objective panel and returns the AutoShootScript both tests start from. One
 * test follows the F key, the script's flag and the player option as they change together. The
 * other puts an enemy in the crosshair, then a wall before it, and judges both by the weapon's
 * shot counter. PlayerOptions.Current is static, so the constructor and Dispose each set fresh
 * options and a changed setting does not reach another test.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>Auto-fire in the real gameplay scene: off by default, switched by its control or the option.</summary>
public class AutoFirePlaythroughTests : PlaythroughTest
{
    readonly ScriptedInput In;

    /// <summary>
    /// Chaining through the private constructor gives the base class and In the same ScriptedInput,
    /// so what a test presses is what the scene reads.
    /// </summary>
    public AutoFirePlaythroughTests() : this(new ScriptedInput()) { }

    AutoFirePlaythroughTests(ScriptedInput devices) : base(devices)
    {
        In = devices;
        PlayerOptions.Current = new PlayerOptions();
    }

    public override void Dispose()
    {
        PlayerOptions.Current = new PlayerOptions();
        base.Dispose();
    }

    AutoShootScript Enter()
    {
        SceneList.GameplayBuilder = GameplayScene.Build;
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = 1, Seed = 7 }));
        Rt.LoadNow(SceneMap.Gameplay);
        Frame();
        LaunchSettings.Current = new LaunchSettings();
        Scene = GameplayScene.Last;
        Scene.Hud.Objective.CloseBtn.onClick.Invoke();
        // A condition that never holds makes PlayUntil a plain wait, here 1.5 s of play after the
        // panel closes.
        PlayUntil(() => false, 1.5f);
        return Scene.Rig.root.GetComponent<AutoShootScript>();
    }

    /// <summary>
    /// Key held for 0.1 s and then left up for 0.1 s, so the press and the release fall in
    /// different frames.
    /// </summary>
    void Tap(KeyCode key)
    {
        In.Press(key);
        PlayUntil(() => false, 0.1f);
        In.Release(key);
        PlayUntil(() => false, 0.1f);
    }

    [Fact]
    public void Auto_fire_is_off_by_default_and_its_key_switches_it_and_the_option_together()
    {
        var auto = Enter();

        Assert.False(auto.autoshoot);
        Assert.False(PlayerOptions.Current.autoFire);
        Assert.Equal(GameplayAutoFire.Range, auto.range);

        Tap(KeyCode.F);
        Assert.True(auto.autoshoot);
        Assert.Equal("AUTO ON", Scene.Rig.root.GetComponent<AutoFireSwitch>().button.label);
        Assert.True(PlayerOptions.Current.autoFire);

        // The option is changed directly this time, which shows that the script follows the option
        // as well as the key.
        PlayerOptions.Change(o => o.autoFire = false);
        Assert.False(auto.autoshoot);
    }

    [Fact]
    public void With_auto_fire_on_an_enemy_in_the_crosshair_is_shot_without_the_fire_button_and_a_wall_holds_fire()
    {
        var auto = Enter();
        PlayerOptions.Change(o => o.autoFire = true);
        // The result of the wait is not checked here; a timeout shows up in the Assert.Same below.
        PlayUntil(() => auto.weaponComponent != null, 3f);
        var weapon = Scene.Inventory.CurrentWeaponBehavior;
        Assert.Same(weapon, auto.weaponComponent);

        // An enemy 8 m ahead of the view, in the open; its hit zones on the enemies' layer as the scene puts them.
        var eye = Scene.Rig.camera.transform;
        // Dropping Y before normalizing keeps the enemy a full 8 m away on the level, however far
        // the view is tilted.
        var flat = Vector3.Normalize(new Vector3(eye.forward.X, 0f, eye.forward.Z));
        var at = Scene.Rig.root.transform.position + flat * 8f;
        var enemy = EnemyBuilder.Build(at, Quaternion.Identity, new EnemySettings { name = "Target", detectorSize = null });
        foreach (var zone in enemy.zones) zone.gameObject.layer = GameplayAutoFire.EnemyLayer;
        Scene.Rig.look.pitch = 0f;
        eye.rotation = Quaternion.LookRotation(enemy.root.transform.position + new Vector3(0f, 1.3f, 0f) - eye.position);
        // Euler angles run from 0 to 360 but pitch is signed: 350 becomes -10, while 10 stays 10.
        // Without this the look script would hold a different aim from the one just set.
        Scene.Rig.look.pitch = eye.localEulerAngles.X > 180f ? eye.localEulerAngles.X - 360f : eye.localEulerAngles.X;

        int before = weapon.shotsFired;
        PlayUntil(() => weapon.shotsFired > before, 2f);
        Assert.True(weapon.shotsFired > before, "auto-fire did not shoot the enemy in the crosshair");

        // A wall between: no more shots.
        var wall = new GameObject("Wall") { isStatic = true };
        wall.transform.position = eye.position + (enemy.root.transform.position - eye.position) * 0.5f;
        wall.transform.rotation = Quaternion.LookRotation(flat);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.3f);
        // Half a second passes before the count is taken, so a shot already under way when the
        // wall appears is not held against it.
        PlayUntil(() => false, 0.5f);
        int held = weapon.shotsFired;
        PlayUntil(() => false, 2f);
        Assert.Equal(held, weapon.shotsFired);
    }
}
