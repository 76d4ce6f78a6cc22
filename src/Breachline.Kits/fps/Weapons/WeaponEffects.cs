using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The scene's shared bullet effects: a few impact and blood emitters reused in turn (made once, not per shot),
/// bullet-hole decals from an <see cref="ObjectPool"/> stuck to whatever was hit, and the blasts of explosives.
/// One per scene, made on first use.
/// </summary>
public sealed class WeaponEffects : Behaviour, IDrawsLater
{
    /// <summary>Emitters of each kind kept for reuse; a new hit takes the one used longest ago.</summary>
    public int emitterCopies = 6;
    /// <summary>Most bullet holes in the scene; the oldest moves to the newest hole.</summary>
    public int maxDecals = 64;
    /// <summary>Width of a bullet hole, metres.</summary>
    public float decalSize = 0.075f;
    public float impactVolume = 0.55f;

    [NonSerialized] GameObject _decalPrefab;
    [NonSerialized] ObjectPool _decals;
    [NonSerialized] readonly List<(ParticleSystem root, ParticleSystem dust, ParticleSystem grit)> _impacts = new();
    [NonSerialized] ColorRange? _sparkColor;
    [NonSerialized] FadingLight _blastLight;
    [NonSerialized] readonly List<ParticleSystem> _blood = new();
    [NonSerialized] int _nextImpact, _nextBlood;
    [NonSerialized] readonly List<AudioSource> _voices = new();
    [NonSerialized] int _nextVoice;
    // Blasts and their sounds are kept and replayed: a grenade makes no new objects after the first of its size.
    [NonSerialized] readonly List<(ParticleSystem root, float scale, double freeAt)> _blasts = new();
    [NonSerialized] readonly List<AudioSource> _blastVoices = new();
    /// <summary>Seconds a blast's smoke and debris take to clear, before its emitters may go off elsewhere.</summary>
    public const float BlastSeconds = 5f;
    /// <summary>Blasts of one size that can be seen at once; a further one takes the oldest.</summary>
    public int blastCopies = 3;

    /// <summary>The effects of the running scene, made when first asked for.</summary>
    public static WeaponEffects Instance
    {
        get
        {
            var sys = WeaponSystem.Current;
            if (sys is null) return null;
            if (sys.Effects == null) sys.Effects = new GameObject("Weapon Effects").AddComponent<WeaponEffects>();
            return sys.Effects;
        }
    }

    [NonSerialized] Tracers _tracers;

    /// <summary>The streaks of automatic fire.</summary>
    public Tracers tracers
    {
        get
        {
            if (_tracers == null)
            {
                var go = new GameObject("Tracers");
                go.transform.SetParent(transform, false);
                _tracers = go.AddComponent<Tracers>();
            }
            return _tracers;
        }
    }

    /// <summary>The pool of bullet holes.</summary>
    public ObjectPool decals
    {
        get
        {
            if (_decals == null)
            {
                if (_decalPrefab == null) _decalPrefab = MakeDecalPrefab();
                _decals = ObjectPool.For(_decalPrefab, maxDecals);
                // Every hole made while the scene loads: the first shots of a fight copy no objects.
                _decals.prewarm = maxDecals;
            }
            return _decals;
        }
    }

    /// <summary>
    /// A bullet arrived at <paramref name="hit"/> travelling along <paramref name="direction"/>: blood for a body,
    /// sparks and dust in the surface's colour otherwise, and a hole stuck to the surface when <paramref name="decal"/>.
    /// Returns the hole (or null).
    /// </summary>
    public GameObject BulletHit(in RaycastHit hit, Vector3 direction, bool flesh, bool decal, bool sound = true)
    {
        var n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : -direction;
        if (flesh)
        {
            var ps = NextBlood();
            var spray = Vector3.Normalize(n + direction * 0.6f);
            ps.transform.SetPositionAndRotation(hit.point, Quaternion.LookRotation(spray.LengthSquared() > 1e-6f ? spray : n));
            ps.Play();
            if (sound) Sound(_impactPicker.Next(FpsSounds.ImpactsOn(SurfaceKind.Flesh)), hit.point, Rand.Range(0.9f, 1.1f));
            return BloodSplat(hit.point, direction);
        }
        var (root, dust, grit) = NextImpact();
        var kind = Surfaces.Of(hit.collider);
        // Sparks fly off metal and stone; wood and dirt throw up only their dust and splinters.
        if (_sparkColor is null) _sparkColor = root.startColor;
        root.startColor = kind is SurfaceKind.Metal or SurfaceKind.Concrete ? _sparkColor.Value : new ColorRange(Color.clear, Color.clear);
        var tint = SurfaceColor(hit.collider);
        dust.startColor = tint.WithAlpha(0.55f);
        grit.startColor = Color.Lerp(tint, Color.black, 0.35f);
        root.transform.SetPositionAndRotation(hit.point + n * 0.01f, Quaternion.LookRotation(n));
        root.Play();
        if (sound) Sound(ImpactSound(kind), hit.point, Rand.Range(0.9f, 1.12f));
        return decal ? PlaceDecal(hit.point, n, hit.transform) : null;
    }

    readonly ClipPicker _impactPicker = new(), _ricochetPicker = new();

    /// <summary>How often a bullet whines off a surface instead of stopping in it: hard ones only.</summary>
    public static float RicochetChance(SurfaceKind s) => s switch
    {
        SurfaceKind.Metal => 0.3f,
        SurfaceKind.Concrete => 0.15f,
        _ => 0f,
    };

    AudioClip ImpactSound(SurfaceKind s)
    {
        float roll = Rand.value;
        if (roll < RicochetChance(s)) return _ricochetPicker.Next(FpsSounds.Ricochets);
        return _impactPicker.Next(FpsSounds.ImpactsOn(s));
    }

    /// <summary>
    /// Makes every emitter, voice and bullet hole of the pools now, while a scene loads, rather than at the
    /// first shots of a fight (where making them, and drawing them the first time, stalls a frame).
    /// </summary>
    public void Warm()
    {
        _ = decals;
        int copies = Math.Max(1, emitterCopies);
        while (_impacts.Count < copies) NextImpact();
        while (_blood.Count < copies) NextBlood();
        while (_voices.Count < copies) NewVoice();
        tracers.Warm();
        _ = splats;
    }

    AudioSource NewVoice()
    {
        var go = new GameObject("Impact Voice");
        go.transform.SetParent(transform, false);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.minDistance = 1f;
        src.maxDistance = 45f;
        _voices.Add(src);
        return src;
    }

    // A few positioned sources taken in turn: a burst of hits makes no new objects.
    void Sound(AudioClip clip, Vector3 at, float pitch)
    {
        if (clip == null) return;
        AudioSource src;
        if (_voices.Count < Math.Max(1, emitterCopies)) src = NewVoice();
        else
        {
            src = _voices[_nextVoice];
            _nextVoice = (_nextVoice + 1) % _voices.Count;
        }
        src.transform.position = at;
        src.pitch = pitch;
        src.PlayOneShot(clip, impactVolume);
    }

    /// <summary>A bullet hole at <paramref name="point"/> facing out along <paramref name="normal"/>, stuck to <paramref name="surface"/>.</summary>
    public GameObject PlaceDecal(Vector3 point, Vector3 normal, Transform surface)
    {
        var rot = Quaternion.LookRotation(-normal) * Quaternion.Euler(0f, 0f, Rand.Range(0f, 360f));
        return decals.Get(point + normal * 0.004f, rot, Holder(surface));
    }

    /// <summary>Fire, smoke and debris of a blast of <paramref name="scale"/> (1 a hand grenade) at <paramref name="position"/>.</summary>
    public void Explosion(Vector3 position, float scale)
    {
        BlastMarks(position, scale);
        double now = Time.time;
        int pick = -1, same = 0;
        for (int i = 0; i < _blasts.Count; i++)
        {
            var b = _blasts[i];
            if (b.root == null || b.scale != scale) continue;
            same++;
            if (pick < 0 || b.freeAt < _blasts[pick].freeAt) pick = i;
        }
        if (pick >= 0 && (_blasts[pick].freeAt <= now || same >= Math.Max(1, blastCopies)))
        {
            var root = _blasts[pick].root;
            _blasts[pick] = (root, scale, now + BlastSeconds);
            root.transform.position = position;
            root.Play();
            return;
        }
        var boom = ParticlePresets.Explosion(transform, destroyWhenDone: false, scale: scale);
        boom.transform.position = position;
        _blasts.Add((boom, scale, now + BlastSeconds));
    }

    // The glow a blast throws on what is around it, and its scorch mark on the ground under it.
    void BlastMarks(Vector3 position, float scale)
    {
        if (_blastLight == null) _blastLight = FadingLight.Make(transform);
        _blastLight.Flare(position + new Vector3(0, 1f, 0), new Color(1f, 0.62f, 0.3f), 3.5f, 14f * scale, 0.45f);
        if (Physics.Raycast(position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 2.5f, ~0, QueryTriggerInteraction.Ignore))
        {
            var rot = Quaternion.LookRotation(-hit.normal) * Quaternion.Euler(0f, 0f, Rand.Range(0f, 360f));
            scorches.Get(hit.point + hit.normal * 0.006f, rot, hit.transform);
        }
    }

    /// <summary>A blast's sound at <paramref name="at"/>, on one of a few kept voices (the one used longest ago when all are busy).</summary>
    public void BlastSound(AudioClip clip, Vector3 at, float volume, float pitch, float minDistance, float maxDistance)
    {
        if (clip == null) return;
        AudioSource src = null;
        foreach (var v in _blastVoices)
            if (v != null && !v.isPlaying) { src = v; break; }
        if (src == null && _blastVoices.Count < Math.Max(1, blastCopies))
        {
            var go = new GameObject("Blast Voice");
            go.transform.SetParent(transform, false);
            src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.spatialBlend = 1f;
            _blastVoices.Add(src);
        }
        if (src == null)
        {
            src = _blastVoices[0];
            _blastVoices.RemoveAt(0);
            _blastVoices.Add(src);
            src.Stop();
        }
        src.transform.position = at;
        src.volume = volume;
        src.pitch = pitch;
        src.minDistance = minDistance;
        src.maxDistance = MathF.Max(minDistance, maxDistance);
        src.PlayOneShot(clip);
    }

    static Color SurfaceColor(Collider c)
    {
        if (c == null) return new Color(0.62f, 0.56f, 0.48f);
        var mr = c.GetComponent<MeshRenderer>();
        if (mr == null || mr.material == null) return new Color(0.62f, 0.56f, 0.48f);
        var col = mr.material.color;
        return new Color(col.r * 0.8f + 0.1f, col.g * 0.8f + 0.1f, col.b * 0.8f + 0.1f);
    }

    (ParticleSystem, ParticleSystem, ParticleSystem) NextImpact()
    {
        if (_impacts.Count < Math.Max(1, emitterCopies))
        {
            var root = ParticlePresets.BulletImpact(transform);
            var dust = FindChild(root, "ImpactDust");
            var grit = FindChild(root, "Grit");
            _impacts.Add((root, dust ?? root, grit ?? root));
            return _impacts[^1];
        }
        var e = _impacts[_nextImpact];
        _nextImpact = (_nextImpact + 1) % _impacts.Count;
        return e;
    }

    ParticleSystem NextBlood()
    {
        if (_blood.Count < Math.Max(1, emitterCopies))
        {
            _blood.Add(ParticlePresets.BloodSpurt(transform));
            return _blood[^1];
        }
        var b = _blood[_nextBlood];
        _nextBlood = (_nextBlood + 1) % _blood.Count;
        return b;
    }

    static ParticleSystem FindChild(ParticleSystem root, string name)
    {
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (ps.gameObject.name == name) return ps;
        return null;
    }

    public void PrepareDrawing(IRenderer renderer)
    {
        renderer.Prepare(DecalMesh, DecalMaterial);
        renderer.Prepare(DecalMesh, SplatMaterial);
        renderer.Prepare(Tracers.StreakMesh, Tracers.StreakMaterial);
        renderer.Prepare(Tracers.StreakMesh, Tracers.GlowMaterial);
        renderer.Prepare(DecalMesh, ScorchMaterial);
    }

    /// <summary>Scorch marks of blasts, the oldest reused first.</summary>
    public int maxScorches = 8;
    public float scorchSize = 3.2f;
    [NonSerialized] ObjectPool _scorches;

    public ObjectPool scorches
    {
        get
        {
            if (_scorches == null)
            {
                var go = new GameObject("Scorch");
                go.SetActive(false);
                go.transform.SetParent(transform, false);
                go.transform.localScale = new Vector3(scorchSize, scorchSize, scorchSize);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = DecalMesh;
                mr.material = ScorchMaterial;
                mr.castShadows = false;
                _scorches = ObjectPool.For(go, maxScorches);
                // All made at once, so later blasts make nothing.
                _scorches.prewarm = maxScorches;
            }
            return _scorches;
        }
    }

    /// <summary>Most blood marks on the ground at once; the oldest moves to the newest.</summary>
    public int maxSplats = 24;
    public float splatSize = 0.32f;
    [NonSerialized] ObjectPool _splats;

    public ObjectPool splats
    {
        get
        {
            if (_splats == null)
            {
                var go = new GameObject("Blood Splat");
                go.SetActive(false);
                go.transform.SetParent(transform, false);
                go.transform.localScale = new Vector3(splatSize, splatSize, splatSize);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = DecalMesh;
                mr.material = SplatMaterial;
                mr.castShadows = false;
                _splats = ObjectPool.For(go, maxSplats);
                _splats.prewarm = maxSplats;
            }
            return _splats;
        }
    }

    /// <summary>
    /// A small dark mark on the ground just past a body hit along <paramref name="direction"/>: only on a surface
    /// that is not itself a body, and only when the ground is within reach. Returns the mark or null.
    /// </summary>
    public GameObject BloodSplat(Vector3 point, Vector3 direction)
    {
        if (!(splatSize > 0f) || maxSplats <= 0) return null;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var from = point + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * 0.5f : Vector3.Zero);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var ground, 2.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return null;
        if (ground.collider.GetComponentInParent<IHitZone>() != null || ground.normal.Y < 0.6f) return null;
        var n = Vector3.Normalize(ground.normal);
        var rot = Quaternion.LookRotation(-n) * Quaternion.Euler(0f, 0f, Rand.Range(0f, 360f));
        return splats.Get(ground.point + n * 0.005f, rot, Holder(ground.transform));
    }

    // Marks on scenery that never moves stay under their pool: each new surface would otherwise get a list of
    // children made for it in the middle of a fight. Anything that can move carries its marks along.
    static Transform Holder(Transform surface) => surface != null && surface.gameObject.isStatic ? null : surface;

    static Material _splatMaterial;

    /// <summary>A dark red blot with a ragged edge, kept small: seen, not lingered on.</summary>
    public static Material SplatMaterial => _splatMaterial ??= new Material(Color.white, MakeSplat()) { name = "Blood Splat", transparent = true };

    static Texture2D MakeSplat()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "Blood Splat", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float edge = 0.55f + 0.12f * MathF.Sin(a * 5f + 1f) + 0.07f * MathF.Sin(a * 11f);
                float alpha = Mathf.Clamp01((edge - r) / 0.12f) * 0.85f;
                float shade = Mathf.Lerp(0.34f, 0.2f, Mathf.Clamp01(r / edge));
                t.SetPixel(x, y, new Color(shade, shade * 0.06f, shade * 0.05f, alpha));
            }
        t.Apply();
        return t;
    }

    static Material _scorchMaterial;

    /// <summary>Soot fading out to a ragged edge, darkest at the middle.</summary>
    public static Material ScorchMaterial => _scorchMaterial ??= new Material(Color.white, MakeScorch()) { name = "Scorch", transparent = true };

    static Texture2D MakeScorch()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Scorch", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float ragged = 0.08f * MathF.Sin(a * 5f + 1f) + 0.05f * MathF.Sin(a * 11f) + 0.06f * (ViewModels.Hash(x, y, 31) - 0.5f);
                float alpha = Mathf.Clamp01((0.85f + ragged - r) / 0.45f);
                alpha *= alpha;
                float shade = 0.05f + 0.06f * ViewModels.Hash(x / 2, y / 2, 33);
                t.SetPixel(x, y, new Color(shade, shade * 0.92f, shade * 0.85f, alpha * 0.9f));
            }
        t.Apply();
        return t;
    }

    GameObject MakeDecalPrefab()
    {
        var go = new GameObject("Bullet Hole");
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        go.transform.localScale = new Vector3(decalSize, decalSize, decalSize);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = DecalMesh;
        mr.material = DecalMaterial;
        mr.castShadows = false;
        return go;
    }

    static Material _decalMaterial;
    static Mesh _decalMesh;

    /// <summary>The unit quad every bullet hole shares (one mesh, so the holes draw instanced).</summary>
    public static Mesh DecalMesh => _decalMesh ??= MeshBuilder.Quad(1f, 1f);

    /// <summary>A dark hole with a scorched rim and a few cracks, see-through at its edge.</summary>
    public static Material DecalMaterial => _decalMaterial ??= new Material(Color.white, MakeHole()) { name = "Bullet Hole", transparent = true };

    static Texture2D MakeHole()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Bullet Hole", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float rough = 0.06f * MathF.Sin(a * 7f) + 0.04f * MathF.Sin(a * 13f + 2f);
                float core = Mathf.Clamp01((0.3f + rough - r) / 0.06f);
                float rim = Mathf.Clamp01(1f - MathF.Abs(r - 0.42f - rough) / 0.2f) * 0.7f;
                float crack = MathF.Pow(MathF.Max(0f, MathF.Cos(a * 5f + 0.7f)), 40f) * Mathf.Clamp01((0.95f - r) / 0.5f);
                float alpha = MathF.Max(core, MathF.Max(rim * Mathf.Clamp01((0.9f - r) / 0.3f), crack * 0.8f));
                float shade = Mathf.Lerp(0.22f, 0.03f, core);
                t.SetPixel(x, y, new Color(shade, shade * 0.95f, shade * 0.9f, Mathf.Clamp01(alpha)));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Per-runtime home of the weapons: the scene's effects and the scope overlays, drawn under the canvases.</summary>
internal sealed class WeaponSystem : EngineSystem
{
    // Below the off-screen markers and the canvases, so the HUD and on-screen controls stay on top of the scope.
    public override int Order => -9200;

    internal WeaponEffects Effects;
    internal readonly List<ScopeOverlay> Scopes = new();

    internal static WeaponSystem Current => Runtime.Current?.GetSystem<WeaponSystem>();
    internal static WeaponSystem Existing => Runtime.Current?.FindSystem<WeaponSystem>();

    public override void OnDrawUI(IRenderer renderer)
    {
        for (int i = 0; i < Scopes.Count; i++)
        {
            var s = Scopes[i];
            if (s != null && s.isActiveAndEnabled) s.Draw(renderer);
        }
    }
}
