using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>A dashboard button's action: bind its <see cref="Press"/> to the button's click.</summary>
public sealed class DashboardButton : Behaviour
{
    /// <summary>What the button does.</summary>
    public DashboardButtonKind Kind;

    /// <summary>Does the button's action to every vessel in the scene.</summary>
    public void Press() => VesselDashboard.Apply(Runtime, Kind);
}
