using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// Agents bucketed by square cells on the sea plane, for finding the agents near one agent without looking at every
/// other. Cells are at least as wide as the longest reach asked of a query, so every agent within reach of another
/// sits in one of the nine cells round it. The cells are hashed into a table sized to the agents (the sea has no
/// fixed bounds); a bucket shared by two cells is told apart by each agent's own cell. Rebuilt whenever positions
/// change; building and querying allocate nothing once the arrays have grown to the fleet.
/// </summary>
internal sealed class NeighbourGrid
{
    private const int Empty = -1;

    private int[] _head = new int[64];
    private int[] _next = new int[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private int[] _found = new int[16];
    private float _cellSize = 1f;
    private int _mask = 63;

    /// <summary>
    /// Buckets agents 0 to <paramref name="positions"/>.Length - 1 whose <paramref name="included"/> flag is set, in
    /// cells <paramref name="cellSize"/> metres wide (infinitely wide: one cell, every agent a neighbour of every other).
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<bool> included, float cellSize)
    {
        var n = positions.Length;
        _cellSize = cellSize > 1e-3f ? cellSize : 1f;
        var buckets = 64;
        while (buckets < n * 2)
        {
            buckets *= 2;
        }

        if (_head.Length < buckets)
        {
            _head = new int[buckets];
        }

        _mask = buckets - 1;
        Array.Fill(_head, Empty, 0, buckets);
        if (_next.Length < n)
        {
            var size = Math.Max(n, _next.Length * 2);
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
        }

        // From the last agent to the first, so each bucket lists its agents in ascending order.
        for (var i = n - 1; i >= 0; i--)
        {
            if (!included[i])
            {
                _next[i] = Empty;
                continue;
            }

            var cx = Cell(positions[i].X);
            var cz = Cell(positions[i].Z);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            var bucket = Bucket(cx, cz);
            _next[i] = _head[bucket];
            _head[bucket] = i;
        }
    }

    /// <summary>
    /// The bucketed agents after <paramref name="agent"/> (higher indices) in the nine cells round its cell, in
    /// ascending order: the candidates an all-pairs pass would meet after it, less those surely out of reach.
    /// </summary>
    public ReadOnlySpan<int> Later(int agent)
    {
        var count = 0;
        var cx = _cellX[agent];
        var cz = _cellZ[agent];
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = cx + dx;
                var z = cz + dz;
                var j = _head[Bucket(x, z)];
                while (j != Empty && j <= agent)
                {
                    j = _next[j]; // each chain ascends: the earlier agents come first
                }

                for (; j != Empty; j = _next[j])
                {
                    if (_cellX[j] == x && _cellZ[j] == z)
                    {
                        if (count == _found.Length)
                        {
                            Array.Resize(ref _found, _found.Length * 2);
                        }

                        _found[count++] = j;
                    }
                }
            }
        }

        // Nine short ascending runs, in the order an all-pairs pass visits them: the indices are distinct, so any
        // sort gives that one order (an insertion sort was quadratic in a crowd).
        _found.AsSpan(0, count).Sort();

        return _found.AsSpan(0, count);
    }

    private int Cell(float coordinate)
    {
        // Far-off or broken coordinates land in the outermost cells instead of overflowing.
        var c = float.Floor(coordinate / _cellSize);
        return c >= 1e9f ? 1_000_000_000 : c <= -1e9f ? -1_000_000_000 : (int)c;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}
