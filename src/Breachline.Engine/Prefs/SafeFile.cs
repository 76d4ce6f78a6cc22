using System.Globalization;
using System.Runtime.InteropServices;

namespace Breachline.Engine;

/// <summary>
/// One small settings file written so that a kill or a crash at any moment leaves either the old or the new
/// version whole: a write goes to a uniquely named temporary file, is flushed to the disk and then moved
/// over the old file in one step, the previous version kept as <c>.bak</c>, readable by the user only.
/// A file that cannot be parsed is never overwritten: it is set aside under a dated name.
/// Both the progress store and the player's options use it.
/// </summary>
internal sealed partial class SafeFile
{
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    static readonly FileStreamOptions s_tempOptions = TempOptions();
    static bool s_noHardLinks;

    readonly Func<DateTime> _now;
    readonly string _tempPattern;

    /// <param name="now">The clock that dates set-aside files (tests pass a fixed one).</param>
    public SafeFile(string folder, string fileName, Func<DateTime> now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        Folder = Path.GetFullPath(folder);
        FileName = fileName;
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        _tempPattern = fileName + ".*.tmp";
        _now = now ?? (() => DateTime.Now);
    }

    public string Folder { get; }
    public string FileName { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    public enum ReadResult { Ok, Missing, Unreadable }

    /// <summary>Reads a whole file; Unreadable (with the reason in <paramref name="problem"/>) when it exists but cannot be read.</summary>
    public static ReadResult TryReadBytes(string path, out byte[] bytes, out string problem)
    {
        bytes = null;
        problem = null;
        try
        {
            bytes = File.ReadAllBytes(path);
            return ReadResult.Ok;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {path} ({e.Message})";
            return ReadResult.Unreadable;
        }
    }

    /// <summary>Replaces the file with <paramref name="contents"/>, durably; throws on failure, leaving the old file intact.</summary>
    public void Write(ReadOnlySpan<byte> contents)
    {
        string temp = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
        bool moved = false;
        try
        {
            using (var fs = new FileStream(temp, s_tempOptions))
            {
                fs.Write(contents);
                // Without this a crash soon after the move can leave an empty file behind.
                fs.Flush(flushToDisk: true);
            }

            if (OperatingSystem.IsWindows())
            {
                if (File.Exists(FilePath)) File.Replace(temp, FilePath, BackupPath, ignoreMetadataErrors: true);
                else File.Move(temp, FilePath);
            }
            else
            {
                if (File.Exists(FilePath)) KeepBackup();
                File.Move(temp, FilePath, overwrite: true);
            }
            moved = true;
        }
        finally
        {
            if (!moved) TryDelete(temp);
        }
    }

    /// <summary>Makes the current file reachable as its .bak before it is replaced.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    void KeepBackup()
    {
        File.Delete(BackupPath);
        // A hard link is free and shares the old file's already-flushed contents.
        if (!s_noHardLinks)
        {
            try
            {
                if (Link(FilePath, BackupPath) == 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noHardLinks = true;
            }
        }
        // Filesystems without hard links (FAT and the like): a copy does the same job.
        File.Copy(FilePath, BackupPath, overwrite: true);
        File.SetUnixFileMode(BackupPath, UserOnly);
    }

    /// <summary>Moves a damaged file to a dated name beside it; returns that name, or null if it stayed put.</summary>
    public string SetAside(string path, string what)
    {
        string stem = Path.GetFileName(path) + ".damaged-" + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            string name = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            string target = Path.Combine(Folder, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Debug.LogWarning($"{what}: the damaged file was kept as {name}.");
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue;
                // A folder that refuses renames may still take a copy; the original then stays where it was.
                try
                {
                    File.Copy(path, target, overwrite: false);
                    Debug.LogWarning($"{what}: could not move {Path.GetFileName(path)} ({e.Message}); a copy was kept as {name}.");
                    return name;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"{what}: could not set aside {path} ({e2.Message}).");
                    return null;
                }
            }
        }
        Debug.LogWarning($"{what}: could not set aside {path}: too many earlier damaged copies.");
        return null;
    }

    /// <summary>Deletes temporary files left by writes that a kill interrupted; returns how many.</summary>
    public int RemoveUnfinishedWrites()
    {
        int removed = 0;
        try
        {
            foreach (string f in Directory.EnumerateFiles(Folder, _tempPattern))
                if (TryDelete(f)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        return removed;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static FileStreamOptions TempOptions()
    {
        var o = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        // Created user-only from the start, so there is no moment when others could read it.
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UserOnly;
        return o;
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string existing, string created);
}
