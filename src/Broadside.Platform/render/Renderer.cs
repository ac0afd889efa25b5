using Broadside.Platform.Runtime;

namespace Broadside.Platform.Render;

/// <summary>
/// Draws something of its object with a list of material slots. The slots hold shared materials until
/// <see cref="Material"/> or <see cref="Materials"/> is read: that replaces them with copies owned by this
/// renderer, so changing the copy changes only this object, while changing a shared material changes every
/// renderer that uses it. Switching the behaviour off (or hiding the object) stops the drawing.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _slots = new Material?[1];
    private bool[] _owned = new bool[1];
    private readonly SharedList _sharedView;
    private readonly OwnList _ownedView;

    private protected Renderer()
    {
        _sharedView = new SharedList(this);
        _ownedView = new OwnList(this);
    }

    /// <summary>Number of material slots (at least one).</summary>
    public int MaterialCount => _slots.Length;

    /// <summary>The material of the first slot as it is, shared or not. Assigning puts that material in the slot.</summary>
    public Material? SharedMaterial
    {
        get => _slots[0];
        set => SetSlot(0, value);
    }

    /// <summary>
    /// This renderer's own copy of the first slot's material, made on first read (and again after the slot is
    /// assigned). Assigning behaves like <see cref="SharedMaterial"/>.
    /// </summary>
    public Material Material
    {
        get => Own(0);
        set => SetSlot(0, value);
    }

    /// <summary>Every slot as it is.</summary>
    public IReadOnlyList<Material?> SharedMaterials => _sharedView;

    /// <summary>Every slot as this renderer's own copy; reading it makes the copies.</summary>
    public IReadOnlyList<Material> Materials => _ownedView;

    /// <summary>
    /// Fills <paramref name="into"/> with the renderers on <paramref name="root"/> and its descendants: the
    /// object's own first, then depth first in child order. Hidden objects (and their subtrees) are skipped
    /// unless <paramref name="includeHidden"/>.
    /// </summary>
    public static void CollectInChildren(SceneObject root, List<Renderer> into, bool includeHidden = false)
    {
        into.Clear();
        Collect(root, into, includeHidden);
    }

    /// <summary>Replaces the slot list with these shared materials.</summary>
    public void SetSharedMaterials(params Material[] materials)
    {
        var count = Math.Max(1, materials.Length);
        _slots = new Material?[count];
        _owned = new bool[count];
        for (var i = 0; i < materials.Length; i++)
        {
            SetSlot(i, materials[i]);
        }
    }

    /// <summary>Puts <paramref name="material"/> in slot <paramref name="slot"/>; the next per-object read copies it.</summary>
    public void SetMaterial(int slot, Material? material) => SetSlot(slot, material);

    /// <summary>True when the slot holds a copy owned by this renderer.</summary>
    public bool OwnsMaterial(int slot) => _owned[slot];

    /// <summary>The material the first slot draws with, without making a copy.</summary>
    internal Material? DrawMaterial => _slots[0];

    private static void Collect(SceneObject obj, List<Renderer> into, bool includeHidden)
    {
        if (obj.IsRemoved || (!includeHidden && !obj.Shown))
        {
            return;
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Renderer r && !r.IsRemoved)
            {
                into.Add(r);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Collect(obj.GetChild(i), into, includeHidden);
        }
    }

    private void SetSlot(int slot, Material? material)
    {
        _slots[slot] = material;
        _owned[slot] = false;
        if (material is not null && Created)
        {
            material.Log ??= Runtime.Log;
        }
    }

    private Material Own(int slot)
    {
        if (!_owned[slot])
        {
            var source = _slots[slot];
            var copy = source is null ? new Material("Default") : new Material(source);
            if (Owner?.Runtime is { } rt)
            {
                copy.Log ??= rt.Log;
            }

            _slots[slot] = copy;
            _owned[slot] = true;
        }

        return _slots[slot]!;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is { } m)
            {
                m.Log ??= Runtime.Log;
            }
        }
    }

    private sealed class SharedList : IReadOnlyList<Material?>
    {
        private readonly Renderer _r;

        public SharedList(Renderer r) => _r = r;

        public int Count => _r._slots.Length;

        public Material? this[int index] => _r._slots[index];

        public IEnumerator<Material?> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private sealed class OwnList : IReadOnlyList<Material>
    {
        private readonly Renderer _r;

        public OwnList(Renderer r) => _r = r;

        public int Count => _r._slots.Length;

        public Material this[int index] => _r.Own(index);

        public IEnumerator<Material> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
