using System.Runtime.InteropServices;

namespace Breachline.Desktop;

/// <summary>Asks the system about its display and the OpenGL driver of the current context.</summary>
internal static partial class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    /// <summary>The renderer string (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" where it cannot be asked.</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringUTF8(GetStringLinux(GL_RENDERER)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Known before any window opens: a Linux machine without a GPU device node, or told to draw in software.</summary>
    public static bool SoftwareOnly()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        return !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidia0");
    }

    /// <summary>Whether the pixels are drawn by the processor (Mesa's software rasterizers).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
