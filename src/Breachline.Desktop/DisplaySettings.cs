using System.Globalization;
using Breachline.Engine.Settings;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// The display options as the window gets them: the first window's size on the monitor it opens on, the window
/// mode, the windowed size, vsync and the frame cap, applied again whenever the player changes an option.
/// </summary>
public sealed class DisplaySettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Common window sizes; those that fit the monitor, with the monitor's own, are what the options offer.</summary>
    static readonly (int w, int h)[] Common =
    {
        (960, 540), (1024, 576), (1024, 768), (1152, 648), (1280, 720), (1280, 800), (1280, 1024), (1366, 768),
        (1440, 900), (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440),
        (3440, 1440), (3840, 2160),
    };

    /// <summary>The window sizes a monitor of the given size can show, smallest first, the monitor's own included.</summary>
    public static List<string> ModesFor(int monitorWidth, int monitorHeight)
    {
        var list = new List<(int w, int h)>();
        foreach (var m in Common)
            if (m.w <= monitorWidth && m.h <= monitorHeight) list.Add(m);
        if (monitorWidth >= 320 && monitorHeight >= 200 && !list.Contains((monitorWidth, monitorHeight))) list.Add((monitorWidth, monitorHeight));
        if (list.Count == 0) list.Add((DefaultWidth, DefaultHeight));
        return list.OrderBy(m => m.w * m.h).ThenBy(m => m.w).Select(m => Name(m.w, m.h)).ToList();
    }

    public static string Name(int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{w}x{h}");

    /// <summary>
    /// The first window's size: the saved size when it fits the monitor, else 1280x720, made smaller (keeping
    /// its shape) until it leaves room for the desktop's panels and the window's frame.
    /// </summary>
    public static (int w, int h) FirstWindow(int monitorWidth, int monitorHeight, string saved)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (DefaultWidth, DefaultHeight);
        int maxW = (int)(monitorWidth * 0.92f), maxH = (int)(monitorHeight * 0.88f);
        int w = DefaultWidth, h = DefaultHeight;
        if (PlayerOptions.ParseResolution(saved, out int sw, out int sh) && sw <= monitorWidth && sh <= monitorHeight)
        {
            w = sw;
            h = sh;
            if (w <= maxW && h <= maxH) return (w, h);
        }
        float k = MathF.Min(1f, MathF.Min(maxW / (float)w, maxH / (float)h));
        return (Math.Max(640, (int)MathF.Round(w * k)), Math.Max(360, (int)MathF.Round(h * k)));
    }

    /// <summary>The frames per second the cap asks for on a monitor of the given refresh rate (0: unlimited).</summary>
    public static int TargetFps(int frameCap, int monitorRefresh) =>
        frameCap switch
        {
            -1 => monitorRefresh > 0 ? monitorRefresh : 60,
            <= 0 => 0,
            _ => frameCap,
        };

    readonly bool _benchmark;
    string _mode = "windowed", _size = "";
    bool? _vsync;
    int _fps = int.MinValue;

    /// <param name="benchmark">A benchmark run keeps its own uncapped frame rate and window.</param>
    public DisplaySettings(bool benchmark) => _benchmark = benchmark;

    /// <summary>Sizes and centres the freshly opened window on its monitor.</summary>
    public void FitFirstWindow(PlayerOptions o)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = FirstWindow(mw, mh, o.resolution);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        var p = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)p.X + Math.Max(0, (mw - w) / 2), (int)p.Y + Math.Max(0, (mh - h) / 2));
        _size = o.resolution;
        Engine.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window {w}x{h} on monitor {m} ({mw}x{mh} at {Raylib.GetMonitorRefreshRate(m)} Hz)"));
    }

    /// <summary>The sizes the options offer on the window's monitor.</summary>
    public static IReadOnlyList<string> CurrentModes()
    {
        int m = Raylib.GetCurrentMonitor();
        return ModesFor(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    /// <summary>Brings the window in line with the options; only what changed is touched.</summary>
    public void Apply(PlayerOptions o)
    {
        if (o is null) return;
        int m = Raylib.GetCurrentMonitor();
        if (!_benchmark)
        {
            int fps = TargetFps(o.frameCap, Raylib.GetMonitorRefreshRate(m));
            if (fps != _fps) { Raylib.SetTargetFPS(fps); _fps = fps; }
            if (o.vsync != _vsync)
            {
                if (o.vsync) Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
                _vsync = o.vsync;
            }
        }
        if (o.windowMode != _mode) SetMode(o.windowMode, m);
        if (o.resolution != _size)
        {
            _size = o.resolution;
            if (_mode == "windowed" && PlayerOptions.ParseResolution(o.resolution, out int w, out int h))
            {
                Raylib.SetWindowSize(Math.Min(w, Raylib.GetMonitorWidth(m)), Math.Min(h, Raylib.GetMonitorHeight(m)));
                var p = Raylib.GetMonitorPosition(m);
                Raylib.SetWindowPosition((int)p.X + Math.Max(0, (Raylib.GetMonitorWidth(m) - w) / 2), (int)p.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - h) / 2));
            }
        }
    }

    /// <summary>F11: between the window and a borderless window over the monitor, kept in the options.</summary>
    public static void ToggleFullscreen() =>
        PlayerOptions.Change(o => o.windowMode = o.windowMode == "windowed" ? "borderless" : "windowed");

    void SetMode(string mode, int monitor)
    {
        // Back to a plain window first, so each mode starts from the same place.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case "borderless":
                Raylib.ToggleBorderlessWindowed();
                break;
            case "fullscreen":
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
        }
        _mode = mode;
        // Back in a window, the chosen size is set again.
        if (mode == "windowed") _size = null;
        Engine.Debug.Log($"Window mode: {mode}");
    }
}
