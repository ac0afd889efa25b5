/*
 * Tests how AnalyticsManager starts the analytics service and sends its startup event. Start
 * builds a runtime whose service reports a chosen dependency status, boots a scene holding the
 * manager and steps one frame. Two clocks matter: the dependency check finishes on a worker thread
 * and is awaited in real time, while the 5 s delay passes only as the host steps frames. Outcomes
 * are read from the log, the service's pending count and the JSON lines it writes.
 */
using System.Text.Json;
using Broadside.Platform.Analytics;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each theory row gets its own
    /// folder and its own log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and is swallowed too.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.Outdated)]
    [InlineData((DependencyStatus)42)]
    public async Task The_dependency_check_brings_the_service_up_or_logs_one_error_and_the_startup_event_follows_5_s_after_creation(DependencyStatus status)
    {
        // The row (DependencyStatus)42 stands for a status without a name: an enum value with no
        // matching member prints as its number, so the expected error ends in "42".
        var (runtime, host, analytics, manager) = Start(status);

        // The completion handler runs on a worker thread; wait for it, not for time.
        await manager.DependencyCheckHandled!.WaitAsync(TimeSpan.FromSeconds(30));
        var errors = _log.Lines.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        if (status == DependencyStatus.Available)
        {
            Assert.Empty(errors);
            Assert.True(analytics.IsUp);
        }
        else
        {
            var error = Assert.Single(errors);
            Assert.EndsWith("Could not resolve all analytics dependencies: " + status, error);
            Assert.False(analytics.IsUp);
        }

        // Awaiting the handler steps no frames, so this is still the time of the single frame run
        // by Start, however long the worker took.
        var created = runtime.Clock.Time;
        host.StepSeconds(5 - (2.0 / 60));
        Assert.DoesNotContain("Ab chla h", _log.Messages);
        // Two frames before the 5 s mark the event must be neither queued nor written; the sum
        // catches both cases.
        Assert.Equal(0, analytics.PendingCount + ReadLines(analytics).Count);

        host.StepSeconds(2.0 / 60);
        Assert.Contains("Ab chla h", _log.Messages);
        if (status == DependencyStatus.Available)
        {
            var line = Assert.Single(ReadLines(analytics));
            Assert.Equal(AnalyticsManager.StartupEvent, line.GetProperty("name").GetString());
            Assert.Empty(line.GetProperty("params").EnumerateObject());
            // The tolerance of 0.02 s is slightly more than one frame (about 0.0167 s).
            Assert.InRange(line.GetProperty("t").GetDouble(), created + 5 - 0.02, created + 5 + 0.02);
        }
        else
        {
            // The service stays down: the event is kept, not written.
            Assert.Equal(1, analytics.PendingCount);
            Assert.Empty(ReadLines(analytics));
        }

        runtime.Shutdown();
    }

    [Fact]
    public async Task Each_creation_runs_the_startup_once()
    {
        var (runtime, host, analytics, manager) = Start(DependencyStatus.Available);
        await manager.DependencyCheckHandled!.WaitAsync(TimeSpan.FromSeconds(30));
        // Six seconds carries the first startup past its 5 s delay before the scene is replaced;
        // the second wait does the same for the new manager.
        host.StepSeconds(6);
        runtime.LoadScene("Scene");
        host.StepFrames(1);
        host.StepSeconds(6);

        // Exactly two: one would mean the second creation stayed silent, three that a startup ran
        // twice.
        Assert.Equal(2, ReadLines(analytics).Count(l => l.GetProperty("name").GetString() == AnalyticsManager.StartupEvent));
        Assert.Equal(2, _log.Messages.Count(m => m == "Ab chla h"));
        runtime.Shutdown();
    }

    private (GameRuntime, HeadlessHost, AnalyticsService, AnalyticsManager) Start(DependencyStatus status)
    {
        var log = new EngineLog();
        log.AddSink(_log);
        var runtime = new GameRuntime(log);
        var analytics = new AnalyticsService(log, runtime.Clock, Path.Combine(_dir, AnalyticsService.FileName), status);
        runtime.SetService(analytics);
        // Filled in by the scene builder during Boot. Loading the scene again reassigns this
        // variable, but the tuple already returned still holds the first manager.
        AnalyticsManager? manager = null;
        runtime.RegisterScene("Scene", rt =>
        {
            var obj = new SceneObject("AnalyticsManager");
            manager = new AnalyticsManager();
            obj.Add(manager);
            rt.Add(obj);
        });
        runtime.Boot("Scene");
        var host = new HeadlessHost(runtime);
        host.Step();
        return (runtime, host, analytics, manager!);
    }

    private static List<JsonElement> ReadLines(AnalyticsService analytics) =>
        File.Exists(analytics.FilePath)
            ? File.ReadAllLines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : new List<JsonElement>();
}
