/*
 * Checks that a screenshot's file name comes from its time, and that a taken name gets the next
 * free number, starting at 2.
 */
namespace Breachline.Desktop.Tests;

public class ScreenshotTests
{
    public static TheoryData<string[], string> Taken => new()
    {
        { new string[0], "breachline-20261226-073005.png" },
        { new[] { "breachline-20261226-073005.png" }, "breachline-20261226-073005-2.png" },
        { new[] { "breachline-20261226-073005.png", "breachline-20261226-073005-2.png" }, "breachline-20261226-073005-3.png" },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void A_screenshot_is_named_by_its_time_and_never_replaces_an_earlier_one(string[] existing, string expected)
    {
        string folder = Path.Combine("data", "folder");
        var present = existing.Select(n => Path.Combine(folder, n)).ToHashSet();
        // The test for a taken name is passed in as a function over full paths, so a set stands
        // for the folder and no disk is touched.
        string path = Screenshots.NextPath(folder, new DateTime(2026, 12, 26, 7, 30, 5), present.Contains);
        Assert.Equal(Path.Combine(folder, expected), path);
    }
}
