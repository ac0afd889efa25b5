namespace Broadside.Platform.Input;

/// <summary>Pointer buttons the input reads.</summary>
public enum PointerButton
{
    /// <summary>The left mouse button, or a touch.</summary>
    Primary,
    /// <summary>The right mouse button.</summary>
    Secondary,
}
