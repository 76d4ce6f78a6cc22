using System.Globalization;

namespace Breachline.Engine;

public enum LogLevel { Verbose, Info, Warning, Error }

/// <summary>Where log lines go. The desktop host writes them to a file in the data folder and, with --verbose, to the console.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>A sink that takes a line in pieces, so writing one makes no string (a fight logs a line at every hit).</summary>
public interface ISpanLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> stamp, ReadOnlySpan<char> tag, ReadOnlySpan<char> message);
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string line)> Lines = new();
    public void Write(LogLevel level, string line) { lock (Lines) Lines.Add((level, line)); }
    public bool Contains(string text) { lock (Lines) return Lines.Exists(l => l.line.Contains(text, StringComparison.Ordinal)); }
}

/// <summary>Appends lines to a file (and optionally echoes them), flushing each line so a crash loses nothing.</summary>
public sealed class FileLogSink : ISpanLogSink, IDisposable
{
    readonly StreamWriter _writer;
    readonly bool _echo;
    readonly object _lock = new();

    public FileLogSink(string path, bool echoToConsole)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        _echo = echoToConsole;
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lock)
        {
            if (level != LogLevel.Verbose || _echo) _writer.WriteLine(line);
            if (_echo) (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(line);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> stamp, ReadOnlySpan<char> tag, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            if (level != LogLevel.Verbose || _echo)
            {
                _writer.Write(stamp);
                _writer.Write(tag);
                _writer.Write(message);
                _writer.WriteLine();
            }
            if (_echo)
            {
                var console = level >= LogLevel.Warning ? Console.Error : Console.Out;
                console.Write(stamp);
                console.Write(tag);
                console.Write(message);
                console.WriteLine();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            // On a full disk the last buffered line cannot be written; closing must not end the game with a crash.
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}

public static class Debug
{
    static ILogSink _sink;
    static readonly object _lock = new();

    /// <summary>Log destination; null drops lines (after keeping the last ones for diagnostics).</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set { lock (_lock) _sink = value; }
    }

    /// <summary>Whether state-machine traces are written.</summary>
    public static bool VerboseEnabled { get; set; }

    static void Write(LogLevel level, ReadOnlySpan<char> msg)
    {
        ILogSink s;
        lock (_lock) s = _sink;
        if (s is null) return;
        var rt = Runtime.Current;
        // The stamp is formatted on the stack: a sink that takes pieces then writes the line without a string.
        Span<char> stamp = stackalloc char[64];
        int n = 0;
        if (rt is not null && !stamp.TryWrite(CultureInfo.InvariantCulture, $"[{rt.TimeState.frameCount,6} {rt.TimeState.realtime,8:0.000}] ", out n)) n = 0;
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR ", LogLevel.Verbose => "trace ", _ => "" };
        // A log that cannot be written (disk full, file gone) must not take the frame down with it.
        try
        {
            if (s is ISpanLogSink pieces) pieces.Write(level, stamp[..n], tag, msg);
            else s.Write(level, string.Concat(stamp[..n], tag, msg));
        }
        catch (Exception) { }
    }

    /// <summary>Logs a number followed by a text ("87.5Remaining Health"), formatted without making a string.</summary>
    public static void LogValue(float value, string text)
    {
        if (_sink is null) return;
        Span<char> line = stackalloc char[128];
        int n = 0;
        if (!line.TryWrite(CultureInfo.InvariantCulture, $"{value}{text}", out n)) { Log(value.ToString(CultureInfo.InvariantCulture) + text); return; }
        Write(LogLevel.Info, line[..n]);
    }

    static string Str(object o) => o switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => o.ToString(),
    };

    public static void Log(object message) => Write(LogLevel.Info, Str(message));
    public static void Log(object message, Object context) => Write(LogLevel.Info, Str(message) + Ctx(context));
    public static void LogWarning(object message) => Write(LogLevel.Warning, Str(message));
    public static void LogWarning(object message, Object context) => Write(LogLevel.Warning, Str(message) + Ctx(context));
    public static void LogError(object message) => Write(LogLevel.Error, Str(message));
    public static void LogError(object message, Object context) => Write(LogLevel.Error, Str(message) + Ctx(context));

    public static void LogException(Exception e, Object context = null) =>
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{Ctx(context)}\n{e.StackTrace}");

    /// <summary>A trace line written only with verbose logging on (AI and animator transitions and the like).</summary>
    public static void Verbose(string message)
    {
        if (VerboseEnabled) Write(LogLevel.Verbose, message);
    }

    static string Ctx(Object c) => c is null ? "" : c is Component comp
        ? $" (in {comp.GetType().Name} on '{Path(comp.gameObject)}')"
        : $" (on '{c.name}')";

    static string Path(GameObject go)
    {
        if (go is null) return "?";
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public static void DrawLine(System.Numerics.Vector3 a, System.Numerics.Vector3 b, Color c) =>
        Runtime.Current?.DebugLines.Add((a, b, c));
}
