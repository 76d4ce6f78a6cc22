using System.Diagnostics;

namespace Breachline.Engine;

/// <summary>Source of real time for the runtime. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; <see cref="Runtime.Step"/> advances it one frame at a time.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Game time as the behaviours see it.</summary>
public static class Time
{
    public const float MaximumDeltaTime = 1f / 3f;

    internal sealed class State
    {
        public float timeScale = 1f;
        public float fixedDeltaTime = 0.02f;
        public float deltaTime;
        public float unscaledDeltaTime;
        public double time;
        public double unscaledTime;
        public double fixedTime;
        public double realtime;
        public int frameCount;
        public bool inFixedStep;
    }

    static State S => Runtime.Current?.TimeState ?? _fallback;
    static readonly State _fallback = new();

    /// <summary>Frame time in game seconds (capped real frame time times the time scale); the fixed step inside FixedUpdate.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.inFixedStep ? (float)S.fixedTime : (float)S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    /// <summary>Real seconds since start-up; moves even while paused.</summary>
    public static float realtimeSinceStartup => (float)S.realtime;
    public static double realtimeSinceStartupAsDouble => S.realtime;
    public static int frameCount => S.frameCount;

    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) value = 0f;
            S.timeScale = MathF.Min(value, 100f);
        }
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = MathF.Max(0.0001f, value);
    }
}
