using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>Pieces the built-in scenes share.</summary>
internal static class SceneParts
{
    /// <summary>A static box that is drawn, baked into the navigation grid and solid to physics.</summary>
    public static GameObject Block(string name, Transform parent, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshBuilder.Box(size);
        mr.material = material;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
