/*
 * Checks the analytics and attribution services, and the JSON lines file helper, by reading back
 * what they write to disk. Both services hold early records until they are brought up, analytics
 * by a read of DefaultInstance and attribution by Start, and then write them in order, one JSON
 * object per line. The tests share a log with a memory sink for counting errors, and a temporary
 * folder for each test case. Time comes from the runtime's clock, which the headless host moves.
 */
using System.Text.Json;
using Broadside.Platform.Analytics;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Platform.Storage;

namespace Broadside.Tests.Platform.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log = new();

    public AnalyticsServiceTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        // Some tests never write a file, so the folder may not exist. The exception for a missing
        // directory is an IOException, and it is ignored here.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("PlayButton", null, 0L)]
    [InlineData("Ship_Selected", "ship_is", 3L)]
    [InlineData("FREE_MODE", null, 0L)]
    [InlineData("CHALLENGE_MODE", null, 0L)]
    [InlineData("LEVEL_NUMBER", "Level_is", 2L)]
    [InlineData("Level_Completed", "Level_is", 2L)]
    [InlineData("Level_Failed", "Level_is", 0L)]
    [InlineData("Restarting_Level", "Level_is", 8L)]
    [InlineData("Next_level", "Level_is", 4L)]
    [InlineData("Add your event text here", null, 0L)]
    public void Every_event_of_the_game_is_written_as_one_json_line(string name, string? parameter, long value)
    {
        var (runtime, host, analytics) = Create(DependencyStatus.Available);
        // The value is not needed; reading the property is what brings the service up, and without
        // it the event would wait in memory.
        _ = analytics.DefaultInstance;
        host.StepSeconds(1.5);
        // Half speed pulls the two clocks apart: about 2.5 s unscaled against 2.0 s scaled. The
        // timestamp check below can then tell which of them was used.
        runtime.Clock.Scale = 0.5f;
        host.StepSeconds(1);

        if (parameter is null)
        {
            analytics.LogEvent(name);
        }
        else
        {
            analytics.LogEvent(name, new AnalyticsParameter(parameter, value));
        }

        var line = Assert.Single(File.ReadAllLines(analytics.FilePath));
        var json = JsonDocument.Parse(line).RootElement;
        // The list is compared in order, so the order of the fields is part of the format as well
        // as their names.
        Assert.Equal(new[] { "t", "name", "params" }, json.EnumerateObject().Select(p => p.Name));
        Assert.Equal(runtime.Clock.UnscaledTime, json.GetProperty("t").GetDouble(), 3);
        Assert.Equal(name, json.GetProperty("name").GetString());
        var ps = json.GetProperty("params").EnumerateObject().ToList();
        if (parameter is null)
        {
            // An event without a parameter still writes the params object, only empty.
            Assert.Empty(ps);
        }
        else
        {
            var p = Assert.Single(ps);
            Assert.Equal(parameter, p.Name);
            Assert.Equal(value, p.Value.GetInt64());
        }
    }

    [Fact]
    public async Task Events_logged_before_the_service_is_up_are_written_in_order_once_it_is()
    {
        var (_, host, analytics) = Create(DependencyStatus.Available);
        analytics.LogEvent("PlayButton");
        host.StepSeconds(1);
        analytics.LogEvent("LEVEL_NUMBER", "Level_is", 1);
        // Both events are held in memory so far; not even an empty file may exist.
        Assert.False(File.Exists(analytics.FilePath));

        var status = await analytics.CheckAndFixDependenciesAsync();
        Assert.Equal(DependencyStatus.Available, status);
        // The check alone is not relied on to write anything; the file is read only after this
        // property has been touched.
        _ = analytics.DefaultInstance;

        var names = File.ReadAllLines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(new[] { "PlayButton", "LEVEL_NUMBER" }, names);
    }

    [Fact]
    public async Task The_dependency_check_completes_with_the_configured_status()
    {
        var (_, _, analytics) = Create(DependencyStatus.Disabled);

        Assert.Equal(DependencyStatus.Disabled, await analytics.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void An_event_without_a_name_is_dropped_with_one_error()
    {
        var (_, _, analytics) = Create(DependencyStatus.Available);
        _ = analytics.DefaultInstance;

        analytics.LogEvent(string.Empty);

        Assert.Single(_sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // The service is up, so a valid event would have been written at once. The missing file
        // shows that nothing of the nameless one got through.
        Assert.False(File.Exists(analytics.FilePath));
    }

    [Fact]
    public void Attribution_writes_each_revenue_record_as_one_line_and_keeps_those_tracked_before_its_start()
    {
        var clock = new GameRuntime(_log).Clock;
        var attribution = new AttributionService(_log, clock, Path.Combine(_dir, AttributionService.FileName));
        // Tracked before Start, so it must be kept and come out as the first line, ahead of the
        // record tracked afterwards.
        attribution.TrackAdRevenue(new AdRevenueRecord("src", 0.0042, "USD", "net", "unit-1", null));
        Assert.False(File.Exists(attribution.FilePath));

        attribution.Start("token-abcdef", AttributionEnvironment.Sandbox);
        attribution.TrackAdRevenue(new AdRevenueRecord("src", 0.5, "USD", "net", "unit-2", "pause"));

        var lines = File.ReadAllLines(attribution.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal(
            new[] { "t", "environment", "source", "revenue", "currency", "network", "unit", "placement" },
            lines[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.0042, lines[0].GetProperty("revenue").GetDouble());
        // A record without a placement writes the field as JSON null and does not leave it out, so
        // every line has the same fields.
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("placement").ValueKind);
        Assert.Equal("pause", lines[1].GetProperty("placement").GetString());
        Assert.Equal("sandbox", lines[1].GetProperty("environment").GetString());
        // The token is passed to Start but must not turn up in full in the log.
        Assert.DoesNotContain(_sink.Messages, m => m.Contains("token-abcdef", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_appended_from_many_threads_stay_whole()
    {
        var file = new JsonLinesFile(Path.Combine(_dir, "lines.jsonl"), _log);

        Parallel.For(0, 400, i => file.Append(i, static (json, n) => json.WriteNumber("n", n)));

        // Threads finish in any order, so the numbers are sorted first. Matching 0 to 399 exactly
        // means no line was lost, doubled or mixed with another, as a broken line would fail to
        // parse.
        var numbers = File.ReadAllLines(file.Path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).OrderBy(n => n);
        Assert.Equal(Enumerable.Range(0, 400), numbers);
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_one_error_and_never_throws()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the path needs a folder, so the lines file cannot be created
        // beneath it.
        var blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "x");
        var file = new JsonLinesFile(Path.Combine(blocker, "lines.jsonl"), _log);

        for (var i = 0; i < 5; i++)
        {
            file.Append(i, static (json, n) => json.WriteNumber("n", n));
        }

        // Five appends fail but only the first is reported, which keeps a lasting fault from
        // flooding the log.
        Assert.Single(_sink.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.Equal(0, file.LinesWritten);
    }

    /// <summary>
    /// Leaves the service not yet up, so each test decides when that happens. The service is not
    /// added to the runtime as a system; it only shares its clock.
    /// </summary>
    private (GameRuntime, HeadlessHost, AnalyticsService) Create(DependencyStatus status)
    {
        var runtime = new GameRuntime(_log);
        var analytics = new AnalyticsService(_log, runtime.Clock, Path.Combine(_dir, AnalyticsService.FileName), status);
        return (runtime, new HeadlessHost(runtime), analytics);
    }
}
