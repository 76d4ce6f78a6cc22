using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>
/// The one palette of the game's screens, a dark field look: the menus (<see cref="Menus.MenuArt"/>) and the
/// in-level HUD and panels (<see cref="Gameplay.HudArt"/>) take their colours from here, so they cannot drift apart.
/// </summary>
public abstract class FieldStyle
{
    private protected FieldStyle() { }

    public static readonly Color Backdrop = new(0.055f, 0.065f, 0.055f);
    public static readonly Color Card = new(0.06f, 0.075f, 0.06f, 0.78f);
    public static readonly Color Panel = new(0.085f, 0.1f, 0.085f, 0.96f);
    public static readonly Color PanelLight = new(0.13f, 0.155f, 0.125f, 0.96f);
    public static readonly Color Rim = new(0.62f, 0.66f, 0.48f, 0.3f);
    public static readonly Color Olive = new(0.25f, 0.3f, 0.2f);
    public static readonly Color Quiet = new(0.17f, 0.2f, 0.15f);
    public static readonly Color Amber = new(0.96f, 0.7f, 0.2f);
    public static readonly Color AmberDeep = new(0.78f, 0.5f, 0.1f);
    public static readonly Color Ink = new(0.94f, 0.93f, 0.87f);
    public static readonly Color Dim = new(0.64f, 0.67f, 0.58f);
    public static readonly Color Faint = new(0.42f, 0.46f, 0.38f);
    public static readonly Color Danger = new(0.86f, 0.24f, 0.18f);
    public static readonly Color Good = new(0.42f, 0.78f, 0.36f);
    public static readonly Color Dark = new(0.1f, 0.08f, 0.04f);
    public static readonly Color Veil = new(0.02f, 0.025f, 0.02f, 0.62f);
}

/// <summary>Placing rectangles in reference pixels (1280x720, y down), for every screen built in code.</summary>
public static class Layout
{
    /// <summary>Places a rectangle by its top-left corner inside its parent.</summary>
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
}
