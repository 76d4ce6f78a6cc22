using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Steps every live particle system after the behaviours' Update (in creation order) and draws them in the
/// world pass: alpha-blended systems far to near, then additive ones. Applies stop actions once a system
/// has finished.
/// </summary>
public sealed class ParticleSystemManager : EngineSystem
{
    public override int Order => 200;

    readonly List<ParticleSystem> _live = new();
    // The live systems that are playing, hold particles or have a stop action due, also in creation order.
    readonly List<ParticleSystem> _awake = new();
    ParticleSystem[] _drawItems = new ParticleSystem[16];
    float[] _drawKeys = new float[16];

    public int SystemCount => _live.Count;

    /// <summary>Particles alive across every live system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var ps in _live) n += ps.particleCount;
            return n;
        }
    }

    /// <summary>
    /// Every system of the new scene, inactive ones included (a muzzle flash that shows at an enemy's first shot),
    /// gets its particles now, and the manager's lists room for all of them: the first burst in a fight makes nothing.
    /// </summary>
    public override void OnSceneLoaded(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.GetRootGameObjects())
            foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(true))
            {
                ps.MakeReady();
                n++;
            }
        n += _live.Count;
        if (_live.Capacity < n) _live.Capacity = n;
        if (_awake.Capacity < n) _awake.Capacity = n;
        if (_drawItems.Length < n)
        {
            _drawItems = new ParticleSystem[n];
            _drawKeys = new float[n];
        }
    }

    internal void Add(ParticleSystem ps)
    {
        if (_live.Contains(ps)) return;
        int i = _live.Count;
        while (i > 0 && _live[i - 1]._order > ps._order) i--;
        _live.Insert(i, ps);
        if (ps.IsAlive() || ps._finished) Wake(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        _live.Remove(ps);
        if (ps._awake)
        {
            ps._awake = false;
            _awake.Remove(ps);
        }
    }

    internal void Wake(ParticleSystem ps)
    {
        if (ps._awake) return;
        ps._awake = true;
        int i = _awake.Count;
        while (i > 0 && _awake[i - 1]._order > ps._order) i--;
        _awake.Insert(i, ps);
    }

    public override void OnUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = _awake.Count;
        for (int i = 0; i < n && i < _awake.Count; i++)
        {
            var ps = _awake[i];
            try { ps.Simulate(ps.useUnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Debug.LogException(e, ps); }
        }
        // Stop actions switch objects off, which edits the list: done after the walk.
        for (int i = _awake.Count - 1; i >= 0; i--)
        {
            if (i >= _awake.Count) continue;
            var ps = _awake[i];
            if (!ps._finished) continue;
            ps._finished = false;
            if (ps.stopAction == ParticleSystemStopAction.Destroy) Object.Destroy(ps.gameObject);
            else if (ps.stopAction == ParticleSystemStopAction.Disable) ps.gameObject.SetActive(false);
        }
        // Systems that went quiet leave the awake list until they play or emit again.
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var ps = _awake[i];
            if (ps.IsAlive() || ps._finished) _awake[kept++] = ps;
            else ps._awake = false;
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
    }

    public override void OnDraw(IRenderer r)
    {
        if (_awake.Count == 0) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ct = cam.transform;
        var camPos = ct.position;
        var q = ct.rotation;
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);

        // Systems whose particles all lie outside the view are not drawn (nor sorted).
        var view = new RenderSystem.Frustum(cam, r.Width, r.Height);
        int n = 0;
        if (_drawItems.Length < _awake.Count)
        {
            // Room for every live system at once: the awake ones are among them, so a fight never grows these.
            int size = Math.Max(_awake.Count * 2, _live.Count);
            _drawItems = new ParticleSystem[size];
            _drawKeys = new float[size];
        }
        foreach (var ps in _awake)
        {
            if (ps.particleCount == 0 || ps.blendMode != ParticleBlendMode.Alpha || !ps.MayBeSeen(view)) continue;
            _drawItems[n] = ps;
            _drawKeys[n] = -Vector3.DistanceSquared(ps.transform.position, camPos);
            n++;
        }
        if (n > 1) Array.Sort(_drawKeys, _drawItems, 0, n);
        for (int i = 0; i < n; i++)
        {
            try { _drawItems[i].Draw(r, camPos, right, up); }
            catch (Exception e) { Debug.LogException(e, _drawItems[i]); }
            _drawItems[i] = null;
        }
        foreach (var ps in _awake)
        {
            if (ps.particleCount == 0 || ps.blendMode != ParticleBlendMode.Additive || !ps.MayBeSeen(view)) continue;
            try { ps.Draw(r, camPos, right, up); }
            catch (Exception e) { Debug.LogException(e, ps); }
        }
    }
}
