using System.Numerics;

namespace Broadside.Battle;

/// <summary>
/// The order the next-target key walks the live enemy ships in: those in view nearest first, then those out of
/// view nearest first. Each press takes the ship after the locked one in that order, and round again.
/// </summary>
public static class TargetOrder
{
    /// <summary>
    /// The index in <paramref name="positions"/> of the ship to lock after <paramref name="current"/> (-1 for none
    /// locked), or -1 when there is no ship. <paramref name="inView"/> says which ships are on screen;
    /// <paramref name="order"/> is a scratch buffer at least as long as the lists.
    /// </summary>
    public static int Next(ReadOnlySpan<Vector3> positions, ReadOnlySpan<bool> inView, Vector3 from, int current, Span<int> order)
    {
        var n = positions.Length;
        if (n == 0)
        {
            return -1;
        }

        for (var i = 0; i < n; i++)
        {
            order[i] = i;
        }

        // An insertion sort: a battle has a few dozen ships at most on any one key press, and it allocates nothing.
        for (var i = 1; i < n; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && Before(positions, inView, from, item, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = item;
        }

        for (var k = 0; k < n; k++)
        {
            if (order[k] == current)
            {
                return order[(k + 1) % n];
            }
        }

        return order[0];
    }

    private static bool Before(ReadOnlySpan<Vector3> positions, ReadOnlySpan<bool> inView, Vector3 from, int a, int b)
    {
        if (inView[a] != inView[b])
        {
            return inView[a];
        }

        return Vector3.DistanceSquared(positions[a], from) < Vector3.DistanceSquared(positions[b], from);
    }
}
