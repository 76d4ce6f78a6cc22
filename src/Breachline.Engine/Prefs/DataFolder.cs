namespace Breachline.Engine;

/// <summary>The per-user folder for preferences and the log.</summary>
public static class DataFolder
{
    internal enum Os { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> (from --data-dir) when given,
    /// else <c>$XDG_DATA_HOME/breachline</c> or <c>~/.local/share/breachline</c> on Linux,
    /// <c>%APPDATA%\Breachline</c> on Windows, <c>~/Library/Application Support/Breachline</c> on macOS.
    /// Throws <see cref="IOException"/> naming the folder when it cannot be found or created.
    /// </summary>
    public static string Resolve(string overrideDir)
        => ResolveWith(Choose, overrideDir, "data");

    /// <summary>
    /// The folder of the player's options, created if missing: beside the progress when <paramref name="overrideDir"/>
    /// (from --data-dir) is given, else <c>$XDG_CONFIG_HOME/breachline</c> or <c>~/.config/breachline</c> on Linux,
    /// <c>%APPDATA%\Breachline</c> on Windows, <c>~/Library/Application Support/Breachline</c> on macOS.
    /// </summary>
    public static string ResolveConfig(string overrideDir)
        => ResolveWith(ChooseConfig, overrideDir, "settings");

    delegate string Chooser(string overrideDir, Os os, Func<string, string> env, string home, string appData);

    static string ResolveWith(Chooser choose, string overrideDir, string what)
    {
        Os os = OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;
        string path = choose(overrideDir, os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        Create(path, what);
        return path;
    }

    /// <summary>Picks the options folder without touching the disk.</summary>
    internal static string ChooseConfig(string overrideDir, Os os, Func<string, string> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir) || os != Os.Linux) return Choose(overrideDir, os, env, home, appData);
        string xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "breachline");
        return Path.Combine(Home(home), ".config", "breachline");
    }

    static void Create(string path, string what)
    {
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the {what} folder {path}: {e.Message}", e);
        }
    }

    /// <summary>Picks the folder without touching the disk.</summary>
    internal static string Choose(string overrideDir, Os os, Func<string, string> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        switch (os)
        {
            case Os.Windows:
                if (string.IsNullOrEmpty(appData)) throw new IOException("Cannot find the user's application data folder; pass --data-dir.");
                return Path.Combine(appData, "Breachline");
            case Os.MacOS:
                return Path.Combine(Home(home), "Library", "Application Support", "Breachline");
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                string xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "breachline");
                return Path.Combine(Home(home), ".local", "share", "breachline");
        }
    }

    static string Home(string home) =>
        string.IsNullOrEmpty(home) ? throw new IOException("Cannot find the user's home folder; pass --data-dir.") : home;
}
