/*
 * Draws the menu sprites pixel by pixel and assembles menu widgets from UIFactory parts painted in
 * the FieldStyle palette. Each sprite is built once, on first use, and then shared, so callers
 * vary its look through the colour of the Image that shows it. A scene typically puts AddBackdrop
 * underneath, opens a Frame above it and fills that with the widget builders. Retheme is a later
 * pass over widgets built elsewhere, so it has to run after they exist.
 */
using System.Numerics;
using Breachline.Engine;
using static Breachline.Engine.Sdf;

namespace Breachline.Scenes.Menus;

/// <summary>The menus' generated pictures and widget builders, in the field style the HUD shares.</summary>
public abstract class MenuArt : FieldStyle
{
    /// <summary>
    /// Lazy delays the pixel loops until a sprite is first asked for and then hands out the same
    /// instance, so a change to its texture would show in each place that uses it.
    /// </summary>
    static readonly Lazy<Sprite> _tile = new(MakeTile);
    static readonly Lazy<Sprite> _grid = new(MakeGrid);
    static readonly Lazy<Sprite> _vignette = new(MakeVignette);
    static readonly Lazy<Sprite> _stripes = new(MakeStripes);

    /// <summary>A level tile: olive face with a light rim, shaded from the top; drawn as is under white, dimmed under grey.</summary>
    public static Sprite LevelTile => _tile.Value;
    /// <summary>A faint tactical map grid with range rings, for full-screen backdrops.</summary>
    public static Sprite Grid => _grid.Value;
    /// <summary>Dark edges, clear centre.</summary>
    public static Sprite Vignette => _vignette.Value;
    /// <summary>Diagonal warning stripes.</summary>
    public static Sprite Stripes => _stripes.Value;

    static Sprite MakeTile()
    {
        var body = Box(1, 1, 63, 63, 10);
        // The second layer is the body minus a copy of itself shrunk by 2.5, which leaves only a
        // rim that follows the rounded corners.
        var tex = Rasterize(64, 64, "menuTile",
            (body, new Color(0.3f, 0.35f, 0.24f)),
            (Subtract(body, Offset(body, -2.5f)), new Color(0.62f, 0.67f, 0.47f)));
        for (int y = 0; y < 64; y++)
        {
            // Runs from 1.08 in the top row to 0.70 in the bottom row, so about the first 14 rows
            // are brightened and the rest darkened.
            float shade = 1.08f - 0.38f * (y / 63f);
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                // Only the three colour bytes are scaled, so the smooth alpha edge survives. The
                // cap at 255 matters because a factor above 1 could exceed a byte.
                for (int k = 0; k < 3; k++) tex.pixels[i + k] = (byte)Math.Min(255f, tex.pixels[i + k] * shade);
            }
        }
        tex.mipmaps = false;
        tex.Apply();
        return Sprite.Create(tex, new Vector4(14, 14, 14, 14), "menuTile");
    }

    static Sprite MakeGrid()
    {
        const int W = 512, H = 288;
        var tex = new Texture2D(W, H) { name = "menuGrid", wrapMode = TextureWrapMode.Clamp };
        var centre = new Vector2(W * 0.68f, H * 0.52f);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float a = 0f;
                // Lines every 32 pixels win over the fainter dots at the 8-pixel crossings; other
                // pixels stay at alpha 0 unless a ring passes.
                if (x % 32 == 0 || y % 32 == 0) a = 0.1f;
                else if (x % 8 == 0 && y % 8 == 0) a = 0.08f;
                float d = Vector2.Distance(new Vector2(x, y), centre);
                // Reaches 28 where the distance is a multiple of 56, so the test above 27.2 keeps
                // a band 0.8 pixels to either side. At d = 112.5 the remainder is 0.5 and the
                // value 27.5, on a ring; at d = 84 it is 0, midway between two.
                float ring = MathF.Abs(d % 56f - 28f);
                if (ring > 27.2f) a = MathF.Max(a, 0.13f);
                int i = (y * W + x) * 4;
                // The colour is the same for each pixel, clear ones included, so only alpha draws
                // the pattern.
                tex.pixels[i] = 170; tex.pixels[i + 1] = 190; tex.pixels[i + 2] = 140;
                tex.pixels[i + 3] = (byte)(a * 255f);
            }
        tex.Apply();
        return Sprite.Create(tex, default, "menuGrid");
    }

    static Sprite MakeVignette()
    {
        const int W = 256, H = 144;
        var tex = new Texture2D(W, H) { name = "menuVignette", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W * 2f - 1f, v = (y + 0.5f) / H * 2f - 1f;
                // The 0.8 weakens the horizontal pull, so the sides darken less than the top and
                // bottom. A corner has d near 1.34 and reaches the full 235; the middle of a side
                // has d near 0.89 and gets only about 49.
                float d = MathF.Sqrt(u * u * 0.8f + v * v);
                float a = Math.Clamp((d - 0.55f) / 0.75f, 0f, 1f);
                int i = (y * W + x) * 4;
                // Squaring makes the fade start gently. Only alpha is set here; AddBackdrop
                // supplies the black.
                tex.pixels[i + 3] = (byte)(a * a * 235f);
            }
        tex.Apply();
        return Sprite.Create(tex, default, "menuVignette");
    }

    static Sprite MakeStripes()
    {
        const int W = 64, H = 16;
        var tex = new Texture2D(W, H) { name = "menuStripes", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Bands are 8 pixels wide and repeat every 16 along x and y. Both texture sides
                // are multiples of 16, so the stripes join without a seam when the texture
                // repeats; another size would need the same property.
                bool amber = ((x + y) / 8) % 2 == 0;
                tex.SetPixel(x, y, amber ? new Color(0.9f, 0.65f, 0.16f) : new Color(0.08f, 0.08f, 0.07f));
            }
        tex.Apply();
        return Sprite.Create(tex, default, "menuStripes");
    }

    /// <summary>The backdrop every menu scene stands on: field colour, map grid and dark edges, on its own canvas (returned).</summary>
    public static GameObject AddBackdrop()
    {
        // Order -10 keeps this canvas beneath a Frame left at its default 0.
        var back = UIFactory.CreateCanvas("Backdrop", sortingOrder: -10);
        // Siblings draw in creation order, so the field must come first, then the grid, then the
        // vignette. All three ignore raycasts so that the backdrop takes no clicks.
        var bg = UIFactory.CreateImage("Field", back.transform, Backdrop);
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;
        var grid = UIFactory.CreateImage("Grid", back.transform, Color.white, Grid);
        grid.rectTransform.Stretch();
        grid.raycastTarget = false;
        var vignette = UIFactory.CreateImage("Vignette", back.transform, Color.black, Vignette);
        vignette.rectTransform.Stretch();
        vignette.raycastTarget = false;
        return back.gameObject;
    }

    /// <summary>A canvas with the 1280x720 reference area centred in it, kept clear of a top banner.</summary>
    public static RectTransform Frame(string name, int sortingOrder = 0)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder);
        var frame = UIFactory.CreateRect("Frame", canvas.transform);
        // Pivot at the bottom edge, so that shrinking for a banner keeps the bottom where it is.
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1280, 720), new Vector2(0, 360));
        // BannerSpace does nothing until both fields are set. It rescales the frame in LateUpdate:
        // with a canvas 800 high and a banner covering 100, the margin absorbs 40 and the scale
        // becomes 1 - 60/720, about 0.92. Code that sets the frame's own scale would be
        // overridden.
        var space = canvas.gameObject.AddComponent<BannerSpace>();
        space.canvas = canvas;
        space.frame = frame;
        return frame;
    }

    /// <summary>Repaints widgets made in the toolkit's house colours with the field palette (the store's rows, for one).</summary>
    public static void Retheme(Transform root)
    {
        // Inactive children are included so that closed panels and popups are already repainted
        // when they open.
        foreach (var img in root.gameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            var c = img.color;
            // Buttons are tested first. The panel branch also takes dark, nearly opaque bluish
            // colours that match no theme entry, such as (0.1, 0.12, 0.18, 0.9), and keeps their
            // alpha. Anything else skips the border step too.
            if (Near(c, UITheme.button)) img.color = Olive;
            else if (Near(c, UITheme.panelLight) || Near(c, UITheme.panel) || (c.b > c.r + 0.05f && c.b >= c.g && c.r < 0.2f && c.a > 0.8f)) img.color = PanelLight.WithAlpha(c.a);
            else continue;
            if (img.borderWidth > 0) img.borderColor = Rim;
        }
        foreach (var text in root.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (Near(text.color, UITheme.text)) text.color = Ink;
            else if (Near(text.color, UITheme.textDim)) text.color = Dim;
        }
    }

    /// <summary>
    /// Alpha is left out, so a translucent variant of a theme colour still matches; the tolerance
    /// absorbs small rounding differences.
    /// </summary>
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;

    // ----- widgets -----

    public static Image PanelBox(string name, Transform parent, Color? color = null, float radius = 12f)
    {
        var p = UIFactory.CreatePanel(name, parent, color ?? Panel, radius, 1.5f);
        p.borderColor = Rim;
        return p;
    }

    /// <summary>
    /// A null colour means Ink, since a default argument must be a compile-time constant.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UIFactory.CreateText(name, parent, text, size, align, color ?? Ink);
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A small amber heading in capitals with a short bar before it.</summary>
    public static Text Kicker(string name, Transform parent, string text, float x, float y, float w = 400)
    {
        // The bar is 22 wide and the text starts at 32, leaving a gap of 10; 8 above and 8 below
        // centre its height of 4 in the 20-high line. Nothing here changes case, so callers pass
        // the text already in capitals.
        var bar = UIFactory.CreateImage(name + " Bar", parent, Amber);
        bar.raycastTarget = false;
        bar.rectTransform.Pos(x, y + 8, 22, 4);
        var t = Label(name, parent, text, 17, Amber, bold: true);
        t.rectTransform.Pos(x + 32, y, w, 20);
        return t;
    }

    public enum Style { Primary, Normal, Quiet, Danger }

    /// <summary>A menu button in the field style; its click calls each action in order (scene bindings).</summary>
    public static Button MenuButton(string name, Transform parent, string label, Sprite icon, Style style, params Action[] onClick)
    {
        // The factory gets null for its click handler because the actions are attached as
        // persistent listeners below, in argument order.
        var b = UIFactory.CreateButton(name, parent, label, null, icon, style == Style.Quiet ? 20 : 24);
        foreach (var a in onClick) b.onClick.AddPersistentListener(a);
        var img = (Image)b.targetGraphic;
        img.color = style switch
        {
            Style.Primary => Amber,
            Style.Danger => Danger,
            Style.Quiet => new Color(0.17f, 0.2f, 0.15f),
            _ => Olive,
        };
        var text = b.gameObject.GetComponentInChildren<Text>();
        if (text != null)
        {
            // Primary has a light amber face, so its text turns dark and loses the shadow.
            text.color = style == Style.Primary ? new Color(0.1f, 0.08f, 0.04f) : Ink;
            text.shadowOffset = style == Style.Primary ? Vector2.Zero : new Vector2(0, 2);
            // With an icon, the alignment chosen by the factory stays.
            if (icon is null) text.alignment = TextAnchor.MiddleCenter;
        }
        // Relies on the factory placing the icon as the second child; a change to that order would
        // leave a Primary icon in its old colour.
        var iconImg = b.transform.childCount > 1 ? b.transform.GetChild(1).gameObject.GetComponent<Image>() : null;
        if (iconImg != null && style == Style.Primary) iconImg.color = new Color(0.1f, 0.08f, 0.04f);
        return b;
    }

    /// <summary>A square icon button with a caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, string caption, float size, params Action[] onClick)
    {
        var b = UIFactory.CreateIconButton(name, parent, icon, null, size);
        foreach (var a in onClick) b.onClick.AddPersistentListener(a);
        ((Image)b.targetGraphic).color = new Color(0.17f, 0.2f, 0.15f);
        if (caption is not null)
        {
            var t = Label("Caption", b.transform, caption, 15, Dim, TextAnchor.MiddleCenter);
            // Hangs the caption 6 below the button's bottom edge, outside its rectangle, so
            // layouts need 26 free units underneath. It is 20 wider than the button on each side,
            // and longer text may overflow.
            t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(size + 40, 20), new Vector2(0, 6));
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return b;
    }

    /// <summary>A progress bar: a dark track with a horizontal fill from the left; the fill is returned.</summary>
    public static Image Bar(string name, Transform parent, float x, float y, float w, float h, float start = 0f)
    {
        var track = UIFactory.CreateImage(name + " Track", parent, new Color(0.02f, 0.025f, 0.02f, 0.95f));
        track.cornerRadius = h / 2;
        track.borderWidth = 1.5f;
        track.borderColor = Rim;
        track.raycastTarget = false;
        track.rectTransform.Pos(x, y, w, h);
        // The fill is a child of the track, so moving or hiding the whole bar means acting on the
        // parent of the returned image. Callers show progress through fillAmount, as CoverProgress
        // does.
        var fill = UIFactory.CreateImage(name, track.transform, Amber);
        fill.cornerRadius = h / 2 - 2;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = start;
        fill.raycastTarget = false;
        // The inset of 3 keeps the track's rim visible around the fill.
        fill.rectTransform.Stretch(3, 3, 3, 3);
        return fill;
    }
}
