/*
 * Checks the tracer streaks, first as a result of weapon fire and then on a Tracers component of
 * their own. The weapon tests warm the effects, count the streak objects, fire, and compare the
 * count again to show that shooting creates none. The other two call Fire directly and follow the
 * streak's transform frame by frame, since its position and scale are what puts it on the screen.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class TracerTests : WeaponTest
{
    Tracers Streaks => WeaponEffects.Instance.tracers;

    /// <summary>
    /// Counts inactive children too, so streaks that are resting between shots are included.
    /// </summary>
    int Objects() => Streaks.transform.childCount;

    [Fact]
    public void Automatic_fire_sends_a_streak_every_few_rounds_and_each_streak_ends_at_the_wall()
    {
        Box("Wall", new Vector3(0f, 1f, 30f), new Vector3(20f, 4f, 1f));
        BuildPlayer();
        Switch(1);
        // Warming has to come before the count: it creates the streaks ahead of time, so any
        // object added later must come from firing.
        WeaponEffects.Instance.Warm();
        int made = Objects();
        Input.fireHold = true;
        // Seven rounds: the first, fourth and seventh are tracers.
        Seconds(0.65f);
        // One round at once and six more at a tenth of a second apart make seven within 0.65 s;
        // the next would be due at about 0.7.
        Input.fireHold = false;
        Frame();
        Assert.Equal(7, Current.shotsFired);
        // The seventh round has just been fired, so its streak is in the air, while the earlier
        // two may have arrived already.
        Assert.InRange(Streaks.flying, 1, 3);
        Seconds(0.4f);
        Assert.Equal(0, Streaks.flying);
        foreach (Transform t in Streaks.transform) Assert.False(t.gameObject.activeSelf);
        Assert.Equal(made, Objects());
    }

    [Fact]
    public void A_long_burst_reuses_the_same_streaks_and_single_shots_send_none()
    {
        Box("Wall", new Vector3(0f, 1f, 60f), new Vector3(20f, 4f, 1f));
        BuildPlayer();
        WeaponEffects.Instance.Warm();
        int made = Objects();
        Input.firePress = true;
        Frame(2);
        Assert.Equal(1, Current.shotsFired);
        Assert.Equal(0, Streaks.flying);

        Switch(1);
        Input.fireHold = true;
        Seconds(2.9f);
        Input.fireHold = false;
        // Makes sure that the burst was really long; with few shots an unchanged object count
        // would prove little.
        Assert.True(Current.shotsFired >= 28, $"{Current.shotsFired} shots");
        Assert.Equal(made, Objects());
    }

    [Fact]
    public void A_streak_stays_on_the_path_and_never_starts_at_the_muzzle()
    {
        var go = new GameObject("Streaks");
        var tracers = go.AddComponent<Tracers>();
        tracers.Warm();
        var from = new Vector3(0f, 1.5f, 0f);
        var to = new Vector3(0f, 1.5f, 40f);
        tracers.Fire(from, to);
        // A path of half a unit gets no streak, so the count below stays at 1.
        tracers.Fire(from, from + new Vector3(0f, 0f, 0.5f));
        Assert.Equal(1, tracers.flying);
        for (int i = 0; i < 30; i++)
        {
            foreach (Transform t in go.transform)
            {
                if (!t.gameObject.activeSelf) continue;
                // The streak is centred on its position and lies along z, so half its z scale
                // reaches to either end. The shot starts at z 0, which makes these values
                // distances from the muzzle as well.
                float near = t.position.Z - t.localScale.Z / 2f, far = t.position.Z + t.localScale.Z / 2f;
                Assert.True(near >= tracers.skip - 1e-3f && far <= 40f + 1e-3f, $"streak from {near} to {far}");
                Assert.Equal(1.5f, t.position.Y, 4);
            }
            // The frame comes after the checks, so the streak is also tested as Fire left it.
            Frame();
        }
        Assert.Equal(0, tracers.flying);
    }

    [Fact]
    public void A_streak_shows_in_the_frame_it_is_fired_and_far_off_it_keeps_a_width_the_eye_can_see()
    {
        // The camera stands at the origin, where the shot starts, so the streak's z is also its
        // distance from the eye.
        var eye = new GameObject("Eye");
        eye.AddComponent<Camera>();
        var go = new GameObject("Streaks");
        var tracers = go.AddComponent<Tracers>();
        tracers.Warm();
        tracers.Fire(Vector3.Zero, new Vector3(0f, 0f, 200f));
        var streak = go.transform.GetChild(0);
        Assert.True(streak.gameObject.activeSelf);
        Assert.True(streak.localScale.Z >= tracers.length * 0.5f, $"length {streak.localScale.Z}");
        Assert.Equal(tracers.width, streak.localScale.X, 4);
        Assert.True(streak.GetChild(0).gameObject.activeInHierarchy);

        // Far down the range a fixed width would be under a pixel; the core widens with its distance instead.
        while (streak.position.Z < 100f) Frame();
        // For small angles, width divided by distance is the angle in radians. At z 100 the streak
        // is halfway to its end at 200, so it is still flying when measured.
        float angle = streak.localScale.X / streak.position.Z;
        Assert.InRange(angle, tracers.minAngle * 0.95f, tracers.minAngle * 1.05f);
    }
}
