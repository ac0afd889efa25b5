namespace Broadside.Platform;

/// <summary>
/// A subtractive random generator that gives the very numbers a <see cref="Random"/> made with the same seed gives,
/// and that can take a new seed in place, so an object reused for another life draws as a new one would without
/// allocating a new generator.
/// </summary>
internal sealed class SeededRandom
{
    private const int Seed0 = 161803398;
    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextP;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    public void Reseed(int seed)
    {
        var s = _state;
        Array.Clear(s);
        var mj = Seed0 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55)
            {
                ii -= 55;
            }

            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = s[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                s[i] -= s[1 + n];
                if (s[i] < 0)
                {
                    s[i] += int.MaxValue;
                }
            }
        }

        _next = 0;
        _nextP = 21;
    }

    /// <summary>A number from 0 (included) to 1 (excluded), as <see cref="Random.NextDouble"/>.</summary>
    public double NextDouble() => Sample() * (1.0 / int.MaxValue);

    private int Sample()
    {
        var next = _next + 1;
        if (next >= 56)
        {
            next = 1;
        }

        var nextP = _nextP + 1;
        if (nextP >= 56)
        {
            nextP = 1;
        }

        var value = _state[next] - _state[nextP];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        _state[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
