using Broadside.Platform.Analytics;
using Broadside.Platform.Desktop;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Frontend;

/// <summary>The few services every front-end screen calls: the button click, analytics events and the link opener.</summary>
internal static class FrontendCalls
{
    /// <summary>Plays <c>GenericButtonClip</c> of the registered clip set on the effects channel.</summary>
    public static void Click(GameRuntime runtime) => SoundManager.Instance(runtime)?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);

    public static void Event(GameRuntime runtime, string name) => runtime.GetService<AnalyticsService>()?.LogEvent(name);

    public static void Event(GameRuntime runtime, string name, string parameter, long value) =>
        runtime.GetService<AnalyticsService>()?.LogEvent(name, parameter, value);

    /// <summary>Hands a link to the desktop's opener, which opens only http and https addresses and logs any other.</summary>
    public static void Open(GameRuntime runtime, string? link)
    {
        var opener = runtime.GetService<ILinkOpener>();
        if (opener is null)
        {
            runtime.Log.Info($"link: no opener on this system, not opened: {link}");
            return;
        }

        opener.Open(link);
    }
}
