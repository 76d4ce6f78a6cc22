using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>A runtime whose frames each run exactly one physics step, with helpers to lay out colliders.</summary>
public abstract class PhysicsTest : RuntimeTest
{
    protected const float Step = 0.02f;

    protected static GameObject Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    protected static GameObject Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject("sphere") { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return go;
    }

    /// <summary>A 40 x 1 x 40 floor whose top is at y = 0.</summary>
    protected static GameObject Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name: "floor");

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Step(Step);
    }

    /// <summary>Counts trigger entries reported to its object.</summary>
    protected sealed class EntryLog : Behaviour
    {
        public readonly List<Collider> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }
}
