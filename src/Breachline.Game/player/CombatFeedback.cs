using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>What a hit of the player's did.</summary>
public enum HitKind { Body, Head, Kill }

/// <summary>
/// What a shooter needs to see at a glance, drawn over the view: a hitmarker at the crosshair for each of the
/// player's hits (white; red and heavier for a kill; amber with a ring for a head shot, which always kills), the damage dealt
/// when damage numbers are on, and a red wedge around the crosshair pointing to whoever just hit the player.
/// Everything fades on real time, so a pause does not freeze it on screen.
/// </summary>
public sealed class CombatFeedback : EngineSystem
{
    public const float HitSeconds = 0.3f, KillSeconds = 0.55f, DamageSeconds = 1.6f;
    const int MaxIndicators = 6;

    /// <summary>The eye the damage direction is measured from (the player's camera).</summary>
    public Transform viewer;

    HitKind _hitKind;
    double _hitAt = double.NegativeInfinity;
    float _hitDamage;
    readonly List<(Vector3 from, double at)> _hurts = new(16);
    readonly Vector2[] _tri = new Vector2[24];
    readonly Vector2[] _uv = new Vector2[24];
    readonly Vector2[] _ring = new Vector2[24 * 6];
    readonly Vector2[] _ringUv = new Vector2[24 * 6];

    public override int Order => 900; // under the screen notice

    /// <summary>The feedback of the running game, or null outside a level.</summary>
    public static CombatFeedback Current => Runtime.Current?.FindSystem<CombatFeedback>();

    /// <summary>The hitmarker showing now, or null.</summary>
    public HitKind? hitShowing => Age(_hitAt) < Life(_hitKind) ? _hitKind : null;

    static float Life(HitKind kind) => kind == HitKind.Body ? HitSeconds : KillSeconds;

    /// <summary>Directions (degrees clockwise from straight ahead) of the hits still shown.</summary>
    public IEnumerable<float> damageDirections
    {
        get
        {
            if (viewer == null) yield break;
            foreach (var (from, at) in _hurts)
                if (Age(at) < DamageSeconds) yield return ScreenAngle(viewer.position, viewer.forward, from);
        }
    }

    /// <summary>Which hitmarker a hit gets: a head shot has its own, whether or not it killed.</summary>
    public static HitKind KindOf(bool head, bool killed) => head ? HitKind.Head : killed ? HitKind.Kill : HitKind.Body;

    /// <summary>
    /// Where <paramref name="source"/> lies as seen from above: degrees clockwise from the way the viewer faces
    /// (0 ahead, 90 right, 180 behind, -90 left). Height does not count.
    /// </summary>
    public static float ScreenAngle(Vector3 viewerPosition, Vector3 viewerForward, Vector3 source)
    {
        var to = source - viewerPosition;
        var f = new Vector2(viewerForward.X, viewerForward.Z);
        var d = new Vector2(to.X, to.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        f = Vector2.Normalize(f);
        d = Vector2.Normalize(d);
        // Right of a forward (x, z) on the ground is (z, -x) in this left-handed world.
        float cross = f.Y * d.X - f.X * d.Y;
        float dot = Vector2.Dot(f, d);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    public void Hit(HitKind kind, float damage)
    {
        // A kill's or head shot's mark is not cut short by the next body hit.
        if (hitShowing is HitKind.Kill or HitKind.Head && kind == HitKind.Body) return;
        _hitKind = kind;
        _hitDamage = damage;
        _hitAt = Time.realtimeSinceStartupAsDouble;
    }

    public void Damaged(Vector3 from)
    {
        if (_hurts.Count >= MaxIndicators) _hurts.RemoveAt(0);
        _hurts.Add((from, Time.realtimeSinceStartupAsDouble));
    }

    /// <summary>What the player is told when the weapons turn a request down; keys are the bound ones.</summary>
    public static string RefusalText(WeaponRefusal reason, PlayerOptions o) => reason switch
    {
        WeaponRefusal.NoGrenades => "No grenades: buy them in the Armory",
        WeaponRefusal.OutOfAmmo => $"Out of ammo: {Keys(o, InputActions.NextWeapon)} for another weapon",
        WeaponRefusal.MagazineFull => "Magazine full",
        WeaponRefusal.NoSpareAmmo => "No spare ammo for this weapon",
        WeaponRefusal.NotCarried => "You do not carry that weapon",
        _ => "",
    };

    /// <summary>"Q / Y": the first key and the first pad button of an action.</summary>
    public static string Keys(PlayerOptions o, string action)
    {
        string key = InputActions.Hint(o, action, pad: false), pad = InputActions.Hint(o, action, pad: true);
        return key.Length > 0 && pad.Length > 0 ? key + " / " + pad : key + pad;
    }

    /// <summary>Says why an action was refused, near the bottom of the screen.</summary>
    public static void Refused(string text)
    {
        var rt = Runtime.Current;
        if (rt != null && !string.IsNullOrEmpty(text)) rt.GetSystem<ScreenNotice>().Show(text, 1.6f);
    }

    public override void OnSceneUnloading()
    {
        viewer = null;
        _hurts.Clear();
        _hitAt = double.NegativeInfinity;
    }

    static float Age(double at) => (float)(Time.realtimeSinceStartupAsDouble - at);

    public override void OnEndGUI(IRenderer r)
    {
        float k = Math.Max(0.5f, r.Height / 720f);
        var c = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var o = PlayerOptions.Current;
        if (hitShowing is { } kind)
        {
            float a = Math.Clamp(1f - Age(_hitAt) / Life(kind), 0f, 1f);
            if (o.hitmarker) DrawHitmarker(r, c, k, kind, a);
            if (o.damageNumbers && _hitDamage > 0f)
            {
                string n = MathF.Round(_hitDamage).ToString(CultureInfo.InvariantCulture);
                float rise = (1f - a) * 18f * k;
                r.DrawTextStyled(n, c + new Vector2(22f * k, -40f * k - rise), 22f * k, Tint(kind).WithAlpha(a), bold: true);
            }
        }
        if (viewer == null) return;
        for (int i = _hurts.Count - 1; i >= 0; i--)
        {
            float age = Age(_hurts[i].at);
            if (age >= DamageSeconds) { _hurts.RemoveAt(i); continue; }
            float angle = ScreenAngle(viewer.position, viewer.forward, _hurts[i].from);
            DrawWedge(r, c, k, angle, Math.Clamp(1f - age / DamageSeconds, 0f, 1f));
        }
    }

    static Color Tint(HitKind kind) => kind switch
    {
        HitKind.Kill => new Color(0.95f, 0.18f, 0.14f),
        HitKind.Head => new Color(1f, 0.72f, 0.15f),
        _ => new Color(1f, 1f, 1f),
    };

    void DrawHitmarker(IRenderer r, Vector2 c, float k, HitKind kind, float alpha)
    {
        float gap = (kind == HitKind.Kill ? 9f : 7f) * k;
        float len = (kind == HitKind.Body ? 9f : 13f) * k;
        float half = (kind == HitKind.Kill ? 2.2f : 1.5f) * k;
        int n = 0;
        for (int q = 0; q < 4; q++)
        {
            var dir = Vector2.Normalize(new Vector2(q is 0 or 3 ? 1 : -1, q < 2 ? 1 : -1));
            var side = new Vector2(-dir.Y, dir.X) * half;
            var a = c + dir * gap;
            var b = c + dir * (gap + len);
            Quad(ref n, a - side, a + side, b + side, b - side);
        }
        r.DrawTriangles(null, _tri.AsSpan(0, n), _uv.AsSpan(0, n), Tint(kind).WithAlpha(alpha));
        if (kind != HitKind.Head) return;
        // The head shot's ring.
        const int Segments = 24;
        float ring = (gap + len + 5f * k), t = 1.2f * k;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            _ring[i * 6 + 0] = c + d0 * (ring - t); _ring[i * 6 + 1] = c + d0 * (ring + t); _ring[i * 6 + 2] = c + d1 * (ring + t);
            _ring[i * 6 + 3] = c + d0 * (ring - t); _ring[i * 6 + 4] = c + d1 * (ring + t); _ring[i * 6 + 5] = c + d1 * (ring - t);
        }
        r.DrawTriangles(null, _ring, _ringUv, Tint(kind).WithAlpha(alpha * 0.9f));
    }

    /// <summary>An arc around the crosshair, centred on the shooter's direction, with a point at its middle.</summary>
    void DrawWedge(IRenderer r, Vector2 c, float k, float angleDegrees, float alpha)
    {
        const int Segments = 12;
        const float Spread = 18f * MathF.PI / 180f;
        float mid = angleDegrees * MathF.PI / 180f;
        float inner = 150f * k, outer = 160f * k;
        static Vector2 At(float a) => new(MathF.Sin(a), -MathF.Cos(a));
        int n = 0;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = mid - Spread + 2f * Spread * i / Segments, a1 = mid - Spread + 2f * Spread * (i + 1) / Segments;
            // Thickest in the middle, thin at the ends.
            float w0 = 1f - MathF.Abs(i - Segments / 2f) / (Segments / 2f), w1 = 1f - MathF.Abs(i + 1 - Segments / 2f) / (Segments / 2f);
            float o0 = inner + (outer - inner) * (0.4f + 0.6f * w0), o1 = inner + (outer - inner) * (0.4f + 0.6f * w1);
            var p0 = c + At(a0) * inner; var p1 = c + At(a1) * inner;
            var q0 = c + At(a0) * o0; var q1 = c + At(a1) * o1;
            RingQuad(ref n, p0, p1, q1, q0);
        }
        var d = At(mid);
        var side = new Vector2(-d.Y, d.X) * 9f * k;
        RingTri(ref n, c + d * outer - side, c + d * outer + side, c + d * (outer + 13f * k));
        r.DrawTriangles(null, _ring.AsSpan(0, n), _ringUv.AsSpan(0, n), new Color(0.95f, 0.12f, 0.08f, 0.85f * alpha));
    }

    void RingQuad(ref int n, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        RingTri(ref n, a, b, c);
        RingTri(ref n, a, c, d);
    }

    void RingTri(ref int n, Vector2 a, Vector2 b, Vector2 c)
    {
        _ring[n++] = a;
        _ring[n++] = b;
        _ring[n++] = c;
    }

    void Quad(ref int n, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Tri(ref n, a, b, c);
        Tri(ref n, a, c, d);
    }

    void Tri(ref int n, Vector2 a, Vector2 b, Vector2 c)
    {
        _tri[n] = a; _uv[n++] = Vector2.Zero;
        _tri[n] = b; _uv[n++] = Vector2.Zero;
        _tri[n] = c; _uv[n++] = Vector2.Zero;
    }
}
