using System.Numerics;

namespace Breachline.Engine;

public enum ParticleShape
{
    /// <summary>From a disc of <c>radius</c>, along +Z, spreading by <c>angle</c> degrees.</summary>
    Cone,
    /// <summary>From inside a ball of <c>radius</c>, outward in every direction.</summary>
    Sphere,
    /// <summary>As the sphere, forward half only (+Z).</summary>
    Hemisphere,
    /// <summary>From anywhere inside <c>boxSize</c>, along +Z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted while the emitter moves on.</summary>
    World,
}

public enum ParticleBlendMode { Alpha, Additive }

public enum ParticleRenderMode
{
    /// <summary>A camera-facing square of the particle's size.</summary>
    Billboard,
    /// <summary>Stretched along the particle's motion on screen (sparks, rain).</summary>
    Stretched,
}

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>What happens to the emitter's object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>A value picked at random between two bounds (equal bounds give a constant).</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    internal readonly float Sample(ref ParticleRandom r) => min == max ? min : min + (max - min) * r.Next01();
    public override readonly string ToString() => FormattableString.Invariant($"[{min}, {max}]");
}

/// <summary>A colour picked at random between two colours.</summary>
public struct ColorRange
{
    public Color a, b;
    public ColorRange(Color c) { a = b = c; }
    public ColorRange(Color a, Color b) { this.a = a; this.b = b; }
    public static implicit operator ColorRange(Color c) => new(c);
    internal readonly Color Sample(ref ParticleRandom r) => a == b ? a : Color.Lerp(a, b, r.Next01());
}

/// <summary>Two to four colour keys over a particle's life (0 = birth, 1 = death); no keys means white.</summary>
public struct ColorGradient
{
    Color _c0, _c1, _c2, _c3;
    float _t0, _t1, _t2, _t3;
    int _count;

    public readonly int keyCount => _count;

    /// <summary>Keys in any order; times are clamped to 0..1.</summary>
    public static ColorGradient Create(params (float time, Color color)[] keys)
    {
        if (keys is null || keys.Length == 0) return default;
        if (keys.Length > 4) throw new ArgumentException("A particle colour gradient has at most 4 keys");
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var g = new ColorGradient { _count = sorted.Length };
        for (int i = 0; i < sorted.Length; i++) g.Set(i, Math.Clamp(sorted[i].time, 0f, 1f), sorted[i].color);
        return g;
    }

    /// <summary>From <paramref name="a"/> at birth to <paramref name="b"/> at death.</summary>
    public static ColorGradient Fade(Color a, Color b) => Create((0f, a), (1f, b));

    void Set(int i, float t, Color c)
    {
        switch (i)
        {
            case 0: _t0 = t; _c0 = c; break;
            case 1: _t1 = t; _c1 = c; break;
            case 2: _t2 = t; _c2 = c; break;
            default: _t3 = t; _c3 = c; break;
        }
    }

    readonly float T(int i) => i switch { 0 => _t0, 1 => _t1, 2 => _t2, _ => _t3 };
    readonly Color C(int i) => i switch { 0 => _c0, 1 => _c1, 2 => _c2, _ => _c3 };

    public readonly Color Evaluate(float t)
    {
        if (_count == 0) return Color.white;
        if (t <= _t0 || _count == 1) return _c0;
        for (int i = 1; i < _count; i++)
        {
            float ti = T(i);
            if (t <= ti)
            {
                float tp = T(i - 1);
                return Color.Lerp(C(i - 1), C(i), ti > tp ? (t - tp) / (ti - tp) : 1f);
            }
        }
        return C(_count - 1);
    }
}

/// <summary>Up to four (time, value) keys over a particle's life, linearly joined; no keys means 1.</summary>
public struct FloatCurve
{
    float _v0, _v1, _v2, _v3;
    float _t0, _t1, _t2, _t3;
    int _count;

    public readonly int keyCount => _count;

    public static FloatCurve Create(params (float time, float value)[] keys)
    {
        if (keys is null || keys.Length == 0) return default;
        if (keys.Length > 4) throw new ArgumentException("A particle curve has at most 4 keys");
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var c = new FloatCurve { _count = sorted.Length };
        for (int i = 0; i < sorted.Length; i++)
        {
            float t = Math.Clamp(sorted[i].time, 0f, 1f), v = sorted[i].value;
            switch (i)
            {
                case 0: c._t0 = t; c._v0 = v; break;
                case 1: c._t1 = t; c._v1 = v; break;
                case 2: c._t2 = t; c._v2 = v; break;
                default: c._t3 = t; c._v3 = v; break;
            }
        }
        return c;
    }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static FloatCurve Linear(float start, float end) => Create((0f, start), (1f, end));

    readonly float T(int i) => i switch { 0 => _t0, 1 => _t1, 2 => _t2, _ => _t3 };
    readonly float V(int i) => i switch { 0 => _v0, 1 => _v1, 2 => _v2, _ => _v3 };

    public readonly float Evaluate(float t)
    {
        if (_count == 0) return 1f;
        if (t <= _t0 || _count == 1) return _v0;
        for (int i = 1; i < _count; i++)
        {
            float ti = T(i);
            if (t <= ti)
            {
                float tp = T(i - 1);
                float u = ti > tp ? (t - tp) / (ti - tp) : 1f;
                return V(i - 1) + (V(i) - V(i - 1)) * u;
            }
        }
        return V(_count - 1);
    }
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle, repeated <see cref="cycles"/> times.</summary>
public struct ParticleBurst
{
    public float time;
    public int minCount, maxCount;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count) : this(time, count, count) { }

    public ParticleBurst(float time, int minCount, int maxCount, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
        this.cycles = cycles;
        this.interval = interval;
    }
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, size, rotation, angularVelocity;
    public Color color;
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>A small, fast, seedable generator for emission (xorshift32).</summary>
internal struct ParticleRandom
{
    uint _s;
    public ParticleRandom(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _s = x;
    }

    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);
    public float Range(float a, float b) => a + (b - a) * Next01();

    public Vector2 InsideUnitCircle()
    {
        float r = MathF.Sqrt(Next01()), th = Next01() * MathF.Tau;
        return new Vector2(r * MathF.Cos(th), r * MathF.Sin(th));
    }

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), th = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(th), r * MathF.Sin(th), z);
    }
}
