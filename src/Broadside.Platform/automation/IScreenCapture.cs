namespace Broadside.Platform.Automation;

/// <summary>Captures the window's current frame to a PNG (the window host registers one).</summary>
public interface IScreenCapture
{
    /// <summary>Writes the current frame to a PNG at <paramref name="path"/>; false when it cannot.</summary>
    bool TryCapture(string path);
}
