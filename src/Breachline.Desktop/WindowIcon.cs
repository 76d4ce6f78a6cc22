using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>The window's icon: the picture shipped beside the executable (the same one the Linux desktop entry names).</summary>
static class WindowIcon
{
    public const string FileName = "breachline.png";

    /// <summary>Sets the icon of the open window; a missing or unreadable picture leaves the system's default, said once in the log.</summary>
    public static void Apply()
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            Engine.Debug.LogWarning($"No window icon: {path} is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Engine.Debug.LogWarning($"No window icon: {path} could not be read");
            return;
        }
        // Window managers take the icon as 32-bit RGBA.
        Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
