/*
 * Runs the file-backed prefs store against real files in a temp folder, with a clock and sometimes
 * a file reader put in by the test. Most store tests write two versions so that a primary and a
 * backup exist, spoil one of them, then open a new store on the same folder as a restarted game
 * would. They check the values that come back, the notice for the player and the names left on
 * disk. Two tests go through the static PlayerPrefs instead, and the last class checks the lock
 * that keeps a second game off the folder.
 */
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Breachline.Engine.Tests.Prefs;

/// <summary>Damaged, hostile and unlucky stores: what each one gets, and that nothing good is ever lost.</summary>
public sealed class StoreHardeningTests : IDisposable
{
    /// <summary>
    /// The fixed clock and the name below belong together: the suffix is this time as year, month,
    /// day, a dash, then hours, minutes and seconds. Change one and the other must follow.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 22, 22, 15, 0);
    const string Aside = "prefs.json.damaged-20261222-221500";
    /// <summary>
    /// Open passes these kinds to the store, which is what lets it refuse well-formed JSON whose
    /// entry has the wrong type for its key.
    /// </summary>
    static readonly Dictionary<string, PrefKind> Kinds = new() { ["TotalCash"] = PrefKind.Int, ["SensAim"] = PrefKind.Float };

    readonly TempFolder _dir = new();
    readonly ITestOutputHelper _out;

    public StoreHardeningTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // The store is static state, so it is cleared here to keep one test's prefs out of the
        // next.
        PlayerPrefs.Store = null;
        _dir.Dispose();
    }

    /// <summary>
    /// Each call builds a new store on the same folder, so nothing held in memory by an earlier one
    /// can help it.
    /// </summary>
    FilePrefsStore Open(Func<DateTime> now = null) => new(_dir.Path, now ?? (() => Now)) { ExpectedKinds = Kinds };
    string Primary => _dir[FilePrefsStore.FileName];
    string Backup => _dir[FilePrefsStore.FileName + ".bak"];

    static Dictionary<string, PrefValue> Cash(int amount) => new() { ["TotalCash"] = PrefValue.FromInt(amount) };

    /// <summary>Leaves prefs.json holding 20 and prefs.json.bak holding 10.</summary>
    void WriteTwoVersions()
    {
        // The second write is what creates the backup: the 10 already on disk becomes
        // prefs.json.bak as 20 takes its place.
        var store = Open();
        store.Write(Cash(10));
        store.Write(Cash(20));
    }

    /// <summary>
    /// The framework is bypassed for libc here because the pipe case needs a real named pipe on
    /// disk; zero means success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Each kind of damage in place of prefs.json, with the words the log gets; the backup always comes back.</summary>
    public static TheoryData<string, string> DamagedStores => new()
    {
        { "empty", "prefs.json: the file is empty." },
        { "cut off", "prefs.json: line 1" },
        { "a float where a whole number belongs", "prefs.json: line 1, column 36 (at values.TotalCash): holds a decimal number where a whole number belongs." },
        { "a text where a decimal belongs", "prefs.json: line 1, column 34 (at values.SensAim): holds a text where a decimal number belongs." },
        { "a pipe", "prefs.json is not a plain file (a pipe or a device)" },
        { "a folder", "prefs.json is a folder, not a file" },
        { "a newer version", "version 2 is not one this build reads" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_set_aside_with_its_reason_logged_and_the_backup_restored(string damage, string logged)
    {
        WriteTwoVersions();
        // The path has to be free first, since neither a pipe nor a folder can be made where a
        // file already stands.
        File.Delete(Primary);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(Primary, []); break;
            case "cut off": File.WriteAllText(Primary, "{\"version\":1,\"values\":{\"TotalCash\":"); break;
            case "a float where a whole number belongs": File.WriteAllText(Primary, "{\"version\":1,\"values\":{\"TotalCash\":{\"f\":350}}}"); break;
            case "a text where a decimal belongs": File.WriteAllText(Primary, "{\"version\":1,\"values\":{\"SensAim\":{\"s\":\"3\"}}}"); break;
            // The mode is read as octal: 600 gives the owner read and write permission and nobody
            // else anything.
            case "a pipe": Assert.Equal(0, MkFifo(Primary, Convert.ToUInt32("600", 8))); break;
            case "a folder": Directory.CreateDirectory(Primary); break;
            default: File.WriteAllText(Primary, "{\"version\":2,\"values\":{}}"); break;
        }
        var store = Open();
        var load = store.Load();

        _out.WriteLine($"{damage}: {store.Problem} -> {load.Notice}");
        // Columns count from 1 and point at the brace that opens the typed entry. In the TotalCash
        // text the 23rd character opens the values, the key with its quotes fills 24 to 34, the
        // colon is 35 and the brace is 36.
        Assert.Contains(logged, store.Problem);
        Assert.Equal(PrefValue.FromInt(10), load.Values["TotalCash"]);
        Assert.Equal(FilePrefsStore.NoticeRestored(Aside), load.Notice);
        Assert.True(File.Exists(_dir[Aside]) || Directory.Exists(_dir[Aside]), "the damaged store was not kept");
        // Loading hands back the backup's values but does not write them out, so the primary's
        // place stays empty until a save.
        Assert.False(File.Exists(Primary) || Directory.Exists(Primary));
    }

    [Fact]
    public void A_store_that_starts_with_a_byte_order_mark_reads_as_it_stands()
    {
        WriteTwoVersions();
        // The old bytes are read while the argument is being built, before the write replaces the
        // file.
        File.WriteAllBytes(Primary, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Primary)]);

        var load = Open().Load();

        Assert.Null(load.Notice);
        Assert.Equal(PrefValue.FromInt(20), load.Values["TotalCash"]);
    }

    [Fact]
    public void A_backup_that_cannot_be_read_is_never_deleted_or_written_over()
    {
        WriteTwoVersions();
        byte[] backup = File.ReadAllBytes(Backup);
        File.WriteAllText(Primary, "broken");
        // The refusal goes by content as well as by name. A later backup holding other bytes can
        // be read, and so can the old one once it is renamed and no longer ends in .bak.
        var store = new FilePrefsStore(_dir.Path, () => Now)
        {
            // Only that one backup is out of reach (as root every file can be read, so the refusal is put in).
            ReadFile = p => File.ReadAllBytes(p) is var b && b.AsSpan().SequenceEqual(backup) && p.EndsWith(".bak", StringComparison.Ordinal)
                ? throw new UnauthorizedAccessException("denied") : b,
        };

        var load = store.Load();
        // The session goes on from nothing and saves several times.
        store.Write(Cash(1));
        // With a primary now in place, this save makes a new backup, which would land on the
        // unreadable one had it not been moved.
        store.Write(Cash(2));
        store.Write(Cash(3));

        const string kept = "prefs.json.bak.unreadable-20261222-221500";
        Assert.Equal(FilePrefsStore.NoticeReset(Aside, kept), load.Notice);
        Assert.Equal(backup, File.ReadAllBytes(_dir[kept]));
        // The full listing shows that the old backup and the damaged primary each keep a file of
        // their own beside the new pair.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", kept, Aside }, _dir.Names());
    }

    [Fact]
    public void A_good_store_beside_an_unreadable_backup_moves_the_backup_aside_before_its_first_write()
    {
        WriteTwoVersions();
        byte[] backup = File.ReadAllBytes(Backup);
        var store = new FilePrefsStore(_dir.Path, () => Now)
        {
            ReadFile = p => File.ReadAllBytes(p) is var b && b.AsSpan().SequenceEqual(backup) && p.EndsWith(".bak", StringComparison.Ordinal)
                ? throw new IOException("input/output error") : b,
        };

        Assert.Null(store.Load().Notice);
        // This save turns the 20 on disk into the backup, so the unreadable one has to leave that
        // name first.
        store.Write(Cash(30));

        Assert.Equal(backup, File.ReadAllBytes(_dir["prefs.json.bak.unreadable-20261222-221500"]));
        Assert.Equal(PrefValue.FromInt(30), Open().Load().Values["TotalCash"]);
    }

    [Fact]
    public void Damaged_copies_do_not_pile_up_one_per_start_the_newest_three_are_kept()
    {
        var clock = Now;
        for (int start = 1; start <= 5; start++)
        {
            File.WriteAllText(Primary, "damage " + start);
            clock = clock.AddMinutes(1);
            // The lambda captures this copy, made anew in each pass, rather than the clock
            // variable that later passes move on.
            var at = clock;
            Open(() => at).Load();
        }

        var kept = _dir.Names().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(FilePrefsStore.KeptAside, kept.Length);
        // The names end in the time, so ordinal order is also age order, and starts 1 and 2 are
        // the ones dropped.
        Assert.Equal(new[] { "damage 3", "damage 4", "damage 5" }, kept.Select(n => File.ReadAllText(_dir[n])));
    }

    /// <summary>
    /// The first sum would be 2147483777, which is 130 past the largest int, so it stops at
    /// 2147483647. The third row does the same at the lower end, and the other two show ordinary
    /// sums left alone.
    /// </summary>
    [Theory]
    [InlineData(2147483000, 777, int.MaxValue)]
    [InlineData(100, 250, 350)]
    [InlineData(-2147483000, -777, int.MinValue)]
    [InlineData(500, -200, 300)]
    public void Adding_to_a_whole_number_stops_at_the_limit_instead_of_wrapping_around(int saved, int added, int expected)
    {
        PlayerPrefs.Store = new MemoryPrefsStore();
        PlayerPrefs.SetInt("TotalCash", saved);

        Assert.Equal(expected, PlayerPrefs.AddInt("TotalCash", added));
        Assert.Equal(expected, PlayerPrefs.GetInt("TotalCash"));
    }

    [Fact]
    public void A_save_that_fails_says_why_in_a_players_words_until_a_save_succeeds()
    {
        // Two failures are set for three frame ends, so the first two saves throw and the third
        // goes through.
        var store = new FlakyStore { FailuresLeft = 2 };
        PlayerPrefs.Store = store;
        PlayerPrefs.SetInt("TotalCash", 350);

        PlayerPrefs.EndOfFrame();
        Assert.Equal("the disk is full", PlayerPrefs.SaveProblem);
        PlayerPrefs.EndOfFrame();
        Assert.Equal("the disk is full", PlayerPrefs.SaveProblem);
        PlayerPrefs.EndOfFrame();

        Assert.Null(PlayerPrefs.SaveProblem);
        Assert.False(PlayerPrefs.HasPendingChanges);
        // Nothing changes the prefs after the first frame end, so the later attempts come from the
        // change still pending after each failure.
        Assert.Equal(3, store.Attempts);
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_in_one_line_and_touches_nothing()
    {
        File.WriteAllText(_dir["prefs.json"], "progress");
        // The first lock is held until the method ends, so it is still in force when the second
        // attempt is made.
        using var first = DataFolderLock.TryAcquire(_dir.Path, out string none);
        Assert.NotNull(first);
        Assert.Null(none);

        var second = DataFolderLock.TryAcquire(_dir.Path, out string problem);

        // On failure the message shows the warning carried by the lock that should not have been
        // granted.
        Assert.True(second is null, second?.Warning);
        Assert.Equal($"Breachline is already running with the data folder {_dir.Path}; close it first.", problem);
        Assert.Equal(new[] { "breachline.lock", "prefs.json" }, _dir.Names());
        Assert.Equal("progress", File.ReadAllText(_dir["prefs.json"]));
    }

    [Fact]
    public void A_lock_file_left_by_a_game_that_ended_does_not_block()
    {
        // The lock is released at once but its file stays behind, so the file's presence alone
        // must not count as a running game.
        DataFolderLock.TryAcquire(_dir.Path, out _).Dispose();
        Assert.True(File.Exists(_dir[DataFolderLock.FileName]));

        using var next = DataFolderLock.TryAcquire(_dir.Path, out string problem);

        Assert.NotNull(next);
        Assert.Null(problem);
    }
}
