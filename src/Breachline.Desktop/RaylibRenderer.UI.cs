using System.Numerics;
using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

// Screen-space drawing: pixels from the top-left of the window.
public sealed partial class RaylibRenderer
{
    readonly Stack<Rect> _clips = new();

    public void BeginUI()
    {
        LeaveBillboards();
        _clips.Clear();
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0) return;
        var r = ToRl(rect);
        float roundness = Roundness(rect, cornerRadius);
        if (roundness <= 0) Raylib.DrawRectangleRec(r, ToRl(color));
        else Raylib.DrawRectangleRounded(r, roundness, CornerSegments(cornerRadius), ToRl(color));
    }

    public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (rect.width <= 0 || rect.height <= 0 || thickness <= 0 || color.a <= 0) return;
        var r = ToRl(rect);
        float roundness = Roundness(rect, cornerRadius);
        if (roundness <= 0) Raylib.DrawRectangleLinesEx(r, thickness, ToRl(color));
        else Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(cornerRadius), thickness, ToRl(color));
    }

    public void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint)
    {
        if (dest.width <= 0 || dest.height <= 0) return;
        var tex = GetTexture(texture ?? Texture2D.whiteTexture);
        var src = new Rl.Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, pixelSize, TextSpacing(pixelSize), ToRl(color));
    }

    public Vector2 MeasureText(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return new Vector2(0, pixelSize);
        return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, pixelSize, TextSpacing(pixelSize));
    }

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0) rect = Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    public void EndUI()
    {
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

    // raylib's default font is 10 px high and spaced by one pixel per 10 px of size.
    static float TextSpacing(float pixelSize) => pixelSize / 10f;

    static float Roundness(Rect r, float radius)
    {
        if (radius <= 0) return 0;
        float shorter = MathF.Min(r.width, r.height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    static int CornerSegments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    static Rl.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);
}
