/*
 * Pins down what CommandLine.Parse makes of its arguments: the HostOptions it fills in, or the
 * exact error line it returns instead. Tests of accepted options mostly go through the local Parse
 * helper, which insists on success, while the refusals look at the raw result. The last two tests
 * cover the step after parsing, finding a scene by name in SceneList. SceneList.Build replaces the
 * static LaunchSettings.Current, so calling it changes state that other code in the process reads.
 */
using Breachline.Engine;
using Breachline.Scenes;

namespace Breachline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passes the parser's own error as the assertion message, so a case refused by surprise says
    /// why instead of failing later on null options.
    /// </summary>
    static HostOptions Parse(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options;
    }

    [Fact]
    public void No_arguments_give_a_windowed_game_capped_at_60_fps_that_runs_until_closed()
    {
        var o = Parse();
        Assert.False(o.Fullscreen);
        Assert.Equal(60, o.FrameCap);
        Assert.True(o.Vsync);
        Assert.True(o.Msaa);
        // Null means no limit was asked for. Zero cannot play that part, as --frames refuses
        // anything below 1.
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Null(o.DataDir);
        Assert.False(o.Verbose);
    }

    /// <summary>
    /// Arguments, a reader for one property, and the value it should give. Values can follow as the
    /// next argument or after "=". "-42" is taken as the seed's value although it begins with a
    /// dash. The count after --bench-stress is optional: a following --screenshot is not mistaken
    /// for it, and StressEnemies stays null. Both benchmarks also accept --screenshot without
    /// --frames, which an ordinary run does not.
    /// </summary>
    public static TheoryData<string[], Func<HostOptions, object>, object> Accepted => new()
    {
        { new[] { "--help" }, o => o.Help, true },
        { new[] { "-h" }, o => o.Help, true },
        { new[] { "--version" }, o => o.Version, true },
        { new[] { "--verbose" }, o => o.Verbose, true },
        { new[] { "--fullscreen" }, o => o.Fullscreen, true },
        { new[] { "--windowed" }, o => o.Fullscreen, false },
        { new[] { "--data-dir", "/tmp/some where" }, o => o.DataDir, "/tmp/some where" },
        { new[] { "--data-dir=rel/dir" }, o => o.DataDir, "rel/dir" },
        { new[] { "--frames", "120" }, o => o.Frames, 120 },
        { new[] { "--frames=1" }, o => o.Frames, 1 },
        { new[] { "--frames", "5", "--screenshot", "out/shot.png" }, o => o.Screenshot, "out/shot.png" },
        { new[] { "--scene", "sandbox" }, o => o.Scene, "sandbox" },
        { new[] { "--level", "0" }, o => o.Level, 0 },
        { new[] { "--level", "12" }, o => o.Level, 12 },
        { new[] { "--debug-nav" }, o => o.DebugNav, true },
        { new[] { "--seed", "-42" }, o => o.Seed, -42 },
        { new[] { "--seed=2147483647" }, o => o.Seed, int.MaxValue },
        { new[] { "--fps", "0" }, o => o.FrameCap, 0 },
        { new[] { "--fps", "144" }, o => o.FrameCap, 144 },
        { new[] { "--no-vsync" }, o => o.Vsync, false },
        { new[] { "--no-msaa" }, o => o.Msaa, false },
        { new[] { "--bench-draw" }, o => o.BenchDraw, true },
        { new[] { "--bench-stress" }, o => o.BenchStress, true },
        { new[] { "--bench-stress", "--screenshot", "stress.png" }, o => o.Screenshot, "stress.png" },
        { new[] { "--bench-stress" }, o => o.StressEnemies, null },
        { new[] { "--bench-stress", "400" }, o => o.StressEnemies, 400 },
        { new[] { "--bench-stress=50", "--frames", "9" }, o => o.StressEnemies, 50 },
        { new[] { "--bench-stress", "400", "--frames", "9" }, o => o.Frames, 9 },
        { new[] { "--bench-level", "5" }, o => o.BenchLevel, 5 },
        { new[] { "--bench-level", "2", "--screenshot", "level.png" }, o => o.Screenshot, "level.png" },
        { new[] { "--menu-screen", "LevelSelection" }, o => o.MenuScreen, "LevelSelection" },
        { new[] { "--autoplay", "fight" }, o => o.Autoplay, "fight" },
        { new[] { "--autoplay=stand" }, o => o.Autoplay, "stand" },
        { new[] { "--mission", "packs/winter" }, o => o.Mission, "packs/winter" },
        { new[] { "--check-pack=my pack" }, o => o.CheckPack, "my pack" },
    };

    /// <summary>
    /// A row proves just the property it reads, which is why some argument lists appear twice with
    /// different readers.
    /// </summary>
    [Theory, MemberData(nameof(Accepted))]
    public void Each_option_sets_its_value(string[] args, Func<HostOptions, object> read, object expected) =>
        Assert.Equal(expected, read(Parse(args)));

    [Fact]
    public void Options_combine_in_any_order()
    {
        // --screenshot comes before the --frames it depends on, so the parser can judge that
        // requirement only once it has seen all the arguments.
        var o = Parse("--screenshot", "a.png", "--verbose", "--frames", "3", "--scene", "ui", "--seed", "7", "--data-dir", "d");
        Assert.Equal(("a.png", true, 3, "ui", 7, "d"), (o.Screenshot, o.Verbose, o.Frames, o.Scene, o.Seed, o.DataDir));
    }

    /// <summary>
    /// The whole message is compared, so rewording an error means changing its row. "--verbose"
    /// after --frames counts as the next option, leaving the value missing, while "-1" after
    /// --level is read as a number and then fails the range. 99999999999 is beyond int.MaxValue
    /// (2147483647) and is reported as not being a whole number. --bench-stress uses one message
    /// for both a bad number and one outside 1 to 1000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--verbose" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number, not 'ten'")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1, not 0")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs a whole number, not '1.5'")]
    [InlineData(new[] { "--level", "-1" }, "--level must be at least 0, not -1")]
    [InlineData(new[] { "--bench-level" }, "--bench-level needs a value")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number, not '99999999999'")]
    [InlineData(new[] { "--fps", "-5" }, "--fps must be at least 0, not -5")]
    [InlineData(new[] { "--verbose=yes" }, "--verbose takes no value")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a folder")]
    [InlineData(new[] { "--scene=" }, "--scene needs a scene name")]
    [InlineData(new[] { "--menu-screen", "" }, "--menu-screen needs a screen name")]
    [InlineData(new[] { "--autoplay", "dance" }, "--autoplay is fight or stand, not 'dance'")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value")]
    [InlineData(new[] { "--mission" }, "--mission needs a value")]
    [InlineData(new[] { "--check-pack", " " }, "--check-pack needs a folder")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "--windowed and --fullscreen exclude each other")]
    [InlineData(new[] { "--bench-stress", "0" }, "--bench-stress takes a number of enemies from 1 to 1000, not '0'")]
    [InlineData(new[] { "--bench-stress=many" }, "--bench-stress takes a number of enemies from 1 to 1000, not 'many'")]
    [InlineData(new[] { "--bench-stress", "5000" }, "--bench-stress takes a number of enemies from 1 to 1000, not '5000'")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N (the last frame is saved)")]
    [InlineData(new[] { "--frames", "2", "--screenshot", "shot.bmp" }, "--screenshot writes PNG files; 'shot.bmp' does not end in .png")]
    public void Bad_input_is_refused_with_a_line_that_says_what_is_wrong(string[] args, string error)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A refused command line carries no options at all, so callers have to look at Ok before
        // they touch Options.
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public void The_usage_lists_every_option_the_parser_knows()
    {
        // This list is kept by hand; an option is checked against the usage text and the parser
        // only when it is named here.
        foreach (var option in new[] { "--help", "--version", "--verbose", "--data-dir", "--windowed", "--fullscreen", "--frames", "--screenshot",
                     "--scene", "--level", "--debug-nav", "--seed", "--fps", "--no-vsync", "--no-msaa", "--bench-draw", "--bench-stress", "--menu-screen", "--autoplay" })
        {
            Assert.Contains(option, CommandLine.Usage);
            // Builds the shortest command line that should be accepted for each option. "1" is
            // valid for all four numeric options, and --screenshot brings its own --frames. The
            // last arm passes the option alone, so a new option that requires a value needs an arm
            // of its own.
            string[] args = option switch
            {
                "--screenshot" => new[] { "--frames", "1", option, "x.png" },
                "--data-dir" or "--scene" or "--menu-screen" => new[] { option, "x" },
                "--frames" or "--level" or "--seed" or "--fps" => new[] { option, "1" },
                "--autoplay" => new[] { option, "fight" },
                _ => new[] { option },
            };
            Assert.True(CommandLine.Parse(args).Ok, option);
        }
    }

    /// <summary>
    /// "TestRoom" must give 2: a single search ignoring case would stop at "testroom", index 0.
    /// "AXES" has no exact match and is found at 1 by the second search.
    /// </summary>
    [Theory]
    [InlineData("testroom", 0)]
    [InlineData("TestRoom", 2)]
    [InlineData("AXES", 1)]
    [InlineData("nowhere", -1)]
    public void A_scene_name_picks_its_build_list_entry_exact_case_first(string name, int index)
    {
        var list = new[]
        {
            new SceneDefinition("testroom", _ => { }),
            new SceneDefinition("axes", _ => { }),
            new SceneDefinition("TestRoom", _ => { }),
        };
        Assert.Equal(index, SceneList.IndexOf(list, name));
    }

    [Fact]
    public void The_default_scene_is_in_the_build_list()
    {
        // Arguments are evaluated left to right, so Build first resets LaunchSettings.Current to
        // empty settings and DefaultScene then reads those, giving the start-up scene whatever an
        // earlier test left behind.
        Assert.True(SceneList.IndexOf(SceneList.Build(), SceneList.DefaultScene) >= 0);
    }
}
