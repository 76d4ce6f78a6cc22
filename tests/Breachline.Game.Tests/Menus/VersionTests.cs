/*
 * Checks how a build's version string is shortened for display and that the main menu shows the
 * result.
 */
using Breachline.Engine;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Menus;

public class VersionTests : MenuTest
{
    /// <summary>
    /// The part after the plus sign is cut to seven characters; a shorter one such as "abc" is kept
    /// whole, and an empty one drops the brackets too.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("1.0.0+4fdf5431e0b2c9d7a1", "1.0.0 (4fdf543)")]
    [InlineData("2.1.0-beta+abc", "2.1.0-beta (abc)")]
    [InlineData("1.0.0+", "1.0.0")]
    [InlineData("", "unknown")]
    [InlineData(null, "unknown")]
    public void A_build_s_version_is_shown_with_a_short_commit_when_it_has_one(string informational, string shown) =>
        Assert.Equal(shown, ProductVersion.Describe(informational));

    [Fact]
    public void The_main_menu_shows_the_version_of_the_build_beside_its_logo()
    {
        Menu();
        var label = GameObject.Find("Version").GetComponent<Text>();
        Assert.Equal("v" + ProductVersion.Text, label.text);
        Assert.StartsWith("v1.0.0", label.text);
        Assert.True(label.gameObject.activeInHierarchy);
    }
}
