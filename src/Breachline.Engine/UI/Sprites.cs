/*
 * Draws the engine's stock interface pictures from shape formulas and hands them out by name. The
 * static constructor fills a table of makers; Get looks among the finished sprites first, and on a
 * miss runs the maker and stores its result. Makers combine Sdf shapes, pass them with colours to
 * Rasterize as layers and wrap the texture in a sprite. Register and Get guard both tables with
 * one lock, which stays held while a maker draws. Coordinates are pixels with y growing downwards,
 * on a 128 px square for icons and 64 px for panels and the button.
 */
using System.Numerics;
using static Breachline.Engine.Sdf;

namespace Breachline.Engine;

/// <summary>
/// The built-in picture library, drawn in code from signed-distance shapes: panels and buttons for
/// nine-slicing, icons (white, to be tinted by the image colour) and weapon silhouettes. Each picture is
/// made the first time it is asked for and shared afterwards.
/// </summary>
public static partial class Sprites
{
    const int S = 128;
    static readonly Color W = Color.white;
    static readonly Dictionary<string, Func<Sprite>> _makers = new();
    static readonly Dictionary<string, Sprite> _made = new();
    static readonly object _lock = new();

    /// <summary>
    /// Only stores the makers; nothing is drawn here. Names must be unique: a duplicate would throw
    /// inside the static constructor and leave the whole class unusable.
    /// </summary>
    static Sprites()
    {
        Register("panel", () => MakePanel("panel", rim: false));
        Register("panelOutlined", () => MakePanel("panelOutlined", rim: true));
        Register("button", MakeButton);
        Register("circle", () => Icon("circle", (Circle(64, 64, 62), W)));
        Register("ring", () => Icon("ring", (Ring(64, 64, 56, 10), W)));
        Register("lock", MakeLock);
        Register("check", () => Icon("check", (Polyline(16, 26, 66, 52, 92, 104, 36), W)));
        Register("star", () => Icon("star", (Offset(Star(64, 68, 56, 24), 3), W)));
        Register("speakerOn", () => Icon("speakerOn", (Speaker(), W), (SoundWaves(), W)));
        Register("speakerOff", () => Icon("speakerOff", (Speaker(), W), (Union(Segment(82, 46, 112, 82, 9), Segment(112, 46, 82, 82, 9)), W)));
        Register("musicOn", () => Icon("musicOn", (Note(), W)));
        // The band cut out of the note is wider than the slash drawn over it (22 against 9), so a
        // gap stays on both sides. Without it the white slash would melt into the white note.
        Register("musicOff", () => Icon("musicOff", (Subtract(Note(), Segment(14, 14, 114, 114, 22)), W), (Segment(18, 18, 110, 110, 9), W)));
        Register("coin", MakeCoin);
        Register("pause", () => Icon("pause", (Union(Box(30, 20, 56, 108, 6), Box(72, 20, 98, 108, 6)), W)));
        Register("play", () => Icon("play", (Offset(Polygon(38, 22, 106, 64, 38, 106), 5), W)));
        Register("gear", MakeGear);
        // The door is cut down to y 113, past the wall's lower edge at 112, so it opens through
        // the bottom.
        Register("home", () => Icon("home", (Subtract(Union(Offset(Polygon(64, 14, 118, 62, 10, 62), 3), Box(24, 56, 104, 112, 4)), Box(54, 76, 74, 113, 3)), W)));
        Register("retry", MakeRetry);
        Register("close", () => Icon("close", (Union(Segment(30, 30, 98, 98, 18), Segment(98, 30, 30, 98, 18)), W)));
        Register("heart", () => Icon("heart", (Union(Circle(42, 46, 28), Circle(86, 46, 28), Offset(Polygon(17, 58, 111, 58, 64, 110), 2)), W)));
        Register("arrowRight", () => Icon("arrowRight", (Arrow(), W)));
        Register("arrowLeft", () => Icon("arrowLeft", (Rotate(Arrow(), 64, 64, 180), W)));
        Register("arrowUp", () => Icon("arrowUp", (Rotate(Arrow(), 64, 64, -90), W)));
        Register("arrowDown", () => Icon("arrowDown", (Rotate(Arrow(), 64, 64, 90), W)));
        Register("crosshair", MakeCrosshair);
        Register("video", () => Icon("video", (Union(Box(12, 34, 88, 94, 12), Offset(Polygon(92, 64, 116, 44, 116, 84), 2)), W)));
        Register("share", () => Icon("share", (Union(Circle(92, 30, 16), Circle(36, 64, 16), Circle(92, 98, 16), Segment(36, 64, 92, 30, 9), Segment(36, 64, 92, 98, 9)), W)));
        Register("trophy", MakeTrophy);
    }

    /// <summary>Adds a picture to the library under a new name; it is drawn the first time it is asked for.</summary>
    public static void Register(string name, Func<Sprite> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (_lock)
        {
            // Refusing a second maker for a name keeps a sprite that was already handed out in
            // step with its entry.
            if (!_makers.TryAdd(name, make)) throw new ArgumentException($"A picture called \"{name}\" is already in the library", nameof(name));
        }
    }

    /// <summary>The picture called <paramref name="name"/> (see <see cref="names"/>).</summary>
    public static Sprite Get(string name)
    {
        lock (_lock)
        {
            if (_made.TryGetValue(name, out var s)) return s;
            if (!_makers.TryGetValue(name, out var make))
                throw new ArgumentException($"No built-in sprite '{name}' (known: {string.Join(", ", _makers.Keys)})", nameof(name));
            // Runs inside the lock, so two threads never draw the same picture twice. The lock is
            // re-entrant, so a maker may call Get for another picture, but not for its own, which
            // is stored only after it returns. If the maker throws, nothing is stored and the next
            // Get tries again.
            s = make();
            // The library name replaces whatever name the maker gave the sprite.
            s.name = name;
            _made[name] = s;
            return s;
        }
    }

    /// <summary>Every picture name, in library order.</summary>
    public static IReadOnlyCollection<string> names => _makers.Keys;

    public static Sprite panel => Get("panel");
    public static Sprite panelOutlined => Get("panelOutlined");
    public static Sprite button => Get("button");
    public static Sprite circle => Get("circle");
    public static Sprite ring => Get("ring");
    /// <summary>
    /// "lock" is a C# keyword, so the property's name differs from the library's.
    /// </summary>
    public static Sprite lockIcon => Get("lock");
    public static Sprite check => Get("check");
    public static Sprite star => Get("star");
    public static Sprite speakerOn => Get("speakerOn");
    public static Sprite speakerOff => Get("speakerOff");
    public static Sprite musicOn => Get("musicOn");
    public static Sprite musicOff => Get("musicOff");
    public static Sprite coin => Get("coin");
    public static Sprite pause => Get("pause");
    public static Sprite play => Get("play");
    public static Sprite gear => Get("gear");
    public static Sprite home => Get("home");
    public static Sprite retry => Get("retry");
    public static Sprite close => Get("close");
    public static Sprite heart => Get("heart");
    public static Sprite arrowLeft => Get("arrowLeft");
    public static Sprite arrowRight => Get("arrowRight");
    public static Sprite arrowUp => Get("arrowUp");
    public static Sprite arrowDown => Get("arrowDown");
    public static Sprite crosshair => Get("crosshair");
    public static Sprite video => Get("video");
    public static Sprite share => Get("share");
    public static Sprite trophy => Get("trophy");

    /// <summary>
    /// Later layers are painted over earlier ones. The default border is zero, so icons are not
    /// sliced.
    /// </summary>
    static Sprite Icon(string name, params (SdfShape, Color)[] layers) => Sprite.Create(Rasterize(S, S, name, layers), default, name);

    // Panels are 64 px with 22 px corners kept when sliced: one picture for every panel size.
    static Sprite MakePanel(string name, bool rim)
    {
        // The curve ends 19 px in (1 px margin plus radius 18), inside the 22 px border, so
        // slicing stretches only straight edges and the 20 px middle.
        var body = Box(1, 1, 63, 63, 18);
        // Shrinking the body by 3 and subtracting that leaves a 3 px band along the inner edge. It
        // is white over a 78% grey face, so the rim stays lighter than the face under one tint.
        var tex = rim
            ? Rasterize(64, 64, name, (body, new Color(0.78f, 0.78f, 0.78f)), (Subtract(body, Offset(body, -3)), W))
            : Rasterize(64, 64, name, (body, W));
        tex.mipmaps = false;
        return Sprite.Create(tex, new Vector4(22, 22, 22, 22), name);
    }

    static Sprite MakeButton()
    {
        var body = Box(1, 1, 63, 63, 16);
        var tex = Rasterize(64, 64, "button", (body, W), (Subtract(body, Offset(body, -2.5f)), new Color(1, 1, 1, 1)));
        // A soft top-to-bottom shade gives the face some depth once tinted.
        for (int y = 0; y < 64; y++)
        {
            // Runs from 1 in row 0 to 0.8 in row 63, so a white 255 becomes 204 at the bottom.
            float shade = 1f - 0.2f * (y / 63f);
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                // Four bytes a pixel; the fourth, alpha, is left alone so the soft edge keeps its
                // shape.
                for (int k = 0; k < 3; k++) tex.pixels[i + k] = (byte)(tex.pixels[i + k] * shade);
            }
        }
        tex.mipmaps = false;
        // The pixels were edited after rasterizing, so the texture has to be told before the
        // sprite is made.
        tex.Apply();
        return Sprite.Create(tex, new Vector4(20, 20, 20, 20), "button");
    }

    static Sprite MakeLock()
    {
        var body = Box(24, 56, 104, 116, 10);
        // Radius 26 and width 12 give a band from 20 to 32 px around x 64, which meets the legs at
        // x 32 to 44 and 84 to 96. The legs run to y 60, 4 px into the body, so no seam shows.
        var shackle = Intersect(Ring(64, 50, 26, 12), Box(0, 0, 128, 60));
        var legs = Union(Box(32, 48, 44, 60), Box(84, 48, 96, 60));
        var hole = Union(Circle(64, 80, 9), Box(60, 82, 68, 100, 2));
        return Icon("lock", (Subtract(Union(body, shackle, legs), hole), W));
    }

    static SdfShape Speaker() => Union(Box(14, 46, 42, 82, 4), Offset(Polygon(38, 46, 66, 20, 66, 108, 38, 82), 2));

    static SdfShape SoundWaves()
    {
        // The two edges run in opposite directions, out from (70, 64) and back to it, so that both
        // keep the side between them: a wedge opening to the right, about 43 degrees up and down.
        var wedge = Intersect(HalfPlane(70, 64, 128, 10), HalfPlane(128, 118, 70, 64));
        return Intersect(Union(Ring(66, 64, 26, 9), Ring(66, 64, 46, 9)), wedge);
    }

    static SdfShape Note()
    {
        var heads = Union(Rotate(Ellipse(38, 96, 18, 13), 38, 96, -20), Rotate(Ellipse(94, 84, 18, 13), 94, 84, -20));
        // The stems start just below the beam's sloping top edge, so their square ends stay hidden
        // in it.
        var stems = Union(Box(48, 26, 57, 96), Box(104, 14, 113, 84));
        var beam = Polygon(48, 24, 113, 10, 113, 30, 48, 44);
        return Union(heads, stems, beam);
    }

    static Sprite MakeCoin()
    {
        var gold = new Color(1f, 0.78f, 0.18f);
        var rim = new Color(0.86f, 0.56f, 0.08f);
        var face = new Color(1f, 0.86f, 0.32f);
        var mark = Offset(Star(64, 67, 30, 13), 1.5f);
        // Largest disc first: each smaller one covers the middle of the last, leaving 8 px bands
        // (60 to 52, 52 to 44). The star goes on top.
        var tex = Rasterize(S, S, "coin",
            (Circle(64, 64, 60), rim),
            (Circle(64, 64, 52), gold),
            (Circle(64, 64, 44), face),
            (mark, rim));
        return Sprite.Create(tex, default, "coin");
    }

    static Sprite MakeGear()
    {
        var teeth = new List<SdfShape> { Circle(64, 64, 40) };
        // Each tooth reaches from 58 px to 28 px from the centre, so it stands 18 px out of the
        // disc of radius 40 and is rooted 12 px inside it. Eight steps of 45 degrees close the
        // circle.
        for (int i = 0; i < 8; i++) teeth.Add(Rotate(Box(54, 6, 74, 36, 4), 64, 64, i * 45));
        return Icon("gear", (Subtract(Union(teeth.ToArray()), Circle(64, 64, 17)), W));
    }

    static Sprite MakeRetry()
    {
        // The triangle from the ring's centre cuts a gap at the upper right, about 22 to 46
        // degrees above the horizontal; the arrow head sits on the gap's upper end.
        var arc = Subtract(Ring(64, 66, 38, 13), Polygon(64, 66, 128, 0, 128, 40));
        var head = Offset(Polygon(78, 6, 110, 30, 74, 46), 2);
        return Icon("retry", (Union(arc, head), W));
    }

    /// <summary>
    /// Points right; the other directions turn it about the picture's centre, so a change here
    /// changes all four arrows.
    /// </summary>
    static SdfShape Arrow() => Union(Box(14, 54, 80, 74, 5), Offset(Polygon(66, 24, 112, 64, 66, 104), 3));

    static Sprite MakeCrosshair()
    {
        // The ticks stop 30 px from the centre, on the ring's middle line, so they join it and
        // leave the space around the dot open.
        var ticks = Union(Segment(64, 4, 64, 34, 6), Segment(64, 94, 64, 124, 6), Segment(4, 64, 34, 64, 6), Segment(94, 64, 124, 64, 6));
        return Icon("crosshair", (Union(Ring(64, 64, 30, 5), ticks, Circle(64, 64, 4)), W));
    }

    static Sprite MakeTrophy()
    {
        // The circle is 80 px wide at y 30, the same as the bar above it, so the straight sides
        // run smoothly into the bowl.
        var cup = Union(Intersect(Circle(64, 30, 40), Box(24, 12, 104, 70)), Box(24, 12, 104, 30, 2));
        var handles = Union(Ring(24, 38, 14, 7), Ring(104, 38, 14, 7));
        var stand = Union(Box(56, 66, 72, 96), Box(36, 96, 92, 114, 4));
        return Icon("trophy", (Union(cup, Intersect(handles, Box(0, 0, 128, 56)), stand), W));
    }
}
