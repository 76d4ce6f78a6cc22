using System.Numerics;
using System.Runtime.Intrinsics;

namespace Breachline.Engine;

/// <summary>Which query tree a collider is found through.</summary>
internal enum TreeMembership : byte { None, Static, Moving }

/// <summary>What a query does with each collider whose box its ray or swept sphere reaches.</summary>
internal interface ICastLeaf
{
    /// <summary>Tests the collider's shape; lowers <paramref name="best"/> to keep only nearer hits.</summary>
    void Visit(Collider c, ref float best);
}

/// <summary>What a box query does with each collider whose box overlaps it; returns false to stop.</summary>
internal interface IBoxLeaf
{
    bool Visit(Collider c);
}

/// <summary>
/// A bounding-volume tree over colliders' world boxes, used for queries only (the simulation keeps its own
/// broad phase). Scenery gets a tree built once with the surface-area heuristic; moving colliders get one that
/// is refitted to their new boxes. Entries whose collider left the tree are skipped until the next build.
/// The tree is built binary, then collapsed to four children per node so that one SIMD test covers four boxes.
/// </summary>
internal sealed class QueryTree(TreeMembership kind)
{
    const int LeafSize = 2;
    const int Bins = 12;
    const int MaxDepth = 48;
    // Depth is at most MaxDepth plus the halvings after it; a wide walk holds at most three entries per level.
    const int StackSize = 256;

    struct Node
    {
        public Vector3 Min;
        public int Start; // first item of a leaf, or the left child (the right one follows it)
        public Vector3 Max;
        public int Count; // items in a leaf; 0 for an inner node
    }

    Node[] _nodes = new Node[8];
    int _nodeCount;
    Collider[] _items = Array.Empty<Collider>();
    int _itemCount;
    // The inner nodes' summed surface, as built and as last refitted: roughly what a query pays to walk the tree.
    float _builtCost, InnerCost;
    /// <summary>Refitted boxes whose inner surface grew past this many times the built one ask for a rebuild.</summary>
    const float RebuildRatio = 1.6f;
    const int MinItemsToRebuild = 64;
    readonly CentreOrder _centreOrder = new();
    Vector3[] _min = Array.Empty<Vector3>(), _max = Array.Empty<Vector3>(), _centre = Array.Empty<Vector3>();
    int[] _order = Array.Empty<int>();

    // The four-wide tree: per node, the six box planes of its four children, lane by lane.
    struct Wide
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    }

    Wide[] _wide = new Wide[4];
    int[] _child = new int[16];    // per lane: item start (leaf) or wide node (inner)
    int[] _count = new int[16];    // per lane: item count (leaf), 0 (inner)
    int[] _source = new int[16];   // per lane: the binary node it was made from (for refits)
    int[] _laneMask = new int[4];  // per node: which lanes hold a child
    int _wideCount;

    public TreeMembership Kind => kind;
    public int Count => _itemCount;

    /// <summary>
    /// Makes room for <paramref name="n"/> items and every node they can need, so builds of up to that many
    /// (the moving tree's, as colliders start and stop moving in a fight) allocate nothing.
    /// </summary>
    public void Reserve(int n)
    {
        if (_items.Length < n) GrowItems(n);
        if (_nodes.Length < 2 * n) Array.Resize(ref _nodes, 2 * n);
        if (_wide.Length < n) GrowWide(n);
    }

    void GrowItems(int cap)
    {
        Array.Resize(ref _items, cap);
        Array.Resize(ref _min, cap);
        Array.Resize(ref _max, cap);
        Array.Resize(ref _centre, cap);
        Array.Resize(ref _order, cap);
        Array.Resize(ref _src, cap);
    }

    void GrowWide(int cap)
    {
        Array.Resize(ref _wide, cap);
        Array.Resize(ref _laneMask, cap);
        Array.Resize(ref _child, cap * 4);
        Array.Resize(ref _count, cap * 4);
        Array.Resize(ref _source, cap * 4);
    }

    // The colliders in the order given, while the build sorts their indices.
    Collider[] _src = Array.Empty<Collider>();

    public void Build(List<Collider> colliders)
    {
        int n = colliders.Count;
        if (_items.Length < n) GrowItems(Math.Max(n, _items.Length * 2));
        // A binary tree over n items has fewer than 2n nodes and the wide one fewer than n: sized for that at
        // once, a rebuild never grows them however the boxes split.
        if (_nodes.Length < 2 * n) Array.Resize(ref _nodes, 2 * _items.Length);
        if (_wide.Length < n) GrowWide(_items.Length);
        var src = _src;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            src[i] = c;
            Box(c, out _min[i], out _max[i]);
            _centre[i] = (_min[i] + _max[i]) * 0.5f;
            _order[i] = i;
        }
        Array.Clear(_items, n, _itemCount > n ? _itemCount - n : 0);
        _itemCount = n;
        _nodeCount = 0;
        _wideCount = 0;
        if (n == 0) return;
        int root = Alloc();
        Split(root, 0, n, 0);
        for (int i = 0; i < n; i++) _items[i] = src[_order[i]];
        Array.Clear(src, 0, n);
        Collapse();
        _builtCost = InnerArea();
    }

    /// <summary>
    /// True once refits have stretched the boxes so far that a fresh build would be much cheaper to query:
    /// a crowd that walks across the map ends up in nodes made for where it stood.
    /// </summary>
    public bool Degraded => _itemCount >= MinItemsToRebuild && InnerCost > _builtCost * RebuildRatio;

    float InnerArea()
    {
        float sum = 0f;
        for (int i = 0; i < _nodeCount; i++)
            if (_nodes[i].Count == 0) sum += Area(_nodes[i].Min, _nodes[i].Max);
        InnerCost = sum;
        return sum;
    }

    /// <summary>Turns the binary tree into the four-wide one: each wide node takes up to four descendants.</summary>
    void Collapse()
    {
        _wideCount = 0;
        if (_nodes[0].Count > 0)
        {
            // A single leaf: one wide node with one lane.
            int w = AllocWide();
            SetLane(w, 0, 0);
            _laneMask[w] = 1;
            FinishWide(w);
            return;
        }
        CollapseNode(0);
    }

    int CollapseNode(int binary)
    {
        Span<int> lanes = stackalloc int[4];
        int n = 0;
        lanes[n++] = _nodes[binary].Start;
        lanes[n++] = _nodes[binary].Start + 1;
        while (n < 4)
        {
            // Open the inner lane with the largest box.
            int pick = -1;
            float bestArea = -1f;
            for (int i = 0; i < n; i++)
            {
                ref var node = ref _nodes[lanes[i]];
                if (node.Count > 0) continue;
                float a = Area(node.Min, node.Max);
                if (a > bestArea) { bestArea = a; pick = i; }
            }
            if (pick < 0) break;
            int opened = lanes[pick];
            lanes[pick] = _nodes[opened].Start;
            lanes[n++] = _nodes[opened].Start + 1;
        }
        int w = AllocWide();
        _laneMask[w] = (1 << n) - 1;
        for (int i = 0; i < n; i++) SetLane(w, i, lanes[i]);
        for (int i = 0; i < n; i++)
        {
            if (_nodes[lanes[i]].Count > 0) continue;
            // Collapse first: it may grow the arrays, and the store must go to the grown one.
            int child = CollapseNode(lanes[i]);
            _child[w * 4 + i] = child;
        }
        FinishWide(w);
        return w;
    }

    int AllocWide()
    {
        if (_wideCount == _wide.Length) GrowWide(_wide.Length * 2);
        int w = _wideCount++;
        _laneMask[w] = 0;
        for (int i = 0; i < 4; i++) { _source[w * 4 + i] = -1; _child[w * 4 + i] = 0; _count[w * 4 + i] = -1; }
        return w;
    }


    void SetLane(int w, int lane, int binary)
    {
        ref var node = ref _nodes[binary];
        _source[w * 4 + lane] = binary;
        _child[w * 4 + lane] = node.Start;
        _count[w * 4 + lane] = node.Count;
    }

    /// <summary>Copies the lanes' boxes from their binary nodes (after a build or a refit).</summary>
    void FinishWide(int w)
    {
        Span<float> v = stackalloc float[24];
        for (int i = 0; i < 4; i++)
        {
            int b = _source[w * 4 + i];
            Vector3 lo = b >= 0 ? _nodes[b].Min : Vector3.Zero, hi = b >= 0 ? _nodes[b].Max : Vector3.Zero;
            v[i] = lo.X; v[4 + i] = lo.Y; v[8 + i] = lo.Z;
            v[12 + i] = hi.X; v[16 + i] = hi.Y; v[20 + i] = hi.Z;
        }
        ref var wide = ref _wide[w];
        wide.MinX = Vector128.Create(v[0], v[1], v[2], v[3]);
        wide.MinY = Vector128.Create(v[4], v[5], v[6], v[7]);
        wide.MinZ = Vector128.Create(v[8], v[9], v[10], v[11]);
        wide.MaxX = Vector128.Create(v[12], v[13], v[14], v[15]);
        wide.MaxY = Vector128.Create(v[16], v[17], v[18], v[19]);
        wide.MaxZ = Vector128.Create(v[20], v[21], v[22], v[23]);
    }

    /// <summary>Updates every box from the colliders' current shapes, children before parents.</summary>
    public void Refit()
    {
        float inner = 0f;
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var node = ref _nodes[i];
            if (node.Count > 0)
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    var c = _items[k];
                    if (c._proxy is null) continue;
                    Box(c, out var a, out var b);
                    lo = Vector3.Min(lo, a);
                    hi = Vector3.Max(hi, b);
                }
                node.Min = lo;
                node.Max = hi;
            }
            else
            {
                ref var l = ref _nodes[node.Start];
                ref var r = ref _nodes[node.Start + 1];
                node.Min = Vector3.Min(l.Min, r.Min);
                node.Max = Vector3.Max(l.Max, r.Max);
                inner += Area(node.Min, node.Max);
            }
        }
        InnerCost = inner;
        for (int w = 0; w < _wideCount; w++) FinishWide(w);
    }

    static void Box(Collider c, out Vector3 min, out Vector3 max) => ShapeQueries.Bounds(c, out min, out max);

    int Alloc()
    {
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return _nodeCount++;
    }

    void Split(int nodeIndex, int start, int count, int depth)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var clo = new Vector3(float.MaxValue);
        var chi = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int o = _order[i];
            lo = Vector3.Min(lo, _min[o]);
            hi = Vector3.Max(hi, _max[o]);
            clo = Vector3.Min(clo, _centre[o]);
            chi = Vector3.Max(chi, _centre[o]);
        }
        _nodes[nodeIndex].Min = lo;
        _nodes[nodeIndex].Max = hi;
        if (count <= LeafSize) { MakeLeaf(nodeIndex, start, count); return; }

        var extent = chi - clo;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float axisLo = Component(clo, axis), axisLen = Component(extent, axis);
        if (axisLen < 1e-6f) { MedianSplit(nodeIndex, start, count, axis, depth); return; }

        int mid = -1;
        if (depth < MaxDepth)
        {
            // Binned surface-area heuristic: pick the bin boundary with the cheapest pair of halves.
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binLo = stackalloc Vector3[Bins];
            Span<Vector3> binHi = stackalloc Vector3[Bins];
            binCount.Clear();
            binLo.Fill(new Vector3(float.MaxValue));
            binHi.Fill(new Vector3(float.MinValue));
            float scale = Bins / axisLen;
            for (int i = start; i < start + count; i++)
            {
                int o = _order[i];
                int b = Math.Min(Bins - 1, (int)((Component(_centre[o], axis) - axisLo) * scale));
                binCount[b]++;
                binLo[b] = Vector3.Min(binLo[b], _min[o]);
                binHi[b] = Vector3.Max(binHi[b], _max[o]);
            }
            Span<float> leftCost = stackalloc float[Bins];
            var accLo = new Vector3(float.MaxValue);
            var accHi = new Vector3(float.MinValue);
            int acc = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                acc += binCount[b];
                if (binCount[b] > 0) { accLo = Vector3.Min(accLo, binLo[b]); accHi = Vector3.Max(accHi, binHi[b]); }
                leftCost[b] = acc == 0 ? 0f : acc * Area(accLo, accHi);
            }
            accLo = new Vector3(float.MaxValue);
            accHi = new Vector3(float.MinValue);
            acc = 0;
            float bestCost = float.MaxValue;
            int bestBin = -1;
            for (int b = Bins - 1; b > 0; b--)
            {
                acc += binCount[b];
                if (binCount[b] > 0) { accLo = Vector3.Min(accLo, binLo[b]); accHi = Vector3.Max(accHi, binHi[b]); }
                if (acc == 0 || acc == count) continue;
                float cost = leftCost[b - 1] + acc * Area(accLo, accHi);
                if (cost < bestCost) { bestCost = cost; bestBin = b; }
            }
            if (bestBin > 0)
            {
                // Partition: items in bins below bestBin go left.
                int i = start, j = start + count - 1;
                while (i <= j)
                {
                    int o = _order[i];
                    int b = Math.Min(Bins - 1, (int)((Component(_centre[o], axis) - axisLo) * scale));
                    if (b < bestBin) i++;
                    else { (_order[i], _order[j]) = (_order[j], _order[i]); j--; }
                }
                if (i > start && i < start + count) mid = i;
            }
        }
        if (mid < 0) { MedianSplit(nodeIndex, start, count, axis, depth); return; }
        Children(nodeIndex, start, mid - start, mid, start + count - mid, depth);
    }

    void MedianSplit(int nodeIndex, int start, int count, int axis, int depth)
    {
        _centreOrder.Centres = _centre;
        _centreOrder.Axis = axis;
        Array.Sort(_order, start, count, _centreOrder);
        _centreOrder.Centres = null;
        int half = count / 2;
        Children(nodeIndex, start, half, start + half, count - half, depth);
    }

    void Children(int nodeIndex, int ls, int lc, int rs, int rc, int depth)
    {
        int left = Alloc();
        int right = Alloc();
        _nodes[nodeIndex].Start = left;
        _nodes[nodeIndex].Count = 0;
        Split(left, ls, lc, depth + 1);
        Split(right, rs, rc, depth + 1);
    }

    void MakeLeaf(int nodeIndex, int start, int count)
    {
        _nodes[nodeIndex].Start = start;
        _nodes[nodeIndex].Count = count;
    }

    /// <summary>Orders item indices by their centres along one axis (kept, so a rebuild makes no garbage).</summary>
    sealed class CentreOrder : IComparer<int>
    {
        public Vector3[] Centres;
        public int Axis;
        public int Compare(int a, int b) => Component(Centres[a], Axis).CompareTo(Component(Centres[b], Axis));
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static float Area(Vector3 lo, Vector3 hi)
    {
        var d = hi - lo;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>
    /// Walks the boxes that a ray reaches, nearest first; with <paramref name="pad"/> the half extents of a box
    /// around a swept shape, the boxes that shape's sweep reaches.
    /// </summary>
    public void Cast<T>(Vector3 origin, Vector3 dir, Vector3 pad, ref float best, ref T leaf) where T : struct, ICastLeaf
    {
        if (_wideCount == 0) return;
        var inv = Inverse(dir);
        var ix = Vector128.Create(inv.X);
        var iy = Vector128.Create(inv.Y);
        var iz = Vector128.Create(inv.Z);
        // Growing each box by the pad is the same as moving the origin toward the near and far planes.
        var loX = Vector128.Create(origin.X + pad.X);
        var loY = Vector128.Create(origin.Y + pad.Y);
        var loZ = Vector128.Create(origin.Z + pad.Z);
        var hiX = Vector128.Create(origin.X - pad.X);
        var hiY = Vector128.Create(origin.Y - pad.Y);
        var hiZ = Vector128.Create(origin.Z - pad.Z);
        var zero = Vector128<float>.Zero;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> enter = stackalloc float[StackSize];
        Span<float> t = stackalloc float[4];
        int sp = 0;
        stack[sp] = 0;
        enter[sp++] = 0f;
        var wides = _wide;
        var items = _items;
        while (sp > 0)
        {
            sp--;
            if (enter[sp] > best) continue;
            int w = stack[sp];
            ref var node = ref wides[w];
            var ax = (node.MinX - loX) * ix;
            var bx = (node.MaxX - hiX) * ix;
            var ay = (node.MinY - loY) * iy;
            var by = (node.MaxY - hiY) * iy;
            var az = (node.MinZ - loZ) * iz;
            var bz = (node.MaxZ - hiZ) * iz;
            var tmin = Vector128.Max(Vector128.Max(Vector128.Min(ax, bx), Vector128.Min(ay, by)), Vector128.Max(Vector128.Min(az, bz), zero));
            var tmax = Vector128.Min(Vector128.Min(Vector128.Max(ax, bx), Vector128.Max(ay, by)), Vector128.Max(az, bz));
            var ok = Vector128.GreaterThanOrEqual(tmax, tmin) & Vector128.LessThanOrEqual(tmin, Vector128.Create(best));
            int mask = (int)ok.ExtractMostSignificantBits() & _laneMask[w];
            if (mask == 0) continue;
            tmin.CopyTo(t);
            // Leaves are tested at once; inner lanes are pushed farthest first so the nearest comes off next.
            int firstPush = sp;
            for (int lane = 0; lane < 4; lane++)
            {
                if ((mask & (1 << lane)) == 0) continue;
                int slot = w * 4 + lane;
                int count = _count[slot];
                if (count > 0)
                {
                    int start = _child[slot];
                    for (int k = start; k < start + count; k++)
                    {
                        var c = items[k];
                        if (c._tree == kind) leaf.Visit(c, ref best);
                    }
                    continue;
                }
                float te = t[lane];
                int at = sp++;
                while (at > firstPush && enter[at - 1] < te)
                {
                    stack[at] = stack[at - 1];
                    enter[at] = enter[at - 1];
                    at--;
                }
                stack[at] = _child[slot];
                enter[at] = te;
            }
        }
    }

    /// <summary>Entry distance of a ray into one box, or +infinity when it misses.</summary>
    public static float Enters(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir)
    {
        var inv = Inverse(dir);
        var a = (min - origin) * inv;
        var b = (max - origin) * inv;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return tmax >= tmin ? tmin : float.PositiveInfinity;
    }

    /// <summary>1/d per axis, with a large finite value for axes the ray does not move along (keeps the slab test free of NaN).</summary>
    static Vector3 Inverse(Vector3 d) => new(Inv(d.X), Inv(d.Y), Inv(d.Z));

    static float Inv(float x) => MathF.Abs(x) > 1e-20f ? 1f / x : 1e30f;

    /// <summary>Visits the colliders whose boxes overlap the given box.</summary>
    public bool Query<T>(Vector3 min, Vector3 max, ref T leaf) where T : struct, IBoxLeaf
    {
        if (_wideCount == 0) return true;
        var lx = Vector128.Create(min.X);
        var ly = Vector128.Create(min.Y);
        var lz = Vector128.Create(min.Z);
        var hx = Vector128.Create(max.X);
        var hy = Vector128.Create(max.Y);
        var hz = Vector128.Create(max.Z);
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        stack[sp++] = 0;
        var wides = _wide;
        var items = _items;
        while (sp > 0)
        {
            int w = stack[--sp];
            ref var node = ref wides[w];
            var apart = Vector128.LessThan(node.MaxX, lx) | Vector128.GreaterThan(node.MinX, hx)
                      | Vector128.LessThan(node.MaxY, ly) | Vector128.GreaterThan(node.MinY, hy)
                      | Vector128.LessThan(node.MaxZ, lz) | Vector128.GreaterThan(node.MinZ, hz);
            int mask = ~(int)apart.ExtractMostSignificantBits() & _laneMask[w];
            for (int lane = 0; lane < 4; lane++)
            {
                if ((mask & (1 << lane)) == 0) continue;
                int slot = w * 4 + lane;
                int count = _count[slot];
                if (count > 0)
                {
                    int start = _child[slot];
                    for (int k = start; k < start + count; k++)
                    {
                        var c = items[k];
                        if (c._tree == kind && !leaf.Visit(c)) return false;
                    }
                }
                else
                {
                    stack[sp++] = _child[slot];
                }
            }
        }
        return true;
    }
}
