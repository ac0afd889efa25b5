using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// Finds routes on a <see cref="NavigationGrid"/>: a straight line when the sea between is open, otherwise an A*
/// search over the cells (eight moves, never past a blocked corner). The search jumps along straight and diagonal
/// runs of open water and only stops where a coast forces a turn, so it puts few cells on its open list; the turning
/// points it finds are then pulled taut into a few corners by line-of-sight checks. All working memory is sized to
/// the grid once, so a search allocates nothing. One search runs at a time (the game's main thread).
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
    private int _goal;
    private int _goalX;
    private int _goalZ;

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

    /// <summary>Turning points taken off the open list by the last search (a measure of its work).</summary>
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
        // _cells holds the turning points from the goal back to the start. From each corner, sail for the furthest
        // turning point still in sight.
        var anchor = origin;
        var at = count - 1;
        while (at > 0)
        {
            var next = -1;
            for (var j = at - 1; j >= 0; j--)
            {
                if (!_grid.HasLineOfSight(anchor, Point(j, end)))
                {
                    break;
                }

                next = j;
            }

            if (next < 0)
            {
                // Only an off-centre start can miss the first turn; from the cell's centre the run is in sight.
                var centre = Point(at, end);
                if (anchor == centre)
                {
                    next = at - 1;
                }
                else
                {
                    anchor = centre;
                    path.Add(anchor);
                    continue;
                }
            }

            if (next == 0)
            {
                break;
            }

            anchor = Point(next, end);
            path.Add(anchor);
            at = next;
        }

        path.Add(end);
        return true;
    }

    private Vector3 Point(int turn, Vector3 end) => turn == 0 ? end : _grid.CenterOfIndex(_cells[turn]);

    private bool InsideMap(Vector3 p)
    {
        var s = _grid.Settings;
        return p.X >= s.Min.X && p.X <= s.Max.X && p.Z >= s.Min.Z && p.Z <= s.Max.Z;
    }

    // A* from start to goal (same region, so it always arrives) over jump points; fills _cells with the turning
    // points goal-first and returns their number.
    private int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }

        var width = _grid.Width;
        _goal = goal;
        _goalX = goal % width;
        _goalZ = goal / width;
        _heapCount = 0;
        Touch(start, 0f, start);
        Push(start, Heuristic(start % width, start / width));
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
            Expand(current);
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

    // Tries the directions worth following from a node: every open one from the start, and from elsewhere only the
    // way it was entered plus the turns a coast forces.
    private void Expand(int node)
    {
        var width = _grid.Width;
        var x = node % width;
        var z = node / width;
        var parent = _parent[node];
        if (parent == node)
        {
            var east = Open(x + 1, z);
            var west = Open(x - 1, z);
            var north = Open(x, z + 1);
            var south = Open(x, z - 1);
            Follow(node, x, z, 1, 0, east);
            Follow(node, x, z, -1, 0, west);
            Follow(node, x, z, 0, 1, north);
            Follow(node, x, z, 0, -1, south);
            Follow(node, x, z, 1, 1, east && north);
            Follow(node, x, z, 1, -1, east && south);
            Follow(node, x, z, -1, 1, west && north);
            Follow(node, x, z, -1, -1, west && south);
            return;
        }

        var dx = Math.Sign(x - (parent % width));
        var dz = Math.Sign(z - (parent / width));
        if (dx != 0 && dz != 0)
        {
            var alongZ = Open(x, z + dz);
            var alongX = Open(x + dx, z);
            Follow(node, x, z, 0, dz, alongZ);
            Follow(node, x, z, dx, 0, alongX);
            Follow(node, x, z, dx, dz, alongZ && alongX);
        }
        else if (dx != 0)
        {
            var ahead = Open(x + dx, z);
            var up = Open(x, z + 1);
            var down = Open(x, z - 1);
            Follow(node, x, z, dx, 0, ahead);
            Follow(node, x, z, dx, 1, ahead && up);
            Follow(node, x, z, dx, -1, ahead && down);
            Follow(node, x, z, 0, 1, up);
            Follow(node, x, z, 0, -1, down);
        }
        else
        {
            var ahead = Open(x, z + dz);
            var right = Open(x + 1, z);
            var left = Open(x - 1, z);
            Follow(node, x, z, 0, dz, ahead);
            Follow(node, x, z, 1, dz, ahead && right);
            Follow(node, x, z, -1, dz, ahead && left);
            Follow(node, x, z, 1, 0, right);
            Follow(node, x, z, -1, 0, left);
        }
    }

    private void Follow(int from, int x, int z, int dx, int dz, bool open)
    {
        if (!open)
        {
            return;
        }

        var jump = dx != 0 && dz != 0 ? JumpDiagonal(x, z, dx, dz) : JumpStraight(x, z, dx, dz);
        if (jump < 0)
        {
            return;
        }

        var width = _grid.Width;
        var jx = jump % width;
        var jz = jump / width;
        var g = _g[from] + Octile(Math.Abs(jx - x), Math.Abs(jz - z));
        if (_stamp[jump] != _search)
        {
            Touch(jump, g, from);
            Push(jump, g + Heuristic(jx, jz));
        }
        else if (!_closed[jump] && g < _g[jump])
        {
            _f[jump] -= _g[jump] - g;
            _g[jump] = g;
            _parent[jump] = from;
            SiftUp(_heapIndex[jump]);
        }
    }

    // Along an axis: the goal if it lies on the run before the coast, else the baked next stop, else nothing (-1).
    private int JumpStraight(int x, int z, int dx, int dz)
    {
        var width = _grid.Width;
        var run = _grid.Jump((z * width) + x, dx, dz);
        var reach = Math.Abs(run);
        var ahead = dx != 0
            ? (_goalZ == z ? (_goalX - x) * dx : -1)
            : (_goalX == x ? (_goalZ - z) * dz : -1);
        if (ahead > 0 && ahead <= reach)
        {
            return _goal;
        }

        return run > 0 ? ((z + (dz * run)) * width) + x + (dx * run) : -1;
    }

    // Diagonally (never past a blocked corner): where the goal's row or column is crossed, if the run gets there,
    // else the baked next stop (where an axis run finds something), else nothing.
    private int JumpDiagonal(int x, int z, int dx, int dz)
    {
        var width = _grid.Width;
        var run = _grid.Jump((z * width) + x, dx, dz);
        var reach = Math.Abs(run);
        var toX = (_goalX - x) * dx;
        var toZ = (_goalZ - z) * dz;
        if (toX > 0 && toZ > 0)
        {
            var k = Math.Min(toX, toZ);
            if (k <= reach)
            {
                return ((z + (dz * k)) * width) + x + (dx * k);
            }
        }

        return run > 0 ? ((z + (dz * run)) * width) + x + (dx * run) : -1;
    }

    private bool Open(int x, int z) => _grid.IsOpen(x, z);

    private static float Octile(int dx, int dz) => Math.Max(dx, dz) - Math.Min(dx, dz) + (Diagonal * Math.Min(dx, dz));

    private void Touch(int i, float g, int parent)
    {
        _stamp[i] = _search;
        _g[i] = g;
        _parent[i] = parent;
        _closed[i] = false;
    }

    private float Heuristic(int x, int z) => Octile(Math.Abs(x - _goalX), Math.Abs(z - _goalZ)) * HeuristicWeight;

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
