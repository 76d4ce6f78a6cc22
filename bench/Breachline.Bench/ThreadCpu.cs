using System.Runtime.InteropServices;

namespace Breachline.Bench;

/// <summary>
/// Processor time used by the calling thread, where the system can say (Linux). On a shared machine the wall
/// clock also counts the time other programs held the core; this does not, so it shows the work itself.
/// </summary>
static class ThreadCpu
{
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static bool? _works;

    /// <summary>Milliseconds of this thread's processor time so far, or NaN where that cannot be read.</summary>
    public static double Milliseconds
    {
        get
        {
            if (_works == false) return double.NaN;
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var t) != 0) { _works = false; return double.NaN; }
                _works = true;
                return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _works = false;
                return double.NaN;
            }
        }
    }
}
