using Breachline.Engine;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Gameplay;

/// <summary>The surface a map material is drawn with.</summary>
public enum MapLook { Plain, Concrete, Bricks, Planks, Metal, Dirt, Roof, Asphalt, Plaster, Container, Crate, Snow, Cobbles, Sacking, Canvas }

/// <summary>
/// Picks a map material's texture and its scale (texture repeats per metre). A material's name says more than
/// its pattern ("plaster-ochre" and "concrete" share one), so known words in the name come first.
/// </summary>
public static class MapLooks
{
    // Checked in order: the first word found in the name wins.
    static readonly (string Word, MapLook Look, float Scale)[] _byName =
    [
        ("snow", MapLook.Snow, 0.12f),
        ("cobble", MapLook.Cobbles, 0.25f),
        ("plaster", MapLook.Plaster, 0.3f),
        ("container", MapLook.Container, 0.4f),
        ("crate", MapLook.Crate, 1f / 1.2f),
        ("sandbag", MapLook.Sacking, 0.8f),
        ("awning", MapLook.Canvas, 0.5f),
        ("tarp", MapLook.Canvas, 0.5f),
        ("canvas", MapLook.Canvas, 0.5f),
    ];

    public static (MapLook Look, float Scale) Of(string name, MaterialPattern pattern)
    {
        foreach (var (word, look, scale) in _byName)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return (look, scale);
        return pattern switch
        {
            MaterialPattern.concrete => (MapLook.Concrete, 0.5f),
            MaterialPattern.brick => (MapLook.Bricks, 0.5f),
            MaterialPattern.wood => (MapLook.Planks, 0.6f),
            MaterialPattern.metal => (MapLook.Metal, 0.5f),
            MaterialPattern.dirt => (MapLook.Dirt, 0.12f),
            MaterialPattern.roof => (MapLook.Roof, 0.4f),
            MaterialPattern.asphalt => (MapLook.Asphalt, 0.2f),
            _ => (MapLook.Plain, 1f),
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
