using System.Diagnostics;
using System.Globalization;

namespace Breachline.Desktop;

/// <summary>
/// Processor time the game has used, split into the main thread, the software rasterizer's threads and the
/// rest. On a busy machine frame times swing with the other programs; the work a frame costs swings far less,
/// so the drawn benchmarks print both. Linux reads each thread's figures; elsewhere only the total is known.
/// </summary>
internal readonly record struct ProcessorTime(double MainMs, double RasterMs, double OtherMs, bool PerThread)
{
    public double TotalMs => MainMs + RasterMs + OtherMs;

    public static ProcessorTime Now()
    {
        if (OperatingSystem.IsLinux() && TryReadThreads(out var t)) return t;
        using var p = Process.GetCurrentProcess();
        return new ProcessorTime(0, 0, p.TotalProcessorTime.TotalMilliseconds, false);
    }

    public static ProcessorTime operator -(ProcessorTime a, ProcessorTime b) =>
        new(a.MainMs - b.MainMs, a.RasterMs - b.RasterMs, a.OtherMs - b.OtherMs, a.PerThread && b.PerThread);

    static bool TryReadThreads(out ProcessorTime time)
    {
        time = default;
        try
        {
            int pid = Environment.ProcessId;
            double tick = 1000.0 / 100.0; // the kernel's clock ticks are 100 a second on every Linux the game runs on
            double main = 0, raster = 0;
            // The process's own line also counts threads that have ended.
            double all = Ticks(File.ReadAllText($"/proc/{pid}/stat")) * tick;
            foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                string stat;
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
                catch (IOException) { continue; } // the thread ended while it was being read
                double ms = Ticks(stat) * tick;
                if (Path.GetFileName(dir) == pid.ToString(CultureInfo.InvariantCulture)) main += ms;
                else if (Name(stat) is { } name && (name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("softpipe", StringComparison.Ordinal))) raster += ms;
            }
            time = new ProcessorTime(main, raster, Math.Max(0, all - main - raster), true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    // A stat line is "id (name) state ..." with a name in parentheses that may hold spaces.
    internal static string Name(string stat)
    {
        int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
        return open < 0 || close < open ? null : stat[(open + 1)..close];
    }

    // User and system ticks: fields 14 and 15 of the line, 11 and 12 after the name.
    internal static double Ticks(string stat)
    {
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
