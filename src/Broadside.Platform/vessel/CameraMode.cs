namespace Broadside.Platform.Vessel;

/// <summary>How the <see cref="OrbitCamera"/> frames its vessel; the camera button steps through them in this order.</summary>
public enum CameraMode
{
    /// <summary>Circles the vessel at the chosen distance; right-button drag or the right stick moves it round.</summary>
    Orbit,

    /// <summary>Low behind the stern, swinging after the vessel's heading.</summary>
    Chase,

    /// <summary>On the bridge looking over the bow; drag or the stick looks round.</summary>
    Bridge,

    /// <summary>Above and behind the vessel, turned so that <see cref="OrbitCamera.FrameAlso"/> stays in frame too (orbit while there is none).</summary>
    Both,
}
