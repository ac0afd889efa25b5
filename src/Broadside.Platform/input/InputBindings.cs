namespace Broadside.Platform.Input;

/// <summary>
/// The table of actions and their inputs, looked up by action name: the game fills it (from its data) and
/// registers it with the runtime; whatever reads controls asks it by action, so a rebound input takes effect at
/// once. An action the table lacks is never pressed.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputBinding> _order = new();
    private readonly Dictionary<string, InputBinding> _byAction = new(StringComparer.Ordinal);

    /// <summary>A table of <paramref name="bindings"/>, in their order (a later one of the same action replaces an earlier one).</summary>
    public InputBindings(IEnumerable<InputBinding> bindings)
    {
        foreach (var b in bindings)
        {
            Bind(b);
        }
    }

    /// <summary>Every binding, in table order.</summary>
    public IReadOnlyList<InputBinding> All => _order;

    /// <summary>The binding of <paramref name="action"/>, or null.</summary>
    public InputBinding? Find(string action) => _byAction.TryGetValue(action, out var b) ? b : null;

    /// <summary>Puts <paramref name="binding"/> in the table, in the place of its action's binding when there is one.</summary>
    public void Bind(InputBinding binding)
    {
        if (_byAction.TryGetValue(binding.Action, out var old))
        {
            _order[_order.IndexOf(old)] = binding;
        }
        else
        {
            _order.Add(binding);
        }

        _byAction[binding.Action] = binding;
    }

    /// <summary>True in the frame one of the action's keys or pad buttons went down.</summary>
    public bool WasPressed(InputState input, string action) => Find(action)?.WasPressed(input) ?? false;

    /// <summary>True while one of the action's keys or pad buttons is held.</summary>
    public bool IsHeld(InputState input, string action) => Find(action)?.IsHeld(input) ?? false;

    /// <summary>How far the action is pushed (see <see cref="InputBinding.Amount"/>); 0 for an action the table lacks.</summary>
    public float Amount(InputState input, string action) => Find(action)?.Amount(input) ?? 0f;
}
