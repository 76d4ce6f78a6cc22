using System.Numerics;

namespace Breachline.Kits.Fps;

/// <summary>
/// A damped spring pulling a point toward a rest point, stepped by the exact solution of its motion: ten short
/// frames end where one long frame does, so the weight of a gun in the hand does not change with the frame rate.
/// </summary>
public struct ViewSpring
{
    public Vector3 value, velocity;
    /// <summary>Undamped angular frequency in radians per second: higher is stiffer.</summary>
    public float frequency;
    /// <summary>1 settles without overshoot; below 1 overshoots and swings back once or twice.</summary>
    public float damping;

    public ViewSpring(float frequency, float damping)
    {
        this.frequency = frequency;
        this.damping = damping;
        value = velocity = Vector3.Zero;
    }

    public void Kick(Vector3 impulse)
    {
        if (float.IsFinite(impulse.X) && float.IsFinite(impulse.Y) && float.IsFinite(impulse.Z)) velocity += impulse;
    }

    public void Reset() => value = velocity = Vector3.Zero;

    /// <summary>Moves the spring on by <paramref name="dt"/> seconds toward <paramref name="target"/>.</summary>
    public void Step(float dt, Vector3 target)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        float w = MathF.Max(0.01f, float.IsFinite(frequency) ? frequency : 1f);
        float z = Math.Clamp(float.IsFinite(damping) ? damping : 1f, 0.05f, 1f);
        var x0 = value - target;
        var v0 = velocity;
        float decay = MathF.Exp(-z * w * dt);
        // x(t) = x0*a + v0*b and v(t) = x0*c + v0*d; the critical case is the limit of the other as z reaches 1.
        float a, b, c, d;
        if (z >= 0.9999f)
        {
            a = (1f + w * dt) * decay;
            b = dt * decay;
            c = -w * w * dt * decay;
            d = (1f - w * dt) * decay;
        }
        else
        {
            float wd = w * MathF.Sqrt(1f - z * z);
            float cos = MathF.Cos(wd * dt), sin = MathF.Sin(wd * dt);
            a = decay * (cos + z * w / wd * sin);
            b = decay * sin / wd;
            c = -decay * w * w / wd * sin;
            d = decay * (cos - z * w / wd * sin);
        }
        value = target + x0 * a + v0 * b;
        velocity = x0 * c + v0 * d;
    }
}
