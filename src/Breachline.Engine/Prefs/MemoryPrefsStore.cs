namespace Breachline.Engine;

/// <summary>
/// Keeps the saved values in memory. Tests use it; attaching the same instance again plays the part of a
/// restart, since it hands back only what was written.
/// </summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    readonly Dictionary<string, PrefValue> _saved = new(StringComparer.Ordinal);

    /// <summary>How many times values were written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>What the last write stored.</summary>
    public IReadOnlyDictionary<string, PrefValue> Saved => _saved;

    /// <summary>A message the next <see cref="Load"/> reports, as a file store does after repairing damage.</summary>
    public string NoticeOnLoad { get; set; }

    public PrefsLoad Load()
    {
        string notice = NoticeOnLoad;
        NoticeOnLoad = null;
        return new PrefsLoad(new Dictionary<string, PrefValue>(_saved, StringComparer.Ordinal), notice);
    }

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        // Filled in place: a write (one per enemy death in a fight) makes no garbage.
        _saved.Clear();
        if (values is Dictionary<string, PrefValue> d)
            foreach (var kv in d) _saved.Add(kv.Key, kv.Value);
        else
            foreach (var kv in values) _saved.Add(kv.Key, kv.Value);
        WriteCount++;
    }
}
