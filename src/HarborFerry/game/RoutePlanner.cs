using System.Numerics;
using HarborFerry.Platform.Maps;

namespace HarborFerry.Game;

/// <summary>
/// Shortest water route on the city map: A* over navigable cells (bridges pass), eight neighbours without cutting
/// corners, a cost that keeps the boat off the quay walls, then string-pulling so the route turns only where it must.
/// Working arrays are kept between plans, so planning allocates nothing once warm.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Half the boat's beam plus a margin: a straight leg keeps this far from solid cells.</summary>
    public const float Clearance = 3f;

    readonly TileMap _map;
    readonly int _w, _h;
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly bool[] _closed;
    readonly float[] _wallCost;
    readonly List<int> _cells;
    readonly PriorityQueue<int, float> _open;
    int _generation;

    public RoutePlanner(TileMap map)
    {
        _map = map;
        _w = map.Width;
        _h = map.Depth;
        int n = _w * _h;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _wallCost = new float[n];
        // Sized for the whole map, so no route on it grows them in play.
        _cells = new List<int>(n);
        _open = new PriorityQueue<int, float>(n);
        for (int z = 0; z < _h; z++)
            for (int x = 0; x < _w; x++)
                _wallCost[z * _w + x] = WallCost(x, z);
    }

    public TileMap Map => _map;

    bool Nav(int x, int z) => _map.InBounds(x, z) && _map[x, z].IsNavigable;

    // Cells next to a wall cost more, so routes run down the middle of canals.
    float WallCost(int x, int z)
    {
        if (!Nav(x, z)) return 0;
        for (int r = 1; r <= 2; r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                    if (!Nav(x + dx, z + dz)) return r == 1 ? 1.5f : 0.3f;
        return 0;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> (world points); fills <paramref name="path"/> with
    /// the turning points, from the start to the goal, at water level. False (path empty) when no water route exists.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (!NearestWater(from, out int start) || !NearestWater(to, out int goal)) return false;
        if (!Search(start, goal)) return false;

        _cells.Clear();
        for (int c = goal; c != start; c = _parent[c]) _cells.Add(c);
        _cells.Add(start);
        _cells.Reverse();

        var a = Flat(from);
        path.Add(a);
        int i = 0;
        var end = Flat(to);
        while (i < _cells.Count - 1)
        {
            // Furthest cell still in clear sight of the current anchor.
            int j = _cells.Count - 1;
            var target = j == _cells.Count - 1 ? end : Centre(_cells[j]);
            while (j > i + 1 && !Clear(a, target)) target = Centre(_cells[--j]);
            if (j == _cells.Count - 1 && Clear(a, end)) break;
            a = Centre(_cells[j]);
            path.Add(a);
            i = j;
        }
        path.Add(end);
        return true;
    }

    /// <summary>Length of a polyline.</summary>
    public static float Length(List<Vector3> path, int from = 0)
    {
        float sum = 0;
        for (int k = Math.Max(1, from + 1); k < path.Count; k++) sum += Vector3.Distance(path[k - 1], path[k]);
        return sum;
    }

    Vector3 Centre(int cell) => _map.CellCentre(cell % _w, cell / _w);

    Vector3 Flat(Vector3 p) => new(p.X, _map.Origin.Y, p.Z);

    bool Search(int start, int goal)
    {
        _generation++;
        _open.Clear();
        Touch(start);
        _g[start] = 0;
        _open.Enqueue(start, Heuristic(start, goal));
        while (_open.TryDequeue(out int c, out _))
        {
            if (c == goal) return true;
            if (_closed[c]) continue;
            _closed[c] = true;
            int cx = c % _w, cz = c / _w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Nav(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!Nav(cx + dx, cz) || !Nav(cx, cz + dz))) continue;
                    int n = nz * _w + nx;
                    Touch(n);
                    if (_closed[n]) continue;
                    float step = (dx != 0 && dz != 0 ? 1.41421356f : 1f) * (1f + _wallCost[n]);
                    float cost = _g[c] + step;
                    if (cost >= _g[n]) continue;
                    _g[n] = cost;
                    _parent[n] = c;
                    _open.Enqueue(n, cost + Heuristic(n, goal));
                }
        }
        return false;
    }

    void Touch(int cell)
    {
        if (_stamp[cell] == _generation) return;
        _stamp[cell] = _generation;
        _g[cell] = float.PositiveInfinity;
        _closed[cell] = false;
    }

    float Heuristic(int a, int b)
    {
        float dx = a % _w - b % _w, dz = a / _w - b / _w;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    bool NearestWater(Vector3 world, out int cell)
    {
        var (x, z) = _map.CellAt(world);
        for (int r = 0; r <= 3; r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !Nav(x + dx, z + dz)) continue;
                    cell = (z + dz) * _w + x + dx;
                    return true;
                }
        cell = -1;
        return false;
    }

    /// <summary>True when a boat can run straight from a to b: every sample along the leg, and beside it, is water.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return WaterAt(a);
        var dir = d / len;
        var side = new Vector3(-dir.Z, 0, dir.X) * Clearance;
        int steps = (int)MathF.Ceiling(len / 2f);
        for (int s = 0; s <= steps; s++)
        {
            var p = a + d * (s / (float)steps);
            if (!WaterAt(p) || !WaterAt(p + side) || !WaterAt(p - side)) return false;
        }
        return true;
    }

    bool WaterAt(Vector3 p)
    {
        var (x, z) = _map.CellAt(p);
        return Nav(x, z);
    }
}
