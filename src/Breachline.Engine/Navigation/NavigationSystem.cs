using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Bakes the navigation grid when a scene loads and moves the navigation agents every frame on game time
/// (after the behaviours' Update), keeping them on the grid and apart from one another.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>Draws the grid's outline and the agents' paths (set by --debug-nav).</summary>
    public static bool DebugDraw;

    public NavBakeSettings BakeSettings = new();
    /// <summary>Layers whose static geometry is baked; all but "Ignore Raycast" (2).</summary>
    public int WalkableLayers = ~(1 << 2);
    /// <summary>Whether a static object with a mesh but no collider counts as geometry (walls drawn without physics).</summary>
    public bool BakeMeshesWithoutColliders = true;
    /// <summary>How fast overlapping agents are pushed apart, as a share of the overlap per second.</summary>
    public float SeparationRate = 10f;

    public NavGrid Grid { get; private set; }

    readonly List<NavMeshAgent> _agents = new();
    Vector3[] _push = new Vector3[64];
    readonly AgentSeparation _separation = new();
    bool _baked;
    List<(Vector3 a, Vector3 b)> _outline;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public override void OnSceneLoaded(Scene scene) => BakeScene();

    // The old scene's grid goes with it: an agent of the next scene that is switched off before the bake
    // would otherwise keep it, and with it tens of megabytes, for as long as that scene runs.
    public override void OnSceneUnloading()
    {
        Grid?.CancelPreparation();
        Grid = null;
        _baked = false;
        _outline = null;
    }

    /// <summary>Bakes from the static geometry of the loaded scenes.</summary>
    public NavGrid BakeScene() => Bake(CollectSources());

    /// <summary>Bakes from the given boxes and places every agent on the new grid.</summary>
    public NavGrid Bake(IEnumerable<NavSource> sources)
    {
        var list = sources as IReadOnlyList<NavSource> ?? (sources ?? Array.Empty<NavSource>()).ToList();
        Grid?.CancelPreparation();
        Grid = NavGrid.Bake(list, BakeSettings);
        Grid.PrepareSearch();
        _baked = true;
        _outline = null;
        foreach (var a in _agents.ToArray())
        {
            try { a.OnGridChanged(Grid); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        return Grid;
    }

    /// <summary>The grid, baked from the scene on first need when no load has baked one.</summary>
    internal NavGrid EnsureGrid()
    {
        if (!_baked) BakeScene();
        return Grid;
    }

    /// <summary>
    /// Shapes of the static objects on walkable layers: their solid colliders (a box as it is, a sphere or
    /// capsule as the box around it, which blocks but is never a floor), and for a static object without
    /// any collider its mesh's bounds in its own frame, so rotated walls and ramps keep their shape.
    /// Colliders of moving bodies, triggers and character controllers are left out.
    /// </summary>
    public List<NavSource> CollectSources()
    {
        var list = new List<NavSource>();
        if (Runtime is null) return list;
        foreach (var go in Runtime.AllObjects)
        {
            if (go == null || !go.isStatic || !go.activeInHierarchy) continue;
            if ((WalkableLayers & (1 << go.layer)) == 0) continue;
            var t = go.transform;
            var scale = Vector3.Abs(t.lossyScale);
            bool hasCollider = false;
            foreach (var c in go.GetComponents<Collider>())
            {
                if (c == null) continue;
                hasCollider = true;
                if (!c.enabled || c.isTrigger || c is CharacterController || c.attachedRigidbody != null) continue;
                switch (c)
                {
                    case BoxCollider box:
                        list.Add(new NavSource(t.TransformPoint(box.center), Vector3.Abs(box.size) * 0.5f * scale, t.rotation));
                        break;
                    case SphereCollider sphere:
                    {
                        float r = MathF.Abs(sphere.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                        list.Add(new NavSource(t.TransformPoint(sphere.center), new Vector3(r), t.rotation, walkable: false));
                        break;
                    }
                    case CapsuleCollider capsule:
                    {
                        var half = new Vector3(MathF.Abs(capsule.radius));
                        float along = MathF.Max(MathF.Abs(capsule.height) * 0.5f, half.X);
                        if (capsule.direction == 0) half.X = along;
                        else if (capsule.direction == 2) half.Z = along;
                        else half.Y = along;
                        list.Add(new NavSource(t.TransformPoint(capsule.center), half * scale, t.rotation, walkable: false));
                        break;
                    }
                    default:
                    {
                        var b = c.bounds;
                        if (b.size != Vector3.Zero) list.Add(NavSource.Box(b.center, b.size));
                        break;
                    }
                }
            }
            if (hasCollider || !BakeMeshesWithoutColliders) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || mr.mesh is null) continue;
            var mb = mr.mesh.bounds;
            list.Add(new NavSource(t.TransformPoint(mb.center), mb.extents * scale, t.rotation));
        }
        return list;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
        if (Grid is not null) agent.OnGridChanged(Grid);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    public override void OnUpdate() => UpdateAgents(Time.deltaTime);

    /// <summary>Moves every agent by <paramref name="dt"/> seconds of game time, then pushes overlapping ones apart.</summary>
    internal void UpdateAgents(float dt)
    {
        if (_agents.Count == 0) return;
        if (!_baked) BakeScene();
        var grid = Grid;
        if (grid is null || dt <= 0f) return;

        int n = _agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            try { a.Tick(dt); }
            catch (Exception e) { Debug.LogException(e, a); }
        }

        if (_push.Length < n) _push = new Vector3[Math.Max(n, _push.Length * 2)];
        _separation.Compute(_agents, _push);
        float share = MathF.Min(1f, SeparationRate * dt);
        for (int i = 0; i < n; i++)
        {
            if (_push[i] == Vector3.Zero) continue;
            var a = _agents[i];
            try { a.ApplyPush(_push[i] * share); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
    }

    public override void OnDraw(IRenderer renderer)
    {
        if (!DebugDraw || Grid is null) return;
        _outline ??= BuildOutline(Grid);
        var edge = new Color(0.2f, 0.9f, 1f);
        foreach (var (a, b) in _outline) renderer.DrawLine3D(a, b, edge);
        var pathColor = Color.yellow;
        foreach (var agent in _agents)
        {
            if (!agent.hasPath) continue;
            var prev = agent.FootPosition + new Vector3(0, 0.1f, 0);
            var corners = agent.PathCorners;
            for (int i = agent.NextCornerIndex; i < corners.Length; i++)
            {
                var c = corners[i] + new Vector3(0, 0.1f, 0);
                renderer.DrawLine3D(prev, c, pathColor);
                prev = c;
            }
        }
    }

    /// <summary>The cell edges where walking stops, slightly above the floor.</summary>
    static List<(Vector3, Vector3)> BuildOutline(NavGrid g)
    {
        var list = new List<(Vector3, Vector3)>();
        float cs = g.CellSize, h = cs * 0.5f;
        for (int n = 0; n < g.NodeCount; n++)
        {
            var c = g.NodePosition(n) + new Vector3(0, 0.05f, 0);
            if (!g.HasLink(n, 0)) list.Add((c + new Vector3(h, 0, -h), c + new Vector3(h, 0, h)));
            if (!g.HasLink(n, 1)) list.Add((c + new Vector3(-h, 0, h), c + new Vector3(h, 0, h)));
            if (!g.HasLink(n, 2)) list.Add((c + new Vector3(-h, 0, -h), c + new Vector3(-h, 0, h)));
            if (!g.HasLink(n, 3)) list.Add((c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h)));
        }
        return list;
    }

    public override void Shutdown()
    {
        _agents.Clear();
        Grid = null;
    }
}
