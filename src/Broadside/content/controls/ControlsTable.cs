/*
 * Builds a Markdown table in memory and returns it as one string, without touching a file itself.
 * Markdown writes the header, copies the hand-written rows of s_fixed, then walks the bindings it
 * is given, taking the wording from s_actions and the key and pad cells from InputPrompt. Both
 * tables are read-only static data, so the result depends only on the bindings passed in. A
 * rebound action changes its own row, while a key named in s_fixed changes only when its text is
 * edited here.
 */
using System.Text;
using Broadside.Platform.Input;
using Broadside.Platform.Vessel;

namespace Broadside.Content.Controls;

/// <summary>
/// The README's controls table: the fixed rows of the screens and the window, then one row per action of the
/// control table, with its keys and pad inputs as bound (<c>--controls-table FILE</c> writes it; a test keeps
/// the README's copy current).
/// </summary>
public static class ControlsTable
{
    /// <summary>
    /// Rows appear in the order written here. Cells go into the table unescaped, so a vertical bar
    /// or a line break in one would split the row. A dash marks an input with no gamepad
    /// counterpart.
    /// </summary>
    private static readonly (string What, string Mouse, string Pad)[] s_fixed =
    [
        ("Press a button, lock onto an enemy", "left click", "move the focus with the d-pad or left stick, press with the bottom face button"),
        ("Back (close a panel, the previous screen)", "Esc", "right face button"),
        ("Scroll a strip or list", "drag with the left button, or the mouse wheel", "–"),
        ("Close an ad (once its close button shows)", "click the ×, or Esc / Enter", "right or bottom face button"),
        ("Full screen on/off", "F11 or Alt+Enter", "–"),
        ("Quit (progress is saved)", "close the window", "–"),
        ("Garage: turn the ship on show", "drag sideways across the garage (0.1 degree per pixel)", "–"),
        ("Main menu: play / exit panel (Esc again closes it; Enter confirms an open panel)", "Enter / Esc", "focus and press PLAY / right face button"),
        ("Mode and level choosers: continue or the next level to play / back", "Enter / Esc", "focus and press / right face button"),
        ("Garage: previous / next ship, select, back", "Left / Right, Enter, Esc", "focus the arrows or SELECT and press / right face button"),
        ("Gallery: shake the camera / show the UI widgets", "Space / Tab", "–"),
        ("Vessel camera: orbit / zoom", "drag with the right button / mouse wheel", "right stick / –"),
        ("SeaTrial: physics shapes, navigation grid and agents' paths", "F3", "–"),
        ("Battle: lock onto an enemy ship (the turret follows it; brackets dim and say OUT OF RANGE beyond the gun's reach, the faint ring on the water)", "left click on the ship", "–"),
        ("Battle: pause / resume; the open panel's main action", "Esc; Enter", "start (the right face button resumes); focus and press"),
        ("Battle: debug overlay (chase and stop rings, states, waypoints, routes, frame cost)", "F3", "–"),
    ];

    /// <summary>
    /// Supplies wording only: an entry adds no row unless its action is among the bindings. Keys
    /// match by exact case, and the indexer form means a repeated key would silently replace the
    /// earlier text instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, string> s_actions = new(StringComparer.Ordinal)
    {
        [VesselActions.Ahead] = "Vessel: throttle ahead; or hold the on-screen ▲",
        [VesselActions.Astern] = "Vessel: brake, then astern; or hold the on-screen ▼",
        [VesselActions.Port] = "Vessel: rudder to port; or hold the on-screen ◀",
        [VesselActions.Starboard] = "Vessel: rudder to starboard; or hold the on-screen ▶",
        [VesselActions.Fire] = "Battle: fire the main gun (SeaTrial: the cannon); or FIRE",
        [ControlBindings.Shell] = "Battle: fire a shell from the vessel's cannon (shoves ships, no damage); or SHELL",
        [VesselActions.Engine] = "Vessel: engine on / off; or ENGINE",
        [VesselActions.Lights] = "Vessel: lights on / off; or LIGHTS",
        [VesselActions.Camera] = "Vessel: camera mode (orbit, chase, bridge); or CAMERA",
        [VesselActions.Ammunition] = "Vessel: next ammunition type; or AMMO",
        [ControlBindings.Lock] = "Battle: lock onto the nearest enemy ship, again for the next (no pointer needed)",
    };

    /// <summary>The table in Markdown, ending with a newline.</summary>
    public static string Markdown(InputBindings bindings)
    {
        var sb = new StringBuilder();
        // Line ends are written as \n rather than with AppendLine, whose newline varies by
        // platform, so the same bindings give the same text everywhere.
        sb.Append("| Action | Mouse / keyboard | Gamepad |\n| --- | --- | --- |\n");
        foreach (var (what, mouse, pad) in s_fixed)
        {
            sb.Append("| ").Append(what).Append(" | ").Append(mouse).Append(" | ").Append(pad).Append(" |\n");
        }

        // Row order is that of bindings.All, not of s_actions; with no bindings the table ends
        // after the fixed rows.
        foreach (var b in bindings.All)
        {
            // An action without wording still gets a row, under its raw action name, so a newly
            // bound action shows up before anyone describes it.
            var what = s_actions.TryGetValue(b.Action, out var d) ? d : b.Action;
            sb.Append("| ").Append(what).Append(" | ").Append(InputPrompt.Keys(b)).Append(" | ").Append(InputPrompt.Pad(b)).Append(" |\n");
        }

        return sb.ToString();
    }
}
