using System.Numerics;
using System.Text.Json;
using Broadside.Platform;

namespace Broadside.Content.Battle;

/// <summary>
/// How a battle looks on one of the waters the mode chooser offers: its card's title, line and picture, the
/// sky, the fog, the sun and the ambient light, the sea's colour, swell and drift, the rain and whether the
/// vessel's running lights start on. Only the look: the rules, the layouts and the record are the same on every water.
/// </summary>
public sealed record WaterLook
{
    /// <summary>The most rain drops a second a water may ask for.</summary>
    public const float MaxRain = 2000f;

    public string Id { get; init; } = "calm";

    public string Title { get; init; } = "CALM DAY";

    public string Line { get; init; } = string.Empty;

    public string Picture { get; init; } = "game-convoy";

    public ColorF SkyZenith { get; init; } = new(0.28f, 0.5f, 0.82f);

    public ColorF SkyHorizon { get; init; } = new(0.78f, 0.87f, 0.95f);

    public ColorF FogColour { get; init; } = new(0.78f, 0.87f, 0.95f);

    /// <summary>Fog per world unit; visibility falls as exp(-(density * distance)^2).</summary>
    public float FogDensity { get; init; } = 0.0032f;

    /// <summary>The way the sunlight travels (down is negative y); need not be of unit length.</summary>
    public Vector3 SunDirection { get; init; } = new(-0.45f, -0.7f, 0.55f);

    public ColorF SunColour { get; init; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; init; } = 1.05f;

    public ColorF AmbientSky { get; init; } = new(0.42f, 0.47f, 0.56f);

    public ColorF AmbientGround { get; init; } = new(0.22f, 0.25f, 0.28f);

    /// <summary>Tints the sea's texture.</summary>
    public ColorF SeaColour { get; init; } = ColorF.White;

    /// <summary>From 0 (a fine ripple) to 1 (a storm's sea): how large the swell is drawn.</summary>
    public float WaveHeight { get; init; } = 0.5f;

    /// <summary>How fast the sea's texture drifts, in texture widths a second.</summary>
    public float SeaDrift { get; init; } = 0.01f;

    /// <summary>Rain drops a second around the camera; 0 is a dry day.</summary>
    public float Rain { get; init; }

    /// <summary>True switches the vessel's running lights on as the battle starts and lights every enemy ship's.</summary>
    public bool RunningLights { get; init; }

    private const string ColourKind = "colour";
    private const string ColourRange = "\"#rrggbb\" or \"#rrggbbaa\"";

    /// <summary>One water's members: names, ranges, units and meanings.</summary>
    public static ContentShape<WaterLook> Shape { get; } = new ContentShape<WaterLook>(static () => new())
        .Text("id", "the water's name in the log", w => w.Id, (w, x) => w with { Id = x }, allowEmpty: false)
        .Text("title", "the title on its card", w => w.Title, (w, x) => w with { Title = x }, allowEmpty: false)
        .Text("line", "one line on its card under the title", w => w.Line, (w, x) => w with { Line = x })
        .Text("picture", "the picture on its card (one the game paints)", w => w.Picture, (w, x) => w with { Picture = x }, allowEmpty: false)
        .Object("sky", new ContentShape<WaterLook>(static () => new())
            .Value("zenith", ColourKind, ColourRange, string.Empty, "the sky straight overhead", ContentJson.Colour, (w, x) => w with { SkyZenith = x })
            .Value("horizon", ColourKind, ColourRange, string.Empty, "the sky at the horizon", ContentJson.Colour, (w, x) => w with { SkyHorizon = x }),
            "the sky's gradient", w => w, (_, x) => x)
        .Object("fog", new ContentShape<WaterLook>(static () => new())
            .Value("colour", ColourKind, ColourRange, string.Empty, "what the distance fades into (and the colour behind the sky)", ContentJson.Colour, (w, x) => w with { FogColour = x })
            .Number("density", 0f, 0.05f, "per world unit", "how thick the fog is", w => w.FogDensity, (w, x) => w with { FogDensity = x }),
            "the fog", w => w, (_, x) => x)
        .Object("light", new ContentShape<WaterLook>(static () => new())
            .Value("direction", "list of 3 numbers", "[x, y, z], y below 0", string.Empty, "the way the sunlight travels: a low sun has a small y", Direction, (w, x) => w with { SunDirection = x })
            .Value("colour", ColourKind, ColourRange, string.Empty, "the sunlight's colour", ContentJson.Colour, (w, x) => w with { SunColour = x })
            .Number("intensity", 0f, 3f, "times", "the sunlight's strength", w => w.SunIntensity, (w, x) => w with { SunIntensity = x })
            .Value("ambientSky", ColourKind, ColourRange, string.Empty, "the light from the sky on surfaces facing up", ContentJson.Colour, (w, x) => w with { AmbientSky = x })
            .Value("ambientGround", ColourKind, ColourRange, string.Empty, "the light thrown back by the sea on surfaces facing down", ContentJson.Colour, (w, x) => w with { AmbientGround = x }),
            "the sun and the ambient light", w => w, (_, x) => x)
        .Object("sea", new ContentShape<WaterLook>(static () => new())
            .Value("colour", ColourKind, ColourRange, string.Empty, "tints the sea's texture (white leaves it as painted)", ContentJson.Colour, (w, x) => w with { SeaColour = x })
            .Number("waveHeight", 0f, 1f, "0 fine to 1 storm", "how large the swell is drawn (0.5 is the everyday sea; 1 half again as large)", w => w.WaveHeight, (w, x) => w with { WaveHeight = x })
            .Number("drift", 0f, 0.2f, "texture widths a second", "how fast the sea's pattern drifts", w => w.SeaDrift, (w, x) => w with { SeaDrift = x }),
            "the sea", w => w, (_, x) => x)
        .Number("rain", 0f, MaxRain, "drops a second", "rain around the camera (the look \"rain\" of effects/effects.json); 0 is dry", w => w.Rain, (w, x) => w with { Rain = x })
        .Flag("runningLights", "true switches the vessel's running lights on as the battle starts and lights every enemy ship's", w => w.RunningLights, (w, x) => w with { RunningLights = x });

    private static Vector3 Direction(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            throw new ContentFault(at, "a list of 3 numbers is needed");
        }

        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (e[i].ValueKind != JsonValueKind.Number || !e[i].TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 10d)
            {
                throw new ContentFault(ContentJson.Item(at, i), "a number from -10 to 10 is needed");
            }

            v[i] = (float)d;
        }

        return v[1] < -0.01f ? new Vector3(v[0], v[1], v[2]) : throw new ContentFault(at, "the sunlight must travel downward (y below 0)");
    }
}
