namespace Broadside.Platform.Input;

/// <summary>A device the window host reads once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Fills the frame's raw state: pointer position in window pixels, primary button, keys held, pad state.</summary>
    void Poll(InputFrame frame);
}
