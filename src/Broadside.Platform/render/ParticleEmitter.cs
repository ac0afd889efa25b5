using System.Numerics;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// A pooled particle system drawn as camera-facing soft discs. <see cref="Play"/> emits <see cref="Burst"/>
/// particles at once and then <see cref="Rate"/> per second for <see cref="Duration"/> seconds (for ever when
/// <see cref="Looping"/>). Particles start at the emitter with a speed along a cone about the emitter's
/// <see cref="Direction"/>, fall with <see cref="Gravity"/>, slow with <see cref="Drag"/>, and grow from
/// <see cref="StartSize"/> to <see cref="EndSize"/> while their colour goes from the start colour to
/// <see cref="EndColor"/>. The pool of <see cref="Capacity"/> particles is made once; a full pool drops new
/// particles, so a running emitter allocates nothing; a revived emitter keeps its pool. Simulated on the scaled clock.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IReservesRoom
{
    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;
    private float _emitAccumulator;
    private float _playTime;
    private bool _playing;
    private SteadyLamp[]? _lamps;
    private SeededRandom? _random;
    private RenderWorld? _world;

    /// <summary>Colour of newly emitted particles.</summary>
    public ColorF StartColor { get; set; } = ColorF.White;

    /// <summary>Colour at the end of a particle's life (transparent by default: particles fade out).</summary>
    public ColorF EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>0 blends normally (smoke), 1 adds light (fire, sparks).</summary>
    public float Glow { get; set; }

    /// <summary>Shortest particle life in seconds.</summary>
    public float LifetimeMin { get; set; } = 1f;

    /// <summary>Longest particle life in seconds.</summary>
    public float LifetimeMax { get; set; } = 1.5f;

    /// <summary>Slowest start speed in units per second.</summary>
    public float SpeedMin { get; set; } = 1f;

    /// <summary>Fastest start speed in units per second.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Billboard size at emission, in world units.</summary>
    public float StartSize { get; set; } = 0.5f;

    /// <summary>Billboard size at the end of life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>How much particle sizes differ: each is scaled by a random factor from 1 - this to 1 + this.</summary>
    public float SizeVariation { get; set; }

    /// <summary>Emission axis in the emitter's own space.</summary>
    public Vector3 Direction { get; set; } = Axes.Up;

    /// <summary>Half-angle in degrees of the emission cone (180 sprays in every direction).</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in, around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of the standard fall (9.81 m/s² down); negative values rise, like hot smoke.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/> when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Emits for ever once played.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays each time the emitter's object is shown (and when it starts shown).</summary>
    public bool PlayWhenShown { get; set; } = true;

    /// <summary>Most particles alive at once; fixed when the emitter is created.</summary>
    public int Capacity { get; set; } = 128;

    /// <summary>
    /// Drawn as a streak along its travel: the length a particle covers in this many seconds is added to its
    /// size in the direction it moves across the view (0: a round billboard). Rain falls as short streaks.
    /// </summary>
    public float Stretch { get; set; }

    /// <summary>
    /// Steady lamps: with any set, the emitter emits nothing and holds one unfading particle on each lamp (at its
    /// point in the emitter's own space, moved with the emitter every frame, in its colour and size), so a set of
    /// running lights costs one emitter and a particle a lamp. Capacity should be at least their number.
    /// </summary>
    public SteadyLamp[]? Lamps
    {
        get => _lamps;
        set
        {
            _lamps = value;
            FrameIdle = false;
        }
    }

    /// <summary>
    /// A seed of the emitter's own, or null to take one from the runtime's random at creation. A decoration that
    /// only some runs show (rain, running lights) keeps its own, so showing it leaves every later draw of play alone.
    /// </summary>
    public int? OwnSeed { get; set; }

    /// <summary>True from <see cref="Play"/> until emission ends (particles may still be alive afterwards).</summary>
    public bool IsEmitting => _playing;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _playing || _alive > 0;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>The pool size actually made.</summary>
    public int PoolSize => _pool.Length;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>Starts (or restarts) emission: the burst now, then the rate.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        FrameIdle = false;
        _playTime = 0f;
        _emitAccumulator = 0f;
        Emit(Burst);
    }

    /// <summary>Ends emission; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            _alive = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Owner is null)
        {
            return;
        }

        EnsurePool();
        FrameIdle = false;
        var origin = Owner.Position;
        var rotation = Owner.Rotation;
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Transform(Direction, rotation)) : Axes.Up;
        for (var n = 0; n < count && _alive < _pool.Length; n++)
        {
            ref var p = ref _pool[_alive++];
            p.Position = origin + (ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero);
            p.Velocity = RandomInCone(axis, Spread) * Range(SpeedMin, SpeedMax);
            p.StartColor = StartColor;
            p.Age = 0f;
            p.Lifetime = float.Max(0.01f, Range(LifetimeMin, LifetimeMax));
            p.Rotation = Range(0f, float.Tau);
            p.SizeScale = SizeVariation > 0f ? Range(1f - SizeVariation, 1f + SizeVariation) : 1f;
        }
    }

    /// <summary>The colour and size of a particle now.</summary>
    public void Evaluate(in Particle p, out ColorF color, out float size)
    {
        var t = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        color = ColorF.Lerp(p.StartColor, EndColor, t);
        size = (StartSize + ((EndSize - StartSize) * t)) * p.SizeScale;
    }

    /// <summary>Ages, moves and retires particles, and emits by rate, over <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (Lamps is { Length: > 0 } lamps)
        {
            HoldLamps(lamps);
            return;
        }

        var fall = new Vector3(0f, -9.81f * Gravity * dt, 0f);
        var keep = float.Max(0f, 1f - (Drag * dt));
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; the pool never reorders beyond that.
                _pool[i] = _pool[--_alive];
                continue;
            }

            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_playing)
        {
            // Nothing alive and nothing to emit: the frames need not call until it plays or emits again.
            FrameIdle = _alive == 0;
            return;
        }

        _playTime += dt;
        _emitAccumulator += Rate * dt;
        var due = (int)_emitAccumulator;
        if (due > 0)
        {
            _emitAccumulator -= due;
            Emit(due);
        }

        if (!Looping && _playTime >= Duration)
        {
            _playing = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        FrameIdle = false;
        _world = RenderWorld.Of(Runtime);
        // A reused emitter (a reusable template's) keeps its generator and its pool, as they would be made anew.
        var seed = OwnSeed ?? Runtime.Random.Next();
        if (_random is null)
        {
            _random = new SeededRandom(seed);
        }
        else
        {
            _random.Reseed(seed);
        }

        if (_pool.Length != Capacity)
        {
            _pool = Array.Empty<Particle>();
        }

        EnsurePool();
    }

    /// <summary>The generator (reseeded at creation) and the pool of a first life, made ahead.</summary>
    internal override void Prepare()
    {
        _random ??= new SeededRandom(0);
        EnsurePool();
    }

    /// <summary>Makes room among the drawn emitters for <paramref name="instances"/> more of this one (a pool of effects built ahead).</summary>
    public void ReserveRoom(GameRuntime runtime, int instances) => RenderWorld.Of(runtime).ReserveEmitters(instances);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _world?.AddEmitter(this);
        if (PlayWhenShown)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _world?.RemoveEmitter(this);
        Stop(clear: true);
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Simulate(Clock.Delta);

    private void HoldLamps(SteadyLamp[] lamps)
    {
        EnsurePool();
        var world = Owner.WorldMatrix;
        _alive = Math.Min(lamps.Length, _pool.Length);
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            p.Position = Vector3.Transform(lamps[i].At, world);
            p.Velocity = Vector3.Zero;
            p.StartColor = lamps[i].Color;
            p.Age = 0f;
            p.Lifetime = 1f;
            p.Rotation = 0f;
            p.SizeScale = StartSize > 0f ? lamps[i].Size / StartSize : 0f;
        }
    }

    private void EnsurePool()
    {
        if (_pool.Length == 0 && Capacity > 0)
        {
            _pool = new Particle[Capacity];
        }
    }

    private float Range(float min, float max) => min + ((float)(_random?.NextDouble() ?? Runtime.Random.NextDouble()) * (max - min));

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = float.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * (float.Pi / 180f));
        var cos = Range(cosMax, 1f);
        var sin = float.Sqrt(float.Max(0f, 1f - (cos * cos)));
        var phi = Range(0f, float.Tau);
        var helper = float.Abs(axis.Y) < 0.95f ? Axes.Up : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var w = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * float.Cos(phi))) + (w * (sin * float.Sin(phi)));
    }
}
