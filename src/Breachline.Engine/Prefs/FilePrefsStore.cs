using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Breachline.Engine;

/// <summary>
/// Keeps preferences in <c>prefs.json</c> in the data folder, with the previous version as
/// <c>prefs.json.bak</c>. A write goes to a new temporary file that is flushed to the disk and then moved
/// over the old file in one step, so a kill or a crash at any moment leaves either the old or the new
/// version whole. A file that cannot be parsed is never overwritten: it is set aside under a dated name and
/// the backup is used if it parses.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore
{
    public const string FileName = "prefs.json";

    internal const string NoticeMissingRestored = "Your saved progress was missing and has been restored from the backup copy.";
    internal const string NoticeLeftAsIs = "Your saved progress could not be opened and was left as it is; progress made now will not be saved.";
    internal static string NoticeRestored(string aside) =>
        $"Your saved progress was damaged and has been restored from the backup copy. The damaged file was kept as {aside}.";
    internal static string NoticeReset(string aside, string backupKept) =>
        $"Your saved progress could not be read and no good copy was found, so it starts again from the beginning. The damaged file was kept as {aside}." +
        (backupKept is null ? "" : $" The backup copy could not be opened and was kept as {backupKept}.");

    /// <summary>How many damaged copies of each file are kept; older ones are removed.</summary>
    public const int KeptAside = SafeFile.KeptAside;

    readonly SafeFile _file;
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Utf8JsonWriter _writer = new(Stream.Null, new JsonWriterOptions { Indented = true });
    bool _holdWrites;

    public FilePrefsStore(string directory) : this(directory, null) { }

    /// <param name="directory">The data folder the store's file lives in.</param>
    /// <param name="now">The clock that dates set-aside files (tests pass a fixed one).</param>
    internal FilePrefsStore(string directory, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _file = new SafeFile(directory, FileName, now);
    }

    public string Folder => _file.Folder;
    public string FilePath => _file.FilePath;
    public string BackupPath => _file.BackupPath;

    /// <summary>Keys whose type the game knows; a file holding another type there is treated as damaged.</summary>
    public IReadOnlyDictionary<string, PrefKind> ExpectedKinds { get; init; }

    /// <summary>Reads a whole file (tests put a failing one in its place: as root every file can be read).</summary>
    internal Func<string, byte[]> ReadFile
    {
        get => _file.ReadFile;
        init => _file.ReadFile = value;
    }

    /// <summary>Runs between the flushed temporary file and the replace (tests look at what a crash there leaves).</summary>
    internal Action BeforeReplace
    {
        get => _file.BeforeReplace;
        init => _file.BeforeReplace = value;
    }

    /// <summary>What was wrong with prefs.json at the last load, as the log gives it; null when it read.</summary>
    internal string Problem { get; private set; }

    /// <summary>Completed writes since this store was made.</summary>
    internal int WriteCount { get; private set; }

    enum ReadResult { Ok, Missing, Damaged, Unreadable }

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
                        SetAside(BackupPath);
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
        string aside = SetAside(FilePath);
        if (aside is null) _holdWrites = true;

        string backupKept = null;
        switch (TryRead(BackupPath, out values, out string backupProblem))
        {
            case ReadResult.Ok:
                Debug.LogWarning($"Preferences: restored from {Path.GetFileName(BackupPath)}.");
                return new PrefsLoad(values, aside is null ? NoticeLeftAsIs : NoticeRestored(aside));
            case ReadResult.Damaged:
                Debug.LogWarning($"Preferences: {backupProblem} (in {Folder})");
                SetAside(BackupPath);
                break;
            case ReadResult.Unreadable:
                // It may hold the player's progress: never deleted or written over, moved out of the way intact.
                Debug.LogWarning($"Preferences: {backupProblem}");
                backupKept = _file.SetAside(BackupPath, "Preferences", SafeFile.UnreadableKind);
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
        PrefsFile.Write(values, _buffer, _writer);

        _file.Write(_buffer.WrittenSpan);
        WriteCount++;
    }

    ReadResult TryRead(string path, out Dictionary<string, PrefValue> values, out string problem)
    {
        values = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"{Path.GetFileName(path)} is a folder, not a file";
                return ReadResult.Damaged;
            }
            bytes = _file.ReadFile(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = null;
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
            problem = null;
            return ReadResult.Ok;
        }
        catch (PrefsFileException e)
        {
            problem = e.Message;
            return ReadResult.Damaged;
        }
    }

    string SetAside(string path) => _file.SetAside(path, "Preferences");

    void RemoveUnfinishedWrites()
    {
        int removed = _file.RemoveUnfinishedWrites();
        if (removed > 0)
            Debug.Log($"Preferences: removed {removed.ToString(CultureInfo.InvariantCulture)} unfinished write(s) in {Folder}.");
    }

    static Dictionary<string, PrefValue> Empty() => new(StringComparer.Ordinal);
}
