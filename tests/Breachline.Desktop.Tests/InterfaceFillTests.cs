/*
 * Checks the two calculations that let a card on a veil be drawn without painting the same pixels
 * twice. RaylibRenderer.Through folds the veil into the card's colour, and VeilAround cuts the
 * rest of the veil into rectangles that leave the card out.
 */
using Breachline.Engine;

namespace Breachline.Desktop.Tests;

public class InterfaceFillTests
{
    // What the screen shows after drawing a colour over a background with ordinary alpha blending.
    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a),
        top.g * top.a + under.g * (1 - top.a),
        top.b * top.a + under.b * (1 - top.a),
        1f);

    public static TheoryData<Color, Color> CardsOnVeils => new()
    {
        { new Color(0.09f, 0.11f, 0.09f, 0.96f), new Color(0f, 0f, 0f, 0.62f) },
        { new Color(0.9f, 0.6f, 0.1f, 0.85f), new Color(0.05f, 0.07f, 0.1f, 0.5f) },
        { new Color(0.2f, 0.3f, 0.4f, 1f), new Color(1f, 1f, 1f, 0.3f) },
        { new Color(0.5f, 0.5f, 0.5f, 0.9f), new Color(0.1f, 0.2f, 0.3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(CardsOnVeils))]
    public void A_card_drawn_once_in_its_colour_through_the_veil_looks_as_it_did_over_the_veil(Color card, Color veil)
    {
        // In the first case the background shows through both layers with weight 0.04 * 0.38 =
        // 0.0152, so the single colour needs an alpha of 0.9848.
        var one = RaylibRenderer.Through(card, veil);
        // Black shows an error in the colour part alone; the lighter backgrounds also bring out an
        // error in the alpha.
        foreach (var background in new[] { Color.black, Color.white, new Color(0.8f, 0.3f, 0.1f), new Color(0.1f, 0.6f, 0.9f) })
        {
            var before = Over(card, Over(veil, background));
            var after = Over(one, background);
            Assert.Equal(before.r, after.r, 1e-4f);
            Assert.Equal(before.g, after.g, 1e-4f);
            Assert.Equal(before.b, after.b, 1e-4f);
        }
    }

    [Fact]
    public void An_opaque_card_keeps_its_own_colour()
    {
        var card = new Color(0.2f, 0.4f, 0.6f, 1f);
        Assert.Equal(card, RaylibRenderer.Through(card, new Color(0f, 0f, 0f, 0.62f)));
    }

    public static TheoryData<Rect, float> CardsInTheScreen => new()
    {
        { new Rect(360, 150, 560, 420), 14f },
        { new Rect(360, 150, 560, 420), 0f },
        { new Rect(0, 0, 1280, 300), 10f },
        { new Rect(0, 0, 1280, 720), 0f },
        { new Rect(1000, 600, 280, 120), 400f },
    };

    [Theory]
    [MemberData(nameof(CardsInTheScreen))]
    public void The_veil_around_a_card_covers_every_pixel_the_card_leaves_open_and_none_twice(Rect card, float radius)
    {
        var screen = new Rect(0, 0, 1280, 720);
        // Room for eight pieces; only the first n are filled in and read below.
        Span<Rect> pieces = stackalloc Rect[8];
        int n = RaylibRenderer.VeilAround(screen, card, radius, pieces);
        // The radius is held to half the card's shorter side: for the 280 by 120 card, 400 becomes
        // 60.
        float k = MathF.Min(radius, MathF.Min(card.width, card.height) / 2f);
        // Sample pixel centres on a grid, plus the card's corners where the round edge leaves gaps.
        for (float y = 0.5f; y < 720; y += 7f)
            for (float x = 0.5f; x < 1280; x += 7f)
            {
                int covering = 0;
                for (int i = 0; i < n; i++)
                    if (pieces[i].Contains(new System.Numerics.Vector2(x, y))) covering++;
                // Sample points end in .5 while the card's edges are whole numbers, so none falls
                // on an edge.
                bool inCard = card.Contains(new System.Numerics.Vector2(x, y));
                // A corner is the whole k by k square, not just the part outside the arc.
                bool inCorner = inCard && k > 0
                    && (x < card.xMin + k || x > card.xMax - k) && (y < card.yMin + k || y > card.yMax - k);
                // Corner squares belong to the veil, so they must be covered once like the open
                // screen. A count of 2 would darken a pixel twice, and 0 outside the card would
                // leave a gap.
                Assert.Equal(inCard && !inCorner ? 0 : 1, covering);
            }
    }
}
