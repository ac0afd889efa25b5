namespace Broadside.Platform.Automation;

/// <summary>Captures the window's current frame to a PNG (the window host registers one).</summary>
public interface IScreenCapture
{
    bool TryCapture(string path);
}
