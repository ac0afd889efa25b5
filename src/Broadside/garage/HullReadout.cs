using System.Globalization;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Garage;

/// <summary>
/// Shows the hull of the ship on show beside its speed and brakes: a bar against the sturdiest hull of the garage
/// and the ship's full hit points, the figure the battle's HULL readout starts from.
/// </summary>
public sealed class HullReadout : Behaviour
{
    public CharacterSelectionHandler Handler = null!;

    /// <summary>Every ship's full hit points, in garage order.</summary>
    public float[] HitPoints = Array.Empty<float>();

    public UiSlider Bar = null!;
    public UiText Label = null!;

    private string[] _texts = Array.Empty<string>();
    private int _shown = -1;

    /// <summary>The figure shown for a hull of <paramref name="hitPoints"/>.</summary>
    public static string Caption(float hitPoints) => ((int)float.Ceiling(hitPoints)).ToString(CultureInfo.InvariantCulture) + " HP";

    // The texts are made once: browsing allocates nothing.
    protected override void OnStart()
    {
        _texts = HitPoints.Select(Caption).ToArray();
        Bar.MinValue = 0f;
        Bar.MaxValue = HitPoints.Length > 0 ? float.Max(1f, HitPoints.Max()) : 1f;
    }

    protected override void OnFrame()
    {
        var i = Handler.index;
        if (i == _shown)
        {
            return;
        }

        _shown = i;
        var known = i >= 0 && i < HitPoints.Length;
        Bar.Value = known ? HitPoints[i] : 0f;
        Label.Text = known ? _texts[i] : string.Empty;
    }
}
