using System.Numerics;
using Breachline.Engine;
using static Breachline.Engine.Sdf;

namespace Breachline.Kits.Indicators;

/// <summary>
/// Pictures of the overlay: the edge arrow pre-turned to <see cref="Steps"/> directions in one atlas (the
/// screen-space drawing contract has no rotated quads), and the two marker icons.
/// </summary>
public static class IndicatorArt
{
    public const int Steps = 64;
    const int Cell = 64, Columns = 8;
    static Sprite[] _arrows;
    static Sprite _enemy, _pickup;
    static readonly object _lock = new();

    /// <summary>The arrow pointing at <paramref name="degrees"/> (0 right, clockwise on screen).</summary>
    public static Sprite Arrow(float degrees)
    {
        int i = (int)MathF.Round(degrees / (360f / Steps));
        i = ((i % Steps) + Steps) % Steps;
        return Arrows()[i];
    }

    /// <summary>Head and shoulders: an enemy.</summary>
    public static Sprite EnemyIcon
    {
        get
        {
            lock (_lock)
                return _enemy ??= Sprite.Create(Rasterize(128, 128, "indicatorEnemy",
                    (Union(Circle(64, 42, 24), Subtract(Box(22, 74, 106, 132, 30), Box(0, 118, 128, 128))), Color.white)), default, "indicatorEnemy");
        }
    }

    /// <summary>Three cartridges: a weapon or ammunition to pick up.</summary>
    public static Sprite PickupIcon
    {
        get
        {
            lock (_lock)
                return _pickup ??= Sprite.Create(Rasterize(128, 128, "indicatorPickup",
                    (Union(Round(26), Round(64), Round(102)), Color.white)), default, "indicatorPickup");
        }
    }

    static SdfShape Round(float x) => Union(Box(x - 13, 50, x + 13, 110, 3), Intersect(Circle(x, 50, 13), Box(x - 13, 20, x + 13, 52)), Ellipse(x, 46, 13, 28));

    static Sprite[] Arrows()
    {
        // Read without the lock once made; the building lambda lives in its own method, so this call allocates nothing.
        var made = Volatile.Read(ref _arrows);
        if (made is not null) return made;
        lock (_lock)
            return _arrows ??= MakeArrows();
    }

    static Sprite[] MakeArrows()
    {
        var shapes = new SdfShape[Steps];
        var arrow = Offset(Polygon(16, 12, 54, 32, 16, 52, 25, 32), 2.5f);
        for (int i = 0; i < Steps; i++) shapes[i] = Rotate(arrow, 32, 32, i * 360f / Steps);
        int rows = Steps / Columns;
        SdfShape atlas = p =>
        {
            int cx = Math.Clamp((int)(p.X / Cell), 0, Columns - 1), cy = Math.Clamp((int)(p.Y / Cell), 0, rows - 1);
            return shapes[cy * Columns + cx](new Vector2(p.X - cx * Cell, p.Y - cy * Cell));
        };
        var tex = Rasterize(Columns * Cell, rows * Cell, "indicatorArrows", (atlas, Color.white));
        tex.mipmaps = false;
        var sprites = new Sprite[Steps];
        for (int i = 0; i < Steps; i++)
            sprites[i] = new Sprite(tex, new Rect(i % Columns * Cell, i / Columns * Cell, Cell, Cell), default, "indicatorArrow" + i);
        return sprites;
    }
}
