/*
 * Runs enemies against a player who stands still and checks when shots land, what is seen and
 * heard with them, and what holds them back. Each test calls Ground first, because that builds the
 * player rig, hooks Hits to its damage event and bakes the navigation; enemies are then added and
 * the clock is moved on by Frame or Seconds. Hits carries scaled game time, so gaps between shots
 * are compared in scaled seconds. Sounds are read back by the name of the object that played them,
 * which is why the enemies are given names.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game.Tests.Actors;

public class EnemyFiringTests : EnemyTest
{
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(0.25f, 1f)]   // 0.25 + 0.25 passes 0.3: every second frame, 0.5 s apart
    [InlineData(0.12f, 1f)]   // every third frame, 0.36 s apart
    public void A_clear_line_takes_3_5_a_shot_at_least_the_fire_rate_apart_on_whole_frames(float dt, float timeScale)
    {
        // The player stands ten units off with nothing between, so the line of fire is open from
        // the start.
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        Frame();
        Time.timeScale = timeScale;
        // Seconds counts unscaled time, so the run is stretched to cover 8 s of game time: at a
        // scale of 0.5 it lasts 16 s. Shots 0.3 s apart fit at most 27 times, or 94.5 points, so
        // the player's 100 are not used up.
        Seconds(8f * MathF.Max(1f, 1f / timeScale), dt);

        // Game time per frame. The loop below gives 18 frames for 1/60 s, 36 for the same at half
        // speed, 2 for 0.25 s and 3 for 0.12 s; its small tolerance keeps rounding from adding a
        // frame.
        float step = dt * timeScale;
        // The first whole number of frames whose time reaches the fire rate.
        int frames = 1;
        while (frames * step < 0.3f - 1e-6f) frames++;
        Assert.True(Hits.Count > 5, $"only {Hits.Count} shots landed");
        Assert.All(Hits, h => Assert.Equal(3.5f, h.damage));
        for (int i = 1; i < Hits.Count; i++)
        {
            float gap = Hits[i].time - Hits[i - 1].time;
            Assert.True(gap >= 0.3f - 1e-4f, $"shots {i - 1} and {i} only {gap} s apart");
            // The half-frame margins admit a gap of exactly frames or frames + 1 steps. With 0.25
            // s steps the range is 0.375 to 0.875, so 0.5 and 0.75 pass.
            Assert.InRange(gap, (frames - 0.5f) * step, (frames + 1.5f) * step);
        }
        Assert.Equal(100f - 3.5f * Hits.Count, Player.hitPoints, 3);
    }

    [Fact]
    public void Each_shot_sounds_once_and_flashes_at_the_muzzle_for_its_frame()
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        Frame();
        int flashes = 0, shots = 0;
        for (int i = 0; i < 120; i++)
        {
            // Taken before the step, so that a rise in the count marks this very frame as one with
            // a shot.
            int before = Hits.Count;
            Frame();
            bool shot = Hits.Count > before;
            if (shot) shots++;
            if (e.muzzle.activeSelf) flashes++;
            // Checked on frames without a shot too, so a flash that lingers into the next frame
            // fails here.
            Assert.Equal(shot, e.muzzle.activeSelf);
        }
        Frame();
        Assert.True(shots >= 5);
        Assert.Equal(shots, flashes);
        // Compared with Hits.Count and not with shots, because the frames stepped outside the loop
        // may also land a hit.
        Assert.Equal(Hits.Count, PlayedBy("Gunman").Count(c => c == FpsSounds.RifleShot.name));
    }

    [Fact]
    public void A_player_behind_cover_takes_nothing_and_the_counter_waits_but_the_burst_still_ends()
    {
        // A wall between the two; the enemy's second waypoint is far off to the side.
        Ground(new Vector3(0f, 0f, -10f), (new Vector3(0f, 1.5f, -5f), new Vector3(6f, 3f, 0.4f)));
        var e = Enemy(Vector3.Zero, new EnemySettings
        {
            name = "Gunman", canAlertOther = true, detectorSize = null,
            waypoints = new[] { Vector3.Zero, new Vector3(20f, 0f, 10f) },
        });
        Frame();

        Seconds(2.5f);
        Assert.True(e.ai.CanFire);
        Assert.Equal(0, e.ai.indexOfPosition);
        // A blocked shot does not restart the counter: it rests at zero, ready to fire, while the
        // burst goes on.
        Assert.Equal(0f, e.ai._fireRateCounter);
        Assert.Empty(Hits);

        // Brings the total to about 3.1 s. The burst runs out between 2.5 s and here, and the next
        // waypoint is chosen although no shot was fired.
        Seconds(0.6f);
        Assert.Equal(1, e.ai.indexOfPosition);
        Seconds(0.5f);
        Assert.False(e.ai.CanFire);
        // Running speed shows that it is on its way to the second waypoint and not merely holding
        // fire.
        Assert.Equal(e.ai.runSpeed, e.agent.speed);
        Assert.Empty(Hits);
        Assert.Equal(100f, Player.hitPoints);
    }

    // One whole fire period (18 frames at 0.3 s): the wall comes at every point of the counter.
    public static TheoryData<int> FramesIntoTheBurst => new(Enumerable.Range(0, 18));

    [Theory]
    [MemberData(nameof(FramesIntoTheBurst))]
    public void A_wall_that_comes_between_stops_every_shot_from_its_own_frame(int frames)
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        Seconds(1f);
        // Moves the start of the wall through the fire period, from 60 frames after the start to
        // 77. Zero adds no frame.
        Frame(frames);
        Assert.NotEmpty(Hits);
        int before = Hits.Count;

        // Put up between two frames, so the very next step must already find the shot blocked;
        // there is no grace frame.
        Wall(new Vector3(0f, 1.5f, -5f), new Vector3(6f, 3f, 0.4f));
        Seconds(2f);

        Assert.Equal(before, Hits.Count);
        // Cover holds back the shots only; the enemy is still in its firing state.
        Assert.True(e.ai.CanFire);
    }

    /// <summary>
    /// In the order they must be heard, since the test below compares the whole sequence.
    /// </summary>
    static readonly string[] ReloadSteps = { "MagOutRifle", "MagInRifle", "BoltRifle" };

    [Theory]
    // second cover, whether the enemy changes magazines on its way there
    [InlineData(20f, true)]
    [InlineData(0f, false)] // its only cover is where it stands: it fires on at once
    public void After_a_burst_an_enemy_reloads_on_the_run_to_a_far_cover_and_not_when_it_stays(float coverX, bool reloads)
    {
        Ground(new Vector3(0f, 0f, -10f), (new Vector3(0f, 1.5f, -5f), new Vector3(6f, 3f, 0.4f)));
        // A coverX of 20 puts the second waypoint at (20, 0, 10); a coverX of 0 puts it on top of
        // the first, so changing waypoint needs no run.
        var e = Enemy(Vector3.Zero, new EnemySettings
        {
            name = "Gunman", canAlertOther = true, detectorSize = null,
            waypoints = new[] { Vector3.Zero, new Vector3(coverX, 0f, coverX / 2f) },
        });
        Frame();
        // Still inside the first burst, so no reload may have begun yet.
        Seconds(2.9f);
        Assert.DoesNotContain(PlayedBy("Gunman"), ReloadSteps.Contains);

        // The 0.2 s carries the clock past the end of the burst, and the rest leaves room for a
        // full reload.
        Seconds(0.2f + e.reload.seconds);

        var heard = PlayedBy("Gunman").Where(ReloadSteps.Contains).ToArray();
        Assert.Equal(reloads ? ReloadSteps : Array.Empty<string>(), heard);
    }

    [Fact]
    public void A_shot_cuts_off_the_rest_of_a_reload()
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        Frame();
        // Started by hand while the gunman is already alerted, so the reload and the next shot
        // overlap.
        e.reload.Begin(null, false);
        Seconds(0.5f);

        // Nothing is left pending although only the first step was heard, which tells a cancelled
        // reload from a finished one.
        Assert.Equal(0, e.reload.pending);
        Assert.Equal(new[] { "MagOutRifle" }, PlayedBy("Gunman").Where(ReloadSteps.Contains));
    }

    [Theory]
    [InlineData(GameState.Completed)]
    [InlineData(GameState.Failed)]
    public void Every_enemy_stops_firing_within_a_frame_of_the_match_ending_and_stands_idle(GameState end)
    {
        Ground(new Vector3(0f, 0f, -10f));
        var gm = Referee();
        var gunman = Gunman(new Vector3(2f, 0f, 0f));
        var chaser = Enemy(new Vector3(-6f, 0f, 14f), new EnemySettings { name = "Chaser", canAlertOther = true, alertBehave = AlertBehave.FOLLOWER, detectorSize = null });
        var walker = Enemy(new Vector3(8f, 0f, 8f), new EnemySettings
        {
            name = "Walker", startBehave = StartBehave.WALKER, detectorSize = null,
            waypoints = new[] { new Vector3(8f, 0f, 8f), new Vector3(8f, 0f, 30f) },
        });
        // A short stay, so that the walker has left its first waypoint and is moving when the
        // match ends.
        walker.ai.StayTime = 0.2f;
        Seconds(2f);
        Assert.NotEmpty(Hits);
        // Both must be moving here, or the zero velocities checked at the end would prove nothing.
        Assert.True(walker.agent.velocity.Length() > 0.5f);
        Assert.True(chaser.agent.velocity.Length() > 0.5f);

        gm.gameState = end;
        // One frame is allowed for the enemies to notice the end. Hits are counted after it, so a
        // shot in that frame is not held against them.
        Frame();
        int hits = Hits.Count;
        Seconds(3f);

        Assert.Equal(hits, Hits.Count);
        foreach (var e in new[] { gunman, chaser, walker })
        {
            Assert.False(e.ai.CanFire);
            Assert.True(e.ai.isAlerted);
            Assert.Equal(0f, e.ai.StateID);
            Assert.Equal(Vector3.Zero, e.agent.velocity);
        }

        // The match-over state alerts them all, so a late hit brings no shout.
        int shouts = Shouts("Walker");
        walker.zones[1].ApplyDamage(1f, Vector3.UnitZ);
        Frame();
        Assert.Equal(shouts, Shouts("Walker"));
    }

    [Fact]
    public void A_follower_chases_the_player_and_fires_once_within_its_shooting_distance()
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Enemy(new Vector3(0f, 0f, 14f), new EnemySettings { name = "Chaser", canAlertOther = true, alertBehave = AlertBehave.FOLLOWER, detectorSize = null });
        Frame();

        float closest = float.MaxValue;
        float? firstHitAt = null;
        // Ends at the first hit or after 12 s, so a chaser that never fires fails on the null
        // check instead of looping on.
        for (int i = 0; i < 60 * 12 && firstHitAt is null; i++)
        {
            Frame();
            float d = Vector3.Distance(e.root.transform.position, Rig.root.transform.position);
            closest = MathF.Min(closest, d);
            // Outside shooting distance it must run without firing. The first six frames and a
            // half-unit band at the edge are left out, because the state may still be changing
            // there.
            if (Hits.Count > 0) firstHitAt = d;
            else if (d > e.ai.ShootingDistance + 0.5f && i > 5)
            {
                Assert.False(e.ai.CanFire);
                Assert.Equal(e.ai.runSpeed, e.agent.speed);
            }
        }

        Assert.NotNull(firstHitAt);
        Assert.True(firstHitAt < e.ai.ShootingDistance, $"first hit from {firstHitAt} units");
        Assert.True(e.ai.CanFire);
        // It stops to shoot: the agent's speed is zero while it fires.
        Assert.Equal(0f, e.agent.speed);
        Seconds(2f);
        Assert.True(Hits.Count > 3);
    }

    [Fact]
    public void A_frozen_enemy_neither_moves_nor_fires()
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Enemy(new Vector3(0f, 0f, 14f), new EnemySettings { name = "Chaser", canAlertOther = true, alertBehave = AlertBehave.FOLLOWER, detectorSize = null });
        // Frozen before its first frame, so it has no chance to take a step.
        e.ai.setFreez(true);
        Seconds(3f);

        Assert.Empty(Hits);
        Assert.Equal(14f, e.root.transform.position.Z, 2);

        e.ai.setFreez(false);
        Seconds(1f);
        // The same enemy covers more than a unit in a second once released, so it was the freeze
        // that held it.
        Assert.True(e.root.transform.position.Z < 13f);
    }
}
