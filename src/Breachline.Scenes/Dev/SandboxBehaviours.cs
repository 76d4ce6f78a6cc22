using System.Numerics;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;

namespace Breachline.Scenes.Dev;

/// <summary>Sweeps the camera slowly along an arc above the yard's low south wall, looking at the middle.</summary>
public sealed class SandboxCamera : Behaviour
{
    public Vector3 target = new(0.5f, 0.6f, 0.8f);
    public float radius = 12.5f, height = 6.8f;
    public float centreDegrees = 198f, sweepDegrees = 16f, period = 50f;
    float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        Place();
    }

    public void Place()
    {
        float a = (centreDegrees + sweepDegrees * MathF.Sin(_t * MathF.Tau / period)) * Mathf.Deg2Rad;
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius * 0.72f);
        transform.LookAt(target);
    }
}

/// <summary>Flips a bool parameter of its animator every few seconds (a door that opens and shuts).</summary>
public sealed class SandboxToggle : Behaviour
{
    public string parameter = "open";
    public float interval = 3f;
    Animator _anim;
    float _t;

    protected override void Start() => _anim = GetComponent<Animator>();

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (_t < interval || _anim == null) return;
        _t -= interval;
        _anim.SetBool(parameter, !_anim.GetBool(parameter));
    }
}

/// <summary>Walks its navigation agent round a list of points, pausing at each, and tells the animator how fast it goes.</summary>
public sealed class SandboxPatrol : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float pause = 1.2f, arriveWithin = 0.4f;
    public float walkSpeed = 1.5f, runSpeed = 3.5f;
    NavMeshAgent _agent;
    Animator _anim;
    int _next;
    float _wait;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _anim = GetComponent<Animator>();
        if (_agent != null && points.Length > 1) { _next = 1; _agent.SetDestination(points[1]); }
    }

    protected override void Update()
    {
        if (_agent == null || points.Length == 0) return;
        if (_agent.remainingDistance <= arriveWithin)
        {
            _wait += Time.deltaTime;
            if (_wait >= pause)
            {
                _wait = 0f;
                _next = (_next + 1) % points.Length;
                _agent.SetDestination(points[_next]);
            }
        }
        if (_anim == null) return;
        // 0 standing, 1 at walking pace, 2 at running pace.
        float v = _agent.velocity.Flat().Length();
        float gait = v <= walkSpeed ? v / walkSpeed : 1f + (v - walkSpeed) / MathF.Max(0.01f, runSpeed - walkSpeed);
        _anim.SetFloat("Speed", gait);
    }
}

/// <summary>
/// Runs a figure through its states on a loop: idle, walk, run, fire (flash at the barrel, sparks on the
/// target), the three hit reactions (a spurt of blood each), the death fall, then back to its feet.
/// </summary>
public sealed class SandboxShowcase : Behaviour
{
    public ParticleSystem flash, blood, sparks;
    public Vector3 sparksAt;
    /// <summary>Shots, hits and the groan come from the figure.</summary>
    public AudioSource voice;
    Animator _anim;
    HumanoidRig _rig;
    int _step = -1;
    float _t, _stepLength;
    double _lastShot = -1;

    static readonly (string what, float seconds)[] Steps =
    {
        ("Idle", 2.5f), ("Walk", 2.5f), ("Run", 2.5f), ("Fire", 3f),
        ("Hit1", 1.3f), ("Hit2", 1.3f), ("Hit3", 1.3f), ("Die", 3.5f),
    };

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _rig = GetComponent<HumanoidRig>();
        Next();
    }

    void Next()
    {
        _step = (_step + 1) % Steps.Length;
        _t = 0f;
        _stepLength = Steps[_step].seconds;
        var what = Steps[_step].what;
        if (_step == 0)
        {
            _anim.Play("Idle", 0, 0f);
            _anim.SetBool("Fire", false);
        }
        _anim.SetFloat("Speed", what switch { "Walk" => 1f, "Run" => 2f, _ => 0f });
        _anim.SetBool("Fire", what == "Fire");
        if (what.StartsWith("Hit", StringComparison.Ordinal) || what == "Die")
        {
            _anim.SetTrigger(what);
            if (voice != null)
            {
                voice.PlayOneShot(FpsSounds.BodyHit, 0.9f);
                if (what == "Die") voice.PlayOneShot(SoundLibrary.DeathGroans[0], 0.8f);
            }
            if (blood != null && _rig != null)
            {
                var chest = _rig.GetPart(HumanoidPart.Torso);
                blood.transform.position = chest.position + chest.forward * -0.12f;
                blood.transform.rotation = Quaternion.LookRotation(-transform.forward + new Vector3(0, 0.3f, 0));
                blood.Play();
            }
        }
    }

    protected override void Update()
    {
        if (_anim == null) return;
        _t += Time.deltaTime;
        var s = _anim.GetCurrentAnimatorStateInfo(0);
        if (s.IsName("Fire"))
        {
            // One shot per pass of the fire state, in step with the rig's recoil.
            double shot = Math.Floor(s.normalizedTime);
            if (shot != _lastShot)
            {
                _lastShot = shot;
                flash?.Play();
                voice?.PlayOneShot(FpsSounds.RifleShot, 0.7f);
                if (sparks != null)
                {
                    var at = sparksAt + new Vector3(0, Rand.Range(-0.2f, 0.2f), Rand.Range(-0.3f, 0.3f));
                    sparks.transform.SetPositionAndRotation(at, Quaternion.LookRotation(-Vector3.UnitX));
                    sparks.Play();
                    AudioSource.PlayClipAtPoint(FpsSounds.BulletImpact, at, 0.5f);
                }
            }
        }
        else _lastShot = -1;
        if (_t >= _stepLength) Next();
    }
}

/// <summary>Sets off an explosion at its position every few seconds, throwing loose bodies about.</summary>
public sealed class SandboxBlaster : Behaviour
{
    public float first = 2f, interval = 7f;
    /// <summary>Bodies within this many metres are thrown, up to <see cref="push"/> metres per second at the centre.</summary>
    public float radius = 6f, push = 9f;
    float _t;

    protected override void Start() => _t = interval - first;

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (_t < interval) return;
        _t -= interval;
        var boom = ParticlePresets.Explosion(null, destroyWhenDone: true);
        boom.transform.position = transform.position;
        var sound = AudioSource.PlayClipAtPoint(FpsSounds.Explosion, transform.position);
        sound.minDistance = 4f;
        sound.maxDistance = 60f;
        foreach (var c in Physics.OverlapSphere(transform.position, radius))
        {
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic) body.AddExplosionForce(push, transform.position, radius, 1f, ForceMode.VelocityChange);
        }
    }
}

/// <summary>Loops made for the yard: running water, a crackling fire and a rotor, each with a seamless join.</summary>
public static class SandboxSounds
{
    static AudioClip _water, _fire, _rotor;
    static readonly object _lock = new();

    public static AudioClip Water { get { lock (_lock) return _water ??= AudioClip.Create("Fountain", Seamless(MakeWater(3f))); } }
    public static AudioClip Fire { get { lock (_lock) return _fire ??= AudioClip.Create("Fire", Seamless(MakeFire(4f))); } }
    public static AudioClip Rotor { get { lock (_lock) return _rotor ??= AudioClip.Create("Rotor", Seamless(MakeRotor(2f))); } }

    static float[] MakeRotor(float seconds)
    {
        // Blade slap: bursts of low noise at about eleven a second over a turbine whine.
        var b = Synth.Buffer(seconds);
        var rng = new Random(5);
        float lp = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            lp += (n - lp) * 0.05f;
            float beat = t * 11f - MathF.Floor(t * 11f);
            float slap = MathF.Exp(-beat * 9f);
            b[i] = lp * (0.5f + 2.2f * slap) + 0.05f * MathF.Sin(t * MathF.Tau * 880f);
        }
        return b;
    }

    static float[] MakeWater(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var rng = new Random(11);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            lp += (n - lp) * 0.22f;
            lp2 += (lp - lp2) * 0.5f;
            // Splashing: the hiss swells and falls a few times a second.
            float wobble = 0.75f + 0.25f * MathF.Sin(t * 7.3f) * MathF.Sin(t * 2.9f + 1f);
            b[i] = (lp - lp2 * 0.6f) * wobble * 0.9f;
        }
        return b;
    }

    static float[] MakeFire(float seconds)
    {
        var b = Synth.Buffer(seconds);
        var rng = new Random(23);
        float rumble = 0f, pop = 0f, popDecay = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float n = (float)rng.NextDouble() * 2f - 1f;
            rumble += (n - rumble) * 0.02f;
            // Crackles: sparse clicks that die away in a few milliseconds.
            if (rng.NextDouble() < 14.0 / Synth.Rate) { pop = (float)(rng.NextDouble() * 0.8 + 0.2); popDecay = 0.992f - (float)rng.NextDouble() * 0.01f; }
            pop *= popDecay;
            b[i] = rumble * 1.8f + n * pop * 0.7f;
        }
        return b;
    }

    /// <summary>Folds the last fifth over the start so the loop has no click.</summary>
    static float[] Seamless(float[] b)
    {
        int fade = b.Length / 5, n = b.Length - fade;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float v = b[i];
            if (i < fade)
            {
                float w = i / (float)fade;
                v = v * w + b[n + i] * (1f - w);
            }
            r[i] = v;
        }
        return r;
    }
}

/// <summary>Sends its helicopter off every so often and, once it is out of sight, puts it back on the pad.</summary>
public sealed class SandboxFlights : Behaviour
{
    public float grounded = 6f, airborne = 16f;
    Animator _anim;
    HelicopterRig _rig;
    AudioSource _sound;
    float _t;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _rig = GetComponent<HelicopterRig>();
        // The rotor's sound rides on the airframe.
        _sound = _rig != null ? _rig.airframe.GetComponent<AudioSource>() : null;
    }

    protected override void Update()
    {
        if (_anim == null || _rig == null) return;
        _t += Time.deltaTime;
        bool flying = _anim.GetBool("flyNow");
        if (!flying && _t >= grounded)
        {
            _t = 0f;
            _anim.SetBool("flyNow", true);
        }
        else if (flying && _t >= airborne)
        {
            _t = 0f;
            _anim.SetBool("flyNow", false);
            _anim.Play("Grounded", 0, 0f);
            _rig.ResetFlight();
        }
        if (_sound != null) _sound.pitch = 0.6f + 0.6f * _rig.rotorRpm / MathF.Max(1f, _rig.flightRpm);
    }
}

/// <summary>Drops crates from above its position every so often, so they fall, tumble and pile up; the oldest go.</summary>
public sealed class SandboxCrateDrop : Behaviour
{
    public Material material;
    public float interval = 1.3f, spread = 1.4f, height = 6f;
    public int keep = 9;
    readonly Queue<GameObject> _crates = new();
    float _t;

    protected override void Start()
    {
        // A first few already in the air.
        for (int i = 0; i < 3; i++) Drop(2.5f + i * 2f);
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (_t < interval) return;
        _t -= interval;
        Drop(height + Rand.Range(0f, 2f));
    }

    void Drop(float at)
    {
        float size = Rand.Range(0.55f, 0.95f);
        var go = new GameObject("Crate");
        go.transform.SetPositionAndRotation(
            transform.position + new Vector3(Rand.Range(-spread, spread), at, Rand.Range(-spread * 0.5f, spread * 0.5f)),
            Quaternion.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)));
        go.transform.localScale = new Vector3(size, size, size);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cube;
        mr.material = material;
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.mass = 15f * size * size * size;
        body.angularVelocity = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-3f, 3f), Rand.Range(-3f, 3f));
        _crates.Enqueue(go);
        while (_crates.Count > keep) Destroy(_crates.Dequeue());
    }
}
