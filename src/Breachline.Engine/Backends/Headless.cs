/*
 * Lets the engine run without a window or devices, by answering the renderer, input and platform
 * contracts with counters and recorded values. NullRenderer resets its draw figures in BeginFrame
 * and leaves them standing after EndFrame, so a test can read them between frames.
 * HeadlessPlatform keeps what it was asked to do, and passes addresses through SafeUrl before
 * recording them.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>A renderer that draws nothing and counts calls; text is measured at a fixed advance.</summary>
public class NullRenderer : IRenderer
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// Frames rises in EndFrame and is not reset; the others cover the current frame only.
    /// RectDraws counts filled and outlined rectangles together.
    /// </summary>
    public int Frames, MeshDraws, InstancedDraws, SpriteDraws, TextDraws, RectDraws;
    /// <summary>
    /// The same list is cleared and refilled each frame, so copy it to keep a frame's texts.
    /// </summary>
    public readonly List<string> TextsThisFrame = new();

    public void BeginFrame(Color clear) { MeshDraws = InstancedDraws = SpriteDraws = TextDraws = RectDraws = 0; TextsThisFrame.Clear(); }
    public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => MeshDraws++;
    /// <summary>
    /// A batch counts once, however many matrices it holds.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds) => InstancedDraws++;
    public void DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive) { }
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
    public void EndWorld() { }
    public void BeginUI() { }
    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => RectDraws++;
    public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f) => RectDraws++;
    public void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint) => SpriteDraws++;
    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) { TextDraws++; TextsThisFrame.Add(text); }
    /// <summary>
    /// Ten characters at size 20 measure 10 * 20 * 0.55 = 110 by 20 pixels, whichever characters
    /// they are.
    /// </summary>
    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize);

    /// <summary>Keeps the lines drawn from buffers in <see cref="TextsThisFrame"/> too (each new text is a string once);
    /// a benchmark that counts garbage turns it off.</summary>
    public bool KeepChars { get; set; } = true;
    /// <summary>
    /// Outlives the frame and grows with each distinct text, which is how a repeated line reuses
    /// its first string.
    /// </summary>
    readonly HashSet<string> _seenChars = new(StringComparer.Ordinal);

    public void DrawChars(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color, bool bold)
    {
        TextDraws++;
        if (!KeepChars) return;
        // Looks the characters up by span, so a text already seen costs no new string. The ordinal
        // comparer supports such lookups.
        var seen = _seenChars.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!seen.TryGetValue(text, out string s)) _seenChars.Add(s = new string(text));
        TextsThisFrame.Add(s);
    }

    /// <summary>
    /// Must stay in step with MeasureText so both ways of drawing lay out alike; bold does not
    /// widen the text.
    /// </summary>
    public Vector2 MeasureChars(ReadOnlySpan<char> text, float pixelSize, bool bold) => new(text.Length * pixelSize * 0.55f, pixelSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndUI() { }
    public void EndFrame() => Frames++;
}

/// <summary>
/// Only NewFrame needs a body: the interface's defaults report no keys, mouse, touches or gamepads,
/// and a focused window.
/// </summary>
public class NullInputBackend : IInputBackend
{
    public void NewFrame() { }
}

/// <summary>Platform services for tests: records what the game asked for.</summary>
public class HeadlessPlatform : IPlatform
{
    public string Identifier { get; set; } = "com.breachline.game";
    public string ProductName { get; set; } = "Breachline";
    /// <summary>
    /// Stays true once Quit has been called, so a host loop can read it after the frame.
    /// </summary>
    public bool QuitRequested { get; private set; }
    public readonly List<string> OpenedUrls = new();
    public string Clipboard;
    public int Vibrations;

    public void Quit() => QuitRequested = true;
    /// <summary>
    /// A refused address returns false and leaves no record; an accepted one is stored in canonical
    /// form, not as it was passed in.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!SafeUrl.TryCanonical(url, out var canonical)) return false;
        OpenedUrls.Add(canonical);
        return true;
    }
    public void SetClipboard(string text) => Clipboard = text;
    public void Vibrate() => Vibrations++;
}

/// <summary>Only absolute http and https addresses may be opened.</summary>
public static class SafeUrl
{
    /// <summary>
    /// Canonical is null whenever the result is false. Surrounding blanks are trimmed first, and
    /// null, blank or relative input fails without throwing.
    /// </summary>
    public static bool TryCanonical(string url, out string canonical)
    {
        canonical = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        // Uri lower-cases the scheme while parsing, so upper-case spellings pass this plain
        // comparison.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        canonical = uri.AbsoluteUri;
        return true;
    }
}
