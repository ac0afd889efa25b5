using System.Text.Json.Serialization;

namespace Broadside.Pilot;

/// <summary>What the pilot saw of one battle, from the scene's start to its result panel. Times are battle seconds.</summary>
public sealed class BattleResult
{
    /// <summary>How a battle ended.</summary>
    public const string Win = "kills", Sunk = "sunk", TimeOut = "time-out", Stuck = "stuck";

    [JsonPropertyName("level")] public int Level { get; set; }

    [JsonPropertyName("ship")] public int Ship { get; set; }

    [JsonPropertyName("upgraded")] public bool Upgraded { get; set; }

    [JsonPropertyName("skill")] public string Skill { get; set; } = string.Empty;

    [JsonPropertyName("seed")] public int Seed { get; set; }

    /// <summary><see cref="Win"/>, <see cref="Sunk"/>, <see cref="TimeOut"/> or <see cref="Stuck"/>.</summary>
    [JsonPropertyName("end")] public string End { get; set; } = string.Empty;

    /// <summary>A challenge level won, or free mode played to its time.</summary>
    [JsonPropertyName("won")] public bool Won { get; set; }

    /// <summary>First moment a live enemy ship was within the vessel's gun range; null when none ever was.</summary>
    [JsonPropertyName("firstContact")] public double? FirstContact { get; set; }

    /// <summary>When the last kill the level needed was made; null unless won by kills.</summary>
    [JsonPropertyName("timeToWin")] public double? TimeToWin { get; set; }

    [JsonPropertyName("duration")] public double Duration { get; set; }

    [JsonPropertyName("shipsSunk")] public int ShipsSunk { get; set; }

    [JsonPropertyName("hitsTaken")] public int HitsTaken { get; set; }

    [JsonPropertyName("shotsFired")] public int ShotsFired { get; set; }

    [JsonPropertyName("hits")] public int Hits { get; set; }

    [JsonPropertyName("coins")] public int Coins { get; set; }
}
