using Broadside.Platform.Analytics;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Support;

/// <summary>
/// Reads what a runtime's analytics service wrote. The dependency check that brings the service up completes on a
/// worker thread, which under a loaded machine can lag the frames stepped; the read waits for it first.
/// </summary>
public static class AnalyticsFile
{
    /// <summary>The lines written so far, once an asked-for dependency check has had its say.</summary>
    public static string[] Lines(GameRuntime runtime)
    {
        var service = runtime.RequireService<AnalyticsService>();
        if (service.LastDependencyCheck is { } check)
        {
            Assert.True(check.Wait(TimeSpan.FromSeconds(30)), "the analytics dependency check never completed");
            if (check.Result == DependencyStatus.Available)
            {
                Assert.True(SpinWait.SpinUntil(() => service.IsUp, TimeSpan.FromSeconds(30)), "the analytics service never came up");
            }
        }

        return File.Exists(service.FilePath) ? File.ReadAllLines(service.FilePath) : Array.Empty<string>();
    }
}
