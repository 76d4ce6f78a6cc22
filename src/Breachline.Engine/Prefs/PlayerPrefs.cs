namespace Breachline.Engine;

/// <summary>
/// The preference store: one flat, case-sensitive namespace of keys, each holding an int, a float or a
/// string. Absent keys, and keys read as another type than they hold, give the default. Changes are
/// handed to the store by the end of the frame that made them (one write per frame however many keys
/// changed); the game's store then writes them on a worker, and <see cref="Save"/> waits for that.
/// The state belongs to the calling thread, like <c>Runtime.Current</c>: the game uses it from its main
/// thread only, and tests running side by side each get their own.
/// </summary>
public static class PlayerPrefs
{
    sealed class State
    {
        public IPrefsStore Store;
        public Dictionary<string, PrefValue> Values;
        public bool Dirty;
        public bool Failing;
        public string Notice;
        public string SaveProblem;
    }

    [ThreadStatic] static State t_state;

    static State S
    {
        get
        {
            var s = t_state;
            if (s is null)
            {
                s = t_state = new State();
                Attach(s, new MemoryPrefsStore());
            }
            return s;
        }
    }

    /// <summary>The store values are loaded from and written to; an in-memory one until the host sets
    /// another. Attaching a store first writes what is still pending to the old one, then loads the new
    /// one's values in place of the current ones. Null attaches a fresh in-memory store.</summary>
    public static IPrefsStore Store
    {
        get => S.Store;
        set
        {
            var s = S;
            if (s.Dirty) Flush(s);
            // A write still under way must end first: the new store may read the same file.
            Wait(s);
            Attach(s, value ?? new MemoryPrefsStore());
        }
    }

    static void Attach(State s, IPrefsStore store)
    {
        PrefsLoad load;
        try
        {
            load = store.Load();
        }
        catch (Exception e)
        {
            // Stores repair damage themselves; this is a fault in the store, and the game goes on without its values.
            Debug.LogError($"Preferences: the store could not be opened ({e.GetType().Name}: {e.Message}); starting empty.");
            load = new PrefsLoad(null, null);
        }
        s.Store = store;
        s.Values = load.Values ?? new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        s.Dirty = false;
        s.Failing = false;
        s.SaveProblem = null;
        s.Notice = load.Notice;
    }

    /// <summary>A message for the player from opening the store (progress restored or reset), shown once.</summary>
    public static string PendingNotice => S.Notice;

    /// <summary>Returns <see cref="PendingNotice"/> and clears it, so the message is shown only once.</summary>
    public static string TakeNotice()
    {
        var s = S;
        string n = s.Notice;
        s.Notice = null;
        return n;
    }

    /// <summary>True while changes wait to be written.</summary>
    public static bool HasPendingChanges => S.Dirty;

    /// <summary>While the last write failed: why, in a player's words ("the disk is full"); null once a save succeeds.</summary>
    public static string SaveProblem => S.SaveProblem;

    /// <summary>Adds to a whole-number key without wrapping around: a sum past the limits stays at the limit.</summary>
    public static int AddInt(string key, int amount)
    {
        long sum = (long)GetInt(key) + amount;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        S.Values.TryGetValue(Key(key), out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        S.Values.TryGetValue(Key(key), out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        S.Values.TryGetValue(Key(key), out var v) && v.Kind == PrefKind.String ? v.String : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));
    /// <summary>A null value is stored as "".</summary>
    public static void SetString(string key, string value) => Set(key, PrefValue.FromString(value));

    public static bool HasKey(string key) => S.Values.ContainsKey(Key(key));

    public static void DeleteKey(string key)
    {
        var s = S;
        if (s.Values.Remove(Key(key))) s.Dirty = true;
    }

    public static void DeleteAll()
    {
        var s = S;
        if (s.Values.Count == 0) return;
        s.Values.Clear();
        s.Dirty = true;
    }

    /// <summary>Writes pending changes now instead of at the end of the frame, and waits until a store that
    /// writes on a worker has saved them (the host calls it before the game ends). Never throws; a failed
    /// write is logged and tried again at the end of the frame.</summary>
    public static void Save()
    {
        var s = S;
        if (s.Dirty) Flush(s);
        Wait(s);
    }

    /// <summary>Writes once if anything changed; <see cref="PrefsSystem"/> calls it as the last step of every frame.</summary>
    public static void EndOfFrame()
    {
        var s = t_state;
        if (s is null) return;
        // A write that failed on the store's worker is handed over again, as a failed write here would be.
        if (!s.Dirty && s.Store.Behind) s.Dirty = true;
        if (s.Dirty) Flush(s);
    }

    static void Set(string key, PrefValue value)
    {
        var s = S;
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(s.Values, Key(key), out bool existed);
        // Rewriting the value a key already holds is common (first-run flags set on every visit) and costs no write.
        if (existed && slot == value) return;
        slot = value;
        s.Dirty = true;
    }

    static void Flush(State s)
    {
        try
        {
            s.Store.Write(s.Values);
            s.Dirty = false;
            s.SaveProblem = null;
            if (s.Failing)
            {
                s.Failing = false;
                Debug.Log("Preferences: saved again after earlier failures.");
            }
        }
        catch (Exception e)
        {
            // Kept dirty, so the next frame tries again.
            Failed(s, e);
        }
    }

    static void Wait(State s)
    {
        try
        {
            s.Store.Flush();
        }
        catch (Exception e)
        {
            // The values are still here: kept dirty, so they are written again.
            s.Dirty = true;
            Failed(s, e);
        }
    }

    static void Failed(State s, Exception e)
    {
        s.SaveProblem = Explain(e);
        // One line per run of failures keeps the log readable.
        if (s.Failing) return;
        s.Failing = true;
        Debug.LogWarning($"Preferences: could not save ({e.GetType().Name}: {e.Message}); retrying every frame.");
    }

    const int DiskFull = 28, QuotaExceeded = 122, WindowsDiskFull = unchecked((int)0x80070070);

    static string Explain(Exception e) => e switch
    {
        IOException io when (io.HResult & 0xFFFF) is DiskFull or QuotaExceeded || io.HResult == WindowsDiskFull
            || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        UnauthorizedAccessException => "the game is not allowed to write to its data folder",
        DirectoryNotFoundException => "the data folder is gone",
        _ => "the data folder cannot be written to",
    };

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key), "Preference keys cannot be null.");
}
