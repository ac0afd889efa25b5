/*
 * Holds SeededRandom to the very doubles that .NET's Random gives for the same seed, 200 at a
 * time.
 */
using Broadside.Platform;

namespace Broadside.Tests.Platform.Mathx;

public sealed class SeededRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    [InlineData(-7, 123456789)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void It_draws_what_a_random_of_the_same_seed_draws_also_after_a_new_seed(int seed, int next)
    {
        var ours = new SeededRandom(seed);
        var theirs = new Random(seed);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
        }

        // The 200 draws already made must leave no trace: the sequence starts over as in a new
        // Random.
        ours.Reseed(next);
        theirs = new Random(next);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
        }
    }
}
