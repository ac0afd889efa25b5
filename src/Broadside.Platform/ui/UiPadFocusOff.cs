using Broadside.Platform.Runtime;

namespace Broadside.Platform.Ui;

/// <summary>
/// Keeps the gamepad's menu focus away from the controls under this object (a battle's on-screen controls, which
/// the pad drives through its own bindings).
/// </summary>
public sealed class UiPadFocusOff : Behaviour
{
}
