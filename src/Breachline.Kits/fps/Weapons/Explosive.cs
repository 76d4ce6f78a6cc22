using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Something that blows up (a grenade, a mine, a barrel). <see cref="Explode"/> deals the blast: every hit zone
/// within <see cref="radius"/> takes <see cref="damage"/> falling off to nothing at the edge, along the direction
/// from the blast to the zone (a wall between them shields it when <see cref="lineOfSight"/> is set); loose bodies
/// are thrown; a player close by is hurt and every view shakes. A grenade-type explosive (<see cref="alertRadius"/>
/// above 0) then alerts every hit zone within that distance. The object is removed afterwards.
/// </summary>
public sealed class Explosive : Behaviour
{
    public float damage = 150f;
    public float radius = 6f;
    /// <summary>Speed change given to a loose body at the centre, metres per second.</summary>
    public float force = 12f;
    /// <summary>Hit zones this close are alerted after the blast; 0 alerts none (a mine).</summary>
    public float alertRadius;
    /// <summary>Share of the damage a player takes at the same distance.</summary>
    public float playerDamageScale = 0.5f;
    /// <summary>Solid scenery between the blast and a zone or the player shields it.</summary>
    public bool lineOfSight = true;
    public AudioClip blastSound;
    public float blastVolume = 1f;
    /// <summary>Views within this many radii of the blast shake, harder when closer.</summary>
    public float shakeReach = 4f;
    public bool destroyAfter = true;

    [NonSerialized] bool _exploded;

    /// <summary>A blast dealt: where, and how many hit zones it damaged.</summary>
    [field: NonSerialized] public event Action<Vector3, int> OnExploded;

    public bool exploded => _exploded;

    /// <summary>Makes a spent explosive that was kept (<see cref="destroyAfter"/> clear) able to go off again.</summary>
    public void Rearm() => _exploded = false;

    /// <summary>Takes the blast's numbers from a grenade's definition.</summary>
    public void Configure(WeaponDefinition def)
    {
        if (def == null) return;
        damage = def.damage;
        radius = def.blastRadius > 0f ? def.blastRadius : def.range;
        force = def.blastForce;
        alertRadius = def.alertRadius;
        playerDamageScale = def.playerDamageScale;
        blastSound = FpsSounds.Get(def.blastSound);
    }

    /// <summary>The damage at <paramref name="distance"/> from the centre: full there, falling in a straight line to 0 at the radius.</summary>
    public float DamageAt(float distance)
    {
        if (!(radius > 0f) || !(distance < radius)) return 0f;
        return damage * (1f - MathF.Max(0f, distance) / radius);
    }

    /// <summary>Goes off once at its position (see the class summary).</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var pos = transform.position;
        int hurt = 0;
        try
        {
            var fx = WeaponEffects.Instance;
            if (fx != null) fx.Explosion(pos, Math.Clamp(radius / 6f, 0.4f, 2.5f));
            if (blastSound != null)
            {
                float pitch = Rand.Range(0.92f, 1.05f);
                if (fx != null) fx.BlastSound(blastSound, pos, blastVolume, pitch, 4f, 150f);
                else FpsAudio.PlayClipAt(blastSound, pos, blastVolume, 1f, pitch, 4f, 150f);
            }
            hurt = Blast(pos);
            Shake(pos);
            if (alertRadius > 0f) Alert(pos, alertRadius);
        }
        catch (Exception e) { Debug.LogException(e, this); }
        try { OnExploded?.Invoke(pos, hurt); }
        catch (Exception e) { Debug.LogException(e, this); }
        if (destroyAfter) Destroy(gameObject);
    }

    /// <summary>
    /// What one blast gathers, kept between blasts. A blast that sets off another (a barrel) takes the next set,
    /// so the outer one's lists are not changed under it.
    /// </summary>
    sealed class Scratch
    {
        public readonly List<Collider> found = new();
        public readonly Dictionary<IHitZone, (Collider c, float d)> zones = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<FPSPlayer, (Collider c, float d)> players = new();
        public readonly HashSet<Rigidbody> bodies = new();
        public readonly HashSet<IHitZone> seen = new(ReferenceEqualityComparer.Instance);
        public readonly List<CameraControl> views = new();

        public void Clear()
        {
            found.Clear(); zones.Clear(); players.Clear(); bodies.Clear(); seen.Clear(); views.Clear();
        }
    }

    // One set per thread: each runtime runs its frames on one thread, and tests run runtimes side by side.
    [ThreadStatic] static List<Scratch> _scratch;
    [ThreadStatic] static int _depth;

    static Scratch Take()
    {
        _scratch ??= new List<Scratch>();
        if (_depth == _scratch.Count) _scratch.Add(new Scratch());
        var s = _scratch[_depth++];
        s.Clear();
        return s;
    }

    static void Give(Scratch s)
    {
        s.Clear();
        _depth--;
    }

    int Blast(Vector3 pos)
    {
        var s = Take();
        try { return Blast(pos, s); }
        finally { Give(s); }
    }

    int Blast(Vector3 pos, Scratch s)
    {
        Physics.OverlapSphere(pos, radius, s.found, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var zones = s.zones;
        var players = s.players;
        var bodies = s.bodies;
        foreach (var c in s.found)
        {
            if (c == null || c.transform.IsChildOf(transform)) continue;
            float d = Vector3.Distance(c.ClosestPoint(pos), pos);
            var zone = c.GetComponentInParent<IHitZone>();
            if (zone != null && (!zones.TryGetValue(zone, out var z) || d < z.d)) zones[zone] = (c, d);
            var p = c.GetComponentInParent<FPSPlayer>();
            if (p != null && (!players.TryGetValue(p, out var q) || d < q.d)) players[p] = (c, d);
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic && bodies.Add(body) && force > 0f)
                body.AddExplosionForce(force, pos, radius, 1f, ForceMode.VelocityChange);
        }

        int hurt = 0;
        foreach (var (zone, (c, d)) in zones)
        {
            if (lineOfSight && Shielded(pos, c)) continue;
            float dmg = DamageAt(d);
            if (!(dmg > 0f)) continue;
            var to = c.bounds.center - pos;
            var dir = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.UnitY;
            try { zone.ApplyDamage(dmg, dir); hurt++; }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        foreach (var (player, (c, d)) in players)
        {
            if (lineOfSight && Shielded(pos, c)) continue;
            float dmg = DamageAt(d) * playerDamageScale;
            if (dmg > 0f) player.ApplyDamage(dmg, transform, false);
        }
        return hurt;
    }

    /// <summary>Whether something solid outside the target's own body stands between the blast and it.</summary>
    bool Shielded(Vector3 pos, Collider target)
    {
        var aim = target.bounds.center;
        var from = pos + Vector3.UnitY * 0.05f;
        var root = target.transform.root;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Linecast(from, aim, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
            var t = hit.collider.transform;
            if (hit.collider == target || t.IsChildOf(root)) return false;
            // A loose body in the way (a crate) does not shield; only scenery does.
            if (hit.rigidbody == null) return true;
            from = hit.point + Vector3.Normalize(aim - from) * 0.02f;
        }
        return false;
    }

    void Shake(Vector3 pos)
    {
        float reach = radius * MathF.Max(1f, shakeReach);
        var s = Take();
        try
        {
            FindObjectsOfType(s.views);
            foreach (var cc in s.views) ShakeOne(cc, pos, reach);
        }
        finally { Give(s); }
    }

    static void ShakeOne(CameraControl cc, Vector3 pos, float reach)
    {
        float d = Vector3.Distance(cc.transform.position, pos);
        float k = 1f - d / reach;
        if (k > 0f) cc.Shake(0.02f + 0.09f * k * k, 0.35f + 0.4f * k);
    }

    /// <summary>Calls setAlerted once on every hit zone within <paramref name="distance"/> of <paramref name="pos"/>.</summary>
    public static int Alert(Vector3 pos, float distance)
    {
        var s = Take();
        try
        {
            Physics.OverlapSphere(pos, distance, s.found, Physics.DefaultRaycastLayers);
            foreach (var c in s.found)
            {
                var zone = c != null ? c.GetComponentInParent<IHitZone>() : null;
                if (zone == null || !s.seen.Add(zone)) continue;
                try { zone.setAlerted(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            return s.seen.Count;
        }
        finally { Give(s); }
    }
}

/// <summary>
/// A thrown grenade: flies on a ballistic arc, bounces off what it meets (losing speed, rolling to a stop on the
/// ground), and goes off when its fuse has burnt on game time. Its motion is swept by the grenade itself with a
/// sphere cast each physics step, so it bounces the same way every time and cannot tunnel through a thin wall.
/// </summary>
/// <summary>Something that hears a grenade land near it.</summary>
public interface IGrenadeListener
{
    void GrenadeLanded(Vector3 at);
}

public sealed class Grenade : Behaviour
{
    public float fuse = 2.5f;
    public float radius = 0.045f;
    /// <summary>Share of the speed into a surface kept on the way out.</summary>
    public float bounciness = 0.38f;
    /// <summary>Share of the speed along a surface kept at each bounce.</summary>
    public float friction = 0.7f;
    public Vector3 velocity;
    /// <summary>The thrower: the grenade passes through everything below it.</summary>
    public Transform owner;
    public Explosive explosive;

    [NonSerialized] float _age;
    [NonSerialized] bool _resting;
    [NonSerialized] int _bounces;
    [NonSerialized] Vector3 _spinAxis = Vector3.UnitX;
    [NonSerialized] float _spin;

    public float age => _age;
    public bool resting => _resting;
    public int bounces => _bounces;

    /// <summary>Those within this many metres of where it first touches down hear it land (and may call it out).</summary>
    public float heardWithin = 10f;

    // Per thread: each running game (tests run several at once) has its own.
    [ThreadStatic] static Collider[] _near;
    [ThreadStatic] static HashSet<IGrenadeListener> _told;

    void Bounced(Vector3 at, float speed)
    {
        if (speed > 1f) FpsAudio.PlayClipAt(FpsSounds.GrenadeBounce, at, Math.Clamp(speed / 8f, 0.15f, 0.8f), 1f, SoundDice.Range(0.92f, 1.08f), 1f, 40f);
        if (_bounces != 1 || !(heardWithin > 0f)) return;
        _near ??= new Collider[128];
        _told ??= new HashSet<IGrenadeListener>();
        int n = Physics.OverlapSphereNonAlloc(at, heardWithin, _near, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        _told.Clear();
        for (int i = 0; i < n; i++)
        {
            var l = _near[i] != null ? _near[i].GetComponentInParent<IGrenadeListener>() : null;
            _near[i] = null;
            if (l == null || !_told.Add(l)) continue;
            try { l.GrenadeLanded(at); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        _told.Clear();
    }

    /// <summary>Makes a live grenade of <paramref name="def"/> at <paramref name="position"/>, moving at <paramref name="velocity"/>.</summary>
    public static Grenade Spawn(WeaponDefinition def, Vector3 position, Vector3 velocity, Transform owner)
    {
        var go = new GameObject(def != null ? def.displayName : "Grenade");
        go.transform.position = position;
        if (def != null && ViewModels.Names.Contains(def.model)) ViewModels.Build(def.model, go.transform, withHands: false);
        var ex = go.AddComponent<Explosive>();
        ex.Configure(def);
        var g = go.AddComponent<Grenade>();
        g.explosive = ex;
        g.velocity = velocity;
        g.owner = owner;
        if (def != null && def.fuse > 0f) g.fuse = def.fuse;
        return g;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age + 1e-4f >= fuse && explosive != null && !explosive.exploded) explosive.Explode();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        if (_resting || !(dt > 0f)) return;
        velocity += Physics.gravity * dt;
        var pos = transform.position;
        float left = velocity.Length() * dt;
        // A few sub-moves per step: a corner can bounce it twice.
        for (int i = 0; i < 3 && left > 1e-5f; i++)
        {
            var dir = velocity / velocity.Length();
            if (!Sweep(pos, dir, left, out var hit))
            {
                pos += dir * left;
                break;
            }
            float travel = MathF.Max(0f, hit.distance - 0.002f);
            pos += dir * travel;
            left -= travel;
            var n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : -dir;
            float into = Vector3.Dot(velocity, n);
            if (into < 0f)
            {
                var along = velocity - n * into;
                velocity = along * friction - n * into * bounciness;
                _bounces++;
                Bounced(pos, -into);
            }
            left *= bounciness;
            if (n.Y > 0.6f && velocity.Length() < 0.35f)
            {
                velocity = Vector3.Zero;
                _resting = true;
                break;
            }
        }
        transform.position = pos;
        var flat = velocity.WithY(0f);
        if (flat.LengthSquared() > 1e-4f) _spinAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        _spin = flat.Length() / MathF.Max(0.01f, radius) * dt * 57.3f * 0.3f;
        if (_spin > 0f) transform.rotation = Quaternion.AngleAxis(_spin, _spinAxis) * transform.rotation;
    }

    bool Sweep(Vector3 from, Vector3 dir, float distance, out RaycastHit best)
    {
        best = default;
        bool any = false;
        foreach (var h in Physics.SphereCastAll(from, radius, dir, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            var t = h.collider.transform;
            if (t.IsChildOf(transform) || (owner != null && t.IsChildOf(owner))) continue;
            if (!any || h.distance < best.distance) { best = h; any = true; }
        }
        return any;
    }
}
