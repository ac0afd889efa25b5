/*
 * Lets a developer see how the enemy ships decide and what a frame costs while a battle runs. On
 * start it fetches the input and the debug lines, then applies the current switch once, so an
 * overlay already switched on shows without a key press. Each frame checks F3 first; while the
 * overlay is on, the frame's time is then measured and the ships and waypoints are drawn afresh
 * from their live values. The drawing only reads positions, ranges and routes, and writes nothing
 * back to the ships but their state labels.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Navigation;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Battle;

/// <summary>
/// The battle's development overlay, switched with F3 (or on from the start with <c>--debug-overlay</c>):
/// each enemy ship's chase distance (yellow ring) and stop distance (red ring) with its state over it, the
/// waypoints being patrolled, each ship's route ahead, and the frame's cost.
/// </summary>
public sealed class BattleDebugOverlay : Behaviour
{
    private static readonly ColorF ChaseColor = new(1f, 0.9f, 0.2f);
    private static readonly ColorF StopColor = new(1f, 0.25f, 0.2f);
    private static readonly ColorF WaypointColor = new(0.3f, 1f, 0.45f);
    private static readonly ColorF PathColor = new(0.2f, 0.95f, 1f);

    /// <summary>
    /// Indexed by the enum's number when a label is written, which works because the states run
    /// from 0 without gaps; a gap or a negative value would break the lookup.
    /// </summary>
    private static readonly string[] StateNames = Enum.GetNames<EnemyScript.EnemyStates>();

    /// <summary>The canvas the frame's cost is written on.</summary>
    public SceneObject? Hud;

    /// <summary>The text that shows the frame's cost, made the first time the overlay is drawn.</summary>
    public UiText? CostText;

    /// <summary>The enemy ships' waypoint radius; each waypoint's ring is drawn twice as wide.</summary>
    public float WaypointRadius = Content.Battle.EnemyTemplateValues.Default.WaypointRadius;

    private readonly List<SceneObject> _waypoints = new();
    private InputState? _input;
    private DebugLines? _lines;
    private double _sumMs;
    private double _worstMs;
    private int _frames;
    /// <summary>
    /// In unscaled clock seconds. It starts at 0, so the first measured frame reports at once.
    /// </summary>
    private double _nextReport;

    /// <summary>Whether the overlay is drawn.</summary>
    public bool Shown { get; set; }

    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _lines = DebugLines.Of(Runtime);
        Apply();
    }

    protected override void OnFrame()
    {
        if (_input is not null && _input.WasKeyPressed(Key.F3))
        {
            Shown = !Shown;
            Log.Info($"Battle: debug overlay {(Shown ? "on" : "off")}");
            Apply();
        }

        var ms = Clock.UnscaledDelta * 1000d;
        if (!Shown || _lines is null)
        {
            return;
        }

        Measure(ms);
        DrawShips(_lines);
        DrawWaypoints(_lines);
    }

    /// <summary>
    /// Brings the lines, the cost text and the ship labels into step with the switch. Labels are
    /// only hidden here, since drawing the ships shows them again each frame.
    /// </summary>
    private void Apply()
    {
        if (_lines is not null)
        {
            _lines.Enabled = Shown;
        }

        if (Shown && CostText is null && Hud is not null)
        {
            CostText = UiBuild.Text(Hud, "FrameCost", "frame", 18f, UiTheme.PaleGold, UiAnchor.TopLeft, new Vector2(230f, -110f), new Vector2(440f, 26f), TextAlign.Left, bold: true);
            CostText.RaycastTarget = false;
        }

        CostText?.Owner.SetShown(Shown);
        if (!Shown && GamePlayHandler.instance is { } battle)
        {
            foreach (var ship in battle.EnemyRobot)
            {
                ship?.Get<EnemyScript>()?.StateText?.Owner.SetShown(false);
            }
        }

        // Starts a new window, so frames from an earlier showing don't count in the next mean.
        _frames = 0;
        _sumMs = 0d;
        _worstMs = 0d;
    }

    private void Measure(double ms)
    {
        _frames++;
        _sumMs += ms;
        _worstMs = Math.Max(_worstMs, ms);
        // Until the report is due the sums keep growing; without a canvas there is no text, and
        // nothing is reported.
        if (Clock.UnscaledTime < _nextReport || CostText is null)
        {
            return;
        }

        // Four times a second: the text is rebuilt only while the overlay is on.
        _nextReport = Clock.UnscaledTime + 0.25d;
        // Fifteen frames of 16 ms and one of 40 ms sum to 280 ms, shown as a mean of 17.50 with a
        // worst of 40.0.
        var mean = _frames > 0 ? _sumMs / _frames : 0d;
        var ships = NavigationWorld.For(Runtime).Agents.Count;
        CostText.Text = string.Create(CultureInfo.InvariantCulture, $"frame {mean:0.00} ms (worst {_worstMs:0.0}), {ships} agents");
        _frames = 0;
        _sumMs = 0d;
        _worstMs = 0d;
    }

    private void DrawShips(DebugLines lines)
    {
        var battle = GamePlayHandler.instance;
        if (battle is null)
        {
            return;
        }

        var lift = new Vector3(0f, 0.4f, 0f);
        foreach (var ship in battle.EnemyRobot)
        {
            if (ship is not { IsRemoved: false, ShownInHierarchy: true } || ship.Get<EnemyScript>() is not { } enemy)
            {
                continue;
            }

            var at = ship.Position + lift;
            lines.Circle(at, enemy.AreaToChase, ChaseColor, 48);
            lines.Circle(at, enemy.AreaToStop, StopColor, 32);
            if (enemy.StateText is { } label)
            {
                label.Owner.SetShown(true);
                // A holding ship keeps the name of its last state, because holding does not set
                // currentState. A wreck reads "Sunk" until it is hidden.
                label.Text = enemy.EnemyAlive ? StateNames[(int)enemy.currentState] : "Sunk";
            }

            // Sinking disables the agent, so a wreck has no route drawn.
            if (ship.Get<NavigationAgent>() is { ActiveAndEnabled: true } agent)
            {
                var from = at;
                var corners = agent.Corners;
                for (var k = 0; k < corners.Length; k++)
                {
                    var to = corners[k] + lift;
                    lines.Line(from, to, PathColor);
                    // Chains the segments: corners A and B give ship to A, then A to B.
                    from = to;
                }
            }
        }
    }

    private void DrawWaypoints(DebugLines lines)
    {
        _waypoints.Clear();
        Runtime.FindAllByTag(EnemyScript.WaypointsTag, _waypoints);
        var lift = new Vector3(0f, 0.6f, 0f);
        for (var i = 0; i < _waypoints.Count; i++)
        {
            var a = _waypoints[i].Position + lift;
            // The remainder closes the loop: with three points the lines run 0 to 1, 1 to 2 and 2
            // to 0.
            var b = _waypoints[(i + 1) % _waypoints.Count].Position + lift;
            lines.Circle(a, WaypointRadius * 2f, WaypointColor, 12);
            lines.Line(a, b, WaypointColor);
        }
    }
}
