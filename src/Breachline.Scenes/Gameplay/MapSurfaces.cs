using Breachline.Kits.Fps;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>What a map material's pattern is made of, for the sounds of steps and bullets on it.</summary>
public static class MapSurfaces
{
    public static SurfaceKind Of(MaterialPattern pattern) => pattern switch
    {
        MaterialPattern.dirt => SurfaceKind.Dirt,
        MaterialPattern.wood => SurfaceKind.Wood,
        MaterialPattern.metal or MaterialPattern.roof => SurfaceKind.Metal,
        _ => SurfaceKind.Concrete,
    };
}
