using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>The surface a map material is drawn with.</summary>
public enum MapLook { Plain, Concrete, Bricks, Planks, Metal, Dirt, Roof, Asphalt, Plaster, Container, Crate, Snow, Cobbles, Sacking, Canvas }

/// <summary>
/// Picks a map material's texture, its scale (texture repeats per metre) and the surface its steps and hits
/// sound of. A material's name says more than its pattern ("plaster-ochre" and "concrete" share one), so known
/// words in the name come first; one table decides both what a material looks like and what it sounds like.
/// </summary>
public static class MapLooks
{
    // Checked in order: the first word found in the name wins.
    static readonly (string Word, MapLook Look, float Scale, SurfaceKind Surface)[] _byName =
    [
        ("snow", MapLook.Snow, 0.12f, SurfaceKind.Dirt),
        ("cobble", MapLook.Cobbles, 0.25f, SurfaceKind.Concrete),
        ("plaster", MapLook.Plaster, 0.3f, SurfaceKind.Concrete),
        ("container", MapLook.Container, 0.4f, SurfaceKind.Metal),
        ("crate", MapLook.Crate, 1f / 1.2f, SurfaceKind.Wood),
        ("sandbag", MapLook.Sacking, 0.8f, SurfaceKind.Dirt),
        ("awning", MapLook.Canvas, 0.5f, SurfaceKind.Dirt),
        ("tarp", MapLook.Canvas, 0.5f, SurfaceKind.Dirt),
        ("canvas", MapLook.Canvas, 0.5f, SurfaceKind.Dirt),
        // Fired clay tiles: a roof to look at, stone underfoot.
        ("terracotta", MapLook.Roof, 0.4f, SurfaceKind.Concrete),
    ];

    public static (MapLook Look, float Scale) Of(string name, MaterialPattern pattern)
    {
        var (look, scale, _) = Material(name, pattern);
        return (look, scale);
    }

    /// <summary>What steps on and hits against the material sound of.</summary>
    public static SurfaceKind SurfaceOf(string name, MaterialPattern pattern) => Material(name, pattern).Surface;

    static (MapLook Look, float Scale, SurfaceKind Surface) Material(string name, MaterialPattern pattern)
    {
        foreach (var (word, look, scale, surface) in _byName)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return (look, scale, surface);
        return pattern switch
        {
            MaterialPattern.concrete => (MapLook.Concrete, 0.5f, SurfaceKind.Concrete),
            MaterialPattern.brick => (MapLook.Bricks, 0.5f, SurfaceKind.Concrete),
            MaterialPattern.wood => (MapLook.Planks, 0.6f, SurfaceKind.Wood),
            MaterialPattern.metal => (MapLook.Metal, 0.5f, SurfaceKind.Metal),
            MaterialPattern.dirt => (MapLook.Dirt, 0.12f, SurfaceKind.Dirt),
            MaterialPattern.roof => (MapLook.Roof, 0.4f, SurfaceKind.Metal),
            MaterialPattern.asphalt => (MapLook.Asphalt, 0.2f, SurfaceKind.Concrete),
            _ => (MapLook.Plain, 1f, SurfaceKind.Concrete),
        };
    }

    public static Texture2D TextureOf(MapLook look) => look switch
    {
        MapLook.Concrete => GameplayTextures.Concrete,
        MapLook.Bricks => GameplayTextures.Bricks,
        MapLook.Planks => GameplayTextures.Planks,
        MapLook.Metal => GameplayTextures.Metal,
        MapLook.Dirt => GameplayTextures.Dirt,
        MapLook.Roof => GameplayTextures.Roof,
        MapLook.Asphalt => GameplayTextures.Asphalt,
        MapLook.Plaster => GameplayTextures.Plaster,
        MapLook.Container => GameplayTextures.Container,
        MapLook.Crate => GameplayTextures.Crate,
        MapLook.Snow => GameplayTextures.Snow,
        MapLook.Cobbles => GameplayTextures.Cobbles,
        MapLook.Sacking => GameplayTextures.Sacking,
        MapLook.Canvas => GameplayTextures.Canvas,
        _ => null,
    };
}
