using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Short bright streaks flying down the path of a shot: a white-hot core inside a wider warm glow. A fixed set of
/// streaks is made once and reused, the oldest first, so a long burst makes no objects.
/// </summary>
public sealed class Tracers : Behaviour
{
    /// <summary>Streaks that can fly at once; a further shot takes the oldest.</summary>
    public int copies = 12;
    /// <summary>Metres a second the streak flies (slower than a bullet, so it is seen): four metres a frame at 60 Hz.</summary>
    public float speed = 240f;
    /// <summary>Length and core width in metres; the glow around the core is <see cref="glow"/> times wider.</summary>
    public float length = 5f, width = 0.022f, glow = 2.4f;
    /// <summary>Metres from the muzzle before a streak shows: it never starts in the player's face.</summary>
    public float skip = 0.3f;
    /// <summary>
    /// Narrowest core seen from the camera, in radians (about two pixels at 720 lines and a 60 degree view), so a
    /// streak far down the range still reads instead of thinning to nothing.
    /// </summary>
    public float minAngle = 0.0026f;

    struct Streak
    {
        public Vector3 from, dir;
        public float travelled, distance;
        public bool live, fresh;
    }

    [NonSerialized] Streak[] _streaks;
    [NonSerialized] GameObject[] _objects, _glows;
    [NonSerialized] int _next;

    static Material _material;
    public static Material StreakMaterial => _material ??= new Material(new Color(1f, 0.97f, 0.86f)) { name = "Tracer", unlit = true };
    static Material _glowMaterial;
    public static Material GlowMaterial => _glowMaterial ??= new Material(new Color(1f, 0.62f, 0.18f, 0.42f)) { name = "Tracer glow", unlit = true, transparent = true };
    static Mesh _mesh;
    public static Mesh StreakMesh => _mesh ??= MeshBuilder.Box(Vector3.One);

    /// <summary>Streaks in flight now.</summary>
    public int flying
    {
        get
        {
            int n = 0;
            if (_streaks != null) foreach (var s in _streaks) if (s.live) n++;
            return n;
        }
    }

    /// <summary>Makes the streaks now, while the scene loads.</summary>
    public void Warm()
    {
        if (_objects != null) return;
        int n = Math.Max(1, copies);
        _streaks = new Streak[n];
        _objects = new GameObject[n];
        _glows = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var go = Part("Tracer", transform, StreakMaterial);
            _objects[i] = go;
            _glows[i] = Part("Glow", go.transform, GlowMaterial);
            _glows[i].transform.localScale = new Vector3(glow, glow, 1f);
            go.SetActive(false);
        }
    }

    static GameObject Part(string name, Transform parent, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = StreakMesh;
        mr.material = material;
        mr.castShadows = false;
        return go;
    }

    /// <summary>Sends a streak from <paramref name="from"/> to <paramref name="to"/>; too short a path shows none.</summary>
    public void Fire(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float distance = d.Length();
        if (!float.IsFinite(distance) || distance <= skip + 0.5f) return;
        Warm();
        int i = _next;
        _next = (_next + 1) % _streaks.Length;
        // It starts whole, from just past the muzzle toward the aim, and holds there for the frame that fires it:
        // seen from behind the gun that first frame is the long line that reads; after it the streak runs away.
        _streaks[i] = new Streak { from = from, dir = d / distance, travelled = skip + length, distance = distance, live = true, fresh = true };
        Place(i);
    }

    protected override void Update()
    {
        if (_streaks == null) return;
        float step = speed * Time.deltaTime;
        for (int i = 0; i < _streaks.Length; i++)
        {
            if (!_streaks[i].live) continue;
            if (_streaks[i].fresh) { _streaks[i].fresh = false; continue; }
            _streaks[i].travelled += step;
            Place(i);
        }
    }

    // The streak runs from its tail to its head, both kept on the path between the muzzle and the hit.
    void Place(int i)
    {
        ref var s = ref _streaks[i];
        var go = _objects[i];
        float head = MathF.Min(s.travelled, s.distance);
        float tail = MathF.Max(skip, s.travelled - length);
        if (tail >= s.distance - 0.05f)
        {
            s.live = false;
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        if (head - tail < 0.05f)
        {
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        float mid = (head + tail) * 0.5f;
        var centre = s.from + s.dir * mid;
        float w = width;
        var cam = Camera.main;
        if (cam != null) w = MathF.Max(w, Vector3.Distance(cam.transform.position, centre) * minAngle);
        go.transform.SetPositionAndRotation(centre, Quaternion.LookRotation(s.dir));
        go.transform.localScale = new Vector3(w, w, head - tail);
        if (!go.activeSelf) go.SetActive(true);
    }
}
