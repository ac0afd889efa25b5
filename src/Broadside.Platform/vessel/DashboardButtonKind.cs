namespace Broadside.Platform.Vessel;

/// <summary>What a dashboard button does to every vessel in the scene.</summary>
public enum DashboardButtonKind
{
    /// <summary>Each vessel under player input (and not driven externally) fires its cannon.</summary>
    Fire,

    /// <summary>Each vessel under player input (and not driven externally) starts or stops its engine.</summary>
    Engine,

    /// <summary>Every vessel switches its lights on or off.</summary>
    Lights,

    /// <summary>The main camera steps to its next mode.</summary>
    Camera,

    /// <summary>Each vessel under player input (and not driven externally) loads its next ammunition type.</summary>
    Ammunition,
}
