/*
 * Tests the store that passes writes to a worker thread, wrapped around a real file store in a
 * temporary folder. PlayerPrefs.EndOfFrame hands the changes over without waiting for the file,
 * while PlayerPrefs.Save and quitting wait until the worker is done, so tests read the disk only
 * after one of those. HeldStore stops the worker inside a write to make the timing repeatable.
 * PlayerPrefs.Store and QuitConfirmation are static, so Dispose resets both.
 */
namespace Breachline.Engine.Tests.Prefs;

/// <summary>The game's store: the file is written on a worker, and nothing handed over is lost on quitting.</summary>
public sealed class BackgroundPrefsStoreTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose()
    {
        // Detached before the folder is deleted, because changes still pending go to the old store
        // when it is replaced.
        PlayerPrefs.Store = null;
        QuitConfirmation.Withdraw();
        _dir.Dispose();
    }

    /// <summary>
    /// This name hides System.IO.File within the class, so file calls here need the full name.
    /// </summary>
    FilePrefsStore File() => new(_dir.Path);

    /// <summary>
    /// Reads through a new store, so the answer comes from the disk and not from memory; -1 means
    /// the key was not saved.
    /// </summary>
    int SavedCash() => new FilePrefsStore(_dir.Path).Load().Values.TryGetValue("TotalCash", out var v) ? v.Int : -1;

    /// <summary>Writes to the file store, holding its first write until <see cref="Go"/> is set.</summary>
    sealed class HeldStore(IPrefsStore inner) : IPrefsStore
    {
        /// <summary>
        /// Entered tells the test that the worker is inside its first write; Go lets that write
        /// continue.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Go = new();
        public int Writes;

        public PrefsLoad Load() => inner.Load();

        public void Write(IReadOnlyDictionary<string, PrefValue> values)
        {
            // Increment returns the new count, so only the first write stops here. It counts on
            // the worker's thread, before the inner write runs.
            if (Interlocked.Increment(ref Writes) == 1)
            {
                Entered.Set();
                Go.Wait();
            }
            inner.Write(values);
        }
    }

    [Fact]
    public void A_write_under_way_when_the_game_quits_is_finished_with_the_changes_made_since()
    {
        var held = new HeldStore(File());
        var store = new BackgroundPrefsStore(held);
        PlayerPrefs.Store = store;
        PlayerPrefs.SetInt("TotalCash", 10);
        PlayerPrefs.EndOfFrame();
        // Makes sure the worker already holds the 10; otherwise the 20 could simply join the first
        // write.
        held.Entered.Wait();

        // A kill in the last frame, then the window is closed while the worker is still writing.
        PlayerPrefs.SetInt("TotalCash", 20);
        // Go is set only once the quit is about to wait. Nothing else here sets it, so without
        // this hook the quitting thread and the worker would wait for each other for ever.
        store.BeforeWaiting = () => held.Go.Set();
        Assert.True(QuitConfirmation.MayQuit());

        Assert.Equal(20, SavedCash());
        Assert.False(PlayerPrefs.HasPendingChanges);
    }

    [Fact]
    public void Changes_made_while_a_write_is_under_way_go_into_one_more_write()
    {
        var held = new HeldStore(File());
        var store = new BackgroundPrefsStore(held);
        PlayerPrefs.Store = store;
        PlayerPrefs.SetInt("TotalCash", 1);
        PlayerPrefs.EndOfFrame();
        held.Entered.Wait();
        for (int cash = 2; cash <= 5; cash++)
        {
            PlayerPrefs.SetInt("TotalCash", cash);
            PlayerPrefs.EndOfFrame();
        }

        held.Go.Set();
        PlayerPrefs.Save();

        // The first write carries 1; the four changes from 2 to 5 collapse into a second one that
        // carries only the latest value.
        Assert.Equal(2, held.Writes);
        Assert.Equal(5, SavedCash());
    }

    [Fact]
    public void A_crash_between_the_written_copy_and_the_replace_leaves_the_last_saved_version_whole()
    {
        using var atCrash = new TempFolder();
        var file = new FilePrefsStore(_dir.Path)
        {
            // What the disk holds at that moment is what the next start finds.
            BeforeReplace = () =>
            {
                foreach (string f in Directory.GetFiles(_dir.Path))
                    System.IO.File.Copy(f, atCrash[Path.GetFileName(f)]);
            },
        };
        // The 10 goes through a store without the hook, so the folder is copied during the second
        // write only, when prefs.json still holds 10.
        PlayerPrefs.Store = new BackgroundPrefsStore(new FilePrefsStore(_dir.Path));
        PlayerPrefs.SetInt("TotalCash", 10);
        PlayerPrefs.Save();
        PlayerPrefs.Store = new BackgroundPrefsStore(file);
        PlayerPrefs.SetInt("TotalCash", 20);
        PlayerPrefs.Save();

        // Checked before Load, which removes the leftover temporary file.
        Assert.Contains("prefs.json.write.tmp", atCrash.Names());
        var next = new FilePrefsStore(atCrash.Path).Load();
        Assert.Equal(PrefValue.FromInt(10), next.Values["TotalCash"]);
        Assert.Null(next.Notice);
        Assert.Equal(new[] { "prefs.json" }, atCrash.Names());
    }

    [Fact]
    public void A_write_that_fails_on_the_worker_keeps_the_changes_and_says_why_until_it_succeeds()
    {
        PlayerPrefs.Store = new BackgroundPrefsStore(File());
        PlayerPrefs.SetInt("TotalCash", 115);
        Directory.Delete(_dir.Path, recursive: true);

        PlayerPrefs.EndOfFrame();
        // Waits for the worker, so the failure is known by the time the next lines look.
        PlayerPrefs.Save();
        Assert.True(QuitConfirmation.WouldLoseProgress);
        Assert.Equal("the data folder is gone", PlayerPrefs.SaveProblem);

        Directory.CreateDirectory(_dir.Path);
        // No value is set again: the retry has to carry the change kept from the failed write.
        PlayerPrefs.EndOfFrame();
        PlayerPrefs.Save();
        PlayerPrefs.EndOfFrame();
        Assert.False(PlayerPrefs.HasPendingChanges);
        Assert.Null(PlayerPrefs.SaveProblem);
        Assert.Equal(115, SavedCash());
    }

    [Fact]
    public void A_change_handed_to_the_worker_allocates_nothing_on_the_game_thread_after_the_first()
    {
        PlayerPrefs.Store = new BackgroundPrefsStore(File());
        int cash = 0;
        void Kill()
        {
            PlayerPrefs.SetInt("DeadEnimies", ++cash);
            PlayerPrefs.EndOfFrame();
        }
        // Does the first-time allocations outside the measurement. Kill counts up because setting
        // an unchanged value would cause no write and prove nothing.
        Kill();
        PlayerPrefs.Save();

        Assert.Equal(0, Allocations.Steady(Kill));
        PlayerPrefs.Save();
        Assert.Equal(PrefValue.FromInt(cash), File().Load().Values["DeadEnimies"]);
    }

    [Fact]
    public void A_change_to_the_in_memory_store_allocates_nothing_after_the_first()
    {
        PlayerPrefs.Store = new MemoryPrefsStore();
        int n = 0;
        void Kill()
        {
            PlayerPrefs.SetInt("DeadEnimies", ++n);
            PlayerPrefs.EndOfFrame();
        }
        Kill();

        Assert.Equal(0, Allocations.Steady(Kill));
    }
}
