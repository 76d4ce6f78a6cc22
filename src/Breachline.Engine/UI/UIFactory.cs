using System.Numerics;

namespace Breachline.Engine;

/// <summary>The UI's house colours.</summary>
public static class UITheme
{
    public static readonly Color panel = new(0.07f, 0.09f, 0.13f, 0.92f);
    public static readonly Color panelLight = new(0.14f, 0.17f, 0.23f, 0.95f);
    public static readonly Color button = new(0.2f, 0.25f, 0.33f);
    public static readonly Color accent = new(0.98f, 0.58f, 0.13f);
    public static readonly Color good = new(0.3f, 0.8f, 0.4f);
    public static readonly Color bad = new(0.9f, 0.25f, 0.22f);
    public static readonly Color text = new(0.96f, 0.97f, 1f);
    public static readonly Color textDim = new(0.7f, 0.74f, 0.82f);
}

/// <summary>
/// Builders for the common widgets, used by scenes and tests alike. Every element is created with a
/// RectTransform centred in its parent; place it with <see cref="RectTransform.Place(Vector2, Vector2, Vector2)"/>
/// or <see cref="RectTransform.Stretch"/>. Click handlers given here are scene bindings (persistent).
/// </summary>
public static class UIFactory
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.pivot = Vector2.Zero;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform CreateRect(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    public static RectTransform At(this RectTransform rt, float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        rt.Place(new Vector2(anchorX, anchorY), new Vector2(width, height), new Vector2(x, y));
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Sprite sprite = null)
    {
        var rt = CreateRect(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded panel with a thin border.</summary>
    public static Image CreatePanel(string name, Transform parent, Color? color = null, float cornerRadius = 14f, float borderWidth = 1.5f)
    {
        var img = CreateImage(name, parent, color ?? UITheme.panel);
        img.cornerRadius = cornerRadius;
        img.borderWidth = borderWidth;
        img.borderColor = new Color(1, 1, 1, 0.16f);
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = CreateRect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? UITheme.text;
        return t;
    }

    /// <summary>A button with a label filling it (and an icon on its left when given).</summary>
    public static Button CreateButton(string name, Transform parent, string label, Action onClick = null, Sprite icon = null, int fontSize = 24)
    {
        var img = CreateImage(name, parent, UITheme.button, Sprites.button);
        img.rectTransform.sizeDelta = new Vector2(220, 56);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        var text = CreateText("Label", img.transform, label, fontSize, TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        text.shadowOffset = new Vector2(0, 2);
        text.rectTransform.Stretch(icon is null ? 8 : 52, 0, 8, 0);
        if (icon is not null)
        {
            var ic = CreateImage("Icon", img.transform, UITheme.text, icon);
            ic.preserveAspect = true;
            ic.raycastTarget = false;
            ic.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(14, 0));
        }
        return b;
    }

    /// <summary>A square button showing only an icon.</summary>
    public static Button CreateIconButton(string name, Transform parent, Sprite icon, Action onClick = null, float size = 64)
    {
        var img = CreateImage(name, parent, UITheme.button, Sprites.button);
        img.rectTransform.sizeDelta = new Vector2(size, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        var ic = CreateImage("Icon", img.transform, UITheme.text, icon);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        ic.rectTransform.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
        return b;
    }

    /// <summary>A horizontal slider: a track, a fill from its left and a round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var root = CreateRect(name, parent);
        root.sizeDelta = new Vector2(320, 36);
        var track = CreateImage("Track", root, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        track.cornerRadius = 7;
        track.rectTransform.anchorMin = new Vector2(0, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1, 0.5f);
        track.rectTransform.sizeDelta = new Vector2(-24, 14);
        var fillArea = CreateRect("Fill Area", root);
        fillArea.anchorMin = new Vector2(0, 0.5f);
        fillArea.anchorMax = new Vector2(1, 0.5f);
        fillArea.sizeDelta = new Vector2(-24, 14);
        var fill = CreateImage("Fill", fillArea, UITheme.accent);
        fill.cornerRadius = 7;
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = CreateRect("Handle Slide Area", root);
        handleArea.Stretch(12, 0, 12, 0);
        var handle = CreateImage("Handle", handleArea, Color.white, Sprites.circle);
        handle.rectTransform.sizeDelta = new Vector2(30, 0);
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn = true, int fontSize = 22)
    {
        var root = CreateRect(name, parent);
        root.sizeDelta = new Vector2(260, 40);
        var box = CreateImage("Background", root, UITheme.button, Sprites.button);
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 36), Vector2.Zero);
        var mark = CreateImage("Checkmark", box.transform, UITheme.accent, Sprites.check);
        mark.raycastTarget = false;
        mark.rectTransform.Stretch(5, 5, 5, 5);
        var text = CreateText("Label", root, label, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(48, 0, 0, 0);
        text.raycastTarget = true; // the label is part of what can be clicked
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = mark;
        t.SetIsOnWithoutNotify(isOn);
        mark.enabled = isOn;
        return t;
    }
}
