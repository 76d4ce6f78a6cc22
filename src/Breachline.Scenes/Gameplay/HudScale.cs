using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Ads;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Sizes the HUD by the player's UI scale. The HUD's cards are laid out on a 1280x720 frame; each is tied once
/// to the corner, edge or middle it sits nearest, and the frame is then scaled while its size shrinks or grows
/// the other way, so the cards grow where they are and the frame still covers the screen. While a banner covers
/// the top of the window, the frame's top edge moves down below it, and the top cards with it.
/// </summary>
public sealed class HudScale : Behaviour
{
    public RectTransform frame;
    public Vector2 reference = new(1280, 720);

    [NonSerialized] bool _tied;
    [NonSerialized] float _applied = -1f;
    [NonSerialized] float _top = -1f;
    [NonSerialized] Canvas _canvas;

    /// <summary>The anchor (0, 0.5 or 1 on each axis) a rectangle at <paramref name="min"/> of <paramref name="size"/> is tied to in <paramref name="parent"/>.</summary>
    public static Vector2 NearestAnchor(Vector2 min, Vector2 size, Vector2 parent)
    {
        var centre = (min + size * 0.5f) / parent;
        static float Third(float v) => v < 1f / 3f ? 0f : v > 2f / 3f ? 1f : 0.5f;
        return new Vector2(Third(centre.X), Third(centre.Y));
    }

    protected override void LateUpdate()
    {
        if (frame == null) return;
        if (!_tied) Tie();
        float s = PlayerOptions.Current.uiScale;
        if (!(s > 0f)) return;
        float top = BannerCover();
        if (s == _applied && top == _top) return;
        _applied = s;
        _top = top;
        frame.sizeDelta = new Vector2(reference.X, reference.Y - top) / s;
        frame.anchoredPosition = new Vector2(0f, top / 2f);
        frame.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>How far down into the frame a banner at the top of the window reaches, in canvas units.</summary>
    float BannerCover()
    {
        if (AdLayer.Instance.BannerRect is not { } b || b.y > 0.5f) return 0f;
        if (_canvas == null) _canvas = frame.GetComponentInParent<Canvas>();
        if (_canvas == null) return 0f;
        float margin = (_canvas.size.Y - reference.Y) / 2f;
        return Math.Clamp(b.yMax / _canvas.scaleFactor - margin, 0f, reference.Y / 2f);
    }

    void Tie()
    {
        _tied = true;
        for (int i = 0; i < frame.childCount; i++)
        {
            if (frame.GetChild(i) is not RectTransform rt || rt.anchorMin != rt.anchorMax) continue;
            var min = rt.anchorMin * reference + rt.anchoredPosition - rt.pivot * rt.sizeDelta;
            var a = NearestAnchor(min, rt.sizeDelta, reference);
            rt.Place(a, a, rt.sizeDelta, min + a * rt.sizeDelta - a * reference);
        }
    }
}
