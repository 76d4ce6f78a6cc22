using System.Runtime.InteropServices;

namespace Breachline.Desktop;

/// <summary>
/// Keeps the C heap from handing freed memory straight back to the system. A software GL driver takes and
/// frees large blocks in every draw; with glibc's defaults the heap top is trimmed after each and the next
/// block faults its pages in afresh, which cost about a quarter of the main thread in a crowded fight.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;
    // What the heap may keep: enough for a frame's vertex and bin buffers, small beside the game's footprint.
    const int KeepBytes = 64 << 20, PadBytes = 8 << 20, HeapUpTo = 16 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    /// <summary>Before the window opens; does nothing off Linux or on a C library without these settings.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(TrimThreshold, KeepBytes);
            MallOpt(TopPad, PadBytes);
            MallOpt(MmapThreshold, HeapUpTo);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Engine.Debug.Verbose($"C heap settings left as they are: {e.Message}");
        }
    }
}
