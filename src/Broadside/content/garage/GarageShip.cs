namespace Broadside.Content.Garage;

/// <summary>One ship of the garage: the design its preview model is built from and its coin price.</summary>
public sealed record GarageShip(string Design, int Price);
