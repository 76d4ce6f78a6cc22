/*
 * Draws the shared pieces of ad screens (centred text, wrapped paragraphs, buttons, crosses,
 * badges) through the renderer it is given, holding only fixed colours and a table of number
 * strings. The factor from Scale is meant to be passed on as s, which multiplies the corner radii
 * and font sizes fixed here, while rectangles arrive already in window units. Paragraphs go
 * through Wrap first and then Lines, with the same font size in both, because Wrap measures widths
 * at that size.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Ads;

/// <summary>Drawing helpers of the local ads: sizes are given at the 1280x720 reference and scaled to the window.</summary>
internal static class AdUi
{
    public static readonly Color Panel = new(0.10f, 0.12f, 0.16f);
    public static readonly Color PanelLight = new(0.18f, 0.20f, 0.25f);
    public static readonly Color Text = new(0.96f, 0.96f, 0.97f);
    public static readonly Color Muted = new(0.70f, 0.72f, 0.76f);
    public static readonly Color Ink = new(0.06f, 0.07f, 0.09f);

    /// <summary>
    /// The smaller ratio wins so the whole reference area fits: 1920x720 gives min(1.5, 1) = 1. The
    /// floor of 0.1 keeps sizes above zero in a tiny or zero-sized window.
    /// </summary>
    public static float Scale(float w, float h) => MathF.Max(0.1f, MathF.Min(w / 1280f, h / 720f));

    public static Rect Centered(float w, float h, float width, float height) => new((w - width) / 2f, (h - height) / 2f, width, height);

    public static void TextCentered(IRenderer r, string text, Rect area, float size, Color color)
    {
        // Text larger than the area is not clipped or shrunk here; the offset turns negative and
        // it spills equally past both sides.
        var m = r.MeasureText(text, size);
        r.DrawText(text, new Vector2(area.x + (area.width - m.X) / 2f, area.y + (area.height - m.Y) / 2f), size, color);
    }

    /// <summary>Draws lines made by <see cref="Wrap"/>; returns the height used.</summary>
    public static float Lines(IRenderer r, List<string> lines, Vector2 topLeft, float size, Color color, float lineGap = 1.25f)
    {
        float y = topLeft.Y;
        foreach (var line in lines)
        {
            r.DrawText(line, new Vector2(topLeft.X, y), size, color);
            // The last line adds its gap too, so three lines at size 20 return 75, and empty lines
            // take up height like the others.
            y += size * lineGap;
        }
        return y - topLeft.Y;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/>.</summary>
    public static List<string> Wrap(IRenderer r, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in (text ?? "").Split('\n'))
        {
            string line = "";
            foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tryLine = line.Length == 0 ? word : line + " " + word;
                // The length test stops an empty line being added before a long first word; a
                // single word wider than the limit is kept whole and overruns it.
                if (line.Length > 0 && r.MeasureText(tryLine, size).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            // Runs for empty paragraphs too, so blank lines survive and null text gives one empty
            // line.
            lines.Add(line);
        }
        return lines;
    }

    public static void Button(IRenderer r, Rect rect, string label, Color fill, Color ink, float s)
    {
        r.FillRect(rect, fill, 10f * s);
        TextCentered(r, label, rect, 22f * s, ink);
    }

    /// <summary>A round close button: live (light, with an X) or waiting (dark, with the seconds left).</summary>
    public static void CloseButton(IRenderer r, Rect rect, bool live, string waitLabel, float s)
    {
        r.FillRect(rect, live ? new Color(0.92f, 0.92f, 0.94f) : new Color(0.24f, 0.26f, 0.31f), rect.width / 2f);
        if (live) Cross(r, rect.center, rect.width * 0.22f, 3.5f * s, Ink);
        else if (!string.IsNullOrEmpty(waitLabel)) TextCentered(r, waitLabel, rect, 20f * s, Muted);
    }

    static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Whole seconds as text, without making a string each frame.</summary>
    public static string Seconds(double seconds)
    {
        // Rounding up keeps "1" showing until the time is out (2.3 gives 3), and the small
        // subtraction stops float noise such as 3.00005 from showing 4.
        int n = (int)Math.Ceiling(Math.Max(0, seconds) - 1e-4);
        return n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>An X of two bars, drawn as triangles so it reads the same in every font.</summary>
    public static void Cross(IRenderer r, Vector2 centre, float half, float thickness, Color color)
    {
        Span<Vector2> p = stackalloc Vector2[12];
        Span<Vector2> uv = stackalloc Vector2[12];
        uv.Clear();
        int k = 0;
        foreach (var d in stackalloc Vector2[] { Vector2.Normalize(new Vector2(1, 1)), Vector2.Normalize(new Vector2(1, -1)) })
        {
            // Half the thickness, at right angles to the bar. Each bar's four corners make two
            // triangles sharing the diagonal from a + n to b - n, so two bars fill exactly 12
            // points.
            var n = new Vector2(-d.Y, d.X) * (thickness / 2f);
            Vector2 a = centre - d * half, b = centre + d * half;
            p[k++] = a + n; p[k++] = b + n; p[k++] = b - n;
            p[k++] = a + n; p[k++] = b - n; p[k++] = a - n;
        }
        r.DrawTriangles(null, p, uv, color);
    }

    public static void Badge(IRenderer r, Vector2 at, Color accent, float s)
    {
        var rect = new Rect(at.X, at.Y, 40f * s, 24f * s);
        r.FillRect(rect, accent, 4f * s);
        TextCentered(r, "AD", rect, 16f * s, Ink);
    }

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
