using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Bench;

/// <summary>
/// Game logic of a stress fight, headless: 50 to 400 alerted enemies on a 100 m yard with cover, a third of them
/// chasing the player, the rest running between cover points and firing bursts at an invulnerable player.
/// Prints milliseconds per frame (median, 95th percentile) and bytes allocated per frame.
/// </summary>
public static class EnemyBench
{
    /// <summary>
    /// <c>enemies [50 100 200 400] [--frame-ms N] [--phases]</c>: the counts to measure (these four by default),
    /// each frame advancing N ms of game time (16.7 by default; 50 makes every frame run two or three physics
    /// steps, as a slow drawn frame does), then a scaling table and the aims. <c>--phases</c> adds, per count,
    /// where a frame's time goes (each system and behaviour type), from further frames timed call by call.
    /// Ten seconds of the fight run before the measured frames: by then every enemy has run, fired and reloaded,
    /// and the voices of the loudest moments have been made.
    /// </summary>
    public static void Run(string[] args)
    {
        float dt = 1f / 60f;
        int at = Array.IndexOf(args, "--frame-ms");
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) && ms > 0f)
            dt = ms / 1000f;
        bool phases = args.Contains("--phases");
        var counts = args.Where((a, i) => i != at + 1 || at < 0)
            .Select(a => int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0).Where(n => n > 0).ToArray();
        if (counts.Length == 0) counts = new[] { 50, 100, 200, 400 };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames of {dt * 1000f:0.0} ms of game time ({dt / 0.02f:0.00} physics steps each)"));
        var rows = new List<(int count, double median, double p95, double bytes, double cpu, double cpuP95)>();
        foreach (int count in counts)
        {
            var (median, p95, bytes, cpu, cpuP95, startMs) = Measure(count, warmup: 600, frames: 600, dt, phases);
            rows.Add((count, median, p95, bytes, cpu, cpuP95));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,4} alerted enemies: {median:0.00} ms median, {p95:0.00} ms p95 per frame of game logic ({cpu:0.00} and {cpuP95:0.00} ms of processor time), {bytes:0} B allocated per frame; the first frame, which starts them all, {startMs:0.0} ms"));
        }
        // Linear cost keeps the time per enemy flat down the table.
        Console.WriteLine();
        // Processor time leaves out what other programs took from the core: on a shared machine it is the steadier figure.
        Console.WriteLine("enemies | median ms | p95 ms | p95/median | us per enemy | x time | x count | B/frame | cpu median ms | cpu p95 ms | x cpu");
        var first = rows[0];
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.count,7} | {r.median,9:0.00} | {r.p95,6:0.00} | {r.p95 / r.median,10:0.00} | {r.median * 1000 / r.count,12:0.0} | {r.median / first.median,6:0.00} | {(double)r.count / first.count,7:0.00} | {r.bytes,7:0} | {r.cpu,13:0.00} | {r.cpuP95,10:0.00} | {r.cpu / first.cpu,5:0.00}"));

        // The aims: 200 within 1 ms and 400 within 2 ms (median), p95 within 1.5 times the median, nothing allocated.
        Console.WriteLine();
        foreach (var r in rows.Where(r => r.count is 200 or 400))
        {
            double limit = r.count == 200 ? 1.0 : 2.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"aim at {r.count}: median <= {limit:0.0} ms {Mark(r.median <= limit)}, p95 <= 1.5x median {Mark(r.p95 <= 1.5 * r.median)}, 0 B per frame {Mark(r.bytes < 0.5)}"));
        }
    }

    static string Mark(bool met) => met ? "met" : "MISSED";

    static (double median, double p95, double bytes, double cpuMedian, double cpuP95, double startMs) Measure(int count, int warmup, int frames, float dt, bool phases)
    {
        Debug.Sink = null;
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new SilentAudioDevice(), Renderer = new NullRenderer { KeepChars = false } });
        try
        {
            PlayerPrefs.Store = new MemoryPrefsStore();
            Rand.InitState(7);
            GameManager.instance = null;
            TerroristAI.Mykills = 0;
            EnemyBuilder.AddSceneCues();
            Box(new Vector3(0, -0.5f, 0), new Vector3(110, 1, 110));
            var rng = new System.Random(3);
            for (int i = 0; i < 60; i++)
                Box(new Vector3(rng.Next(-45, 45), 1f, rng.Next(-45, 45)), new Vector3(1 + rng.Next(4), 2, 1 + rng.Next(4)));
            var rig = PlayerRigBuilder.Build(Vector3.Zero, Quaternion.Identity, new PlayerRigOptions { hud = false, audioListener = false });
            rig.player.invulnerable = true;
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.totalTarget = count + 1;
            rt.GetSystem<NavigationSystem>().BakeScene();

            for (int i = 0; i < count; i++)
            {
                float a = i * 2.399f, r = 12f + (i % 30);
                var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                var settings = new EnemySettings
                {
                    name = "E" + i,
                    canAlertOther = true,
                    alertBehave = i % 3 == 0 ? AlertBehave.FOLLOWER : AlertBehave.WAYPOINTS,
                    waypoints = new[] { at, at + new Vector3(9, 0, 0), at + new Vector3(0, 0, 9) },
                    detectorSize = null,
                };
                EnemyBuilder.Build(at, Quaternion.Identity, settings);
            }

            // As a level's load does: the renderer gets every mesh and the draw groups their full size.
            rt.GetSystem<RenderSystem>().PrepareScene(rt.ActiveScene, rt.Renderer);
            // The game's warm-up thread makes every sound ahead of play; so does this, so that making one is not counted.
            SoundBank.Warm();
            // The first frame starts every enemy: what a level's load pays for them.
            var first = Stopwatch.StartNew();
            rt.Step(dt);
            double startMs = first.Elapsed.TotalMilliseconds;
            for (int i = 1; i < warmup; i++) rt.Step(dt);
            var times = new double[frames];
            var cpu = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                double c0 = ThreadCpu.Milliseconds;
                sw.Restart();
                rt.Step(dt);
                times[i] = sw.Elapsed.TotalMilliseconds;
                cpu[i] = ThreadCpu.Milliseconds - c0;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (phases) PrintPhases(rt, count, frames: 300, dt);
            Array.Sort(times);
            Array.Sort(cpu);
            return (times[frames / 2], times[(int)(frames * 0.95)], (double)allocated / frames, cpu[frames / 2], cpu[(int)(frames * 0.95)], startMs);
        }
        finally
        {
            rt.Dispose();
            PlayerPrefs.Store = null;
            GameManager.instance = null;
        }
    }

    // Timed apart from the measured frames: timing every call costs a little itself.
    static void PrintPhases(Runtime rt, int count, int frames, float dt)
    {
        var timings = new FrameTimings();
        rt.Timings = timings;
        for (int i = 0; i < frames; i++) rt.Step(dt);
        rt.Timings = null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  where the time goes at {count} enemies (ms per frame, {frames} frames):"));
        foreach (var (name, ms) in timings.PerFrame().Take(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {ms,7:0.000}  {name}"));
    }

    static void Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Box") { isStatic = true };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }
}
