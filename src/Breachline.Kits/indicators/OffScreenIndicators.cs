using System.Globalization;
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Indicators;

/// <summary>How one kind of marker looks.</summary>
public sealed class IndicatorStyle
{
    public string name = "";
    public Color color = Color.white;
    public Color iconColor = Color.white;
    public Sprite icon;
    /// <summary>Metres above the target's position that the marker points at (a body's chest, a box's top).</summary>
    public float heightOffset;
}

/// <summary>Where one marker sits this frame.</summary>
public struct IndicatorPlacement
{
    public Transform target;
    public int kind;
    /// <summary>Centre of the marker, screen pixels from the top-left.</summary>
    public Vector2 position;
    /// <summary>Unit screen direction from the screen centre toward the target (y down).</summary>
    public Vector2 direction;
    /// <summary>Direction as an angle in degrees, (-180, 180]: 0 right, 90 down (clockwise on screen).</summary>
    public float angle;
    /// <summary>Metres from the camera.</summary>
    public float distance;
    /// <summary>The target is behind the camera.</summary>
    public bool behind;
}

/// <summary>
/// Markers at the screen edge for targets outside the main camera's view: kind 0 enemies (red), kind 1
/// pickups (yellow). Each frame every registered target that is out of view (or behind the camera) gets a
/// badge held <see cref="edgeMargin"/> inside the edge on the line from the screen centre toward it, with
/// an arrow turned toward it and its distance; targets in view get none. Destroyed targets are dropped,
/// inactive ones wait unmarked. <see cref="Instance"/> is the scene's overlay, or null when it has none.
/// </summary>
public sealed class OffScreenIndicators : Behaviour, IDrawsLater
{
    public const int Enemy = 0, Pickup = 1;

    /// <summary>The camera whose view counts; empty uses the main camera.</summary>
    public Camera viewCamera;
    /// <summary>The look of each kind, indexed by kind.</summary>
    public List<IndicatorStyle> kinds = new()
    {
        new IndicatorStyle { name = "enemy", color = new Color(0.93f, 0.2f, 0.18f, 0.92f), iconColor = new Color(1, 1, 1, 0.95f), icon = IndicatorArt.EnemyIcon, heightOffset = 1.2f },
        new IndicatorStyle { name = "pickup", color = new Color(1f, 0.8f, 0.16f, 0.92f), iconColor = new Color(0.12f, 0.1f, 0.04f, 0.95f), icon = IndicatorArt.PickupIcon, heightOffset = 0.3f },
    };
    /// <summary>Distance from the screen edge to a marker's centre, canvas units at the 1280x720 reference.</summary>
    public float edgeMargin = 46f;
    /// <summary>
    /// Distance from the top edge to a marker's centre, canvas units; larger than <see cref="edgeMargin"/> where
    /// a heads-up bar runs along the top, so markers pass under it. 0 uses <see cref="edgeMargin"/>.
    /// </summary>
    public float topMargin;
    /// <summary>Badge diameter, canvas units.</summary>
    public float markerSize = 36f;
    public bool showDistance = true;
    /// <summary>Targets farther than this many metres are not marked; 0 marks all.</summary>
    public float maxDistance;

    // Sized for a crowded level up front: growing them as targets appear would be garbage in play.
    [NonSerialized] readonly List<Transform> _targets = new(64);
    [NonSerialized] readonly List<int> _kinds = new(64);
    [NonSerialized] readonly List<IndicatorPlacement> _placed = new(64);
    [NonSerialized] string[] _metres;
    [NonSerialized] readonly List<(float along, int index)> _order = new(64);

    public void PrepareDrawing(IRenderer renderer)
    {
        _metres = MetreLabels.Value;
        renderer.PrepareSprite(Sprites.circle.texture);
        renderer.PrepareSprite(IndicatorArt.Arrow(0).texture);
        foreach (var k in kinds)
            if (k.icon?.texture is { } t) renderer.PrepareSprite(t);
    }

    /// <summary>The overlay of the running scene (the first made), or null.</summary>
    public static OffScreenIndicators Instance
    {
        get
        {
            var o = IndicatorSystem.Existing?.Overlay;
            return o == null ? null : o;
        }
    }

    /// <summary>Marks <paramref name="target"/> as kind <paramref name="kind"/>; marking it again changes its kind.</summary>
    public void AddIndicator(Transform target, int kind)
    {
        if ((uint)kind >= (uint)kinds.Count)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, $"Indicator kind {kind} is not known; kinds are 0 to {kinds.Count - 1} ({string.Join(", ", kinds.Select(k => k.name))})");
        if (target == null) return;
        int i = IndexOf(target);
        if (i >= 0) _kinds[i] = kind;
        else
        {
            _targets.Add(target);
            _kinds.Add(kind);
        }
    }

    /// <summary>Takes the marker of <paramref name="target"/> away; nothing happens if it has none.</summary>
    public void RemoveIndicator(Transform target)
    {
        int i = IndexOf(target);
        if (i < 0) return;
        _targets.RemoveAt(i);
        _kinds.RemoveAt(i);
        for (int k = _placed.Count - 1; k >= 0; k--)
            if (ReferenceEquals(_placed[k].target, target)) _placed.RemoveAt(k);
    }

    public bool HasIndicator(Transform target) => target != null && IndexOf(target) >= 0;

    /// <summary>Live targets marked, in view or not.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _targets) if (t != null) n++;
            return n;
        }
    }

    /// <summary>The markers placed this frame.</summary>
    public IReadOnlyList<IndicatorPlacement> Placements => _placed;

    public bool TryGetPlacement(Transform target, out IndicatorPlacement placement)
    {
        foreach (var p in _placed)
            if (ReferenceEquals(p.target, target)) { placement = p; return true; }
        placement = default;
        return false;
    }

    int IndexOf(Transform target)
    {
        for (int i = 0; i < _targets.Count; i++)
            if (ReferenceEquals(_targets[i], target)) return i;
        return -1;
    }

    protected override void Awake()
    {
        var sys = IndicatorSystem.Current;
        if (sys.Overlay == null) sys.Overlay = this;
    }

    protected override void OnDestroy()
    {
        var sys = IndicatorSystem.Existing;
        if (sys != null && ReferenceEquals(sys.Overlay, this)) sys.Overlay = null;
    }

    static float UiScale(float w, float h) => MathF.Max(0.1f, MathF.Min(w / 1280f, h / 720f));

    /// <summary>Works out this frame's markers from the camera and the targets.</summary>
    internal void Place()
    {
        _placed.Clear();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i] != null) continue;
            _targets.RemoveAt(i);
            _kinds.RemoveAt(i);
        }
        var cam = viewCamera != null ? viewCamera : Camera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;

        float w = Screen.width, h = Screen.height;
        var (x0, y0, x1, y1) = Frame(w, h);
        var centre = new Vector2(w / 2, h / 2);
        var eye = cam.transform.position;
        var toLocal = Quaternion.Inverse(cam.transform.rotation);
        float f = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f);
        float aspect = h > 0 ? w / h : 16f / 9f;

        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (!t.gameObject.activeInHierarchy) continue;
            int kind = _kinds[i];
            var world = t.position + new Vector3(0, kinds[kind].heightOffset, 0);
            var local = Vector3.Transform(world - eye, toLocal);
            float dist = local.Length();
            if (maxDistance > 0 && dist > maxDistance) continue;

            // Screen offset from the centre, before dividing by depth (y down).
            float dx = local.X * f / aspect * (w / 2), dy = -local.Y * f * (h / 2);
            bool behind = local.Z <= 0;
            if (!behind && local.Z > cam.nearClipPlane)
            {
                float sx = centre.X + dx / local.Z, sy = centre.Y + dy / local.Z;
                if (sx >= 0 && sx <= w && sy >= 0 && sy <= h) continue; // in view
            }
            // Behind the camera, height matters less than which way to turn: flatten toward the sides.
            if (behind && dist > 0) dy *= Math.Clamp(1f + local.Z / dist, 0.35f, 1f);
            var dir = new Vector2(dx, dy);
            if (dir.LengthSquared() < 1e-10f) dir = new Vector2(0, 1); // dead behind: the bottom edge
            dir = Vector2.Normalize(dir);
            // Where the line from the centre leaves the frame the markers sit on.
            float tx = dir.X > 1e-6f ? (x1 - centre.X) / dir.X : dir.X < -1e-6f ? (x0 - centre.X) / dir.X : float.PositiveInfinity;
            float ty = dir.Y > 1e-6f ? (y1 - centre.Y) / dir.Y : dir.Y < -1e-6f ? (y0 - centre.Y) / dir.Y : float.PositiveInfinity;
            float angle = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;
            if (angle <= -180f) angle += 360f; // straight left is 180, not -180
            _placed.Add(new IndicatorPlacement
            {
                target = t, kind = kind, position = centre + dir * MathF.Min(tx, ty), direction = dir,
                angle = angle, distance = dist, behind = behind,
            });
        }
        // Room for a badge and, on the side edges, the distance under it.
        Spread(x0, y0, x1, y1, (markerSize * 1.15f + (showDistance ? 17f : 0f)) * UiScale(w, h));
    }

    /// <summary>The rectangle marker centres sit on, in pixels; it always holds the screen centre.</summary>
    (float x0, float y0, float x1, float y1) Frame(float w, float h)
    {
        float s = UiScale(w, h);
        float side = edgeMargin * s, top = (topMargin > 0 ? topMargin : edgeMargin) * s;
        float x0 = MathF.Min(side, w / 2 - 1), y0 = MathF.Min(top, h / 2 - 1), y1 = MathF.Max(h / 2 + 1, h - MathF.Min(side, h / 2 - 1));
        return (x0, y0, MathF.Max(w / 2 + 1, w - x0), y1);
    }

    /// <summary>Slides markers along the edge so that no two overlap; their arrows still point at their targets.</summary>
    void Spread(float x0, float y0, float x1, float y1, float gap)
    {
        if (_placed.Count < 2) return;
        float ew = x1 - x0, eh = y1 - y0, perimeter = 2 * (ew + eh);
        if (gap * _placed.Count >= perimeter) return;
        // Distance along the edge, clockwise from the top-left corner.
        _order.Clear();
        for (int i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i].position;
            float dl = MathF.Abs(p.X - x0), dr = MathF.Abs(p.X - x1), dt = MathF.Abs(p.Y - y0), db = MathF.Abs(p.Y - y1);
            float m = MathF.Min(MathF.Min(dl, dr), MathF.Min(dt, db));
            float along = m == dt ? p.X - x0 : m == dr ? ew + (p.Y - y0) : m == db ? ew + eh + (x1 - p.X) : 2 * ew + eh + (y1 - p.Y);
            _order.Add((along, i));
        }
        SortAlong(_order);
        for (int k = 1; k < _order.Count; k++)
            if (_order[k].along - _order[k - 1].along < gap) _order[k] = (_order[k - 1].along + gap, _order[k].index);
        foreach (var (along, index) in _order)
        {
            float a = ((along % perimeter) + perimeter) % perimeter;
            Vector2 at = a < ew ? new(x0 + a, y0)
                : a < ew + eh ? new(x1, y0 + a - ew)
                : a < 2 * ew + eh ? new(x1 - (a - ew - eh), y1)
                : new(x0, y1 - (a - 2 * ew - eh));
            var p = _placed[index];
            p.position = at;
            _placed[index] = p;
        }
    }

    internal void Draw(IRenderer r)
    {
        if (_placed.Count == 0) return;
        float s = UiScale(r.Width, r.Height);
        var disc = Sprites.circle;
        var shadow = new Color(0, 0, 0, 0.4f);
        foreach (var p in _placed)
        {
            var style = kinds[p.kind];
            // Close targets draw a little larger: the nearest threat reads first.
            float near = Math.Clamp(1.2f - p.distance / 100f, 0.85f, 1.2f);
            float size = markerSize * s * near;
            var badge = new Rect(p.position.X - size / 2, p.position.Y - size / 2, size, size);
            float pad = 2.5f * s;
            r.DrawSprite(disc.texture, new Rect(badge.x - pad, badge.y - pad + s, badge.width + 2 * pad, badge.height + 2 * pad), disc.uv, shadow);
            r.DrawSprite(disc.texture, badge, disc.uv, style.color);
            if (style.icon != null)
            {
                float ic = size * 0.62f;
                r.DrawSprite(style.icon.texture, new Rect(p.position.X - ic / 2, p.position.Y - ic / 2, ic, ic), style.icon.uv, style.iconColor);
            }

            var arrow = IndicatorArt.Arrow(p.angle);
            float a = 24f * s * near;
            var at = p.position + p.direction * (size / 2 + a * 0.32f);
            r.DrawSprite(arrow.texture, new Rect(at.X - a / 2, at.Y - a / 2, a, a), arrow.uv, style.color);

            if (!showDistance) continue;
            string label = Metres(p.distance);
            float px = MathF.Max(8f, MathF.Round(13f * s));
            var m = r.MeasureText(label, px);
            // The label goes on the inner side of a bottom marker, below the others.
            float ly = p.direction.Y > 0.6f ? badge.y - m.Y - 2 * s : badge.yMax + 2 * s;
            var tl = new Vector2(MathF.Round(p.position.X - m.X / 2), MathF.Round(ly));
            r.DrawText(label, tl + new Vector2(MathF.Max(1, MathF.Round(s)), MathF.Max(1, MathF.Round(s))), px, new Color(0, 0, 0, 0.7f));
            r.DrawText(label, tl, px, new Color(1, 1, 1, 0.95f));
        }
    }

    // Insertion sort: a handful of markers, mostly in last frame's order; List.Sort would wrap a comparer each call.
    static void SortAlong(List<(float along, int index)> order)
    {
        for (int i = 1; i < order.Count; i++)
        {
            var item = order[i];
            int j = i - 1;
            for (; j >= 0 && order[j].along > item.along; j--) order[j + 1] = order[j];
            order[j + 1] = item;
        }
    }

    /// <summary>"12 m"; made once per whole metre so drawing allocates nothing.</summary>
    string Metres(float d)
    {
        int m = (int)MathF.Round(d);
        if (m >= 1000) return "999+ m";
        return (_metres ??= MetreLabels.Value)[Math.Max(0, m)];
    }

    // Every label made once, before the first frame (see PrepareDrawing): a target coming closer then makes no text.
    static readonly Lazy<string[]> MetreLabels = new(() =>
    {
        var labels = new string[1000];
        for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        return labels;
    });
}
