using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// The battle camera: put it on the object that holds the <see cref="Camera"/> (and the <see cref="CameraShake"/>,
/// which keeps working on top). It follows <see cref="Target"/> at <see cref="Distance"/> in one of three
/// <see cref="CameraMode"/>s. A right-button drag or the gamepad's right stick moves it round, the wheel
/// zooms between <see cref="MinDistance"/> and <see cref="MaxDistance"/>. Its eye never dips below
/// <see cref="SeaLevel"/> + <see cref="SeaClearance"/> and is pulled in front of any island between it and
/// the vessel. It moves in the late frame, after the behaviours and physics have moved the vessel.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    private const float DegToRad = float.Pi / 180f;


    private InputState? _input;
    private Camera? _camera;
    private Vector2 _lastPointer;
    private bool _dragging;
    private float _heading;
    private bool _placed;

    /// <summary>The vessel followed; nothing moves while it is null or removed.</summary>
    public SceneObject? Target;

    /// <summary>Distance from the vessel's pivot to the eye in orbit mode, in metres (the chase view sits a little closer).</summary>
    public float Distance = 40f;

    /// <summary>Closest zoom, in metres.</summary>
    public float MinDistance = 12f;

    /// <summary>Farthest zoom, in metres.</summary>
    public float MaxDistance = 160f;

    /// <summary>Degrees round from astern, positive to starboard (orbit and bridge views).</summary>
    public float Yaw;

    /// <summary>Degrees above the horizontal the eye looks down from (orbit), or down the view looks (bridge).</summary>
    public float Pitch = 18f;

    /// <summary>Lowest orbit pitch in degrees.</summary>
    public float MinPitch = 2f;

    /// <summary>Highest orbit pitch in degrees.</summary>
    public float MaxPitch = 80f;

    /// <summary>Height of the point looked at above the vessel's origin, in metres.</summary>
    public float PivotHeight = 5f;

    /// <summary>Where the bridge view sits, in the vessel's own space.</summary>
    public Vector3 BridgeOffset = new(0f, 10f, 4f);

    /// <summary>The sea surface height.</summary>
    public float SeaLevel;

    /// <summary>How far the eye keeps above the sea, in metres.</summary>
    public float SeaClearance = 1.5f;

    /// <summary>How far in front of an island's face a pulled-in eye stops, in metres.</summary>
    public float ObstacleMargin = 1f;

    /// <summary>The current view.</summary>
    public CameraMode Mode = CameraMode.Orbit;

    /// <summary>Reads the mouse, wheel and right stick; when false only code moves the camera.</summary>
    public bool AcceptsInput = true;

    /// <summary>Degrees turned per pixel of right-button drag.</summary>
    public float DragDegreesPerPixel = 0.3f;

    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float StickDegreesPerSecond = 110f;

    /// <summary>How quickly the view swings after the vessel's heading, per second (chase and orbit).</summary>
    public float HeadingFollowRate = 3f;

    /// <summary>A second object the <see cref="CameraMode.Both"/> view keeps in frame with the vessel (a locked ship, say).</summary>
    public SceneObject? FrameAlso;

    /// <summary>Tells the camera what lies between the vessel and the eye; null means open sea.</summary>
    public ISightLine? Obstacles;

    /// <summary>Where the eye went last frame after every limit, before the shake.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>The point the camera looked at last frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>True when an island cut the view short last frame.</summary>
    public bool PulledIn { get; private set; }

    /// <summary>Turns the view by degrees (positive yaw to starboard, positive pitch higher up).</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        if (float.IsFinite(yawDegrees))
        {
            Yaw = WrapDegrees(Yaw + yawDegrees);
        }

        if (float.IsFinite(pitchDegrees))
        {
            Pitch += pitchDegrees;
        }

        ClampPitch();
    }

    /// <summary>Zooms by wheel steps: positive closer, each step a tenth of the distance.</summary>
    public void Zoom(float steps)
    {
        if (float.IsFinite(steps))
        {
            Distance *= float.Pow(0.9f, steps);
        }

        Distance = float.Clamp(Distance, MinDistance, float.Max(MinDistance, MaxDistance));
    }

    /// <summary>Steps to the next camera mode: orbit, chase, bridge, and round again.</summary>
    public void NextMode()
    {
        Mode = Mode switch
        {
            CameraMode.Orbit => CameraMode.Chase,
            CameraMode.Chase => CameraMode.Bridge,
            CameraMode.Bridge => CameraMode.Both,
            _ => CameraMode.Orbit,
        };
        Pitch = Mode == CameraMode.Bridge ? 4f : 18f;
        Yaw = 0f;
        ClampPitch();
        Log.Info($"camera mode: {Mode}");
    }

    /// <summary>Every live orbit camera's next mode (the dashboard's camera button).</summary>
    public static void NextModeAll(GameRuntime runtime)
    {
        var cameras = new List<OrbitCamera>();
        runtime.FindBehaviours(cameras);
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].NextMode();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _input = Runtime.GetService<InputState>();
        _camera = Owner.Get<Camera>();
        OrbitCameraSystem.Install(Runtime);
        Zoom(0f);
        ClampPitch();
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Runtime.GetSystem<OrbitCameraSystem>()?.Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Owner.Runtime?.GetSystem<OrbitCameraSystem>()?.Remove(this);

    /// <summary>Moves the camera for this frame; called by the late-frame system.</summary>
    internal void Follow(float dt)
    {
        if (Target is null || Target.IsRemoved)
        {
            return;
        }

        if (AcceptsInput && _input is not null)
        {
            ReadInput(dt);
        }

        var forward = Target.Forward;
        var targetHeading = float.Atan2(forward.X, forward.Z);
        var both = Mode == CameraMode.Both && FrameAlso is { IsRemoved: false, ShownInHierarchy: true };
        var separation = 0f;
        if (both)
        {
            // Look from behind the vessel across to the other object, far enough back to hold both.
            var across = FrameAlso!.Position - Target.Position;
            separation = new Vector2(across.X, across.Z).Length();
            if (separation > 1e-3f)
            {
                targetHeading = float.Atan2(across.X, across.Z);
            }
        }

        if (!_placed || Mode == CameraMode.Bridge)
        {
            _heading = targetHeading;
            _placed = true;
        }
        else
        {
            var k = 1f - float.Exp(-HeadingFollowRate * float.Max(0f, dt));
            _heading = WrapRadians(_heading + (WrapRadians(targetHeading - _heading) * k));
        }

        var origin = Target.Position;
        Vector3 pivot;
        Vector3 eye;
        if (Mode == CameraMode.Bridge)
        {
            eye = Vector3.Transform(BridgeOffset, Target.WorldMatrix);
            var look = (_heading + (Yaw * DegToRad));
            var pitch = -Pitch * DegToRad;
            pivot = eye + new Vector3(float.Sin(look) * float.Cos(pitch), float.Sin(pitch), float.Cos(look) * float.Cos(pitch));
            PulledIn = false;
        }
        else
        {
            var chase = Mode == CameraMode.Chase;
            var yaw = _heading + (chase || both ? 0f : Yaw * DegToRad);
            var pitch = (chase ? 10f : both ? float.Max(Pitch, 28f) : Pitch) * DegToRad;
            var distance = chase ? Distance * 0.7f : both ? float.Max(Distance, separation * 0.8f) : Distance;
            pivot = origin + new Vector3(0f, PivotHeight, 0f);
            if (both)
            {
                // The point looked at sits a quarter of the way across, so the vessel stays low in the frame.
                var across = FrameAlso!.Position - origin;
                pivot += new Vector3(across.X, 0f, across.Z) * 0.25f;
            }


            // A sinking vessel is still watched from above the water.
            pivot.Y = float.Max(pivot.Y, SeaLevel + SeaClearance);
            var away = new Vector3(-float.Sin(yaw) * float.Cos(pitch), float.Sin(pitch), -float.Cos(yaw) * float.Cos(pitch));
            eye = pivot + (away * distance);
            PulledIn = false;
            if (Obstacles is not null && Obstacles.FirstBlock(pivot, away, distance, Target, out var blocked))
            {
                eye = pivot + (away * float.Max(0.5f, blocked - ObstacleMargin));
                PulledIn = true;
            }
        }

        eye.Y = float.Max(eye.Y, SeaLevel + SeaClearance);
        Owner.Position = eye;
        var view = pivot - eye;
        if (view.LengthSquared() > 1e-6f)
        {
            Owner.Rotation = Rotations.Look(view, Axes.Up);
        }

        // A hard shake must not dip the eye into the water either.
        if (_camera is not null)
        {
            var shaken = _camera.EyePosition.Y;
            if (shaken < SeaLevel + (SeaClearance * 0.5f))
            {
                eye.Y += SeaLevel + (SeaClearance * 0.5f) - shaken;
                Owner.Position = eye;
            }
        }

        Eye = eye;
        Pivot = pivot;
    }

    private void ReadInput(float dt)
    {
        var input = _input!;
        var pointer = input.PointerPosition;
        if (input.SecondaryDown)
        {
            if (_dragging)
            {
                // The player's sensitivity and inversion (settings), when the run has them.
                var d = (pointer - _lastPointer) * (Runtime.GetService<Broadside.Platform.Settings.SettingsStore>()?.Values.OrbitFactor ?? 1f);
                Orbit(d.X * DragDegreesPerPixel, d.Y * DragDegreesPerPixel);
            }

            _dragging = true;
        }
        else
        {
            _dragging = false;
        }

        _lastPointer = pointer;
        if (input.PadConnected)
        {
            var stick = input.RightStick;
            Orbit(stick.X * StickDegreesPerSecond * dt, stick.Y * StickDegreesPerSecond * dt);
        }

        if (input.Wheel != 0f)
        {
            Zoom(input.Wheel);
        }
    }

    private void ClampPitch()
    {
        // The bridge view looks a little up or down; the orbit view stays above the horizon.
        Pitch = Mode == CameraMode.Bridge
            ? float.Clamp(Pitch, -20f, 40f)
            : float.Clamp(Pitch, float.Max(0f, MinPitch), float.Min(89f, float.Max(MinPitch, MaxPitch)));
    }

    private static float WrapDegrees(float d)
    {
        d %= 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static float WrapRadians(float r)
    {
        r %= 2f * float.Pi;
        return r > float.Pi ? r - (2f * float.Pi) : r < -float.Pi ? r + (2f * float.Pi) : r;
    }

    /// <summary>
    /// Moves every active orbit camera in the late frame. The cameras sign in and out as they become active and stop
    /// being so, so a frame does not search every behaviour of a battle for them.
    /// </summary>
    private sealed class OrbitCameraSystem : IFrameSystem
    {
        private readonly List<OrbitCamera> _active = new();
        private readonly List<OrbitCamera> _cameras = new();

        public void Add(OrbitCamera camera)
        {
            if (!_active.Contains(camera))
            {
                _active.Add(camera);
            }
        }

        public void Remove(OrbitCamera camera) => _active.Remove(camera);

        public static void Install(GameRuntime runtime)
        {
            if (runtime.GetSystem<OrbitCameraSystem>() is null)
            {
                runtime.AddSystem(FrameStage.LateFrame, new OrbitCameraSystem());
            }
        }

        public void Step(GameRuntime runtime)
        {
            // A copy: a camera's follow may switch cameras on or off.
            _cameras.AddRange(_active);
            var dt = runtime.Clock.UnscaledDelta;
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].ActiveAndEnabled)
                {
                    _cameras[i].Follow(dt);
                }
            }

            _cameras.Clear();
        }
    }
}
