namespace Breachline.Engine;

public sealed partial class NavGrid
{
    /// <summary>Landmarks per large region; each node keeps its walking distance to them (12 halve the worst searches of 8).</summary>
    internal const int LandmarkCount = 12;
    /// <summary>Regions smaller than this search quickly on the plain estimate and get no landmarks.</summary>
    internal const int LandmarkMinRegion = 2048;

    // Walking distance in 29ths of a cell, with a diagonal counted as 41 (a hair under its true 41.01), so
    // every difference of two distances is at most the true way between their nodes. Node n's distances are
    // _landmarkDist[n * LandmarkCount ..]; Unknown for a region without landmarks or past the range.
    const int StraightUnits = 29, DiagonalUnits = 41;
    const ushort Unknown = ushort.MaxValue;
    ushort[] _landmarkDist;
    int[] _landmarks;

    /// <summary>The landmark nodes, for tests and debugging.</summary>
    internal ReadOnlySpan<int> Landmarks { get { LandmarkDistances(); return _landmarks ?? Array.Empty<int>(); } }

    LandmarkJob _landmarkJob;
    Task _landmarkTask;

    /// <summary>
    /// Starts making the landmarks path searches estimate with, on a worker, so a level's first search
    /// does not stall its frame; a search that comes sooner waits for it, so the paths are the same either
    /// way. A scene's bake calls this. A grid baked for a few checks never does: its searches, just as
    /// short, go on the plain estimate rather than wait for landmarks they would barely use.
    /// </summary>
    public void PrepareSearch()
    {
        EnsureScratch();
        if (_landmarkDist is not null || _landmarkTask is not null) return;
        // The worker holds the job and the link arrays, never the grid, so a grid dropped while it runs
        // can still be collected.
        var job = new LandmarkJob(_nbr, _region, _regionStart, _regionNodes, _nodeX, _nodeZ);
        _landmarkJob = job;
        _landmarkTask = Task.Run(job.Run);
    }

    /// <summary>Stops a worker still making the landmarks of a grid that is no longer needed.</summary>
    public void CancelPreparation()
    {
        if (_landmarkJob is not null) _landmarkJob.Cancelled = true;
    }

    /// <summary>The landmark distances of a prepared grid (waiting for its worker), or null for one never prepared.</summary>
    ushort[] LandmarkDistances()
    {
        if (_landmarkDist is not null || _landmarkTask is null) return _landmarkDist;
        _landmarkTask.GetAwaiter().GetResult();
        var job = _landmarkJob;
        if (job.Dist is null)
        {
            // Stopped, yet searched after all: finish here, so a prepared grid always searches alike.
            job = new LandmarkJob(_nbr, _region, _regionStart, _regionNodes, _nodeX, _nodeZ);
            job.Run();
        }
        _landmarks = job.Landmarks;
        _landmarkDist = job.Dist;
        _landmarkJob = null;
        _landmarkTask = null;
        return _landmarkDist;
    }

    /// <summary>
    /// Puts landmarks on the rim of every large region and stores each node's walking distance to them. A
    /// path search then knows, by the triangle inequality, how far round the walls its goal at least is, and
    /// stops fanning out into pockets that lead nowhere. The estimate never overshoots, so paths stay the
    /// shortest. Made by <see cref="PrepareSearch"/>; the walking distances of the landmarks fill in parallel.
    /// </summary>
    sealed class LandmarkJob
    {
        readonly int[] _nbr, _region, _regionStart, _regionNodes;
        readonly ushort[] _x, _z;
        public volatile bool Cancelled;
        /// <summary>Set when the job ran to the end (not when cancelled).</summary>
        public ushort[] Dist;
        public int[] Landmarks;

        public LandmarkJob(int[] nbr, int[] region, int[] regionStart, int[] regionNodes, ushort[] x, ushort[] z)
        {
            _x = x;
            _z = z;
            _nbr = nbr;
            _region = region;
            _regionStart = regionStart;
            _regionNodes = regionNodes;
        }

        public void Run()
        {
            int n = _region.Length;
            var dist = new ushort[n * LandmarkCount];
            Array.Fill(dist, Unknown);
            var jobs = new List<(int region, int slot, int node)>();
            var nearest = new int[n];
            for (int r = 0; r < _regionStart.Length - 1; r++)
            {
                int first = _regionStart[r], end = _regionStart[r + 1];
                if (end - first < LandmarkMinRegion) continue;
                int seed = _regionNodes[first];
                int pick = seed;
                for (int i = first; i < end; i++) nearest[_regionNodes[i]] = int.MaxValue;
                // Spread over the region: each landmark is the node farthest, as the crow flies on the grid,
                // from all chosen so far (the first from an arbitrary node), which puts them round its rim.
                int far = -1;
                for (int i = first; i < end; i++) { int m = _regionNodes[i]; int o = Oct(m, seed); if (o > far) { far = o; pick = m; } }
                for (int k = 0; k < LandmarkCount; k++)
                {
                    jobs.Add((r, k, pick));
                    far = -1;
                    int next = pick;
                    for (int i = first; i < end; i++)
                    {
                        int m = _regionNodes[i];
                        int near = Math.Min(nearest[m], Oct(m, pick));
                        nearest[m] = near;
                        if (near > far) { far = near; next = m; }
                    }
                    pick = next;
                }
            }
            // Each field is exact and has its own slot, so the result does not depend on the order they finish.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
            Parallel.For(0, jobs.Count, options, () => (new int[n], new StepQueues(Math.Max(1024, n / 16))), (j, _, scratch) =>
            {
                if (Cancelled) return scratch;
                var (r, k, node) = jobs[j];
                Distances(node, scratch.Item2, scratch.Item1);
                var d = scratch.Item1;
                for (int i = _regionStart[r], e = _regionStart[r + 1]; i < e; i++)
                {
                    int m = _regionNodes[i];
                    dist[m * LandmarkCount + k] = d[m] >= Unknown ? Unknown : (ushort)d[m];
                }
                return scratch;
            }, _ => { });
            if (Cancelled) return;
            Landmarks = jobs.Select(j => j.node).ToArray();
            Dist = dist;
        }

        int Oct(int a, int b)
        {
            int dx = Math.Abs(_x[a] - _x[b]), dz = Math.Abs(_z[a] - _z[b]);
            return dx > dz ? dx * StraightUnits + dz * (DiagonalUnits - StraightUnits) : dz * StraightUnits + dx * (DiagonalUnits - StraightUnits);
        }

        /// <summary>
        /// Walking distance in units from <paramref name="source"/> to every node of its region. A Dijkstra
        /// search whose queue is two first-in first-out lists, one per step cost: what is taken out comes in
        /// rising order, so each list fills in rising order too and the smaller of the two heads is the next.
        /// </summary>
        void Distances(int source, StepQueues q, int[] d)
        {
            int region = _region[source];
            for (int i = _regionStart[region], e = _regionStart[region + 1]; i < e; i++) d[_regionNodes[i]] = int.MaxValue;
            var nbr = _nbr;
            q.Reset();
            d[source] = 0;
            q.Straight.Push(source, 0);
            while (q.TryPop(out int a, out int da))
            {
                if (da != d[a]) continue;
                int b = a * 8;
                int ns = da + StraightUnits, nd = da + DiagonalUnits;
                for (int dir = 0; dir < 4; dir++)
                {
                    int m = nbr[b + dir];
                    if (m >= 0 && ns < d[m]) { d[m] = ns; q.Straight.Push(m, ns); }
                }
                for (int dir = 4; dir < 8; dir++)
                {
                    int m = nbr[b + dir];
                    if (m >= 0 && nd < d[m]) { d[m] = nd; q.Diagonal.Push(m, nd); }
                }
            }
        }
    }

    /// <summary>
    /// A lower bound of the walk between <paramref name="node"/> and the goal whose distances are
    /// <paramref name="goalDist"/>, in metres; 0 when the landmarks say nothing or the grid has none.
    /// </summary>
    float LandmarkBound(int node, ReadOnlySpan<ushort> goalDist)
    {
        if (goalDist.IsEmpty) return 0f;
        var dn = _landmarkDist.AsSpan(node * LandmarkCount, LandmarkCount);
        int best = 0;
        for (int k = 0; k < LandmarkCount; k++)
        {
            int a = dn[k], b = goalDist[k];
            if (a == Unknown || b == Unknown) continue;
            int diff = a > b ? a - b : b - a;
            if (diff > best) best = diff;
        }
        return best * (CellSize / StraightUnits);
    }

    sealed class Fifo
    {
        int[] _node, _key;
        public int Head, Tail;

        public Fifo(int capacity)
        {
            _node = new int[Math.Max(16, capacity)];
            _key = new int[_node.Length];
        }

        public int HeadKey => _key[Head];

        public void Push(int node, int key)
        {
            if (Tail == _node.Length)
            {
                // Slide the live part to the front before growing.
                int live = Tail - Head;
                if (live * 2 > _node.Length)
                {
                    Array.Resize(ref _node, _node.Length * 2);
                    Array.Resize(ref _key, _key.Length * 2);
                }
                Array.Copy(_node, Head, _node, 0, live);
                Array.Copy(_key, Head, _key, 0, live);
                Head = 0;
                Tail = live;
            }
            _node[Tail] = node;
            _key[Tail++] = key;
        }

        public int Pop(out int key)
        {
            key = _key[Head];
            return _node[Head++];
        }
    }

    sealed class StepQueues
    {
        public readonly Fifo Straight, Diagonal;

        public StepQueues(int capacity)
        {
            Straight = new Fifo(capacity);
            Diagonal = new Fifo(capacity);
        }

        public void Reset() => Straight.Head = Straight.Tail = Diagonal.Head = Diagonal.Tail = 0;

        public bool TryPop(out int node, out int key)
        {
            bool s = Straight.Head < Straight.Tail, dg = Diagonal.Head < Diagonal.Tail;
            if (!s && !dg) { node = key = 0; return false; }
            node = s && (!dg || Straight.HeadKey <= Diagonal.HeadKey) ? Straight.Pop(out key) : Diagonal.Pop(out key);
            return true;
        }
    }
}
