using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// Shakes the <see cref="Camera"/> on the same object. Each shake follows smooth noise: <c>magnitude</c> sets
/// how far it moves (scaled by <see cref="PositionInfluence"/> in world units and <see cref="RotationInfluence"/>
/// in degrees), <c>roughness</c> how fast the noise changes, and it fades in and then out over the given
/// times. Shakes add up; they run on the scaled clock, so a paused game holds the camera still.
/// Game code finds the scene's shaker through <see cref="GameRuntime.FindBehaviour{T}"/>; the platform keeps none of its own.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private const int MaxShakes = 16;

    private readonly Shake[] _shakes = new Shake[MaxShakes];
    private int _count;
    private int _seedCounter;
    private Camera? _camera;

    /// <summary>Movement per unit of magnitude along the camera's own x, y, z.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Turn in degrees per unit of magnitude about the camera's own x, y, z.</summary>
    public Vector3 RotationInfluence { get; set; } = new(1f, 1f, 1f);

    /// <summary>Shakes still running.</summary>
    public int ActiveShakes => _count;

    /// <summary>The summed offset of this frame, in the camera's own space.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The summed turn of this frame in degrees about the camera's own x, y, z.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>Starts one shake that fades in over <paramref name="fadeIn"/> s, then out over <paramref name="fadeOut"/> s.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        // Scaled by the player's screen-shake setting (0 shakes nothing), when the run has one.
        magnitude *= Owner?.Runtime?.GetService<Broadside.Platform.Settings.SettingsStore>()?.Values.ShakeFactor ?? 1f;
        if (!(magnitude > 0f) || !float.IsFinite(magnitude))
        {
            return;
        }

        // A full table drops the oldest shake, so a burst of collisions cannot grow without bound.
        if (_count == MaxShakes)
        {
            Array.Copy(_shakes, 1, _shakes, 0, MaxShakes - 1);
            _count--;
        }

        _shakes[_count++] = new Shake
        {
            Magnitude = magnitude,
            Roughness = float.Max(0f, roughness),
            FadeIn = float.Max(0f, fadeIn),
            FadeOut = float.Max(0f, fadeOut),
            Seed = (++_seedCounter * 37.17f) % 1000f,
        };
    }

    /// <inheritdoc/>
    protected override void OnCreate() => _camera = Owner.Get<Camera>();

    /// <inheritdoc/>
    protected override void OnFrame() => Advance(Clock.Delta);

    /// <inheritdoc/>
    protected override void OnDisabled() => Apply(Vector3.Zero, Vector3.Zero);

    /// <summary>Moves every shake on by <paramref name="dt"/> seconds and applies their sum to the camera.</summary>
    internal void Advance(float dt)
    {
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            s.Age += dt;
            s.Tick += dt * s.Roughness;
            var fade = s.Fade();
            if (fade < 0f)
            {
                continue;
            }

            var amount = s.Magnitude * fade;
            var n = new Vector3(Noise(s.Tick, s.Seed), Noise(s.Tick, s.Seed + 100f), Noise(s.Tick, s.Seed + 200f));
            pos += n * amount * PositionInfluence;
            rot += n * amount * RotationInfluence;
            _shakes[write++] = s;
        }

        _count = write;
        Apply(pos, rot);
    }

    private void Apply(Vector3 pos, Vector3 rotDegrees)
    {
        PositionOffset = pos;
        RotationOffset = rotDegrees;
        if (_camera is not null)
        {
            _camera.ShakePosition = pos;
            _camera.ShakeRotation = Rotations.Euler(rotDegrees);
        }
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    private static float Noise(float x, float seed)
    {
        var xs = x + seed;
        var i = float.Floor(xs);
        var f = xs - i;
        var a = Hash(i);
        var b = Hash(i + 1f);
        var t = f * f * (3f - (2f * f));
        return a + ((b - a) * t);
    }

    private static float Hash(float n)
    {
        var h = float.Sin(n * 127.1f) * 43758.5453f;
        return ((h - float.Floor(h)) * 2f) - 1f;
    }

    private struct Shake
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public float Seed;
        public float Age;
        public float Tick;

        /// <summary>0..1 while running; below 0 once it has faded out.</summary>
        public readonly float Fade()
        {
            if (Age < FadeIn)
            {
                return Age / FadeIn;
            }

            var outAge = Age - FadeIn;
            if (outAge >= FadeOut)
            {
                return -1f;
            }

            return 1f - (outAge / FadeOut);
        }
    }
}
