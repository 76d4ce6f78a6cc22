using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// Cost of one engine frame (headless, manual clock): an empty runtime, 10,000 behaviours with Update only,
/// and 10,000 behaviours of which some run routines (one frame and timed waits), repeating delayed calls and
/// delayed destroys.
/// Prints nanoseconds per frame and per behaviour, and bytes allocated per frame on the frame's thread.
/// </summary>
public static class FrameBench
{
    const int Behaviours = 10_000;
    const int WarmupFrames = 300;
    const int MeasuredFrames = 600;
    const int Rounds = 5;
    const float Dt = 1f / 60f;

    sealed class Mover : Behaviour
    {
        public float Sum;
        protected override void Update() => Sum += Time.deltaTime;
    }

    sealed class Busy : Behaviour
    {
        // Shared waits: the figure is the engine's cost, not a fresh wait object per yield in game code.
        static readonly WaitForSeconds Quarter = new(0.25f);
        public int Mode;
        public float Sum;
        public int Ticks;

        protected override void Start()
        {
            switch (Mode)
            {
                case 1: StartCoroutine(EveryFrame()); break;
                case 2: StartCoroutine(Timed()); break;
                case 3: InvokeRepeating(nameof(Tick), 0.1f, 0.1f); break;
            }
        }

        protected override void Update() => Sum += Time.deltaTime;

        void Tick() => Ticks++;

        IEnumerator EveryFrame()
        {
            while (true)
            {
                Sum += 1f;
                yield return null;
            }
        }

        IEnumerator Timed()
        {
            while (true)
            {
                Ticks++;
                yield return Quarter;
            }
        }
    }

    public static void Run()
    {
        Console.WriteLine("Engine frame (headless, 1/60 s frames, best of {0} rounds of {1} frames after {2} warm-up frames)",
            Rounds, MeasuredFrames, WarmupFrames);
        Console.WriteLine("{0,-44} {1,12} {2,16} {3,14}", "case", "ns/frame", "ns/behaviour", "bytes/frame");

        Measure("empty runtime", 0, _ => { });
        Measure("10,000 behaviours, Update only", Behaviours, i => new GameObject("M" + i).AddComponent<Mover>());
        Measure("10,000 behaviours, routines and delayed calls", Behaviours, i =>
        {
            // 1 in 10 yields every frame, 1 in 10 waits 0.25 s in a loop, 1 in 20 repeats a delayed call,
            // and 1 in 100 has a destroy pending far ahead (corpses, decals).
            var b = new GameObject("B" + i).AddComponent<Busy>();
            b.Mode = (i % 20) switch { 0 or 10 => 1, 1 or 11 => 2, 2 => 3, _ => 0 };
            if (i % 100 == 5) Engine.Object.Destroy(b.gameObject, 3600f);
        });
    }

    static void Measure(string label, int count, Action<int> populate)
    {
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        try
        {
            for (int i = 0; i < count; i++) populate(i);
            rt.Run(WarmupFrames, Dt);

            double bestNs = double.MaxValue;
            long worstBytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < MeasuredFrames; f++) rt.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                double ns = (t1 - t0) * 1e9 / Stopwatch.Frequency / MeasuredFrames;
                bestNs = Math.Min(bestNs, ns);
                worstBytes = Math.Max(worstBytes, bytes);
            }

            string perBehaviour = count == 0 ? "-" : (bestNs / count).ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine("{0,-44} {1,12} {2,16} {3,14}", label,
                bestNs.ToString("0", CultureInfo.InvariantCulture), perBehaviour,
                ((double)worstBytes / MeasuredFrames).ToString("0.0", CultureInfo.InvariantCulture));
        }
        finally
        {
            rt.Dispose();
        }
    }
}
