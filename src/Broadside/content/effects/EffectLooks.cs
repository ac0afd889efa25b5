using System.Numerics;
using System.Text.Json;
using Broadside.Content.Art;
using Broadside.Platform;
using Broadside.Platform.Render;

namespace Broadside.Content.Effects;

/// <summary>
/// The particle looks, <c>content/effects/effects.json</c>: under <c>looks</c>, one entry per look name with every
/// setting of the emitter (colours as [r, g, b, a] from 0 to 1, <c>Direction</c> as [x, y, z], sizes and speeds in
/// metres of the art; the battle scales them). Every look the game shows must be there; more may be added.
/// </summary>
public static class EffectLooks
{
    public const string RelativePath = "effects/effects.json";

    /// <summary>The most looks one file may name.</summary>
    public const int MaxLooks = 64;

    /// <summary>The most particles one look may keep alive.</summary>
    public const int MaxCapacity = 4096;

    /// <summary>The looks the game and its vessel kit ask for by name.</summary>
    public static readonly IReadOnlyList<string> Required = new[]
    {
        ArtNames.FireEffect, ArtNames.SmokeEffect, ArtNames.SplashEffect, ArtNames.ExplosionEffect, ArtNames.MuzzleEffect, ArtNames.SparksEffect, ArtNames.RainEffect,
    };

    /// <summary>The looks through the game's content folders (read once per run); when not even the built-in file can be read, there are none.</summary>
    public static EffectLibrary Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new EffectLibrary());

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static EffectLibrary Read(JsonElement root)
    {
        var looks = ContentJson.Object(root, "looks");
        var library = new EffectLibrary();
        var count = 0;
        foreach (var member in looks.EnumerateObject())
        {
            if (++count > MaxLooks)
            {
                throw new ContentFault("looks", $"more than {MaxLooks} looks");
            }

            var at = ContentJson.Path("looks", member.Name);
            if (member.Name.Trim().Length == 0)
            {
                throw new ContentFault(at, "a look needs a name");
            }

            if (library.Has(member.Name))
            {
                throw new ContentFault(at, "named twice");
            }

            library.Register(member.Name, Look(member.Value, at));
        }

        foreach (var name in Required)
        {
            if (!library.Has(name))
            {
                throw new ContentFault(ContentJson.Path("looks", name), "missing (the game shows this look)");
            }
        }

        return library;
    }

    private static ParticleLook Look(JsonElement e, string at)
    {
        var lifeMin = ContentJson.Float(e, "LifetimeMin", 0.01f, 60f, at);
        var speedMin = ContentJson.Float(e, "SpeedMin", 0f, 1000f, at);
        return new ParticleLook
        {
            StartColor = Color(e, "StartColor", at),
            EndColor = Color(e, "EndColor", at),
            Glow = ContentJson.Float(e, "Glow", 0f, 1f, at),
            LifetimeMin = lifeMin,
            LifetimeMax = ContentJson.Float(e, "LifetimeMax", lifeMin, 60f, at),
            SpeedMin = speedMin,
            SpeedMax = ContentJson.Float(e, "SpeedMax", speedMin, 1000f, at),
            StartSize = ContentJson.Float(e, "StartSize", 0f, 1000f, at),
            EndSize = ContentJson.Float(e, "EndSize", 0f, 1000f, at),
            SizeVariation = ContentJson.Float(e, "SizeVariation", 0f, 1f, at),
            Direction = Direction(e, at),
            Spread = ContentJson.Float(e, "Spread", 0f, 180f, at),
            ShapeRadius = ContentJson.Float(e, "ShapeRadius", 0f, 1000f, at),
            Gravity = ContentJson.Float(e, "Gravity", -100f, 100f, at),
            Drag = ContentJson.Float(e, "Drag", 0f, 100f, at),
            Rate = ContentJson.Float(e, "Rate", 0f, 10000f, at),
            Burst = ContentJson.Int(e, "Burst", 0, MaxCapacity, at),
            Duration = ContentJson.Float(e, "Duration", 0f, 3600f, at),
            Looping = ContentJson.Bool(e, "Looping", at),
            PlayWhenShown = ContentJson.Bool(e, "PlayWhenShown", at),
            Capacity = ContentJson.Int(e, "Capacity", 1, MaxCapacity, at),

            // Optional: looks written before streaks were drawn stay round.
            Stretch = e.TryGetProperty("Stretch", out _) ? ContentJson.Float(e, "Stretch", 0f, 1f, at) : 0f,
        };
    }

    private static ColorF Color(JsonElement e, string name, string at)
    {
        var c = Numbers(e, name, at, 4, 0f, 1f);
        return new ColorF(c[0], c[1], c[2], c[3]);
    }

    private static Vector3 Direction(JsonElement e, string at)
    {
        var d = Numbers(e, "Direction", at, 3, -1000f, 1000f);
        return new Vector3(d[0], d[1], d[2]);
    }

    private static float[] Numbers(JsonElement e, string name, string at, int count, float min, float max)
    {
        var path = ContentJson.Path(at, name);
        var array = ContentJson.Array(e, name, at);
        if (array.GetArrayLength() != count)
        {
            throw new ContentFault(path, $"{count} numbers are needed");
        }

        var values = new float[count];
        var i = 0;
        foreach (var el in array.EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            {
                throw new ContentFault(ContentJson.Item(path, i), $"a number from {min} to {max} is needed");
            }

            values[i++] = (float)d;
        }

        return values;
    }
}
