using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The walkable surface of a level as a layered height grid: each column of cells may hold several
/// floors (ground, a roof, a bridge). A node is one floor of one column with room for the agent above it
/// and at least the agent's radius from anything it cannot walk; nodes link to the neighbouring columns'
/// floors that are within one step. Baked once from static boxes, then queried (nearest point, paths,
/// straight-line walks) without allocating. Queries share scratch buffers: main thread only.
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>The single area, "Walkable".</summary>
    public const int WalkableMask = 1;

    public readonly NavBakeSettings Settings;
    public readonly float CellSize;
    /// <summary>World x and z of the outer corner of cell (0, 0).</summary>
    public readonly float OriginX, OriginZ;
    public readonly int Width, Depth;
    public int NodeCount => _nodeY.Length;

    // Nodes of column c (= z * Width + x) are _colStart[c] .. _colStart[c + 1] - 1, lowest floor first.
    readonly int[] _colStart;
    readonly float[] _nodeY;
    readonly ushort[] _nodeX, _nodeZ;
    // Eight neighbours per node (node index, -1 = no way through). Floors of one column are at least an
    // agent's height apart and a step is lower than that, so each direction has at most one neighbour
    // and links are symmetric.
    readonly int[] _nbr;
    // Connected region of each node: equal ids reach each other.
    readonly int[] _region;
    // Precomputed runs per node and direction, see BuildJumps.
    readonly long[] _jump;

    // Directions: +x, +z, -x, -z, then the diagonals (+x+z), (-x+z), (-x-z), (+x-z).
    internal static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    /// <summary>How far from the grid a query's start or goal may lie and still be snapped onto it.</summary>
    public float QuerySnapDistance = 2f;
    /// <summary>Most nodes one path search may expand; past it the path ends at the best node found so far.</summary>
    public int MaxSearchNodes = 10000;

    NavGrid(NavBakeSettings settings, float cellSize, float ox, float oz, int w, int d,
        int[] colStart, float[] nodeY, ushort[] nodeX, ushort[] nodeZ, int[] nbr)
    {
        Settings = settings;
        CellSize = cellSize;
        OriginX = ox;
        OriginZ = oz;
        Width = w;
        Depth = d;
        _colStart = colStart;
        _nodeY = nodeY;
        _nodeX = nodeX;
        _nodeZ = nodeZ;
        _nbr = nbr;
        _region = LabelRegions();
        _colLinks = ColumnLinks();
        BuildTiles();
        _jump = BuildJumps();
    }

    /// <summary>World bounds of the grid (x and z; y spans the lowest and highest floor).</summary>
    public Bounds bounds
    {
        get
        {
            float lo = 0, hi = 0;
            if (_nodeY.Length > 0) { lo = _nodeY.Min(); hi = _nodeY.Max(); }
            return Bounds.FromMinMax(new Vector3(OriginX, lo, OriginZ), new Vector3(OriginX + Width * CellSize, hi, OriginZ + Depth * CellSize));
        }
    }

    /// <summary>Centre of a node's cell on its floor.</summary>
    public Vector3 NodePosition(int node) =>
        new(OriginX + (_nodeX[node] + 0.5f) * CellSize, _nodeY[node], OriginZ + (_nodeZ[node] + 0.5f) * CellSize);

    /// <summary>Region id of a node; two nodes with the same id are connected.</summary>
    public int RegionOf(int node) => (uint)node < (uint)_region.Length ? _region[node] : -1;

    /// <summary>The node reached from <paramref name="node"/> by one step in direction <paramref name="dir"/> (0..7), or -1.</summary>
    internal int Neighbour(int node, int dir) => _nbr[node * 8 + dir];

    internal bool HasLink(int node, int dir) => _nbr[node * 8 + dir] >= 0;

    internal float NodeY(int node) => _nodeY[node];

    /// <summary>
    /// For every node and direction, where a straight or diagonal run from it stops: the first node at which
    /// the way could bend (a jump point, as its index) or, if none comes first, the last node before the
    /// run is blocked (as -index - 1); packed with the run's length in steps in the upper half. The grid is
    /// static, so path searches read runs instead of scanning them.
    /// </summary>
    long[] BuildJumps()
    {
        int n = _nodeY.Length;
        var jump = new long[n * 8];
        var nbr = _nbr;
        for (int dir = 0; dir < 8; dir++)
        {
            bool diag = dir >= 4;
            int dxDir = diag ? DiagX[dir - 4] : -1, dzDir = diag ? DiagZ[dir - 4] : -1;
            int sa = diag ? -1 : SideA[dir], sb = diag ? -1 : SideB[dir];
            // Walk from the far end of each run backwards, so the next node's answer is known. Nodes are
            // stored row by row, so a row is one index range.
            bool xDown = Dx[dir] > 0, zDown = Dz[dir] > 0;
            for (int zi = 0; zi < Depth; zi++)
            {
                int z = zDown ? Depth - 1 - zi : zi;
                int first = _colStart[z * Width], end = _colStart[z * Width + Width];
                for (int k = first; k < end; k++)
                {
                    int i = xDown ? end - 1 - (k - first) : k;
                    int m = nbr[i * 8 + dir];
                    long r;
                    if (m < 0) r = Pack(-i - 1, 0);
                    else
                    {
                        bool stop;
                        if (diag) stop = (int)jump[m * 8 + dxDir] >= 0 || (int)jump[m * 8 + dzDir] >= 0;
                        else
                        {
                            // m is a jump point if a side of it opens where the node before it is closed.
                            int a = nbr[m * 8 + sa], b = nbr[m * 8 + sb];
                            int pa = nbr[i * 8 + sa], pb = nbr[i * 8 + sb];
                            stop = (a >= 0 && (pa < 0 || nbr[pa * 8 + dir] != a)) || (b >= 0 && (pb < 0 || nbr[pb * 8 + dir] != b));
                        }
                        if (stop) r = Pack(m, 1);
                        else
                        {
                            long next = jump[m * 8 + dir];
                            r = Pack((int)next, (int)(next >> 32) + 1);
                        }
                    }
                    jump[i * 8 + dir] = r;
                }
            }
        }
        return jump;
    }

    // Per column: the links of its floor when it has exactly one, SeveralFloors when it has more, 0 when none.
    const ushort SeveralFloors = 0x100;
    readonly ushort[] _colLinks;

    ushort[] ColumnLinks()
    {
        var links = new ushort[Width * Depth];
        for (int c = 0; c < links.Length; c++)
        {
            int s = _colStart[c], e = _colStart[c + 1];
            if (e - s > 1) links[c] = SeveralFloors;
            else if (e - s == 1)
            {
                int m = 0;
                for (int dir = 0; dir < 8; dir++)
                    if (_nbr[s * 8 + dir] >= 0) m |= 1 << dir;
                links[c] = (ushort)m;
            }
        }
        return links;
    }

    static long Pack(int node, int len) => ((long)len << 32) | (uint)node;

    // Nodes grouped by region (_regionStart[r] .. _regionStart[r + 1] - 1 in _regionNodes), for nearest
    // point searches restricted to a small region.
    int[] _regionNodes, _regionStart;

    int[] LabelRegions()
    {
        int n = _nodeY.Length;
        var region = new int[n];
        Array.Fill(region, -1);
        var queue = new int[Math.Max(1, n)];
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            region[s] = next;
            while (head < tail)
            {
                int a = queue[head++];
                for (int dir = 0; dir < 4; dir++)
                {
                    int b = Neighbour(a, dir);
                    if (b >= 0 && region[b] < 0) { region[b] = next; queue[tail++] = b; }
                }
            }
            next++;
        }
        _regionStart = new int[next + 1];
        foreach (int r in region) _regionStart[r + 1]++;
        for (int r = 0; r < next; r++) _regionStart[r + 1] += _regionStart[r];
        _regionNodes = new int[n];
        var fill = (int[])_regionStart.Clone();
        for (int i = 0; i < n; i++) _regionNodes[fill[region[i]]++] = i;
        return region;
    }

    internal int RegionSize(int r) => (uint)r < (uint)(_regionStart.Length - 1) ? _regionStart[r + 1] - _regionStart[r] : 0;

    // ------------------------------------------------------------------ bake

    /// <summary>Bakes the grid from static boxes. An empty list gives a grid without nodes.</summary>
    public static NavGrid Bake(IReadOnlyList<NavSource> sources, NavBakeSettings settings = null)
    {
        settings = (settings ?? new NavBakeSettings()).Clone();
        sources ??= Array.Empty<NavSource>();
        float cs = MathF.Max(0.02f, settings.cellSize);

        // Horizontal extent of everything.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        int valid = 0;
        foreach (var s in sources)
        {
            if (!IsFinite(s.center) || !IsFinite(s.halfExtents)) continue;
            var r = Matrix4x4.CreateFromQuaternion(s.rotation == default ? Quaternion.Identity : s.rotation);
            var h = Vector3.Abs(s.halfExtents);
            float ex = h.X * MathF.Abs(r.M11) + h.Y * MathF.Abs(r.M21) + h.Z * MathF.Abs(r.M31);
            float ez = h.X * MathF.Abs(r.M13) + h.Y * MathF.Abs(r.M23) + h.Z * MathF.Abs(r.M33);
            minX = MathF.Min(minX, s.center.X - ex); maxX = MathF.Max(maxX, s.center.X + ex);
            minZ = MathF.Min(minZ, s.center.Z - ez); maxZ = MathF.Max(maxZ, s.center.Z + ez);
            valid++;
        }
        if (valid == 0)
            return new NavGrid(settings, cs, 0, 0, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<ushort>(), Array.Empty<ushort>(), Array.Empty<int>());

        int w, d;
        float ox, oz;
        while (true)
        {
            // Cells sit on multiples of the cell size so the same map always bakes the same grid.
            ox = MathF.Floor(minX / cs) * cs;
            oz = MathF.Floor(minZ / cs) * cs;
            w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs));
            d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs));
            if ((long)w * d <= Math.Max(1024, settings.maxColumns) && w < ushort.MaxValue && d < ushort.MaxValue) break;
            cs *= 1.25f;
        }
        settings.cellSize = cs;

        var spans = new SpanPool(w * d, w * d + valid * 16);
        float cosMax = MathF.Cos(Math.Clamp(settings.maxSlope, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;
        foreach (var s in sources)
        {
            if (!IsFinite(s.center) || !IsFinite(s.halfExtents)) continue;
            Rasterize(s, cs, ox, oz, w, d, cosMax, spans);
        }

        // Floors with head room, per column.
        float height = MathF.Max(0.01f, settings.agentHeight);
        var colStart = new int[w * d + 1];
        var ys = new Grow<float>(w * d);
        var ceils = new Grow<float>(w * d);
        var tmpMin = new float[16];
        var tmpMax = new float[16];
        var tmpWalk = new bool[16];
        for (int c = 0; c < w * d; c++)
        {
            colStart[c] = ys.Count;
            int n = 0;
            for (int i = spans.Head[c]; i >= 0; i = spans.Next[i])
            {
                if (n == tmpMin.Length)
                {
                    Array.Resize(ref tmpMin, n * 2); Array.Resize(ref tmpMax, n * 2); Array.Resize(ref tmpWalk, n * 2);
                }
                // Insertion by bottom height; columns rarely hold more than a few spans.
                int k = n++;
                float lo = spans.Min[i];
                while (k > 0 && tmpMin[k - 1] > lo)
                {
                    tmpMin[k] = tmpMin[k - 1]; tmpMax[k] = tmpMax[k - 1]; tmpWalk[k] = tmpWalk[k - 1];
                    k--;
                }
                tmpMin[k] = lo; tmpMax[k] = spans.Max[i]; tmpWalk[k] = spans.Walk[i];
            }
            if (n == 0) continue;
            // Merge touching or overlapping spans: the highest top decides whether it can be walked on.
            int m = 0;
            for (int i = 1; i < n; i++)
            {
                if (tmpMin[i] <= tmpMax[m] + 1e-4f)
                {
                    if (tmpMax[i] > tmpMax[m] + 1e-4f) { tmpMax[m] = tmpMax[i]; tmpWalk[m] = tmpWalk[i]; }
                    else if (tmpMax[i] >= tmpMax[m] - 1e-4f) tmpWalk[m] |= tmpWalk[i];
                }
                else
                {
                    m++;
                    tmpMin[m] = tmpMin[i]; tmpMax[m] = tmpMax[i]; tmpWalk[m] = tmpWalk[i];
                }
            }
            m++;
            int floors = 0;
            for (int i = 0; i < m && floors < 255; i++)
            {
                float ceil = i + 1 < m ? tmpMin[i + 1] : float.PositiveInfinity;
                if (!tmpWalk[i] || ceil - tmpMax[i] < height) continue;
                ys.Add(tmpMax[i]);
                ceils.Add(ceil);
                floors++;
            }
        }
        colStart[w * d] = ys.Count;

        // Below the head room, so one column never offers two floors within a step of a neighbour.
        float step = Math.Clamp(settings.stepHeight, 0f, height * 0.5f);
        int nodes = ys.Count;
        var y0 = ys.ToArray();
        var c0 = ceils.ToArray();
        var pre = Link(w, d, colStart, y0, c0, step, height);

        // Keep the agent's radius away from walls and drops: erode by the distance to the nearest node
        // that misses a link (a chamfer distance in cells, two passes in node order, which is row order).
        // Missing diagonals count, or the corners of obstacles would be cut too close.
        var dist = new float[nodes];
        for (int i = 0; i < nodes; i++)
        {
            dist[i] = float.MaxValue;
            for (int k = i * 8; k < i * 8 + 8; k++)
                if (pre[k] < 0) { dist[i] = 0f; break; }
        }
        const float Diag = 1.41421356f;
        for (int i = 0; i < nodes; i++)
        {
            float v = dist[i];
            if (v == 0) continue;
            int b = i * 8;
            v = MathF.Min(v, dist[pre[b + 2]] + 1);
            v = MathF.Min(v, dist[pre[b + 3]] + 1);
            v = MathF.Min(v, dist[pre[b + 6]] + Diag);
            v = MathF.Min(v, dist[pre[b + 7]] + Diag);
            dist[i] = v;
        }
        for (int i = nodes - 1; i >= 0; i--)
        {
            float v = dist[i];
            if (v == 0) continue;
            int b = i * 8;
            v = MathF.Min(v, dist[pre[b]] + 1);
            v = MathF.Min(v, dist[pre[b + 1]] + 1);
            v = MathF.Min(v, dist[pre[b + 4]] + Diag);
            v = MathF.Min(v, dist[pre[b + 5]] + Diag);
            dist[i] = v;
        }

        // A node's centre lies half a cell inside the edge nodes' outer border; a quarter cell of slack
        // keeps doorways one agent wide open on a coarse grid.
        float keepCells = (settings.agentRadius - cs * 0.75f) / cs;
        var newStart = new int[w * d + 1];
        var newIndex = new int[nodes];
        var y1 = new Grow<float>(nodes);
        var nx = new Grow<ushort>(nodes);
        var nz = new Grow<ushort>(nodes);
        for (int c = 0; c < w * d; c++)
        {
            newStart[c] = y1.Count;
            for (int i = colStart[c]; i < colStart[c + 1]; i++)
            {
                if (dist[i] < keepCells - 1e-4f) { newIndex[i] = -1; continue; }
                newIndex[i] = y1.Count;
                y1.Add(y0[i]);
                nx.Add((ushort)(c % w));
                nz.Add((ushort)(c / w));
            }
        }
        newStart[w * d] = y1.Count;

        // The kept nodes keep their links to kept nodes; a diagonal also needs both cells beside it.
        var nbr = new int[y1.Count * 8];
        for (int i = 0; i < nodes; i++)
        {
            int ni = newIndex[i];
            if (ni < 0) continue;
            int b = i * 8;
            for (int dir = 0; dir < 8; dir++)
            {
                int j = pre[b + dir];
                int nj = j < 0 ? -1 : newIndex[j];
                if (nj >= 0 && dir >= 4 && (newIndex[pre[b + DiagX[dir - 4]]] < 0 || newIndex[pre[b + DiagZ[dir - 4]]] < 0)) nj = -1;
                nbr[ni * 8 + dir] = nj;
            }
        }
        var grid = new NavGrid(settings, cs, ox, oz, w, d, newStart, y1.ToArray(), nx.ToArray(), nz.ToArray(), nbr);
        // The search's per-node scratch (megabytes on a big map) is made with the grid, not by the first path of play.
        grid.EnsureScratch();
        return grid;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Adds the vertical extent of an oriented box to every column whose centre it covers.</summary>
    static void Rasterize(in NavSource s, float cs, float ox, float oz, int w, int d, float cosMax, SpanPool spans)
    {
        var rot = s.rotation == default ? Quaternion.Identity : Quaternion.Normalize(s.rotation);
        var r = Matrix4x4.CreateFromQuaternion(rot);
        // Row i of r is local axis i in world space; its y is how upright that axis stands.
        Span<float> ax = stackalloc float[3] { r.M11, r.M21, r.M31 };
        Span<float> ay = stackalloc float[3] { r.M12, r.M22, r.M32 };
        Span<float> az = stackalloc float[3] { r.M13, r.M23, r.M33 };
        Span<float> h = stackalloc float[3];
        var he = Vector3.Abs(s.halfExtents);
        // Widen the horizontal axes by just under half a cell so a wall thinner than a cell still
        // covers a row of cell centres and cannot be slipped through.
        float grow = cs * 0.5f - cs * 1e-3f;
        h[0] = he.X + grow * MathF.Sqrt(MathF.Max(0, 1 - ay[0] * ay[0]));
        h[1] = he.Y + grow * MathF.Sqrt(MathF.Max(0, 1 - ay[1] * ay[1]));
        h[2] = he.Z + grow * MathF.Sqrt(MathF.Max(0, 1 - ay[2] * ay[2]));

        float ex = h[0] * MathF.Abs(ax[0]) + h[1] * MathF.Abs(ax[1]) + h[2] * MathF.Abs(ax[2]);
        float ez = h[0] * MathF.Abs(az[0]) + h[1] * MathF.Abs(az[1]) + h[2] * MathF.Abs(az[2]);
        int x0 = Math.Max(0, (int)MathF.Floor((s.center.X - ex - ox) / cs));
        int x1 = Math.Min(w - 1, (int)MathF.Floor((s.center.X + ex - ox) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((s.center.Z - ez - oz) / cs));
        int z1 = Math.Min(d - 1, (int)MathF.Floor((s.center.Z + ez - oz) / cs));

        for (int z = z0; z <= z1; z++)
        {
            float dz = oz + (z + 0.5f) * cs - s.center.Z;
            for (int x = x0; x <= x1; x++)
            {
                float dx = ox + (x + 0.5f) * cs - s.center.X;
                // The vertical line through the cell centre meets the box where all three slabs overlap.
                float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
                int top = -1;
                bool miss = false;
                for (int i = 0; i < 3; i++)
                {
                    float a = dx * ax[i] + dz * az[i];
                    float b = ay[i];
                    if (MathF.Abs(b) < 1e-6f)
                    {
                        if (MathF.Abs(a) > h[i]) { miss = true; break; }
                        continue;
                    }
                    float t0 = (-h[i] - a) / b, t1 = (h[i] - a) / b;
                    if (t0 > t1) (t0, t1) = (t1, t0);
                    if (t0 > lo) lo = t0;
                    if (t1 < hi) { hi = t1; top = i; }
                }
                if (miss || lo > hi || top < 0) continue;
                bool walk = s.walkable && MathF.Abs(ay[top]) >= cosMax;
                spans.Add(z * w + x, s.center.Y + lo, s.center.Y + hi, walk);
            }
        }
    }

    /// <summary>
    /// Links every floor to the floor of each neighbouring column it can step to with head room, then
    /// adds a diagonal wherever both ways round the corner lead to the same floor (so paths never clip a
    /// corner). Links are symmetric, so each side pair is found once.
    /// </summary>
    static int[] Link(int w, int d, int[] colStart, float[] y, float[] ceil, float step, float height)
    {
        int n = y.Length;
        var nbr = new int[n * 8];
        Array.Fill(nbr, -1);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                int s0 = colStart[c], e0 = colStart[c + 1];
                if (s0 == e0) continue;
                for (int dir = 0; dir < 2; dir++)
                {
                    int xx = x + Dx[dir], zz = z + Dz[dir];
                    if (xx >= w || zz >= d) continue;
                    int nc = zz * w + xx;
                    int s1 = colStart[nc], e1 = colStart[nc + 1];
                    for (int i = s0; i < e0; i++)
                        for (int j = s1; j < e1; j++)
                        {
                            if (MathF.Abs(y[j] - y[i]) > step + 1e-4f) continue;
                            if (MathF.Min(ceil[i], ceil[j]) - MathF.Max(y[i], y[j]) < height) continue;
                            nbr[i * 8 + dir] = j;
                            nbr[j * 8 + dir + 2] = i;
                            break;
                        }
                }
            }
        for (int i = 0; i < n; i++)
        {
            int b = i * 8;
            for (int dir = 4; dir < 8; dir++)
            {
                int a = nbr[b + DiagX[dir - 4]], c = nbr[b + DiagZ[dir - 4]];
                if (a < 0 || c < 0) continue;
                int viaA = nbr[a * 8 + DiagZ[dir - 4]], viaC = nbr[c * 8 + DiagX[dir - 4]];
                if (viaA >= 0 && viaA == viaC) nbr[b + dir] = viaA;
            }
        }
        return nbr;
    }

    /// <summary>Raw spans per column as linked lists in flat arrays.</summary>
    sealed class SpanPool
    {
        public readonly int[] Head;
        public float[] Min, Max;
        public bool[] Walk;
        public int[] Next;
        public int Count;

        public SpanPool(int columns, int capacity)
        {
            Head = new int[columns];
            Array.Fill(Head, -1);
            Min = new float[capacity]; Max = new float[capacity]; Walk = new bool[capacity]; Next = new int[capacity];
        }

        public void Add(int col, float lo, float hi, bool walk)
        {
            if (Count == Min.Length)
            {
                int n = Count * 2;
                Array.Resize(ref Min, n); Array.Resize(ref Max, n); Array.Resize(ref Walk, n); Array.Resize(ref Next, n);
            }
            Min[Count] = lo; Max[Count] = hi; Walk[Count] = walk;
            Next[Count] = Head[col];
            Head[col] = Count++;
        }
    }

    sealed class Grow<T>
    {
        T[] _a;
        public int Count;
        public Grow(int capacity) => _a = new T[Math.Max(4, capacity)];
        public void Add(T v)
        {
            if (Count == _a.Length) Array.Resize(ref _a, Count * 2);
            _a[Count++] = v;
        }
        public T[] ToArray() => _a.AsSpan(0, Count).ToArray();
    }
}
