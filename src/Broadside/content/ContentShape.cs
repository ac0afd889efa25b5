using System.Globalization;
using System.Text.Json;

namespace Broadside.Content;

/// <summary>
/// The shape of one JSON object of a data file, bound onto the immutable settings record <typeparamref name="T"/>:
/// each member's name, kind, range, unit, default and meaning is written once, here, and serves the binder
/// (<see cref="Bind"/>), the fault messages (each names its field) and the content reference (<see cref="Fields"/>).
/// A bad member is a fault and keeps its default; the binder reads on, so one pass finds every fault of a file.
/// An optional member that is absent keeps the record's default; a required one that is absent is "missing"; a
/// member the shape does not know (a misspelt name) is a fault too.
/// </summary>
public sealed class ContentShape<T>
{
    private delegate T MemberBinder(JsonElement parent, string at, T into, List<ContentFault> faults);

    private readonly List<(MemberBinder Bind, Func<string, IEnumerable<ContentField>> Describe)> _members = new();
    private readonly List<Func<T, string, IEnumerable<ContentFault>>> _rules = new();
    private readonly List<string> _names = new();
    private readonly Func<T> _defaults;

    public ContentShape(Func<T> defaults) => _defaults = defaults;

    /// <summary>A fresh record with every default.</summary>
    public T Defaults => _defaults();

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> (both included).</summary>
    public ContentShape<T> Number(string name, float min, float max, string unit, string meaning, Func<T, float> get, Func<T, float, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, _) => set(into, ReadNumber(el, path, min, max)),
            path => One(path, "number", $"{Text(min)} to {Text(max)}", unit, optional ? Text(get(Defaults)) : string.Empty, meaning));

    /// <summary>
    /// A number whose range follows the members bound before it (a beam at most a share of the length):
    /// <paramref name="min"/> and <paramref name="max"/> are read from the record so far, and the fault shows them
    /// to two decimals; <paramref name="range"/> and <paramref name="shownDefault"/> describe them in the reference.
    /// </summary>
    public ContentShape<T> Number(string name, Func<T, float> min, Func<T, float> max, string range, string unit, string meaning, Func<T, float, T> set, string shownDefault, bool optional = true) =>
        Add(name, optional, (el, path, into, _) => set(into, ReadNumber(el, path, min(into), max(into), "0.##")),
            path => One(path, "number", range, unit, optional ? shownDefault : string.Empty, meaning));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (both included).</summary>
    /// <remarks><paramref name="shownDefault"/> stands in the reference for a default that is not a number (none, say).</remarks>
    public ContentShape<T> Whole(string name, int min, int max, string unit, string meaning, Func<T, int> get, Func<T, int, T> set, bool optional = false, string? shownDefault = null) =>
        Add(name, optional, (el, path, into, _) => set(into, ReadWhole(el, path, min, max)),
            path => One(path, "whole number", $"{Text(min)} to {Text(max)}", unit, optional ? shownDefault ?? Text(get(Defaults)) : string.Empty, meaning));

    /// <summary>A text; <paramref name="allowEmpty"/> false refuses an empty or blank one.</summary>
    /// <remarks><paramref name="shownDefault"/> stands in the reference for a default that follows another member.</remarks>
    public ContentShape<T> Text(string name, string meaning, Func<T, string> get, Func<T, string, T> set, bool allowEmpty = true, bool optional = false, string? shownDefault = null) =>
        Add(name, optional, (el, path, into, _) => set(into, ReadText(el, path, allowEmpty)),
            path => One(path, "text", allowEmpty ? "any" : "not empty", string.Empty, optional ? shownDefault ?? Quote(get(Defaults)) : string.Empty, meaning));

    /// <summary>A text or null (null and an absent member both give null).</summary>
    public ContentShape<T> TextOrNull(string name, string meaning, Func<T, string?, T> set) =>
        Add(name, optional: true, (el, path, into, _) => set(into, el.ValueKind == JsonValueKind.Null ? null : ReadText(el, path, true, "a text or null is needed")),
            path => One(path, "text or null", "any", string.Empty, "null", meaning), takesNull: true);

    /// <summary>One of the texts of <paramref name="choices"/>.</summary>
    public ContentShape<T> Choice(string name, IReadOnlyList<string> choices, string meaning, Func<T, string> get, Func<T, string, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, _) =>
        {
            var text = ReadText(el, path, allowEmpty: false);
            return choices.Contains(text) ? set(into, text) : throw new ContentFault(path, $"'{text}' is not one of {string.Join(", ", choices)}");
        }, path => One(path, "text", string.Join(", ", choices), string.Empty, optional ? Quote(get(Defaults)) : string.Empty, meaning));

    /// <summary>true or false.</summary>
    public ContentShape<T> Flag(string name, string meaning, Func<T, bool> get, Func<T, bool, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, _) => set(into, el.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentFault(path, "true or false is needed"),
        }), path => One(path, "true or false", "true, false", string.Empty, optional ? (get(Defaults) ? "true" : "false") : string.Empty, meaning));

    /// <summary>
    /// A member with a reader of its own (a colour, a point, a list of lists): <paramref name="read"/> takes the
    /// member and its path and throws a <see cref="ContentFault"/> naming the field; the reference shows
    /// <paramref name="kind"/> and <paramref name="range"/>.
    /// </summary>
    public ContentShape<T> Value<TV>(string name, string kind, string range, string unit, string meaning, Func<JsonElement, string, TV> read, Func<T, TV, T> set, bool optional = false, string shownDefault = "") =>
        Add(name, optional, (el, path, into, _) => set(into, read(el, path)),
            path => One(path, kind, range, unit, optional ? shownDefault : string.Empty, meaning));

    /// <summary>A list of <paramref name="minCount"/> to <paramref name="maxCount"/> numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public ContentShape<T> Numbers(string name, int minCount, int maxCount, float min, float max, string unit, string meaning,
        Func<T, IReadOnlyList<float>> get, Func<T, IReadOnlyList<float>, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, _) =>
        {
            var n = Count(el, path, minCount, maxCount);
            var list = new float[n];
            for (var i = 0; i < n; i++)
            {
                list[i] = ReadNumber(el[i], ContentJson.Item(path, i), min, max);
            }

            return set(into, list);
        }, path => One(path, "list of numbers", $"{Entries(minCount, maxCount)}, each {Text(min)} to {Text(max)}", unit,
            optional ? "[" + string.Join(", ", get(Defaults).Select(Text)) + "]" : string.Empty, meaning));

    /// <summary>An object of the shape <paramref name="shape"/>; an optional one that is absent keeps the record's value.</summary>
    public ContentShape<T> Object<TC>(string name, ContentShape<TC> shape, string meaning, Func<T, TC> get, Func<T, TC, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, faults) => set(into, shape.Bind(el, path, faults, get(into))),
            path => One(path, "object", string.Empty, string.Empty, string.Empty, meaning).Concat(shape.Fields(path)));

    /// <summary>A list of <paramref name="minCount"/> to <paramref name="maxCount"/> objects of the shape <paramref name="item"/>.</summary>
    public ContentShape<T> List<TI>(string name, ContentShape<TI> item, int minCount, int maxCount, string meaning,
        Func<T, IReadOnlyList<TI>> get, Func<T, IReadOnlyList<TI>, T> set, bool optional = false) =>
        Add(name, optional, (el, path, into, faults) =>
        {
            var n = Count(el, path, minCount, maxCount);
            var list = new TI[n];
            for (var i = 0; i < n; i++)
            {
                list[i] = item.Bind(el[i], ContentJson.Item(path, i), faults, item.Defaults);
            }

            return set(into, list);
        }, path => One(path, "list of objects", Entries(minCount, maxCount), string.Empty, optional ? $"{get(Defaults).Count} entries" : string.Empty, meaning)
            .Concat(item.Fields(path + "[]")));

    /// <summary>
    /// A list of at most <paramref name="maxCount"/> objects of the shape <paramref name="item"/> whose bad entries
    /// are left out: the rest load, and each entry left out adds one <see cref="ContentFault.Skipped"/> fault, its first,
    /// naming the entry by its <paramref name="label"/> text member (else by its index) and the field within it. An
    /// entry whose <paramref name="key"/> an earlier entry (a <paramref name="noun"/>) already has is left out too. Each entry starts from
    /// <paramref name="start"/> of the record so far, so its defaults may follow the parent's members.
    /// </summary>
    public ContentShape<T> SkippingList<TI>(string name, ContentShape<TI> item, int maxCount, string meaning, Func<T, TI> start,
        Func<T, IReadOnlyList<TI>, T> set, string label, Func<TI, string> key, string noun) =>
        Add(name, optional: false, (el, path, into, faults) =>
        {
            var n = Count(el, path, 0, maxCount);
            var list = new List<TI>(n);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < n; i++)
            {
                var at = ContentJson.Item(path, i);
                var entry = el[i];
                var named = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(label, out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : at;
                var own = new List<ContentFault>();
                var value = item.Bind(entry, at, own, start(into));
                if (own.Count == 0 && !keys.Add(key(value)))
                {
                    own.Add(new ContentFault(ContentJson.Path(at, label), $"'{key(value)}' is already used by an earlier {noun}"));
                }

                if (own.Count == 0)
                {
                    list.Add(value);
                    continue;
                }

                var within = own[0].Field.Length > at.Length ? own[0].Field[(at.Length + 1)..] : "(entry)";
                faults.Add(new ContentFault($"{named}.{within}", own[0].Problem) { Skipped = true });
            }

            return set(into, list);
        }, path => One(path, "list of objects", $"0 to {maxCount} entries; a bad entry is left out", string.Empty, string.Empty, meaning)
            .Concat(item.Fields(path + "[]")));

    /// <summary>
    /// A list of <paramref name="minCount"/> to <paramref name="maxCount"/> objects whose defaults follow the parent:
    /// each entry starts from <paramref name="start"/> of the record so far. <paramref name="missing"/> and
    /// <paramref name="wrong"/> replace the usual faults of an absent member and of a non-list or a count out of range.
    /// </summary>
    public ContentShape<T> List<TI>(string name, ContentShape<TI> item, int minCount, int maxCount, string meaning, Func<T, TI> start,
        Func<T, IReadOnlyList<TI>, T> set, string missing, string wrong) =>
        Add(name, optional: false, (el, path, into, faults) =>
        {
            if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() < minCount || el.GetArrayLength() > maxCount)
            {
                throw new ContentFault(path, wrong);
            }

            var list = new TI[el.GetArrayLength()];
            for (var i = 0; i < list.Length; i++)
            {
                list[i] = item.Bind(el[i], ContentJson.Item(path, i), faults, start(into));
            }

            return set(into, list);
        }, path => One(path, "list of objects", Entries(minCount, maxCount), string.Empty, string.Empty, meaning)
            .Concat(item.Fields(path + "[]")), missing: missing);

    /// <summary>
    /// A check across members (one lower than another, a count within a list's length): run once every member
    /// has bound cleanly; <paramref name="at"/> of the rule is the object's own path.
    /// </summary>
    public ContentShape<T> Rule(Func<T, string, IEnumerable<ContentFault>> rule)
    {
        _rules.Add(rule);
        return this;
    }

    /// <summary>Binds an object onto <paramref name="start"/>; each fault is added to <paramref name="faults"/>.</summary>
    public T Bind(JsonElement el, string at, List<ContentFault> faults, T start)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            faults.Add(new ContentFault(at.Length == 0 ? "(document)" : at, "an object is needed"));
            return start;
        }

        var before = faults.Count;
        var value = start;
        foreach (var member in _members)
        {
            value = member.Bind(el, at, value, faults);
        }

        // A misspelt member would otherwise leave its default in place without a word.
        foreach (var property in el.EnumerateObject())
        {
            if (!_names.Contains(property.Name))
            {
                faults.Add(new ContentFault(ContentJson.Path(at, property.Name), $"unknown field (the fields here: {string.Join(", ", _names)})"));
            }
        }

        if (faults.Count == before)
        {
            foreach (var rule in _rules)
            {
                faults.AddRange(rule(value, at));
            }
        }

        return value;
    }

    /// <summary>Binds a whole document; throws one <see cref="ContentFault"/> that carries every fault found (entries left out included).</summary>
    public T Read(JsonElement root) => Read(root, out var skipped) is var value && skipped.Count == 0 ? value : throw ContentFault.Of(skipped);

    /// <summary>
    /// Binds a whole document whose lists may leave bad entries out: those are given in <paramref name="skipped"/>;
    /// throws one <see cref="ContentFault"/> carrying every other fault.
    /// </summary>
    public T Read(JsonElement root, out IReadOnlyList<ContentFault> skipped)
    {
        var faults = new List<ContentFault>();
        var value = Bind(root, string.Empty, faults, Defaults);
        var whole = faults.Where(f => !f.Skipped).ToList();
        skipped = faults.Where(f => f.Skipped).ToList();
        return whole.Count == 0 ? value : throw ContentFault.Of(whole);
    }

    /// <summary>Every field of the shape under <paramref name="at"/>, in file order, for the content reference.</summary>
    public IEnumerable<ContentField> Fields(string at = "") => _members.SelectMany(m => m.Describe(at));

    private ContentShape<T> Add(string name, bool optional, MemberBinder read, Func<string, IEnumerable<ContentField>> describe, bool takesNull = false, string missing = "missing")
    {
        _names.Add(name);
        _members.Add(((parent, at, into, faults) =>
        {
            // For an optional member an explicit null is the same as leaving it out; only a text-or-null takes it as a value.
            var path = ContentJson.Path(at, name);
            if (!parent.TryGetProperty(name, out var el) || (optional && !takesNull && el.ValueKind == JsonValueKind.Null))
            {
                if (!optional)
                {
                    faults.Add(new ContentFault(path, missing));
                }

                return into;
            }

            try
            {
                return read(el, path, into, faults);
            }
            catch (ContentFault fault)
            {
                faults.Add(fault);
                return into;
            }
        }, at => describe(ContentJson.Path(at, name))));
        return this;
    }

    private static IEnumerable<ContentField> One(string path, string kind, string range, string unit, string defaults, string meaning) =>
        new[] { new ContentField(path, kind, range, unit, defaults, meaning) };

    private static int Count(JsonElement el, string path, int minCount, int maxCount)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw new ContentFault(path, "an array is needed");
        }

        // Refused before any entry is read: a list of thousands would otherwise be built into the world.
        var n = el.GetArrayLength();
        if (n > maxCount)
        {
            throw new ContentFault(path, $"at most {maxCount} entries, found {n}");
        }

        return n >= minCount ? n : throw new ContentFault(path, minCount == maxCount
            ? $"exactly {minCount} entries are needed, found {n}"
            : minCount == 1 ? "at least one entry is needed" : $"at least {minCount} entries are needed, found {n}");
    }

    private static float ReadNumber(JsonElement el, string path, float min, float max, string? shown = null)
    {
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new ContentFault(path, "a number is needed");
        }

        var value = (float)d;
        return value >= min && value <= max ? value
            : throw new ContentFault(path, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {Shown(min, shown)} to {Shown(max, shown)}");
    }

    private static int ReadWhole(JsonElement el, string path, int min, int max)
    {
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var value))
        {
            throw new ContentFault(path, "a whole number is needed");
        }

        return value >= min && value <= max ? value : throw new ContentFault(path, $"{value} is outside {min} to {max}");
    }

    private static string ReadText(JsonElement el, string path, bool allowEmpty, string kindFault = "a text is needed")
    {
        if (el.ValueKind != JsonValueKind.String)
        {
            throw new ContentFault(path, kindFault);
        }

        var text = el.GetString()!;

        // The file reader turns bytes that are not UTF-8 into U+FFFD; such a text would show as boxes.
        if (text.Contains('\uFFFD', StringComparison.Ordinal))
        {
            throw new ContentFault(path, "holds bytes that are not valid UTF-8");
        }

        return allowEmpty || text.Trim().Length > 0 ? text : throw new ContentFault(path, "must not be empty");
    }

    private static string Entries(int minCount, int maxCount) =>
        minCount == maxCount ? $"exactly {minCount} entries" : $"{minCount} to {maxCount} entries";

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Shown(float value, string? format) => format is null ? Text(value) : value.ToString(format, CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string value) => $"\"{value}\"";
}
