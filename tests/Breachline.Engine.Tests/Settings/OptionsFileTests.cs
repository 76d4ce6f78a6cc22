/*
 * Checks that player options survive being written to disk and read back, and that bad files are
 * handled without losing them. Tests work in a temporary folder and call `Open` for a new
 * `OptionsFile` whenever they need a restart, so only what reached the disk carries over. `Load`
 * returns usable options in every case tested here and hands out a notice only when the file as a
 * whole had to be given up. Damaged content is written directly to `Primary` before loading.
 */
using System.Reflection;
using System.Text;
using Breachline.Engine.Settings;
using Breachline.Engine.Tests.Prefs;

namespace Breachline.Engine.Tests.Settings;

public sealed class OptionsFileTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the time stamp in the name of a set-aside file predictable.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 26, 6, 0, 0);
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    OptionsFile Open() => new(_dir.Path, () => Now);
    string Primary => _dir[OptionsFile.FileName];

    [Fact]
    public void A_first_start_has_the_defaults_and_no_notice()
    {
        var o = Open().Load(out string notice);

        Assert.Null(notice);
        Assert.Equal("normal", o.difficulty);
        Assert.False(o.autoFire);
        Assert.Equal("auto", o.touchControls);
        Assert.True(o.hitmarker);
        Assert.Equal(95f, o.fieldOfView);
        Assert.Equal("windowed", o.windowMode);
        Assert.Equal(-1, o.frameCap);
        Assert.Equal(1f, o.masterVolume);
        Assert.Empty(o.bindings);
        // Loading alone must not create the file; it appears with the first save.
        Assert.False(File.Exists(Primary));
    }

    /// <summary>Each option with a value other than its default, in range.</summary>
    public static TheoryData<string, object> Changed => new()
    {
        { nameof(PlayerOptions.difficulty), "hard" },
        { nameof(PlayerOptions.autoFire), true },
        { nameof(PlayerOptions.pauseOnFocusLoss), false },
        { nameof(PlayerOptions.touchControls), "never" },
        { nameof(PlayerOptions.hitmarker), false },
        { nameof(PlayerOptions.damageNumbers), true },
        { nameof(PlayerOptions.graphicsQuality), "low" },
        { nameof(PlayerOptions.crosshairStyle), "circle" },
        { nameof(PlayerOptions.crosshairColor), "cyan" },
        { nameof(PlayerOptions.colorBlindMarkers), true },
        { nameof(PlayerOptions.fieldOfView), 103.5f },
        { nameof(PlayerOptions.invertY), true },
        { nameof(PlayerOptions.zoomSensitivity), 0.45f },
        { nameof(PlayerOptions.zoomToggle), false },
        { nameof(PlayerOptions.crouchToggle), true },
        { nameof(PlayerOptions.resolution), "1600x900" },
        { nameof(PlayerOptions.windowMode), "borderless" },
        { nameof(PlayerOptions.vsync), false },
        { nameof(PlayerOptions.frameCap), 144 },
        { nameof(PlayerOptions.uiScale), 1.15f },
        { nameof(PlayerOptions.masterVolume), 0.3f },
        { nameof(PlayerOptions.musicVolume), 0f },
        { nameof(PlayerOptions.effectsVolume), 0.55f },
    };

    [Theory]
    [MemberData(nameof(Changed))]
    public void Every_option_survives_a_restart(string field, object value)
    {
        var f = typeof(PlayerOptions).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        var o = new PlayerOptions();
        // Guards the table itself: if a row held the default value, an option that was never
        // written would still pass.
        Assert.NotEqual(value, f.GetValue(o));
        f.SetValue(o, value);

        Assert.True(Open().Save(o));
        var back = Open().Load(out string notice);

        Assert.Null(notice);
        Assert.Equal(value, f.GetValue(back));
    }

    [Fact]
    public void The_table_above_names_every_option()
    {
        var named = Changed.Select(row => (string)row[0]).ToHashSet();
        // Key bindings are left out because they are a collection with a round-trip test of their
        // own.
        var fields = typeof(PlayerOptions).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name).Where(n => n != nameof(PlayerOptions.bindings));

        // A new public field on `PlayerOptions` fails here until `Changed` has a row for it, which
        // in turn puts it through the restart test.
        Assert.DoesNotContain(fields, n => !named.Contains(n));
    }

    [Fact]
    public void Rebound_keys_survive_a_restart()
    {
        var o = new PlayerOptions();
        InputActions.Rebind(o, InputActions.Reload, "T");
        InputActions.Rebind(o, InputActions.Jump, "Pad.B");
        Open().Save(o);

        var back = Open().Load(out _);

        // Each rebind touched one kind of input: Reload got a new key and kept its pad button,
        // while Jump got a new pad button and kept Space.
        Assert.Equal(new[] { "T", "Pad.X" }, InputActions.Inputs(back, InputActions.Reload));
        Assert.Equal(new[] { "Space", "Pad.B" }, InputActions.Inputs(back, InputActions.Jump));
    }

    /// <summary>
    /// The last two rows are valid JSON. A version other than 1, or a missing options object,
    /// counts as damage just as broken syntax does.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "" },
        { "cut off", "{\"version\":1,\"options\":{\"difficulty\":\"ha" },
        { "not json", "difficulty=hard" },
        { "wrong type", "{\"version\":1,\"options\":{\"fieldOfView\":\"wide\"}}" },
        { "other version", "{\"version\":7,\"options\":{}}" },
        { "no options", "{\"version\":1}" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_and_the_defaults_start_with_a_notice(string what, string text)
    {
        File.WriteAllText(Primary, text);

        var o = Open().Load(out string notice);

        Assert.True(notice is not null, what);
        Assert.Contains("reset", notice);
        // The file set aside must hold the exact text found, so the player's old settings can
        // still be recovered by hand.
        Assert.Equal(text, File.ReadAllText(_dir["options.json.damaged-20261226-060000"]));
        Assert.False(File.Exists(Primary));
        Assert.Equal("normal", o.difficulty);
    }

    [Fact]
    public void After_a_reset_the_next_change_is_saved_again()
    {
        File.WriteAllText(Primary, "{{{");
        var file = Open();
        var o = file.Load(out _);
        o.difficulty = "easy";

        Assert.True(file.Save(o));
        // A second start gives no notice, so the file set aside earlier is not reported again.
        Assert.Equal("easy", Open().Load(out string notice).difficulty);
        Assert.Null(notice);
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_and_unknown_ones_fall_back_to_defaults()
    {
        // The file is well formed, so single bad values are repaired without a reset. Numbers move
        // to the nearest limit (200 to the maximum view, -3 to 0, -9 to -1), unknown words take
        // the default, and an unknown option is ignored.
        File.WriteAllText(Primary, """
            {"version":1,"options":{"fieldOfView":200,"masterVolume":-3,"difficulty":"nightmare","frameCap":-9,
             "resolution":"huge","futureOption":true,"bindings":{"Reload":["T","NoSuchKey"],"Teleport":["X"]}}}
            """);

        var o = Open().Load(out string notice);

        Assert.Null(notice);
        Assert.Equal(PlayerOptions.MaxFieldOfView, o.fieldOfView);
        Assert.Equal(0f, o.masterVolume);
        Assert.Equal("normal", o.difficulty);
        Assert.Equal(-1, o.frameCap);
        Assert.Equal("", o.resolution);
        // Bindings are filtered entry by entry: the unknown key goes but "T" stays, whereas an
        // unknown action is dropped with all its keys.
        Assert.Equal(new[] { "T" }, o.bindings["Reload"]);
        Assert.False(o.bindings.ContainsKey("Teleport"));
    }

    [Fact]
    public void Attached_options_are_saved_at_every_change()
    {
        var file = Open();
        file.Attach(out _);
        try
        {
            // Nothing calls `Save` here. `Change` must have written the file by the time it
            // returns, since the next line reads it.
            PlayerOptions.Change(o => o.invertY = true);
            // The match includes the space after the colon, so it depends on how the writer
            // formats its JSON.
            Assert.Contains("\"invertY\": true", File.ReadAllText(Primary, Encoding.UTF8));
            Assert.True(File.Exists(Primary));
        }
        finally
        {
            // `PlayerOptions.Current` is static and outlives the test, so it is put back to
            // defaults even when an assertion fails.
            file.Detach();
            PlayerOptions.Current = new PlayerOptions();
        }
    }
}
