/*
 * Checks how an enemy patrols its waypoints and how its locomotion value, StateID, follows what it
 * is doing. Sentry places the waypoints so close together that the walker never has to leave its
 * spot, and Visits steps through the stays and records the index after each one; this tests the
 * choice of waypoint apart from walking. The later tests use distant goals and read speed,
 * distance and StateID.
 */
using System.Numerics;

namespace Breachline.Game.Tests.Actors;

public class EnemyMovementTests : EnemyTest
{
    /// <summary>A walker whose waypoints all lie within arrival distance, so it only waits and picks the next.</summary>
    EnemyParts Sentry(int waypoints, bool random)
    {
        // Points 1.5 units apart: three of them reach only to x = 3, well within the seven units
        // that count as arrived.
        var points = Enumerable.Range(0, waypoints).Select(i => new Vector3(i * 1.5f, 0f, 0f)).ToArray();
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Sentry", startBehave = StartBehave.WALKER, waypoints = points, isRandom = random, detectorSize = null });
        // Just under the half second that Visits steps each time, so each step sees one stay end
        // and no more.
        e.ai.StayTime = 0.49f;
        return e;
    }

    /// <summary>The waypoint index after each of <paramref name="waits"/> stays.</summary>
    List<int> Visits(EnemyParts e, int waits)
    {
        var seen = new List<int>();
        // Lets the enemy start up before the first stay is timed.
        Frame();
        for (int i = 0; i < waits; i++)
        {
            Seconds(0.5f);
            seen.Add(e.ai.indexOfPosition);
        }
        return seen;
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(2, new[] { 1, 0, 1, 0 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void A_walker_takes_its_waypoints_in_order_after_each_stay(int waypoints, int[] expected)
    {
        Ground(new Vector3(0f, 0f, -30f));
        var e = Sentry(waypoints, random: false);

        Assert.Equal(expected, Visits(e, expected.Length));
        Assert.Equal(e.ai._totalWaypoints[e.ai.indexOfPosition].X, e.agent.destination.X, 1);
        Assert.Equal(0f, e.ai.StateID);
    }

    [Fact]
    public void A_random_walker_picks_any_waypoint_and_may_pick_the_same_again()
    {
        Ground(new Vector3(0f, 0f, -30f));
        var e = Sentry(3, random: true);

        // Forty picks are enough to show all three indices and a repeat; the fixture seeds the
        // random numbers, so the run can be repeated.
        var seen = Visits(e, 40);

        Assert.All(seen, i => Assert.InRange(i, 0, 2));
        Assert.Equal(new[] { 0, 1, 2 }, seen.Distinct().Order());
        // Pairs each pick with the one after it; an equal pair means the current waypoint was not
        // excluded.
        Assert.Contains(seen.Zip(seen.Skip(1)), p => p.First == p.Second);
    }

    [Fact]
    public void A_walker_walks_at_walking_pace_and_waits_once_within_seven_units_of_its_waypoint()
    {
        Ground(new Vector3(-20f, 0f, -30f));
        var far = new Vector3(0f, 0f, 20f);
        var e = Enemy(Vector3.Zero, new EnemySettings { name = "Walker", startBehave = StartBehave.WALKER, waypoints = new[] { Vector3.Zero, far }, detectorSize = null });
        e.ai.StayTime = 0.5f;
        // Half a second of waiting, then about a second of walking.
        Seconds(1.5f);

        Assert.Equal(1, e.ai.indexOfPosition);
        Assert.Equal(e.ai.walkSpeed, e.agent.speed);
        // Still climbing from idle (0) to walk (1).
        Assert.InRange(e.ai.StateID, 0.5f, 1f);
        Assert.True(Vector3.Dot(e.rig.transform.forward, Vector3.UnitZ) > 0.9f, "the body turns to where it walks");
        // Keeps it at the far waypoint once it arrives, so the stopping distance can be measured.
        e.ai.StayTime = 100f;

        Seconds(12f);
        float left = Vector3.Distance(Flat(e.root.transform.position), far);
        Assert.InRange(left, 6f, 7.5f);
        Assert.Equal(Vector3.Zero, e.agent.velocity);
        Assert.Equal(0f, e.ai.StateID);
    }

    /// <summary>
    /// A fall lands on the new value at once, as 3 to 2 does for running. A rise covers 2/60 of the
    /// remaining gap per frame: from 1 toward firing at 3 that is 1 + 2 * 2/60, about 1.067.
    /// </summary>
    [Theory]
    [InlineData(3f, "run", 2f)]
    [InlineData(2f, "idle", 0f)]
    [InlineData(3f, "walk", 1f)]
    [InlineData(0f, "fire", 3f * 2f / 60f)]
    [InlineData(0f, "run", 2f * 2f / 60f)]
    [InlineData(1f, "fire", 1f + 2f * 2f / 60f)]
    public void The_locomotion_value_drops_in_one_frame_and_rises_gradually(float from, string doing, float after)
    {
        Ground(new Vector3(0f, 0f, -12f));
        var s = new EnemySettings { detectorSize = null };
        if (doing == "walk") { s.startBehave = StartBehave.WALKER; s.waypoints = new[] { Vector3.Zero, new Vector3(0f, 0f, 30f) }; }
        // Alerted with its only waypoint underfoot, it stands and fires; the run case is then
        // given a distant destination.
        if (doing == "run" || doing == "fire") { s.canAlertOther = true; s.waypoints = new[] { Vector3.Zero }; }
        var e = Enemy(Vector3.Zero, s);
        // Far from its goal for walking and running.
        if (doing is "walk" or "run") e.agent.destination = new Vector3(0f, 0f, 30f);
        e.ai.StateID = from;

        Frame();

        Assert.Equal(after, e.ai.StateID, 4);
    }

    [Fact]
    public void The_animator_follows_the_locomotion_value_up_to_firing()
    {
        Ground(new Vector3(0f, 0f, -10f));
        var e = Gunman(Vector3.Zero);
        // Below any value StateID takes here, so the first comparison passes.
        float last = -1f;
        for (int i = 0; i < 150; i++)
        {
            Frame();
            Assert.True(e.ai.StateID >= last);
            last = e.ai.StateID;
        }
        Frame();

        // The rise closes on 3 without reaching it: after 150 frames the gap is about 3 *
        // (29/30)^150, or 0.019.
        Assert.InRange(last, 2.9f, 3f);
        Assert.Equal(last, e.animator.GetFloat("State_ID"), 3);
    }
}
