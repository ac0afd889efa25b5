namespace Broadside.Content.Garage;

/// <summary>
/// One ship of the garage: the design its preview model is built from, its coin price and its framing (how far
/// the preview camera moves sideways, along the rig's own x axis, to frame it; 0 keeps the rig where it stands).
/// </summary>
public sealed record GarageShip(string Design, int Price, float Framing = 0f);
