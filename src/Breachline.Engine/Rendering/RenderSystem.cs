using System.Numerics;
using System.Runtime.InteropServices;

namespace Breachline.Engine;

/// <summary>
/// A component that makes what it draws only when first needed (a scope, bullet holes, screen markers):
/// it hands those to the renderer when its scene loads, so their first showing does not stall a frame.
/// </summary>
public interface IDrawsLater
{
    void PrepareDrawing(IRenderer renderer);
}

/// <summary>
/// Draws the world: static scenery merged per material when a scene loads, moving renderers each frame
/// (copies of one mesh and material drawn instanced), frustum culled.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => -1000;

    public Color Ambient = new(0.35f, 0.37f, 0.42f);
    public bool Fog;
    public Color FogColor = new(0.6f, 0.65f, 0.7f);
    public float FogStart = 30f, FogEnd = 160f;
    public bool Sky;
    public Color SkyTop = new(0.36f, 0.52f, 0.74f), SkyHorizon = new(0.7f, 0.77f, 0.84f);
    public float Clouds = 0.4f;

    /// <summary>Copies of one mesh and material at or above this count are drawn in one instanced call.</summary>
    public int InstancingThreshold = 6;

    // Removal leaves a hole that the next reader closes up in one pass: muzzle flashes and the like switch off
    // many times a frame, and closing each gap at once would shift the whole list every time.
    readonly List<MeshRenderer> _liveSlots = new();
    int _holes;

    List<MeshRenderer> _live
    {
        get
        {
            if (_holes > 0) CloseHoles();
            return _liveSlots;
        }
    }

    void CloseHoles()
    {
        int n = 0;
        for (int i = 0; i < _liveSlots.Count; i++)
        {
            var r = _liveSlots[i];
            if (r is null) continue;
            r._liveSlot = n + 1;
            _liveSlots[n++] = r;
        }
        _liveSlots.RemoveRange(n, _liveSlots.Count - n);
        _holes = 0;
    }
    /// <summary>Live cameras and lights, in the order they came alive.</summary>
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    readonly List<(Mesh mesh, Material material)> _batches = new();
    readonly List<(Vector3 center, float radius)> _batchBounds = new();
    readonly List<(float dist, int index)> _batchOrder = new();

    /// <summary>Static scenery is merged per material within square cells of this size, so cells out of view are skipped.</summary>
    public float StaticCellSize = 24f;
    bool _batchesDirty;
    readonly Dictionary<(Mesh, Material), List<Matrix4x4>> _groups = new();
    // Grows when the groups are dropped, so no renderer keeps a list the dictionary no longer holds.
    // Starts at 1: a renderer's remembered group is empty until it has one.
    int _groupEpoch = 1;
    // Sized for a busy level up front: a list that grows while drawing is garbage in that frame.
    readonly List<(Mesh, Material)> _groupOrder = new(256);
    readonly List<(float dist, MeshRenderer r)> _transparent = new(256);

    /// <summary>Far figures drawn as cards.</summary>
    public FigureCards Cards { get; } = new();

    public int StaticBatchCount => _batches.Count;
    public int LiveRendererCount => _live.Count;
    public int LastDrawCalls { get; private set; }

    internal void Add(MeshRenderer r)
    {
        _liveSlots.Add(r);
        r._liveSlot = _liveSlots.Count;
        if (r.gameObject.isStatic && _batches.Count > 0) _batchesDirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r._liveSlot - 1;
        if (i >= 0 && i < _liveSlots.Count && ReferenceEquals(_liveSlots[i], r))
        {
            _liveSlots[i] = null;
            r._liveSlot = 0;
            _holes++;
        }
        else _live.Remove(r);
        if (r._inStaticBatch) { r._inStaticBatch = false; _batchesDirty = true; }
    }

    public override void OnSceneLoaded(Scene scene)
    {
        RebuildStaticBatches();
        if (Runtime.Current?.Renderer is { } r) PrepareScene(scene, r);
    }

    /// <summary>
    /// Hands the renderer everything the scene can draw, inactive objects included (panels, pooled effects,
    /// the hit flash), so first use in play costs no upload or driver compile.
    /// </summary>
    public void PrepareScene(Scene scene, IRenderer r)
    {
        foreach (var (mesh, material) in _batches) r.Prepare(mesh, material);
        var sizes = new Dictionary<(Mesh, Material), int>();
        int renderers = 0;
        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true))
                if (mr.mesh is not null && mr.material is not null && !mr._inStaticBatch)
                {
                    renderers++;
                    r.Prepare(mr.mesh, mr.material);
                    CollectionsMarshal.GetValueRefOrAddDefault(sizes, (mr.mesh, mr.material), out _)++;
                    if (mr.farMesh is null) continue;
                    r.Prepare(mr.farMesh, mr.material);
                    CollectionsMarshal.GetValueRefOrAddDefault(sizes, (mr.farMesh, mr.material), out _)++;
                }
            foreach (var image in root.GetComponentsInChildren<Image>(true))
            {
                if (image.sprite?.texture is { } t) r.PrepareSprite(t);
                if (image.overrideSprite?.texture is { } o) r.PrepareSprite(o);
            }
            foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(true))
                r.PrepareBillboard(ps.texture, ps.blendMode == ParticleBlendMode.Additive);
            foreach (var c in root.GetComponentsInChildren<IDrawsLater>(true)) c.PrepareDrawing(r);
        }
        // Room for every renderer to go live, and for the gaps that switching off leaves within a frame: a muzzle
        // flash shown for the first time would otherwise grow the list in the middle of a fight.
        if (_liveSlots.Capacity < _liveSlots.Count + renderers + 64) _liveSlots.Capacity = _liveSlots.Count + renderers + 64;
        Cards.Prepare(scene, r);
        // Groups sized for every renderer that may join them: figures moving between near and far detail
        // would otherwise grow the lists in play.
        foreach (var (key, n) in sizes)
        {
            if (!_groups.TryGetValue(key, out var g)) _groups[key] = g = new List<Matrix4x4>(n);
            else g.EnsureCapacity(n);
        }
    }

    public override void OnSceneUnloading()
    {
        _batches.Clear();
        _batchBounds.Clear();
        Cards.SceneUnloading();
    }

    /// <summary>Merges the live renderers of static objects into one mesh per material and cell (split below 65k vertices).</summary>
    public void RebuildStaticBatches()
    {
        _batchesDirty = false;
        _batches.Clear();
        _batchBounds.Clear();
        // Surfaces that differ only in colour share a batch: the colour goes into the vertices, which the
        // lit shader multiplies in as the material colour would be, so a level's many painted walls cost one draw.
        var surfaces = new Dictionary<StaticSurface, Material>();
        var groups = new Dictionary<(Material, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int)>();
        foreach (var r in _live)
        {
            r._inStaticBatch = false;
            if (!r.gameObject.isStatic || r.mesh is null || r.material is null || r.material.transparent) continue;
            var surface = new StaticSurface(r.material);
            if (!surfaces.TryGetValue(surface, out var shared)) surfaces[surface] = shared = surface.MakeMaterial(r.material);
            var c = r.bounds.center;
            var key = (shared, (int)MathF.Floor(c.X / StaticCellSize), (int)MathF.Floor(c.Z / StaticCellSize));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
            list.Add(r);
        }
        foreach (var key in order)
        {
            var list = groups[key];
            var b = new MeshBuilder();
            foreach (var r in list)
            {
                if (b.VertexCount + r.mesh.vertexCount > 65000) { AddBatch(b, key.Item1); b = new MeshBuilder(); }
                b.Append(r.mesh, r.transform.localToWorldMatrix, r.material.color);
                r._inStaticBatch = true;
            }
            if (b.VertexCount > 0) AddBatch(b, key.Item1);
        }
        if (Runtime.Current?.Renderer is { } renderer)
        {
            var meshes = new List<Mesh>(_batches.Count);
            foreach (var (mesh, _) in _batches) meshes.Add(mesh);
            renderer.SetShadowCasters(meshes);
        }
    }

    void AddBatch(MeshBuilder b, Material mat)
    {
        var mesh = b.ToMesh("StaticBatch");
        _batches.Add((mesh, mat));
        _batchBounds.Add((mesh.bounds.center, mesh.bounds.extents.Length()));
    }

    internal bool TryGetView(out CameraView view, out LightingSetup lighting)
    {
        var cam = Camera.main;
        lighting = default;
        if (cam == null) { view = default; return false; }
        view = cam.View;
        Light sun = null, flash = null;
        float flashScore = 0f;
        foreach (var l in Lights)
        {
            if (l.type == LightType.Directional) { sun ??= l; continue; }
            if (!(l.range > 0f) || !(l.intensity > 0f)) continue;
            // One point light is drawn: the strongest for its distance from the eye.
            float score = l.intensity * l.range / (1f + Vector3.Distance(l.transform.position, view.position));
            if (score > flashScore) { flashScore = score; flash = l; }
        }
        if (flash != null)
        {
            lighting.flashPosition = flash.transform.position;
            lighting.flashColor = flash.color * flash.intensity;
            lighting.flashRange = flash.range;
        }
        lighting.sunDirection = sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        lighting.sunColor = sun != null ? sun.color * sun.intensity : new Color(0.9f, 0.9f, 0.85f);
        lighting.sunColor.a = 1f;
        lighting.ambient = Ambient;
        lighting.fog = Fog;
        lighting.fogColor = FogColor;
        lighting.fogStart = FogStart;
        lighting.fogEnd = FogEnd;
        lighting.sky = Sky;
        lighting.skyTop = SkyTop;
        lighting.skyHorizon = SkyHorizon;
        lighting.clouds = Clouds;
        return true;
    }

    public override void OnDraw(IRenderer r)
    {
        if (_batchesDirty) RebuildStaticBatches();
        int calls = 0;
        var cam = Camera.main;
        if (cam == null) return;
        var frustum = new Frustum(cam, r.Width, r.Height);
        // Near cells first: the depth test then rejects most of what lies behind them.
        _batchOrder.Clear();
        var eye = cam.transform.position;
        for (int i = 0; i < _batches.Count; i++)
        {
            var (center, radius) = _batchBounds[i];
            if (!frustum.Sphere(center, radius)) continue;
            _batchOrder.Add((Vector3.DistanceSquared(center, eye), i));
        }
        _batchOrder.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        foreach (var (_, i) in _batchOrder) { r.DrawMesh(_batches[i].mesh, _batches[i].material, Matrix4x4.Identity); calls++; }

        foreach (var list in _groups.Values) list.Clear();
        _groupOrder.Clear();
        _transparent.Clear();
        var camPos = cam.transform.position;
        float zoom2 = LevelOfDetail.ZoomSquared(cam.fieldOfView);
        Cards.Decide(frustum, camPos, zoom2);
        // A few holes are stepped over rather than closed every frame: muzzle flashes come and go all the time.
        if (_holes > _liveSlots.Count / 8) CloseHoles();
        // A figure's parts are looked at through its stand-in, only when it is in view and not shown as a card:
        // a figure out of view costs one test, whatever its number of parts.
        var live = _liveSlots;
        for (int i = 0; i < live.Count; i++)
        {
            var mr = live[i];
            if (mr is null || mr._standIn is not null) continue;
            Gather(mr, frustum, camPos, zoom2);
        }
        foreach (var imp in Cards.Open)
        {
            var parts = imp._parts;
            for (int i = 0; i < parts.Length; i++)
            {
                var mr = parts[i];
                if (mr._liveSlot > 0 && ReferenceEquals(mr._standIn, imp)) Gather(mr, frustum, camPos, zoom2);
            }
        }
        foreach (var key in _groupOrder)
        {
            var g = _groups[key];
            if (g.Count >= InstancingThreshold) { r.DrawMeshInstanced(key.Item1, key.Item2, CollectionsMarshal.AsSpan(g)); calls++; }
            else foreach (var m in g) { r.DrawMesh(key.Item1, key.Item2, m); calls++; }
        }
        // Far figures before the other see-through things: they lie beyond them.
        calls += Cards.Draw(r, camPos);
        if (_transparent.Count > 1) _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        foreach (var (_, mr) in _transparent) { r.DrawMesh(mr.mesh, mr.material, mr.transform.localToWorldMatrix); calls++; }
        foreach (var (a, b2, col) in Runtime.DebugLines) r.DrawLine3D(a, b2, col);
        // Unused groups are dropped now and then so a long session doesn't keep every pair it ever saw.
        if (_groups.Count > 256 && _groupOrder.Count < 64) { _groups.Clear(); _groupEpoch++; }
        LastDrawCalls = calls;
    }

    void Gather(MeshRenderer mr, in Frustum frustum, Vector3 camPos, float zoom2)
    {
        if (mr._inStaticBatch || mr.mesh is null || mr.material is null) return;
        var tr = mr.transform;
        var world = tr.localToWorldMatrix;
        WorldSphere(mr, tr, world, out var c, out float radius);
        if (!frustum.Sphere(c, radius)) return;
        float dist2 = Vector3.DistanceSquared(c, camPos);
        var mesh = LevelOfDetail.Pick(mr, dist2, zoom2);
        if (mesh is null) return;
        if (mr.material.transparent) { _transparent.Add((dist2, mr)); return; }
        // Most renderers keep their mesh and material from frame to frame: their group is found without hashing.
        var material = mr.material;
        List<Matrix4x4> g;
        if (mr._groupEpoch == _groupEpoch && ReferenceEquals(mr._groupMesh, mesh) && ReferenceEquals(mr._groupMaterial, material))
            g = mr._group;
        else
        {
            if (!_groups.TryGetValue((mesh, material), out g)) _groups[(mesh, material)] = g = new List<Matrix4x4>();
            mr._group = g; mr._groupMesh = mesh; mr._groupMaterial = material; mr._groupEpoch = _groupEpoch;
        }
        if (g.Count == 0) _groupOrder.Add((mesh, material));
        g.Add(world);
    }

    // The bounding sphere is worked out again only when the object, its mesh or the mesh's bounds changed:
    // still and sleeping objects pay a comparison.
    static void WorldSphere(MeshRenderer mr, Transform tr, in Matrix4x4 world, out Vector3 centre, out float radius)
    {
        var mesh = mr.mesh;
        int version = tr.version;
        if (version == mr._sphereVersion && ReferenceEquals(mesh, mr._sphereMesh) && mesh._boundsStamp == mr._sphereStamp)
        {
            centre = mr._sphereCentre;
            radius = mr._sphereRadius;
            return;
        }
        var b = mesh.bounds;
        centre = Vector3.Transform(b.center, world);
        var s = tr.lossyScale;
        radius = b.extents.Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        mr._sphereVersion = version;
        mr._sphereMesh = mesh;
        mr._sphereStamp = mesh._boundsStamp;
        mr._sphereCentre = centre;
        mr._sphereRadius = radius;
    }

    public override void OnEndFrame() { }

    /// <summary>Six planes of a camera's view volume.</summary>
    internal readonly struct Frustum
    {
        readonly Vector3 _p, _f, _r, _u;
        readonly float _near, _far, _tanX, _tanY, _kx, _ky;

        public Frustum(Camera cam, int w, int h)
        {
            _p = cam.transform.position;
            var q = cam.transform.rotation;
            _f = Vector3.Transform(Vector3.UnitZ, q);
            _r = Vector3.Transform(Vector3.UnitX, q);
            _u = Vector3.Transform(Vector3.UnitY, q);
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            _tanY = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2f);
            float aspect = h <= 0 ? 16f / 9f : (float)w * cam.rect.width / (h * cam.rect.height);
            _tanX = _tanY * aspect;
            // Lengths of the side planes' normals, the same for every sphere tested.
            _kx = MathF.Sqrt(1 + _tanX * _tanX);
            _ky = MathF.Sqrt(1 + _tanY * _tanY);
        }

        public bool Sphere(Vector3 c, float radius)
        {
            var d = c - _p;
            float z = Vector3.Dot(d, _f);
            if (z < _near - radius || z > _far + radius) return false;
            float x = Vector3.Dot(d, _r), y = Vector3.Dot(d, _u);
            // Distance to the side planes, scaled by the plane normals' length.
            if (MathF.Abs(x) - z * _tanX > radius * _kx) return false;
            if (MathF.Abs(y) - z * _tanY > radius * _ky) return false;
            return true;
        }
    }
}
