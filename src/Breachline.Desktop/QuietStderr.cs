using System.Runtime.InteropServices;

namespace Breachline.Desktop;

/// <summary>
/// Runs a native call with the process's standard error sent to nowhere. Opening the audio device on a
/// machine without one makes the sound libraries under raylib print a few dozen lines straight to file
/// descriptor 2; the game says what happened in one line of its own log instead. Unix only; elsewhere the
/// call simply runs.
/// </summary>
static partial class QuietStderr
{
    const int StderrFd = 2, WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int fd, int fd2);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public static void Run(Action call)
    {
        if (OperatingSystem.IsWindows()) { call(); return; }
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(StderrFd);
            sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, StderrFd) < 0)
            {
                call();
                return;
            }
            try { call(); }
            finally { Dup2(saved, StderrFd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
        }
        finally
        {
            if (sink >= 0) Close(sink);
            if (saved >= 0) Close(saved);
        }
    }
}
