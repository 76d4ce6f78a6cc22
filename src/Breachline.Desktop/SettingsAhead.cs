using System.Runtime.ExceptionServices;
using Breachline.Engine;

namespace Breachline.Desktop;

/// <summary>
/// The player's progress and options, read on a worker while the display check runs and the window opens.
/// The renderer (the graphics quality) is the first to need them, so the host takes them just before it; a
/// start that stops earlier waits for the reading first, so no repair of a damaged file is cut off half-way.
/// </summary>
internal sealed class SettingsAhead
{
    readonly IPrefsStore _store;
    readonly Task<(PrefsLoad prefs, Exception failed, string notice)> _reading;

    SettingsAhead(IPrefsStore store, Func<string> readOptions)
    {
        _store = store;
        _reading = Task.Run(() =>
        {
            PrefsLoad prefs = default;
            Exception failed = null;
            // A store that throws is reported where the preferences attach it, as if it had been read there.
            if (store is not null)
                try { prefs = store.Load(); }
                catch (Exception e) { failed = e; }
            return (prefs, failed, readOptions());
        });
    }

    /// <summary>Starts reading <paramref name="store"/> (null: the host attaches its store itself), then the options
    /// with <paramref name="readOptions"/>, which gives a notice for the player or null.</summary>
    public static SettingsAhead Start(IPrefsStore store, Func<string> readOptions) => new(store, readOptions);

    /// <summary>Attaches the store with what was read and gives the options' notice for the player, or null.</summary>
    public string Take()
    {
        var (prefs, failed, notice) = _reading.GetAwaiter().GetResult();
        // Saved on a worker: a save's flush to the disk would stall the frame of every enemy's death.
        if (_store is not null) PlayerPrefs.Store = new BackgroundPrefsStore(new ReadOnce(_store, prefs, failed));
        return notice;
    }

    /// <summary>Waits for the reading to end, whatever its outcome.</summary>
    public void Settle()
    {
        try { _reading.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>The store whose first load was made ahead; every later load and every write go to the store itself.</summary>
    sealed class ReadOnce(IPrefsStore store, PrefsLoad first, Exception failed) : IPrefsStore
    {
        bool _used;

        public PrefsLoad Load()
        {
            if (_used) return store.Load();
            _used = true;
            if (failed is not null) ExceptionDispatchInfo.Throw(failed);
            return first;
        }

        public void Write(IReadOnlyDictionary<string, PrefValue> values) => store.Write(values);
    }
}
