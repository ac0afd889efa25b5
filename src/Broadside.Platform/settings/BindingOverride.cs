namespace Broadside.Platform.Settings;

/// <summary>The player's own inputs for one action: key names and pad input names, as the control table writes them.</summary>
/// <param name="Keys">Key names (<c>F</c>, <c>Space</c>, ...).</param>
/// <param name="Pad">Pad button or axis names (<c>South</c>, <c>LeftStickUp</c>, ...).</param>
public sealed record BindingOverride(IReadOnlyList<string> Keys, IReadOnlyList<string> Pad);
