using System.Numerics;
using System.Runtime.CompilerServices;

namespace Breachline.Engine;

/// <summary>Gives the primitive shapes made by <see cref="GameObject.CreatePrimitive"/> a matching collider.</summary>
internal static class PrimitiveColliderSetup
{
#pragma warning disable CA2255 // the core exposes a hook precisely so that physics can fill it when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => PrimitiveColliders.Attach ??= Attach;

    static void Attach(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Cylinder:
                // A capsule stands in for the cylinder; the unit cylinder is two units tall like the capsule.
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                go.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
                break;
        }
    }
}
