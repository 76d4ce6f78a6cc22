namespace Breachline.Engine;

/// <summary>
/// One running game per data folder. Two games on one folder would each write their whole progress and the
/// last writer would win, so the first holds an exclusive lock on <c>breachline.lock</c> for its whole run.
/// The lock is the operating system's (an advisory file lock on Unix, a sharing lock on Windows), so it goes
/// with the process however the process ends: a lock file left behind by a killed game never blocks.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "breachline.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Why the lock could not be taken though no other game holds it (a read-only folder); null when held.</summary>
    public string Warning { get; private init; }

    /// <summary>
    /// Takes the folder's lock, or returns null with <paramref name="problem"/> saying, in one line, that another
    /// game holds it. A folder that refuses the lock file for another reason does not stop the game (its saves
    /// will fail and say so); <see cref="Warning"/> then says why. Touches nothing else in the folder.
    /// </summary>
    public static DataFolderLock TryAcquire(string folder, out string problem)
    {
        string path = Path.Combine(folder, FileName);
        problem = null;
        try
        {
            // FileShare.None is an exclusive lock that a second open, in this process or another, cannot get.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None), path);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            problem = $"Breachline is already running with the data folder {folder}; close it first.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, path) { Warning = $"the data folder {folder} cannot be locked ({e.Message})" };
        }
    }

    // Windows reports a sharing or lock violation; Unix the "would block" of the refused lock.
    static bool HeldByAnother(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>Releases the lock; the file stays (removing it could race with a game starting now).</summary>
    public void Dispose() => _file?.Dispose();
}
