using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// Builders for the on-screen controls, sized in canvas units at the 1280x720 reference and anchored to
/// the screen corners so they stay in reach at any window shape. Scenes and tests build with these.
/// </summary>
public static class TouchLayout
{
    /// <summary>Where each default button sits: centre offset from the screen corner it is anchored to, and its diameter.</summary>
    static readonly (TouchRole role, Vector2 anchor, Vector2 offset, float size)[] DefaultButtons =
    {
        (TouchRole.Fire, new(1, 1), new(-138, -150), 144),
        (TouchRole.Zoom, new(1, 1), new(-298, -104), 92),
        (TouchRole.Reload, new(1, 1), new(-276, -252), 80),
        (TouchRole.Jump, new(1, 1), new(-120, -322), 92),
        (TouchRole.Crouch, new(1, 1), new(-232, -392), 76),
        (TouchRole.Grenade, new(1, 1), new(-58, -442), 76),
        (TouchRole.NextWeapon, new(1, 1), new(-124, -540), 80),
        (TouchRole.PickUp, new(1, 1), new(-452, -128), 96),
        (TouchRole.Pause, new(1, 0), new(-48, 48), 60),
    };

    /// <summary>
    /// The whole set: a look pad over the right of the screen, a joystick at the bottom left and one button
    /// per role. The result is <see cref="TouchControls.Instance"/> if the scene had none.
    /// </summary>
    public static TouchControls CreateDefault(Transform canvas, bool floatingJoystick = false)
    {
        var root = UIFactory.CreateRect("TouchControls", canvas);
        root.Stretch();
        var controls = root.gameObject.AddComponent<TouchControls>();

        controls.touchPad = CreateTouchPad(root);
        controls.touchPad.rectTransform().anchorMin = new Vector2(0.38f, 0f);
        controls.touchPad.rectTransform().anchorMax = Vector2.One;
        controls.touchPad.rectTransform().sizeDelta = Vector2.Zero;
        controls.touchPad.rectTransform().anchoredPosition = Vector2.Zero;

        controls.joystick = CreateJoystick(root, floating: floatingJoystick);
        var jrt = controls.joystick.rectTransform();
        if (floatingJoystick)
        {
            // The finger may land anywhere in the lower left; the ring rests where a thumb usually is.
            jrt.anchorMin = new Vector2(0f, 0.35f);
            jrt.anchorMax = new Vector2(0.38f, 1f);
            jrt.pivot = new Vector2(0.5f, 0.5f);
            jrt.sizeDelta = Vector2.Zero;
            jrt.anchoredPosition = Vector2.Zero;
            controls.joystick.baseRect.Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(190, -190));
        }
        else jrt.Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(190, -190));

        foreach (var (role, anchor, offset, size) in DefaultButtons)
        {
            var b = CreateButton(root, role, size);
            b.rectTransform().Place(anchor, new Vector2(0.5f, 0.5f), new Vector2(size, size), offset);
            controls.buttons.Add(b);
        }
        return controls;
    }

    /// <summary>A joystick: a transparent hit area holding the base ring and the knob. Place it with its RectTransform.</summary>
    public static TouchJoystick CreateJoystick(Transform parent, string name = "Joystick", float size = 220, bool floating = false)
    {
        var area = UIFactory.CreateImage(name, parent, Color.clear);
        area.rectTransform.sizeDelta = new Vector2(size, size);

        var face = UIFactory.CreateImage("Base", area.transform, TouchStyle.Face, Sprites.circle);
        face.raycastTarget = false;
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var rim = UIFactory.CreateImage("Rim", face.transform, TouchStyle.Rim, TouchStyle.ThinRing);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        // Faint chevrons show which way is which on a stick that is otherwise just a disc.
        var arrows = new[] { (Sprites.arrowUp, new Vector2(0, -1)), (Sprites.arrowDown, new Vector2(0, 1)), (Sprites.arrowLeft, new Vector2(-1, 0)), (Sprites.arrowRight, new Vector2(1, 0)) };
        foreach (var (sprite, dir) in arrows)
        {
            var a = UIFactory.CreateImage("Arrow", face.transform, new Color(1, 1, 1, 0.28f), sprite);
            a.raycastTarget = false;
            a.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.13f, size * 0.13f), dir * size * 0.385f);
        }

        var knob = UIFactory.CreateImage("Knob", face.transform, TouchStyle.Knob, Sprites.circle);
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.44f, size * 0.44f));
        var knobRim = UIFactory.CreateImage("KnobRim", knob.transform, new Color(1, 1, 1, 0.7f), TouchStyle.ThinRing);
        knobRim.raycastTarget = false;
        knobRim.rectTransform.Stretch();

        var j = area.gameObject.AddComponent<TouchJoystick>();
        j.baseRect = face.rectTransform;
        j.knob = knob.rectTransform;
        j.floating = floating;
        j.radius = size * 0.36f;
        return j;
    }

    /// <summary>An invisible look area; stretch or place it with its RectTransform.</summary>
    public static TouchPad CreateTouchPad(Transform parent, string name = "TouchPad")
    {
        var area = UIFactory.CreateImage(name, parent, Color.clear);
        area.rectTransform.Stretch();
        return area.gameObject.AddComponent<TouchPad>();
    }

    /// <summary>A round button with the role's icon and label.</summary>
    public static TouchButton CreateButton(Transform parent, TouchRole role, float size = 90, string name = null)
    {
        var (icon, label) = TouchStyle.ForRole(role);
        var b = CreateButton(parent, name ?? role + "Button", icon, label, size);
        b.role = role;
        return b;
    }

    /// <summary>A round button: translucent face, thin rim, icon above a small label, a key hint in the corner.</summary>
    public static TouchButton CreateButton(Transform parent, string name, Sprite icon, string label, float size = 90)
    {
        var face = UIFactory.CreateImage(name, parent, TouchStyle.Face, Sprites.circle);
        face.rectTransform.sizeDelta = new Vector2(size, size);
        var rim = UIFactory.CreateImage("Rim", face.transform, TouchStyle.Rim, TouchStyle.ThinRing);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();

        bool hasLabel = !string.IsNullOrEmpty(label);
        var ic = UIFactory.CreateImage("Icon", face.transform, TouchStyle.Icon, icon);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        float iconSize = size * (hasLabel ? 0.42f : 0.5f);
        ic.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(0, hasLabel ? -size * 0.08f : 0));

        var text = UIFactory.CreateText("Label", face.transform, label ?? "", Math.Clamp((int)MathF.Round(size * 0.13f), 10, 18), TextAnchor.MiddleCenter, TouchStyle.Label);
        text.fontStyle = FontStyle.Bold;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size * 0.2f), new Vector2(0, size * 0.25f));

        var hintFace = UIFactory.CreateImage("HintFace", face.transform, TouchStyle.HintFace);
        hintFace.cornerRadius = 6;
        hintFace.raycastTarget = false;
        hintFace.rectTransform.Place(new Vector2(0.85f, 0.15f), new Vector2(0.5f, 0.5f), new Vector2(34, 20), Vector2.Zero);
        var hint = UIFactory.CreateText("Hint", hintFace.transform, "", 12, TextAnchor.MiddleCenter, TouchStyle.Label);
        hint.fontStyle = FontStyle.Bold;
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        hint.rectTransform.Stretch();

        var b = face.gameObject.AddComponent<TouchButton>();
        b.background = face;
        b.iconImage = ic;
        b.labelText = text;
        b.hintText = hint;
        b.hintBackground = hintFace;
        b.hint = "";
        return b;
    }

    internal static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;
}
