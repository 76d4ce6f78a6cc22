/*
 * Pins down how a map material's name and pattern choose its look and its surface sound, and
 * checks the textures generated for those looks. The first two tests query MapLooks directly and
 * need no scene objects. The last two run over the names in Generators, which Make turns into
 * MaterialTextures calls, and then read pixels back: one for repeatability and brightness range,
 * the other for edges that meet when the texture repeats.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Scenes;
using Breachline.Scenes.Content;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Content;

public class MapLookTests : GameTest
{
    [Theory]
    // name, pattern -> look, what its steps and hits sound of
    [InlineData("snow", MaterialPattern.dirt, MapLook.Snow, SurfaceKind.Dirt)]
    [InlineData("cobbles", MaterialPattern.asphalt, MapLook.Cobbles, SurfaceKind.Concrete)]
    [InlineData("plaster-ochre", MaterialPattern.concrete, MapLook.Plaster, SurfaceKind.Concrete)]
    [InlineData("Container-Red", MaterialPattern.metal, MapLook.Container, SurfaceKind.Metal)]
    [InlineData("crate", MaterialPattern.wood, MapLook.Crate, SurfaceKind.Wood)]
    [InlineData("awning", MaterialPattern.plain, MapLook.Canvas, SurfaceKind.Dirt)]
    [InlineData("sandbags", MaterialPattern.dirt, MapLook.Sacking, SurfaceKind.Dirt)]
    [InlineData("concrete", MaterialPattern.concrete, MapLook.Concrete, SurfaceKind.Concrete)]
    [InlineData("stone", MaterialPattern.brick, MapLook.Bricks, SurfaceKind.Concrete)]
    [InlineData("hut", MaterialPattern.wood, MapLook.Planks, SurfaceKind.Wood)]
    [InlineData("roof", MaterialPattern.roof, MapLook.Roof, SurfaceKind.Metal)]              // sheet metal
    [InlineData("roof-terracotta", MaterialPattern.roof, MapLook.Roof, SurfaceKind.Concrete)] // clay tiles
    [InlineData("water", MaterialPattern.plain, MapLook.Plain, SurfaceKind.Concrete)]
    public void A_known_word_in_the_name_chooses_the_look_and_the_sound_before_the_pattern(string name, MaterialPattern pattern, MapLook look, SurfaceKind surface)
    {
        Assert.Equal(look, MapLooks.Of(name, pattern).Look);
        Assert.Equal(surface, MapLooks.SurfaceOf(name, pattern));
    }

    [Fact]
    public void Every_look_but_plain_has_a_texture_and_every_scale_is_positive()
    {
        // Comparing two booleans checks both directions: Plain must have no texture and the other
        // looks must have one, including a look added to the enum later.
        foreach (var look in Enum.GetValues<MapLook>())
            Assert.Equal(look == MapLook.Plain, MapLooks.TextureOf(look) is null);
        foreach (var pattern in Enum.GetValues<MaterialPattern>())
            Assert.True(MapLooks.Of("x", pattern).Scale > 0f, pattern.ToString());
    }

    public static TheoryData<string> Generators => ["Plaster", "Container", "Snow", "Cobbles", "Sacking", "Canvas"];

    /// <summary>
    /// The discard arm returns Canvas, so a name added to Generators without its own arm here would
    /// quietly test Canvas again.
    /// </summary>
    static Texture2D Make(string name, int size) => name switch
    {
        "Plaster" => MaterialTextures.Plaster(size),
        "Container" => MaterialTextures.Container(size),
        "Snow" => MaterialTextures.Snow(size),
        "Cobbles" => MaterialTextures.Cobbles(size),
        "Sacking" => MaterialTextures.Sacking(size),
        _ => MaterialTextures.Canvas(size),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void A_generated_texture_is_the_same_every_run_and_has_visible_detail(string name)
    {
        var a = Make(name, 64);
        // A second texture is built from scratch and compared pixel by pixel, so unseeded
        // randomness in a generator would fail here.
        Assert.Equal(a.pixels, Make(name, 64).pixels);
        // Not a flat fill: the brightest and darkest pixels differ plainly.
        float lo = 1f, hi = 0f;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                float v = a.GetPixel(x, y).r;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        Assert.True(hi - lo > 0.1f, $"{name}: {lo} to {hi}");
        Assert.True(hi <= 1f && lo > 0.15f, $"{name} should stay light enough for the material colour to tint it: {lo}");
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void A_generated_texture_wraps_without_a_seam(string name)
    {
        // Opposite edges must be as alike as neighbouring columns inside, or every repeat shows a line.
        var t = Make(name, 128);
        // Mean absolute difference in green between two columns: 0 for identical columns, whatever
        // the height.
        float Diff(int x0, int x1)
        {
            float sum = 0;
            for (int y = 0; y < t.height; y++) sum += MathF.Abs(t.GetPixel(x0, y).g - t.GetPixel(x1, y).g);
            return sum / t.height;
        }
        float DiffRows(int y0, int y1)
        {
            float sum = 0;
            for (int x = 0; x < t.width; x++) sum += MathF.Abs(t.GetPixel(x, y0).g - t.GetPixel(x, y1).g);
            return sum / t.width;
        }
        float inside = 0, insideRows = 0;
        // Rows share the loop that counts to the width, so this needs a square texture; at 128
        // there are 127 neighbouring pairs, hence the divisors one less than the size.
        for (int i = 1; i < t.width; i++) { inside += Diff(i - 1, i); insideRows += DiffRows(i - 1, i); }
        inside /= t.width - 1;
        insideRows /= t.height - 1;
        // The seam may be 2.5 times as rough as the average inside step, plus 0.02 so a nearly
        // smooth texture has some slack: an inside mean of 0.02 allows a seam just under 0.07.
        Assert.True(Diff(t.width - 1, 0) < inside * 2.5f + 0.02f, $"{name}: seam across x {Diff(t.width - 1, 0)} against {inside}");
        Assert.True(DiffRows(t.height - 1, 0) < insideRows * 2.5f + 0.02f, $"{name}: seam across y {DiffRows(t.height - 1, 0)} against {insideRows}");
    }
}
