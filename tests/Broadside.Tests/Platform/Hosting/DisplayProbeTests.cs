/*
 * Scripts DisplayProbe.Probe with one character per attempt and records the requested waits
 * instead of sleeping.
 */
using Broadside.Platform.Hosting;

namespace Broadside.Tests.Platform.Hosting;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData("y", true, 0)]
    [InlineData("nny", true, 2)]
    [InlineData("nnnnny", false, 4)]
    [InlineData("-y", false, 0)]
    public void A_refused_display_is_tried_again_a_few_times_and_a_missing_client_library_at_once_counts_as_none(string answers, bool available, int waits)
    {
        // y: the display opens; n: the server refuses; -: there is no X client library.
        var tries = 0;
        var waited = new List<int>();

        // Waits fall only between attempts: "nnnnny" gives up after five refusals and four waits,
        // never reaching the y, while null for "-" ends the probe at the first try.
        var result = DisplayProbe.Probe(() => answers[tries++] switch { 'y' => true, 'n' => false, _ => null }, waited.Add);

        Assert.Equal(available, result);
        Assert.Equal(waits + 1, tries);
        Assert.Equal(Enumerable.Repeat(DisplayProbe.RetryMilliseconds, waits), waited);
    }
}
