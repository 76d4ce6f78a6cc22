using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Breachline.Engine;

/// <summary>
/// Keeps preferences in <c>prefs.json</c> in the data folder, with the previous version as
/// <c>prefs.json.bak</c>. A write goes to a new temporary file that is flushed to the disk and then moved
/// over the old file in one step, so a kill or a crash at any moment leaves either the old or the new
/// version whole. A file that cannot be parsed is never overwritten: it is set aside under a dated name and
/// the backup is used if it parses.
/// </summary>
public sealed partial class FilePrefsStore : IPrefsStore
{
    public const string FileName = "prefs.json";
    const string TempPattern = FileName + ".*.tmp";
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    internal const string NoticeMissingRestored = "Your saved progress was missing and has been restored from the backup copy.";
    internal const string NoticeLeftAsIs = "Your saved progress could not be opened and was left as it is; progress made now will not be saved.";
    internal static string NoticeRestored(string aside) =>
        $"Your saved progress was damaged and has been restored from the backup copy. The damaged file was kept as {aside}.";
    internal static string NoticeReset(string aside, string backupKept) =>
        $"Your saved progress could not be read and no good copy was found, so it starts again from the beginning. The damaged file was kept as {aside}." +
        (backupKept is null ? "" : $" The backup copy could not be opened and was kept as {backupKept}.");

    /// <summary>How many set-aside copies of each kind are kept; older ones are removed.</summary>
    public const int KeptAside = 3;
    const int MaxBytes = 16 << 20;

    static readonly FileStreamOptions s_tempOptions = TempOptions();
    static bool s_noHardLinks;

    readonly Func<DateTime> _now;
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    bool _holdWrites;

    public FilePrefsStore(string directory) : this(directory, null) { }

    /// <param name="now">The clock that dates set-aside files (tests pass a fixed one).</param>
    internal FilePrefsStore(string directory, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Folder = Path.GetFullPath(directory);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        _now = now ?? (() => DateTime.Now);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>Keys whose type the game knows; a file holding another type there is treated as damaged.</summary>
    public IReadOnlyDictionary<string, PrefKind> ExpectedKinds { get; init; }

    /// <summary>Reads a whole file (tests put a failing one in its place: as root every file can be read).</summary>
    internal Func<string, byte[]> ReadFile { get; init; } = path => RegularFile.ReadAll(path, MaxBytes);

    /// <summary>Completed writes since this store was made.</summary>
    internal int WriteCount { get; private set; }

    enum ReadResult { Ok, Missing, Damaged, Unreadable }

    /// <summary>What was wrong with prefs.json at the last load, as the log gives it; null when it read.</summary>
    internal string Problem { get; private set; }

    public PrefsLoad Load()
    {
        _holdWrites = false;
        Problem = null;
        RemoveUnfinishedWrites();

        switch (TryRead(FilePath, out var values, out string problem))
        {
            case ReadResult.Ok:
                return new PrefsLoad(values, null);

            case ReadResult.Missing:
                // Our writes never leave the folder without prefs.json, so a lone backup means something
                // went wrong outside them (an interrupted replace on Windows, a stray delete): keep the progress.
                switch (TryRead(BackupPath, out values, out problem))
                {
                    case ReadResult.Ok:
                        Debug.LogWarning($"Preferences: {FileName} is missing in {Folder}; restored from {Path.GetFileName(BackupPath)}.");
                        return new PrefsLoad(values, NoticeMissingRestored);
                    case ReadResult.Damaged:
                        Debug.LogWarning($"Preferences: {problem} (in {Folder})");
                        SetAside(BackupPath, ".damaged-");
                        break;
                    case ReadResult.Unreadable:
                        Debug.LogWarning($"Preferences: {problem}; it is left as it is.");
                        break;
                }
                return new PrefsLoad(Empty(), null);

            case ReadResult.Unreadable:
                // Something we cannot read must not be replaced by what we would write.
                Debug.LogWarning($"Preferences: {problem}; changes in this session will not be saved.");
                _holdWrites = true;
                return new PrefsLoad(Empty(), NoticeLeftAsIs);
        }

        Debug.LogWarning($"Preferences: {problem} (in {Folder})");
        Problem = problem;
        string aside = SetAside(FilePath, ".damaged-");
        if (aside is null) _holdWrites = true;

        string backupKept = null;
        switch (TryRead(BackupPath, out values, out string backupProblem))
        {
            case ReadResult.Ok:
                Debug.LogWarning($"Preferences: restored from {Path.GetFileName(BackupPath)}.");
                return new PrefsLoad(values, aside is null ? NoticeLeftAsIs : NoticeRestored(aside));
            case ReadResult.Damaged:
                Debug.LogWarning($"Preferences: {backupProblem} (in {Folder})");
                SetAside(BackupPath, ".damaged-");
                break;
            case ReadResult.Unreadable:
                // It may hold the player's progress: never deleted or written over, moved out of the way intact.
                Debug.LogWarning($"Preferences: {backupProblem}");
                backupKept = SetAside(BackupPath, ".unreadable-");
                if (backupKept is null) _holdWrites = true;
                break;
        }
        if (aside is null || _holdWrites) return new PrefsLoad(Empty(), NoticeLeftAsIs);
        return new PrefsLoad(Empty(), NoticeReset(aside, backupKept));
    }

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        if (_holdWrites) return;

        _buffer.ResetWrittenCount();
        PrefsFile.Write(values, _buffer);

        string temp = Path.Combine(Folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
        bool moved = false;
        try
        {
            using (var fs = new FileStream(temp, s_tempOptions))
            {
                fs.Write(_buffer.WrittenSpan);
                // Without this a crash soon after the move can leave an empty prefs.json behind.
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
            WriteCount++;
        }
        finally
        {
            if (!moved) TryDelete(temp);
        }
    }

    /// <summary>Makes the current prefs.json reachable as prefs.json.bak before it is replaced.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    void KeepBackup()
    {
        // A backup this process cannot read may be the only good copy of someone's progress: moved aside, never deleted.
        if (!CanOpen(BackupPath) && SetAside(BackupPath, ".unreadable-") is null)
            throw new IOException($"the backup {BackupPath} cannot be read and cannot be moved out of the way");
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

    ReadResult TryRead(string path, out Dictionary<string, PrefValue> values, out string problem)
    {
        values = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"{Path.GetFileName(path)} is a folder, not a file";
                return ReadResult.Damaged;
            }
            bytes = ReadFile(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (NotRegularFileException e)
        {
            problem = $"{Path.GetFileName(path)} {e.Message}";
            return ReadResult.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {path} ({e.Message})";
            return ReadResult.Unreadable;
        }

        try
        {
            values = PrefsFile.Parse(bytes, Path.GetFileName(path), ExpectedKinds);
            return ReadResult.Ok;
        }
        catch (PrefsFileException e)
        {
            problem = e.Message;
            return ReadResult.Damaged;
        }
    }

    bool CanOpen(string path)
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

    /// <summary>Moves a damaged (or unreadable) file to a dated name beside it; returns that name, or null if it stayed put.
    /// Only the newest <see cref="KeptAside"/> damaged copies of each file are kept.</summary>
    string SetAside(string path, string kind)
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
                Debug.LogWarning($"Preferences: {Path.GetFileName(path)} was kept as {name}.");
                if (kind == ".damaged-") Prune(prefix);
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (kind != ".damaged-" || Directory.Exists(path))
                {
                    Debug.LogWarning($"Preferences: could not move {path} out of the way ({e.Message}).");
                    return null;
                }
                // A folder that refuses renames may still take a copy; the original then stays where it was.
                try
                {
                    File.Copy(path, target, overwrite: false);
                    Debug.LogWarning($"Preferences: could not move {Path.GetFileName(path)} ({e.Message}); a copy was kept as {name}.");
                    return name;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Preferences: could not set aside {path} ({e2.Message}).");
                    return null;
                }
            }
        }
        Debug.LogWarning($"Preferences: could not set aside {path}: too many earlier copies.");
        return null;
    }

    /// <summary>Removes all but the newest damaged copies of one file, so they do not pile up one per start.</summary>
    void Prune(string prefix)
    {
        try
        {
            var copies = Directory.EnumerateFiles(Folder, prefix + "*")
                .Select(Path.GetFileName)
                .Where(n => n.Length > prefix.Length && char.IsAsciiDigit(n[prefix.Length]))
                .OrderByDescending(n => n[prefix.Length..Math.Min(n.Length, prefix.Length + 15)], StringComparer.Ordinal)
                .ThenByDescending(n => n.Length > prefix.Length + 16 && int.TryParse(n.AsSpan(prefix.Length + 16), NumberStyles.None, CultureInfo.InvariantCulture, out int k) ? k : 1)
                .Skip(KeptAside)
                .ToList();
            foreach (string old in copies)
                if (TryDelete(Path.Combine(Folder, old)))
                    Debug.Log($"Preferences: removed the old damaged copy {old} (the newest {KeptAside.ToString(CultureInfo.InvariantCulture)} are kept).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void RemoveUnfinishedWrites()
    {
        int removed = 0;
        try
        {
            foreach (string f in Directory.EnumerateFiles(Folder, TempPattern))
                if (TryDelete(f)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (removed > 0)
            Debug.Log($"Preferences: removed {removed.ToString(CultureInfo.InvariantCulture)} unfinished write(s) in {Folder}.");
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

    static Dictionary<string, PrefValue> Empty() => new(StringComparer.Ordinal);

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
