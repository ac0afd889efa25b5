using System.Numerics;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The live roots, the registered scenes and the scene change: objects become live when attached, and their
/// behaviours are created at once, or after the whole scene exists while a scene is being built.
/// </summary>
internal sealed class SceneGraph
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, Action<GameRuntime>> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _buildQueue = new();
    private bool _building;

    public SceneGraph(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public IEnumerable<string> SceneNames => _scenes.Keys;

    public string? CurrentScene { get; private set; }

    public string? PendingScene { get; private set; }

    /// <summary>Scenes built so far: a number that changes with each scene change.</summary>
    public int SceneLoads { get; private set; }

    private BehaviourLifecycle Lifecycle => _runtime.Lifecycle;

    public void RegisterScene(string name, Action<GameRuntime> builder) => _scenes[name] = builder;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public bool RequestScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            _runtime.Log.Error($"scene load: no scene named '{name}'");
            return false;
        }

        PendingScene = name;
        return true;
    }

    /// <summary>Removes every root not kept across scenes, builds the pending scene, then creates its behaviours.</summary>
    public void ApplySceneChange()
    {
        var name = PendingScene!;
        PendingScene = null;
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!_roots[i].KeptAcrossScenes)
            {
                Lifecycle.MarkRemoved(_roots[i]);
            }
        }

        Lifecycle.FlushRemovals();
        _runtime.Pool.Clear();
        SceneLoads++;
        _building = true;
        try
        {
            _scenes[name](_runtime);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _building = false;
        }

        CurrentScene = name;
        // Creation runs after the whole scene exists, so each behaviour's fields are filled first.
        for (var i = 0; i < _buildQueue.Count; i++)
        {
            var obj = _buildQueue[i];
            if (obj.ShownInHierarchy && !obj.IsRemoved)
            {
                Lifecycle.CreateTree(obj);
            }
        }

        _buildQueue.Clear();
        _runtime.Log.Info($"scene loaded: {name}");
    }

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var obj = template.Reusable ? _runtime.Pool.Take(template) : null;
        if (obj is null)
        {
            obj = template.Build();
            if (template.Reusable)
            {
                // What its behaviours would make in a later frame (a hidden emitter's pool, made when a sinking
                // ship's fires first show) is made now, with the instance.
                _runtime.Pool.Track(template, obj);
                obj.Spawned!.Prepare();
            }
        }

        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        if (parent is null)
        {
            _runtime.Add(obj);
        }
        else
        {
            obj.SetParent(parent);
            obj.Position = position;
            obj.Rotation = rotation;
        }

        return obj;
    }

    public void AttachRoot(SceneObject root)
    {
        // A flag rather than a search of every root: a battle spawns effects as roots by the hundred.
        if (!root.ListedAsRoot)
        {
            _roots.Add(root);
            root.ListedAsRoot = true;
        }

        Attach(root);
    }

    public void DetachRoot(SceneObject root)
    {
        if (root.ListedAsRoot && _roots.Remove(root))
        {
            root.ListedAsRoot = false;
        }
    }

    /// <summary>Makes room for <paramref name="more"/> roots beyond those live now.</summary>
    public void ReserveRoots(int more) => _roots.EnsureCapacity(_roots.Count + more);

    /// <summary>Makes a subtree live; creates its behaviours unless a scene is being built.</summary>
    public void Attach(SceneObject obj)
    {
        SetRuntimeTree(obj);
        if (_building)
        {
            _buildQueue.Add(obj);
        }
        else if (obj.ShownInHierarchy)
        {
            Lifecycle.CreateTree(obj);
        }
    }

    public void OnBehaviourAdded(Behaviour b)
    {
        if (!_building && b.Owner.ShownInHierarchy && !b.Owner.IsRemoved)
        {
            Lifecycle.Create(b);
        }
    }

    public void OnShownChanged(SceneObject obj, bool shownNow)
    {
        if (obj.IsRemoved || _building)
        {
            return;
        }

        if (shownNow)
        {
            // Enable what was created before, then create what is new (creation enables by itself).
            Lifecycle.EnableTree(obj, true);
            Lifecycle.CreateTree(obj);
        }
        else
        {
            Lifecycle.EnableTree(obj, false);
        }
    }

    public SceneObject? FindByTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindByTag(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void FindAllByTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectByTag(_roots[i], tag, results);
        }
    }

    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.IsRemoved || !string.Equals(root.Name, rootName, StringComparison.Ordinal))
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null && !found.IsRemoved)
            {
                return found;
            }
        }

        return null;
    }

    public void Visit(Action<SceneObject> visitor)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visitor);
        }
    }

    /// <summary>Marks every root removed, last first (shutting down).</summary>
    public void RemoveAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            Lifecycle.MarkRemoved(_roots[i]);
        }
    }

    private void SetRuntimeTree(SceneObject obj)
    {
        obj.SetRuntime(_runtime);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetRuntimeTree(children[i]);
        }
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return null;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            return obj;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (obj.IsRemoved || !obj.Shown)
        {
            return;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            results.Add(obj);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectByTag(children[i], tag, results);
        }
    }

    private static void VisitTree(SceneObject obj, Action<SceneObject> visitor)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        visitor(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            VisitTree(children[i], visitor);
        }
    }
}
