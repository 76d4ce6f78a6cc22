/*
 * Provides the base for the particle tests: a runtime on a manual clock, a camera at z = -20
 * looking towards the origin, and a renderer that records billboards. The recorder empties its
 * list at the start of each frame, so a test sees what the last frame drew.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Particles;

/// <summary>Keeps what the particle drawing asked for, so tests can see where particles were drawn.</summary>
public sealed class BillboardRecorder : NullRenderer, IRenderer
{
    public readonly List<(Vector3 center, Vector2 size, float rotation, Color tint, bool additive)> Billboards = new();

    void IRenderer.BeginFrame(Color clear)
    {
        Billboards.Clear();
        // This calls the inherited public method, not the explicit interface one around it, so it
        // doesn't recurse.
        BeginFrame(clear);
    }

    void IRenderer.DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive) =>
        Billboards.Add((center, size, rotationDegrees, tint, additive));
}

public abstract class ParticleTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly BillboardRecorder Drawn = new();
    protected readonly Runtime Rt;

    protected ParticleTest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = Drawn });
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -20);
    }

    public void Dispose() => Rt.Dispose();

    protected void Wait(float seconds, float dt = Frame) => Rt.RunFor(seconds, dt);

    /// <summary>An emitter that waits for Play: no continuous emission, long-lived particles at rest.</summary>
    protected static ParticleSystem Emitter(string name = "Emitter", Action<ParticleSystem> setup = null)
    {
        var go = new GameObject(name);
        // The object stays off while it is configured, so switching it on is the first time the
        // system can start, with the caller's setup already applied over these defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 10f;
        ps.randomSeed = 7;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }
}
