using System.Text.Json;
using Broadside.Platform.Input;
using Broadside.Platform.Vessel;

namespace Broadside.Content.Controls;

/// <summary>
/// The control table, <c>content/controls/bindings.json</c>: every action the game reads, each with its keys and
/// gamepad inputs (buttons by name, or a stick direction or trigger). The vessel's helm and dashboard keys and the
/// battle's keys all read it through the runtime's <see cref="InputBindings"/>. An input bound to two actions is a
/// fault, as is an action the game does not read or one left out.
/// </summary>
public static class ControlBindings
{
    public const string RelativePath = "controls/bindings.json";

    /// <summary>The battle's second gun key: a shell from the vessel's cannon.</summary>
    public const string Shell = "Shell";

    /// <summary>The battle's lock without a pointer: onto the nearest enemy ship, then the next (a gamepad's way to aim).</summary>
    public const string Lock = "Lock";

    /// <summary>The most keys, and the most pad inputs, one action may have.</summary>
    public const int MaxInputsPerAction = 8;

    /// <summary>Every action the game reads, in the order the table lists them.</summary>
    public static readonly IReadOnlyList<string> Actions = VesselActions.All.Concat(new[] { Shell, Lock }).ToArray();

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n is not nameof(Key.None) and not nameof(Key.Count)).ToArray();

    private static readonly string[] PadNames = Enum.GetNames<PadButton>().Where(n => n != nameof(PadButton.Count)).Concat(Enum.GetNames<PadAxis>()).ToArray();

    /// <summary>The table through the game's content folders (read once per run); when not even the built-in file can be read, nothing is bound.</summary>
    public static InputBindings Load(ContentFiles files) => files.Load(RelativePath, Read, static () => new InputBindings(Array.Empty<InputBinding>()));

    /// <summary>Reads and checks the document; throws <see cref="ContentFault"/> naming the bad field.</summary>
    public static InputBindings Read(JsonElement root)
    {
        var list = ContentJson.Array(root, "actions");
        var bindings = new List<InputBinding>();
        var boundTo = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateArray())
        {
            var at = ContentJson.Item("actions", bindings.Count);
            var name = ContentJson.String(entry, "name", at, allowEmpty: false);
            if (!Actions.Contains(name))
            {
                throw new ContentFault(ContentJson.Path(at, "name"), $"'{name}' is not an action the game reads ({string.Join(", ", Actions)})");
            }

            if (bindings.Any(b => b.Action == name))
            {
                throw new ContentFault(ContentJson.Path(at, "name"), $"'{name}' is listed twice");
            }

            var keys = Names(entry, "keys", at, KeyNames, name, boundTo).Select(Enum.Parse<Key>).ToArray();
            var pad = Names(entry, "pad", at, PadNames, name, boundTo);
            var buttons = pad.Where(p => Enum.TryParse<PadButton>(p, out _)).Select(Enum.Parse<PadButton>);
            var axes = pad.Where(p => Enum.TryParse<PadAxis>(p, out _)).Select(Enum.Parse<PadAxis>);
            bindings.Add(new InputBinding(name, keys, buttons, axes));
        }

        foreach (var action in Actions)
        {
            if (!bindings.Any(b => b.Action == action))
            {
                throw new ContentFault("actions", $"no entry for '{action}' (bind it to nothing with empty keys and pad)");
            }
        }

        return new InputBindings(bindings);
    }

    /// <summary>The names of the member <paramref name="member"/>, each one of <paramref name="known"/> and bound to no other action.</summary>
    private static List<string> Names(JsonElement entry, string member, string at, string[] known, string action, Dictionary<string, string> boundTo)
    {
        var path = ContentJson.Path(at, member);
        var array = ContentJson.Array(entry, member, at);
        if (array.GetArrayLength() > MaxInputsPerAction)
        {
            throw new ContentFault(path, $"{array.GetArrayLength()} inputs; at most {MaxInputsPerAction}");
        }

        var names = new List<string>();
        foreach (var el in array.EnumerateArray())
        {
            var item = ContentJson.Item(path, names.Count);
            var name = el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new ContentFault(item, "a name is needed");
            if (Array.IndexOf(known, name) < 0)
            {
                throw new ContentFault(item, $"'{name}' is not one of {string.Join(", ", known)}");
            }

            if (boundTo.TryGetValue(name, out var other))
            {
                throw new ContentFault(item, other == action ? $"'{name}' is listed twice" : $"'{name}' is already bound to {other}");
            }

            boundTo[name] = action;
            names.Add(name);
        }

        return names;
    }
}
