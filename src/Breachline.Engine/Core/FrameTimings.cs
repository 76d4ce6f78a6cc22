using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Breachline.Engine;

/// <summary>
/// Where frames spend their time: per engine system (all its hooks together) and per behaviour type (all its
/// calls together). Off unless a benchmark sets <see cref="Runtime.Timings"/>; then each call is timed.
/// </summary>
internal sealed class FrameTimings
{
    readonly Dictionary<Type, long> _ticks = new();
    public int Frames;

    public static long Now => Stopwatch.GetTimestamp();

    public void Add(Type who, long since) => CollectionsMarshal.GetValueRefOrAddDefault(_ticks, who, out _) += Stopwatch.GetTimestamp() - since;

    /// <summary>Milliseconds per frame for each system and behaviour type, most first.</summary>
    public IEnumerable<(string name, double msPerFrame)> PerFrame()
    {
        double scale = 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);
        return _ticks.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key.Name, kv.Value * scale));
    }
}
