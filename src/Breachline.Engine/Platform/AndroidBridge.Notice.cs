using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A short line of text near the bottom of the screen, above every canvas and the GUI pass, that goes away
/// by itself (the desktop's answer where a phone would show its own sheet or toast). It runs on real time,
/// so a paused game still sees it leave.
/// </summary>
public sealed class ScreenNotice : EngineSystem
{
    public const float DefaultSeconds = 2f;
    const float FadeSeconds = 0.35f;

    double _shownAt;
    float _seconds;

    /// <summary>The text on screen, or null when none is.</summary>
    public string Text { get; private set; }

    public override int Order => 1000; // over the UI system's overlays

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time, replacing any notice up.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = string.IsNullOrEmpty(text) ? null : text;
        _seconds = float.IsFinite(seconds) && seconds > 0 ? seconds : DefaultSeconds;
        _shownAt = Time.realtimeSinceStartupAsDouble;
    }

    float Age => (float)(Time.realtimeSinceStartupAsDouble - _shownAt);

    public override void OnUpdate()
    {
        if (Text is not null && Age >= _seconds) Text = null;
    }

    public override void OnEndGUI(IRenderer r)
    {
        if (Text is null) return;
        float alpha = Math.Clamp((_seconds - Age) / FadeSeconds, 0f, 1f);
        if (alpha <= 0f) return;
        float k = Math.Max(0.5f, r.Height / 720f);
        float px = 24f * k;
        var size = r.MeasureTextStyled(Text, px, bold: true);
        float w = size.X + 48f * k, h = size.Y + 24f * k;
        var box = new Rect((r.Width - w) * 0.5f, r.Height - h - 96f * k, w, h);
        r.FillRect(box, new Color(0.07f, 0.09f, 0.13f, 0.9f * alpha), h * 0.5f);
        r.DrawRectOutline(box, new Color(0.98f, 0.58f, 0.13f, 0.9f * alpha), Math.Max(1f, 2f * k), h * 0.5f);
        r.DrawTextStyled(Text, new Vector2(box.x + 24f * k, box.y + 12f * k), px, new Color(0.96f, 0.97f, 1f, alpha), bold: true);
    }
}
