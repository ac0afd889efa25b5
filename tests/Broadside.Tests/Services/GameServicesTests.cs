/*
 * Runs the real game composition headless inside the test process and checks its advertising,
 * analytics and attribution services from outside. Start turns command-line arguments into a
 * runtime and a host; a test then advances time through the host, inspects the runtime's objects
 * or the captured log, and shuts the runtime down. Settings files have to be in the data folder
 * before Start. The folder and the log sink are fields, and xUnit makes a new instance for each
 * test, so runs do not share them.
 */
using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Analytics;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();

    public GameServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException during clean-up is swallowed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Every_visit_of_Loading_keeps_the_one_wrapper_and_creates_a_fresh_analytics_start_up()
    {
        var (runtime, host) = Start();
        host.StepSeconds(1);
        var wrapper = AdsManager.Instance;

        runtime.LoadScene("Loading");
        host.StepSeconds(1);
        runtime.LoadScene("Loading");
        host.StepSeconds(6);

        Assert.NotNull(wrapper);
        Assert.Same(wrapper, AdsManager.Instance);
        // After two further visits there is still one root of each name: the wrapper is the same
        // object as before, and earlier analytics objects have not piled up.
        Assert.Single(runtime.Roots, r => r.Name == "AdsManager");
        Assert.Single(runtime.Roots, r => r.Name == "AnalyticsManager");
        Assert.Equal(1, _sink.Messages.Count(m => m == "Advertising service initialized"));
        runtime.Shutdown();
    }

    [Fact]
    public void With_no_fill_the_log_shows_the_back_off_between_interstitial_failures()
    {
        // Zero fill makes the loads fail, and zero latency leaves the back-off delay as the only
        // time between failures.
        var (runtime, host) = Start("--ad-fill", "0", "--ad-latency", "0");
        // The five expected gaps add up to 62 seconds, which leaves 8 for start-up. A sixth gap of
        // 64 would end far beyond the run.
        host.StepSeconds(70);

        // The first word of a line, less its two leading characters, is the time in seconds.
        // Failures logged at the same time are merged by Distinct, as they would otherwise add
        // gaps of 0.
        var times = _sink.Lines
            .Where(l => l.EndsWith("INFO Interstitial failed to load with error code: NoFill", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ')[0][2..], System.Globalization.CultureInfo.InvariantCulture))
            .Distinct()
            .ToList();
        // Pairs each time with its successor, so 1, 3, 7 gives 2, 4. Rounding absorbs the fraction
        // added by whole frames.
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToList();

        Assert.Equal(new[] { 2.0, 4, 8, 16, 32 }, gaps);
        runtime.Shutdown();
    }

    [Fact]
    public async Task A_failing_analytics_dependency_check_from_the_command_line_logs_one_error()
    {
        var (runtime, host) = Start("--analytics-fail", "3");
        host.Step();
        var manager = runtime.FindBehaviour<AnalyticsManager>()!;
        // The check finishes on its own task and not within the host's step, so it has to be
        // awaited; the limit turns a hang into a failure.
        await manager.DependencyCheckHandled!.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Single(_sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Contains("Could not resolve all analytics dependencies: Outdated", _sink.Messages);
        runtime.Shutdown();
    }

    [Fact]
    public void Keys_unit_identifiers_and_the_app_token_never_appear_in_full_in_the_log()
    {
        var secrets = new Dictionary<string, string>
        {
            ["serviceKey"] = new string('K', 40) + "-" + new string('k', 45),
            ["interstitialUnitId"] = "1111aaaa1111aaaa",
            ["interstitialUnitId1"] = "2222bbbb2222bbbb",
            ["rewardedUnitId"] = "3333cccc3333cccc",
            ["rewardedInterstitialUnitId"] = "4444dddd4444dddd",
            ["bannerUnitId"] = "5555eeee5555eeee",
            ["mrecUnitId"] = "6666ffff6666ffff",
            ["attributionAppToken"] = "secret-app-token-777",
        };
        File.WriteAllText(Path.Combine(_dir, ServiceSettings.FileName), System.Text.Json.JsonSerializer.Serialize(secrets));

        var (runtime, host) = Start("--ad-fill", "0.5");
        // Proves the file was really read; without that, the absence of the values from the log
        // would mean nothing.
        Assert.Equal("6666ffff6666ffff", runtime.GetService<ServiceSettings>()!.MRecUnitId);
        host.StepSeconds(90);
        AdsManager.Instance!.ShowInterstitial();
        AdsManager.Instance.ShowRewardedAd();
        AdsManager.Instance.ShowBanner();
        AdsManager.Instance.showMrec();
        host.StepSeconds(30);

        // The shortened key must show up, so the test cannot pass merely because the key was never
        // logged.
        Assert.Contains(_sink.Messages, m => m.Contains("KKKK…", StringComparison.Ordinal));
        foreach (var secret in secrets.Values)
        {
            Assert.DoesNotContain(_sink.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }

        runtime.Shutdown();
    }

    [Fact]
    public void The_headless_game_registers_every_service_and_draws_nothing()
    {
        var (runtime, host) = Start();
        host.StepSeconds(3);

        Assert.NotNull(runtime.GetService<LocalAdService>());
        Assert.NotNull(runtime.GetService<AttributionService>());
        Assert.NotNull(runtime.GetService<AnalyticsService>());
        Assert.NotNull(runtime.GetSystem<AdOverlayRenderer>());
        Assert.True(runtime.GetService<LocalAdService>()!.Options.AutoDismiss);
        runtime.Shutdown();
    }

    /// <summary>
    /// Extra arguments follow the fixed ones, and a parse failure shows the parser's own message.
    /// The caller must shut the returned runtime down.
    /// </summary>
    private (GameRuntime, HeadlessHost) Start(params string[] extra)
    {
        var args = new[] { "--headless", "--data-dir", _dir }.Concat(extra).ToArray();
        var options = GameOptions.Parse(args, out var error);
        Assert.True(options is not null, error);
        var log = new EngineLog();
        // Attached before the game is created, so lines logged during creation are captured too.
        log.AddSink(_sink);
        var session = GameApp.Create(options!, log, _dir, GameContext.DefaultContentDir());
        Assert.NotNull(session);
        return (session.Value.Runtime, new HeadlessHost(session.Value.Runtime));
    }
}
