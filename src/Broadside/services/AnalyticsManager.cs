using Broadside.Platform.Analytics;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>
/// Starts the analytics service: checks its dependencies when the object starts, brings it up when the check
/// succeeds, and 5 s later logs the start-up event. Not kept across scene loads: every creation runs the
/// start-up once.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    /// <summary>The event logged 5 s after creation.</summary>
    public const string StartupEvent = "Add your event text here";

    /// <summary>The dependency check's completion handler, for tests to wait on; null before <see cref="inti"/>.</summary>
    internal Task? DependencyCheckHandled { get; private set; }

    protected override void OnStart()
    {
        inti();
        CallLater(nameof(Wait), 5f);
    }

    /// <summary>Starts the asynchronous dependency check and returns at once.</summary>
    public void inti()
    {
        var analytics = Runtime.GetService<AnalyticsService>();
        if (analytics is null)
        {
            Log.Error("AnalyticsManager: no analytics service is registered");
            return;
        }

        DependencyCheckHandled = analytics.CheckAndFixDependenciesAsync()
            .ContinueWith(OnDependencyCheckCompleted, (analytics, Log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Writes "Ab chla h", then logs the start-up event with no parameters.</summary>
    public void Wait()
    {
        Log.Info("Ab chla h");
        Runtime.GetService<AnalyticsService>()?.LogEvent(StartupEvent);
    }

    // Runs on a worker thread: touches only the analytics service and the engine log, never game state.
    private static void OnDependencyCheckCompleted(Task<DependencyStatus> task, object? state)
    {
        var (analytics, log) = ((AnalyticsService, EngineLog))state!;
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.Other;
        if (status == DependencyStatus.Available)
        {
            _ = analytics.DefaultInstance;
            return;
        }

        log.Error("Could not resolve all analytics dependencies: " + status);
    }
}
