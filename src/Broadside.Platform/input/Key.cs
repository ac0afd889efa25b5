namespace Broadside.Platform.Input;

/// <summary>Keys the game and automation scripts know by name (the names are the enum's).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Enter key.</summary>
    Enter,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The F1 key.</summary>
    F1,
    /// <summary>The F3 key.</summary>
    F3,
    /// <summary>The F11 key.</summary>
    F11,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,

    /// <summary>The = key, which carries + (zoom in).</summary>
    Equal,

    /// <summary>The - key.</summary>
    Minus,

    /// <summary>How many keys there are (not a key).</summary>
    Count,
}
