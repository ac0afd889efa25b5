using Broadside.Platform.Ui;

namespace Broadside.Platform.Backend;

/// <summary>
/// One quad of a rounded shape: where it lies in window pixels and the part of a round piece it shows, in the
/// piece's own square (0..1 across, its disc centred at 0.5); a flat quad shows plain colour instead.
/// </summary>
internal readonly record struct RoundQuad(UiRect Dest, float U0, float V0, float U1, float V1, bool Flat = false);
