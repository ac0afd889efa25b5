/*
 * Polls the scene each frame for the first vessel that takes player input and is not driven
 * externally, then reduces its state to two integers, one per text line. Each is compared with the
 * one last shown, so an unchanged frame formats no strings. While no vessel qualifies, the last
 * text stays up.
 */
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Vessel;

/// <summary>Shows the player's vessel's speed in knots, its engine, lights and ammunition; rewrites the text only when a value changes.</summary>
public sealed class VesselReadout : Behaviour
{
    private const float KnotsPerMetrePerSecond = 1.943844f;
    private readonly List<VesselController> _vessels = new();

    /// <summary>
    /// Neither start value matches a real reading, so the first frame with a vessel fills both
    /// lines.
    /// </summary>
    private int _shownKnots = int.MinValue;
    private int _shownState = -1;

    /// <summary>The speed line.</summary>
    public UiText? SpeedText;

    /// <summary>The engine, lights and ammunition line.</summary>
    public UiText? StateText;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var vessel = PlayerVessel();
        if (vessel is null)
        {
            return;
        }

        var knots = (int)float.Round(vessel.Speed * KnotsPerMetrePerSecond);
        if (knots != _shownKnots && SpeedText is not null)
        {
            _shownKnots = knots;
            SpeedText.Text = knots < 0 ? $"{-knots} kn astern" : $"{knots} kn";
        }

        var ammo = vessel.Cannon?.AmmunitionIndex ?? 0;
        // Packs the whole line into one number: engine on, lights off and ammunition index 2 give
        // 1 | 0 | 8 = 9.
        var state = (vessel.EngineOn ? 1 : 0) | (vessel.LightsOn ? 2 : 0) | (ammo << 2);
        if (state != _shownState && StateText is not null)
        {
            _shownState = state;
            var ammoName = vessel.Cannon?.Ammunition.Name ?? "no gun";
            StateText.Text = $"engine {(vessel.EngineOn ? "on" : "off")}  ·  lights {(vessel.LightsOn ? "on" : "off")}  ·  {ammoName}";
        }
    }

    private VesselController? PlayerVessel()
    {
        Runtime.FindBehaviours(_vessels);
        VesselController? found = null;
        for (var i = 0; i < _vessels.Count && found is null; i++)
        {
            if (_vessels[i].AcceptsPlayerInput && !_vessels[i].DrivenExternally)
            {
                found = _vessels[i];
            }
        }

        // The list is reused between frames; emptying it stops it holding on to vessels.
        _vessels.Clear();
        return found;
    }
}
