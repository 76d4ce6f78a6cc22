using System.Numerics;

namespace Breachline.Engine;

public sealed partial class NavGrid
{
    // Search scratch, sized to the grid on first use and reused by every query.
    NodeState[] _state;
    int _stamp;
    HeapEntry[] _heap = new HeapEntry[256];
    int _heapCount;
    int[] _nodeBuf = new int[256];
    int[] _candBuf = new int[64];
    int[] _keptBuf = new int[64];
    int _goal, _visited, _budget;

    struct HeapEntry
    {
        public float F;
        public int Node;
    }

    struct NodeState
    {
        public float G;
        public int Parent;
        public int Mark; // == _stamp: open, == _stamp + 1: closed, else untouched by this search
        public int Dir;  // direction it was reached in, -1 for the start
    }

    /// <summary>Nodes the last path search expanded or scanned (for tuning and benchmarks).</summary>
    public int LastSearchExpanded { get; private set; }
    /// <summary>Grid length of the last searched path before smoothing (metres).</summary>
    internal float LastSearchCost { get; private set; }
    /// <summary>Whether the last path search ran out of its node budget before reaching its goal.</summary>
    public bool LastSearchTruncated { get; private set; }

    static bool AreaOk(int areaMask) => (areaMask & WalkableMask) != 0;

    // ------------------------------------------------------------------ nearest point

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = -1)
    {
        hit = default;
        hit.position = new Vector3(float.PositiveInfinity);
        hit.distance = float.PositiveInfinity;
        if (!AreaOk(areaMask) || !IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        int n = NearestNode(point, maxDistance, -1, out var p, out float dist);
        if (n < 0) return false;
        hit.position = p;
        hit.normal = Vector3.UnitY;
        hit.distance = dist;
        hit.mask = WalkableMask;
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// The connected region of the walkable point nearest <paramref name="point"/> within
    /// <paramref name="maxDistance"/>, or -1 when there is none: two points in one region can reach each other.
    /// </summary>
    public int RegionNear(Vector3 point, float maxDistance)
    {
        if (!IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0) return -1;
        int n = NearestNode(point, maxDistance, -1, out _, out _);
        return n < 0 ? -1 : RegionOf(n);
    }

    /// <summary>Whether region <paramref name="region"/> has a walkable point within <paramref name="distance"/> of <paramref name="point"/>.</summary>
    public bool RegionComesWithin(int region, Vector3 point, float distance)
    {
        if (region < 0 || !IsFinite(point) || float.IsNaN(distance) || distance < 0) return false;
        return NearestNode(point, distance, region, out _, out _) >= 0;
    }

    /// <summary>
    /// Nearest node to <paramref name="p"/> (3D distance to the node's cell square on its floor) within
    /// <paramref name="maxDist"/>, optionally only in region <paramref name="region"/>. Searches rings of
    /// columns outward and stops once a ring cannot hold anything closer.
    /// </summary>
    internal int NearestNode(Vector3 p, float maxDist, int region, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        if (NodeCount == 0) return -1;
        if (region >= 0 && RegionSize(region) <= 4096) return NearestInRegion(p, maxDist, region, out point, out distance);
        if ((region >= 0 || maxDist > 2 * TileColumns * CellSize)) return NearestByTiles(p, maxDist, region, out point, out distance);
        float cs = CellSize;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / cs), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / cs), 0, Depth - 1);
        int maxR = Math.Max(Width, Depth);
        float rings = maxDist / cs + 1;
        int limit = rings >= maxR ? maxR : (int)MathF.Ceiling(rings);
        float bestSq = maxDist >= float.MaxValue ? float.MaxValue : maxDist * maxDist;
        int best = -1;
        for (int r = 0; r <= limit; r++)
        {
            float bound = (r - 1) * cs;
            if (r > 1 && bound * bound > bestSq) break;
            int zLo = cz - r, zHi = cz + r;
            for (int z = zLo; z <= zHi; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == zLo || z == zHi;
                int stepX = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, stepX))
                {
                    if (x < 0 || x >= Width) continue;
                    int c = z * Width + x;
                    int s = _colStart[c], e = _colStart[c + 1];
                    if (s == e) continue;
                    float x0 = OriginX + x * cs, z0 = OriginZ + z * cs;
                    float qx = ClampInCell(p.X, x0, cs), qz = ClampInCell(p.Z, z0, cs);
                    float hsq = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz);
                    if (hsq > bestSq) continue;
                    for (int i = s; i < e; i++)
                    {
                        if (region >= 0 && _region[i] != region) continue;
                        float dy = p.Y - _nodeY[i];
                        float dsq = hsq + dy * dy;
                        if (dsq <= bestSq && (best < 0 || dsq < bestSq || i < best))
                        {
                            bestSq = dsq;
                            best = i;
                            point = new Vector3(qx, _nodeY[i], qz);
                        }
                    }
                }
            }
        }
        return Finish(p, best, ref point, out distance);
    }

    /// <summary>Puts the found point at the floor's height there and measures to it.</summary>
    int Finish(Vector3 p, int best, ref Vector3 point, out float distance)
    {
        distance = float.PositiveInfinity;
        if (best < 0) return -1;
        point.Y = HeightAt(best, point.X, point.Z);
        distance = Vector3.Distance(p, point);
        return best;
    }

    /// <summary>Nearest node of a small region, by looking at each of its nodes.</summary>
    int NearestInRegion(Vector3 p, float maxDist, int region, out Vector3 point, out float distance)
    {
        float cs = CellSize;
        float bestSq = maxDist >= float.MaxValue ? float.MaxValue : maxDist * maxDist;
        int best = -1;
        point = default;
        for (int k = _regionStart[region], e = _regionStart[region + 1]; k < e; k++)
        {
            int i = _regionNodes[k];
            float qx = ClampInCell(p.X, OriginX + _nodeX[i] * cs, cs), qz = ClampInCell(p.Z, OriginZ + _nodeZ[i] * cs, cs);
            float dx = p.X - qx, dy = p.Y - _nodeY[i], dz = p.Z - qz;
            float dsq = dx * dx + dy * dy + dz * dz;
            if (dsq < bestSq || (dsq == bestSq && best >= 0 && i < best))
            {
                bestSq = dsq;
                best = i;
                point = new Vector3(qx, _nodeY[i], qz);
            }
        }
        return Finish(p, best, ref point, out distance);
    }

    float ClampInCell(float v, float lo, float cs)
    {
        float eps = cs * 1e-3f;
        return v < lo + eps ? lo + eps : v > lo + cs - eps ? lo + cs - eps : v;
    }

    Vector3 ClampToNode(int node, Vector3 p)
    {
        float x0 = OriginX + _nodeX[node] * CellSize, z0 = OriginZ + _nodeZ[node] * CellSize;
        float x = ClampInCell(p.X, x0, CellSize), z = ClampInCell(p.Z, z0, CellSize);
        return new Vector3(x, HeightAt(node, x, z), z);
    }

    /// <summary>The node under <paramref name="p"/> if its column has one within <paramref name="maxDy"/> vertically.</summary>
    internal int NodeAt(Vector3 p, float maxDy)
    {
        if (NodeCount == 0) return -1;
        int x = (int)MathF.Floor((p.X - OriginX) / CellSize), z = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return -1;
        int c = z * Width + x, best = -1;
        float bestDy = maxDy;
        for (int i = _colStart[c]; i < _colStart[c + 1]; i++)
        {
            float dy = MathF.Abs(_nodeY[i] - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    // ------------------------------------------------------------------ straight walks

    /// <summary>
    /// Walks the cells under the segment from (x0, z0) on <paramref name="node"/> to (x1, z1), following links
    /// (so it climbs steps and stays on its floor). Returns false where a cell cannot be entered;
    /// <paramref name="last"/> is the last node reached and <paramref name="tBlocked"/> the fraction of the
    /// segment walked. With <paramref name="target"/> >= 0 the walk must also end on that node.
    /// </summary>
    internal bool Walk(int node, float x0, float z0, float x1, float z1, int target, out int last, out float tBlocked)
    {
        float cs = CellSize;
        float u0 = (x0 - OriginX) / cs, v0 = (z0 - OriginZ) / cs;
        float u1 = (x1 - OriginX) / cs, v1 = (z1 - OriginZ) / cs;
        int ix = _nodeX[node], iz = _nodeZ[node];
        int tx, tz;
        if (target >= 0) { tx = _nodeX[target]; tz = _nodeZ[target]; }
        else
        {
            tx = (int)MathF.Floor(u1);
            tz = (int)MathF.Floor(v1);
        }
        float du = u1 - u0, dv = v1 - v0;
        int sx = du > 0 ? 1 : -1, sz = dv > 0 ? 1 : -1;
        float adu = MathF.Abs(du), adv = MathF.Abs(dv);
        float tDX = adu > 1e-9f ? 1f / adu : float.PositiveInfinity;
        float tDZ = adv > 1e-9f ? 1f / adv : float.PositiveInfinity;
        float tMaxX = adu > 1e-9f ? (sx > 0 ? ix + 1 - u0 : u0 - ix) * tDX : float.PositiveInfinity;
        float tMaxZ = adv > 1e-9f ? (sz > 0 ? iz + 1 - v0 : v0 - iz) * tDZ : float.PositiveInfinity;
        // On a column with one floor the walk reads only that column's links (a small table that stays in
        // cache); the node itself is looked up where floors are stacked. cur is -1 on a one-floor column.
        var links = _colLinks;
        var nbr = _nbr;
        int col = iz * Width + ix;
        int cur = (links[col] & SeveralFloors) != 0 ? node : -1;
        int guard = Math.Abs(tx - ix) + Math.Abs(tz - iz) + 2;
        tBlocked = 1f;
        while (ix != tx || iz != tz)
        {
            if (--guard < 0) { last = cur >= 0 ? cur : _colStart[col]; tBlocked = 0; return false; }
            bool needX = ix != tx, needZ = iz != tz;
            int dir;
            float t;
            if (needX && needZ && MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Exactly through a cell corner: both cells beside it must be open.
                dir = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
                t = tMaxX;
                tMaxX += tDX; tMaxZ += tDZ; ix += sx; iz += sz;
            }
            else if (needX && (!needZ || tMaxX < tMaxZ))
            {
                dir = sx > 0 ? 0 : 2;
                t = tMaxX;
                tMaxX += tDX; ix += sx;
            }
            else
            {
                dir = sz > 0 ? 1 : 3;
                t = tMaxZ;
                tMaxZ += tDZ; iz += sz;
            }
            int nxt = cur >= 0 ? nbr[cur * 8 + dir] : (links[col] & (1 << dir)) != 0 ? int.MaxValue : -1;
            if (nxt < 0)
            {
                last = cur >= 0 ? cur : _colStart[col];
                tBlocked = Math.Clamp(t, 0f, 1f);
                return false;
            }
            int from = col;
            col = iz * Width + ix;
            if ((links[col] & SeveralFloors) == 0) cur = -1;
            else cur = cur >= 0 ? nxt : nbr[_colStart[from] * 8 + dir];
        }
        last = cur >= 0 ? cur : _colStart[col];
        return target < 0 || last == target;
    }

    /// <summary>Whether an agent can walk the straight line between two points that lie on the grid.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        int a = NearestNode(from, QuerySnapDistance, -1, out var pa, out _);
        int b = NearestNode(to, QuerySnapDistance, -1, out var pb, out _);
        if (a < 0 || b < 0) return false;
        return Walk(a, pa.X, pa.Z, pb.X, pb.Z, b, out _, out _);
    }

    /// <summary>
    /// Walks from <paramref name="source"/> toward <paramref name="target"/> on the grid. True if something
    /// blocks the way; <paramref name="hit"/> is then where the walk stopped.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask = -1)
    {
        hit = default;
        if (!AreaOk(areaMask)) return true;
        int a = NearestNode(source, QuerySnapDistance, -1, out var pa, out _);
        if (a < 0) { hit.position = source; return true; }
        bool ok = Walk(a, pa.X, pa.Z, target.X, target.Z, -1, out int last, out float t);
        hit.mask = WalkableMask;
        hit.normal = Vector3.UnitY;
        if (ok)
        {
            hit.position = new Vector3(target.X, HeightAt(last, target.X, target.Z), target.Z);
            hit.distance = Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(target.X, target.Z));
            return false;
        }
        var p = Vector3.Lerp(pa, target, t);
        hit.position = ClampToNode(last, p);
        hit.distance = Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(hit.position.X, hit.position.Z));
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// Moves a point standing on <paramref name="node"/> toward <paramref name="to"/> without leaving the grid:
    /// the whole move if the way is open, else the part along x or z that is (sliding along walls), else
    /// as far as the current cell allows.
    /// </summary>
    internal Vector3 MoveAlongSurface(int node, Vector3 from, Vector3 to, out int newNode)
    {
        if (Walk(node, from.X, from.Z, to.X, to.Z, -1, out int last, out _))
        {
            newNode = last;
            return new Vector3(to.X, HeightAt(last, to.X, to.Z), to.Z);
        }
        if (Walk(node, from.X, from.Z, to.X, from.Z, -1, out last, out _))
        {
            newNode = last;
            return new Vector3(to.X, HeightAt(last, to.X, from.Z), from.Z);
        }
        if (Walk(node, from.X, from.Z, from.X, to.Z, -1, out last, out _))
        {
            newNode = last;
            return new Vector3(from.X, HeightAt(last, from.X, to.Z), to.Z);
        }
        newNode = node;
        var p = ClampToNode(node, to);
        p.Y = HeightAt(node, p.X, p.Z);
        return p;
    }

    /// <summary>
    /// Floor height at (x, z) inside a node's cell, leaning toward the linked neighbours on the near sides,
    /// so a walker glides up ramps and kerbs instead of hopping cell by cell.
    /// </summary>
    internal float HeightAt(int node, float x, float z)
    {
        float y = _nodeY[node];
        float fx = (x - OriginX) / CellSize - _nodeX[node] - 0.5f;
        float fz = (z - OriginZ) / CellSize - _nodeZ[node] - 0.5f;
        int nx = _nbr[node * 8 + (fx > 0 ? 0 : 2)], nz = _nbr[node * 8 + (fz > 0 ? 1 : 3)];
        float h = y;
        if (nx >= 0) h += (_nodeY[nx] - y) * MathF.Min(MathF.Abs(fx), 0.5f);
        if (nz >= 0) h += (_nodeY[nz] - y) * MathF.Min(MathF.Abs(fz), 0.5f);
        return h;
    }

    // ------------------------------------------------------------------ paths

    /// <summary>
    /// Finds a smoothed path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// A goal that cannot be reached gives a partial path to the reachable point nearest to it. Returns
    /// false (status invalid) only when the start is not on the grid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, int areaMask = -1)
    {
        if (path is null) throw new ArgumentNullException(nameof(path));
        path.ClearCorners();
        if (!AreaOk(areaMask) || !IsFinite(from) || !IsFinite(to)) return false;
        int s = NearestNode(from, QuerySnapDistance, -1, out var startPt, out _);
        if (s < 0) return false;
        return CalculatePathFrom(s, startPt, to, path);
    }

    /// <summary>As <see cref="CalculatePath"/> for a start already known to stand on node <paramref name="s"/>.</summary>
    internal bool CalculatePathFrom(int s, Vector3 startPt, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        startPt = ClampToNode(s, startPt);
        int region = _region[s];
        var status = NavMeshPathStatus.PathComplete;
        int goal = NearestNode(to, QuerySnapDistance, -1, out var endPt, out _);
        if (goal < 0 || _region[goal] != region)
        {
            // Not reachable: aim for the reachable point nearest to the goal instead.
            status = NavMeshPathStatus.PathPartial;
            goal = NearestNode(to, float.MaxValue, region, out endPt, out _);
            if (goal < 0) { goal = s; endPt = startPt; }
        }

        endPt = ClampToNode(goal, endPt);
        LastSearchExpanded = 0;
        LastSearchTruncated = false;
        if (goal == s || Walk(s, startPt.X, startPt.Z, endPt.X, endPt.Z, goal, out _, out _))
        {
            path.Add(startPt);
            path.Add(endPt);
            path.status = status;
            return true;
        }

        int reached = Search(s, goal);
        if (reached != goal)
        {
            LastSearchTruncated = true;
            status = NavMeshPathStatus.PathPartial;
            endPt = ClampToNode(reached, to);
        }

        // Jump points from start to the reached end; the grid path runs straight between them.
        int count = 0;
        for (int n = reached; n >= 0; n = _state[n].Parent)
        {
            if (count == _nodeBuf.Length) Array.Resize(ref _nodeBuf, count * 2);
            _nodeBuf[count++] = n;
            if (n == s) break;
        }
        Array.Reverse(_nodeBuf, 0, count);

        // Candidate corners: the ends and every jump point where the way turns.
        int cand = 0;
        AddCand(0, ref cand);
        for (int i = 1; i < count - 1; i++)
        {
            int a = _nodeBuf[i - 1], b = _nodeBuf[i], c = _nodeBuf[i + 1];
            if (Math.Sign(_nodeX[b] - _nodeX[a]) != Math.Sign(_nodeX[c] - _nodeX[b]) || Math.Sign(_nodeZ[b] - _nodeZ[a]) != Math.Sign(_nodeZ[c] - _nodeZ[b]))
                AddCand(i, ref cand);
        }
        if (count > 1) AddCand(count - 1, ref cand);

        // String pulling: from each corner, go straight to the farthest candidate still in plain view.
        int kept = 0;
        KeepCorner(0, ref kept);
        int anchor = 0;
        while (anchor < cand - 1)
        {
            int j = anchor + 1;
            var pa = CandPos(anchor, cand, startPt, endPt);
            int na = _nodeBuf[_candBuf[anchor]];
            while (j < cand - 1)
            {
                var pn = CandPos(j + 1, cand, startPt, endPt);
                if (!Walk(na, pa.X, pa.Z, pn.X, pn.Z, _nodeBuf[_candBuf[j + 1]], out _, out _)) break;
                j++;
            }
            KeepCorner(j, ref kept);
            anchor = j;
        }
        // Then drop any corner whose neighbours see each other after all.
        for (int i = 1; i < kept - 1;)
        {
            int a = _keptBuf[i - 1], b = _keptBuf[i + 1];
            var pa = CandPos(a, cand, startPt, endPt);
            var pb = CandPos(b, cand, startPt, endPt);
            if (Walk(_nodeBuf[_candBuf[a]], pa.X, pa.Z, pb.X, pb.Z, _nodeBuf[_candBuf[b]], out _, out _))
            {
                Array.Copy(_keptBuf, i + 1, _keptBuf, i, kept - i - 1);
                kept--;
                if (i > 1) i--;
            }
            else i++;
        }
        for (int i = 0; i < kept; i++) path.Add(CandPos(_keptBuf[i], cand, startPt, endPt));
        if (path.cornerCount == 1) path.Add(endPt);
        path.status = status;
        return true;
    }

    void KeepCorner(int k, ref int kept)
    {
        if (kept == _keptBuf.Length) Array.Resize(ref _keptBuf, kept * 2);
        _keptBuf[kept++] = k;
    }

    /// <summary>Length of the unsmoothed grid path the search finds between two nodes, or -1 when it does not reach the goal.</summary>
    internal float SearchCost(int start, int goal)
    {
        if (start == goal) return 0f;
        return Search(start, goal) == goal ? LastSearchCost : -1f;
    }

    void AddCand(int i, ref int cand)
    {
        if (cand == _candBuf.Length) Array.Resize(ref _candBuf, cand * 2);
        _candBuf[cand++] = i;
    }

    Vector3 CandPos(int k, int cand, Vector3 startPt, Vector3 endPt) =>
        k == 0 ? startPt : k == cand - 1 ? endPt : NodePosition(_nodeBuf[_candBuf[k]]);

    /// <summary>
    /// A* with jump points over the 8-neighbour links, octile distance as the estimate. Runs across open
    /// cells are read from the precomputed jumps, so only nodes where the way can bend enter the open list.
    /// At most <see cref="MaxSearchNodes"/> nodes are expanded or stepped over; then the search ends at the
    /// queued node closest to the goal.
    /// </summary>
    int Search(int start, int goal)
    {
        EnsureScratch();
        _stamp += 2;
        if (_stamp >= int.MaxValue - 2)
        {
            Array.Clear(_state);
            _stamp = 2;
        }
        int open = _stamp, closed = _stamp + 1;
        float cs = CellSize;
        _goal = goal;
        _visited = 0;
        _budget = Math.Max(1, MaxSearchNodes);
        int gx = _nodeX[goal], gz = _nodeZ[goal];
        _heapCount = 0;
        ref var st = ref _state[start];
        st.G = 0;
        st.Parent = -1;
        st.Mark = open;
        st.Dir = -1;
        float hStart = Octile(_nodeX[start], _nodeZ[start], gx, gz) * cs;
        var landmarks = LandmarkDistances();
        ReadOnlySpan<ushort> goalDist = landmarks is null ? default : landmarks.AsSpan(goal * LandmarkCount, LandmarkCount);
        Push(MathF.Max(hStart, LandmarkBound(start, goalDist)), start);
        int best = start;
        float bestH = hStart;
        var jump = _jump;
        const float Sqrt2 = 1.41421356f;
        while (_heapCount > 0 && _visited <= _budget)
        {
            int n = Pop();
            ref var sn = ref _state[n];
            if (sn.Mark == closed) continue;
            sn.Mark = closed;
            _visited++;
            if (n == goal) { best = goal; break; }
            int nx = _nodeX[n], nz = _nodeZ[n];
            float hn = Octile(nx, nz, gx, gz) * cs;
            if (hn < bestH) { bestH = hn; best = n; }

            int dirs = Successors(n, sn.Dir);
            for (int dir = 0; dir < 8; dir++)
            {
                if ((dirs & (1 << dir)) == 0) continue;
                long v = jump[n * 8 + dir];
                int len = (int)(v >> 32);
                if (len == 0) continue;
                int j = (int)v;
                if (j < 0) j = -1;
                int steps = len;
                int sx = Dx[dir], sz = Dz[dir];
                // The goal's row or column is crossed by this run: stop there instead, where the way to
                // the goal turns off (or, on a straight run, at the goal itself).
                int tx = (gx - nx) * sx, tz = (gz - nz) * sz;
                if (dir < 4)
                {
                    int t = sx != 0 ? (gz == nz ? tx : -1) : (gx == nx ? tz : -1);
                    if (t > 0 && t <= len && Advance(n, dir, t) == goal) { j = goal; steps = t; }
                }
                else if (tx > 0 && tz > 0)
                {
                    int t = Math.Min(tx, tz);
                    if (t < len || (t == len && j < 0)) { j = Advance(n, dir, t); steps = t; }
                }
                if (j < 0) continue;
                ref var sj = ref _state[j];
                if (sj.Mark == closed) continue;
                float ng = sn.G + steps * (dir < 4 ? cs : cs * Sqrt2);
                if (sj.Mark == open && ng >= sj.G) continue;
                sj.Mark = open;
                sj.G = ng;
                sj.Parent = n;
                sj.Dir = dir;
                // A hair over the true estimate breaks ties toward the goal.
                float h = MathF.Max(Octile(nx + sx * steps, nz + sz * steps, gx, gz) * cs, LandmarkBound(j, goalDist));
                Push(ng + h * 1.001f, j);
            }
        }
        LastSearchExpanded = _visited;
        LastSearchCost = _state[best].G;
        return best;
    }

    /// <summary>The node <paramref name="steps"/> links away in one direction (the run is known to be open).</summary>
    int Advance(int n, int dir, int steps)
    {
        int col = (_nodeZ[n] + Dz[dir] * steps) * Width + _nodeX[n] + Dx[dir] * steps;
        // A column with one floor can only be entered on that floor.
        if (_colStart[col + 1] - _colStart[col] == 1) return _colStart[col];
        var nbr = _nbr;
        _visited += steps >> 3;
        for (int i = 0; i < steps && n >= 0; i++) n = nbr[n * 8 + dir];
        return n;
    }

    // Side directions of each straight direction, and the diagonal between a straight one and a side.
    static readonly int[] SideA = { 1, 0, 1, 0 }, SideB = { 3, 2, 3, 2 };
    static readonly int[] DiagOf = { -1, 4, -1, 7, 4, -1, 5, -1, -1, 5, -1, 6, 7, -1, 6, -1 }; // [straight * 4 + side]
    static readonly int[] DiagX = { 0, 2, 2, 0 }, DiagZ = { 1, 1, 3, 3 }; // straight parts of diagonals 4..7

    /// <summary>Directions worth following from a node, given the direction it was reached in.</summary>
    int Successors(int n, int arrived)
    {
        if (arrived < 0) return 0xFF;
        if (arrived >= 4) return (1 << arrived) | (1 << DiagX[arrived - 4]) | (1 << DiagZ[arrived - 4]);
        int mask = 1 << arrived;
        int a = SideA[arrived], b = SideB[arrived];
        if (_nbr[n * 8 + a] >= 0) mask |= (1 << a) | (1 << DiagOf[arrived * 4 + a]);
        if (_nbr[n * 8 + b] >= 0) mask |= (1 << b) | (1 << DiagOf[arrived * 4 + b]);
        return mask;
    }

    static float Octile(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
    }

    void EnsureScratch()
    {
        int n = NodeCount;
        if (_state is not null && _state.Length >= n) return;
        _state = new NodeState[n];
        _stamp = 0;
    }

    void Push(float f, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].F <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = new HeapEntry { F = f, Node = node };
    }

    int Pop()
    {
        int top = _heap[0].Node;
        var last = _heap[--_heapCount];
        int i = 0, n = _heapCount;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && _heap[c + 1].F < _heap[c].F) c++;
            if (_heap[c].F >= last.F) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (n > 0) _heap[i] = last;
        return top;
    }
}
