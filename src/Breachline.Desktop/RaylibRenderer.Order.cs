using System.Numerics;
using Breachline.Engine;

namespace Breachline.Desktop;

/// <summary>
/// The order and the shaders of the opaque world draws. The software rasterizer skips the shading of pixels
/// that fail the depth test, so what stands in front should come first: the static scenery is kept back
/// until the moving things (the gun in the player's hands, the figures) are drawn, and then goes nearest
/// first as it came. What lies wholly beyond the near detail layer is drawn with shaders without it.
/// </summary>
public sealed partial class RaylibRenderer
{
    readonly List<(Mesh mesh, Material material, Matrix4x4 world)> _heldScenery = new();
    bool _drawingHeld;
    LitVariant _detailed, _plainer, _warmVariant;

    /// <summary>Keeps a static scenery draw for later; false when it is to be drawn now.</summary>
    bool DeferScenery(Mesh mesh, Material material, in Matrix4x4 world)
    {
        if (_drawingHeld || _warmVariant is not null || material.transparent || !_casterSet.Contains(mesh)) return false;
        _heldScenery.Add((mesh, material, world));
        return true;
    }

    /// <summary>Draws the held scenery: before the sky, anything see-through, billboards, or the end of the pass.</summary>
    void DrawHeldScenery()
    {
        if (_heldScenery.Count == 0) return;
        _drawingHeld = true;
        foreach (var (mesh, material, world) in _heldScenery) DrawMesh(mesh, material, world);
        _drawingHeld = false;
        _heldScenery.Clear();
    }

    readonly LitVariant[] _frameVariants = new LitVariant[2];
    int _frameVariantCount;

    /// <summary>Picks this frame's near and far shaders.</summary>
    void PickVariants(LitVariant detailed)
    {
        _detailed = detailed;
        _plainer = detailed.MakeFar();
        _frameVariants[0] = _detailed;
        _frameVariants[1] = _plainer;
        _frameVariantCount = _plainer == _detailed ? 1 : 2;
    }

    /// <summary>This frame's shaders, for setting what every draw shares.</summary>
    ReadOnlySpan<LitVariant> BothVariants() => _frameVariants.AsSpan(0, _frameVariantCount);

    bool WithinDetail(Mesh mesh, in Matrix4x4 world) => WithinReach(mesh.bounds, world, _eye, DetailDistance);

    bool WithinDetail(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds)
    {
        foreach (var w in worlds) if (WithinReach(mesh.bounds, w, _eye, DetailDistance)) return true;
        return false;
    }

    /// <summary>Whether any part of a box, so placed, may come within <paramref name="distance"/> of the eye (its bounding sphere does).</summary>
    internal static bool WithinReach(in Bounds local, in Matrix4x4 world, Vector3 eye, float distance)
    {
        var centre = Vector3.Transform(local.center, world);
        float scale = MathF.Sqrt(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                      world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        float reach = distance + local.extents.Length() * scale;
        return Vector3.DistanceSquared(centre, eye) < reach * reach;
    }
}
