using System.Numerics;
using Breachline.Engine;
using static Breachline.Engine.Sdf;

namespace Breachline.Kits.Touch;

/// <summary>The look of the on-screen controls: translucent dark faces, thin light rims, white icons.</summary>
public static class TouchStyle
{
    public static readonly Color Face = new(0.05f, 0.07f, 0.10f, 0.42f);
    public static readonly Color FacePressed = new(0.98f, 0.58f, 0.13f, 0.66f);
    public static readonly Color Rim = new(1f, 1f, 1f, 0.38f);
    public static readonly Color Icon = new(1f, 1f, 1f, 0.94f);
    public static readonly Color Label = new(1f, 1f, 1f, 0.82f);
    public static readonly Color Knob = new(1f, 1f, 1f, 0.55f);
    public static readonly Color HintFace = new(0f, 0f, 0f, 0.6f);

    static readonly Dictionary<string, Sprite> _made = new();

    /// <summary>A rim thinner than the library ring, so large controls stay light.</summary>
    public static Sprite ThinRing => Make("touchRing", () => Rasterize(128, 128, "touchRing", (Ring(64, 64, 61, 3.5f), Color.white)));

    /// <summary>A magnifier with a plus: zoom in.</summary>
    public static Sprite ZoomIcon => Make("touchZoom", () => Rasterize(128, 128, "touchZoom",
        (Union(Ring(54, 54, 34, 11), Segment(80, 80, 112, 112, 18)), Color.white),
        (Union(Segment(54, 38, 54, 70, 9), Segment(38, 54, 70, 54, 9)), Color.white)));

    /// <summary>Two opposed arrows: next weapon.</summary>
    public static Sprite SwapIcon => Make("touchSwap", () => Rasterize(128, 128, "touchSwap",
        (Union(Box(14, 34, 86, 48, 4), Offset(Polygon(80, 16, 116, 41, 80, 66), 3),
               Box(42, 80, 114, 94, 4), Offset(Polygon(48, 62, 12, 87, 48, 112), 3)), Color.white)));

    /// <summary>An arrow dropping into a tray: pick up.</summary>
    public static Sprite PickUpIcon => Make("touchPickUp", () => Rasterize(128, 128, "touchPickUp",
        (Union(Box(54, 8, 74, 56, 4), Offset(Polygon(34, 50, 94, 50, 64, 84), 3),
               Polyline(12, 18, 76, 18, 112, 110, 112, 110, 76)), Color.white)));

    /// <summary>A round body with its fuse and lever: throw a grenade.</summary>
    public static Sprite GrenadeIcon => Make("touchGrenade", () => Rasterize(128, 128, "touchGrenade",
        (Union(Circle(62, 76, 38), Box(50, 22, 74, 42, 3), Offset(Polygon(72, 24, 96, 30, 94, 66, 86, 68, 86, 36, 72, 34), 2)), Color.white)));

    static Sprite Make(string name, Func<Texture2D> draw)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var s)) return s;
            s = Sprite.Create(draw(), default, name);
            _made[name] = s;
            return s;
        }
    }

    /// <summary>The icon and label a button of each role gets by default.</summary>
    public static (Sprite icon, string label) ForRole(TouchRole role) => role switch
    {
        TouchRole.Fire => (Sprites.crosshair, "FIRE"),
        TouchRole.Zoom => (ZoomIcon, "ZOOM"),
        TouchRole.Reload => (Sprites.retry, "RELOAD"),
        TouchRole.Jump => (Sprites.arrowUp, "JUMP"),
        TouchRole.Crouch => (Sprites.arrowDown, "CROUCH"),
        TouchRole.Grenade => (GrenadeIcon, "GRENADE"),
        TouchRole.NextWeapon => (SwapIcon, "SWITCH"),
        TouchRole.PickUp => (PickUpIcon, "PICK UP"),
        TouchRole.Pause => (Sprites.pause, ""),
        _ => (null, ""),
    };

    internal static Vector2 V(float x, float y) => new(x, y);
}
