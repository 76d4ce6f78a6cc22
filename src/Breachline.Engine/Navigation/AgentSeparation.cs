using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The pushes that keep overlapping agents apart. Agents are bucketed in square cells as wide as the widest
/// pair can overlap, so each one is tested only against those in its own and the eight cells around it:
/// a crowd of hundreds costs a few neighbours each rather than every other agent. The pairs are visited in
/// the order of the agent list (lower index first, partners in rising order), so the pushes add up to
/// exactly the figures of testing every pair.
/// </summary>
internal sealed class AgentSeparation
{
    Vector3[] _pos = new Vector3[64];
    float[] _radius = new float[64], _height = new float[64];
    bool[] _pushable = new bool[64];
    int[] _cellX = new int[64], _cellZ = new int[64];
    // Per bucket, the first agent in it; per agent, the next one in the same bucket (rising index order).
    int[] _head = new int[128], _next = new int[64];
    int _mask = 127;
    readonly List<int> _near = new();

    /// <summary>Fills <paramref name="push"/>[0..n) with each agent's push for the overlaps it is in.</summary>
    public void Compute(List<NavMeshAgent> agents, Vector3[] push)
    {
        int n = agents.Count;
        Array.Clear(push, 0, n);
        Grow(n);
        float widest = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            _pushable[i] = a.CanBePushed;
            if (!_pushable[i]) continue;
            _pos[i] = a.FootPosition;
            _radius[i] = a.radius;
            _height[i] = a.height;
            widest = MathF.Max(widest, a.radius);
        }
        // Two agents overlap only closer than the sum of their radii, at most twice the widest.
        float cell = MathF.Max(2f * widest, 1e-3f);
        float inv = 1f / cell;
        Array.Fill(_head, -1, 0, _mask + 1);
        for (int i = n - 1; i >= 0; i--)
        {
            if (!_pushable[i]) continue;
            int cx = CellOf(_pos[i].X, inv), cz = CellOf(_pos[i].Z, inv);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int b = Bucket(cx, cz);
            _next[i] = _head[b];
            _head[b] = i;
        }

        Span<int> buckets = stackalloc int[9];
        for (int i = 0; i < n; i++)
        {
            if (!_pushable[i]) continue;
            // Distinct buckets of the nine cells (two cells may share one).
            int nb = 0;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    int b = Bucket(_cellX[i] + dx, _cellZ[i] + dz);
                    bool seen = false;
                    for (int k = 0; k < nb; k++) if (buckets[k] == b) { seen = true; break; }
                    if (!seen) buckets[nb++] = b;
                }
            _near.Clear();
            for (int k = 0; k < nb; k++)
                for (int j = _head[buckets[k]]; j >= 0; j = _next[j])
                    if (j > i) _near.Add(j);
            if (_near.Count == 0) continue;
            if (_near.Count > 1) _near.Sort();
            var pa = _pos[i];
            for (int k = 0; k < _near.Count; k++)
            {
                int j = _near[k];
                var pb = _pos[j];
                float minD = _radius[i] + _radius[j];
                float dx = pa.X - pb.X, dz = pa.Z - pb.Z;
                float dsq = dx * dx + dz * dz;
                if (dsq >= minD * minD || MathF.Abs(pa.Y - pb.Y) > MathF.Max(_height[i], _height[j])) continue;
                float dist = MathF.Sqrt(dsq);
                Vector3 dir;
                if (dist > 1e-4f) dir = new Vector3(dx / dist, 0, dz / dist);
                else
                {
                    // Same spot: split along a direction fixed by their order so runs repeat exactly.
                    float ang = (i * 7 + j * 13) * 0.7f;
                    dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                }
                var half = dir * ((minD - dist) * 0.5f);
                push[i] += half;
                push[j] -= half;
            }
        }
    }

    // Far-off or broken positions fall into the outermost cells rather than overflowing.
    static int CellOf(float v, float inv)
    {
        float c = MathF.Floor(v * inv);
        return c >= int.MaxValue / 2 ? int.MaxValue / 2 : c <= int.MinValue / 2 ? int.MinValue / 2 : float.IsNaN(c) ? 0 : (int)c;
    }

    int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _mask;

    void Grow(int n)
    {
        if (_pos.Length < n)
        {
            int cap = Math.Max(n, _pos.Length * 2);
            Array.Resize(ref _pos, cap);
            Array.Resize(ref _radius, cap);
            Array.Resize(ref _height, cap);
            Array.Resize(ref _pushable, cap);
            Array.Resize(ref _cellX, cap);
            Array.Resize(ref _cellZ, cap);
            Array.Resize(ref _next, cap);
        }
        // About two buckets per agent keeps the lists short.
        if (_head.Length < 2 * n)
        {
            int size = _head.Length;
            while (size < 2 * n) size *= 2;
            _head = new int[size];
            _mask = size - 1;
        }
    }
}
