using Breachline.Engine;

namespace Breachline.Engine.Tests;

/// <summary>A fresh runtime with a manual clock for each test, logging into memory.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly MemoryLogSink Log = new();
    protected readonly List<string> Calls = new();

    protected RuntimeTest()
    {
        Debug.Sink = Log;
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
    }

    public virtual void Dispose() => Rt.Dispose();

    /// <summary>Steps frames of 1/60 s until the given real seconds passed.</summary>
    protected void Wait(float seconds, float dt = 1f / 60f) => Rt.RunFor(seconds, dt);
}
