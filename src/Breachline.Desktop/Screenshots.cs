using System.Globalization;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// Pictures of the game: --screenshot PATH saves the last frame of a --frames run; F12 saves the frame it is
/// pressed on as breachline-YYYYMMDD-HHMMSS.png in the data folder (a number added when one is taken twice a second).
/// </summary>
sealed class Screenshots
{
    readonly RaylibRenderer _renderer;
    readonly string _folder;
    readonly string _lastFramePath;

    public Screenshots(RaylibRenderer renderer, string dataFolder, string lastFramePath)
    {
        _renderer = renderer;
        _folder = dataFolder;
        _lastFramePath = lastFramePath;
    }

    /// <summary>Before the frame is run: asks the renderer for the picture of this frame when one is due (it logs where it went).</summary>
    public void BeforeFrame(bool lastFrame)
    {
        if (Raylib.IsKeyPressed(Rl.KeyboardKey.F12)) _renderer.PendingScreenshot = NextPath(_folder, DateTime.Now, File.Exists);
        if (lastFrame && _lastFramePath is not null) _renderer.PendingScreenshot = _lastFramePath;
    }

    /// <summary>Whether --screenshot was asked for and not written.</summary>
    public bool LastFrameMissing => _lastFramePath is not null && !_renderer.ScreenshotSaved;

    /// <summary>A file name in <paramref name="folder"/> for a picture taken at <paramref name="now"/> that no file has yet.</summary>
    public static string NextPath(string folder, DateTime now, Func<string, bool> exists)
    {
        string stem = "breachline-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png"));
        return path;
    }
}
