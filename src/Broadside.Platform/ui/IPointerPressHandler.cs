namespace Broadside.Platform.Ui;

/// <summary>
/// A behaviour on a UI element's object that wants the presses landing on the element (or on a child of it
/// that is no control of its own). Presses on buttons, sliders and scroll views go to those controls instead.
/// </summary>
public interface IPointerPressHandler
{
    /// <summary>Called in the input stage when a pointer presses the element.</summary>
    void OnPointerPress(UiPointerEvent pointer);
}
