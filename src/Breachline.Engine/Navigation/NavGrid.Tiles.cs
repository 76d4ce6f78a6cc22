using System.Numerics;

namespace Breachline.Engine;

public sealed partial class NavGrid
{
    /// <summary>Columns along one side of a tile of the nearest-point index.</summary>
    internal const int TileColumns = 8;

    // The nodes again, grouped by tile and, within a tile, by region: entry e covers _tileNodes[_entryStart[e]
    // .. _entryStart[e + 1] - 1], all of region _entryRegion[e], with floors between _entryMinY[e] and
    // _entryMaxY[e]. Tile t's entries are _tileEntry[t] .. _tileEntry[t + 1] - 1.
    int _tilesX, _tilesZ;
    int[] _tileEntry, _entryStart, _entryRegion, _tileNodes;
    float[] _entryMinY, _entryMaxY;

    void BuildTiles()
    {
        int n = _nodeY.Length;
        _tilesX = Math.Max(1, (Width + TileColumns - 1) / TileColumns);
        _tilesZ = Math.Max(1, (Depth + TileColumns - 1) / TileColumns);
        int tiles = _tilesX * _tilesZ;
        // Counting sort by tile, then by region inside each tile (a tile holds few regions).
        var tileOf = new int[n];
        var start = new int[tiles + 1];
        for (int i = 0; i < n; i++)
        {
            int t = (_nodeZ[i] / TileColumns) * _tilesX + _nodeX[i] / TileColumns;
            tileOf[i] = t;
            start[t + 1]++;
        }
        for (int t = 0; t < tiles; t++) start[t + 1] += start[t];
        var nodes = new int[n];
        var fill = (int[])start.Clone();
        for (int i = 0; i < n; i++) nodes[fill[tileOf[i]]++] = i;
        var keys = new int[n];
        for (int i = 0; i < n; i++) keys[i] = _region[nodes[i]];
        for (int t = 0; t < tiles; t++)
            if (start[t + 1] - start[t] > 1) Array.Sort(keys, nodes, start[t], start[t + 1] - start[t]);

        var tileEntry = new int[tiles + 1];
        var entryStart = new List<int>();
        var entryRegion = new List<int>();
        var minY = new List<float>();
        var maxY = new List<float>();
        for (int t = 0; t < tiles; t++)
        {
            tileEntry[t] = entryRegion.Count;
            for (int i = start[t]; i < start[t + 1]; i++)
            {
                int node = nodes[i];
                float y = _nodeY[node];
                if (i == start[t] || keys[i] != keys[i - 1])
                {
                    entryStart.Add(i);
                    entryRegion.Add(keys[i]);
                    minY.Add(y);
                    maxY.Add(y);
                }
                else
                {
                    int e = entryRegion.Count - 1;
                    if (y < minY[e]) minY[e] = y;
                    if (y > maxY[e]) maxY[e] = y;
                }
            }
        }
        tileEntry[tiles] = entryRegion.Count;
        entryStart.Add(n);
        _tileEntry = tileEntry;
        _entryStart = entryStart.ToArray();
        _entryRegion = entryRegion.ToArray();
        _entryMinY = minY.ToArray();
        _entryMaxY = maxY.ToArray();
        _tileNodes = nodes;
    }

    /// <summary>
    /// As <see cref="NearestNode"/>, a tile at a time: rings of tiles outward, skipping every tile that
    /// holds nothing of the region or whose nearest corner and floors are already farther than the best
    /// so far. A goal deep inside a building or high on a roof is answered from a few tiles instead of
    /// thousands of columns.
    /// </summary>
    int NearestByTiles(Vector3 p, float maxDist, int region, out Vector3 point, out float distance)
    {
        point = default;
        float cs = CellSize, ts = cs * TileColumns;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / ts), 0, _tilesX - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / ts), 0, _tilesZ - 1);
        int maxR = Math.Max(_tilesX, _tilesZ);
        float rings = maxDist / ts + 1;
        int limit = rings >= maxR ? maxR : (int)MathF.Ceiling(rings);
        float bestSq = maxDist >= float.MaxValue ? float.MaxValue : maxDist * maxDist;
        int best = -1;
        for (int r = 0; r <= limit; r++)
        {
            float bound = (r - 1) * ts;
            if (r > 1 && bound * bound > bestSq) break;
            int zLo = cz - r, zHi = cz + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(_tilesZ - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                int stepX = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int x = cx - r; x <= cx + r; x += stepX)
                {
                    if (x < 0 || x >= _tilesX) continue;
                    int t = z * _tilesX + x;
                    for (int e = _tileEntry[t]; e < _tileEntry[t + 1]; e++)
                    {
                        if (region >= 0 && _entryRegion[e] != region) continue;
                        // The nearest the tile's nodes can be: to its square, at the nearest of its floors.
                        float x0 = OriginX + x * ts, z0 = OriginZ + z * ts;
                        float dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - (x0 + ts)));
                        float dz = MathF.Max(0, MathF.Max(z0 - p.Z, p.Z - (z0 + ts)));
                        float fy = MathF.Max(0, MathF.Max(_entryMinY[e] - p.Y, p.Y - _entryMaxY[e]));
                        if (dx * dx + dz * dz + fy * fy > bestSq) continue;
                        for (int k = _entryStart[e], end = _entryStart[e + 1]; k < end; k++)
                        {
                            int i = _tileNodes[k];
                            float qx = ClampInCell(p.X, OriginX + _nodeX[i] * cs, cs), qz = ClampInCell(p.Z, OriginZ + _nodeZ[i] * cs, cs);
                            // Summed in the order the column scan sums, so ties between cells fall the same way.
                            float hsq = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz);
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
        }
        return Finish(p, best, ref point, out distance);
    }
}
