using System.Text.Json;
using Broadside.Platform.Log;

namespace Broadside.Platform.Ads;

/// <summary>
/// Configuration of the advertising and attribution services: the service key, the five unit identifiers,
/// the attribution app token and the revenue source identifier. Read from services.json in the data
/// directory; every value the file leaves out keeps its default. None of them is ever logged in full.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "services.json";

    /// <summary>The built-in configuration: values of the shapes the services expect, for the local services only.</summary>
    public static ServiceSettings Defaults { get; } = new();

    /// <summary>Identifies the game to the advertising service (86 letters, digits and hyphens).</summary>
    public string ServiceKey { get; init; } = "bsdLocalAds-7f3c9a2e5b41-Q1w2E3r4T5y6U7i8O9p0-aSdFgHjKlZxCvBnM-1234567890-HouseAdsKey0";

    /// <summary>Interstitial unit 0 (16 hexadecimal digits).</summary>
    public string InterstitialUnitId { get; init; } = "b5d1a0c3e7f20011";

    /// <summary>Interstitial unit 1.</summary>
    public string InterstitialUnitId1 { get; init; } = "b5d1a0c3e7f20012";

    /// <summary>The rewarded-video unit.</summary>
    public string RewardedUnitId { get; init; } = "b5d1a0c3e7f20021";

    /// <summary>The rewarded-interstitial unit; the shipped value is a placeholder text, not a unit identifier.</summary>
    public string RewardedInterstitialUnitId { get; init; } = "rewarded-interstitial-unit-not-set";

    /// <summary>The banner unit.</summary>
    public string BannerUnitId { get; init; } = "b5d1a0c3e7f20031";

    /// <summary>The medium-rectangle unit.</summary>
    public string MRecUnitId { get; init; } = "b5d1a0c3e7f20041";

    /// <summary>The attribution service's app token (a placeholder text).</summary>
    public string AttributionAppToken { get; init; } = "attribution-app-token";

    /// <summary>The source identifier each ad-revenue record names.</summary>
    public string RevenueSource { get; init; } = "broadside_local_ads";

    /// <summary>
    /// Reads <paramref name="path"/>. A missing file gives the defaults; a malformed one logs one ERROR and
    /// gives the defaults. Each absent or empty field keeps its default.
    /// </summary>
    public static ServiceSettings Load(string path, EngineLog log)
    {
        string text;
        try
        {
            // No file is the usual case: the built-in settings serve the local services.
            if (!File.Exists(path))
            {
                return Defaults;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName} cannot be read ({e.Message}); the services use their built-in settings");
            return Defaults;
        }

        try
        {
            return Parse(text);
        }
        catch (JsonException e)
        {
            log.Error($"{FileName} is malformed ({e.Message}); the services use their built-in settings");
            return Defaults;
        }
    }

    /// <summary>Parses the file's text; throws JsonException when it is not an object of string fields.</summary>
    public static ServiceSettings Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the document is not a JSON object");
        }

        var d = Defaults;
        var root = doc.RootElement;
        return new ServiceSettings
        {
            ServiceKey = Read(root, "serviceKey", d.ServiceKey),
            InterstitialUnitId = Read(root, "interstitialUnitId", d.InterstitialUnitId),
            InterstitialUnitId1 = Read(root, "interstitialUnitId1", d.InterstitialUnitId1),
            RewardedUnitId = Read(root, "rewardedUnitId", d.RewardedUnitId),
            RewardedInterstitialUnitId = Read(root, "rewardedInterstitialUnitId", d.RewardedInterstitialUnitId),
            BannerUnitId = Read(root, "bannerUnitId", d.BannerUnitId),
            MRecUnitId = Read(root, "mrecUnitId", d.MRecUnitId),
            AttributionAppToken = Read(root, "attributionAppToken", d.AttributionAppToken),
            RevenueSource = Read(root, "revenueSource", d.RevenueSource),
        };
    }

    // Masked: records print their members, and these are secrets.
    /// <inheritdoc/>
    public override string ToString() =>
        $"ServiceSettings {{ key {SecretText.Mask(ServiceKey)}, interstitial {SecretText.Mask(InterstitialUnitId)} / {SecretText.Mask(InterstitialUnitId1)}, " +
        $"rewarded {SecretText.Mask(RewardedUnitId)}, rewarded interstitial {SecretText.Mask(RewardedInterstitialUnitId)}, banner {SecretText.Mask(BannerUnitId)}, " +
        $"mrec {SecretText.Mask(MRecUnitId)}, app token {SecretText.Mask(AttributionAppToken)}, source {RevenueSource} }}";

    private static string Read(JsonElement root, string name, string fallback)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new JsonException($"field '{name}' must be a string, found {value.ValueKind}");
        }

        var s = value.GetString();
        return string.IsNullOrWhiteSpace(s) ? fallback : s;
    }
}
