using Broadside.Core;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Scenes.Gallery;

/// <summary>The gallery's advertising section: every ad format shown and hidden in turn, over and over.</summary>
public static class GalleryAds
{
    /// <summary>Adds the advertising wrapper (unless one lives already) and the object that cycles the formats.</summary>
    public static void Build(GameRuntime runtime, GameContext game)
    {
        var settings = runtime.GetService<ServiceSettings>() ?? ServiceSettings.Defaults;
        if (AdsManager.Instance is not { IsAlive: true } live || !ReferenceEquals(live.Runtime, runtime))
        {
            var wrapper = new SceneObject("AdsManager");
            wrapper.Add(AdsManager.From(settings));
            runtime.Add(wrapper);
        }

        var director = new SceneObject("GalleryAds");
        director.Add(new GalleryAdsDirector());
        runtime.Add(director);
    }
}
