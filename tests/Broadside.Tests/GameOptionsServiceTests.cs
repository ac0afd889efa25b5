/*
 * Checks how GameOptions.Parse handles the options for ad fill, ad latency and analytics failure:
 * the first test covers which values are accepted, the second what the accepted values become.
 */
using Broadside.Platform.Analytics;

namespace Broadside.Tests;

public sealed class GameOptionsServiceTests
{
    /// <summary>
    /// For --ad-fill both ends, 0 and 1, pass while 1.5 and -0.1 fail. --analytics-fail takes
    /// numbers from zero up as well as a word, so 3 and missing pass but -2 and broken do not.
    /// </summary>
    [Theory]
    [InlineData("--ad-fill", "0", true)]
    [InlineData("--ad-fill", "0.25", true)]
    [InlineData("--ad-fill", "1", true)]
    [InlineData("--ad-fill", "1.5", false)]
    [InlineData("--ad-fill", "-0.1", false)]
    [InlineData("--ad-fill", "lots", false)]
    [InlineData("--ad-latency", "0", true)]
    [InlineData("--ad-latency", "2.5", true)]
    [InlineData("--ad-latency", "-1", false)]
    [InlineData("--analytics-fail", "0", true)]
    [InlineData("--analytics-fail", "3", true)]
    [InlineData("--analytics-fail", "missing", true)]
    [InlineData("--analytics-fail", "-2", false)]
    [InlineData("--analytics-fail", "broken", false)]
    public void Service_fault_options_accept_only_their_range(string option, string value, bool valid)
    {
        var options = GameOptions.Parse(new[] { option, value }, out var error);

        Assert.Equal(valid, options is not null);
        if (!valid)
        {
            // A rejected value yields null options and an error that names the option at fault.
            Assert.Contains(option, error);
        }
    }

    [Fact]
    public void Service_fault_options_carry_their_values()
    {
        // Mixes the name=value form with separate arguments, and the capital in Missing shows that
        // case is ignored.
        var options = GameOptions.Parse(new[] { "--ad-fill=0.3", "--ad-latency", "4", "--analytics-fail", "Missing" }, out _)!;

        Assert.Equal(0.3, options.AdFill);
        Assert.Equal(4.0, options.AdLatency);
        Assert.Equal(DependencyStatus.Missing, options.AnalyticsFail);
    }
}
