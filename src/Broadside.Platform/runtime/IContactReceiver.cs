namespace Broadside.Platform.Runtime;

/// <summary>A behaviour told when its object's body starts touching another solid body.</summary>
public interface IContactReceiver
{
    /// <summary>Called once per new touch, after the frame's fixed steps.</summary>
    void OnContactStart(in Contact contact);
}
