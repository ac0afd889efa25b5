/*
 * Checks how the service settings are read from a JSON file and how secrets are kept out of
 * printed text. Each test case works in a temporary folder of its own, which Dispose deletes, and
 * the log writes to a memory sink so that errors can be counted. Load never fails in these cases:
 * a missing or malformed file gives the defaults, and a good one replaces only the values it
 * carries.
 */
using System.Text.RegularExpressions;
using Broadside.Platform.Ads;
using Broadside.Platform.Log;

namespace Broadside.Tests.Platform.Ads;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log = new();

    public ServiceSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_sink);
    }

    private string FilePath => Path.Combine(_dir, ServiceSettings.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Without_a_file_the_defaults_have_the_shapes_the_services_expect()
    {
        var s = ServiceSettings.Load(FilePath, _log);

        Assert.Matches(new Regex("^[A-Za-z0-9-]{86}$"), s.ServiceKey);
        foreach (var unit in new[] { s.InterstitialUnitId, s.InterstitialUnitId1, s.RewardedUnitId, s.BannerUnitId, s.MRecUnitId })
        {
            Assert.Matches(new Regex("^[0-9a-f]{16}$"), unit);
        }

        Assert.Equal(34, s.RewardedInterstitialUnitId.Length);
        // A missing file is a normal case, so it must not be logged as an error.
        Assert.DoesNotContain(_sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"bannerUnitId\": 5}")]
    [InlineData("not json at all")]
    public void A_malformed_file_logs_one_error_and_gives_the_defaults(string text)
    {
        File.WriteAllText(FilePath, text);

        var s = ServiceSettings.Load(FilePath, _log);

        Assert.Equal(ServiceSettings.Defaults, s);
        Assert.Single(_sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains(ServiceSettings.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void Values_in_the_file_replace_their_defaults_and_the_others_stay()
    {
        File.WriteAllText(FilePath, "{\"mrecUnitId\":\"00000000000000aa\",\"attributionAppToken\":\"tok-123456\",\"revenueSource\":\"\"}");

        var s = ServiceSettings.Load(FilePath, _log);

        Assert.Equal("00000000000000aa", s.MRecUnitId);
        Assert.Equal("tok-123456", s.AttributionAppToken);
        // The file does name this setting, but with an empty text, which counts as not given and
        // keeps the default.
        Assert.Equal(ServiceSettings.Defaults.RevenueSource, s.RevenueSource);
        Assert.Equal(ServiceSettings.Defaults.ServiceKey, s.ServiceKey);
    }

    [Theory]
    [InlineData("b5d1a0c3e7f20011", "b5d1…")]
    [InlineData("abc", "…")]
    [InlineData("", "(empty)")]
    public void Secrets_are_masked_to_their_first_four_characters(string value, string masked)
    {
        Assert.Equal(masked, SecretText.Mask(value));
    }

    [Fact]
    public void Printing_the_settings_never_shows_a_secret_in_full()
    {
        var s = ServiceSettings.Defaults;
        var text = s.ToString();

        foreach (var secret in new[] { s.ServiceKey, s.InterstitialUnitId, s.RewardedUnitId, s.BannerUnitId, s.MRecUnitId, s.AttributionAppToken })
        {
            Assert.DoesNotContain(secret, text);
        }
    }
}
