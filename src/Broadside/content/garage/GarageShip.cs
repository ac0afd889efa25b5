namespace Broadside.Content.Garage;

/// <summary>
/// One ship of the garage: the design its preview model is built from, its coin price, its framing (how far
/// the preview camera moves sideways, along the rig's own x axis, to frame it; 0 keeps the rig where it stands)
/// and its full hit points in battle (0: the vessel's hit points of <c>battle/battle.json</c>).
/// </summary>
public sealed record GarageShip(string Design, int Price, float Framing = 0f, int Health = 0)
{
    /// <summary>The ship's full hit points: its own, or <paramref name="vesselHealth"/> when it gives none.</summary>
    public float HitPoints(float vesselHealth) => Health > 0 ? Health : vesselHealth;
}
