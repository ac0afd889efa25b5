/*
 * Turns the designs file into checked ShipDesign records through tables of member rules.
 * Load(ContentFiles) picks the file and remembers the result, Load(path, log) reads its text, and
 * Parse makes JSON of it and hands the root to Shape, which uses DesignShape for a ship and
 * TurretShape for its guns. The record being built carries its derived defaults along, so a rule
 * can take its range from the length or beam. The static fields are initialised in textual order
 * and use one another: Start and TurretShape must stay above DesignShape, and DesignShape above
 * Shape.
 */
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

    // The design's defaults, before any member is read; the beam and the bridge block's size follow the length.
    private static readonly ShipDesign Start = Lengthened(new ShipDesign { SuperstructureHeight = 3f }, 40f);

    /// <summary>
    /// Rules for one turret. The limits are functions of the entry because they scale with the
    /// hull: on a 40 m ship z runs from -18 to 18, and with a beam of 40 / 6 the size may reach 3
    /// m. The setters replace just the inner Turret, so the length and beam stay at hand for the
    /// remaining rules.
    /// </summary>
    private static readonly ContentShape<TurretEntry> TurretShape = new ContentShape<TurretEntry>(static () => new(40f, 40f / 6f, new TurretDesign()))
        .Number("z", static t => -t.Length * 0.45f, static t => t.Length * 0.45f, "-0.45 to 0.45 of the length", "metres", "position along the hull from amidships, towards the bow positive",
            static (t, x) => t with { Turret = t.Turret with { Z = x } }, string.Empty, optional: false)
        .Number("size", static _ => 0.3f, static t => t.Beam * 0.45f, "0.3 to 0.45 of the beam", "metres", "radius of the turret base",
            static (t, x) => t with { Turret = t.Turret with { Size = x } }, "0.2 of the beam")
        .Whole("barrels", 1, 3, "guns", "guns in the turret", static t => t.Turret.Barrels, static (t, x) => t with { Turret = t.Turret with { Barrels = x } }, optional: true)
        .Number("barrelLength", 0.3f, 20f, "metres", "barrel length", static t => t.Turret.BarrelLength, static (t, x) => t with { Turret = t.Turret with { BarrelLength = x } }, optional: true)
        .Value("facing", "text", Names<TurretFacing>(), string.Empty, "which way the guns point at rest", Choice<TurretFacing>,
            static (t, x) => t with { Turret = t.Turret with { Facing = x } }, optional: true, shownDefault: "\"fore\"")
        .Number("raised", 0f, 6f, "metres", "height of the barbette above the deck (a superfiring turret stands higher)", static t => t.Turret.Raised,
            static (t, x) => t with { Turret = t.Turret with { Raised = x } }, optional: true);

    /// <summary>
    /// Rules for one ship, where the order of the members carries meaning. The setters of id,
    /// length and beam also write values derived from them, so name must follow id, and beam and
    /// the block's measures must follow length, or an explicit value would be overwritten. Example:
    /// length 60 gives beam 10 and a block 12 long and 6 wide; a beam of 12 then makes the block
    /// 7.2 wide. The turrets come last because their entries copy the length and beam as they stand
    /// at that point.
    /// </summary>
    private static readonly ContentShape<ShipDesign> DesignShape = new ContentShape<ShipDesign>(static () => Start)
        .Text("id", "the design's id, by which the garage, the battle and the levels name it", static d => d.Id, static (d, x) => d with { Id = x, Name = x }, allowEmpty: false)
        .Text("name", "the name shown to the player", static d => d.Name, static (d, x) => d with { Name = x }, optional: true, shownDefault: "the id")
        .Number("length", 8f, 120f, "metres", "length of the hull", static d => d.Length, static (d, x) => Lengthened(d, x), optional: true)
        .Number("beam", static _ => 2f, static d => d.Length / 2.5f, "2 to length / 2.5", "metres", "width of the hull", static (d, x) => d with { Beam = x, SuperstructureWidth = x * 0.6f }, "length / 6")
        .Number("freeboard", 0.5f, 10f, "metres", "hull height above the waterline amidships", static d => d.Freeboard, static (d, x) => d with { Freeboard = x }, optional: true)
        .Number("draft", 0.3f, 10f, "metres", "hull depth below the waterline", static d => d.Draft, static (d, x) => d with { Draft = x }, optional: true)
        .Number("sheer", 0f, 6f, "metres", "extra deck height at the bow", static d => d.Sheer, static (d, x) => d with { Sheer = x }, optional: true)
        .Value("bow", "text", Names<BowShape>(), string.Empty, "the bow's shape", Choice<BowShape>, static (d, x) => d with { Bow = x }, optional: true, shownDefault: "\"pointed\"")
        .Value("stern", "text", Names<SternShape>(), string.Empty, "the stern's shape", Choice<SternShape>, static (d, x) => d with { Stern = x }, optional: true, shownDefault: "\"transom\"")
        .Value("hullColor", "colour", "\"#rrggbb\"", string.Empty, "the hull above the waterline", Colour, static (d, x) => d with { HullColor = x }, optional: true, shownDefault: Hex(Start.HullColor))
        .Value("deckColor", "colour", "\"#rrggbb\"", string.Empty, "the deck", Colour, static (d, x) => d with { DeckColor = x }, optional: true, shownDefault: Hex(Start.DeckColor))
        .Value("superstructureColor", "colour", "\"#rrggbb\"", string.Empty, "the bridge block", Colour, static (d, x) => d with { SuperstructureColor = x }, optional: true, shownDefault: Hex(Start.SuperstructureColor))
        .Value("trimColor", "colour", "\"#rrggbb\"", string.Empty, "boot-topping stripe, funnel caps and fittings", Colour, static (d, x) => d with { TrimColor = x }, optional: true, shownDefault: Hex(Start.TrimColor))
        .Value("lowerHullColor", "colour", "\"#rrggbb\"", string.Empty, "the hull below the waterline", Colour, static (d, x) => d with { LowerHullColor = x }, optional: true, shownDefault: Hex(Start.LowerHullColor))
        .Value("windowColor", "colour", "\"#rrggbb\"", string.Empty, "the bridge windows", Colour, static (d, x) => d with { WindowColor = x }, optional: true, shownDefault: Hex(Start.WindowColor))
        .Value("flagColor", "colour", "\"#rrggbb\"", string.Empty, "the mast pennant and boat covers", Colour, static (d, x) => d with { FlagColor = x }, optional: true, shownDefault: Hex(Start.FlagColor))
        .Value("superstructure", "text", Names<SuperstructureStyle>(), string.Empty, "the bridge block's style", Choice<SuperstructureStyle>,
            static (d, x) => d with { Superstructure = x }, optional: true, shownDefault: "\"block\"")
        .Number("superstructureZ", static d => -d.Length * 0.4f, static d => d.Length * 0.4f, "-0.4 to 0.4 of the length", "metres", "centre of the bridge block from amidships",
            static (d, x) => d with { SuperstructureZ = x }, "0")
        .Number("superstructureLength", static _ => 1f, static d => d.Length * 0.6f, "1 to 0.6 of the length", "metres", "length of the bridge block",
            static (d, x) => d with { SuperstructureLength = x }, "0.2 of the length")
        .Number("superstructureWidth", static _ => 0.5f, static d => d.Beam, "0.5 to the beam", "metres", "width of the bridge block",
            static (d, x) => d with { SuperstructureWidth = x }, "0.6 of the beam")
        .Number("superstructureHeight", 0.5f, 20f, "metres", "height of the bridge block", static d => d.SuperstructureHeight, static (d, x) => d with { SuperstructureHeight = x }, optional: true)
        .Whole("tiers", 1, 4, "tiers", "stacked tiers of the bridge block", static d => d.Tiers, static (d, x) => d with { Tiers = x }, optional: true)
        .Whole("funnels", 0, 3, "funnels", "funnels aft of the bridge", static d => d.Funnels, static (d, x) => d with { Funnels = x }, optional: true)
        .Number("funnelHeight", 0.5f, 15f, "metres", "funnel height", static d => d.FunnelHeight, static (d, x) => d with { FunnelHeight = x }, optional: true)
        .Number("funnelRadius", static _ => 0.1f, static d => d.Beam * 0.3f, "0.1 to 0.3 of the beam", "metres", "funnel radius", static (d, x) => d with { FunnelRadius = x }, "0.8")
        .Number("mastHeight", 0f, 25f, "metres", "mast height above the bridge top (0 for none)", static d => d.MastHeight, static (d, x) => d with { MastHeight = x }, optional: true)
        .Flag("radar", "a radar box on the mast top", static d => d.Radar, static (d, x) => d with { Radar = x }, optional: true)
        .Whole("boats", 0, 3, "boats", "ship's boats along the deck, per side", static d => d.Boats, static (d, x) => d with { Boats = x }, optional: true)
        .List("turrets", TurretShape, 2, 4, "gun turrets; the first two are the working guns", static d => new TurretEntry(d.Length, d.Beam, new TurretDesign { Size = d.Beam * 0.2f }),
            static (d, x) => d with { Turrets = x.Select(t => t.Turret).ToArray() }, "missing (2 to 4 turrets are needed)", "an array of 2 to 4 turrets is needed");

    /// <summary>The file's members: names, ranges, units, defaults and meanings; a design with a fault is left out.</summary>
    internal static ContentShape<IReadOnlyList<ShipDesign>> Shape { get; } = new ContentShape<IReadOnlyList<ShipDesign>>(static () => Array.Empty<ShipDesign>())
        .SkippingList("designs", DesignShape, MaxDesigns, "the ship designs, each with an id of its own", static _ => Start, static (_, x) => x, "id", static d => d.Id, "design");

    /// <summary>Loads the file; never throws. Faults are logged and the faulty entries left out.</summary>
    public static IReadOnlyList<ShipDesign> Load(string path, EngineLog log)
    {
        // A read failure comes back as a false result with its reason, so it ends here as one log
        // line and an empty list, which callers can loop over without a null check.
        if (!TextFiles.TryRead(path, out var text, out var error))
        {
            log.Error($"{path}: cannot be read ({error}); no ship designs loaded");
            return Array.Empty<ShipDesign>();
        }

        // The path doubles as the source name, so a fault inside the document is logged under the
        // same name as a failed read.
        return Parse(text, path, log);
    }

    /// <summary>
    /// The designs through the game's content folders, read once per run. An overlay file (<c>--content</c>) that
    /// has any fault gives way to the built-in file, with one ERROR naming the overlay file and the field; the
    /// built-in file's faulty entries are skipped as <see cref="Load(string, EngineLog)"/> does.
    /// </summary>
    public static IReadOnlyList<ShipDesign> Load(ContentFiles files) => files.Remember(RelativePath, () =>
    {
        // Resolve gives the file in force and BuiltInPath the one shipped with the game; when the
        // two strings are equal there is no overlay, and the trial below is skipped.
        var path = files.Resolve(RelativePath);
        var builtIn = files.BuiltInPath(RelativePath);
        if (!string.Equals(path, builtIn, StringComparison.Ordinal))
        {
            // The overlay is loaded against a private log first, so its faults can be counted and
            // reworded before anything reaches the game's log. Load and Parse write to their log
            // just when something is wrong, which makes an empty sink the sign of an overlay
            // without faults.
            var trial = new EngineLog();
            var faults = new MemoryLogSink();
            trial.AddSink(faults);
            var designs = Load(path, trial);
            if (faults.Messages.Count == 0)
            {
                // The closure's return value is what Remember keeps under RelativePath, so this
                // line is written when the file is read, not at each later request.
                files.Log.Info($"content: {RelativePath} from {path}");
                return designs;
            }

            // One fault is enough to turn the overlay down as a whole, even if its other designs
            // were read, so the first message stands for the rest.
            var first = faults.Messages[0];
            // The messages from Load and Parse end in a consequence such as "; design skipped",
            // which does not hold here because the whole file gives way. Cutting at the last "; "
            // removes that tail and keeps an earlier "; " inside the problem text. Without a
            // separator the message is used unchanged.
            var cut = first.LastIndexOf("; ", StringComparison.Ordinal);
            files.Log.Error($"{(cut > 0 ? first[..cut] : first)}; the built-in {RelativePath} is used");
        }

        // Reached when there is no overlay or when it was turned down. This time the game's own
        // log is passed, so faulty built-in entries are reported one by one.
        return Load(builtIn, files.Log);
    });

    /// <summary>Parses a designs document; <paramref name="source"/> names it in log lines.</summary>
    public static IReadOnlyList<ShipDesign> Parse(string json, string source, EngineLog log)
    {
        JsonDocument doc;
        try
        {
            // The file is edited by hand, so comments and a comma after the last item are
            // accepted; other departures from JSON raise JsonException and end in an empty list.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"{source}: not valid JSON ({e.Message}); no ship designs loaded");
            return Array.Empty<ShipDesign>();
        }

        // The elements of a JsonDocument may not be used once it is disposed, so the whole reading
        // has to finish inside this block.
        using (doc)
        {
            try
            {
                // Faults come back in two ways: those confined to one design arrive in skipped
                // while the rest are returned, and one that spoils the whole document is thrown as
                // ContentFault.
                var designs = Shape.Read(doc.RootElement, out var skipped);
                foreach (var f in skipped)
                {
                    log.Error($"{source}: {f.Field}: {f.Problem}; design skipped");
                }

                return designs;
            }
            catch (ContentFault fault)
            {
                // Every design becomes a model in the gallery: a list of thousands is refused whole.
                var first = fault.All[0];
                // A fault on the list itself or on the document root gets one fixed sentence, as
                // the cause is a missing or wrongly typed array. A problem starting with "at most
                // " is kept in its own words, since there the array exists but is too long, and
                // the limit is what the reader needs.
                var what = first.Field is "designs" or "(document)" && !first.Problem.StartsWith("at most ", StringComparison.Ordinal)
                    ? "designs: an array of ship designs is needed" : first.Message;
                log.Error($"{source}: {what}; no ship designs loaded");
                return Array.Empty<ShipDesign>();
            }
        }
    }

    /// <summary>
    /// Sets the length together with the measures that follow from it, replacing earlier values of
    /// those three. For 40 m: beam 6.67, block length 8, block width 4. The width repeats the
    /// factor 0.6 used by the beam rule, so the two must change together.
    /// </summary>
    private static ShipDesign Lengthened(ShipDesign d, float length) =>
        d with { Length = length, Beam = length / 6f, SuperstructureLength = length * 0.2f, SuperstructureWidth = length / 6f * 0.6f };

    /// <summary>
    /// Builds the list of accepted words from the enum, so a new member shows up in the help and in
    /// the fault text without further edits. Lower case is fine as input because Choice ignores
    /// case.
    /// </summary>
    private static string Names<T>()
        where T : struct, Enum => string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant();

    /// <summary>
    /// Writes a colour as it would stand in the file, quotes included, for the shown defaults. The
    /// default hull (0.55, 0.58, 0.62) becomes 140, 148, 158 and so "#8c949e". Channels must lie in
    /// 0 to 1: above that a channel could need a third digit.
    /// </summary>
    private static string Hex(ColorF c) => FormattableString.Invariant($"\"#{(int)float.Round(c.R * 255):x2}{(int)float.Round(c.G * 255):x2}{(int)float.Round(c.B * 255):x2}\"");

    /// <summary>
    /// A value that is not a string and a string that FromHex answers with null end in the same
    /// fault, so the caller gets a colour or an exception.
    /// </summary>
    private static ColorF Colour(JsonElement v, string path) =>
        (v.ValueKind == JsonValueKind.String ? ColorF.FromHex(v.GetString()) : null) ?? throw new ContentFault(path, "a colour \"#rrggbb\" is needed");

    private static T Choice<T>(JsonElement v, string path)
        where T : struct, Enum
    {
        // Enum.TryParse also takes numbers written as text, so "0" would pass as a member. The
        // int.TryParse test turns such text away, and IsDefined rejects a result that matches no
        // member.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var x)
            && Enum.IsDefined(x) && !int.TryParse(v.GetString(), out _))
        {
            return x;
        }

        throw new ContentFault(path, $"one of {Names<T>()} is needed");
    }

    /// <summary>A turret as it is read: with the hull's length and beam its range and size follow.</summary>
    private sealed record TurretEntry(float Length, float Beam, TurretDesign Turret);
}
