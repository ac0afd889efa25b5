using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>
/// The accessor of a behaviour that must exist exactly once and lives for the whole run: the first call
/// finds it in the loaded scenes or creates it on its own object, kept across scene loads.
/// The class-wide state belongs to one runtime; a call from another runtime (each test builds its own)
/// starts afresh, so "live" always means live in the runtime asked.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;
    private static GameRuntime? _runtime;
    private static readonly List<T> Found = new();

    /// <summary>The single instance in <paramref name="runtime"/>; null (after a warning) once it was destroyed at shutdown.</summary>
    public static T? Instance(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (_lock)
        {
            if (!ReferenceEquals(_runtime, runtime))
            {
                _runtime = runtime;
                _instance = null;
                applicationIsQuitting = false;
            }
        }

        if (applicationIsQuitting)
        {
            runtime.Log.Warn("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        lock (_lock)
        {
            if (_instance is { IsAlive: true } live && ReferenceEquals(live.Owner.Runtime, runtime))
            {
                return live;
            }

            runtime.FindBehaviours(Found);
            _instance = Found.Count > 0 ? Found[0] : null;
            var count = Found.Count;
            Found.Clear();

            if (count > 1)
            {
                runtime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                return _instance;
            }

            if (_instance is null)
            {
                var singleton = new SceneObject("(singleton) " + typeof(T).Name);
                _instance = singleton.Add(new T());
                runtime.Add(singleton);
                runtime.KeepAcrossScenes(singleton);
                runtime.Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton + "' was created and marked to survive scene loads.");
            }
            else
            {
                runtime.Log.Info("[Singleton] Using instance already created: " + _instance.Owner.Name);
            }

            return _instance;
        }
    }

    /// <summary>Destroying the managed instance means the run is ending: from then on nothing is created.</summary>
    protected sealed override void OnRemoved()
    {
        lock (_lock)
        {
            if (ReferenceEquals(_instance, this))
            {
                applicationIsQuitting = true;
            }
        }
    }
}
