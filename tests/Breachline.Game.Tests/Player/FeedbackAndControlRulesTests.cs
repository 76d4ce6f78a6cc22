/*
 * Checks the small rules behind combat feedback and player options. The feedback rules are
 * functions of their arguments and are called directly; the crouch, zoom and sound rules read
 * PlayerOptions.Current or the preferences, so a test sets these first. The static options are put
 * back after each test.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Fps;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Player;

public sealed class FeedbackAndControlRulesTests : GameTest
{
    public override void Dispose()
    {
        PlayerOptions.Current = new PlayerOptions();
        base.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f)]        // facing +z, enemy ahead
    [InlineData(0f, 10f, 0f, 0f, 90f)]       // to the right
    [InlineData(0f, -10f, 3f, 0f, -90f)]     // to the left, higher up: height does not count
    [InlineData(0f, 0f, 0f, -10f, 180f)]     // behind
    [InlineData(90f, 0f, 0f, 10f, -90f)]     // turned to +x, so +z is on the left
    [InlineData(90f, 10f, 0f, 0f, 0f)]
    [InlineData(-135f, -5f, 0f, -5f, 0f)]
    public void The_damage_indicator_points_where_the_shooter_stands_relative_to_the_view(float yaw, float x, float y, float z, float expected)
    {
        var eye = new GameObject("Eye").transform;
        // Positive yaw turns right. At -135 the view points along (-1, 0, -1), so an enemy at (-5,
        // 0, -5) is dead ahead and gives 0.
        eye.rotation = Quaternion.Euler(0f, yaw, 0f);

        float angle = CombatFeedback.ScreenAngle(eye.position, eye.forward, new Vector3(x, y, z));

        // Straight behind may come out as 180 or -180, which are the same direction, so both are
        // folded into 180.
        Assert.Equal(expected, MathF.Abs(angle) > 179.9f ? 180f : angle, 1);
    }

    [Theory]
    [InlineData(false, false, HitKind.Body)]
    [InlineData(false, true, HitKind.Kill)]
    [InlineData(true, true, HitKind.Head)]
    [InlineData(true, false, HitKind.Head)]
    public void Each_hit_gets_the_hitmarker_of_what_it_did(bool head, bool killed, HitKind kind)
    {
        // A head hit outranks a kill: a deadly head shot still gets the Head marker.
        Assert.Equal(kind, CombatFeedback.KindOf(head, killed));
    }

    [Fact]
    public void A_refusal_names_the_key_the_player_bound()
    {
        var o = new PlayerOptions();
        Assert.Equal("Out of ammo: Q / Y for another weapon", CombatFeedback.RefusalText(WeaponRefusal.OutOfAmmo, o));

        // Rebinding replaces the keyboard half only; the pad's Y stays in the text.
        InputActions.Rebind(o, InputActions.NextWeapon, "F");

        Assert.Equal("Out of ammo: F / Y for another weapon", CombatFeedback.RefusalText(WeaponRefusal.OutOfAmmo, o));
        // Goes through the whole enum, so a new refusal without a text fails here.
        foreach (var reason in Enum.GetValues<WeaponRefusal>()) Assert.NotEmpty(CombatFeedback.RefusalText(reason, o));
    }

    public static TheoryData<bool, bool[], bool> Crouching => new()
    {
        // toggle mode, button presses (true down, false up), crouching afterwards
        { false, new[] { true }, true },
        { false, new[] { true, false }, false },
        { true, new[] { true, false }, true },
        { true, new[] { true, false, true, false }, false },
    };

    [Theory]
    [MemberData(nameof(Crouching))]
    public void Crouch_holds_or_toggles_as_the_option_says(bool toggle, bool[] presses, bool crouched)
    {
        PlayerOptions.Current = new PlayerOptions { crouchToggle = toggle };
        var input = new GameObject("Player").AddComponent<InputControl>();

        // In toggle mode a press flips the state and a release is ignored, so down, up, down, up
        // ends standing. In hold mode the state follows the button.
        foreach (bool down in presses) GameplayOptions.Crouch(input, down);

        Assert.Equal(crouched, input.canCrouch);
    }

    [Theory]
    [InlineData(true, true)]    // toggle: letting go keeps the zoom
    [InlineData(false, false)]  // hold: letting go zooms out
    public void Letting_go_of_zoom_keeps_it_only_when_it_toggles(bool toggle, bool zoomedAfter)
    {
        PlayerOptions.Current = new PlayerOptions { zoomToggle = toggle };
        var input = new GameObject("Player").AddComponent<InputControl>();

        input.Zoom_UI(true);
        GameplayOptions.ZoomReleased(input);

        Assert.Equal(zoomedAfter, input.zoomHold);
    }

    [Theory]
    [InlineData(0, 0, 0.8f, 0.9f)]
    [InlineData(1, 0, 0.8f, 0f)]     // sound off: the world's effects are silent
    [InlineData(0, 1, 0f, 0.9f)]     // music off: the music channel is silent
    public void The_sound_switches_mute_their_channel_and_the_volumes_set_the_rest(int soundOff, int musicOff, float music, float effects)
    {
        // Both keys are stored inverted: 1 switches the sound or the music off.
        PlayerPrefs.SetInt(SavedKeys.IsSoundOn, soundOff);
        PlayerPrefs.SetInt(SavedKeys.IsMusicOn, musicOff);

        AudioChannels.Apply(new PlayerOptions { masterVolume = 0.5f, musicVolume = 0.8f, effectsVolume = 0.9f });

        // The master volume goes to the listener and is not multiplied into the channels, which
        // keep 0.8 and 0.9.
        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal(music, AudioListener.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(effects, AudioListener.GetChannelVolume(AudioChannel.Effects));
        // The interface channel follows the effects volume but not the sound switch, so it stays
        // at 0.9 when effects are muted.
        Assert.Equal(0.9f, AudioListener.GetChannelVolume(AudioChannel.Interface));
    }
}
