using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Gameplay;

/// <summary>Colours and small widget builders of the in-level HUD and panels (the field style of the menus).</summary>
public static class HudArt
{
    public static readonly Color Card = new(0.06f, 0.075f, 0.06f, 0.78f);
    public static readonly Color Panel = new(0.085f, 0.1f, 0.085f, 0.96f);
    public static readonly Color Rim = new(0.62f, 0.66f, 0.48f, 0.3f);
    public static readonly Color Olive = new(0.25f, 0.3f, 0.2f);
    public static readonly Color Quiet = new(0.17f, 0.2f, 0.15f);
    public static readonly Color Amber = new(0.96f, 0.7f, 0.2f);
    public static readonly Color Ink = new(0.94f, 0.93f, 0.87f);
    public static readonly Color Dim = new(0.64f, 0.67f, 0.58f);
    public static readonly Color Danger = new(0.86f, 0.24f, 0.18f);
    public static readonly Color Good = new(0.42f, 0.78f, 0.36f);
    public static readonly Color Dark = new(0.1f, 0.08f, 0.04f);
    public static readonly Color Veil = new(0.02f, 0.025f, 0.02f, 0.62f);

    /// <summary>Places a rectangle by its top-left corner inside its parent (reference pixels, y down).</summary>
    public static RectTransform Pos(this RectTransform rt, float x, float y, float w, float h)
    {
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return rt;
    }

    /// <summary>Places a rectangle by its top-right corner, measured from the parent's top-right.</summary>
    public static RectTransform PosRight(this RectTransform rt, float right, float y, float w, float h)
    {
        rt.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(w, h), new Vector2(-right, y));
        return rt;
    }

    /// <summary>A canvas with the 1280x720 reference area centred in it.</summary>
    public static RectTransform Frame(string name, int sortingOrder)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder);
        var frame = UIFactory.CreateRect("Frame", canvas.transform);
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        return frame;
    }

    public static Image Box(string name, Transform parent, Color color, float radius = 10f)
    {
        var p = UIFactory.CreatePanel(name, parent, color, radius, 1.5f);
        p.borderColor = Rim;
        p.raycastTarget = false;
        return p;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UIFactory.CreateText(name, parent, text, size, align, color);
        if (bold) t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        return t;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Color color)
    {
        var i = UIFactory.CreateImage(name, parent, color, sprite);
        i.preserveAspect = true;
        i.raycastTarget = false;
        return i;
    }

    /// <summary>A panel button; its click calls each action in order (scene bindings).</summary>
    public static Button Button(string name, Transform parent, string label, Sprite icon, bool primary, params Action[] onClick)
    {
        var b = UIFactory.CreateButton(name, parent, label, null, icon, 22);
        foreach (var a in onClick) b.onClick.AddPersistentListener(a);
        ((Image)b.targetGraphic).color = primary ? Amber : Olive;
        foreach (var t in b.gameObject.GetComponentsInChildren<Text>())
        {
            t.color = primary ? Dark : Ink;
            t.shadowOffset = primary ? Vector2.Zero : new Vector2(0, 2);
        }
        if (primary)
            foreach (var i in b.gameObject.GetComponentsInChildren<Image>())
                if (i != b.targetGraphic) i.color = Dark;
        return b;
    }
}
