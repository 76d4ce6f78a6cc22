using System.Diagnostics;
using System.Globalization;

namespace Breachline.Desktop;

/// <summary>With --verbose, how long each step before the first frame took, to see what holds the window back.</summary>
static class StartupPhases
{
    static readonly Stopwatch Since = Stopwatch.StartNew();

    /// <summary>Starts the clock (at the top of Main, so the first phase counts from there).</summary>
    public static void Start() => _ = Since;
    static double _last;

    public static void Mark(string phase)
    {
        if (!Engine.Debug.VerboseEnabled) return;
        double now = Since.Elapsed.TotalMilliseconds;
        Engine.Debug.Verbose(string.Create(CultureInfo.InvariantCulture, $"Start-up: {phase} {now - _last:0} ms ({now / 1000:0.000} s)"));
        _last = now;
    }
}
