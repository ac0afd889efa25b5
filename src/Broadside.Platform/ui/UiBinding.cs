namespace Broadside.Platform.Ui;

/// <summary>One handler bound to a button: its method name and argument text, for automation to find it.</summary>
public readonly record struct UiBinding(string Handler, string? Argument, Action Invoke);
