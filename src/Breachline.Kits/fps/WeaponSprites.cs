using Breachline.Engine;
using static Breachline.Engine.Sdf;

namespace Breachline.Kits.Fps;

/// <summary>
/// Weapon silhouettes, muzzle to the right, in a 256x128 picture (the grenade in 128x128), added to the engine's
/// picture library the first time this class is used.
/// </summary>
public static class WeaponSprites
{
    static readonly Color W = Color.white;

    // An explicit static constructor makes the first use of any member add every silhouette.
    static WeaponSprites() => RegisterWeapons();

    public static Sprite pistol => Get("pistol");
    public static Sprite submachineGun => Get("submachineGun");
    public static Sprite shotgun => Get("shotgun");
    public static Sprite assaultRifle => Get("assaultRifle");
    public static Sprite sniperRifle => Get("sniperRifle");
    public static Sprite grenade => Get("grenade");

    /// <summary>The picture called <paramref name="name"/>, a weapon's or any other in the library.</summary>
    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>The five gun silhouettes and the grenade, in library order.</summary>
    public static readonly string[] weaponNames = { "pistol", "submachineGun", "shotgun", "assaultRifle", "sniperRifle", "grenade" };

    static Sprite Gun(string name, SdfShape shape) => Sprite.Create(Rasterize(256, 128, name, (shape, W)), default, name);

    static void RegisterWeapons()
    {
        Sprites.Register("pistol", () => Gun("pistol", Union(
            Box(62, 30, 212, 54, 4),                          // slide
            Box(204, 36, 216, 48, 2),                         // muzzle
            Box(66, 26, 76, 32, 1), Box(196, 26, 204, 32, 1), // sights
            Box(84, 52, 200, 64, 3),                          // frame
            Offset(Polygon(70, 54, 116, 54, 104, 118, 60, 118), 4), // grip
            Polyline(6, 116, 62, 120, 84, 150, 84, 156, 62),  // trigger guard
            Segment(134, 62, 130, 78, 5))));                 // trigger

        Sprites.Register("submachineGun", () => Gun("submachineGun", Union(
            Box(58, 38, 200, 62, 5),                          // receiver
            Box(196, 44, 240, 54, 2),                         // barrel
            Box(232, 32, 238, 46, 1), Box(176, 58, 214, 72, 4), // front sight, handguard
            Box(92, 28, 108, 40, 2),                          // rear sight
            Polygon(132, 60, 150, 60, 160, 88, 166, 112, 148, 116, 140, 90), // curved magazine
            Offset(Polygon(82, 58, 104, 58, 96, 104, 74, 104), 3), // grip
            Polyline(5, 104, 64, 108, 80, 128, 80, 130, 64),  // trigger guard
            Box(8, 40, 60, 46, 2), Box(8, 54, 60, 60, 2),    // stock rails
            Box(4, 34, 14, 76, 3))));                         // butt plate

        Sprites.Register("shotgun", () => Gun("shotgun", Union(
            Box(100, 38, 250, 48, 2),                         // barrel
            Box(110, 50, 236, 58, 2),                         // magazine tube
            Box(150, 48, 206, 66, 6),                         // pump
            Box(66, 34, 112, 62, 4),                          // receiver
            Polygon(70, 36, 70, 64, 54, 70, 10, 94, 4, 72, 8, 56, 40, 46), // stock
            Polyline(5, 84, 62, 88, 76, 104, 76, 106, 62))));  // trigger guard

        Sprites.Register("assaultRifle", () => Gun("assaultRifle", Union(
            Box(62, 38, 172, 62, 4),                          // receiver
            Box(168, 46, 250, 52, 1),                         // barrel
            Box(168, 38, 222, 45, 2),                         // gas tube
            Box(152, 40, 206, 62, 6),                         // handguard
            Box(232, 30, 238, 46, 1), Box(236, 42, 252, 56, 2), // front sight, muzzle brake
            Polygon(118, 60, 140, 60, 152, 82, 166, 104, 146, 114, 130, 88), // curved magazine
            Offset(Polygon(86, 58, 106, 58, 96, 100, 76, 100), 3), // grip
            Polyline(5, 106, 64, 110, 78, 122, 78, 124, 64),  // trigger guard
            Polygon(66, 40, 66, 62, 14, 80, 8, 78, 8, 50, 14, 46))));  // stock

        Sprites.Register("sniperRifle", () => Gun("sniperRifle", Union(
            Box(140, 45, 252, 51, 1),                         // barrel
            Box(246, 42, 254, 54, 1),                         // muzzle
            Box(44, 40, 152, 60, 5),                          // body
            Polygon(48, 42, 4, 40, 2, 78, 20, 80, 40, 64, 60, 62), // stock with cheek rest
            Box(94, 22, 172, 32, 4),                          // scope tube
            Box(88, 16, 104, 38, 4), Box(164, 18, 180, 36, 4), // scope bells
            Box(112, 30, 120, 40, 1), Box(146, 30, 154, 40, 1), // mounts
            Segment(120, 58, 132, 70, 5), Circle(134, 72, 5), // bolt handle
            Offset(Polygon(72, 58, 92, 58, 86, 96, 68, 96), 3), // grip
            Polyline(5, 92, 62, 96, 76, 110, 76, 112, 62))));  // trigger guard

        Sprites.Register("grenade", () => Sprite.Create(Rasterize(128, 128, "grenade", (Subtract(Union(
            Ellipse(62, 78, 38, 44),                          // body
            Box(48, 22, 76, 40, 3),                           // fuse head
            Offset(Polygon(72, 24, 96, 30, 94, 70, 86, 72, 86, 36, 72, 34), 2), // lever
            Ring(40, 24, 12, 5)),                             // pin ring
            Union(Box(20, 62, 104, 65), Box(20, 82, 104, 85), Box(20, 102, 104, 105), Box(44, 42, 47, 124), Box(76, 42, 79, 124))), W)), default, "grenade"));
    }
}
