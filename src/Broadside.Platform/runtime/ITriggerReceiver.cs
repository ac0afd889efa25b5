namespace Broadside.Platform.Runtime;

/// <summary>A behaviour told when another body enters its object's trigger volume (or its body enters one).</summary>
public interface ITriggerReceiver
{
    /// <summary>Called once when <paramref name="other"/> enters, after the frame's fixed steps.</summary>
    void OnTriggerEnter(SceneObject other);
}
