using System.Numerics;
using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

// Screen-space drawing: pixels from the top-left of the window. Text uses a TrueType atlas per pixel size.
public sealed partial class RaylibRenderer
{
    readonly Stack<Rect> _clips = new();

    /// <summary>Interface batches in the last finished frame: a new one starts wherever the texture or the clip changes.</summary>
    public int LastUiBatches { get; private set; }
    int _uiBatches;
    uint _uiTexture;

    void UseUiTexture(uint id)
    {
        LeaveFlat();
        if (id == _uiTexture) return;
        _uiTexture = id;
        _uiBatches++;
    }

    public void BeginUI()
    {
        LeaveBillboards();
        _clips.Clear();
        _uiTexture = 0;
        ShareShapes();
        WarmSprites();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0) return;
        color = CutVeil(rect, color, cornerRadius);
        if (HoldVeil(rect, color, cornerRadius)) return;
        var r = ToRl(rect);
        if (!UseFlatFor(rect, color)) UseUiTexture(Raylib.GetShapesTexture().Id);
        float roundness = Roundness(rect, cornerRadius);
        if (roundness <= 0) Raylib.DrawRectangleRec(r, ToRl(color));
        else Raylib.DrawRectangleRounded(r, roundness, CornerSegments(cornerRadius), ToRl(color));
    }

    public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (rect.width <= 0 || rect.height <= 0 || thickness <= 0 || color.a <= 0) return;
        FlushVeil();
        var r = ToRl(rect);
        UseUiTexture(Raylib.GetShapesTexture().Id);
        float roundness = Roundness(rect, cornerRadius);
        if (roundness <= 0) Raylib.DrawRectangleLinesEx(r, thickness, ToRl(color));
        else Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(cornerRadius), thickness, ToRl(color));
    }

    public void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint)
    {
        if (dest.width <= 0 || dest.height <= 0) return;
        FlushVeil();
        texture ??= Texture2D.whiteTexture;
        if (WithinPicture(uv) && UiFonts().Atlas.TrySprite(texture, out var place))
        {
            // Nothing to draw, but the icon is in the atlas now (sprites are warmed this way).
            if (tint.a <= 0) return;
            var atlas = _fonts.Atlas.Texture;
            UseUiTexture(atlas.Id);
            var part = new Rl.Rectangle(place.x + uv.x * place.width, place.y + uv.y * place.height, uv.width * place.width, uv.height * place.height);
            Raylib.DrawTexturePro(atlas, part, ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
            return;
        }
        var tex = GetTexture(texture);
        if (tint.a <= 0) return;
        UseUiTexture(tex.Id);
        var src = new Rl.Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    // A part of the picture itself: tiled or flipped parts are read from the picture's own texture.
    static bool WithinPicture(Rect uv) =>
        uv.width > 0 && uv.height > 0 && uv.xMin >= 0f && uv.yMin >= 0f && uv.xMax <= 1f && uv.yMax <= 1f;

    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) => DrawTextStyled(text, topLeft, pixelSize, color, false);

    public Vector2 MeasureText(string text, float pixelSize) => MeasureTextStyled(text, pixelSize, false);

    public void DrawTextStyled(string text, Vector2 topLeft, float pixelSize, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || color.a <= 0) return;
        FlushVeil();
        var font = FontFor(pixelSize, bold, out float size, out float spacing);
        // Whole pixels: a glyph atlas drawn 1:1 on the pixel grid stays sharp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        ShareShapesWith(font);
        UseUiTexture(font.Texture.Id);
        Raylib.DrawTextEx(font, text, at, size, spacing, ToRl(color));
    }

    public Vector2 MeasureTextStyled(string text, float pixelSize, bool bold)
    {
        if (pixelSize <= 0) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, MathF.Round(pixelSize));
        var font = FontFor(pixelSize, bold, out float size, out float spacing);
        return Raylib.MeasureTextEx(font, text, size, spacing);
    }

    /// <summary>Textured triangles (radial fills), each turned to raylib's counter-clockwise order.</summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        int n = Math.Min(positions.Length, uvs.Length) / 3 * 3;
        if (n == 0 || tint.a <= 0) return;
        FlushVeil();
        // Plain white is read from the shapes' white pixel, so the fill stays in the batch around it.
        bool plain = texture is null || ReferenceEquals(texture, Texture2D.whiteTexture);
        var tex = plain ? Raylib.GetShapesTexture() : GetTexture(texture);
        var white = Raylib.GetShapesTextureRectangle();
        var whiteUv = new Vector2((white.X + white.Width / 2) / tex.Width, (white.Y + white.Height / 2) / tex.Height);
        var c = ToRl(tint);
        UseUiTexture(tex.Id);
        Rlgl.CheckRenderBatchLimit(n);
        // Begin with a new mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(Rl.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i += 3)
        {
            var a = positions[i]; var b = positions[i + 1]; var d = positions[i + 2];
            // On a y-down screen a negative cross product is counter-clockwise.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            int i1 = cross > 0 ? i + 2 : i + 1, i2 = cross > 0 ? i + 1 : i + 2;
            Vertex(positions[i], plain ? whiteUv : uvs[i]);
            Vertex(positions[i1], plain ? whiteUv : uvs[i1]);
            Vertex(positions[i2], plain ? whiteUv : uvs[i2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, Vector2 uv)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    Fonts _fonts;
    uint _shapesOn;

    /// <summary>Panels, bars and outlines are filled from the interface atlas's white block, where there is one.</summary>
    void ShareShapes()
    {
        var atlas = UiFonts().Atlas;
        if (!atlas.Ready || atlas.Texture.Id == _shapesOn) return;
        _shapesOn = atlas.Texture.Id;
        Raylib.SetShapesTexture(atlas.Texture, atlas.WhitePixel);
    }

    /// <summary>
    /// Without the shared atlas, panels, bars and outlines are filled from the white block of the last drawn
    /// text's atlas, so text and the shapes around it go to the GPU in one batch instead of one per change of texture.
    /// </summary>
    void ShareShapesWith(Rl.Font font)
    {
        if (_fonts.Atlas.Ready) return;
        if (font.Texture.Id == _shapesOn || !_fonts.HasWhiteBlock(font)) return;
        _shapesOn = font.Texture.Id;
        Raylib.SetShapesTexture(font.Texture, Fonts.WhiteBlockPixel(font));
    }

    /// <summary>Back to raylib's own white pixel (the atlases are about to go).</summary>
    void UnshareShapes()
    {
        _shapesOn = 0;
        Raylib.SetShapesTexture(default, default);
    }

    Rl.Font FontFor(float pixelSize, bool bold, out float size, out float spacing) =>
        UiFonts().Get(pixelSize, bold, out size, out spacing);

    Fonts UiFonts()
    {
        if (_fonts is null)
        {
            _fonts = new Fonts();
            // Freed with the renderer's other GPU copies.
            _resources.Add((new WeakReference(_fonts), new GpuFonts { Owner = this, Fonts = _fonts }));
        }
        return _fonts;
    }

    sealed class GpuFonts : GpuResource
    {
        public Fonts Fonts;
        public override void Unload()
        {
            Owner.UnshareShapes();
            Fonts.Unload();
        }
    }

    public void PushClip(Rect rect)
    {
        FlushVeil();
        if (_clips.Count > 0) rect = Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        _uiTexture = 0;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        FlushVeil();
        _clips.Pop();
        _uiTexture = 0;
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    public void EndUI()
    {
        FlushVeil();
        LeaveFlat();
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    static void ApplyClip(Rect r)
    {
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static float Roundness(Rect r, float radius)
    {
        if (radius <= 0) return 0;
        float shorter = MathF.Min(r.width, r.height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    static int CornerSegments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    static Rl.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);
}
