using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Emits, moves and draws camera-facing particles: continuous emission and timed bursts over a cycle of
/// <see cref="duration"/> seconds, random start values, an emission shape, gravity and drag, colour and
/// size over each particle's life, local or world simulation. Particles live in a pool of
/// <see cref="maxParticles"/> made once, so a running system allocates nothing. Simulated on game time by
/// the particle system manager after every behaviour's Update, drawn in the world pass.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Acceleration that a gravity modifier of 1 applies, in world space.</summary>
    public static Vector3 gravity = new(0, -9.81f, 0);

    // ----- main -----
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    /// <summary>Degrees on screen.</summary>
    public MinMax startRotation = 0f;
    /// <summary>Degrees per second on screen.</summary>
    public MinMax rotationSpeed = 0f;
    public ColorRange startColor = Color.white;
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    /// <summary>Constant acceleration in world space (wind).</summary>
    public Vector3 force;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool useUnscaledTime;
    public ParticleSystemStopAction stopAction;
    /// <summary>Seed of the emission randomness; 0 gives every system its own.</summary>
    public uint randomSeed;

    // ----- emission -----
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // ----- shape -----
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone spread in degrees from +Z.</summary>
    public float angle = 25f;
    public float radius = 1f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Emit from the surface of the sphere instead of its volume.</summary>
    public bool emitFromShell;
    /// <summary>0 keeps the shape's direction, 1 sends particles anywhere.</summary>
    public float randomizeDirection;

    // ----- over lifetime -----
    public ColorGradient colorOverLifetime;
    public FloatCurve sizeOverLifetime;

    // ----- drawing -----
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles: extra length per unit of speed (seconds).</summary>
    public float lengthScale = 0.03f;
    /// <summary>Null draws a soft disc.</summary>
    public Texture2D texture;

    // ----- run-time state -----
    [NonSerialized] Particle[] _p;
    [NonSerialized] int _count;
    [NonSerialized] bool _playing, _emitting, _seeded;
    [NonSerialized] float _time, _delay, _emitCarry;
    [NonSerialized] ParticleRandom _rng;
    // Sort scratch shared by every system of this thread's game (drawing is one system at a time), sized when a
    // system starts: a puff drawn for the first time in a fight then sorts without new arrays.
    [ThreadStatic] static float[] t_sortKeys;
    [ThreadStatic] static int[] t_sortIdx;

    static void EnsureSortRoom(int n)
    {
        if (t_sortKeys is not null && t_sortKeys.Length >= n) return;
        t_sortKeys = new float[n];
        t_sortIdx = new int[n];
    }
    /// <summary>Set when the system stopped and its last particle died (the manager applies the stop action).</summary>
    [NonSerialized] internal bool _finished;
    /// <summary>Listed among the manager's awake systems (playing, holding particles or with a stop action due).</summary>
    [NonSerialized] internal bool _awake;
    static uint _seedCounter = 0x12345u;

    /// <summary>Playing: emitting, or past the end of a cycle with particles still alive.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>The live particles (read-only view; index below particleCount).</summary>
    public ReadOnlySpan<Particle> particles => _p is null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(_p, 0, _count);

    // Only awake systems are stepped and drawn: most effects sit idle between bursts.
    void Wake()
    {
        if (!_awake && _engineLive) Runtime.Current?.FindSystem<ParticleSystemManager>()?.Wake(this);
    }

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<ParticleSystemManager>().Add(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<ParticleSystemManager>()?.Remove(this);

    protected override void OnEnable()
    {
        if (playOnAwake) Play(false);
    }

    // The pool is made before the first play, so the first burst of an effect in the middle of a fight
    // (an enemy's first shot) allocates nothing.
    protected override void Start() => MakeReady();

    /// <summary>Makes the particle pool (and room to sort it), once; the scene's load does it for inactive systems too.</summary>
    internal void MakeReady()
    {
        if (_p is null) _p = new Particle[Math.Max(1, maxParticles)];
        if (blendMode != ParticleBlendMode.Additive) EnsureSortRoom(_p.Length);
    }

    protected override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    void EnsurePool()
    {
        int max = Math.Max(1, maxParticles);
        if (_p is null || _p.Length != max)
        {
            var old = _p;
            _p = new Particle[max];
            if (old is not null) Array.Copy(old, _p, Math.Min(_count, max));
            _count = Math.Min(_count, max);
        }
        if (!_seeded)
        {
            _seeded = true;
            uint seed = randomSeed != 0 ? randomSeed : unchecked((uint)GetInstanceID() * 2654435761u ^ (_seedCounter += 0x9E37u));
            _rng = new ParticleRandom(seed);
        }
    }

    /// <summary>Starts a cycle (with its bursts). A looping system that already plays keeps going; a one-shot one starts over.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing || !_emitting || !loop) StartCycle();
        if (withChildren) ForChildren(static ps => ps.Play(false));
    }

    void StartCycle()
    {
        Wake();
        EnsurePool();
        _finished = false;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delay = MathF.Max(0f, startDelay);
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless told to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        bool was = _playing || _count > 0;
        _emitting = false;
        _playing = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (was && _count == 0) _finished = true;
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(static ps => ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(static ps => ps.Stop(false));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static ps => ps.Clear(false));
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) EmitOne(in m, rot);
    }

    void ForChildren(Action<ParticleSystem> call)
    {
        var kids = transform._children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], call);
    }

    static void Walk(Transform t, Action<ParticleSystem> call)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps._destroyed) call(ps);
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], call);
    }

    void EmitOne(in Matrix4x4 world, Quaternion rotation)
    {
        if (_count >= _p.Length) return;
        ref var r = ref _rng;
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = r.OnUnitSphere();
                if (shape == ParticleShape.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * (radius * (emitFromShell ? 1f : MathF.Cbrt(r.Next01())));
                break;
            case ParticleShape.Box:
                pos = new Vector3(r.Range(-0.5f, 0.5f) * boxSize.X, r.Range(-0.5f, 0.5f) * boxSize.Y, r.Range(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                var d = r.InsideUnitCircle();
                float spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * Mathf.Deg2Rad);
                pos = new Vector3(d.X * radius, d.Y * radius, 0);
                dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            }
        }
        if (randomizeDirection > 0f)
        {
            var rd = Vector3.Lerp(dir, r.OnUnitSphere(), Math.Clamp(randomizeDirection, 0f, 1f));
            dir = rd.LengthSquared() > 1e-8f ? Vector3.Normalize(rd) : dir;
        }
        float speed = startSpeed.Sample(ref r);
        if (_count == 0) Wake();
        ref var p = ref _p[_count++];
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = Vector3.Transform(pos, world);
            p.velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.0001f, startLifetime.Sample(ref r));
        p.size = startSize.Sample(ref r);
        p.rotation = startRotation.Sample(ref r);
        p.angularVelocity = rotationSpeed.Sample(ref r);
        p.color = startColor.Sample(ref r);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds (the manager calls this each frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (!_playing && _count == 0) return;
        EnsurePool();
        _finished = false;
        var tr = transform;
        var world = tr.localToWorldMatrix;
        var rot = tr.rotation;

        if (_playing && _emitting)
        {
            float step = dt;
            if (_delay > 0f)
            {
                float used = MathF.Min(_delay, step);
                _delay -= used;
                step -= used;
            }
            if (step > 0f) EmitOver(step, in world, rot);
        }

        var accel = gravity * gravityModifier + force;
        if (simulationSpace == ParticleSimulationSpace.Local) accel = Vector3.Transform(accel, Quaternion.Inverse(rot));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var ps = _p;
        int n = _count;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        float reach = 0f;
        for (int i = 0; i < n;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[--n];
                continue;
            }
            p.velocity = (p.velocity + accel * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            lo = Vector3.Min(lo, p.position);
            hi = Vector3.Max(hi, p.position);
            reach = MathF.Max(reach, p.size + p.velocity.Length() * 0.1f);
            i++;
        }
        _count = n;
        KeepBounds(n, lo, hi, reach, tr);
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (!_playing && _count == 0) _finished = true;
    }

    // A sphere round every particle (world space), padded for quads that grow over their life or stretch along
    // their motion, so the draw pass can skip a system the camera does not see.
    Vector3 _boundsCentre;
    float _boundsRadius = float.PositiveInfinity;

    void KeepBounds(int n, Vector3 lo, Vector3 hi, float reach, Transform tr)
    {
        if (n == 0) { _boundsRadius = 0f; return; }
        var centre = (lo + hi) * 0.5f;
        float radius = (hi - lo).Length() * 0.5f + reach * 3f + 0.5f;
        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            centre = Vector3.Transform(centre, tr.localToWorldMatrix);
            var s = tr.lossyScale;
            radius *= MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        _boundsCentre = centre;
        _boundsRadius = radius;
    }

    /// <summary>Whether any particle may be in the view (true until the first step has measured them).</summary>
    internal bool MayBeSeen(in RenderSystem.Frustum view) => float.IsPositiveInfinity(_boundsRadius) || view.Sphere(_boundsCentre, _boundsRadius);

    void EmitOver(float step, in Matrix4x4 world, Quaternion rot)
    {
        float dur = MathF.Max(0.0001f, duration);
        float t0 = _time, left = step;
        while (left > 0f && _emitting)
        {
            float seg = MathF.Min(left, dur - t0);
            float t1 = t0 + seg;
            Bursts(t0, t1, in world, rot);
            _emitCarry += rateOverTime * seg;
            if (_emitCarry >= 1f)
            {
                int k = (int)_emitCarry;
                _emitCarry -= k;
                for (int i = 0; i < k; i++) EmitOne(in world, rot);
            }
            left -= seg;
            t0 = t1;
            if (t0 >= dur - 1e-6f)
            {
                if (loop) t0 = 0f;
                else { _emitting = false; t0 = dur; }
            }
        }
        _time = t0;
    }

    void Bursts(float from, float to, in Matrix4x4 world, Quaternion rot)
    {
        var bs = bursts;
        if (bs is null) return;
        for (int b = 0; b < bs.Length; b++)
        {
            ref readonly var burst = ref bs[b];
            int cycles = Math.Max(1, burst.cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.time + c * MathF.Max(0f, burst.interval);
                if (at < from || at >= to) continue;
                int count = burst.maxCount > burst.minCount ? burst.minCount + (int)(_rng.Next01() * (burst.maxCount - burst.minCount + 1)) : burst.minCount;
                for (int i = 0; i < count; i++) EmitOne(in world, rot);
            }
        }
    }

    // ----- drawing -----

    internal void Draw(IRenderer r, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        int n = _count;
        if (n == 0) return;
        var ps = _p;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var world = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rot = local ? transform.rotation : Quaternion.Identity;
        bool additive = blendMode == ParticleBlendMode.Additive;
        bool stretched = renderMode == ParticleRenderMode.Stretched;
        var tex = texture;

        if (!additive && n > 1)
        {
            // Back to front, so nearer puffs cover farther ones.
            EnsureSortRoom(n);
            var keys = t_sortKeys;
            var order = t_sortIdx;
            for (int i = 0; i < n; i++)
            {
                var wp = local ? Vector3.Transform(ps[i].position, world) : ps[i].position;
                keys[i] = -Vector3.DistanceSquared(wp, camPos);
                order[i] = i;
            }
            Array.Sort(keys, order, 0, n);
            for (int k = 0; k < n; k++) DrawOne(r, in ps[order[k]], local, in world, rot, camRight, camUp, additive, stretched, tex);
        }
        else
        {
            for (int i = 0; i < n; i++) DrawOne(r, in ps[i], local, in world, rot, camRight, camUp, additive, stretched, tex);
        }
    }

    void DrawOne(IRenderer r, in Particle p, bool local, in Matrix4x4 world, Quaternion rot, Vector3 camRight, Vector3 camUp,
        bool additive, bool stretched, Texture2D tex)
    {
        float t = p.normalizedAge;
        var color = p.color * colorOverLifetime.Evaluate(t);
        if (color.a <= 0.003f) return;
        float size = p.size * sizeOverLifetime.Evaluate(t);
        if (size <= 0f) return;
        var pos = local ? Vector3.Transform(p.position, world) : p.position;
        if (!stretched)
        {
            r.DrawBillboard(tex, pos, new Vector2(size, size), p.rotation, color, additive);
            return;
        }
        var v = local ? Vector3.Transform(p.velocity, rot) : p.velocity;
        float vx = Vector3.Dot(v, camRight), vy = Vector3.Dot(v, camUp);
        float screenSpeed = MathF.Sqrt(vx * vx + vy * vy);
        // The quad's height runs along the motion as seen from the camera.
        float deg = screenSpeed > 1e-4f ? MathF.Atan2(vy, vx) * Mathf.Rad2Deg - 90f : 0f;
        r.DrawBillboard(tex, pos, new Vector2(size, size + screenSpeed * lengthScale), deg, color, additive);
    }
}
