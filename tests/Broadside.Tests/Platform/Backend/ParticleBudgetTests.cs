/*
 * Checks ParticleBudget.Threshold, which turns a coverage budget into a weight cut: a puff is kept
 * only when its weight is strictly above the cut. Both tests go through the Threshold helper over
 * the same six puffs, whose Coverage and Weight arrays pair up by index. The coverages add up to
 * 3.25, so a budget from there upwards must keep the lot.
 */
using Broadside.Platform.Backend;

namespace Broadside.Tests.Platform.Backend;

public sealed class ParticleBudgetTests
{
    // Coverage in screens and weight (alpha) of a cluster of puffs, in no particular order.
    private static readonly float[] Coverage = [0.5f, 0.25f, 1f, 0.4f, 0.8f, 0.3f];
    private static readonly float[] Weight = [0.9f, 0.1f, 0.6f, 0.3f, 0.05f, 1f];

    [Theory]
    [InlineData(3.25f)] // exactly everything
    [InlineData(10f)]
    public void Under_the_budget_nothing_is_left_out(float budget)
    {
        var cut = Threshold(budget);
        Assert.All(Weight, w => Assert.True(w > cut));
    }

    [Theory]
    [InlineData(2f, 1.8f)] // 1.0, 0.9, 0.6 fit; 0.3 would pass it
    [InlineData(1f, 0.8f)]
    [InlineData(0.2f, 0f)] // not even the strongest fits
    public void Over_the_budget_the_faintest_go_until_the_rest_fit(float budget, float drawn)
    {
        // With budget 1, weights 1.0 and 0.9 cover 0.3 + 0.5 = 0.8, and the next, 0.6, would bring
        // it to 1.8.
        var cut = Threshold(budget);
        var kept = 0f;
        // These extremes let the ordering check below hold when nothing is kept or nothing is
        // left.
        var weakestKept = float.MaxValue;
        var strongestLeft = float.MinValue;
        for (var i = 0; i < Weight.Length; i++)
        {
            if (Weight[i] > cut)
            {
                kept += Coverage[i];
                weakestKept = float.Min(weakestKept, Weight[i]);
            }
            else
            {
                strongestLeft = float.Max(strongestLeft, Weight[i]);
            }
        }

        Assert.Equal(drawn, kept, 4);
        Assert.True(kept <= budget);
        Assert.True(strongestLeft < weakestKept || kept == 0f);
    }

    private static float Threshold(float budget)
    {
        var keys = new float[Coverage.Length];
        var items = new float[Coverage.Length];
        return ParticleBudget.Threshold(Coverage, Weight, budget, keys, items);
    }
}
