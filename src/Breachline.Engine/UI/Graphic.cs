using System.Numerics;

namespace Breachline.Engine;

/// <summary>A picture cut from a texture, with optional borders for nine-slice stretching.</summary>
public sealed class Sprite
{
    public string name = "Sprite";
    public readonly Texture2D texture;
    /// <summary>The area of the texture in pixels, from its top-left.</summary>
    public readonly Rect rect;
    /// <summary>Border widths in texture pixels kept unstretched when sliced: x left, y top, z right, w bottom.</summary>
    public Vector4 border;

    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, string name = null)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect;
        this.border = border;
        if (name is not null) this.name = name;
    }

    public static Sprite Create(Texture2D texture, Vector4 border = default, string name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), border, name ?? texture.name);

    /// <summary>Normalized texture coordinates of <see cref="rect"/>.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public float aspect => rect.height <= 0 ? 1 : rect.width / rect.height;
}

/// <summary>Anything a canvas draws: it has a colour and can be hit by pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether pointers hit this graphic (and stop there).</summary>
    public bool raycastTarget = true;
    /// <summary>Extra colour a selectable puts on its target graphic (tints), multiplied with <see cref="color"/>.</summary>
    [NonSerialized] internal Color _tint = Color.white;

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>The colour actually drawn: colour x tint x the alpha of the groups above.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * _tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Draws into <paramref name="screen"/> (pixels); <paramref name="scale"/> is pixels per canvas unit.</summary>
    internal abstract void Draw(IRenderer r, Rect screen, Vector2 scale, float groupAlpha);

    /// <summary>Whether a screen point inside the rectangle counts as a hit.</summary>
    internal virtual bool HitTest(Vector2 point, Rect screen) => screen.Contains(point);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum OriginHorizontal { Left = 0, Right = 1 }
public enum OriginVertical { Bottom = 0, Top = 1 }
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A coloured rectangle (rounded, with a border if asked) or a sprite, simple, nine-sliced or filled.
/// A fill shows <see cref="fillAmount"/> of the picture: horizontally, vertically or as a clock sweep.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite overrideSprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool fillClockwise = true;
    float _fillAmount = 1f;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;
    /// <summary>Rounded corners of a sprite-less image, canvas units.</summary>
    public float cornerRadius;
    /// <summary>Border of a sprite-less image, canvas units (0: none).</summary>
    public float borderWidth;
    public Color borderColor = new(1, 1, 1, 0.35f);
    /// <summary>Sliced borders are drawn at texture pixels divided by this.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>0..1; values outside are clamped (a fill above 1 is full).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn: the override when there is one.</summary>
    public Sprite activeSprite => overrideSprite ?? sprite;

    [NonSerialized] Vector2[] _fanPos = new Vector2[30], _fanUv = new Vector2[30];

    internal override void Draw(IRenderer r, Rect screen, Vector2 scale, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0.001f) return;
        var sp = activeSprite;
        float s = MathF.Abs(scale.Y);
        if (sp is null)
        {
            float radius = cornerRadius * s;
            if (type == ImageType.Filled)
            {
                if (_fillAmount <= 0f) return;
                if (fillMethod == FillMethod.Radial360)
                {
                    DrawRadial(r, Texture2D.whiteTexture, screen, new Rect(0, 0, 1, 1), c);
                    return;
                }
                var part = LinearFillRect(screen, out _, new Rect(0, 0, 1, 1));
                r.PushClip(part);
                r.FillRect(screen, c, radius);
                if (borderWidth > 0) r.DrawRectOutline(screen, Tinted(borderColor, groupAlpha), borderWidth * s, radius);
                r.PopClip();
                return;
            }
            r.FillRect(screen, c, radius);
            if (borderWidth > 0) r.DrawRectOutline(screen, Tinted(borderColor, groupAlpha), MathF.Max(1f, borderWidth * s), radius);
            return;
        }

        var uv = sp.uv;
        if (preserveAspect && type != ImageType.Sliced) screen = FitAspect(screen, sp.aspect);
        switch (type)
        {
            case ImageType.Sliced when sp.border != Vector4.Zero:
                DrawSliced(r, sp, screen, s, c);
                break;
            case ImageType.Filled:
                if (_fillAmount <= 0f) return;
                if (fillMethod == FillMethod.Radial360) DrawRadial(r, sp.texture, screen, uv, c);
                else
                {
                    var part = LinearFillRect(screen, out var partUv, uv);
                    r.DrawSprite(sp.texture, part, partUv, c);
                }
                break;
            default:
                r.DrawSprite(sp.texture, screen, uv, c);
                break;
        }
    }

    Color Tinted(Color baseColor, float groupAlpha)
    {
        var c = baseColor * _tint;
        c.a *= groupAlpha * color.a;
        return c;
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        float ra = r.width / r.height;
        if (ra > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>The shown part of a horizontal or vertical fill, on screen and in the texture.</summary>
    internal Rect LinearFillRect(Rect screen, out Rect partUv, Rect uv)
    {
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = screen.width * f, uw = uv.width * f;
            if (fillOrigin == (int)OriginHorizontal.Right)
            {
                partUv = new Rect(uv.xMax - uw, uv.y, uw, uv.height);
                return new Rect(screen.xMax - w, screen.y, w, screen.height);
            }
            partUv = new Rect(uv.x, uv.y, uw, uv.height);
            return new Rect(screen.x, screen.y, w, screen.height);
        }
        float h = screen.height * f, uh = uv.height * f;
        if (fillOrigin == (int)OriginVertical.Top)
        {
            partUv = new Rect(uv.x, uv.y, uv.width, uh);
            return new Rect(screen.x, screen.y, screen.width, h);
        }
        partUv = new Rect(uv.x, uv.yMax - uh, uv.width, uh);
        return new Rect(screen.x, screen.yMax - h, screen.width, h);
    }

    void DrawRadial(IRenderer r, Texture2D tex, Rect screen, Rect uv, Color c)
    {
        int n = BuildRadialFan(_fillAmount, fillOrigin, fillClockwise, _fanPos, out int points);
        if (n == 0) return;
        // The fan is in the unit square (0..1, y down); map it to the screen and the texture.
        Span<Vector2> pos = stackalloc Vector2[n * 3];
        Span<Vector2> tuv = stackalloc Vector2[n * 3];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = k == 0 ? new Vector2(0.5f, 0.5f) : _fanPos[i + k - 1];
                pos[i * 3 + k] = new Vector2(screen.x + p.X * screen.width, screen.y + p.Y * screen.height);
                tuv[i * 3 + k] = new Vector2(uv.x + p.X * uv.width, uv.y + p.Y * uv.height);
            }
        }
        r.DrawTriangles(tex, pos, tuv, c);
    }

    /// <summary>
    /// The outline of a clock sweep in the unit square (y down): points along the square's edge from the
    /// origin, through every corner passed, to the end of the sweep. Returns the number of fan triangles.
    /// </summary>
    internal static int BuildRadialFan(float amount, int origin, bool clockwise, Vector2[] points, out int count)
    {
        count = 0;
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        // Angles in degrees measured clockwise on screen from straight up.
        float start = origin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? 1 : -1);
        float end = start + sweep;
        points[count++] = EdgePoint(start);
        float dir = MathF.Sign(sweep);
        // The corners sit at 45 + 90k degrees.
        float a = start;
        while (true)
        {
            float next = dir > 0 ? MathF.Floor((a - 45f) / 90f + 1e-4f) * 90f + 135f : MathF.Ceiling((a - 45f) / 90f - 1e-4f) * 90f - 45f;
            if (dir > 0 ? next >= end - 1e-3f : next <= end + 1e-3f) break;
            points[count++] = EdgePoint(next);
            a = next;
        }
        points[count++] = EdgePoint(end);
        return count - 1;
    }

    static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx / m * 0.5f, 0.5f + dy / m * 0.5f);
    }

    void DrawSliced(IRenderer r, Sprite sp, Rect screen, float s, Color c)
    {
        var tex = sp.texture;
        var b = sp.border;
        float ppu = pixelsPerUnitMultiplier <= 0 ? 1 : pixelsPerUnitMultiplier;
        float l = b.X / ppu * s, t = b.Y / ppu * s, rr = b.Z / ppu * s, bb = b.W / ppu * s;
        // Borders shrink together when the rectangle is smaller than they are.
        float fx = l + rr > screen.width && l + rr > 0 ? screen.width / (l + rr) : 1f;
        float fy = t + bb > screen.height && t + bb > 0 ? screen.height / (t + bb) : 1f;
        l *= fx; rr *= fx; t *= fy; bb *= fy;
        Span<float> xs = stackalloc float[] { screen.x, screen.x + l, screen.xMax - rr, screen.xMax };
        Span<float> ys = stackalloc float[] { screen.y, screen.y + t, screen.yMax - bb, screen.yMax };
        var sr = sp.rect;
        Span<float> us = stackalloc float[] { sr.x / tex.width, (sr.x + b.X) / tex.width, (sr.xMax - b.Z) / tex.width, sr.xMax / tex.width };
        Span<float> vs = stackalloc float[] { sr.y / tex.height, (sr.y + b.Y) / tex.height, (sr.yMax - b.W) / tex.height, sr.yMax / tex.height };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                float w = xs[xi + 1] - xs[xi], h = ys[yi + 1] - ys[yi];
                if (w <= 0.01f || h <= 0.01f) continue;
                r.DrawSprite(tex, new Rect(xs[xi], ys[yi], w, h), new Rect(us[xi], vs[yi], us[xi + 1] - us[xi], vs[yi + 1] - vs[yi]), c);
            }
    }
}
