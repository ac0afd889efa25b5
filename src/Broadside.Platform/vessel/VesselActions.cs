namespace Broadside.Platform.Vessel;

/// <summary>
/// The names of the actions the vessel kit reads from the runtime's <see cref="Input.InputBindings"/>: the helm
/// (<see cref="VesselInputMap"/>) and the dashboard's keys (<see cref="VesselKeys"/>). Which inputs they take is the game's table.
/// </summary>
public static class VesselActions
{
    /// <summary>Throttle ahead.</summary>
    public const string Ahead = "Ahead";

    /// <summary>Brake, then astern.</summary>
    public const string Astern = "Astern";

    /// <summary>Rudder to port.</summary>
    public const string Port = "Port";

    /// <summary>Rudder to starboard.</summary>
    public const string Starboard = "Starboard";

    /// <summary>The dashboard's fire button.</summary>
    public const string Fire = "Fire";

    /// <summary>The dashboard's engine button.</summary>
    public const string Engine = "Engine";

    /// <summary>The dashboard's lights button.</summary>
    public const string Lights = "Lights";

    /// <summary>The dashboard's camera button.</summary>
    public const string Camera = "Camera";

    /// <summary>The dashboard's ammunition button.</summary>
    public const string Ammunition = "Ammunition";

    /// <summary>Every action the vessel kit reads.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Ahead, Astern, Port, Starboard, Fire, Engine, Lights, Camera, Ammunition };
}
