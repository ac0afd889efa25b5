using System.Numerics;

namespace Broadside.Platform.Navigation;

/// <summary>
/// A planned route as a list of corners on the sea plane, ending at the point sailed for. The buffer is reused
/// from plan to plan and only grows, so steady re-planning allocates nothing.
/// </summary>
public sealed class NavigationPath
{
    private Vector3[] _corners;

    /// <summary>An empty path with room for <paramref name="capacity"/> corners before it grows.</summary>
    public NavigationPath(int capacity = 32)
    {
        _corners = new Vector3[Math.Max(4, capacity)];
    }

    /// <summary>Corners in the path.</summary>
    public int Count { get; private set; }

    /// <summary>The corners, in sailing order; the last is the end of the path.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>The last corner (where the path ends); the zero vector for an empty path.</summary>
    public Vector3 End => Count > 0 ? _corners[Count - 1] : Vector3.Zero;

    /// <summary>True when the requested destination lay on land or in sea that cannot be reached, and the path ends at the nearest reachable point instead.</summary>
    public bool EndsShort { get; internal set; }

    /// <summary>Empties the path.</summary>
    public void Clear()
    {
        Count = 0;
        EndsShort = false;
    }

    /// <summary>Length in metres from <paramref name="from"/> along every corner to the end.</summary>
    public float LengthFrom(Vector3 from, int firstCorner = 0)
    {
        var total = 0f;
        var at = Flat(from);
        for (var i = firstCorner; i < Count; i++)
        {
            total += Vector3.Distance(at, _corners[i]);
            at = _corners[i];
        }

        return total;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[Count++] = corner;
    }

    internal void SetEnd(Vector3 end)
    {
        if (Count > 0)
        {
            _corners[Count - 1] = end;
        }
    }

    internal void Reverse(int from) => Array.Reverse(_corners, from, Count - from);

    internal void CopyFrom(NavigationPath other)
    {
        Count = 0;
        for (var i = 0; i < other.Count; i++)
        {
            Add(other._corners[i]);
        }

        EndsShort = other.EndsShort;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
