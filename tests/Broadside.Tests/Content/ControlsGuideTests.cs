/*
 * Checks that the how-to-play lines are built from the bindings handed in, using a small hand-made
 * table.
 */
using Broadside.Content.Controls;
using Broadside.Platform.Input;

namespace Broadside.Tests.Content;

public sealed class ControlsGuideTests
{
    [Fact]
    public void How_to_play_lists_the_keys_the_table_binds_so_a_rebound_key_shows_there()
    {
        var bindings = new InputBindings(new[]
        {
            new InputBinding(ControlBindings.NextTarget, new[] { Key.R }, new[] { PadButton.LeftShoulder }),
            new InputBinding(ControlBindings.ZoomIn, new[] { Key.Equal }),
            new InputBinding(ControlBindings.Radar, Array.Empty<Key>()),
        });
        // Key.Equal is shown as a plus sign, and an action with no keys as unbound.
        Assert.Equal(new[] { "Lock the next ship: R / pad LeftShoulder", "Zoom in (or the wheel): +", "Show or hide the radar: unbound" }, ControlsGuide.Lines(bindings));
    }
}
