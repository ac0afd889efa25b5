using System.Numerics;

namespace Broadside.Platform.Replay;

/// <summary>
/// A running 64-bit hash of simulation state (FNV-1a over 64-bit words, with a final mix). Stable across processes
/// and machines: strings are hashed by their characters, numbers by their bits. A value type: no allocation.
/// </summary>
public struct StateHash
{
    private const ulong Prime = 0x100000001b3UL;
    private ulong _h;

    /// <summary>A hash with nothing added yet.</summary>
    public static StateHash Start() => new() { _h = 0xcbf29ce484222325UL };

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value
    {
        get
        {
            var h = _h;
            h ^= h >> 33;
            h *= 0xff51afd7ed558ccdUL;
            h ^= h >> 33;
            return h;
        }
    }

    /// <summary>Adds a 64-bit word.</summary>
    public void Add(ulong word) => _h = (_h ^ word) * Prime;

    /// <summary>Adds a whole number.</summary>
    public void Add(long value) => Add((ulong)value);

    /// <summary>Adds a whole number.</summary>
    public void Add(int value) => Add((ulong)(uint)value);

    /// <summary>Adds a flag.</summary>
    public void Add(bool value) => Add(value ? 1UL : 0UL);

    /// <summary>Adds a number by its bits.</summary>
    public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value));

    /// <summary>Adds a number by its bits.</summary>
    public void Add(double value) => Add((ulong)BitConverter.DoubleToInt64Bits(value));

    /// <summary>Adds a vector's three components.</summary>
    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    /// <summary>Adds a rotation's four components.</summary>
    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>Adds a text by its characters (null and empty differ).</summary>
    public void Add(string? text)
    {
        if (text is null)
        {
            Add(ulong.MaxValue);
            return;
        }

        Add(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            _h = (_h ^ text[i]) * Prime;
        }
    }
}
