/*
 * Tests the file store against a real temporary folder: what it writes, and how it recovers from
 * damaged, missing or unreadable files. A write goes to a temporary file that then replaces
 * prefs.json, with the former version kept as prefs.json.bak. Loading falls back on that backup,
 * sets damaged files aside under a dated name, and returns a notice for the player. Some tests
 * call the store directly and others go through the static PlayerPrefs, which Dispose detaches
 * before the folder goes.
 */
namespace Breachline.Engine.Tests.Prefs;

public sealed class FilePrefsStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the names of files set aside predictable. Aside is built from this time,
    /// so change both together.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 22, 22, 15, 0);
    const string Aside = "prefs.json.damaged-20261222-221500";

    readonly TempFolder _dir = new();

    public void Dispose()
    {
        PlayerPrefs.Store = null;
        _dir.Dispose();
    }

    /// <summary>
    /// Each call gives a new store on the same folder, which is how the tests play a restart.
    /// </summary>
    FilePrefsStore Open() => new(_dir.Path, () => Now);
    string Primary => _dir[FilePrefsStore.FileName];
    string Backup => _dir[FilePrefsStore.FileName + ".bak"];

    static Dictionary<string, PrefValue> Cash(int amount) => new() { ["TotalCash"] = PrefValue.FromInt(amount) };

    /// <summary>Leaves prefs.json holding 20 and prefs.json.bak holding 10.</summary>
    void WriteTwoVersions()
    {
        // Order matters: the second write turns the file holding 10 into the backup.
        var store = Open();
        store.Write(Cash(10));
        store.Write(Cash(20));
    }

    [Fact]
    public void A_change_survives_a_restart()
    {
        PlayerPrefs.Store = Open();
        PlayerPrefs.SetInt("TotalCash", 115);
        PlayerPrefs.SetFloat("SensAim", 1.27f);
        PlayerPrefs.SetString("Tutorial", "NotDone");
        PlayerPrefs.EndOfFrame();

        // Attaching a new store loads the values from its file, so the reads below don't see the
        // ones set above.
        PlayerPrefs.Store = Open();
        Assert.Equal(115, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(1.27f, PlayerPrefs.GetFloat("SensAim"));
        Assert.Equal("NotDone", PlayerPrefs.GetString("Tutorial"));
        Assert.Null(PlayerPrefs.PendingNotice);
    }

    /// <summary>
    /// Neither Save nor a detach runs before the folder is read, so the end of the frame alone must
    /// have put the change on disk.
    /// </summary>
    [Fact]
    public void A_kill_right_after_the_frame_of_a_change_keeps_the_change()
    {
        PlayerPrefs.Store = Open();
        PlayerPrefs.SetInt("TotalLevels", 3);
        PlayerPrefs.EndOfFrame();

        // The game is gone: nothing more runs in it. A new run only has the folder.
        var reopened = new FilePrefsStore(_dir.Path).Load();
        Assert.Equal(PrefValue.FromInt(3), reopened.Values["TotalLevels"]);
    }

    /// <summary>
    /// Picked for what text formats tend to lose: the ends of the int range, fractions with no
    /// exact binary form, the sign of negative zero, characters that need escaping or lie outside
    /// the basic plane, and NaN and the infinities, for which JSON has no number.
    /// </summary>
    public static TheoryData<PrefValue> Values => new()
    {
        PrefValue.FromInt(0), PrefValue.FromInt(-1), PrefValue.FromInt(int.MaxValue), PrefValue.FromInt(int.MinValue),
        PrefValue.FromFloat(1.27f), PrefValue.FromFloat(0.1f), PrefValue.FromFloat(1f / 3f), PrefValue.FromFloat(-0f),
        PrefValue.FromFloat(float.Epsilon), PrefValue.FromFloat(float.MaxValue), PrefValue.FromFloat(16777215f),
        PrefValue.FromFloat(float.NaN), PrefValue.FromFloat(float.PositiveInfinity), PrefValue.FromFloat(float.NegativeInfinity),
        PrefValue.FromString(""), PrefValue.FromString("NotDone"), PrefValue.FromString("quote \" slash \\ line\nend"),
        PrefValue.FromString("ünïcødé ✓ 𝄞"),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_come_back_from_the_file_exactly_with_their_type(PrefValue value)
    {
        Open().Write(new Dictionary<string, PrefValue> { ["k"] = value });

        var loaded = Open().Load().Values["k"];
        Assert.Equal(value.Kind, loaded.Kind);
        // NaN is among the values, so PrefValue's equality must count NaN as equal to itself,
        // unlike the == operator on floats.
        Assert.Equal(value, loaded);
    }

    [Fact]
    public void Keys_that_differ_only_in_case_stay_apart_in_the_file()
    {
        // The two values differ in type, so swapped or merged keys would be noticed even though
        // both are 1.
        Open().Write(new Dictionary<string, PrefValue> { ["Key"] = PrefValue.FromInt(1), ["key"] = PrefValue.FromFloat(1f) });

        var loaded = Open().Load().Values;
        Assert.Equal(PrefValue.FromInt(1), loaded["Key"]);
        Assert.Equal(PrefValue.FromFloat(1f), loaded["key"]);
    }

    /// <summary>
    /// Only one older version is kept: after 10, 20 and 30 the backup holds 20 and the 10 is gone.
    /// The first write has nothing to back up, and no temporary file stays behind.
    /// </summary>
    [Fact]
    public void The_backup_holds_the_version_before_the_last_write()
    {
        var store = Open();
        store.Write(Cash(10));
        Assert.False(File.Exists(Backup));
        store.Write(Cash(20));
        store.Write(Cash(30));

        Assert.Equal(PrefValue.FromInt(30), PrefsFile.Parse(File.ReadAllBytes(Primary), "prefs.json")["TotalCash"]);
        Assert.Equal(PrefValue.FromInt(20), PrefsFile.Parse(File.ReadAllBytes(Backup), "prefs.json.bak")["TotalCash"]);
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, _dir.Names());
    }

    [Fact]
    public void The_files_are_readable_by_the_user_only()
    {
        // Windows has no Unix file modes, and asking for them there throws.
        if (OperatingSystem.IsWindows()) return;
        WriteTwoVersions();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Primary));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Backup));
    }

    /// <summary>
    /// Each kind of damage must end the same way: the 20 in prefs.json is given up, the 10 from the
    /// backup is used, and the bad bytes are kept unchanged under the new name.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("zeros")]
    [InlineData("cut in half")]
    [InlineData("not json")]
    [InlineData("two types in one value")]
    [InlineData("newer version")]
    public void A_damaged_file_is_set_aside_and_the_backup_restored(string damage)
    {
        WriteTwoVersions();
        byte[] good = File.ReadAllBytes(Primary);
        // The last two are valid JSON and fail on their content: a value with both an int and a
        // float, and a version number the store doesn't accept.
        byte[] bad = damage switch
        {
            "empty" => [],
            "zeros" => new byte[good.Length],
            "cut in half" => good[..(good.Length / 2)],
            "not json" => "prefs"u8.ToArray(),
            "two types in one value" => """{"version":1,"values":{"TotalCash":{"i":20,"f":20}}}"""u8.ToArray(),
            _ => """{"version":2,"values":{}}"""u8.ToArray(),
        };
        File.WriteAllBytes(Primary, bad);

        PlayerPrefs.Store = Open();

        Assert.Equal(10, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(FilePrefsStore.NoticeRestored(Aside), PlayerPrefs.TakeNotice());
        Assert.Equal(bad, File.ReadAllBytes(_dir[Aside]));
        // Restoring only loads the backup's values; prefs.json does not exist again until the next
        // write.
        Assert.False(File.Exists(Primary));
    }

    /// <summary>
    /// prefs.json itself is whole, so its 20 is used and the player is told nothing.
    /// </summary>
    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored_and_removed()
    {
        WriteTwoVersions();
        string leftover = _dir["prefs.json.0123456789abcdef0123456789abcdef.tmp"];
        File.WriteAllText(leftover, "{\"version\":1,\"val");

        PlayerPrefs.Store = Open();

        Assert.Equal(20, PlayerPrefs.GetInt("TotalCash"));
        Assert.Null(PlayerPrefs.PendingNotice);
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_is_set_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(Primary, "{\"version\":1,\"values\":{\"TotalCash\":");

        PlayerPrefs.Store = Open();

        Assert.False(PlayerPrefs.HasKey("TotalCash"));
        Assert.Equal(FilePrefsStore.NoticeReset(Aside, null), PlayerPrefs.TakeNotice());
        Assert.Equal("{\"version\":1,\"values\":{\"TotalCash\":", File.ReadAllText(_dir[Aside]));

        // The fresh progress is saved beside the damaged file, never over it.
        PlayerPrefs.SetInt("TotalCash", 15);
        PlayerPrefs.EndOfFrame();
        PlayerPrefs.SetInt("TotalCash", 30);
        PlayerPrefs.EndOfFrame();
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", Aside }, _dir.Names());
        Assert.Equal("{\"version\":1,\"values\":{\"TotalCash\":", File.ReadAllText(_dir[Aside]));
    }

    /// <summary>
    /// The clock stands still, so the second file would get the first one's name. It gets "-2"
    /// instead, and the notice names the file actually used.
    /// </summary>
    [Fact]
    public void Damage_found_twice_in_one_second_keeps_both_damaged_files()
    {
        File.WriteAllText(Primary, "first");
        Open().Load();
        File.WriteAllText(Primary, "second");
        var load = Open().Load();

        Assert.Equal("first", File.ReadAllText(_dir[Aside]));
        Assert.Equal("second", File.ReadAllText(_dir[Aside + "-2"]));
        Assert.EndsWith($"kept as {Aside}-2.", load.Notice);
    }

    /// <summary>
    /// With both files bad the store starts empty. Each is set aside under its own name, and the
    /// notice ends with that of the main file.
    /// </summary>
    [Fact]
    public void A_damaged_backup_is_set_aside_as_well()
    {
        File.WriteAllText(Primary, "broken");
        File.WriteAllText(Backup, "also broken");

        var load = Open().Load();

        Assert.Empty(load.Values);
        Assert.EndsWith($"kept as {Aside}.", load.Notice);
        Assert.Equal(new[] { "prefs.json.bak.damaged-20261222-221500", Aside }, _dir.Names());
    }

    /// <summary>
    /// A backup without its main file means progress was lost, so the player gets a notice,
    /// although there is no file to set aside.
    /// </summary>
    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_the_backup()
    {
        WriteTwoVersions();
        File.Delete(Primary);

        var load = Open().Load();

        Assert.Equal(PrefValue.FromInt(10), load.Values["TotalCash"]);
        Assert.Equal(FilePrefsStore.NoticeMissingRestored, load.Notice);
    }

    /// <summary>
    /// With no backup either, this is an ordinary first start and needs no notice.
    /// </summary>
    [Fact]
    public void A_folder_without_a_file_starts_empty_without_a_notice()
    {
        var load = Open().Load();

        Assert.Empty(load.Values);
        Assert.Null(load.Notice);
    }

    /// <summary>
    /// A file that can't be read may still be good, so it isn't treated as damage. It stays in
    /// place, and a later Write neither throws nor creates any file.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_nothing_is_written_over_it()
    {
        File.WriteAllText(Primary, "someone else's");
        var store = new FilePrefsStore(_dir.Path, () => Now) { ReadFile = p => throw new UnauthorizedAccessException("denied") };

        var load = store.Load();
        store.Write(Cash(5));

        Assert.Equal(FilePrefsStore.NoticeLeftAsIs, load.Notice);
        Assert.Equal("someone else's", File.ReadAllText(Primary));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    [Fact]
    public void A_write_into_a_vanished_folder_keeps_the_changes_until_the_folder_is_back()
    {
        PlayerPrefs.Store = Open();
        PlayerPrefs.SetInt("TotalCash", 115);
        Directory.Delete(_dir.Path, recursive: true);

        PlayerPrefs.EndOfFrame();
        Assert.True(PlayerPrefs.HasPendingChanges);

        Directory.CreateDirectory(_dir.Path);
        // Nothing is set again, so this write carries the change kept from the failed one.
        PlayerPrefs.EndOfFrame();
        Assert.False(PlayerPrefs.HasPendingChanges);
        Assert.Equal(PrefValue.FromInt(115), Open().Load().Values["TotalCash"]);
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file_and_the_old_file_intact()
    {
        WriteTwoVersions();
        // Called directly and not through PlayerPrefs, which would hold on to the change instead
        // of letting the exception out.
        var store = Open();
        // A directory where the backup goes makes the swap fail after the temporary file was written.
        File.Delete(Backup);
        Directory.CreateDirectory(Backup);

        Assert.ThrowsAny<Exception>(() => store.Write(Cash(99)));

        // Names lists files only, so the directory in the backup's place does not appear.
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
        Assert.Equal(PrefValue.FromInt(20), Open().Load().Values["TotalCash"]);
    }
}
