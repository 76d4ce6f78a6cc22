/*
 * Tests the static PlayerPrefs on top of stores held in memory, then what it logs. Setters change
 * values in memory and mark them as pending; EndOfFrame, Save or attaching another store writes
 * them, and a failed write leaves them pending for the next attempt. MemoryPrefsStore shows the
 * outcome through WriteCount and Saved. As PlayerPrefs is shared by the whole process, each test
 * attaches its own store and Dispose detaches it.
 */
namespace Breachline.Engine.Tests.Prefs;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly MemoryPrefsStore _store = new();

    public PlayerPrefsTests() => PlayerPrefs.Store = _store;

    public void Dispose() => PlayerPrefs.Store = null;

    /// <summary>
    /// Plays a restart: writes what is pending, then attaches the same store again so the values
    /// come from what was saved.
    /// </summary>
    void Restart()
    {
        PlayerPrefs.EndOfFrame();
        PlayerPrefs.Store = _store;
    }

    [Fact]
    public void Absent_keys_read_zero_nothing_or_the_given_default()
    {
        Assert.Equal(0, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("SensAim"));
        Assert.Equal("", PlayerPrefs.GetString("Tutorial"));
        Assert.Equal(15, PlayerPrefs.GetInt("TotalCash", 15));
        Assert.Equal(3f, PlayerPrefs.GetFloat("SensAim", 3f));
        Assert.Equal("NotDone", PlayerPrefs.GetString("Tutorial", "NotDone"));
        // Reading with a default must not store that default.
        Assert.False(PlayerPrefs.HasKey("TotalCash"));
    }

    /// <summary>
    /// The key starts as a string, so the int and float cases also change its type. After SetInt,
    /// the int read gives 7 while the float and string reads give their defaults, although HasKey
    /// is true.
    /// </summary>
    [Theory]
    [InlineData(PrefKind.Int)]
    [InlineData(PrefKind.Float)]
    [InlineData(PrefKind.String)]
    public void A_key_reads_only_as_the_type_it_was_last_written_with(PrefKind written)
    {
        PlayerPrefs.SetString("k", "first");
        switch (written)
        {
            case PrefKind.Int: PlayerPrefs.SetInt("k", 7); break;
            case PrefKind.Float: PlayerPrefs.SetFloat("k", 7.5f); break;
            case PrefKind.String: PlayerPrefs.SetString("k", "seven"); break;
        }

        Assert.True(PlayerPrefs.HasKey("k"));
        Assert.Equal(written == PrefKind.Int ? 7 : -1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal(written == PrefKind.Float ? 7.5f : -1f, PlayerPrefs.GetFloat("k", -1f));
        Assert.Equal(written == PrefKind.String ? "seven" : "none", PlayerPrefs.GetString("k", "none"));
    }

    [Fact]
    public void Keys_that_differ_only_in_case_are_different_keys()
    {
        PlayerPrefs.SetInt("TotalCash", 1);
        PlayerPrefs.SetInt("totalcash", 2);
        Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(2, PlayerPrefs.GetInt("totalcash"));
        Assert.False(PlayerPrefs.HasKey("TOTALCASH"));
    }

    /// <summary>
    /// Five changes make one write, and the key set and deleted within the frame never reaches the
    /// store. The second EndOfFrame has nothing pending, so the count stays at 1.
    /// </summary>
    [Fact]
    public void Several_changes_in_one_frame_make_one_write_at_its_end()
    {
        PlayerPrefs.SetInt("TotalLevels", 2);
        PlayerPrefs.SetInt("unLockLevels", 3);
        PlayerPrefs.SetFloat("SensAim", 3f);
        PlayerPrefs.SetString("Tutorial", "NotDone");
        PlayerPrefs.DeleteKey("unLockLevels");
        Assert.Equal(0, _store.WriteCount);

        PlayerPrefs.EndOfFrame();
        Assert.Equal(1, _store.WriteCount);
        // Sorted because a dictionary promises no order.
        Assert.Equal(new[] { "SensAim", "TotalLevels", "Tutorial" }, _store.Saved.Keys.Order(StringComparer.Ordinal));

        PlayerPrefs.EndOfFrame();
        Assert.Equal(1, _store.WriteCount);
    }

    [Fact]
    public void A_runtime_frame_ends_with_the_write_of_its_changes()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        rt.Step(1f / 60f);
        PlayerPrefs.SetInt("TotalCash", 15);
        PlayerPrefs.SetInt("MP5", 1);
        Assert.Equal(0, _store.WriteCount);

        // The first step writes the two changes made between frames; the second has none and must
        // not write again.
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        Assert.Equal(1, _store.WriteCount);
        Assert.Equal(2, _store.Saved.Count);
    }

    /// <summary>
    /// Changes a value in the last phase of the frame, with a new number each frame so that it is a
    /// real change.
    /// </summary>
    sealed class SavesAtEndOfFrame : EngineSystem
    {
        public override void OnEndFrame() => PlayerPrefs.SetInt("SavedLate", Runtime.FrameCount);
    }

    [Fact]
    public void A_change_made_by_another_system_at_the_end_of_a_frame_is_in_that_frame_s_write()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock() });
        // Asking for the system is what adds it to the runtime; the result isn't needed.
        rt.GetSystem<SavesAtEndOfFrame>();
        rt.Step(1f / 60f);
        // The write has to come after the OnEndFrame of other systems; if it came earlier, the
        // count would still be 0 here.
        Assert.Equal(1, _store.WriteCount);
        Assert.Equal(1, _store.Saved["SavedLate"].Int);
    }

    /// <summary>
    /// The comparison has to cover type and bits. In C# -0f == 0f is true, so comparing plain
    /// numbers would skip the last change and leave the count at 2.
    /// </summary>
    [Fact]
    public void Writing_the_value_a_key_already_holds_costs_no_write()
    {
        PlayerPrefs.SetInt("MP5", 1);
        PlayerPrefs.SetFloat("f", 0f);
        PlayerPrefs.EndOfFrame();

        PlayerPrefs.SetInt("MP5", 1);
        PlayerPrefs.SetFloat("f", 0f);
        PlayerPrefs.EndOfFrame();
        Assert.Equal(1, _store.WriteCount);

        // Same number, other type or other bits: a real change.
        PlayerPrefs.SetFloat("MP5", 1f);
        PlayerPrefs.EndOfFrame();
        PlayerPrefs.SetFloat("f", -0f);
        PlayerPrefs.EndOfFrame();
        Assert.Equal(3, _store.WriteCount);
    }

    [Fact]
    public void Save_writes_at_once_and_leaves_nothing_for_the_end_of_the_frame()
    {
        PlayerPrefs.SetInt("TotalCash", 40);
        PlayerPrefs.Save();
        Assert.Equal(1, _store.WriteCount);
        Assert.Equal(PrefValue.FromInt(40), _store.Saved["TotalCash"]);

        PlayerPrefs.EndOfFrame();
        // With nothing pending, Save is free as well.
        PlayerPrefs.Save();
        Assert.Equal(1, _store.WriteCount);
    }

    [Fact]
    public void Deleting_one_key_or_all_of_them_is_saved()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        // Restarts between the steps make sure the deletions reach the store and don't just hide
        // the keys in memory.
        Restart();
        PlayerPrefs.DeleteKey("a");
        Restart();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));

        PlayerPrefs.DeleteAll();
        Restart();
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Empty(_store.Saved);
    }

    /// <summary>
    /// PendingNotice only looks, while TakeNotice also clears. Attaching the same store again must
    /// not bring the notice back.
    /// </summary>
    [Fact]
    public void The_notice_from_opening_the_store_is_handed_out_once()
    {
        var store = new MemoryPrefsStore { NoticeOnLoad = "restored" };
        PlayerPrefs.Store = store;

        Assert.Equal("restored", PlayerPrefs.PendingNotice);
        Assert.Equal("restored", PlayerPrefs.TakeNotice());
        Assert.Null(PlayerPrefs.PendingNotice);
        Assert.Null(PlayerPrefs.TakeNotice());

        PlayerPrefs.Store = store;
        Assert.Null(PlayerPrefs.PendingNotice);
    }

    /// <summary>
    /// Replacing the store first writes to the old one, then starts from the new one's values, so
    /// the 5 is saved in one and unknown in the other.
    /// </summary>
    [Fact]
    public void Changes_still_pending_go_to_the_old_store_before_another_is_attached()
    {
        PlayerPrefs.SetInt("TotalCash", 5);
        PlayerPrefs.Store = new MemoryPrefsStore();

        Assert.Equal(PrefValue.FromInt(5), _store.Saved["TotalCash"]);
        Assert.False(PlayerPrefs.HasKey("TotalCash"));
    }

    /// <summary>
    /// EndOfFrame and Save use up the two failures, and the next EndOfFrame succeeds as the third
    /// attempt. The value stays readable throughout.
    /// </summary>
    [Fact]
    public void A_failed_write_keeps_the_changes_and_is_tried_again_next_frame()
    {
        var flaky = new FlakyStore { FailuresLeft = 2 };
        PlayerPrefs.Store = flaky;
        PlayerPrefs.SetInt("TotalCash", 115);

        PlayerPrefs.EndOfFrame();
        PlayerPrefs.Save();
        Assert.True(PlayerPrefs.HasPendingChanges);
        Assert.Equal(115, PlayerPrefs.GetInt("TotalCash"));

        PlayerPrefs.EndOfFrame();
        Assert.False(PlayerPrefs.HasPendingChanges);
        Assert.Equal(3, flaky.Attempts);
        Assert.Equal(PrefValue.FromInt(115), flaky.Inner.Saved["TotalCash"]);
    }

    /// <summary>
    /// Neither attaching the store nor writing to it may throw into the game. The change simply
    /// stays pending.
    /// </summary>
    [Fact]
    public void A_store_that_fails_to_open_or_write_leaves_the_game_running_on_memory()
    {
        PlayerPrefs.Store = new BrokenStore();
        PlayerPrefs.SetInt("TotalCash", 1);
        PlayerPrefs.EndOfFrame();
        PlayerPrefs.Save();

        Assert.Equal(1, PlayerPrefs.GetInt("TotalCash"));
        Assert.True(PlayerPrefs.HasPendingChanges);
    }
}

/// <summary>
/// Debug.Sink belongs to the whole process, so tests running at the same time would add their lines
/// to this log or lose their own to it.
/// </summary>
[CollectionDefinition(nameof(PrefsLogCollection), DisableParallelization = true)]
public sealed class PrefsLogCollection;

/// <summary>Reads the log, which is shared by the whole process, so it runs alone.</summary>
[Collection(nameof(PrefsLogCollection))]
public sealed class PlayerPrefsLogTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this picks up the sink before it is
    /// replaced.
    /// </summary>
    readonly ILogSink _previous = Debug.Sink;
    readonly MemoryLogSink _log = new();

    public PlayerPrefsLogTests() => Debug.Sink = _log;

    public void Dispose()
    {
        // Restored first, so anything logged while the store is detached goes to the usual sink.
        Debug.Sink = _previous;
        PlayerPrefs.Store = null;
    }

    [Fact]
    public void A_run_of_failed_writes_is_logged_once_and_the_recovery_once()
    {
        PlayerPrefs.Store = new FlakyStore { FailuresLeft = 3 };
        PlayerPrefs.SetInt("TotalCash", 115);
        // Three frames fail, the fourth succeeds and the fifth has nothing to write. The three
        // failures must share one warning.
        for (int frame = 0; frame < 5; frame++) PlayerPrefs.EndOfFrame();

        Assert.Single(_log.Lines, l => l.level == LogLevel.Warning && l.line.Contains("could not save", StringComparison.Ordinal));
        Assert.Single(_log.Lines, l => l.line.Contains("saved again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drives two paths that log: loading a damaged file, cut off before its last two braces, and a
    /// write that fails because the folder is gone. Both handle a value that must not appear in the
    /// messages.
    /// </summary>
    [Fact]
    public void Values_never_reach_the_log()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir[FilePrefsStore.FileName], "{\"version\":1,\"values\":{\"adUnitKey\":{\"s\":\"ca-secret-123\"}");
        PlayerPrefs.Store = new FilePrefsStore(dir.Path);
        PlayerPrefs.SetString("adUnitKey", "ca-secret-456");
        Directory.Delete(dir.Path, recursive: true);
        PlayerPrefs.EndOfFrame();

        // Without this, an empty log would pass the next check and prove nothing.
        Assert.NotEmpty(_log.Lines);
        Assert.DoesNotContain(_log.Lines, l => l.line.Contains("secret", StringComparison.Ordinal));
    }
}
