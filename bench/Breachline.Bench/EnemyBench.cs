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
    /// <c>enemies [50 100 200 400] [--frame-ms N]</c>: the counts to measure (these four by default), each frame
    /// advancing N ms of game time (16.7 by default; 50 makes every frame run two or three physics steps, as a
    /// slow drawn frame does), then a scaling table.
    /// </summary>
    public static void Run(string[] args)
    {
        float dt = 1f / 60f;
        int at = Array.IndexOf(args, "--frame-ms");
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) && ms > 0f)
            dt = ms / 1000f;
        var counts = args.Where((a, i) => i != at + 1 || at < 0)
            .Select(a => int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0).Where(n => n > 0).ToArray();
        if (counts.Length == 0) counts = new[] { 50, 100, 200, 400 };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames of {dt * 1000f:0.0} ms of game time ({dt / 0.02f:0.00} physics steps each)"));
        var rows = new List<(int count, double median, double p95, double bytes)>();
        foreach (int count in counts)
        {
            var (median, p95, bytes) = Measure(count, warmup: 240, frames: 600, dt);
            rows.Add((count, median, p95, bytes));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,4} alerted enemies: {median:0.00} ms median, {p95:0.00} ms p95 per frame of game logic, {bytes:0} B allocated per frame"));
        }
        // Linear cost keeps the time per enemy flat down the table.
        Console.WriteLine();
        Console.WriteLine("enemies | median ms | p95 ms | p95/median | us per enemy | x time | x count | B/frame");
        var first = rows[0];
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.count,7} | {r.median,9:0.00} | {r.p95,6:0.00} | {r.p95 / r.median,10:0.00} | {r.median * 1000 / r.count,12:0.0} | {r.median / first.median,6:0.00} | {(double)r.count / first.count,7:0.00} | {r.bytes,7:0}"));
    }

    static (double median, double p95, double bytes) Measure(int count, int warmup, int frames, float dt)
    {
        Debug.Sink = null;
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new SilentAudioDevice() });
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

            // The game's warm-up thread makes every sound ahead of play; so does this, so that making one is not counted.
            SoundBank.Warm();
            for (int i = 0; i < warmup; i++) rt.Step(dt);
            var times = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                rt.Step(dt);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            return (times[frames / 2], times[(int)(frames * 0.95)], (double)allocated / frames);
        }
        finally
        {
            rt.Dispose();
            PlayerPrefs.Store = null;
            GameManager.instance = null;
        }
    }

    static void Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Box") { isStatic = true };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }
}
