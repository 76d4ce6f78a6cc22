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

    internal const string NoticeRestored = "Your progress was damaged and has been restored from a backup.";
    internal const string NoticeMissingRestored = "Your progress file was missing and has been restored from a backup.";
    internal const string NoticeLeftAsIs = "Your progress could not be read and was left as it is; changes made in this session will not be saved.";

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

    /// <summary>Completed writes since this store was made.</summary>
    internal int WriteCount { get; private set; }

    enum ReadResult { Ok, Missing, Damaged, Unreadable }

    public PrefsLoad Load()
    {
        _holdWrites = false;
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
                        SetAside(BackupPath);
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
        string aside = SetAside(FilePath);
        if (aside is null) _holdWrites = true;

        switch (TryRead(BackupPath, out values, out string backupProblem))
        {
            case ReadResult.Ok:
                Debug.LogWarning($"Preferences: restored from {Path.GetFileName(BackupPath)}.");
                return new PrefsLoad(values, aside is null ? NoticeLeftAsIs : NoticeRestored);
            case ReadResult.Damaged:
                Debug.LogWarning($"Preferences: {backupProblem} (in {Folder})");
                SetAside(BackupPath);
                break;
            case ReadResult.Unreadable:
                Debug.LogWarning($"Preferences: {backupProblem}");
                break;
        }
        return new PrefsLoad(Empty(), aside is null
            ? NoticeLeftAsIs
            : $"Your progress could not be read and was reset; the damaged file was kept as {aside}.");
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
            bytes = File.ReadAllBytes(path);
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

        try
        {
            values = PrefsFile.Parse(bytes, Path.GetFileName(path));
            return ReadResult.Ok;
        }
        catch (PrefsFileException e)
        {
            problem = e.Message;
            return ReadResult.Damaged;
        }
    }

    /// <summary>Moves a damaged file to a dated name beside it; returns that name, or null if it stayed put.</summary>
    string SetAside(string path)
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
                Debug.LogWarning($"Preferences: the damaged file was kept as {name}.");
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue;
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
        Debug.LogWarning($"Preferences: could not set aside {path}: too many earlier damaged copies.");
        return null;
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
