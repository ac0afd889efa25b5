using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// Drives a vessel's dynamic <see cref="PhysicsBody"/> (kept afloat by its <see cref="Physics.Buoyancy"/>) from a
/// throttle and a rudder. At every fixed step the handling model (<see cref="VesselHandling"/>) moves the driven
/// speed on, and the body's way ahead is steered to it; sideways drift dies away by the keel's grip and the yaw
/// rate swings towards what the rudder gives at that speed, so the ship carries its momentum. The hull model in
/// <see cref="Visual"/> heels in turns and squats under power. Anything that holds or pushes the ship (a coast,
/// a blast) shows in its speed, and the driven speed takes that up.
/// <para>
/// Two switches: <see cref="AcceptsPlayerInput"/> (the keys and gamepad inputs of the runtime's
/// <see cref="InputBindings"/> and the on-screen controls set throttle and rudder; otherwise code sets them) and <see cref="DrivenExternally"/> (something else moves the vessel: the
/// controller applies nothing). A released (wrecked) body is not driven either.
/// </para>
/// </summary>
public sealed class VesselController : Behaviour, IFixedStepHandler
{
    private const float DegToRad = float.Pi / 180f;

    /// <summary>How far the measured way may fall behind the driven speed before the driven speed is pulled back to it, in m/s.</summary>
    private const float ResyncSlack = 1.5f;

    /// <summary>The most the steering adds to make up for water drag, in m/s.</summary>
    private const float MaxTrim = 3f;

    private InputState? _input;
    private InputBindings? _bindings;
    private VesselOnScreenControls? _screen;
    private PhysicsBody? _body;
    private Quaternion _visualRest = Quaternion.Identity;
    private float _driven;
    private float _trim;
    private float _yawRate;
    private float _heel;
    private float _squat;
    private float _lastDriven;
    private bool _steered;
    private int _screenLookup;

    /// <summary>Top speed, braking and turning; set from the ship's record values by the game.</summary>
    public HandlingSettings Handling = new();

    /// <summary>When true the keys, gamepad and on-screen controls set <see cref="Throttle"/> and <see cref="Rudder"/>.</summary>
    public bool AcceptsPlayerInput = true;

    /// <summary>When true something else moves the vessel and the controller applies nothing.</summary>
    public bool DrivenExternally;

    /// <summary>The hull model that heels and squats (a child of the vessel), or null.</summary>
    public SceneObject? Visual;

    /// <summary>The lights group the lights switch shows and hides, or null.</summary>
    public SceneObject? Lights;

    /// <summary>The vessel's cannon, or null for an unarmed one.</summary>
    public VesselCannon? Cannon;

    /// <summary>Throttle from -1 (full astern) to 1 (full ahead); read from the controls while <see cref="AcceptsPlayerInput"/>.</summary>
    public float Throttle { get; set; }

    /// <summary>Rudder from -1 (port) to 1 (starboard); read from the controls while <see cref="AcceptsPlayerInput"/>.</summary>
    public float Rudder { get; set; }

    /// <summary>Whether the engine turns: with it off the ship only coasts.</summary>
    public bool EngineOn { get; private set; } = true;

    /// <summary>Whether the lights are shown.</summary>
    public bool LightsOn => Lights is { Shown: true };

    /// <summary>Way ahead through the water in metres per second, as measured from the body (negative astern).</summary>
    public float Speed { get; private set; }

    /// <summary>The speed the handling model drives towards, in metres per second.</summary>
    public float DrivenSpeed => _driven;

    /// <summary>The current yaw rate in radians per second, positive to starboard.</summary>
    public float YawRate => _yawRate;

    /// <summary>The current heel in degrees, positive to port.</summary>
    public float HeelDegrees => _heel;

    /// <summary>The body driven, found on the same object when the vessel starts.</summary>
    public PhysicsBody? Body => _body;

    /// <summary>Starts the engine when it is off, otherwise stops it.</summary>
    public void ToggleEngine()
    {
        EngineOn = !EngineOn;
        Log.Info($"vessel '{Owner.Name}': engine {(EngineOn ? "on" : "off")}");
    }

    /// <summary>Switches the lights on or off.</summary>
    public void ToggleLights() => Lights?.SetShown(!Lights.Shown);

    /// <summary>Fires the cannon once; false when there is none or it is reloading.</summary>
    public bool Fire() => Cannon is not null && Cannon.Fire();

    /// <summary>Loads the cannon's next ammunition type.</summary>
    public void NextAmmunition() => Cannon?.NextAmmunition();

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _bindings = Runtime.GetService<InputBindings>();
        _body = Owner.Get<PhysicsBody>();
        Cannon ??= Owner.Get<VesselCannon>();
        if (Visual is not null)
        {
            _visualRest = Visual.LocalRotation;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (AcceptsPlayerInput && !DrivenExternally && _input is not null)
        {
            FindScreenControls();
            Throttle = VesselInputMap.Throttle(_input, _bindings, _screen);
            Rudder = VesselInputMap.Rudder(_input, _bindings, _screen);
        }

        if (Visual is not null && !Visual.IsRemoved)
        {
            var dt = Clock.Delta;
            var k = 1f - float.Exp(-3f * dt);
            var heel = _steered ? VesselHandling.HeelDegrees(Handling, Speed, _yawRate) : 0f;
            _heel += (heel - _heel) * k;

            // Bow up under power, down under the brake: a degree or so.
            var accel = _steered ? (_driven - _lastDriven) / float.Max(1e-4f, FrameOrder.FixedStepSeconds) : 0f;
            var squat = float.Clamp(-accel * 0.6f, -1.5f, 1.5f);
            _squat += (squat - _squat) * k;
            var tilt = Quaternion.Concatenate(
                Quaternion.CreateFromAxisAngle(Axes.Forward, _heel * DegToRad),
                Quaternion.CreateFromAxisAngle(Axes.Right, _squat * DegToRad));
            Visual.LocalRotation = Quaternion.Concatenate(tilt, _visualRest);
        }
    }

    /// <summary>One fixed step of the handling model, applied to the body.</summary>
    public void OnFixedStep(float fixedDelta)
    {
        var body = _body;
        _steered = false;
        if (body is null || DrivenExternally || body.IsKinematic || body.IsReleased || !body.ActiveAndEnabled)
        {
            if (body is not null)
            {
                Speed = Vector3.Dot(body.Velocity, Flat(Owner.Forward));
            }

            return;
        }

        var forward = Flat(Owner.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var velocity = body.Velocity;
        var ahead = Vector3.Dot(velocity, forward);
        var sideways = Vector3.Dot(velocity, right);
        Speed = ahead;

        // What the water took since the last step is made up next time; a coast or a blast that changes the
        // way by more than the slack resets the driven speed to what the ship really does.
        _trim = float.Clamp(_trim + ((_lastDriven - ahead) * 0.5f), -MaxTrim, MaxTrim);
        if (ahead < _driven - ResyncSlack || ahead > _driven + ResyncSlack)
        {
            _driven = ahead + float.Clamp(_driven - ahead, -ResyncSlack, ResyncSlack);
            _trim = 0f;
        }

        _driven = VesselHandling.NextSpeed(Handling, _driven, Throttle, EngineOn, fixedDelta);
        _lastDriven = _driven;
        var grip = float.Exp(-Handling.LateralGrip * fixedDelta);
        var set = _driven + (float.Abs(_driven) > VesselHandling.StoppedSpeed ? _trim : 0f);
        body.Velocity = (forward * set) + (right * (sideways * grip)) + new Vector3(0f, velocity.Y, 0f);

        // The hull swings into a turn and out of it over about a second: yaw has inertia too.
        var targetYaw = VesselHandling.TurnRate(Handling, _driven, Rudder);
        var yawStep = Handling.TurnRate * 1.2f * fixedDelta;
        _yawRate = float.Clamp(targetYaw, _yawRate - yawStep, _yawRate + yawStep);
        var spin = body.AngularVelocity;
        body.AngularVelocity = new Vector3(spin.X, _yawRate, spin.Z);
        _steered = true;
    }

    private void FindScreenControls()
    {
        if (_screen is { IsRemoved: false })
        {
            return;
        }

        // Looked up once a second at most until a set exists, so a scene without one costs nothing per frame.
        if (_screenLookup-- <= 0)
        {
            _screen = Runtime.FindBehaviour<VesselOnScreenControls>();
            _screenLookup = 60;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        var len = flat.Length();
        return len > 1e-5f ? flat / len : Axes.Forward;
    }
}
