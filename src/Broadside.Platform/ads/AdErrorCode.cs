namespace Broadside.Platform.Ads;

/// <summary>Why a load or a show failed. The enum names are the codes' symbolic names.</summary>
public enum AdErrorCode
{
    /// <summary>No ad was available for the request (the fill rate said no).</summary>
    NoFill = 1,

    /// <summary>The service was asked for something before it finished initialising.</summary>
    NotInitialized = 2,

    /// <summary>A show of a unit that has no loaded ad.</summary>
    AdNotReady = 3,

    /// <summary>A full-window ad was asked for while another one is on screen.</summary>
    FullScreenAdAlreadyShowing = 4,

    /// <summary>The unit identifier is empty or belongs to another format.</summary>
    InvalidUnit = 5,
}
