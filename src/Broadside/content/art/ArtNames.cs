namespace Broadside.Content.Art;

/// <summary>Node names, effect names and tags the art kit gives its models, so builders and behaviours agree.</summary>
public static class ArtNames
{
    public const string Hull = "Hull";
    public const string Superstructure = "Superstructure";
    public const string Fire = "Fire";
    public const string Smoke = "Smoke";
    public const string Wreck = "Wreck";
    public const string FireAft = "FireAft";
    public const string HealthBarAnchor = "HealthBarAnchor";
    public const string MuzzleFlash = "MuzzleFlash";

    /// <summary>Turret node of gun <paramref name="n"/> (1-based): "Turret1", "Turret2", ...</summary>
    public static string Turret(int n) => n switch
    {
        1 => "Turret1",
        2 => "Turret2",
        3 => "Turret3",
        4 => "Turret4",
        _ => "Turret" + n,
    };

    /// <summary>Barrel mesh node of gun <paramref name="n"/>: "Barrel1", ...</summary>
    public static string Barrel(int n) => n switch
    {
        1 => "Barrel1",
        2 => "Barrel2",
        3 => "Barrel3",
        4 => "Barrel4",
        _ => "Barrel" + n,
    };

    /// <summary>Muzzle attachment point of gun <paramref name="n"/>: "Barrel1Point", ...</summary>
    public static string BarrelPoint(int n) => n switch
    {
        1 => "Barrel1Point",
        2 => "Barrel2Point",
        3 => "Barrel3Point",
        4 => "Barrel4Point",
        _ => "Barrel" + n + "Point",
    };

    /// <summary>Effect names the render layer attaches to effect nodes.</summary>
    public const string FireEffect = "fire";
    public const string SmokeEffect = "smoke";
    public const string MuzzleEffect = "muzzle";
    public const string SplashEffect = "splash";
    public const string ExplosionEffect = "explosion";
    public const string SparksEffect = "sparks";
    public const string RainEffect = "rain";

    public const string WaterTag = "Water";
    public const string MountainTag = "Mountain";
    public const string WaypointsTag = "Waypoints";
}
