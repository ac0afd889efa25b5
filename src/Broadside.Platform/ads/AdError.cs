namespace Broadside.Platform.Ads;

/// <summary>An error handed to load-failed and display-failed notifications.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The code's symbolic name, as the notification handlers log it.</summary>
    public string CodeName => Code.ToString();
}
