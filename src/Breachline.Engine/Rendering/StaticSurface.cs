using System.Numerics;

namespace Breachline.Engine;

/// <summary>Everything about an opaque material but its colour: static scenery with the same surface can be drawn together.</summary>
internal readonly record struct StaticSurface(Texture2D Texture, Vector2 TextureScale, bool Unlit, Color Emission, bool DoubleSided)
{
    public StaticSurface(Material m) : this(m.texture, m.textureScale, m.unlit, m.emission, m.doubleSided) { }

    /// <summary>The batch's own material: this surface in white, the colours being in the vertices.</summary>
    public Material MakeMaterial(Material first)
    {
        var m = first.Clone();
        m.color = Color.white;
        return m;
    }
}
