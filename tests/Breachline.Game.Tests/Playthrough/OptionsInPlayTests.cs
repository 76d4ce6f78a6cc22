/*
 * Changes options while a level is running and checks that they reach the key bindings, the look,
 * the camera and the HUD; other tests set off notices, hitmarkers and the damage indicator
 * directly. Start loads the scene first, then PlayerOptions.Change edits the shared options.
 * Bindings and field of view are checked straight after the change, while card sizes and the
 * pick-up label get a frame to update.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Touch;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>The player's options and the combat feedback in the real gameplay scene.</summary>
public sealed class OptionsInPlayTests : PlaythroughTest
{
    public override void Dispose()
    {
        // The options are static and outlive the test, so defaults go back in before the next one
        // runs.
        PlayerOptions.Current = new PlayerOptions();
        base.Dispose();
    }

    /// <summary>
    /// The source is compared as well as the code, so a binding from another device with the same
    /// number does not count as the key.
    /// </summary>
    static bool BoundKey(DesktopBindings desk, TouchButton button, KeyCode key) =>
        desk.bindings.Any(b => ReferenceEquals(b.button, button) && b.source == BindingSource.Key && b.code == (int)key);

    [Fact]
    public void A_rebound_key_drives_its_button_at_once_the_old_one_no_longer_does_and_reset_brings_it_back()
    {
        Start(1, ScriptedPlayer.Mode.Stand);
        var desk = Scene.Hud.Bindings;
        var reload = Scene.Hud.Touch.GetButton(TouchRole.Reload);
        Assert.True(BoundKey(desk, reload, KeyCode.R));

        PlayerOptions.Change(o => InputActions.Rebind(o, InputActions.Reload, "T"));

        // No frame is stepped after the change, so the new binding has to be in place by the time
        // Change returns.
        Assert.True(BoundKey(desk, reload, KeyCode.T));
        Assert.False(BoundKey(desk, reload, KeyCode.R));
        Assert.Equal("T", desk.HintFor(reload, gamepad: false));
        // Rebinding the key leaves the pad's hint as it was.
        Assert.Equal("X", desk.HintFor(reload, gamepad: true));

        PlayerOptions.Change(InputActions.ResetAll);
        Assert.True(BoundKey(desk, reload, KeyCode.R));
    }

    [Fact]
    public void Rebound_movement_keys_and_inverted_look_reach_the_desktop_bindings()
    {
        Start(1, ScriptedPlayer.Mode.Stand);

        PlayerOptions.Change(o =>
        {
            InputActions.Rebind(o, InputActions.Forward, "I");
            o.invertY = true;
        });

        Assert.Equal(new[] { KeyCode.I }, Scene.Hud.Bindings.forwardKeys);
        Assert.True(Scene.Hud.Bindings.invertLookY);
        Assert.True(Scene.Rig.look.invertY);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(110f)]
    public void The_field_of_view_is_horizontal_on_a_wide_screen_and_follows_the_option(float degrees)
    {
        Start(1, ScriptedPlayer.Mode.Stand);

        PlayerOptions.Change(o => o.fieldOfView = degrees);

        float vertical = Scene.Rig.control.targetFieldOfView;
        // Turns the camera's vertical angle into a horizontal one at 16:9: halve it, scale the
        // tangent by 16/9 and double the result. A vertical angle of about 35.98 degrees gives
        // 0.3248 × 16/9 = 0.577, which is 60 degrees across.
        float horizontal = 2f * MathF.Atan(MathF.Tan(vertical * MathF.PI / 360f) * 16f / 9f) * 180f / MathF.PI;
        Assert.Equal(degrees, horizontal, 2);
    }

    [Fact]
    public void The_saved_aim_sensitivity_is_the_look_s_from_the_start()
    {
        // Saved before Start, since the test is about the value the look begins with.
        PlayerPrefs.SetFloat(SavedKeys.SensAim, 6.5f);

        Start(1, ScriptedPlayer.Mode.Stand);

        Assert.Equal(6.5f, Scene.Rig.look.sensitivity);
    }

    [Fact]
    public void A_grenade_asked_for_without_any_says_so_on_screen()
    {
        Start(1, ScriptedPlayer.Mode.Stand);

        Assert.False(Scene.Inventory.ThrowGrenade());

        Assert.Equal("No grenades: buy them in the Armory", Rt.GetSystem<ScreenNotice>().Text);
    }

    [Fact]
    public void A_head_shot_and_a_body_kill_get_their_own_hitmarkers()
    {
        Start(1, ScriptedPlayer.Mode.Stand);
        var enemies = Scene.Enemies[1];
        var feedback = CombatFeedback.Current;

        // Ten points leave this enemy alive, so its two hits show as Body and Head and not as
        // Kill.
        Zone(enemies[0].root, head: false).ApplyDamage(10f, Vector3.UnitZ);
        Assert.Equal(HitKind.Body, feedback.hitShowing);

        Zone(enemies[0].root, head: true).ApplyDamage(10f, Vector3.UnitZ);
        Assert.Equal(HitKind.Head, feedback.hitShowing);

        // Lets the head marker run out first, so the kill marker comes up from an empty state.
        PlayUntil(() => feedback.hitShowing is null, 2f);
        Zone(enemies[1].root, head: false).ApplyDamage(1000f, Vector3.UnitZ);
        Assert.Equal(HitKind.Kill, feedback.hitShowing);
    }

    /// <summary>
    /// Picks the first damage zone that is, or is not, tagged Head; First throws if the enemy has
    /// no such zone.
    /// </summary>
    static Damage Zone(GameObject enemy, bool head) =>
        enemy.GetComponentsInChildren<Damage>().First(d => d.CompareTag("Head") == head);

    [Fact]
    public void An_enemy_s_hit_on_the_player_points_the_indicator_at_that_enemy()
    {
        Start(1, ScriptedPlayer.Mode.Stand);
        var feedback = CombatFeedback.Current;
        var eye = Scene.Rig.camera.transform;
        // Ten units along the camera's own right, so the expected angle is 90 degrees whichever
        // way the player faces at the start.
        var enemyPlace = eye.position + eye.right * 10f;

        feedback.Damaged(enemyPlace);

        Assert.Equal(90f, Assert.Single(feedback.damageDirections), 1);
    }

    [Fact]
    public void A_larger_UI_scale_grows_the_HUD_cards_where_they_stand()
    {
        Start(1, ScriptedPlayer.Mode.Stand);
        var reward = (RectTransform)GameObject.Find("Reward").transform;
        var counts = (RectTransform)GameObject.Find("Counts").transform;
        var health = (RectTransform)GameObject.Find("Health").transform;
        Frame();
        var before = (reward: reward.screenRect, counts: counts.screenRect, health: health.screenRect);

        PlayerOptions.Change(o => o.uiScale = 1.2f);
        Frame();

        Assert.Equal(before.reward.width * 1.2f, reward.screenRect.width, 2);
        // The card keeps its right-hand margin in scaled units: 100 becomes 120, so its right edge
        // moves 20 to the left while the card grows.
        Assert.Equal(before.reward.x + before.reward.width, reward.screenRect.x + reward.screenRect.width + 100f * 0.2f, 1);
        // The counts card grows around its centre, and the health card's left margin scales with
        // it, from x to 1.2 x.
        Assert.Equal(before.counts.center.X, counts.screenRect.center.X, 1);
        Assert.Equal(before.health.x * 1.2f, health.screenRect.x, 1);
        Assert.True(health.screenRect.x + health.screenRect.width < counts.screenRect.x, "the cards do not overlap");
    }

    [Fact]
    public void The_pick_up_label_names_the_bound_key_and_follows_a_rebinding()
    {
        Start(1, ScriptedPlayer.Mode.Stand);
        var label = Scene.Rig.player.pickupLabel;
        // The test writes the bare weapon name, and the next frame puts the key hint in front of
        // it.
        label.text = "Assault rifle";
        label.gameObject.SetActive(true);
        Frame();
        Assert.Equal("[E / LB]  Assault rifle", label.text);

        PlayerOptions.Change(o => InputActions.Rebind(o, InputActions.PickUp, "F"));
        Frame();
        // The old prefix is replaced, not stacked, even though the label already carried one.
        Assert.Equal("[F / LB]  Assault rifle", label.text);

        label.text = "Shotgun";
        Frame();
        Assert.Equal("[F / LB]  Shotgun", label.text);
    }
}
