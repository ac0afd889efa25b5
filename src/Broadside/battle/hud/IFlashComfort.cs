namespace Broadside.Battle;

/// <summary>The comfort switch the battle's screen-edge flash obeys: when it says so, damage shows without flashing.</summary>
public interface IFlashComfort
{
    /// <summary>True when the player asked for fewer flashes.</summary>
    bool ReduceFlashes { get; }
}
