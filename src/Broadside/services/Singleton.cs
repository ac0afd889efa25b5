using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>
/// The accessor of a behaviour that must exist exactly once and lives for the whole run: the first call
/// finds it in the loaded scenes or creates it on its own object, kept across scene loads. What it found is kept
/// in the runtime's single instances, so each runtime has its own.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static readonly object _lock = new();

    /// <summary>The single instance in <paramref name="runtime"/>; null (after a warning) once it was destroyed at shutdown.</summary>
    public static T? Instance(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slots = runtime.Instances;
        if (slots.IsClosed<T>())
        {
            runtime.Log.Warn("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }

        lock (_lock)
        {
            if (slots.Live<T>() is { } live)
            {
                return live;
            }

            var found = runtime.FindBehaviour<T>();
            var count = found is null ? 0 : CountLive(runtime);
            slots.Set(found);

            if (count > 1)
            {
                runtime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                return found;
            }

            if (found is null)
            {
                var singleton = new SceneObject("(singleton) " + typeof(T).Name);
                found = singleton.Add(new T());
                slots.Set(found);
                runtime.Add(singleton);
                runtime.KeepAcrossScenes(singleton);
                runtime.Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton + "' was created and marked to survive scene loads.");
            }
            else
            {
                runtime.Log.Info("[Singleton] Using instance already created: " + found.Owner.Name);
            }

            return found;
        }
    }

    /// <summary>Destroying the managed instance means the run is ending: from then on nothing is created.</summary>
    protected sealed override void OnRemoved()
    {
        lock (_lock)
        {
            if (ReferenceEquals(Runtime.Instances.Get<T>(), this))
            {
                Runtime.Instances.Close<T>();
            }
        }
    }

    private static int CountLive(GameRuntime runtime)
    {
        var found = new List<T>();
        runtime.FindBehaviours(found);
        return found.Count;
    }
}
