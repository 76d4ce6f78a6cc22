using System.Buffers;
using System.Globalization;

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

    internal const string NoticeRestored = "Your progress was damaged and has been restored from a backup.";
    internal const string NoticeMissingRestored = "Your progress file was missing and has been restored from a backup.";
    internal const string NoticeLeftAsIs = "Your progress could not be read and was left as it is; changes made in this session will not be saved.";

    readonly SafeFile _file;
    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    bool _holdWrites;

    public FilePrefsStore(string directory) : this(directory, null) { }

    /// <param name="now">The clock that dates set-aside files (tests pass a fixed one).</param>
    internal FilePrefsStore(string directory, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _file = new SafeFile(directory, FileName, now);
    }

    public string Folder => _file.Folder;
    public string FilePath => _file.FilePath;
    public string BackupPath => _file.BackupPath;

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

        _file.Write(_buffer.WrittenSpan);
        WriteCount++;
    }

    ReadResult TryRead(string path, out Dictionary<string, PrefValue> values, out string problem)
    {
        values = null;
        problem = null;
        switch (SafeFile.TryReadBytes(path, out byte[] bytes, out problem))
        {
            case SafeFile.ReadResult.Missing: return ReadResult.Missing;
            case SafeFile.ReadResult.Unreadable: return ReadResult.Unreadable;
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

    string SetAside(string path) => _file.SetAside(path, "Preferences");

    void RemoveUnfinishedWrites()
    {
        int removed = _file.RemoveUnfinishedWrites();
        if (removed > 0)
            Debug.Log($"Preferences: removed {removed.ToString(CultureInfo.InvariantCulture)} unfinished write(s) in {Folder}.");
    }

    static Dictionary<string, PrefValue> Empty() => new(StringComparer.Ordinal);
}
