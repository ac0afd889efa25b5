using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// Finds routes on a <see cref="NavigationGrid"/>: a straight line when the sea between is open, otherwise an A*
/// search over the cells (eight moves, no cutting past blocked corners) whose cell path is pulled taut into a few
/// corners by line-of-sight checks. All working memory is sized to the grid once, so a search allocates nothing.
/// One search runs at a time (the game's main thread).
/// </summary>
public sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    // Ties in f go to the node nearer the goal, which keeps open-water searches almost straight.
    private const float HeuristicWeight = 1.001f;

    private readonly NavigationGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _heapIndex;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly float[] _f;
    private readonly int[] _cells;
    private int _heapCount;
    private int _search;

    /// <summary>A search over <paramref name="grid"/>.</summary>
    public PathSearch(NavigationGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapIndex = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _f = new float[n];
        _cells = new int[n];
    }

    /// <summary>The grid searched.</summary>
    public NavigationGrid Grid => _grid;

    /// <summary>Cells taken off the open list by the last search (a measure of its work).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/> (its corners, not
    /// including the start). A destination on land or in a sea not connected to the start gives a path to the nearest
    /// open water that can be reached, with <see cref="NavigationPath.EndsShort"/> set. Returns false only when the
    /// grid has no open water at all, leaving the path empty.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        path.Clear();
        var start = _grid.IndexOf(from);
        var startOpen = _grid.IsOpenIndex(start);
        if (!startOpen)
        {
            // Off the chart's open water (on the shore, or pushed there): head for the nearest open cell first.
            start = _grid.NearestOpen(from, -1);
            if (start < 0)
            {
                return false;
            }
        }

        var region = _grid.RegionIndex(start);
        var end = NavigationPath.Flat(to);
        var goal = _grid.IndexOf(to);
        if (!_grid.IsOpenIndex(goal) || _grid.RegionIndex(goal) != region || !InsideMap(to))
        {
            goal = _grid.NearestOpen(to, region);
            end = _grid.CenterOfIndex(goal);
            path.EndsShort = true;
        }

        var origin = startOpen ? NavigationPath.Flat(from) : _grid.CenterOfIndex(start);
        if (!startOpen)
        {
            path.Add(origin);
        }

        if (start == goal || _grid.HasLineOfSight(origin, end))
        {
            path.Add(end);
            return true;
        }

        var count = Search(start, goal);
        // _cells holds the cell path from the goal back to the start; pull it taut from the start forward.
        var anchor = origin;
        var previous = _grid.CenterOfIndex(_cells[count - 1]);
        for (var k = count - 2; k >= 0; k--)
        {
            var cell = k == 0 ? end : _grid.CenterOfIndex(_cells[k]);
            if (!_grid.HasLineOfSight(anchor, cell))
            {
                path.Add(previous);
                anchor = previous;
            }

            previous = cell;
        }

        path.Add(end);
        return true;
    }

    private bool InsideMap(Vector3 p)
    {
        var s = _grid.Settings;
        return p.X >= s.Min.X && p.X <= s.Max.X && p.Z >= s.Min.Z && p.Z <= s.Max.Z;
    }

    // A* from start to goal (same region, so it always arrives); fills _cells goal-first and returns their number.
    private int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }

        var width = _grid.Width;
        var gx = goal % width;
        var gz = goal / width;
        _heapCount = 0;
        Touch(start, 0f, start);
        Push(start, Heuristic(start % width, start / width, gx, gz));
        var expanded = 0;
        while (_heapCount > 0)
        {
            var current = Pop();
            expanded++;
            if (current == goal)
            {
                break;
            }

            _closed[current] = true;
            var cx = current % width;
            var cz = current / width;
            var g = _g[current];
            var east = Relax(current, cx + 1, cz, g + 1f, gx, gz);
            var west = Relax(current, cx - 1, cz, g + 1f, gx, gz);
            var north = Relax(current, cx, cz + 1, g + 1f, gx, gz);
            var south = Relax(current, cx, cz - 1, g + 1f, gx, gz);
            if (east && north)
            {
                Relax(current, cx + 1, cz + 1, g + Diagonal, gx, gz);
            }

            if (east && south)
            {
                Relax(current, cx + 1, cz - 1, g + Diagonal, gx, gz);
            }

            if (west && north)
            {
                Relax(current, cx - 1, cz + 1, g + Diagonal, gx, gz);
            }

            if (west && south)
            {
                Relax(current, cx - 1, cz - 1, g + Diagonal, gx, gz);
            }
        }

        LastExpanded = expanded;
        var count = 0;
        for (var i = goal; ; i = _parent[i])
        {
            _cells[count++] = i;
            if (i == start)
            {
                break;
            }
        }

        return count;
    }

    // Returns whether the neighbour is open water (so diagonals past it may be tried).
    private bool Relax(int from, int x, int z, float g, int gx, int gz)
    {
        if (!_grid.IsOpen(x, z))
        {
            return false;
        }

        var i = (z * _grid.Width) + x;
        if (_stamp[i] != _search)
        {
            Touch(i, g, from);
            Push(i, g + Heuristic(x, z, gx, gz));
        }
        else if (!_closed[i] && g < _g[i])
        {
            _f[i] -= _g[i] - g;
            _g[i] = g;
            _parent[i] = from;
            SiftUp(_heapIndex[i]);
        }

        return true;
    }

    private void Touch(int i, float g, int parent)
    {
        _stamp[i] = _search;
        _g[i] = g;
        _parent[i] = parent;
        _closed[i] = false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return ((hi - lo) + (Diagonal * lo)) * HeuristicWeight;
    }

    // ---- an indexed binary heap on f ------------------------------------------------------------

    private void Push(int node, float f)
    {
        _f[node] = f;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int at)
    {
        var node = _heap[at];
        var f = _f[node];
        while (at > 0)
        {
            var up = (at - 1) >> 1;
            var other = _heap[up];
            if (_f[other] <= f)
            {
                break;
            }

            _heap[at] = other;
            _heapIndex[other] = at;
            at = up;
        }

        _heap[at] = node;
        _heapIndex[node] = at;
    }

    private void SiftDown(int at)
    {
        var node = _heap[at];
        var f = _f[node];
        while (true)
        {
            var child = (at * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]])
            {
                child++;
            }

            var other = _heap[child];
            if (_f[other] >= f)
            {
                break;
            }

            _heap[at] = other;
            _heapIndex[other] = at;
            at = child;
        }

        _heap[at] = node;
        _heapIndex[node] = at;
    }
}
