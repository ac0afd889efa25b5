namespace Broadside.Core;

/// <summary>One upgrade step of a ship: whether its speed and brake parts are taken, and the values they give.</summary>
public sealed class ShipUpgarde
{
    public bool shipspeed;
    public bool shipBreak;
    public int upGradeshipSpeed;
    public int upGradeshipBreak;

    public ShipUpgarde Clone() => new()
    {
        shipspeed = shipspeed,
        shipBreak = shipBreak,
        upGradeshipSpeed = upGradeshipSpeed,
        upGradeshipBreak = upGradeshipBreak,
    };
}
