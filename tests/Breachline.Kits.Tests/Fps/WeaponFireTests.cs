/*
 * Checks when a weapon may fire: how often while the trigger is held, once per pull for the
 * pistol, and not at all while it is out of hand, being lowered or cut off from input. xUnit makes
 * a new instance for each case, so the constructor gives each one a fresh player with the pistol
 * in hand. The tests either set Input.fireHold and step frames, so that the rig does the firing,
 * or call Fire directly and read its answer. Time moves by stepped frames, so shots fall on whole
 * frames.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class WeaponFireTests : WeaponTest
{
    public WeaponFireTests() => BuildPlayer();

    List<float> RecordShots(WeaponBehavior w)
    {
        var times = new List<float>();
        w.OnFired += _ => times.Add(Time.time);
        return times;
    }

    /// <summary>
    /// An interval of 0.075 s is 4.5 frames at 60 frames a second, so the next shot has to wait for
    /// the fifth.
    /// </summary>
    [Theory]
    // interval, frame time, frames between shots (the first whole number of frames not shorter than the interval)
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(0.1f, 1f / 30f, 3)]
    [InlineData(0.075f, 1f / 60f, 5)]
    [InlineData(0.05f, 1f / 50f, 3)]
    [InlineData(0.25f, 1f / 60f, 15)]
    public void Held_fire_shoots_once_per_interval_on_whole_frames(float interval, float dt, int framesApart)
    {
        Switch(1);
        var rifle = Current;
        // The with expression changes a copy, so the catalogue's own rifle entry keeps its 0.1 s.
        rifle.definition = rifle.definition with { fireRate = interval };
        rifle.bulletsPerClip = rifle.bulletsLeft = 500;
        var shots = RecordShots(rifle);

        Input.fireHold = true;
        Frame((int)MathF.Round(1.2f / dt), dt);
        Input.fireHold = false;

        // Four shots give at least three gaps to compare; without this, a rifle that never fired
        // would pass the loop below.
        Assert.True(shots.Count >= 4);
        for (int i = 1; i < shots.Count; i++)
            Assert.Equal(framesApart * dt, shots[i] - shots[i - 1], 3);
        Assert.Equal(500 - shots.Count, rifle.bulletsLeft);
    }

    [Fact]
    public void A_single_shot_weapon_fires_once_per_pull_however_long_it_is_held()
    {
        var pistol = Current;
        Assert.Equal(0, Weapons.currentWeapon);
        Input.fireHold = true;
        Seconds(1f);
        Assert.Equal(1, pistol.shotsFired);

        Input.fireHold = false;
        // One frame with the button up is what makes the next hold a new pull.
        Frame();
        Input.fireHold = true;
        Frame();
        Assert.Equal(2, pistol.shotsFired);
        Assert.Equal(10, pistol.bulletsLeft);
    }

    [Fact]
    public void Calls_of_Fire_between_shots_are_refused_until_the_interval_has_passed()
    {
        Switch(1);
        var rifle = Current;
        Assert.True(rifle.Fire());
        Assert.False(rifle.Fire());
        // Five frames are 0.083 s, short of the rifle's 0.1 s; the sixth completes it.
        Frame(5);
        Assert.False(rifle.Fire());
        Frame();
        Assert.True(rifle.Fire());
        Assert.Equal(2, rifle.shotsFired);
    }

    [Fact]
    public void A_weapon_that_is_not_in_hand_does_not_fire()
    {
        var rifle = Slot(1);
        Assert.False(rifle.gameObject.activeSelf);
        Assert.False(rifle.Fire());
        Assert.Equal(30, rifle.bulletsLeft);

        Switch(1);
        // Started without Switch, which would wait until the change is over; here the check falls
        // one frame into it.
        Weapons.StartCoroutine(Weapons.SelectWeapon(0, false, false));
        Frame();
        // Being lowered: still active, but out of action.
        Assert.True(rifle.gameObject.activeSelf);
        Assert.False(rifle.Fire());
    }

    [Fact]
    public void Each_shot_kicks_the_view_up_and_plays_its_sound_and_flash()
    {
        Switch(1);
        int before = Played("RifleShot");
        Input.fireHold = true;
        Frame();
        Input.fireHold = false;
        Frame();
        Assert.Equal(before + 1, Played("RifleShot"));
        Assert.True(Rig.control.kickOffset.X < -0.1f, $"kick {Rig.control.kickOffset}");
        Assert.True(Current.viewModel.flashShown);
        Seconds(0.2f);
        Assert.False(Current.viewModel.flashShown);
    }

    [Fact]
    public void Nothing_fires_while_the_player_takes_no_input()
    {
        Switch(1);
        Rig.player.restarting = true;
        Input.fireHold = true;
        // Long enough for about five rifle shots if input were taken.
        Seconds(0.5f);
        Assert.Equal(0, Current.shotsFired);
    }
}
