/*
 * Builds the canvas, panels, text, icons and buttons of the in-level screens, each through
 * UIFactory and then tinted or adjusted. Callers start with a frame and parent the other widgets
 * under it. Nothing is kept between calls, so the returned component is the caller's only handle
 * from here. Boxes, labels and icons give up raycasts, leaving pointer input to buttons.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Gameplay;

/// <summary>Small widget builders of the in-level HUD and panels, in the field style the menus share.</summary>
public abstract class HudArt : FieldStyle
{
    /// <summary>A canvas with the 1280x720 reference area centred in it.</summary>
    public static RectTransform Frame(string name, int sortingOrder)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder);
        var frame = UIFactory.CreateRect("Frame", canvas.transform);
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        // The canvas is this frame's parent; PauseOptions relies on that to add its veil and to
        // hide the whole overlay.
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
        // The click argument is null because the actions are attached below, in the order given.
        var b = UIFactory.CreateButton(name, parent, label, null, icon, 22);
        foreach (var a in onClick) b.onClick.AddPersistentListener(a);
        ((Image)b.targetGraphic).color = primary ? Amber : Olive;
        foreach (var t in b.gameObject.GetComponentsInChildren<Text>())
        {
            t.color = primary ? Dark : Ink;
            t.shadowOffset = primary ? Vector2.Zero : new Vector2(0, 2);
        }
        // The background is itself among these images, so it is skipped; otherwise Dark would
        // overwrite its Amber. On other buttons the icon keeps its colour from creation.
        if (primary)
            foreach (var i in b.gameObject.GetComponentsInChildren<Image>())
                if (i != b.targetGraphic) i.color = Dark;
        return b;
    }
}
