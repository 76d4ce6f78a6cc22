/*
 * Draws immediate-mode buttons, labels, boxes and textures and hit-tests buttons in the same call.
 * The static GUI and GUILayout classes forward to the GUIState held by the current runtime's
 * UISystem. Begin opens a pass and resets its colour, enabled flag, control ids and group stack;
 * controls then run in call order, and End reports unbalanced groups and drops stale presses.
 * GUILayout calls compute a rectangle in GUI units from the top group and hand it to the
 * explicit-rectangle controls, which convert it to pixels. Presses outlive a pass, so a click can
 * span several frames.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>Looks of immediate-mode text.</summary>
public sealed class GUIStyle
{
    /// <summary>GUI units (0: the default size).</summary>
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Color textColor = Color.white;
    public bool wordWrap;
    public bool bold;
}

/// <summary>A size request for a GUILayout element.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight }
    internal readonly Kind kind;
    internal readonly float value;
    internal GUILayoutOption(Kind kind, float value) { this.kind = kind; this.value = value; }
}

/// <summary>
/// Immediate-mode controls, called from behaviours' OnGUI. Rectangles are in GUI units: pixels of a
/// 1280x720 window, scaled with the window like the canvases (<see cref="scale"/>). A button returns true
/// on the frame a press that began on it is released over it. Immediate-mode controls lie above every
/// canvas, and the canvases do not see pointers over them.
/// </summary>
public static class GUI
{
    /// <summary>
    /// Looked up on each access instead of cached in a static, so the state always belongs to the
    /// runtime that is current.
    /// </summary>
    internal static GUIState State => Runtime.Require().GetSystem<UISystem>().Gui;

    /// <summary>Multiplies the colour of everything drawn.</summary>
    public static Color color { get => State.color; set => State.color = value; }
    /// <summary>Controls drawn while false are dimmed and take no clicks.</summary>
    public static bool enabled { get => State.enabled; set => State.enabled = value; }

    /// <summary>Pixels per GUI unit; settable (0 returns to following the window).</summary>
    public static float scale
    {
        get => State.Scale;
        set => State.scaleOverride = value;
    }

    public static bool Button(Rect rect, string text) => State.Button(rect, text);
    public static void Label(Rect rect, string text, GUIStyle style = null) => State.Label(rect, text, style);
    public static void Box(Rect rect, string text = null) => State.Box(rect, text);
    public static void DrawTexture(Rect rect, Texture2D texture) => State.DrawTexture(rect, texture);
}

/// <summary>
/// Immediate-mode controls placed one after another: down the screen by default, across inside
/// <see cref="BeginHorizontal"/>/<see cref="EndHorizontal"/>. Sizes follow the content unless options say.
/// </summary>
public static class GUILayout
{
    static GUIState S => GUI.State;

    public static void Space(float pixels) => S.Space(pixels);
    public static void FlexibleSpace() { }
    public static void BeginHorizontal(params GUILayoutOption[] options) => S.BeginGroup(true);
    public static void EndHorizontal() => S.EndGroup(true);
    public static void BeginVertical(params GUILayoutOption[] options) => S.BeginGroup(false);
    public static void EndVertical() => S.EndGroup(false);
    public static void BeginArea(Rect area) => S.BeginArea(area);
    public static void EndArea() => S.EndArea();
    public static bool Button(string text, params GUILayoutOption[] options) => S.LayoutButton(text, options);
    public static void Label(string text, params GUILayoutOption[] options) => S.LayoutLabel(text, options);

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption MinWidth(float w) => new(GUILayoutOption.Kind.MinWidth, w);
    public static GUILayoutOption MinHeight(float h) => new(GUILayoutOption.Kind.MinHeight, h);
}

/// <summary>The per-runtime state of the immediate-mode pass.</summary>
internal sealed class GUIState
{
    public Color color = Color.white;
    public bool enabled = true;
    /// <summary>
    /// Survives from pass to pass, since Begin resets colour and enabled but not this. Zero or a
    /// negative value means the window decides.
    /// </summary>
    public float scaleOverride;

    /// <summary>
    /// All in GUI units. Spacing goes only between neighbours in a group, Margin offsets the root
    /// group from the top-left corner, and ButtonPadding is added on both sides of the text.
    /// </summary>
    const float Spacing = 4f, ButtonHeight = 30f, ButtonPadding = 14f, FontSize = 16f, Margin = 6f;

    UISystem _ui;
    IRenderer _r;
    bool _inPass, _warnedOutside, _warnedUnbalanced;
    /// <summary>
    /// _controlId restarts at 0 in Begin and grows by one per Button call. _lazyFrame is -1 in a
    /// normally begun pass, otherwise the frame in which Ready started the pass itself.
    /// </summary>
    int _controlId, _lazyFrame = -1;
    /// <summary>
    /// Maps a pointer id to the control id its press began on. Ids come from call order, so the
    /// buttons called before a given one must stay the same in number between press and release.
    /// </summary>
    readonly Dictionary<int, int> _hot = new();
    readonly List<int> _stale = new();

    sealed class Group
    {
        public bool horizontal, isArea;
        /// <summary>
        /// The origin is in absolute GUI units; the cursor is the offset from it to the end of what
        /// has been placed.
        /// </summary>
        public Vector2 origin, cursor;
        /// <summary>
        /// Largest element size across the layout direction: height in a horizontal group, width in
        /// a vertical one. The parent needs it when the group closes.
        /// </summary>
        public float cross;
        /// <summary>
        /// Set once something is placed, so that the first element gets no gap before it.
        /// </summary>
        public bool any;
    }

    readonly List<Group> _groups = new();
    readonly Stack<Group> _pool = new();

    public float Scale
    {
        get
        {
            if (scaleOverride > 0) return scaleOverride;
            float w = Screen.width, h = Screen.height;
            // The smaller ratio wins so that a 1280x720 layout fits both ways: 1920x1080 gives
            // 1.5, 1280x1440 gives 1, and 320x180 would give 0.25 but is held at 0.5.
            return MathF.Max(0.5f, MathF.Min(w / 1280f, h / 720f));
        }
    }

    public void Begin(UISystem ui, IRenderer r)
    {
        _lazyFrame = -1;
        _ui = ui;
        _r = r;
        _inPass = true;
        _controlId = 0;
        color = Color.white;
        enabled = true;
        // Groups left open by an unbalanced pass go back to the pool here, so one missing End does
        // not shift the layout of the next pass.
        foreach (var g in _groups) _pool.Push(g);
        _groups.Clear();
        Push(false, new Vector2(Margin, Margin), isArea: true);
    }

    public void End()
    {
        // Only the root area pushed by Begin should remain. The warning flag is shared with
        // EndGroup and EndArea and is not reset, so only the first imbalance is logged.
        if (_groups.Count != 1 && !_warnedUnbalanced)
        {
            _warnedUnbalanced = true;
            Debug.LogError($"GUILayout: a Begin without its End (or an End too many) in an OnGUI pass ({_groups.Count - 1} groups left open)");
        }
        // Forget presses whose pointer is gone.
        _stale.Clear();
        // Button removes a press when it sees the release, but a button that is no longer drawn
        // never does. Ids are collected first and removed afterwards, so the dictionary is not
        // changed while it is enumerated.
        foreach (var (pointer, _) in _hot)
        {
            bool seen = false;
            foreach (var s in _ui.Samples) if (s.id == pointer) { seen = true; break; }
            if (!seen) _stale.Add(pointer);
        }
        foreach (var p in _stale) _hot.Remove(p);
        _inPass = false;
        _r = null;
    }

    bool Ready()
    {
        // A pass that Ready started itself accepts controls only during the frame it began in.
        if (_inPass) return _lazyFrame < 0 || _lazyFrame == Time.frameCount;
        // The first OnGUI that touches the GUI creates this state after the pass began: join it.
        var rt = Runtime.Current;
        // _ui is null only until the first Begin, and End leaves it set, so this late start can
        // happen once per state at most.
        if (rt is not null && _lazyFrame != Time.frameCount && _ui is null)
        {
            Begin(rt.GetSystem<UISystem>(), rt.Renderer);
            // Must follow Begin, which sets _lazyFrame back to -1.
            _lazyFrame = Time.frameCount;
            return true;
        }
        if (!_warnedOutside)
        {
            _warnedOutside = true;
            Debug.LogWarning("GUI controls work only inside OnGUI");
        }
        return false;
    }

    Rect ToPixels(Rect r)
    {
        float s = Scale;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    Color Tint(Color c)
    {
        // Multiplies by the global colour, then halves the alpha when disabled: a fill alpha of
        // 0.92 becomes 0.46 under white.
        c *= color;
        if (!enabled) c.a *= 0.5f;
        return c;
    }

    // ----- controls -----

    public bool Button(Rect rect, string text)
    {
        if (!Ready()) return false;
        var px = ToPixels(rect);
        // Taken even when the button is disabled, so toggling enabled does not renumber the
        // buttons after it.
        int id = ++_controlId;
        bool hover = false, held = false, clicked = false;
        foreach (var s in _ui.Samples)
        {
            bool inside = px.Contains(s.position);
            // Capture comes before the release check, so a press and release arriving in one
            // sample still click. Where buttons overlap, the one called later takes over the
            // press.
            if (s.pressed && inside && enabled) _hot[s.id] = id;
            // The mouse hovers without a button down; other pointers count only while held.
            if (inside && (s.isMouse || s.held)) hover = true;
            if (_hot.TryGetValue(s.id, out int h) && h == id)
            {
                if (s.released)
                {
                    // The press ends wherever the release happens, but it clicks only if the
                    // pointer is inside, was not canceled and the button is enabled.
                    _hot.Remove(s.id);
                    if (inside && !s.canceled && enabled) clicked = true;
                }
                else held = true;
            }
        }
        // Buttons and boxes register their pixel rectangle as covering the canvases; labels and
        // textures do not.
        _ui.GuiRectsNext.Add(px);
        // Held wins over hover, and it lasts while the captured pointer is dragged off the button.
        var fill = held ? new Color(0.09f, 0.1f, 0.13f, 0.95f) : hover && enabled ? new Color(0.25f, 0.29f, 0.36f, 0.95f) : new Color(0.16f, 0.18f, 0.23f, 0.92f);
        float s2 = Scale;
        _r.FillRect(px, Tint(fill), 6f * s2);
        _r.DrawRectOutline(px, Tint(new Color(1, 1, 1, hover ? 0.45f : 0.22f)), MathF.Max(1f, s2), 6f * s2);
        DrawCentered(text, px, FontSize, Tint(Color.white), false);
        return clicked;
    }

    public void Label(Rect rect, string text, GUIStyle style)
    {
        if (!Ready() || string.IsNullOrEmpty(text)) return;
        var px = ToPixels(rect);
        float size = MathF.Round((style?.fontSize > 0 ? style.fontSize : FontSize) * Scale);
        var c = Tint(style?.textColor ?? Color.white);
        bool bold = style?.bold ?? false;
        var anchor = style?.alignment ?? TextAnchor.UpperLeft;
        // One line needs no splitting (labels are drawn every frame).
        var lines = style?.wordWrap == true ? Wrap(text, size, px.width, bold) : text.Contains('\n') ? text.Split('\n') : null;
        int count = lines?.Length ?? 1;
        // Measured from a fixed sample so that lines are equally tall whatever letters they hold,
        // blank ones included.
        float lineH = _r.MeasureTextStyled("Ag", size, bold).Y;
        float total = count * lineH;
        // Relies on TextAnchor running in rows of three, left to right and top to bottom: value 5
        // gives column 2 and row 1, which is right-aligned and vertically centred.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => px.y, 1 => px.y + (px.height - total) / 2, _ => px.yMax - total };
        // The shadow's alpha follows the text's, so faded or disabled labels fade as a whole.
        var shadow = new Color(0, 0, 0, 0.6f * c.a);
        for (int i = 0; i < count; i++)
        {
            var line = lines is null ? text : lines[i];
            float w = _r.MeasureTextStyled(line, size, bold).X;
            float x = col switch { 0 => px.x, 1 => px.x + (px.width - w) / 2, _ => px.xMax - w };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            _r.DrawTextStyled(line, at + Vector2.One, size, shadow, bold);
            _r.DrawTextStyled(line, at, size, c, bold);
            y += lineH;
        }
    }

    /// <summary>
    /// Breaks greedily at spaces and keeps explicit newlines, so an empty paragraph yields a blank
    /// line. Width is in pixels, like the measured text.
    /// </summary>
    string[] Wrap(string text, float size, float width, bool bold)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            string line = "";
            foreach (var word in para.Split(' '))
            {
                var cand = line.Length == 0 ? word : line + " " + word;
                // The first word of a line is accepted without measuring, so a word wider than the
                // rectangle overflows on its own line and is not split.
                if (line.Length > 0 && _r.MeasureTextStyled(cand, size, bold).X > width) { lines.Add(line); line = word; }
                else line = cand;
            }
            lines.Add(line);
        }
        return lines.ToArray();
    }

    public void Box(Rect rect, string text)
    {
        if (!Ready()) return;
        var px = ToPixels(rect);
        float s = Scale;
        _r.FillRect(px, Tint(new Color(0.08f, 0.09f, 0.12f, 0.8f)), 8f * s);
        _r.DrawRectOutline(px, Tint(new Color(1, 1, 1, 0.18f)), MathF.Max(1f, s), 8f * s);
        _ui.GuiRectsNext.Add(px);
        if (!string.IsNullOrEmpty(text))
            DrawCentered(text, new Rect(px.x, px.y + 4 * s, px.width, FontSize * s * 1.4f), FontSize, Tint(Color.white), true);
    }

    public void DrawTexture(Rect rect, Texture2D tex)
    {
        if (!Ready() || tex is null) return;
        _r.DrawSprite(tex, ToPixels(rect), new Rect(0, 0, 1, 1), Tint(Color.white));
    }

    /// <summary>
    /// Takes the rectangle in pixels but the font size in GUI units, which it scales and rounds
    /// itself.
    /// </summary>
    void DrawCentered(string text, Rect px, float units, Color c, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return;
        float size = MathF.Round(units * Scale);
        var m = _r.MeasureTextStyled(text, size, bold);
        var at = new Vector2(MathF.Round(px.x + (px.width - m.X) / 2), MathF.Round(px.y + (px.height - m.Y) / 2));
        _r.DrawTextStyled(text, at, size, c, bold);
    }

    // ----- layout -----

    Group Top => _groups[^1];

    void Push(bool horizontal, Vector2 origin, bool isArea)
    {
        var g = _pool.Count > 0 ? _pool.Pop() : new Group();
        // Groups are reused from the pool, so every field must be reset here; a field added to
        // Group needs a reset too.
        g.horizontal = horizontal; g.isArea = isArea; g.origin = origin; g.cursor = Vector2.Zero; g.cross = 0; g.any = false;
        _groups.Add(g);
    }

    Vector2 NextPosition(Group g)
    {
        // Reads without moving the cursor. BeginGroup uses it to fix a child's origin before the
        // child's size is known.
        var p = g.origin + g.cursor;
        if (g.any) p += g.horizontal ? new Vector2(Spacing, 0) : new Vector2(0, Spacing);
        return p;
    }

    Rect Place(Vector2 size)
    {
        var g = Top;
        var at = NextPosition(g);
        Advance(g, size);
        return new Rect(at.X, at.Y, size.X, size.Y);
    }

    static void Advance(Group g, Vector2 size)
    {
        // Must add the same gap as NextPosition. In the root group, a 30-high button sits at y 6
        // and leaves the cursor at 30; the next sits at 6 + 30 + 4 = 40 and leaves it at 64.
        float gap = g.any ? Spacing : 0;
        if (g.horizontal) { g.cursor.X += gap + size.X; g.cross = MathF.Max(g.cross, size.Y); }
        else { g.cursor.Y += gap + size.Y; g.cross = MathF.Max(g.cross, size.X); }
        g.any = true;
    }

    public void Space(float units)
    {
        if (!Ready()) return;
        var g = Top;
        // Leaves the any flag alone, so the normal gap still applies after an earlier element:
        // Space(10) between two buttons separates them by 14.
        if (g.horizontal) g.cursor.X += units; else g.cursor.Y += units;
    }

    public void BeginGroup(bool horizontal)
    {
        if (!Ready()) return;
        Push(horizontal, NextPosition(Top), isArea: false);
    }

    public void EndGroup(bool horizontal)
    {
        if (!Ready()) return;
        // The root area can never be popped, and a group cannot be closed across an area boundary
        // or by the wrong kind of End. A mismatch leaves the stack as it was.
        if (_groups.Count < 2 || Top.isArea || Top.horizontal != horizontal)
        {
            if (!_warnedUnbalanced)
            {
                _warnedUnbalanced = true;
                Debug.LogError($"GUILayout.End{(horizontal ? "Horizontal" : "Vertical")} without its Begin");
            }
            return;
        }
        var g = Top;
        _groups.RemoveAt(_groups.Count - 1);
        _pool.Push(g);
        // The closed group counts as one element of its parent. Buttons 64 and 100 wide in a row
        // give 64 + 4 + 100 = 168 by 30. The parent did not move meanwhile, so its gap matches the
        // one used at the start.
        var size = g.horizontal ? new Vector2(g.cursor.X, g.cross) : new Vector2(g.cross, g.cursor.Y);
        Advance(Top, size);
    }

    public void BeginArea(Rect area)
    {
        if (!Ready()) return;
        // The position is absolute, not relative to the enclosing group.
        Push(false, new Vector2(area.x, area.y), isArea: true);
    }

    public void EndArea()
    {
        if (!Ready()) return;
        if (_groups.Count < 2 || !Top.isArea)
        {
            if (!_warnedUnbalanced) { _warnedUnbalanced = true; Debug.LogError("GUILayout.EndArea without its BeginArea"); }
            return;
        }
        // Unlike EndGroup, this does not advance the enclosing group, which continues where it was
        // before the area.
        _pool.Push(Top);
        _groups.RemoveAt(_groups.Count - 1);
    }

    static void Options(GUILayoutOption[] options, ref Vector2 size)
    {
        if (options is null) return;
        // Applied in the order given, so order matters: MinWidth 200 then Width 100 gives 100,
        // while the reverse gives 200.
        foreach (var o in options)
        {
            switch (o.kind)
            {
                case GUILayoutOption.Kind.Width: size.X = o.value; break;
                case GUILayoutOption.Kind.Height: size.Y = o.value; break;
                case GUILayoutOption.Kind.MinWidth: size.X = MathF.Max(size.X, o.value); break;
                case GUILayoutOption.Kind.MinHeight: size.Y = MathF.Max(size.Y, o.value); break;
            }
        }
    }

    public bool LayoutButton(string text, GUILayoutOption[] options)
    {
        if (!Ready()) return false;
        float s = Scale;
        // Text is measured in pixels at the font size that will be drawn, then divided back to GUI
        // units. At scale 1.5 the font is 24 pixels, and text 90 pixels wide needs 60 + 28 = 88
        // units.
        float w = _r.MeasureTextStyled(text ?? "", MathF.Round(FontSize * s), false).X / s + ButtonPadding * 2;
        var size = new Vector2(MathF.Max(w, 64f), ButtonHeight);
        Options(options, ref size);
        return Button(Place(size), text);
    }

    public void LayoutLabel(string text, GUILayoutOption[] options)
    {
        if (!Ready()) return;
        float s = Scale;
        var m = _r.MeasureTextStyled(text ?? "", MathF.Round(FontSize * s), false) / s;
        // At least 20 units high before options, so an empty label still takes up a slot although
        // Label draws nothing for it.
        var size = new Vector2(m.X, MathF.Max(m.Y, 20f));
        Options(options, ref size);
        Label(Place(size), text, null);
    }
}
