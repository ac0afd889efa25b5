using Broadside.Platform.Input;

namespace Broadside.Content.Controls;

/// <summary>
/// The controls as How to Play lists them, read from the control table the game plays with, so a rebound key
/// shows there at once: one line per action, its words and then its keys and gamepad inputs.
/// </summary>
public static class ControlsGuide
{
    private static readonly (string Action, string Words)[] Labels =
    {
        ("Ahead", "Ahead"),
        ("Astern", "Astern"),
        ("Port", "Turn to port"),
        ("Starboard", "Turn to starboard"),
        ("Fire", "Fire the gun"),
        (ControlBindings.Shell, "Fire a shell"),
        (ControlBindings.NextTarget, "Lock the next ship"),
        ("Camera", "Camera view (last: keep the locked ship in frame)"),
        (ControlBindings.ZoomIn, "Zoom in (or the wheel)"),
        (ControlBindings.ZoomOut, "Zoom out"),
        (ControlBindings.Radar, "Show or hide the radar"),
        ("Engine", "Engine on or off"),
        ("Lights", "Lights"),
        ("Ammunition", "Ammunition"),
    };

    /// <summary>One line per bound action: "Lock the next ship: Tab / pad LeftShoulder".</summary>
    public static IReadOnlyList<string> Lines(InputBindings bindings)
    {
        var lines = new List<string>();
        foreach (var (action, words) in Labels)
        {
            if (bindings.Find(action) is not { } binding)
            {
                continue;
            }

            var inputs = binding.Keys.Select(KeyName).Concat(binding.Buttons.Select(b => "pad " + b)).Concat(binding.Axes.Select(a => "pad " + a)).ToList();
            lines.Add(words + ": " + (inputs.Count == 0 ? "unbound" : string.Join(" / ", inputs)));
        }

        return lines;
    }

    private static string KeyName(Key key) => key switch
    {
        Key.Equal => "+",
        Key.Minus => "-",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        _ => key.ToString(),
    };
}
