using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Breachline.Desktop;

// Large interface fills: veils, backdrops, cards. A software rasterizer pays for every covered pixel, so these
// are drawn without reading a texture, opaque ones without blending, and a veil is not drawn under a card that
// hides it.
public sealed partial class RaylibRenderer
{
    // From about a HUD panel's size up, the fill is drawn colour-only: some 40 % less work per pixel.
    const float FlatFillArea = 40000f;
    // A card at least this opaque and this large, drawn straight on a veil, has the veil cut away beneath it.
    const float CardAlpha = 0.85f, CardArea = 10000f;

    const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    enum UiMode { Textured, Flat, FlatOpaque }
    // The batch marker while colour-only fills are being drawn (no texture has this id).
    const uint FlatBatch = uint.MaxValue;

    UiMode _uiMode;
    Rl.Shader _flatShader;
    bool _flatLoaded, _flatFailed;
    bool _veilPending;
    Rect _veilRect;
    Color _veilColor;

    /// <summary>
    /// A large unrounded fill outside any clip waits for the next draw: when that is a card it hides, the veil
    /// is drawn around the card and the card's colour takes the veil's share, so the picture stays the same.
    /// </summary>
    bool HoldVeil(Rect rect, Color color, float cornerRadius)
    {
        if (cornerRadius > 0 || _clips.Count > 0 || rect.width * rect.height < FlatFillArea || !FlatReady()) return false;
        _veilPending = true;
        _veilRect = rect;
        _veilColor = color;
        return true;
    }

    /// <summary>Before any other draw: the waiting veil goes down whole.</summary>
    void FlushVeil()
    {
        if (!_veilPending) return;
        _veilPending = false;
        FlatRect(_veilRect, _veilColor);
    }

    /// <summary>With a veil waiting, draws it around the card if the card hides it, and gives the card's colour through it.</summary>
    Color CutVeil(Rect card, Color color, float cornerRadius)
    {
        if (!_veilPending) return color;
        var v = _veilRect;
        bool hides = _clips.Count == 0 && ToRl(color).A >= CardAlpha * 255f && card.width * card.height >= CardArea
            && card.xMin >= v.xMin && card.yMin >= v.yMin && card.xMax <= v.xMax && card.yMax <= v.yMax;
        if (!hides)
        {
            FlushVeil();
            return color;
        }
        _veilPending = false;
        Span<Rect> pieces = stackalloc Rect[8];
        int n = VeilAround(v, card, cornerRadius, pieces);
        for (int i = 0; i < n; i++) FlatRect(pieces[i], _veilColor);
        return Through(color, _veilColor);
    }

    /// <summary>
    /// The parts of <paramref name="veil"/> left open by a card inside it: the bands above, below and beside
    /// it, and with round corners the card's four corner squares, which it covers only in part.
    /// </summary>
    internal static int VeilAround(Rect veil, Rect card, float cornerRadius, Span<Rect> pieces)
    {
        int n = 0;
        Add(pieces, ref n, new Rect(veil.x, veil.y, veil.width, card.yMin - veil.yMin));
        Add(pieces, ref n, new Rect(veil.x, card.yMax, veil.width, veil.yMax - card.yMax));
        Add(pieces, ref n, new Rect(veil.x, card.y, card.xMin - veil.xMin, card.height));
        Add(pieces, ref n, new Rect(card.xMax, card.y, veil.xMax - card.xMax, card.height));
        float k = MathF.Min(cornerRadius, MathF.Min(card.width, card.height) / 2f);
        if (k > 0)
        {
            Add(pieces, ref n, new Rect(card.xMin, card.yMin, k, k));
            Add(pieces, ref n, new Rect(card.xMax - k, card.yMin, k, k));
            Add(pieces, ref n, new Rect(card.xMin, card.yMax - k, k, k));
            Add(pieces, ref n, new Rect(card.xMax - k, card.yMax - k, k, k));
        }
        return n;

        static void Add(Span<Rect> pieces, ref int n, Rect r)
        {
            if (r.width > 0 && r.height > 0) pieces[n++] = r;
        }
    }

    /// <summary>
    /// One colour that, blended once, gives what the card blended over the veil gave:
    /// a = 1 - (1 - a_card)(1 - a_veil), rgb = (a_card rgb_card + (1 - a_card) a_veil rgb_veil) / a.
    /// </summary>
    internal static Color Through(Color card, Color veil)
    {
        float ac = Math.Clamp(card.a, 0f, 1f), av = Math.Clamp(veil.a, 0f, 1f);
        float a = 1f - (1f - ac) * (1f - av);
        if (a <= 0f) return new Color(card.r, card.g, card.b, 0f);
        float wc = ac / a, wv = (1f - ac) * av / a;
        return new Color(card.r * wc + veil.r * wv, card.g * wc + veil.g * wv, card.b * wc + veil.b * wv, a);
    }

    void FlatRect(Rect r, Color color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var c = ToRl(color);
        if (c.A == 0) return;
        UseFlat(c.A == 255);
        Raylib.DrawRectangleRec(ToRl(r), c);
    }

    /// <summary>Whether a fill of this size and colour is drawn colour-only (and switches to that when it is).</summary>
    bool UseFlatFor(Rect rect, Color color)
    {
        if (rect.width * rect.height < FlatFillArea || !FlatReady()) return false;
        UseFlat(ToRl(color).A == 255);
        return true;
    }

    void UseFlat(bool opaque)
    {
        var want = opaque ? UiMode.FlatOpaque : UiMode.Flat;
        if (_uiMode != want)
        {
            Rlgl.DrawRenderBatchActive();
            if (_uiMode == UiMode.FlatOpaque) Rlgl.EnableColorBlend();
            if (_uiMode == UiMode.Textured) Raylib.BeginShaderMode(_flatShader);
            // Opaque pixels replace what is there: no need to read it first.
            if (want == UiMode.FlatOpaque) Rlgl.DisableColorBlend();
            _uiMode = want;
            _uiTexture = 0;
        }
        if (_uiTexture == FlatBatch) return;
        _uiTexture = FlatBatch;
        _uiBatches++;
    }

    /// <summary>Back to textured drawing (text, sprites, small fills).</summary>
    void LeaveFlat()
    {
        if (_uiMode == UiMode.Textured) return;
        Rlgl.DrawRenderBatchActive();
        if (_uiMode == UiMode.FlatOpaque) Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        _uiMode = UiMode.Textured;
        _uiTexture = 0;
    }

    bool FlatReady()
    {
        if (_flatLoaded) return true;
        if (_flatFailed) return false;
        var s = Raylib.LoadShaderFromMemory(null, FlatFragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            // Fills then read raylib's white pixel as before.
            _flatFailed = true;
            Engine.Debug.LogWarning("The colour-only fill shader did not compile; large fills use the textured path");
            return false;
        }
        _flatShader = s;
        _flatLoaded = true;
        _resources.Add((new WeakReference(this), new GpuFlatShader { Owner = this }));
        return true;
    }

    sealed class GpuFlatShader : GpuResource
    {
        public override void Unload()
        {
            if (!Owner._flatLoaded) return;
            Owner._flatLoaded = false;
            Raylib.UnloadShader(Owner._flatShader);
        }
    }
}
