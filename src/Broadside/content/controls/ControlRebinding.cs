using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;

namespace Broadside.Content.Controls;

/// <summary>
/// The player's own keys and pad buttons laid over the control table. Each key of an action is a binding of its own:
/// a rebinding puts a new key in one slot (the first or the second key) or a new pad button in place of the first
/// button, and keeps the action's other inputs (its other key, its stick directions); it takes effect at once in
/// the runtime's <see cref="InputBindings"/> and is kept in the settings (as the action's whole lists, so a file
/// written before slots existed reads the same). An input another action already has is refused with a message
/// naming that action, as are the keys the menus keep. Reset brings back the table.
/// </summary>
public sealed class ControlRebinding
{
    /// <summary>Keys the menus and the window keep for themselves; never bound to an action.</summary>
    public static readonly IReadOnlyList<Key> Reserved = new[] { Key.Escape, Key.Enter, Key.F11, Key.F3 };

    /// <summary>How many keys an action can have on the settings screen (a first and a second).</summary>
    public const int KeySlots = 2;

    private readonly InputBindings _live;
    private readonly PlayerSettings _settings;
    private readonly InputBinding[] _defaults;

    private ControlRebinding(InputBindings live, PlayerSettings settings)
    {
        _live = live;
        _settings = settings;
        _defaults = live.All.ToArray();
    }

    /// <summary>The table's own inputs, before the player's changes.</summary>
    public IReadOnlyList<InputBinding> Defaults => _defaults;

    /// <summary>The live binding of every action, in table order.</summary>
    public IReadOnlyList<InputBinding> Current => _live.All;

    /// <summary>
    /// Makes the rebinding service of <paramref name="runtime"/>: the settings' rebound actions are laid over
    /// <paramref name="live"/>; one that names an action the table lacks or takes another action's input is dropped
    /// with one WARN.
    /// </summary>
    public static ControlRebinding Register(GameRuntime runtime, InputBindings live, PlayerSettings settings)
    {
        var rebinding = new ControlRebinding(live, settings);

        // All laid over first, then checked against each other: the kept inputs may trade keys between actions.
        var applied = new List<string>();
        foreach (var (action, inputs) in settings.Bindings.ToArray())
        {
            var problem = rebinding.Apply(action, inputs);
            if (problem is null)
            {
                applied.Add(action);
            }
            else
            {
                runtime.Log.Warn($"settings: bindings.{action}: {problem}; the control table's inputs apply");
            }
        }

        foreach (var action in applied)
        {
            if (rebinding.Clash(live.Find(action)!) is { } clash)
            {
                live.Bind(rebinding._defaults.First(b => b.Action == action));
                runtime.Log.Warn($"settings: bindings.{action}: {clash}; the control table's inputs apply");
            }
        }

        runtime.SetService(rebinding);
        return rebinding;
    }

    /// <summary>
    /// Binds <paramref name="key"/> in key slot <paramref name="slot"/> of <paramref name="action"/> (0 the first key, 1
    /// the second; a slot past the action's keys adds the key), keeping its other key and its pad inputs; null when
    /// done, else why it was refused.
    /// </summary>
    public string? BindKey(string action, Key key, int slot = 0)
    {
        var current = _live.Find(action);
        if (current is null)
        {
            return $"no action {action}";
        }

        if (slot < 0 || slot >= KeySlots)
        {
            return $"no key slot {slot + 1}";
        }

        if (Reserved.Contains(key))
        {
            return $"{key} is kept for the menus";
        }

        var owner = _live.All.FirstOrDefault(b => b.Keys.Contains(key) && (b.Action != action || IndexOf(b.Keys, key) != slot));
        if (owner is not null)
        {
            return $"{key} is already bound to {owner.Action}";
        }

        Keep(new InputBinding(action, Replaced(current.Keys, slot, key), current.Buttons, current.Axes));
        return null;
    }

    /// <summary>Binds <paramref name="button"/> as the first pad button of <paramref name="action"/> (its other buttons and stick directions kept); null when done, else why not.</summary>
    public string? BindPad(string action, PadButton button)
    {
        var current = _live.Find(action);
        if (current is null)
        {
            return $"no action {action}";
        }

        var owner = _live.All.FirstOrDefault(b => b.Buttons.Contains(button) && (b.Action != action || IndexOf(b.Buttons, button) != 0));
        if (owner is not null)
        {
            return $"{button} is already bound to {owner.Action}";
        }

        Keep(new InputBinding(action, current.Keys, Replaced(current.Buttons, 0, button), current.Axes));
        return null;
    }

    /// <summary>Every action back to the control table's inputs; the settings forget the player's.</summary>
    public void Reset()
    {
        foreach (var b in _defaults)
        {
            _live.Bind(b);
        }

        _settings.ClearBindings();
    }

    /// <summary>The keys an action is bound to, for prompts ("W / Up"); "–" when none.</summary>
    public string KeysOf(string action)
    {
        var b = _live.Find(action);
        return b is null || b.Keys.Count == 0 ? "–" : string.Join(" / ", b.Keys);
    }

    /// <summary>The key in slot <paramref name="slot"/> of an action, for its button on the settings screen; "–" when none.</summary>
    public string KeyOf(string action, int slot)
    {
        var b = _live.Find(action);
        return b is null || slot < 0 || slot >= b.Keys.Count ? "–" : b.Keys[slot].ToString();
    }

    /// <summary>The pad inputs an action is bound to: its buttons, else its stick directions; "–" when none.</summary>
    public string PadOf(string action)
    {
        var b = _live.Find(action);
        if (b is null)
        {
            return "–";
        }

        var names = b.Buttons.Count > 0 ? b.Buttons.Select(Short) : b.Axes.Select(Short);
        var text = string.Join(" / ", names);
        return text.Length == 0 ? "–" : text;
    }

    /// <summary>A pad button as its button on the settings screen shows it (the shoulders in two words: "R shoulder").</summary>
    private static string Short(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "L shoulder",
        PadButton.RightShoulder => "R shoulder",
        _ => button.ToString(),
    };

    /// <summary>A stick direction or trigger in a few letters ("LS up", "RT").</summary>
    private static string Short(PadAxis axis) => axis switch
    {
        PadAxis.LeftTrigger => "LT",
        PadAxis.RightTrigger => "RT",
        _ => axis.ToString().Replace("LeftStick", "LS ", StringComparison.Ordinal).Replace("RightStick", "RS ", StringComparison.Ordinal).ToLowerInvariant().Replace("ls ", "LS ", StringComparison.Ordinal).Replace("rs ", "RS ", StringComparison.Ordinal),
    };

    // The list with the item at slot replaced (or added at the end when the list is shorter).
    private static T[] Replaced<T>(IReadOnlyList<T> items, int slot, T item)
    {
        var list = items.ToList();
        if (slot < list.Count)
        {
            list[slot] = item;
        }
        else
        {
            list.Add(item);
        }

        return list.ToArray();
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, T item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private void Keep(InputBinding binding)
    {
        _live.Bind(binding);
        _settings.Rebind(binding.Action, new BindingOverride(
            binding.Keys.Select(k => k.ToString()).ToArray(),
            binding.Buttons.Select(b => b.ToString()).Concat(binding.Axes.Select(a => a.ToString())).ToArray()));
    }

    private string? Apply(string action, BindingOverride inputs)
    {
        if (_live.Find(action) is null)
        {
            return $"no action {action}";
        }

        var keys = inputs.Keys.Select(Enum.Parse<Key>).ToArray();
        var buttons = inputs.Pad.Where(p => Enum.TryParse<PadButton>(p, out _)).Select(Enum.Parse<PadButton>).ToArray();
        var axes = inputs.Pad.Where(p => Enum.TryParse<PadAxis>(p, out _)).Select(Enum.Parse<PadAxis>).ToArray();
        if (keys.FirstOrDefault(Reserved.Contains) is var reserved && reserved != Key.None)
        {
            return $"{reserved} is kept for the menus";
        }

        _live.Bind(new InputBinding(action, keys, buttons, axes));
        return null;
    }

    /// <summary>Why <paramref name="binding"/> cannot stand beside the other actions (an input one of them has), or null.</summary>
    private string? Clash(InputBinding binding)
    {
        foreach (var other in _live.All)
        {
            if (other.Action == binding.Action)
            {
                continue;
            }

            var clash = other.Keys.Intersect(binding.Keys).Select(k => k.ToString())
                .Concat(other.Buttons.Intersect(binding.Buttons).Select(b => b.ToString()))
                .Concat(other.Axes.Intersect(binding.Axes).Select(a => a.ToString()))
                .FirstOrDefault();
            if (clash is not null)
            {
                return $"{clash} is already bound to {other.Action}";
            }
        }

        return null;
    }
}
