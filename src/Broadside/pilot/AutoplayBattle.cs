using System.Globalization;

namespace Broadside.Pilot;

/// <summary>
/// One battle a report asks a game process to play: a campaign level (or free mode), a garage ship and whether
/// that ship is fully upgraded. Written on the command line as <c>LEVEL,SHIP,UPGRADES</c>, e.g. <c>3,5,full</c>
/// or <c>free,0,none</c>.
/// </summary>
public sealed record AutoplayBattle(int Level, int Ship, bool Upgraded)
{
    /// <summary>The level index that stands for free mode.</summary>
    public const int Free = -1;

    public bool FreeMode => Level == Free;

    /// <summary>The command-line form.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(FreeMode ? "free" : Level.ToString(CultureInfo.InvariantCulture))},{Ship},{(Upgraded ? "full" : "none")}");

    /// <summary>Reads the command-line form; null and a reason when it is not one.</summary>
    public static AutoplayBattle? Parse(string text, out string? error)
    {
        var parts = text.Split(',');
        error = null;
        if (parts.Length != 3)
        {
            error = $"'{text}' is not LEVEL,SHIP,UPGRADES (e.g. 3,5,full or free,0,none)";
            return null;
        }

        var level = Free;
        if (!string.Equals(parts[0], "free", StringComparison.OrdinalIgnoreCase)
            && (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out level) || level > 999))
        {
            error = $"'{parts[0]}' is not a level number or 'free'";
            return null;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ship) || ship > 999)
        {
            error = $"'{parts[1]}' is not a ship number";
            return null;
        }

        var upgraded = parts[2].ToLowerInvariant() switch
        {
            "full" => true,
            "none" => (bool?)false,
            _ => null,
        };
        if (upgraded is null)
        {
            error = $"'{parts[2]}' is not 'full' or 'none'";
            return null;
        }

        return new AutoplayBattle(level, ship, upgraded.Value);
    }
}
