/*
 * Checks how RaylibRenderer.QualityFor settles the quality, where software drawing lowers only an
 * "auto" or null setting, and which setting new options start with.
 */
namespace Breachline.Desktop.Tests;

public class GraphicsQualityTests
{
    [Theory]
    // setting, drawn by the processor -> quality
    [InlineData("auto", true, "Medium")]
    [InlineData("auto", false, "High")]
    [InlineData(null, true, "Medium")]
    [InlineData("low", false, "Low")]
    [InlineData("medium", false, "Medium")]
    [InlineData("high", true, "High")] // a chosen quality is kept even in software
    public void Auto_quality_spares_a_software_rasterizer_the_moving_shadows(string setting, bool software, string expected) =>
        Assert.Equal(expected, RaylibRenderer.QualityFor(setting, software).ToString());

    /// <summary>
    /// The default has to be the very word the cases above leave to the renderer.
    /// </summary>
    [Fact]
    public void A_fresh_options_file_leaves_the_quality_to_the_game() =>
        Assert.Equal("auto", new Engine.Settings.PlayerOptions().graphicsQuality);
}
