/*
 * Draws and measures text given as a span of characters. Both methods take font, size and spacing
 * from FontFor, so a measured line matches the drawn one. Text above MaxStackChars becomes a
 * string and goes to the styled-text methods instead.
 */
using System.Numerics;
using System.Text;
using Breachline.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

// Lines held in character buffers (the HUD's counters), drawn without making a string: each is turned into
// UTF-8 on the stack for raylib.
public sealed partial class RaylibRenderer
{
    const int MaxStackChars = 256;

    public unsafe void DrawChars(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color, bool bold)
    {
        if (text.IsEmpty || pixelSize <= 0 || color.a <= 0) return;
        if (text.Length > MaxStackChars) { DrawTextStyled(new string(text), topLeft, pixelSize, color, bold); return; }
        var font = FontFor(pixelSize, bold, out float size, out float spacing);
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        ShareShapesWith(font);
        UseUiTexture(font.Texture.Id);
        // A UTF-16 char needs at most three bytes in UTF-8, so 256 chars fit in 768; the extra
        // byte holds the terminating zero that raylib reads up to.
        byte* utf8 = stackalloc byte[MaxStackChars * 3 + 1];
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(utf8, MaxStackChars * 3));
        utf8[n] = 0;
        Raylib.DrawTextEx(font, (sbyte*)utf8, at, size, spacing, ToRl(color));
    }

    public unsafe Vector2 MeasureChars(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (pixelSize <= 0) return Vector2.Zero;
        // Empty text still has a line's height: a size of 17.6 gives (0, 18).
        if (text.IsEmpty) return new Vector2(0, MathF.Round(pixelSize));
        if (text.Length > MaxStackChars) return MeasureTextStyled(new string(text), pixelSize, bold);
        var font = FontFor(pixelSize, bold, out float size, out float spacing);
        byte* utf8 = stackalloc byte[MaxStackChars * 3 + 1];
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(utf8, MaxStackChars * 3));
        utf8[n] = 0;
        return Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing);
    }
}
