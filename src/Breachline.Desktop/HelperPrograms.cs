using Breachline.Engine;

namespace Breachline.Desktop;

/// <summary>
/// The system programs the game starts (the font matcher, the address opener), found as absolute paths
/// through the folders of PATH only. Starting one by bare name could run a program of that name from the
/// current folder; an empty or relative PATH entry stands for the current folder too, so those are skipped.
/// </summary>
internal static class HelperPrograms
{
    static readonly Dictionary<string, string> s_found = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    /// <summary>The absolute path of <paramref name="name"/>, or null (the log says so once).</summary>
    public static string Find(string name)
    {
        lock (s_lock)
        {
            if (s_found.TryGetValue(name, out string known)) return known;
            string path = Search(name, Environment.GetEnvironmentVariable("PATH"), Environment.GetEnvironmentVariable("PATHEXT"));
            s_found[name] = path;
            if (path is null) Debug.LogWarning($"The helper program {name} was not found in any folder of PATH; what it does is left out.");
            else Debug.Verbose($"Helper program {name}: {path}");
            return path;
        }
    }

    /// <summary>The search itself, without the process's environment (tests give their own).</summary>
    internal static string Search(string name, string pathVariable, string pathExt = null)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || string.IsNullOrEmpty(pathVariable)) return null;
        string[] suffixes = OperatingSystem.IsWindows()
            ? [.. (pathExt ?? ".COM;.EXE;.BAT;.CMD").Split(';', StringSplitOptions.RemoveEmptyEntries)]
            : [""];
        foreach (string dir in pathVariable.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            foreach (string suffix in suffixes)
            {
                string candidate = Path.Combine(dir, name + (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? "" : suffix));
                if (IsExecutable(candidate)) return candidate;
            }
        }
        return null;
    }

    static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            var mode = File.GetUnixFileMode(path);
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
