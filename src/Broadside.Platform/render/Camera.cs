using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with the object's up as up and its right
/// (+X) to the right of the window. The scene is
/// drawn through the main camera (<see cref="RenderWorld.MainCamera"/>). Window coordinates are pixels from
/// the top-left corner of the window. The view and projection are built once for each placement of the
/// camera (eye, turn, field of view, clip planes, window size) and reused by every projection until one changes.
/// </summary>
public sealed class Camera : Behaviour
{
    private RenderWorld? _world;
    private Matrices _m;
    private bool _built;
    private bool _inverted;

    /// <summary>The camera the scene of <paramref name="runtime"/> is drawn through, or null.</summary>
    public static Camera? Main(GameRuntime runtime) => RenderWorld.Of(runtime).MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The narrowest window shape (width over height) that shows the whole view across: a narrower window
    /// widens the vertical view so that it sees as far to the sides as this shape does. 0 keeps
    /// <see cref="FieldOfView"/> at every shape.
    /// </summary>
    public float KeepWidthBelowAspect { get; set; }

    /// <summary>Distance of the near clipping plane in world units.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane in world units.</summary>
    public float FarClip { get; set; } = 1500f;

    /// <summary>Only main cameras draw the scene; the last one switched on wins.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Shake offset in the camera's own space, set by <see cref="CameraShake"/>.</summary>
    public Vector3 ShakePosition { get; set; }

    /// <summary>Shake turn in the camera's own space, set by <see cref="CameraShake"/>.</summary>
    public Quaternion ShakeRotation { get; set; } = Quaternion.Identity;

    /// <summary>The window size the camera projects to.</summary>
    public Vector2 Viewport => _world?.Viewport ?? RenderWorld.DefaultViewport;

    /// <summary>Where the camera sees from this frame, shake included.</summary>
    public Vector3 EyePosition => Owner.Position + Vector3.Transform(ShakePosition, Owner.Rotation);

    /// <summary>The camera's orientation this frame, shake included.</summary>
    public Quaternion EyeRotation => Quaternion.Concatenate(ShakeRotation, Owner.Rotation);

    /// <summary>The viewing direction this frame, shake included.</summary>
    public Vector3 EyeForward => Vector3.Transform(Vector3.UnitZ, EyeRotation);

    /// <summary>The up direction of the view this frame, shake included.</summary>
    public Vector3 EyeUp => Vector3.Transform(Axes.Up, EyeRotation);

    /// <summary>The vertical field of view in degrees drawn in a window of shape <paramref name="aspect"/> (width over height).</summary>
    public float VerticalFieldOfView(float aspect)
    {
        var fov = Math.Clamp(FieldOfView, 1f, 179f);
        if (KeepWidthBelowAspect <= 0f || aspect <= 0f || aspect >= KeepWidthBelowAspect)
        {
            return fov;
        }

        var halfTan = float.Tan(fov * (float.Pi / 360f)) * KeepWidthBelowAspect / aspect;
        return Math.Clamp(float.Atan(halfTan) * (360f / float.Pi), 1f, 179f);
    }

    /// <summary>World to view space.</summary>
    public Matrix4x4 ViewMatrix => Current().View;

    /// <summary>View to clip space for the current window shape.</summary>
    public Matrix4x4 ProjectionMatrix => Current().Projection;

    /// <summary>World to clip space: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => Current().ViewProjection;

    /// <summary>The ray from the camera through a window position.</summary>
    public Ray ScreenPointToRay(Vector2 windowPosition)
    {
        ref readonly var m = ref Current();
        if (!_inverted)
        {
            Matrix4x4.Invert(m.ViewProjection, out _m.Inverse);
            _inverted = true;
        }

        var v = m.Viewport;
        var ndcX = ((windowPosition.X / v.X) * 2f) - 1f;
        var ndcY = 1f - ((windowPosition.Y / v.Y) * 2f);
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), _m.Inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), _m.Inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The window position of a world point; false when it is behind the camera.</summary>
    public bool TryWorldToWindow(Vector3 world, out Vector2 windowPosition)
    {
        ref readonly var m = ref Current();
        var clip = Vector4.Transform(new Vector4(world, 1f), m.ViewProjection);
        if (clip.W <= 1e-6f)
        {
            windowPosition = default;
            return false;
        }

        var v = m.Viewport;
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        windowPosition = new Vector2((ndcX + 1f) * 0.5f * v.X, (1f - ndcY) * 0.5f * v.Y);
        return true;
    }

    // The matrices for the camera as it stands, rebuilt only when something they are made from has changed.
    private ref readonly Matrices Current()
    {
        var eye = EyePosition;
        var turn = EyeRotation;
        var viewport = Viewport;
        if (_built && eye == _m.Eye && turn == _m.Turn && viewport == _m.Viewport
            && FieldOfView == _m.FieldOfView && KeepWidthBelowAspect == _m.KeepWidth && NearClip == _m.Near && FarClip == _m.Far)
        {
            return ref _m;
        }

        _m.Eye = eye;
        _m.Turn = turn;
        _m.Viewport = viewport;
        _m.FieldOfView = FieldOfView;
        _m.KeepWidth = KeepWidthBelowAspect;
        _m.Near = NearClip;
        _m.Far = FarClip;
        _m.View = Matrix4x4.CreateLookAt(eye, eye + Vector3.Transform(Vector3.UnitZ, turn), Vector3.Transform(Axes.Up, turn));
        var aspect = viewport.Y > 0f ? viewport.X / viewport.Y : 16f / 9f;
        var fov = VerticalFieldOfView(aspect) * (float.Pi / 180f);
        var near = float.Max(NearClip, 0.001f);
        // Mirrored in x: the world is left-handed (+X right of +Z forward), the perspective maths right-handed.
        _m.Projection = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, float.Max(FarClip, near * 2f));
        _m.ViewProjection = _m.View * _m.Projection;
        _built = true;
        _inverted = false;
        return ref _m;
    }

    /// <inheritdoc/>
    protected override void OnCreate() => _world = RenderWorld.Of(Runtime);

    /// <inheritdoc/>
    protected override void OnEnabled() => _world?.AddCamera(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => _world?.RemoveCamera(this);

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private struct Matrices
    {
        public Vector3 Eye;
        public Quaternion Turn;
        public Vector2 Viewport;
        public float FieldOfView;
        public float KeepWidth;
        public float Near;
        public float Far;
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        public Matrix4x4 ViewProjection;
        public Matrix4x4 Inverse;
    }
}
