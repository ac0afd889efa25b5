namespace Broadside.Platform.Ui;

/// <summary>
/// A behaviour on a UI element's object that wants to know when a pointer that pressed the element is
/// released, wherever the release happens (the press captures the pointer).
/// </summary>
public interface IPointerReleaseHandler
{
    /// <summary>Called in the input stage when the pointer that pressed the element is released.</summary>
    void OnPointerRelease(UiPointerEvent pointer);
}
