/*
 * Builds a random box map from a fixed seed, bakes it into a grid and prints timings for baking,
 * search preparation, path queries, position sampling and moving agents. Run goes through the
 * stages in order, and later ones lean on earlier ones: the grid left by the preparation loop
 * serves the queries, and the far pairs drawn on it feed the warm-up, the sampling and RunAgents,
 * which bakes the same boxes again inside its own Runtime. Warm comes before timed work so that
 * compilation stays out of the figures. Allocation is read from the current thread's counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// Navigation figures on a 100 m x 100 m map with buildings, crates and long walls: bake time, path query
/// time and allocation, and the per-frame cost of 200 walking agents.
/// </summary>
public static class NavBench
{
    /// <summary>
    /// Sizes the agent array and divides the load per frame; the figures printed by RunAgents are
    /// for this many agents together, not for one.
    /// </summary>
    const int Agents = 200;

    public static void Run()
    {
        // The fixed seed gives the same boxes on each run, so figures from two runs can be
        // compared.
        var sources = Map(1234);
        Console.WriteLine(F($"navigation: 100 m x 100 m map, {sources.Count} boxes"));

        // Bake.
        NavGrid grid = null;
        Warm(() => grid = NavGrid.Bake(sources));
        const int bakes = 20;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < bakes; i++) grid = NavGrid.Bake(sources);
        sw.Stop();
        Console.WriteLine(F($"  bake: {sw.Elapsed.TotalMilliseconds / bakes:0.0} ms  ({grid.Width}x{grid.Depth} cells of {grid.CellSize:0.00} m, {grid.NodeCount} walkable)"));
        // What a scene's bake then starts on a worker: the landmarks' walking distances, timed here up to the
        // first search of a freshly prepared grid (one step, so the search itself costs nothing). The grid
        // the queries below run on is prepared this way, as in play.
        double prep = 0;
        // Seven rounds run but only rounds 2 to 6 are added up, hence the division by 5 below; the
        // first two serve as warm-up.
        for (int i = 0; i < 7; i++)
        {
            grid = NavGrid.Bake(sources);
            // Picks a walkable neighbour of node 0 before the clock starts, so that the search
            // below is a single step. Negative results mean no neighbour in that direction, and
            // First throws if none of the eight gives one.
            int next = Enumerable.Range(0, 8).Select(d => grid.Neighbour(0, d)).First(m => m >= 0);
            long b0 = Stopwatch.GetTimestamp();
            grid.PrepareSearch();
            grid.SearchCost(0, next);
            if (i >= 2) prep += (Stopwatch.GetTimestamp() - b0) * 1000.0 / Stopwatch.Frequency;
        }
        Console.WriteLine(F($"  search preparation (landmarks, on a worker in play): {prep / 5:0.0} ms"));

        // Path queries between random points of the main walkable area, and toward goals it cannot reach.
        var rng = new Random(99);
        // The pairs must come from this very grid, since node and region numbers have meaning only
        // within the grid that produced them.
        int main = MainRegion(grid);
        // The upper limit of 200 m rules nothing out here: points are drawn from a 96 m square,
        // whose diagonal is about 136 m. Only the 30 m minimum filters.
        var far = Pairs(grid, rng, main, 30f, 200f, reachable: true);
        var near = Pairs(grid, rng, main, 5f, 20f, reachable: true);
        var cut = Pairs(grid, rng, main, 10f, 200f, reachable: false);
        var path = new NavMeshPath();
        Warm(() => { foreach (var (a, b) in far) grid.CalculatePath(a, b, path); }, 2000);
        Queries(grid, "path query, 30 m or more", far, "aim: median <= 50 us, p99 <= 200 us");
        Queries(grid, "path query, 5 to 20 m", near, null);
        Queries(grid, "path query, goal out of reach", cut, "aim: <= 100 us");

        // Sampling.
        const int samples = 20000;
        // Microseconds per Stopwatch tick; the tick length differs between machines, so it is
        // worked out from Frequency.
        double us = 1e6 / Stopwatch.Frequency;
        Warm(() => { for (int i = 0; i < 1000; i++) grid.SamplePosition(far[i % far.Count].Item1, out _, 3f, NavMesh.AllAreas); });
        long found = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // The start points already lie on the grid, so each is shifted sideways and raised 1 m to
        // make the call look for a nearby position instead of being handed an exact one.
        for (int i = 0; i < samples; i++)
            if (grid.SamplePosition(far[i % far.Count].Item1 + new Vector3(0.7f, 1f, -0.4f), out _, 3f, NavMesh.AllAreas)) found++;
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine(F($"  sample position (3 m): mean {(t1 - t0) * us / samples:0.00} us, {alloc / (double)samples:0.0} bytes per call"));

        RunAgents(sources, far);
    }

    /// <summary>
    /// Places the agents on start points of the far pairs, gives each a goal from another pair, and
    /// times movement and re-targeting separately. Both ends of a far pair lie in the main region,
    /// so any start can reach any goal.
    /// </summary>
    static void RunAgents(List<NavSource> sources, List<(Vector3, Vector3)> pairs)
    {
        var previous = Runtime.Current;
        // Creating a runtime can replace the current one, so the earlier one is kept above and put
        // back at the end, before this one is disposed on leaving the method.
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        var nav = rt.GetSystem<NavigationSystem>();
        nav.Bake(sources);
        var agents = new NavMeshAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i.ToString(CultureInfo.InvariantCulture));
            go.transform.position = pairs[i % pairs.Count].Item1;
            agents[i] = go.AddComponent<NavMeshAgent>();
            // Steps through the pairs by 7 so that goals are spread out: agent 0 takes goal 3,
            // agent 1 goal 10, agent 2 goal 17. With 400 pairs the 200 goals come from different
            // pairs, and none is the agent's own.
            agents[i].destination = pairs[(i * 7 + 3) % pairs.Count].Item2;
        }
        // One full engine step follows the set-up. After that the loops call UpdateAgents
        // directly, which keeps the rest of the engine's frame out of the times.
        rt.Step(1f / 60f);

        const float dt = 1f / 60f;
        int next = 0;
        void Retarget()
        {
            // Agents that arrive walk on to a new goal, so the load stays steady (re-paths included).
            for (int i = 0; i < Agents; i++)
                if (agents[i].remainingDistance < 0.5f) agents[i].destination = pairs[next++ % pairs.Count].Item2;
        }
        Warm(() => { for (int f = 0; f < 60; f++) { nav.UpdateAgents(dt); Retarget(); } });

        const int frames = 1200;
        long update = 0, repath = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long a = Stopwatch.GetTimestamp();
            nav.UpdateAgents(dt);
            long b = Stopwatch.GetTimestamp();
            Retarget();
            // Covers the scan over the agents as well as the new goals, so it is above zero even
            // in frames where nobody arrives.
            repath += Stopwatch.GetTimestamp() - b;
            update += b - a;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double ms = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(F($"  {Agents} walking agents: move + separation {update * ms / frames:0.000} ms/frame, re-paths {repath * ms / frames:0.000} ms/frame ({next} new goals in {frames} frames), {alloc / (double)frames:0} bytes/frame"));
        Runtime.Current = previous;
    }

    /// <summary>
    /// Times 5000 path queries one by one, going round the pair list as often as needed, and prints
    /// two lines: times, then search effort and allocation. A null aim leaves out the bracketed
    /// target; the aim is only printed, not checked.
    /// </summary>
    static void Queries(NavGrid grid, string label, List<(Vector3 from, Vector3 to)> pairs, string aim)
    {
        const int queries = 5000;
        var path = new NavMeshPath();
        // The result arrays and the path are created before the allocation counter is read, so
        // they don't count towards the bytes per query.
        var ticks = new long[queries];
        var searched = new int[queries];
        long corners = 0, expanded = 0;
        int partial = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < queries; i++)
        {
            var (a, b) = pairs[i % pairs.Count];
            long s = Stopwatch.GetTimestamp();
            grid.CalculatePath(a, b, path);
            ticks[i] = Stopwatch.GetTimestamp() - s;
            corners += path.cornerCount;
            // LastSearchExpanded describes the latest search only, so it has to be read before the
            // next CalculatePath.
            expanded += grid.LastSearchExpanded;
            searched[i] = grid.LastSearchExpanded;
            if (path.status != NavMeshPathStatus.PathComplete) partial++;
        }
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Percentiles are read by index from the sorted arrays: with 5000 queries the median is
        // element 2500 and p99 is element 4950, leaving 49 slower ones above it. Sorting breaks
        // the link between a time and its query.
        Array.Sort(ticks);
        Array.Sort(searched);
        double us = 1e6 / Stopwatch.Frequency;
        Console.WriteLine(F($"  {label}: mean {(t1 - t0) * us / queries:0.0} us, median {ticks[queries / 2] * us:0.0} us, p99 {ticks[queries * 99 / 100] * us:0.0} us, max {ticks[^1] * us:0.0} us{(aim is null ? "" : "  (" + aim + ")")}"));
        Console.WriteLine(F($"    {corners / (double)queries:0.0} corners, nodes searched {expanded / (double)queries:0} mean / {searched[queries * 99 / 100]} p99 / {searched[^1]} max, {partial * 100.0 / queries:0}% partial, {alloc / (double)queries:0.0} bytes allocated per query"));
    }

    /// <summary>Random point pairs on the grid whose start lies in the main area and whose goal does (or does not).</summary>
    static List<(Vector3, Vector3)> Pairs(NavGrid grid, Random rng, int main, float minDist, float maxDist, bool reachable)
    {
        var list = new List<(Vector3, Vector3)>();
        // Draws and rejects until 400 pairs fit. There is no limit on attempts, so the map must be
        // able to supply the requested distance and reachability.
        while (list.Count < 400)
        {
            int a = grid.NearestNode(RandomPoint(rng), 3f, main, out var pa, out _);
            // The goal isn't held to the main region; the test below sorts it out. For unreachable
            // goals the point is lifted from 0.5 m to 3.5 m, which favours the tops of boxes over
            // the ground.
            int b = grid.NearestNode(RandomPoint(rng) + new Vector3(0, reachable ? 0 : 3, 0), 3f, -1, out var pb, out _);
            if (a < 0 || b < 0 || (grid.RegionOf(b) == main) != reachable) continue;
            // Straight-line distance between the two snapped grid points, not the length of the
            // walk.
            float d = Vector3.Distance(pa, pb);
            if (d < minDist || d > maxDist) continue;
            list.Add((pa, pb));
        }
        return list;
    }

    /// <summary>
    /// Counts nodes per region and returns the region with the most; on this map that stands for
    /// the ground people walk on. A grid without nodes makes MaxBy throw.
    /// </summary>
    static int MainRegion(NavGrid grid)
    {
        var count = new Dictionary<int, int>();
        for (int n = 0; n < grid.NodeCount; n++) count[grid.RegionOf(n)] = count.GetValueOrDefault(grid.RegionOf(n)) + 1;
        return count.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>Runs the work for a while so the JIT has settled on optimised code before timing.</summary>
    static void Warm(Action work, int ms = 1000)
    {
        var sw = Stopwatch.StartNew();
        // The clock is checked only between calls, so the work runs at least once and may overrun
        // the limit by one call.
        do work(); while (sw.ElapsedMilliseconds < ms);
    }

    /// <summary>
    /// Keeps 2 m clear of the edge of the ground, which reaches from -50 to 50 on both axes.
    /// </summary>
    static Vector3 RandomPoint(Random rng) => new((float)rng.NextDouble() * 96f - 48f, 0.5f, (float)rng.NextDouble() * 96f - 48f);

    /// <summary>Ground, a town of blocks with streets, scattered crates and long walls at any angle.</summary>
    static List<NavSource> Map(int seed)
    {
        // All random numbers come from this one generator, so adding, removing or reordering a
        // draw changes every box after it and makes older figures incomparable.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // The ground slab is 1 m thick and centred at -0.5, which puts its top at height 0; the
        // other boxes are raised by half their height to stand on it.
        var list = new List<NavSource> { NavSource.Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100)) };
        for (int bx = 0; bx < 5; bx++)
            for (int bz = 0; bz < 5; bz++)
            {
                // Leaves out about three blocks in ten, opening squares between the streets.
                // Neighbouring centres are at least 16 m apart and half-widths at most 6 m, so
                // streets are never narrower than 4 m.
                if (rng.NextDouble() < 0.3) continue;
                var c = new Vector3(-40 + bx * 20 + R(-2, 2), 0, -40 + bz * 20 + R(-2, 2));
                var size = new Vector3(R(6, 12), R(3, 10), R(6, 12));
                list.Add(NavSource.Box(c + new Vector3(0, size.Y / 2, 0), size));
            }
        for (int i = 0; i < 120; i++)
        {
            var size = new Vector3(R(0.6f, 3f), R(0.3f, 2.5f), R(0.6f, 3f));
            var c = new Vector3(R(-48, 48), size.Y / 2, R(-48, 48));
            // Half a turn is enough, because a box looks the same after 180 degrees.
            list.Add(NavSource.Box(c, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, MathF.PI))));
        }
        for (int i = 0; i < 20; i++)
        {
            var c = new Vector3(R(-45, 45), 1.5f, R(-45, 45));
            list.Add(NavSource.Box(c, new Vector3(R(8, 25), 3, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, MathF.PI))));
        }
        return list;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so numbers get a decimal point
    /// whatever the machine's culture.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
