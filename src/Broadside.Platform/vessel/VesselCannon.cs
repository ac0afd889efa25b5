using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Vessel;

/// <summary>
/// A vessel's cannon: each <see cref="Fire"/> sends a physical shell (a small dynamic body under gravity) out of
/// <see cref="Muzzle"/> along its forward axis, raised by the ammunition's elevation, with the vessel's own
/// motion added. Shells burst on whatever they meet (the sea included): the blast pushes the bodies within its
/// radius and releases kinematic ones, and changes no hit points. Shells, bursts and the muzzle flash are pooled,
/// so firing allocates nothing once the pools are full.
/// </summary>
public sealed class VesselCannon : Behaviour
{
    private readonly List<Shell> _shells = new();
    private readonly List<ParticleEmitter> _explosions = new();
    private readonly List<ParticleEmitter> _splashes = new();
    private ParticleEmitter? _flash;
    private SceneObject? _pool;
    private double _readyAt;
    private int _nextExplosion;
    private int _nextSplash;

    /// <summary>Where shells leave: its position and forward (+Z) axis.</summary>
    public SceneObject? Muzzle;

    /// <summary>The loads the ammunition button steps through.</summary>
    public IReadOnlyList<AmmunitionType> Loads = AmmunitionType.Standard;

    /// <summary>Seconds between shots.</summary>
    public float ReloadSeconds = 0.4f;

    /// <summary>Most shells in flight at once; a shot beyond that reuses the oldest.</summary>
    public int MaxShellsInFlight = 12;

    /// <summary>The particle looks of the muzzle flash and the bursts; none are shown without it.</summary>
    public EffectLibrary? Effects;

    /// <summary>The look of the muzzle flash in <see cref="Effects"/>.</summary>
    public string MuzzleLook = "muzzle";

    /// <summary>The look of a burst on the sea.</summary>
    public string SplashLook = "splash";

    /// <summary>The look of a burst on anything else.</summary>
    public string ExplosionLook = "explosion";

    /// <summary>Index into <see cref="Loads"/> of the ammunition loaded.</summary>
    public int AmmunitionIndex { get; private set; }

    /// <summary>The ammunition loaded.</summary>
    public AmmunitionType Ammunition => Loads.Count == 0 ? DefaultLoad : Loads[AmmunitionIndex % Loads.Count];

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Bursts so far (hits on anything, the sea included).</summary>
    public int Bursts { get; internal set; }

    private static readonly AmmunitionType DefaultLoad = new();

    /// <summary>Loads the next ammunition type.</summary>
    public void NextAmmunition()
    {
        if (Loads.Count == 0)
        {
            return;
        }

        AmmunitionIndex = (AmmunitionIndex + 1) % Loads.Count;
        Log.Info($"vessel '{Owner.Name}': loaded {Ammunition.Name}");
    }

    /// <summary>Fires one shell; false while reloading or with no muzzle.</summary>
    public bool Fire()
    {
        if (Muzzle is null || Muzzle.IsRemoved || Clock.Time < _readyAt)
        {
            return false;
        }

        _readyAt = Clock.Time + ReloadSeconds;
        var load = Ammunition;
        var axis = Muzzle.Forward;
        var raise = Quaternion.CreateFromAxisAngle(Muzzle.Right, -load.Elevation * (float.Pi / 180f));
        var direction = Vector3.Normalize(Vector3.Transform(axis, raise));
        var start = Muzzle.Position + (direction * (Shell.Radius + 0.6f));
        var carried = Owner.Get<PhysicsBody>() is { } own ? own.Velocity : Vector3.Zero;

        var shell = TakeShell();
        shell.Launch(this, load, start, (direction * load.MuzzleSpeed) + carried);
        ShotsFired++;
        if (_flash is not null)
        {
            _flash.Owner.Position = Muzzle.Position;
            _flash.Owner.Rotation = Muzzle.Rotation;
            _flash.Play();
        }

        return true;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // The pool is a root of its own so shells fly free of the ship's transform.
        _pool = Runtime.Add(new SceneObject($"{Owner.Name}Shells"));
        if (Effects is not null && Effects.TryCreate(MuzzleLook, out var flash))
        {
            _flash = _pool.AddChild("MuzzleFlash").Add(flash);
        }
    }

    /// <inheritdoc />
    protected override void OnRemoved()
    {
        if (_pool is { IsRemoved: false })
        {
            Owner.Runtime?.Remove(_pool);
        }
    }

    /// <summary>Plays a burst's look at <paramref name="point"/>: a splash on the sea, an explosion on anything else.</summary>
    internal void PlayBurst(Vector3 point, bool water)
    {
        var list = water ? _splashes : _explosions;
        ParticleEmitter? emitter;
        if (list.Count < 4)
        {
            if (_pool is null || Effects is null || !Effects.TryCreate(water ? SplashLook : ExplosionLook, out var made))
            {
                return;
            }

            made.PlayWhenShown = false;
            emitter = _pool.AddChild(water ? "Splash" : "Explosion").Add(made);
            list.Add(emitter);
        }
        else
        {
            ref var next = ref water ? ref _nextSplash : ref _nextExplosion;
            emitter = list[next];
            next = (next + 1) % list.Count;
        }

        emitter.Owner.Position = point;
        emitter.Play();
    }

    private Shell TakeShell()
    {
        for (var i = 0; i < _shells.Count; i++)
        {
            if (!_shells[i].InFlight)
            {
                return _shells[i];
            }
        }

        if (_shells.Count >= MaxShellsInFlight && _shells.Count > 0)
        {
            var oldest = _shells[0];
            for (var i = 1; i < _shells.Count; i++)
            {
                if (_shells[i].LaunchedAt < oldest.LaunchedAt)
                {
                    oldest = _shells[i];
                }
            }

            oldest.Recycle();
            return oldest;
        }

        var shell = Shell.Create(_pool!, _shells.Count);
        _shells.Add(shell);
        return shell;
    }
}
