using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Breachline.Desktop;

/// <summary>
/// Checks, before the window library is asked for a window, that one can be had: an X display that answers,
/// with GLX, and a driver that makes an OpenGL 3.3 core context. The window library crashes the process
/// when any of these is missing, so each failure is found here and told in one line instead.
/// The probe's X connection stays open until the window is: a freshly started X server resets when its
/// last client leaves, and the window's own connection would then find no display.
/// </summary>
internal sealed unsafe partial class DisplayProbe : IDisposable
{
    IntPtr _display;

    DisplayProbe(IntPtr display) => _display = display;

    /// <summary>A probe holding its connection, or null and <paramref name="problem"/> saying why no window can open.
    /// On systems other than Linux there is nothing to check and the probe holds nothing.</summary>
    public static DisplayProbe Open(out string problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        string name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No X display: DISPLAY is not set (on a machine without a screen, run under xvfb-run).";
            return null;
        }
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"The X11 client library is missing ({e.Message}).";
            return null;
        }
        if (d == IntPtr.Zero)
        {
            problem = $"Cannot connect to the X display {name}.";
            return null;
        }
        var probe = new DisplayProbe(d);
        try { problem = probe.CheckGl(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"The OpenGL library is missing ({e.Message}); the game needs OpenGL 3.3.";
        }
        if (problem is null)
        {
            // From here on a lost display ends the game with a line saying so, not with a crash.
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnDisplayLost);
            return probe;
        }
        probe.Dispose();
        return null;
    }

    string CheckGl(string name)
    {
        if (!GlXQueryExtension(_display, out _, out _))
            return $"The X display {name} has no OpenGL support (no GLX); the game needs OpenGL 3.3.";
        if (!GlXQueryVersion(_display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
            return $"The X display {name} offers GLX {major}.{minor}; the game needs GLX 1.3 and OpenGL 3.3.";

        int[] wanted =
        [
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_DOUBLEBUFFER, 1, GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 16, 0,
        ];
        IntPtr configs;
        int count;
        fixed (int* a = wanted) configs = GlXChooseFBConfig(_display, XDefaultScreen(_display), a, out count);
        if (configs == IntPtr.Zero || count == 0)
            return $"The X display {name} offers no OpenGL window format the game can draw in (24-bit colour with depth).";

        try
        {
            IntPtr create = GlXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == IntPtr.Zero)
                return "The OpenGL driver cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB); the game needs OpenGL 3.3.";
            int[] attributes =
            [
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            ];
            // A driver that cannot make the context answers with an X error; the default handler would end the process.
            s_xErrors = 0;
            IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            fixed (int* a = attributes)
                context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(
                    _display, *(IntPtr*)configs, IntPtr.Zero, 1, a);
            XSync(_display, 0);
            XSetErrorHandler(previous);
            if (context != IntPtr.Zero) GlXDestroyContext(_display, context);
            if (context == IntPtr.Zero || s_xErrors > 0)
                return "The OpenGL driver cannot make an OpenGL 3.3 core context; the game needs OpenGL 3.3 (update the graphics driver).";
            return null;
        }
        finally
        {
            XFree(configs);
        }
    }

    static int s_xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnXError(IntPtr display, IntPtr ev)
    {
        s_xErrors++;
        return 0;
    }

    /// <summary>Set by the host: writes the line that says the display went away (to the log and the terminal).</summary>
    public static Action<string> DisplayLost { get; set; }

    public const string DisplayLostMessage = "The display went away (the X server closed or the connection broke); the game has to stop.";

    // The X library ends the process with status 1 once this returns; the line is all that is left to do.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnDisplayLost(IntPtr display)
    {
        try
        {
            if (DisplayLost is { } report) report(DisplayLostMessage);
            else Console.Error.WriteLine("Breachline: " + DisplayLostMessage);
        }
        catch (Exception) { }
        return 0;
    }

    /// <summary>Closes the probe's connection (once the window holds its own).</summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011, GLX_RGBA_BIT = 1;
    const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryVersion")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static partial IntPtr GlXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static partial void GlXDestroyContext(IntPtr display, IntPtr context);
}
