using System.Diagnostics.Tracing;
using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Breachline.Bench;

/// <summary>
/// Every level's scripted fight, headless (game logic, HUD and markers through a counting renderer): milliseconds
/// and bytes allocated per steady frame. <c>levels 3 5</c> picks levels; <c>--alloc</c> also samples what allocates
/// (the runtime's allocation events, one about every 100 KB, by type), over repeated runs. Each measured window is
/// also marked on the "Breachline-Bench" event source, so a trace of the run (allocations with their stacks) can be
/// cut down to the measured frames.
/// </summary>
public static class LevelBench
{
    const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        bool sample = args.Contains("--alloc");
        var levels = args.Where(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (levels.Length == 0) levels = Enumerable.Range(0, Breachline.Scenes.Menus.ShippedContent.Current.Mission.Levels.Length).ToArray();
        // The game makes its sounds on a thread of their own before play; made here, they are not counted in a frame.
        SoundLibrary.Warm();
        foreach (int level in levels)
        {
            using var probe = sample ? new AllocationSampler() : null;
            var (median, p95, bytes) = Measure(level, warmup: 240, frames: 900, probe);
            // The sampler sees one allocation in about 100 KB: more runs of the same fight give it enough to name.
            for (int rep = 1; sample && rep < 30; rep++) Measure(level, warmup: 240, frames: 900, probe);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {median:0.000} ms median, {p95:0.000} ms p95 per frame, {bytes:0} B allocated per frame"));
            probe?.Print();
        }
    }

    static (double median, double p95, double bytes) Measure(int level, int warmup, int frames, AllocationSampler probe)
    {
        Debug.Sink = null;
        // The HUD's counters are drawn from their characters; the headless renderer then keeps no copies of them.
        var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new SilentAudioDevice(), Renderer = new NullRenderer { KeepChars = false } });
        try
        {
            PlayerPrefs.Store = new MemoryPrefsStore();
            GameManager.instance = null;
            TerroristAI.Mykills = 0;
            Rand.InitState(7);
            SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = level, Seed = 7, Autoplay = ScriptedPlayer.Mode.Fight }));
            rt.LoadNow(SceneMap.Gameplay);
            for (int i = 0; i < warmup; i++) rt.Step(Dt);
            var times = new double[frames];
            probe?.Start();
            BenchMarks.Log.WindowBegin();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            int allocating = 0;
            long worst = 0;
            for (int i = 0; i < frames; i++)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                rt.Step(Dt);
                times[i] = sw.Elapsed.TotalMilliseconds;
                long b = GC.GetAllocatedBytesForCurrentThread() - at;
                if (b > 0) { allocating++; worst = Math.Max(worst, b); }
            }
            if (probe is not null) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {allocating} of {frames} frames allocated, the most {worst} B"));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            probe?.Stop();
            BenchMarks.Log.WindowEnd();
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

    /// <summary>Counts the runtime's sampled allocation events by type name, inside the measured windows.</summary>
    sealed class AllocationSampler : EventListener
    {
        // Events arrive late, on another thread: they are kept by when they happened, not when they came.
        readonly List<(DateTime at, string type)> _seen = new();
        readonly List<(DateTime from, DateTime to)> _windows = new();
        DateTime _from;

        public void Start() => _from = DateTime.UtcNow;
        public void Stop() => _windows.Add((_from, DateTime.UtcNow));

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (_seen) _seen.Add((e.TimeStamp.ToUniversalTime(), type));
        }

        public void Print()
        {
            Thread.Sleep(1000);
            lock (_seen)
                foreach (var g in _seen.Where(s => _windows.Any(w => s.at >= w.from && s.at <= w.to))
                             .GroupBy(s => s.type).OrderByDescending(g => g.Count()).Take(25))
                    Console.WriteLine($"    {g.Count(),5}  {g.Key}");
        }
    }
}

/// <summary>Marks where the measured frames begin and end, for a trace taken of the run.</summary>
[EventSource(Name = "Breachline-Bench")]
sealed class BenchMarks : EventSource
{
    public static readonly BenchMarks Log = new();
    [Event(1)] public void WindowBegin() => WriteEvent(1);
    [Event(2)] public void WindowEnd() => WriteEvent(2);
}
