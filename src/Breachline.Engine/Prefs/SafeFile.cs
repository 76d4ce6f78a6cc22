using System.Globalization;
using System.Runtime.InteropServices;

namespace Breachline.Engine;

/// <summary>
/// One small settings file written so that a kill or a crash at any moment leaves either the old or the new
/// version whole: a write goes to a temporary file of its own, is flushed to the disk and then moved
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
    // The backup is the file this process wrote before, so it is readable.
    bool _backupIsOurs;
    readonly string _tempPattern, _tempPath;

    /// <param name="folder">The folder the file, its backup and its temporary copies live in.</param>
    /// <param name="fileName">The file's name in that folder.</param>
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
        _tempPath = Path.Combine(Folder, fileName + ".write.tmp");
        _now = now ?? (() => DateTime.Now);
    }

    public string Folder { get; }
    public string FileName { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>How many damaged copies of each file are kept; older ones are removed.</summary>
    public const int KeptAside = 3;
    public const string DamagedKind = ".damaged-", UnreadableKind = ".unreadable-";
    const int MaxBytes = 16 << 20;

    /// <summary>Reads a whole file; refuses a pipe or device in its place (tests put a failing reader here).</summary>
    public Func<string, byte[]> ReadFile { get; set; } = path => RegularFile.ReadAll(path, MaxBytes);

    public enum ReadResult { Ok, Missing, Unreadable }

    /// <summary>Reads a whole file; Unreadable (with the reason in <paramref name="problem"/>) when it exists but cannot be read.</summary>
    public static ReadResult TryReadBytes(string path, out byte[] bytes, out string problem)
    {
        bytes = null;
        problem = null;
        try
        {
            // A pipe under the name would make a plain read wait forever.
            bytes = RegularFile.ReadAll(path, MaxBytes);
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
        // One name per file: one game runs per data folder and a file has one writer, and a fixed name
        // costs no string per save. Unfinished writes are removed when the file is next opened.
        string temp = _tempPath;
        bool moved = false;
        try
        {
            using (var fs = CreateTemp(temp))
            {
                fs.Write(contents);
                // Without this a crash soon after the move can leave an empty file behind.
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();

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

    /// <summary>Runs between the flushed temporary file and the replace (tests look at the folder a crash there leaves).</summary>
    internal Action BeforeReplace { get; set; }

    static FileStream CreateTemp(string temp)
    {
        try
        {
            return new FileStream(temp, s_tempOptions);
        }
        catch (IOException) when (File.Exists(temp))
        {
            // Left by a write that was cut off: made anew, user-only from the start again.
            File.Delete(temp);
            return new FileStream(temp, s_tempOptions);
        }
    }

    /// <summary>Makes the current file reachable as its .bak before it is replaced.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    void KeepBackup()
    {
        // A backup this process cannot read may be the only good copy of someone's progress: moved aside, never deleted.
        // One this process made itself (the version it wrote before) is known good and not read again: reading the
        // whole file at every save would cost a read and its buffers each time an enemy falls.
        if (!_backupIsOurs && !CanRead(BackupPath) && SetAside(BackupPath, FileName, UnreadableKind) is null)
            throw new IOException($"the backup {BackupPath} cannot be read and cannot be moved out of the way");
        _backupIsOurs = false;
        File.Delete(BackupPath);
        // A hard link is free and shares the old file's already-flushed contents.
        if (!s_noHardLinks)
        {
            try
            {
                if (Link(FilePath, BackupPath) == 0) { _backupIsOurs = true; return; }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noHardLinks = true;
            }
        }
        // Filesystems without hard links (FAT and the like): a copy does the same job.
        File.Copy(FilePath, BackupPath, overwrite: true);
        File.SetUnixFileMode(BackupPath, UserOnly);
        _backupIsOurs = true;
    }

    bool CanRead(string path)
    {
        try
        {
            // A folder in its place is no one's progress; replacing it fails and the write says so.
            if (Directory.Exists(path)) return true;
            ReadFile(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Moves a damaged file (or a folder in its place) to a dated name beside it; returns that name, or
    /// null if it stayed put. Only the newest <see cref="KeptAside"/> damaged copies of each file are kept.
    /// <paramref name="kind"/> <see cref="UnreadableKind"/> marks a file that could not be read, which is never removed.</summary>
    public string SetAside(string path, string what, string kind = DamagedKind)
    {
        string prefix = Path.GetFileName(path) + kind;
        string stem = prefix + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            string name = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            string target = Path.Combine(Folder, name);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                Debug.LogWarning($"{what}: {Path.GetFileName(path)} was kept as {name}.");
                if (kind == DamagedKind) Prune(prefix, what);
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (kind != DamagedKind || Directory.Exists(path))
                {
                    Debug.LogWarning($"{what}: could not move {path} out of the way ({e.Message}).");
                    return null;
                }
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

    /// <summary>Removes all but the newest damaged copies of one file, so they do not pile up one per start.</summary>
    void Prune(string prefix, string what)
    {
        const int stamp = 15; // yyyyMMdd-HHmmss, then "-2", "-3"... for more in the same second
        try
        {
            var old = Directory.EnumerateFiles(Folder, prefix + "*")
                .Select(Path.GetFileName)
                .Where(n => n.Length >= prefix.Length + stamp && char.IsAsciiDigit(n[prefix.Length]))
                .OrderByDescending(n => n.Substring(prefix.Length, stamp), StringComparer.Ordinal)
                .ThenByDescending(n => n.Length > prefix.Length + stamp + 1 &&
                    int.TryParse(n.AsSpan(prefix.Length + stamp + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int k) ? k : 1)
                .Skip(KeptAside)
                .ToList();
            foreach (string name in old)
                if (TryDelete(Path.Combine(Folder, name)))
                    Debug.Log($"{what}: removed the old damaged copy {name} (the newest {KeptAside.ToString(CultureInfo.InvariantCulture)} are kept).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
