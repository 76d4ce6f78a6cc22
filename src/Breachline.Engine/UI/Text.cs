using System.Numerics;

namespace Breachline.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>
/// A block of text laid out in its rectangle: wrapped at word boundaries (or not), aligned to one of nine
/// anchors, optionally shrunk to fit (best fit), with an outline or a drop shadow. Explicit line breaks
/// are kept. Text is not a raycast target unless asked, so labels never swallow their button's clicks.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    // A text set from characters (a counter that changes every shot) lives here and is drawn from here; the
    // string is made only when someone reads it.
    char[] _chars;
    int _charCount, _charsVersion;
    bool _fromChars;

    public string text
    {
        get => _text ??= _chars is null ? "" : new string(_chars, 0, _charCount);
        set
        {
            _fromChars = false;
            _text = value ?? "";
        }
    }

    /// <summary>Sets the text from characters without making a string (a counter written every shot).
    /// It reads back through <see cref="text"/> like any other.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_fromChars ? chars.SequenceEqual(_chars.AsSpan(0, _charCount)) : _text is not null && chars.SequenceEqual(_text)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsVersion++;
        _fromChars = true;
        _text = null;
    }

    /// <summary>Shows a whole number (invariant digits) without making a string.</summary>
    public void SetText(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..n]);
    }
    /// <summary>Canvas units.</summary>
    public int fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    /// <summary>Shrink (or grow) the font between the min and max sizes until the text fits.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float outlineWidth;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    /// <summary>Drop-shadow offset in canvas units (zero: none), x right, y down.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0, 0, 0, 0.5f);

    public Text() => raycastTarget = false;

    // The last layout, reused while nothing that shapes it changes.
    // Room for a few lines from the start: a text first shown in a fight then lays out without growing them.
    [NonSerialized] readonly List<string> _lines = new(4);
    [NonSerialized] readonly List<float> _widths = new(4);
    [NonSerialized] string _cacheText;
    [NonSerialized] float _cachePx, _cacheWidth, _cacheLineH;
    [NonSerialized] int _cacheKey;
    [NonSerialized] float _laidPx;

    /// <summary>The pixel size the text was last drawn at (after best fit).</summary>
    public float lastPixelSize => _laidPx;
    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<string> lastLines => _lines;

    /// <summary>Width of the text on one line, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var r = Runtime.Current?.Renderer;
            if (r is null) return 0;
            float max = 0;
            foreach (var line in text.Split('\n')) max = MathF.Max(max, r.MeasureTextStyled(line, fontSize, Bold).X);
            return max;
        }
    }

    /// <summary>Height of the text wrapped to the current width, canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var r = Runtime.Current?.Renderer;
            var rt = rectTransform;
            if (r is null || rt is null) return 0;
            Layout(r, fontSize, horizontalOverflow == HorizontalWrapMode.Wrap ? rt.rect.width : float.MaxValue, out float lineH);
            return _lines.Count * lineH;
        }
    }

    bool Bold => fontStyle == FontStyle.Bold;

    internal override void Draw(IRenderer r, Rect screen, Vector2 scale, float groupAlpha)
    {
        if (_fromChars ? _charCount == 0 : _text.Length == 0) return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0.001f) return;
        float s = MathF.Abs(scale.Y);
        float px = MathF.Max(1f, MathF.Round(fontSize * s));
        float wrapW = horizontalOverflow == HorizontalWrapMode.Wrap ? screen.width : float.MaxValue;
        if (_fromChars && DrawChars(r, screen, s, px, wrapW, c)) return;
        _ = text;
        if (resizeTextForBestFit) px = BestFit(r, s, wrapW, screen.height);
        Layout(r, px, wrapW, out float lineH);
        _laidPx = px;

        int count = _lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineH > 0)
            count = Math.Max(1, Math.Min(count, (int)MathF.Floor((screen.height + 0.5f) / lineH)));
        float total = count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => screen.y, 1 => screen.y + (screen.height - total) / 2, _ => screen.yMax - total };

        for (int i = 0; i < count; i++)
        {
            float w = _widths[i];
            float x = col switch { 0 => screen.x, 1 => screen.x + (screen.width - w) / 2, _ => screen.xMax - w };
            // Whole pixels keep glyphs sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
            var line = _lines[i];
            if (line.Length == 0) continue;
            DrawDecorated(r, line, default, at, s, px, c);
        }
    }

    /// <summary>The shadow, the outline and the line itself: from <paramref name="line"/>, or from
    /// <paramref name="chars"/> when it is null.</summary>
    void DrawDecorated(IRenderer r, string line, ReadOnlySpan<char> chars, Vector2 at, float s, float px, Color c)
    {
        bool bold = Bold;
        float outline = outlineWidth > 0 ? MathF.Max(1f, MathF.Round(outlineWidth * s)) : 0;
        var shadow = shadowOffset * s;
        if (shadow != Vector2.Zero)
        {
            var sc = shadowColor; sc.a *= c.a;
            Put(r, line, chars, at + new Vector2(MathF.Round(shadow.X), MathF.Round(shadow.Y)), px, sc, bold);
        }
        if (outline > 0)
        {
            var oc = outlineColor; oc.a *= c.a;
            for (int k = 0; k < 8; k++)
            {
                var d = Ring[k] * outline;
                Put(r, line, chars, at + new Vector2(MathF.Round(d.X), MathF.Round(d.Y)), px, oc, bold);
            }
        }
        Put(r, line, chars, at, px, c, bold);

        static void Put(IRenderer r, string line, ReadOnlySpan<char> chars, Vector2 at, float px, Color c, bool bold)
        {
            if (line is not null) r.DrawTextStyled(line, at, px, c, bold);
            else r.DrawChars(chars, at, px, c, bold);
        }
    }

    [NonSerialized] int _charsLaidVersion = -1, _charsLaidKey;
    [NonSerialized] float _charsLaidPx, _charsWidth, _charsLineH;

    /// <summary>A one-line text held in characters, drawn from them; false when it needs the full layout
    /// (several lines, wrapping, best fit), which then works on its string.</summary>
    bool DrawChars(IRenderer r, Rect screen, float s, float px, float wrapW, Color c)
    {
        if (resizeTextForBestFit) return false;
        var chars = _chars.AsSpan(0, _charCount);
        if (chars.IndexOfAny('\n', '\r') >= 0) return false;
        bool bold = Bold;
        int key = HashCode.Combine(r, (int)fontStyle, lineSpacing);
        if (_charsLaidVersion != _charsVersion || _charsLaidPx != px || _charsLaidKey != key)
        {
            _charsWidth = r.MeasureChars(chars, px, bold).X;
            _charsLineH = r.MeasureTextStyled("Ag", px, bold).Y * lineSpacing;
            if (_charsLineH <= 0) _charsLineH = px * lineSpacing;
            _charsLaidVersion = _charsVersion; _charsLaidPx = px; _charsLaidKey = key;
        }
        if (_charsWidth > wrapW) return false;
        _laidPx = px;

        float lineH = _charsLineH, w = _charsWidth;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => screen.y, 1 => screen.y + (screen.height - lineH) / 2, _ => screen.yMax - lineH };
        float x = col switch { 0 => screen.x, 1 => screen.x + (screen.width - w) / 2, _ => screen.xMax - w };
        DrawDecorated(r, null, chars, new Vector2(MathF.Round(x), MathF.Round(y)), s, px, c);
        return true;
    }

    static readonly Vector2[] Ring =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    float BestFit(IRenderer r, float s, float wrapW, float height)
    {
        int lo = Math.Max(1, (int)MathF.Round(resizeTextMinSize * s)), hi = Math.Max(lo, (int)MathF.Round(resizeTextMaxSize * s));
        // Largest size whose layout fits: binary search, the layout at the answer is redone by the caller.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            Layout(r, mid, wrapW, out float lh);
            bool fits = _lines.Count * lh <= height + 0.5f;
            if (fits && wrapW < float.MaxValue)
                foreach (var w in _widths) if (w > wrapW + 0.5f) { fits = false; break; }
            if (fits) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> pixels at size <paramref name="px"/>.</summary>
    void Layout(IRenderer r, float px, float maxWidth, out float lineH)
    {
        _ = text;
        int key = HashCode.Combine(r, (int)fontStyle, lineSpacing);
        if (ReferenceEquals(_cacheText, _text) && _cachePx == px && _cacheWidth == maxWidth && _cacheKey == key)
        {
            lineH = _cacheLineH;
            return;
        }
        _lines.Clear();
        _widths.Clear();
        bool bold = Bold;
        lineH = r.MeasureTextStyled("Ag", px, bold).Y * lineSpacing;
        if (lineH <= 0) lineH = px * lineSpacing;
        // Paragraphs are cut out only when there are several: a one-line text is laid out without a copy.
        for (int start = 0; start <= _text.Length;)
        {
            int end = _text.IndexOf('\n', start);
            if (end < 0) end = _text.Length;
            var p = start == 0 && end == _text.Length ? _text : _text[start..end];
            start = end + 1;
            p = p.TrimEnd('\r');
            if (maxWidth >= float.MaxValue || r.MeasureTextStyled(p, px, bold).X <= maxWidth)
            {
                _lines.Add(p);
                _widths.Add(r.MeasureTextStyled(p, px, bold).X);
                continue;
            }
            WrapParagraph(r, p, px, maxWidth, bold);
        }
        _cacheText = _text; _cachePx = px; _cacheWidth = maxWidth; _cacheKey = key; _cacheLineH = lineH;
    }

    void WrapParagraph(IRenderer r, string p, float px, float maxWidth, bool bold)
    {
        var words = p.Split(' ');
        string line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (r.MeasureTextStyled(candidate, px, bold).X <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) { Emit(r, line, px, bold); line = ""; }
            // A word longer than the line is broken between letters.
            string w = word;
            while (w.Length > 1 && r.MeasureTextStyled(w, px, bold).X > maxWidth)
            {
                int n = 1;
                while (n < w.Length && r.MeasureTextStyled(w[..(n + 1)], px, bold).X <= maxWidth) n++;
                Emit(r, w[..n], px, bold);
                w = w[n..];
            }
            line = w;
        }
        if (line.Length > 0) Emit(r, line, px, bold);
    }

    void Emit(IRenderer r, string line, float px, bool bold)
    {
        _lines.Add(line);
        _widths.Add(r.MeasureTextStyled(line, px, bold).X);
    }
}
