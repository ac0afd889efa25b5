using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// The sea chart agents plan on: square cells over the map, each holding its clearance (metres from the cell's
/// centre to the nearest land or map edge, capped). A cell is open water when its clearance is at least the agent
/// radius. Open cells are labelled by connected region, so a search never floods a sea it cannot reach.
/// Baked once when a level loads; read-only afterwards.
/// </summary>
public sealed class NavigationGrid
{
    private readonly float[] _clearance;
    private readonly int[] _region;

    // Per direction (index (dx + 1) + 3 * (dz + 1)), for every cell: the distance to the next cell where a search
    // moving that way must stop and look round (positive), or minus the number of open cells before the coast.
    private readonly int[][] _jumps = new int[9][];

    private NavigationGrid(NavigationGridSettings settings, int width, int height)
    {
        Settings = settings;
        Width = width;
        Height = height;
        CellSize = settings.CellSize;
        AgentRadius = settings.AgentRadius;
        OriginX = settings.Min.X;
        OriginZ = settings.Min.Z;
        _clearance = new float[width * height];
        _region = new int[width * height];
    }

    /// <summary>What the grid was baked with.</summary>
    public NavigationGridSettings Settings { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Height { get; }

    /// <summary>Edge of a cell, in metres.</summary>
    public float CellSize { get; }

    /// <summary>Clearance an open cell has at least, in metres.</summary>
    public float AgentRadius { get; }

    /// <summary>World X of the grid's lower edge.</summary>
    public float OriginX { get; }

    /// <summary>World Z of the grid's lower edge.</summary>
    public float OriginZ { get; }

    /// <summary>Number of separate stretches of open water.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Cells in the grid.</summary>
    public int CellCount => _clearance.Length;

    /// <summary>
    /// Bakes a grid over <paramref name="settings"/>' bounds from land <paramref name="footprints"/> in world space.
    /// Bad settings (empty bounds, a cell size of 0 or less, a negative radius) throw, since nothing could be planned.
    /// </summary>
    public static NavigationGrid Bake(NavigationGridSettings settings, ReadOnlySpan<Footprint> footprints)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var sizeX = settings.Max.X - settings.Min.X;
        var sizeZ = settings.Max.Z - settings.Min.Z;
        if (!(settings.CellSize > 0f) || !(sizeX > 0f) || !(sizeZ > 0f) || !(settings.AgentRadius >= 0f))
        {
            throw new ArgumentException($"navigation bake needs bounds with Max above Min, a cell size above 0 and a radius of 0 or more; got {settings}", nameof(settings));
        }

        var width = Math.Max(1, (int)float.Ceiling(sizeX / settings.CellSize));
        var height = Math.Max(1, (int)float.Ceiling(sizeZ / settings.CellSize));
        if ((long)width * height > 16_000_000)
        {
            throw new ArgumentException($"navigation bake of {width}x{height} cells is too fine; raise the cell size", nameof(settings));
        }

        var grid = new NavigationGrid(settings, width, height);
        grid.Fill(footprints);
        grid.LabelRegions();
        grid.BuildJumps();
        return grid;
    }

    // ---- cells ----------------------------------------------------------------------------------

    /// <summary>True when (x, z) names a cell of the grid.</summary>
    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    /// <summary>Metres from the centre of cell (x, z) to the nearest land or map edge (capped at a few agent radii); 0 outside the grid.</summary>
    public float Clearance(int x, int z) => Contains(x, z) ? _clearance[(z * Width) + x] : 0f;

    /// <summary>True when cell (x, z) is open water an agent may plan through.</summary>
    public bool IsOpen(int x, int z) => Contains(x, z) && _region[(z * Width) + x] >= 0;

    /// <summary>The open-water region of cell (x, z), or -1 for land, shore and cells outside the grid.</summary>
    public int RegionOf(int x, int z) => Contains(x, z) ? _region[(z * Width) + x] : -1;

    /// <summary>The world centre of cell (x, z) on the sea plane (Y 0).</summary>
    public Vector3 CellCenter(int x, int z) => new(OriginX + ((x + 0.5f) * CellSize), 0f, OriginZ + ((z + 0.5f) * CellSize));

    /// <summary>The cell under a world point (clamped to the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) => (CellX(point.X), CellZ(point.Z));

    /// <summary>The clearance of the cell under a world point; 0 outside the map.</summary>
    public float ClearanceAt(Vector3 point)
    {
        var x = (int)float.Floor((point.X - OriginX) / CellSize);
        var z = (int)float.Floor((point.Z - OriginZ) / CellSize);
        return Clearance(x, z);
    }

    /// <summary>True when the cell under a world point is open water.</summary>
    public bool IsOpenAt(Vector3 point)
    {
        var x = (int)float.Floor((point.X - OriginX) / CellSize);
        var z = (int)float.Floor((point.Z - OriginZ) / CellSize);
        return IsOpen(x, z);
    }

    internal int CellX(float worldX) => Math.Clamp((int)float.Floor((worldX - OriginX) / CellSize), 0, Width - 1);

    internal int CellZ(float worldZ) => Math.Clamp((int)float.Floor((worldZ - OriginZ) / CellSize), 0, Height - 1);

    internal int IndexOf(Vector3 point) => (CellZ(point.Z) * Width) + CellX(point.X);

    internal bool IsOpenIndex(int index) => _region[index] >= 0;

    internal int RegionIndex(int index) => _region[index];

    internal int Jump(int index, int dx, int dz) => _jumps[dx + 1 + (3 * (dz + 1))][index];

    internal Vector3 CenterOfIndex(int index) => CellCenter(index % Width, index / Width);

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// True when the straight line from <paramref name="from"/> to <paramref name="to"/> crosses open cells only.
    /// Walks every cell the segment touches, so a diagonal never slips between two blocked cells.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        var fx = (from.X - OriginX) / CellSize;
        var fz = (from.Z - OriginZ) / CellSize;
        var tx = (to.X - OriginX) / CellSize;
        var tz = (to.Z - OriginZ) / CellSize;
        var x = (int)float.Floor(fx);
        var z = (int)float.Floor(fz);
        var endX = (int)float.Floor(tx);
        var endZ = (int)float.Floor(tz);
        if (!IsOpen(x, z) || !IsOpen(endX, endZ))
        {
            return false;
        }

        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var deltaX = dx != 0f ? float.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? float.Abs(1f / dz) : float.PositiveInfinity;
        var maxX = dx != 0f ? (dx > 0f ? (x + 1 - fx) : (fx - x)) * deltaX : float.PositiveInfinity;
        var maxZ = dz != 0f ? (dz > 0f ? (z + 1 - fz) : (fz - z)) * deltaZ : float.PositiveInfinity;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (var i = 0; i < steps; i++)
        {
            if (maxX < maxZ)
            {
                x += stepX;
                maxX += deltaX;
            }
            else if (maxZ < maxX)
            {
                z += stepZ;
                maxZ += deltaZ;
            }
            else
            {
                // Exactly through a corner: both side cells must be open.
                if (!IsOpen(x + stepX, z) || !IsOpen(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
                i++;
            }

            if (!IsOpen(x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The open cell nearest to <paramref name="point"/>, in region <paramref name="region"/> (or any region for -1);
    /// -1 when there is none. Searches outward ring by ring.
    /// </summary>
    internal int NearestOpen(Vector3 point, int region)
    {
        var px = (point.X - OriginX) / CellSize;
        var pz = (point.Z - OriginZ) / CellSize;
        var cx = CellX(point.X);
        var cz = CellZ(point.Z);
        var best = -1;
        var bestD = float.MaxValue;
        var maxRing = Math.Max(Width, Height);
        for (var r = 0; r <= maxRing; r++)
        {
            // Once a candidate lies closer than this ring can come, stop.
            if (best >= 0 && (r - 1) * (r - 1) > bestD)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Height)
                {
                    continue;
                }

                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)Width)
                    {
                        continue;
                    }

                    var i = (z * Width) + x;
                    var reg = _region[i];
                    if (reg < 0 || (region >= 0 && reg != region))
                    {
                        continue;
                    }

                    var ddx = x + 0.5f - px;
                    var ddz = z + 0.5f - pz;
                    var d = (ddx * ddx) + (ddz * ddz);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
        }

        return best;
    }

    // ---- bake -----------------------------------------------------------------------------------

    private void Fill(ReadOnlySpan<Footprint> footprints)
    {
        // Beyond this nothing reads the value exactly, so far cells skip the footprints' distance sums.
        var cap = (AgentRadius * 2f) + (CellSize * 2f);
        for (var z = 0; z < Height; z++)
        {
            var cz = OriginZ + ((z + 0.5f) * CellSize);
            var edgeZ = float.Min(cz - Settings.Min.Z, Settings.Max.Z - cz);
            for (var x = 0; x < Width; x++)
            {
                var cx = OriginX + ((x + 0.5f) * CellSize);
                var edgeX = float.Min(cx - Settings.Min.X, Settings.Max.X - cx);
                _clearance[(z * Width) + x] = float.Min(cap, float.Max(0f, float.Min(edgeX, edgeZ)));
            }
        }

        for (var f = 0; f < footprints.Length; f++)
        {
            var fp = footprints[f];
            var reach = fp.Inland ? 0f : cap;
            var x0 = CellX(fp.MinXZ.X - reach);
            var x1 = CellX(fp.MaxXZ.X + reach);
            var z0 = CellZ(fp.MinXZ.Y - reach);
            var z1 = CellZ(fp.MaxXZ.Y + reach);
            for (var z = z0; z <= z1; z++)
            {
                var cz = OriginZ + ((z + 0.5f) * CellSize);
                var row = z * Width;
                for (var x = x0; x <= x1; x++)
                {
                    var cx = OriginX + ((x + 0.5f) * CellSize);
                    var d = fp.DistanceXZ(cx, cz);
                    if (d < _clearance[row + x])
                    {
                        _clearance[row + x] = d;
                    }
                }
            }
        }
    }

    private void LabelRegions()
    {
        var open = float.Max(AgentRadius, 1e-4f);
        for (var i = 0; i < _region.Length; i++)
        {
            // -2: open but not yet labelled; -1: land or shore.
            _region[i] = _clearance[i] >= open ? -2 : -1;
        }

        // Four sides are enough: a search moves diagonally only past two open sides, which connect anyway.
        var stack = new int[_region.Length];
        var regions = 0;
        for (var seed = 0; seed < _region.Length; seed++)
        {
            if (_region[seed] != -2)
            {
                continue;
            }

            var top = 0;
            stack[top++] = seed;
            _region[seed] = regions;
            while (top > 0)
            {
                var i = stack[--top];
                var x = i % Width;
                if (x + 1 < Width && _region[i + 1] == -2)
                {
                    _region[i + 1] = regions;
                    stack[top++] = i + 1;
                }

                if (x > 0 && _region[i - 1] == -2)
                {
                    _region[i - 1] = regions;
                    stack[top++] = i - 1;
                }

                if (i + Width < _region.Length && _region[i + Width] == -2)
                {
                    _region[i + Width] = regions;
                    stack[top++] = i + Width;
                }

                if (i - Width >= 0 && _region[i - Width] == -2)
                {
                    _region[i - Width] = regions;
                    stack[top++] = i - Width;
                }
            }

            regions++;
        }

        RegionCount = regions;
    }

    private void BuildJumps()
    {
        // Straight runs first: the diagonal runs stop where either of their axis runs would.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var diagonal = dx != 0 && dz != 0;
                    if ((dx == 0 && dz == 0) || diagonal != (pass == 1))
                    {
                        continue;
                    }

                    var table = _jumps[dx + 1 + (3 * (dz + 1))] = new int[_region.Length];
                    var alongX = diagonal ? _jumps[dx + 1 + 3] : null;
                    var alongZ = diagonal ? _jumps[1 + (3 * (dz + 1))] : null;
                    // Each cell reads the next one along, so walk against the direction.
                    for (var zi = 0; zi < Height; zi++)
                    {
                        var z = dz > 0 ? Height - 1 - zi : zi;
                        for (var xi = 0; xi < Width; xi++)
                        {
                            var x = dx > 0 ? Width - 1 - xi : xi;
                            var nx = x + dx;
                            var nz = z + dz;
                            int value;
                            if (!IsOpen(nx, nz) || (diagonal && (!IsOpen(nx, z) || !IsOpen(x, nz))))
                            {
                                value = 0;
                            }
                            else
                            {
                                var next = (nz * Width) + nx;
                                var stop = diagonal
                                    ? alongX![next] > 0 || alongZ![next] > 0
                                    : dx != 0
                                        ? (IsOpen(nx, nz - 1) && !IsOpen(x, nz - 1)) || (IsOpen(nx, nz + 1) && !IsOpen(x, nz + 1))
                                        : (IsOpen(nx - 1, nz) && !IsOpen(nx - 1, z)) || (IsOpen(nx + 1, nz) && !IsOpen(nx + 1, z));
                                var after = table[next];
                                value = stop ? 1 : after > 0 ? after + 1 : after - 1;
                            }

                            table[(z * Width) + x] = value;
                        }
                    }
                }
            }
        }
    }
}
