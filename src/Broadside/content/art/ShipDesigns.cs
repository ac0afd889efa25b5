using System.Globalization;
using System.Text.Json;
using Broadside.Platform;
using Broadside.Platform.Log;
using Broadside.Platform.Storage;

namespace Broadside.Content.Art;

/// <summary>
/// Reads the ship designs from <c>content/ships/designs.json</c>: <c>{ "designs": [ { "id": ..., ... } ] }</c>.
/// Every field is checked; an entry with a fault is skipped with one log line that names the file, the entry
/// and the field, and the others still load. A missing or malformed file gives one line and no designs.
/// </summary>
public static class ShipDesigns
{
    /// <summary>The designs file, relative to the content folder.</summary>
    public const string RelativePath = "ships/designs.json";

    /// <summary>The most designs the file may hold.</summary>
    public const int MaxDesigns = 64;

    private static readonly string[] Known =
    {
        "id", "name", "length", "beam", "freeboard", "draft", "sheer", "bow", "stern", "hullColor", "deckColor",
        "superstructureColor", "trimColor", "lowerHullColor", "windowColor", "flagColor", "superstructure", "superstructureZ",
        "superstructureLength", "superstructureWidth", "superstructureHeight", "tiers", "funnels", "funnelHeight",
        "funnelRadius", "mastHeight", "radar", "boats", "turrets",
    };

    private static readonly string[] KnownTurret = { "z", "size", "barrels", "barrelLength", "facing", "raised" };

    /// <summary>Loads the file; never throws. Faults are logged and the faulty entries left out.</summary>
    public static IReadOnlyList<ShipDesign> Load(string path, EngineLog log)
    {
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); no ship designs loaded");
            return Array.Empty<ShipDesign>();
        }

        return Parse(text, path, log);
    }

    /// <summary>
    /// The designs through the game's content folders, read once per run. An overlay file (<c>--content</c>) that
    /// has any fault gives way to the built-in file, with one ERROR naming the overlay file and the field; the
    /// built-in file's faulty entries are skipped as <see cref="Load(string, EngineLog)"/> does.
    /// </summary>
    public static IReadOnlyList<ShipDesign> Load(ContentFiles files) => files.Remember(RelativePath, () =>
    {
        var path = files.Resolve(RelativePath);
        var builtIn = files.BuiltInPath(RelativePath);
        if (!string.Equals(path, builtIn, StringComparison.Ordinal))
        {
            var trial = new EngineLog();
            var faults = new MemoryLogSink();
            trial.AddSink(faults);
            var designs = Load(path, trial);
            if (faults.Messages.Count == 0)
            {
                files.Log.Info($"content: {RelativePath} from {path}");
                return designs;
            }

            var first = faults.Messages[0];
            var cut = first.LastIndexOf("; ", StringComparison.Ordinal);
            files.Log.Error($"{(cut > 0 ? first[..cut] : first)}; the built-in {RelativePath} is used");
        }

        return Load(builtIn, files.Log);
    });

    /// <summary>Parses a designs document; <paramref name="source"/> names it in log lines.</summary>
    public static IReadOnlyList<ShipDesign> Parse(string json, string source, EngineLog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); no ship designs loaded");
            return Array.Empty<ShipDesign>();
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("designs", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                log.Error($"{source}: designs: an array of ship designs is needed; no ship designs loaded");
                return Array.Empty<ShipDesign>();
            }

            // Every design becomes a model in the gallery: a list of thousands would hang it.
            if (list.GetArrayLength() > MaxDesigns)
            {
                log.Error($"{source}: designs: at most {MaxDesigns} entries, found {list.GetArrayLength()}; no ship designs loaded");
                return Array.Empty<ShipDesign>();
            }

            var result = new List<ShipDesign>();
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var label = $"designs[{index}]";
                try
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var idEl) && idEl.ValueKind == JsonValueKind.String)
                    {
                        label = idEl.GetString() ?? label;
                    }

                    var design = ReadDesign(entry);
                    if (result.Exists(d => d.Id == design.Id))
                    {
                        throw new FieldFault("id", $"'{design.Id}' is already used by an earlier design");
                    }

                    result.Add(design);
                }
                catch (FieldFault f)
                {
                    log.Error($"{source}: {label}.{f.Field}: {f.Message}; design skipped");
                }

                index++;
            }

            return result;
        }
    }

    private static ShipDesign ReadDesign(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FieldFault("(entry)", "an object is needed");
        }

        RejectUnknown(e, Known, "");
        var id = Text(e, "id", required: true)!;
        if (id.Length == 0)
        {
            throw new FieldFault("id", "must not be empty");
        }

        var length = Number(e, "length", 40f, 8f, 120f);
        var beam = Number(e, "beam", length / 6f, 2f, length / 2.5f);
        var d = new ShipDesign
        {
            Id = id,
            Name = Text(e, "name", required: false) ?? id,
            Length = length,
            Beam = beam,
            Freeboard = Number(e, "freeboard", 2.5f, 0.5f, 10f),
            Draft = Number(e, "draft", 2f, 0.3f, 10f),
            Sheer = Number(e, "sheer", 1f, 0f, 6f),
            Bow = Choice(e, "bow", BowShape.Pointed),
            Stern = Choice(e, "stern", SternShape.Transom),
            HullColor = Color(e, "hullColor", new ShipDesign().HullColor),
            DeckColor = Color(e, "deckColor", new ShipDesign().DeckColor),
            SuperstructureColor = Color(e, "superstructureColor", new ShipDesign().SuperstructureColor),
            TrimColor = Color(e, "trimColor", new ShipDesign().TrimColor),
            LowerHullColor = Color(e, "lowerHullColor", new ShipDesign().LowerHullColor),
            WindowColor = Color(e, "windowColor", new ShipDesign().WindowColor),
            FlagColor = Color(e, "flagColor", new ShipDesign().FlagColor),
            Superstructure = Choice(e, "superstructure", SuperstructureStyle.Block),
            SuperstructureZ = Number(e, "superstructureZ", 0f, -length * 0.4f, length * 0.4f),
            SuperstructureLength = Number(e, "superstructureLength", length * 0.2f, 1f, length * 0.6f),
            SuperstructureWidth = Number(e, "superstructureWidth", beam * 0.6f, 0.5f, beam),
            SuperstructureHeight = Number(e, "superstructureHeight", 3f, 0.5f, 20f),
            Tiers = Whole(e, "tiers", 2, 1, 4),
            Funnels = Whole(e, "funnels", 1, 0, 3),
            FunnelHeight = Number(e, "funnelHeight", 3f, 0.5f, 15f),
            FunnelRadius = Number(e, "funnelRadius", 0.8f, 0.1f, beam * 0.3f),
            MastHeight = Number(e, "mastHeight", 4f, 0f, 25f),
            Radar = Flag(e, "radar", true),
            Boats = Whole(e, "boats", 0, 0, 3),
            Turrets = Turrets(e, length, beam),
        };
        return d;
    }

    private static IReadOnlyList<TurretDesign> Turrets(JsonElement e, float length, float beam)
    {
        if (!e.TryGetProperty("turrets", out var list))
        {
            throw new FieldFault("turrets", "missing (2 to 4 turrets are needed)");
        }

        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is < 2 or > 4)
        {
            throw new FieldFault("turrets", "an array of 2 to 4 turrets is needed");
        }

        var result = new List<TurretDesign>();
        var i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var prefix = $"turrets[{i}].";
            if (t.ValueKind != JsonValueKind.Object)
            {
                throw new FieldFault($"turrets[{i}]", "an object is needed");
            }

            RejectUnknown(t, KnownTurret, prefix);
            if (!t.TryGetProperty("z", out _))
            {
                throw new FieldFault(prefix + "z", "missing");
            }

            result.Add(new TurretDesign
            {
                Z = Number(t, "z", 0f, -length * 0.45f, length * 0.45f, prefix),
                Size = Number(t, "size", beam * 0.2f, 0.3f, beam * 0.45f, prefix),
                Barrels = Whole(t, "barrels", 2, 1, 3, prefix),
                BarrelLength = Number(t, "barrelLength", 3f, 0.3f, 20f, prefix),
                Facing = Choice(t, "facing", TurretFacing.Fore, prefix),
                Raised = Number(t, "raised", 0f, 0f, 6f, prefix),
            });
            i++;
        }

        return result;
    }

    private static void RejectUnknown(JsonElement e, string[] known, string prefix)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw new FieldFault(prefix + p.Name, "unknown field");
            }
        }
    }

    private static string? Text(JsonElement e, string name, bool required)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return required ? throw new FieldFault(name, "missing") : null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FieldFault(name, "a text is needed");
    }

    private static float Number(JsonElement e, string name, float fallback, float min, float max, string prefix = "")
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var x) || !double.IsFinite(x))
        {
            throw new FieldFault(prefix + name, "a number is needed");
        }

        if (x < min || x > max)
        {
            var inv = CultureInfo.InvariantCulture;
            throw new FieldFault(prefix + name, $"{x.ToString(inv)} is outside {min.ToString("0.##", inv)} to {max.ToString("0.##", inv)}");
        }

        return (float)x;
    }

    private static int Whole(JsonElement e, string name, int fallback, int min, int max, string prefix = "")
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var x))
        {
            throw new FieldFault(prefix + name, "a whole number is needed");
        }

        if (x < min || x > max)
        {
            throw new FieldFault(prefix + name, $"{x} is outside {min} to {max}");
        }

        return x;
    }

    private static bool Flag(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FieldFault(name, "true or false is needed"),
        };
    }

    private static ColorF Color(JsonElement e, string name, ColorF fallback)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        var c = v.ValueKind == JsonValueKind.String ? ColorF.FromHex(v.GetString()) : null;
        return c ?? throw new FieldFault(name, "a colour \"#rrggbb\" is needed");
    }

    private static T Choice<T>(JsonElement e, string name, T fallback, string prefix = "")
        where T : struct, Enum
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var x)
            && Enum.IsDefined(x) && !int.TryParse(v.GetString(), out _))
        {
            return x;
        }

        var names = string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant();
        throw new FieldFault(prefix + name, $"one of {names} is needed");
    }

    private sealed class FieldFault : Exception
    {
        public FieldFault(string field, string message)
            : base(message)
        {
            Field = field;
        }

        public string Field { get; }
    }
}
