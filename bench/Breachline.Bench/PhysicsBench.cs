/*
 * Fills one Runtime with random static boxes and a floor, then prints the cost of physics queries,
 * of steps with moving colliders and of character moves. Run prepares 1024 rays once and hands
 * closures over them to Measure, which warms each up and reports time and bytes per query.
 * MovingParts and CharacterMoves then work in the same world, so they share its scenery, and
 * MovingParts clears away its enemies before the next stage. The fixed seed makes the field
 * repeatable.
 */
using System.Diagnostics;
using System.Numerics;
using Breachline.Engine;
using Jitter2.LinearMath;

namespace Breachline.Bench;

/// <summary>
/// Physics query figures on a 200 m x 200 m field of 2,000 static boxes: ray casts (through the engine and, for
/// comparison, straight on the physics library's tree), sphere overlaps and casts, bytes allocated per query,
/// the per-step cost of many moving body-part colliders and the cost of a character move.
/// </summary>
public static class PhysicsBench
{
    const int Boxes = 2000;
    /// <summary>
    /// Queries made by one call of a measured closure. The closures index the ray arrays up to this
    /// number, so it must not exceed N in Run, and Measure divides by it unless told otherwise.
    /// </summary>
    const int Batch = 1024;

    public static void Run()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        var rng = new Random(1234);
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("box") { isStatic = true };
            go.transform.position = new Vector3(Range(rng, -100f, 100f), Range(rng, 0f, 3f), Range(rng, -100f, 100f));
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rng, 0f, MathF.PI));
            go.AddComponent<BoxCollider>().size = new Vector3(Range(rng, 0.5f, 3f), Range(rng, 0.5f, 3f), Range(rng, 0.5f, 3f));
        }
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // The floor's top lies at height 0, and at 220 m it reaches 10 m past the area where boxes
        // and rays start.
        floor.AddComponent<BoxCollider>().size = new Vector3(220f, 1f, 220f);
        rt.Step(0.02f);
        var system = rt.GetSystem<PhysicsSystem>();

        // Shots at eye height in any horizontal direction, slightly up or down, up to 100 m (an enemy's range).
        const int N = 1024;
        var origins = new Vector3[N];
        var dirs = new Vector3[N];
        for (int i = 0; i < N; i++)
        {
            origins[i] = new Vector3(Range(rng, -100f, 100f), 1.5f, Range(rng, -100f, 100f));
            float a = Range(rng, 0f, MathF.Tau);
            // The horizontal part has length 1, so a vertical part of up to 0.1 tilts the ray by
            // at most about 6 degrees. The steepest downward ray starts at 1.5 m and meets the
            // floor after about 15 m.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), Range(rng, -0.1f, 0.1f), MathF.Sin(a)));
        }
        Console.WriteLine(F($"physics: {Boxes} static boxes on a 200 m x 200 m floor, {N} shot rays of up to 100 m"));

        // Building the scenery query tree happens once per scene load.
        const int Builds = 20;
        var swBuild = Stopwatch.StartNew();
        for (int b = 0; b < Builds; b++)
        {
            // The load notice makes the tree out of date and the short ray after it forces the
            // rebuild, so both belong inside the timing. The ray is only 1 m long to add little of
            // its own.
            system.OnSceneLoaded(null);
            Physics.Raycast(origins[0], dirs[0], out _, 1f);
        }
        swBuild.Stop();
        Console.WriteLine(F($"  scenery query tree build: {swBuild.Elapsed.TotalMilliseconds / Builds:0.00} ms for {Boxes + 1} colliders"));

        int hits = 0;
        // Counts hits in a pass of its own, so the counter doesn't burden the timed closure. The
        // share matters when reading the times, since a ray that hits nothing has to be followed
        // for its full length.
        for (int i = 0; i < N; i++)
            if (Physics.Raycast(origins[i], dirs[i], out _, 100f)) hits++;
        Console.WriteLine(F($"  {hits * 100.0 / N:0}% of the shot rays hit something"));
        Measure("ray cast (engine)", () =>
        {
            for (int i = 0; i < Batch; i++)
                Physics.Raycast(origins[i], dirs[i], out _, 100f);
        });

        // Casts the same rays past the engine's layer, with null for both filters; the gap to the
        // previous figure is roughly what the engine adds. Converting the vectors is part of this
        // time.
        var tree = system.World.DynamicTree;
        Measure("ray cast (library tree, no filters)", () =>
        {
            for (int i = 0; i < Batch; i++)
            {
                var o = origins[i];
                var d = dirs[i];
                tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), 100f, null, null, out _, out _, out _);
            }
        });

        // One buffer is reused by all overlap calls, so finding colliders needs no new array. At
        // 2000 boxes on 40,000 square metres, a 10 m sphere covers about 314 square metres and so
        // some 16 box centres, well within 64.
        var buffer = new Collider[64];
        foreach (float radius in new[] { 2f, 10f })
        {
            int found = 0;
            for (int i = 0; i < N; i++) found += Physics.OverlapSphereNonAlloc(origins[i], radius, buffer);
            Console.WriteLine(F($"  {found / (double)N:0.0} colliders found per sphere of radius {radius:0}"));
            Measure(F($"sphere overlap r={radius:0} (NonAlloc)"), () =>
            {
                for (int i = 0; i < Batch; i++)
                    Physics.OverlapSphereNonAlloc(origins[i], radius, buffer);
            });
        }

        Measure("sphere cast r=0.3", () =>
        {
            for (int i = 0; i < Batch; i++)
                Physics.SphereCast(origins[i], 0.3f, dirs[i], out _, 100f);
        });

        Measure("check sphere r=0.5", () =>
        {
            for (int i = 0; i < Batch; i++)
                Physics.CheckSphere(origins[i], 0.5f);
        });

        MovingParts(rt, 50);
        MovingParts(rt, 200);
        CharacterMoves(rt);
    }

    /// <summary>Enemies of 10 body parts each, all walking and turning every step: the cost of one physics step.</summary>
    static void MovingParts(Runtime rt, int enemies)
    {
        var system = rt.GetSystem<PhysicsSystem>();
        var roots = new List<Transform>();
        for (int e = 0; e < enemies; e++)
        {
            var root = new GameObject("enemy");
            // Rows of 50, 3 m apart: 200 enemies fill x from -75 to 72 in four rows at z 40, 43,
            // 46 and 49.
            root.transform.position = new Vector3(e % 50 * 3f - 75f, 0f, 40f + e / 50 * 3f);
            for (int p = 0; p < 10; p++)
            {
                var part = new GameObject("part");
                // With false the part keeps its local values instead of its world position, and
                // the next line then stacks the parts 0.2 m apart from the root upwards.
                part.transform.SetParent(root.transform, false);
                part.transform.localPosition = new Vector3(0f, 0.2f * p, 0f);
                part.AddComponent<CapsuleCollider>().radius = 0.15f;
            }
            roots.Add(root.transform);
        }
        // Shared by both Walk calls, so the timed steps carry on the motion where the warm-up left
        // it.
        int frame = 0;
        double ms = 0;
        void Walk(int steps, bool timed)
        {
            var sw = new Stopwatch();
            for (int s = 0; s < steps; s++, frame++)
            {
                foreach (var r in roots)
                {
                    // The sine makes enemies sway about 1.2 m forward and back over some 126
                    // steps, so they stay near their place however long the run is. All move in
                    // step, which keeps the rows apart.
                    r.position += new Vector3(0f, 0f, 0.03f * MathF.Sin(frame * 0.05f));
                    r.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.02f);
                }
                // Restarts after the transforms are set, so the time covers only the physics step
                // and the ray. The byte count is taken around the whole Walk and includes the
                // transform changes too.
                sw.Restart();
                system.OnFixedStep(0.02f);
                // A shot after each step refits the moving query tree.
                Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 100f);
                if (timed) ms += sw.Elapsed.TotalMilliseconds;
            }
        }
        Walk(300, false);
        const int Steps = 500;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        Walk(Steps, true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine(F($"  physics step with {enemies * 10} moving body-part colliders (and one shot): {ms / Steps:0.000} ms, {bytes / (double)Steps:0} B allocated per step"));
        // Both later stages use the same runtime and would otherwise pay for these colliders. The
        // full name is needed because Object alone could also mean System.Object.
        foreach (var r in roots) Breachline.Engine.Object.DestroyImmediate(r.gameObject);
    }

    /// <summary>A character walking across the field, sliding along what it meets.</summary>
    static void CharacterMoves(Runtime rt)
    {
        var go = new GameObject("player");
        go.transform.position = new Vector3(0f, 0.1f, 0f);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        // Kept outside Walk so that the heading runs on from the warm-up into the timed moves.
        float angle = 0f;
        void Walk(int n)
        {
            for (int i = 0; i < n; i++)
            {
                angle += 0.01f;
                // Moving 0.1 m while turning 0.01 radians traces a circle of about 10 m radius
                // where nothing is in the way, one lap in 628 moves. The downward part presses the
                // character onto the floor, so ground contact is part of each move.
                cc.Move(new Vector3(MathF.Cos(angle) * 0.1f, -0.1f, MathF.Sin(angle) * 0.1f));
            }
        }
        Walk(1000);
        const int Moves = 20_000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Walk(Moves);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine(F($"  character move: {sw.Elapsed.TotalMilliseconds * 1000.0 / Moves:0.00} us per move, {bytes / (double)Moves:0.0} B allocated per move"));
    }

    /// <summary>
    /// Runs <paramref name="batch"/> (which makes <paramref name="perBatch"/> queries) long enough for the runtime to
    /// finish optimising it, then times it over a fixed number of calls.
    /// </summary>
    static void Measure(string name, Action batch, int perBatch = Batch)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) batch();
        // Aims at two million queries: with 1024 per batch that is 1953 calls, or 1,999,872
        // queries. Math.Max keeps at least one call for a batch larger than the target.
        int calls = Math.Max(1, 2_000_000 / perBatch);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int b = 0; b < calls; b++) batch();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Uses the queries really made, not the round target. The result is right only if perBatch
        // matches what the closure does.
        double n = (double)perBatch * calls;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
        Console.WriteLine(F($"  {name}: {us:0.000} us per query, {1e6 / us:#,0} per second, {bytes / n:0.00} B allocated per query"));
    }

    /// <summary>
    /// Spreads NextDouble evenly from lo to hi. Each call uses up one number, so the order of calls
    /// decides the layout of the field.
    /// </summary>
    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    static string F(FormattableString s) => FormattableString.Invariant(s);
}
