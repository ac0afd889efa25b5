using System.Globalization;

namespace Broadside.Platform.Ui;

/// <summary>
/// A clickable control. A click (press and release on the same interactable button) calls every bound handler
/// in binding order. Handlers are the game's public operations, bound in the scene builder by method group:
/// <c>button.Bind(menu.OnClickPlayButton)</c> or <c>button.Bind(levels.LevelSelection, 3)</c>.
/// </summary>
public sealed class UiButton : UiSelectable
{
    private readonly List<UiBinding> _bindings = new();

    /// <summary>The handlers, in the order they were bound.</summary>
    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>Clicks delivered so far.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds a handler that takes no argument.</summary>
    public UiButton Bind(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _bindings.Add(new UiBinding(handler.Method.Name, null, handler));
        return this;
    }

    /// <summary>Binds a handler with one scene-supplied argument (an index, a flag or a link).</summary>
    public UiButton Bind<T>(Action<T> handler, T argument)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var text = argument is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : argument?.ToString();
        _bindings.Add(new UiBinding(handler.Method.Name, text, () => handler(argument)));
        return this;
    }

    /// <summary>True when a handler of that name (and argument text, ignoring case, when one is given) is bound.</summary>
    public bool IsBoundTo(string handler, string? argument)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (string.Equals(b.Handler, handler, StringComparison.Ordinal)
                && (argument is null || string.Equals(b.Argument, argument, StringComparison.OrdinalIgnoreCase)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the bound handlers as a click would; a failing handler is logged and the rest still run.</summary>
    public void Click()
    {
        ClickCount++;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            try
            {
                b.Invoke();
            }
            catch (Exception e)
            {
                Owner.Runtime?.Log.Error($"button '{Owner.Name}': handler {b.Handler} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    internal override void OnPointerUp(UiPointer pointer, bool releasedOver)
    {
        if (releasedOver && Interactable && ActiveAndEnabled)
        {
            Click();
        }
    }
}
