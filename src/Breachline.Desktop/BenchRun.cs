using System.Diagnostics;
using System.Globalization;
using Breachline.Engine;
using Breachline.Scenes.Dev;

namespace Breachline.Desktop;

/// <summary>
/// The drawn benchmarks (--bench-draw, --bench-stress, --bench-level N): the scene and frame count each
/// runs, the frames it leaves out while things settle, and the line it prints at the end.
/// </summary>
sealed class BenchRun
{
    const int DrawWarmup = 30;
    // The stress fight and a level are measured after the alert has spread and the first paths are found.
    const int StressWarmup = 120, LevelWarmup = 120;

    readonly HostOptions _options;
    readonly FrameTimer _timer;

    BenchRun(HostOptions options, int warmup)
    {
        _options = options;
        _timer = new FrameTimer(warmup);
    }

    /// <summary>
    /// The options a benchmark runs with: its scene, enough frames, no frame cap or vsync. A level benchmark
    /// without --data-dir keeps its progress in <paramref name="throwawayFolder"/>, made here and removed by the caller.
    /// </summary>
    public static HostOptions Configure(HostOptions options, out string throwawayFolder)
    {
        throwawayFolder = null;
        if (options.BenchDraw) return options with { Scene = DrawBenchScene.Name, Frames = options.Frames ?? 600, FrameCap = 0, Vsync = false };
        if (options.BenchStress) return options with { Scene = StressScene.Name, Frames = options.Frames ?? StressWarmup + 600, FrameCap = 0, Vsync = false };
        if (options.BenchLevel is not { } level) return options;
        // The scripted fight must not touch the player's progress.
        if (options.DataDir is null)
            Directory.CreateDirectory(throwawayFolder = Path.Combine(Path.GetTempPath(), $"breachline-bench-{Environment.ProcessId}"));
        return options with
        {
            Level = level, Autoplay = "fight", DataDir = options.DataDir ?? throwawayFolder,
            Frames = options.Frames ?? LevelWarmup + 900, FrameCap = 0, Vsync = false,
        };
    }

    /// <summary>The benchmark these options ask for, or null in play (frame times are kept only while one runs).</summary>
    public static BenchRun For(HostOptions options) =>
        options.BenchDraw ? new BenchRun(options, DrawWarmup)
        : options.BenchStress ? new BenchRun(options, StressWarmup)
        : options.BenchLevel is not null ? new BenchRun(options, LevelWarmup)
        : null;

    // Draw calls and triangles summed over the measured frames: the last frame alone swings with where the enemies happen to be.
    long _calls, _triangles;

    // A level's fight ends long before its frames do (the scripted player clears most levels in 250-550 frames),
    // and the end panel over the still world is cheaper or dearer than the fight: both are reported.
    Game.GameplayController _level;
    int _fightFrames = -1;

    /// <summary>After every presented frame.</summary>
    public void Tick(RaylibRenderer renderer)
    {
        // Looked up before the measured frames start, so the search counts in none of them.
        if (_timer.Frames == 0 && _options.BenchLevel is not null && _level is null)
            _level = Engine.Object.FindObjectOfType<Game.GameplayController>();
        _timer.Tick();
        if (_timer.Frames == 0) return;
        if (_fightFrames < 0 && _level is not null && (_level.levelCompleted || _level.levelFailed)) _fightFrames = _timer.Frames - 1;
        _calls += renderer.LastDrawCalls;
        _triangles += renderer.LastTriangles;
    }

    /// <summary>Prints the figures to the console and the log.</summary>
    public void Report(Runtime runtime, RaylibRenderer renderer)
    {
        var inv = CultureInfo.InvariantCulture;
        string title =
            _options.BenchStress ? string.Create(inv, $"Stress benchmark ({_options.StressEnemies ?? StressScene.Enemies} alerted enemies, {StressScene.CoverBoxes} cover boxes, {renderer.Width}x{renderer.Height})")
            : _options.BenchLevel is { } lv ? string.Create(inv, $"Level {lv} benchmark (scripted fight, {renderer.Width}x{renderer.Height})")
            : string.Create(inv, $"Draw benchmark ({DrawBenchScene.StaticBoxes} static boxes, {DrawBenchScene.MovingCrates} moving instanced crates, {renderer.Width}x{renderer.Height})");
        var rs = runtime.FindSystem<RenderSystem>();
        var t = _timer;
        var cpu = ProcessorTime.Now() - t.CpuAtStart;
        double perFrame = t.Frames > 0 ? 1.0 / t.Frames : 0;
        string line = string.Create(inv,
            $"{title}: " +
            $"{t.FramesPerSecond:0.0} fps over {t.Frames} frames (mean {t.MeanMilliseconds:0.00} ms, median {t.MedianMilliseconds:0.00} ms, worst {t.WorstMilliseconds:0.00} ms, {t.SlowFrames} over {FrameTimer.HitchMilliseconds:0} ms); " +
            $"{Mean(_calls, renderer.LastDrawCalls):0} draw calls, {Mean(_triangles, renderer.LastTriangles):0} triangles, {rs?.StaticBatchCount ?? 0} static batches, {renderer.LastUiBatches} interface batches per frame; " +
            $"{t.AllocatedBytesPerFrame:0} bytes allocated per frame; processor time per frame {cpu.TotalMs * perFrame:0.0} ms");
        if (cpu.PerThread)
            line += string.Create(inv, $" (main thread {cpu.MainMs * perFrame:0.0}, rasterizer {cpu.RasterMs * perFrame:0.0}, other {cpu.OtherMs * perFrame:0.0})");
        if (_options.BenchLevel is not null)
        {
            int fight = _fightFrames < 0 ? t.Frames : _fightFrames;
            line += fight == t.Frames
                ? "; the fight lasted all the measured frames"
                : string.Create(inv, $"; fight {t.FramesPerSecondOf(0, fight):0.0} fps (median {t.MedianOf(0, fight):0.00} ms) over its {fight} frames, end panel {t.FramesPerSecondOf(fight, t.Frames - fight):0.0} fps (median {t.MedianOf(fight, t.Frames - fight):0.00} ms) over {t.Frames - fight}");
        }
        t.LogSlowFrames();
        Console.WriteLine(line);
        Engine.Debug.Log(line);
    }

    // The mean over the measured frames, or the last frame's figure when none were measured.
    double Mean(long sum, long last) => _timer.Frames > 0 ? (double)sum / _timer.Frames : last;

    /// <summary>Wall-clock frame times after a warm-up, for the report.</summary>
    sealed class FrameTimer
    {
        readonly int _warmup;
        readonly Stopwatch _sw = new();
        readonly List<double> _times = new();
        long _allocatedAtStart, _allocated;
        int _seen;
        double _lastMs;
        public int Frames { get; private set; }
        public ProcessorTime CpuAtStart { get; private set; }

        public FrameTimer(int warmupFrames) => _warmup = warmupFrames;

        public void Tick()
        {
            _seen++;
            if (_seen == _warmup + 1)
            {
                // The list grows outside the measured frames' allocations.
                _times.Capacity = 4096;
                CpuAtStart = ProcessorTime.Now();
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                _sw.Restart();
                _lastMs = 0;
                return;
            }
            if (_seen <= _warmup) return;
            double now = _sw.Elapsed.TotalMilliseconds;
            _times.Add(now - _lastMs);
            _lastMs = now;
            Frames++;
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        }

        /// <summary>
        /// Logs every frame that took two refreshes or more (a visible hitch). Written after the run: a line
        /// made in the frame would count in the frames' allocations and take time of its own.
        /// </summary>
        public void LogSlowFrames()
        {
            for (int i = 0; i < _times.Count; i++)
                if (_times[i] > HitchMilliseconds)
                    Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Slow frame {_warmup + 2 + i}: {_times[i]:0.0} ms"));
        }

        public double AllocatedBytesPerFrame => Frames == 0 ? 0 : (double)_allocated / Frames;
        public double MeanMilliseconds => Frames == 0 ? 0 : _lastMs / Frames;
        public double FramesPerSecond => _lastMs <= 0 ? 0 : Frames * 1000.0 / _lastMs;
        public const double HitchMilliseconds = 33.4;
        public int SlowFrames => _times.Count(ms => ms > HitchMilliseconds);
        public double WorstMilliseconds => _times.Count == 0 ? 0 : _times.Max();
        public double MedianMilliseconds => MedianOf(0, _times.Count);

        /// <summary>The median of the frame times from <paramref name="first"/> on, <paramref name="count"/> of them.</summary>
        public double MedianOf(int first, int count) => count <= 0 ? 0 : _times.Skip(first).Take(count).Order().ElementAt(count / 2);

        public double FramesPerSecondOf(int first, int count)
        {
            double ms = _times.Skip(first).Take(count).Sum();
            return ms <= 0 ? 0 : count * 1000.0 / ms;
        }
    }
}
