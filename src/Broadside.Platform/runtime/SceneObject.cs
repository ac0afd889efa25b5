using System.Numerics;
using System.Text;
using Broadside.Platform.Time;

namespace Broadside.Platform.Runtime;

/// <summary>
/// A node of the scene hierarchy: a name, a tag, a shown/hidden switch, a transform and the behaviours attached to it.
/// Built detached by scene builders and templates; it becomes live when added to a runtime.
/// </summary>
public sealed partial class SceneObject : IRemovable
{
    /// <summary>The tag of plain scenery and destroyed objects.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private SceneObject? _parent;
    private bool _shown = true;

    /// <summary>A detached object named <paramref name="name"/> with a tag.</summary>
    public SceneObject(string name, string tag = Untagged)
    {
        Name = name;
        Tag = tag;
    }

    /// <summary>The object's name, a step of its hierarchy path.</summary>
    public string Name { get; set; }

    /// <summary>Compared as a plain string.</summary>
    public string Tag { get; set; }

    /// <summary>The runtime the object lives in; null while detached.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The attached behaviours, in the order added.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Removed objects receive no calls and are found by no lookup.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Set for root objects that survive scene loads.</summary>
    public bool KeptAcrossScenes { get; internal set; }

    /// <summary>The object's own switch.</summary>
    public bool Shown => _shown;

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (_parent is null)
            {
                return Name;
            }

            var sb = new StringBuilder();
            Append(this, sb);
            return sb.ToString();

            static void Append(SceneObject o, StringBuilder sb)
            {
                if (o._parent is not null)
                {
                    Append(o._parent, sb);
                    sb.Append('/');
                }

                sb.Append(o.Name);
            }
        }
    }

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The first direct child with that name, or null.</summary>
    public SceneObject? Child(string name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (string.Equals(_children[i].Name, name, StringComparison.Ordinal))
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>A descendant by a relative path of names joined by '/'.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Child(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>Adds a child (and returns it) for fluent building.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a named child.</summary>
    public SceneObject AddChild(string name, string tag = Untagged) => AddChild(new SceneObject(name, tag));

    /// <summary>Moves the object under <paramref name="parent"/> (null: becomes a root), keeping its local transform unless asked to keep the world one.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var wasRoot = _parent is null;
        Runtime?.NoteHierarchyChange();
        var shownBefore = ShownInHierarchy;
        _parent?._children.Remove(this);
        if (wasRoot && Runtime is not null && parent is not null)
        {
            Runtime.DetachRoot(this);
        }

        _parent = parent;
        parent?._children.Add(this);
        MarkHierarchyDirty();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        var newRuntime = parent?.Runtime;
        if (parent is null && Runtime is not null)
        {
            Runtime.AttachRoot(this);
        }
        else if (newRuntime is not null && !ReferenceEquals(newRuntime, Runtime))
        {
            newRuntime.Attach(this);
        }
        else if (Runtime is not null && !shownBefore && ShownInHierarchy)
        {
            // Moved from under a hidden parent to a shown one: what waited for its start is due one now.
            Runtime.Lifecycle.QueueStartsOf(this);
        }

        Runtime?.NoteHierarchyChange();
    }

    /// <summary>Shows or hides the object and so its subtree.</summary>
    public void SetShown(bool shown)
    {
        if (_shown == shown)
        {
            return;
        }

        var before = ShownInHierarchy;
        _shown = shown;
        MarkShownDirty();
        var after = ShownInHierarchy;
        if (before != after && Runtime is not null)
        {
            Runtime.OnShownChanged(this, after);
        }
    }

    /// <summary>Attaches a behaviour configured by the caller (fields filled in an object initialiser).</summary>
    public T Add<T>(T behaviour)
        where T : Behaviour
    {
        if (behaviour.Owner is not null)
        {
            throw new InvalidOperationException($"{typeof(T).Name} is already attached to '{behaviour.Owner.Name}'");
        }

        behaviour.Owner = this;
        _behaviours.Add(behaviour);
        Runtime?.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    /// <summary>Attaches a new behaviour of type <typeparamref name="T"/>.</summary>
    public T Add<T>()
        where T : Behaviour, new() => Add(new T());

    /// <summary>The first attached behaviour of that type (removed ones excluded), or null.</summary>
    public T? Get<T>()
        where T : class
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T t && !_behaviours[i].IsRemoved)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first behaviour of that type on this object or below it.</summary>
    public T? GetInChildren<T>()
        where T : class
    {
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void SetRuntime(GameRuntime? runtime) => Runtime = runtime;

    /// <summary>Set while the object is in its runtime's list of roots.</summary>
    internal bool ListedAsRoot { get; set; }

    /// <summary>On the root of a reusable template's instance: the record of it as built.</summary>
    internal SpawnRecord? Spawned { get; set; }

    /// <summary>Counts the revivals, so a request made for an earlier life (a timed removal) is known stale.</summary>
    internal int Life { get; private set; }

    /// <summary>Puts back the state the object was built with, detached and not removed, as a new life.</summary>
    internal void Revive(string name, string tag, bool shown, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Life++;
        IsRemoved = false;
        KeptAcrossScenes = false;
        Name = name;
        Tag = tag;
        _shown = shown;
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        // Every object of the tree is revived, so each marks only itself.
        _worldDirty = true;
        _shownDirty = true;
    }

    internal List<SceneObject> ChildList => _children;

    internal List<Behaviour> BehaviourList => _behaviours;

    internal void DetachFromParent()
    {
        Runtime?.NoteHierarchyChange();
        _parent?._children.Remove(this);
        _parent = null;
        MarkHierarchyDirty();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
