/*
 * Checks the start options whose validity depends on the loaded content, such as level numbers and
 * menu screens. CommandLine.Parse accepts them first, then StartChecks.Problem returns a message,
 * or null when all is well.
 */
using Breachline.Game;
using Breachline.Scenes.Content;

namespace Breachline.Desktop.Tests;

public class StartChecksTests
{
    /// <summary>
    /// The eight level slots stay null because the checks here need just their number: 7 is the
    /// last valid level and 8 the first refused.
    /// </summary>
    static readonly GameContent Content = new("test", new Mission { name = "m", Levels = new Level[8] }, [], new Dictionary<string, MapLayout>(), null, null);

    [Theory]
    [InlineData(new[] { "--level", "7" }, null)]
    [InlineData(new[] { "--level", "8" }, "--level 8: the mission has 8 levels, numbered 0 to 7")]
    [InlineData(new[] { "--level", "999" }, "--level 999: the mission has 8 levels, numbered 0 to 7")]
    [InlineData(new[] { "--menu-screen", "Store" }, null)]
    [InlineData(new[] { "--menu-screen", "Armory" }, "--menu-screen Armory: the main menu has no such screen (it has MainMenu, LevelSelection, Settings, ExitMenu, Store)")]
    [InlineData(new[] { "--bench-level", "8" }, "--bench-level 8: the mission has 8 levels, numbered 0 to 7")]
    public void Values_that_depend_on_the_content_are_checked_before_the_window_opens(string[] args, string problem)
    {
        var parsed = CommandLine.Parse(args);
        Assert.True(parsed.Ok, parsed.Error);

        Assert.Equal(problem, StartChecks.Problem(parsed.Options, Content));
    }
}
