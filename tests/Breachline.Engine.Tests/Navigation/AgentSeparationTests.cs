/*
 * Checks the pushes that AgentSeparation computes for overlapping agents against a plain double
 * loop over the same list. Agents are placed on a freshly baked floor, Compute fills an array with
 * one push per agent, and EveryPair works out the same array the slow way. The comparison is
 * exact, so the order in which contributions are summed matters as well as their size. A second
 * test covers agents that overlap when seen from above but stand on different floors.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

public class AgentSeparationTests : RuntimeTest
{
    public static IEnumerable<object[]> Crowds()
    {
        // name, positions, radii (cycled), agents left unpushable (every k-th, 0 for none)
        var rng = new System.Random(5);
        // The fixed seed and the ToArray call freeze one set of positions, so both dense crowds
        // share a layout and differ only in radii and in who is held.
        var dense = Enumerable.Range(0, 300).Select(_ => new Vector3((float)rng.NextDouble() * 12 - 6, 0, (float)rng.NextDouble() * 12 - 6)).ToArray();
        yield return new object[] { "three hundred in twelve metres square", dense, new[] { 0.35f }, 0 };
        yield return new object[] { "mixed sizes, some held in place", dense, new[] { 0.2f, 0.35f, 0.9f }, 7 };
        var spot = Enumerable.Range(0, 6).Select(_ => new Vector3(1.5f, 0, -2f)).ToArray();
        // Distances here are all 0, so the positions give no direction and the fallback angle in
        // EveryPair has to decide.
        yield return new object[] { "six on one spot", spot, new[] { 0.4f }, 0 };
        // Pairs straddling cell borders on both sides of the origin, where negative cells begin.
        var borders = new[] { new Vector3(-0.01f, 0, 0), new Vector3(0.01f, 0, 0), new Vector3(0.69f, 0, 0.69f), new Vector3(0.71f, 0, 0.71f),
            new Vector3(-0.7f, 0, -0.7f), new Vector3(-0.75f, 0, -0.05f), new Vector3(0, 0, -0.7f), new Vector3(0.05f, 0, 0.6f) };
        yield return new object[] { "pairs across cell borders", borders, new[] { 0.35f }, 0 };
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Crowded_agents_are_pushed_exactly_as_testing_every_pair_pushes_them(string crowd, Vector3[] at, float[] radii, int heldEvery)
    {
        var nav = Rt.GetSystem<NavigationSystem>();
        nav.Bake(new[] { Floor(30f) });
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < at.Length; i++)
        {
            var go = new GameObject("agent " + i);
            go.transform.position = at[i];
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = radii[i % radii.Length];
            // With heldEvery at 7 this holds agents 0, 7, 14 and so on, which must neither move
            // nor push others.
            if (heldEvery > 0 && i % heldEvery == 0) a.updatePosition = false;
            agents.Add(a);
        }

        var push = new Vector3[agents.Count];
        new AgentSeparation().Compute(agents, push);

        var expected = EveryPair(agents);
        // Two arrays of zeros would also match, so the crowd must yield at least one push for the
        // comparison to mean anything.
        Assert.True(expected.Any(p => p != Vector3.Zero), $"{crowd}: the crowd has no overlaps to test");
        for (int i = 0; i < agents.Count; i++)
            Assert.True(expected[i] == push[i], $"{crowd}: agent {i} pushed {push[i]}, every pair gives {expected[i]}");
    }

    [Fact]
    public void Agents_on_different_floors_do_not_push_each_other()
    {
        var nav = Rt.GetSystem<NavigationSystem>();
        nav.Bake(new[] { Floor(30f), NavSource.Box(new Vector3(0, 2.5f, 0), new Vector3(6, 1, 6)) });
        var below = new GameObject("below");
        below.transform.position = new Vector3(0, 0, 0.1f);
        var above = new GameObject("above");
        above.transform.position = new Vector3(0, 3f, 0);
        var agents = new List<NavMeshAgent> { below.AddComponent<NavMeshAgent>(), above.AddComponent<NavMeshAgent>() };
        // Seen from above the two are only 0.1 m apart, so the height difference has to be what
        // keeps the pushes at zero.
        Assert.True(MathF.Abs(agents[0].FootPosition.Y - agents[1].FootPosition.Y) > 2f, "the two agents should stand on different floors");

        var push = new Vector3[2];
        new AgentSeparation().Compute(agents, push);

        Assert.Equal(Vector3.Zero, push[0]);
        Assert.Equal(Vector3.Zero, push[1]);
    }

    // Every pair in list order: what the pushes must come to.
    static Vector3[] EveryPair(List<NavMeshAgent> agents)
    {
        int n = agents.Count;
        var push = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.CanBePushed) continue;
            var pa = a.FootPosition;
            for (int j = i + 1; j < n; j++)
            {
                var b = agents[j];
                if (!b.CanBePushed) continue;
                var pb = b.FootPosition;
                float minD = a.radius + b.radius;
                float dx = pa.X - pb.X, dz = pa.Z - pb.Z;
                float dsq = dx * dx + dz * dz;
                // Circles that just touch are skipped, as are agents whose feet are further apart
                // vertically than the taller of the two is high.
                if (dsq >= minD * minD || MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.height, b.height)) continue;
                float dist = MathF.Sqrt(dsq);
                // Agents on the same spot take a direction from their list indices, so it repeats
                // from run to run; indices 0 and 1 give 13 * 0.7 = 9.1 radians.
                float ang = (i * 7 + j * 13) * 0.7f;
                var dir = dist > 1e-4f ? new Vector3(dx / dist, 0, dz / dist) : new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                // The overlap is shared equally: two radii of 0.35 with centres 0.5 apart overlap
                // by 0.2, so each agent moves 0.1.
                var half = dir * ((minD - dist) * 0.5f);
                push[i] += half;
                push[j] -= half;
            }
        }
        return push;
    }
}
