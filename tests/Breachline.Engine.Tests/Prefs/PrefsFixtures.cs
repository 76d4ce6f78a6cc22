namespace Breachline.Engine.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "breachline-prefs-tests", Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>A store whose first writes fail the way a full disk does.</summary>
sealed class FlakyStore : IPrefsStore
{
    public int FailuresLeft;
    public int Attempts;
    public readonly MemoryPrefsStore Inner = new();

    public PrefsLoad Load() => Inner.Load();

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        Attempts++;
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new IOException("No space left on device");
        }
        Inner.Write(values);
    }
}

/// <summary>A store with a fault of its own: it cannot even open.</summary>
sealed class BrokenStore : IPrefsStore
{
    public PrefsLoad Load() => throw new InvalidOperationException("store fault");
    public void Write(IReadOnlyDictionary<string, PrefValue> values) => throw new InvalidOperationException("store fault");
}
