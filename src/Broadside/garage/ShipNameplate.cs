using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Garage;

/// <summary>Shows the name of the ship on show in the garage's header.</summary>
public sealed class ShipNameplate : Behaviour
{
    public CharacterSelectionHandler Handler = null!;
    public string[] Names = Array.Empty<string>();
    public UiText Label = null!;

    private int _shown = -1;

    protected override void OnFrame()
    {
        var i = Handler.index;
        if (i != _shown)
        {
            _shown = i;
            Label.Text = i >= 0 && i < Names.Length ? Names[i] : string.Empty;
        }
    }
}
