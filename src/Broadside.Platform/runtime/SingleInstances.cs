using System.Collections.Concurrent;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The class-wide single instances of one runtime: one slot per behaviour type, owned by the runtime, so two runtimes
/// in one process share none of them. The three ways a slot is taken are written here once:
/// <list type="bullet">
/// <item><see cref="Claim"/>: a long-lived object keeps the first instance and survives scene loads; a later duplicate
/// is removed with its object.</item>
/// <item><see cref="TakeIfFree"/>: a screen takes the slot when it is empty or holds a behaviour that is no longer
/// alive (its scene was unloaded); the slot is never cleared.</item>
/// <item><see cref="Replace"/>: the newest instance takes the slot.</item>
/// </list>
/// A slot keeps what it was given until something takes it, as a class-wide field would.
/// </summary>
public sealed class SingleInstances
{
    private static readonly ConcurrentDictionary<Type, int> s_indexes = new();
    private static int s_count;

    private readonly GameRuntime _runtime;
    private Behaviour?[] _slots = new Behaviour?[16];
    private bool[] _closed = new bool[16];

    internal SingleInstances(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// What the slot of <typeparamref name="T"/> holds (possibly a behaviour of an unloaded scene), or null. The slot of
    /// an interface holds the behaviour that serves it (see <see cref="Set{T}"/>).
    /// </summary>
    public T? Get<T>()
        where T : class
    {
        var i = Slot<T>.Index;
        return i < _slots.Length ? _slots[i] as T : null;
    }

    /// <summary>The slot's behaviour while it is alive in this runtime, else null.</summary>
    public T? Live<T>()
        where T : Behaviour => Get<T>() is { IsAlive: true } live ? live : null;

    /// <summary>
    /// The rule of the long-lived objects: when the slot of the behaviour's type holds another live behaviour, the
    /// newcomer's whole object is removed and false returned; otherwise the slot takes it, its object is kept across
    /// scene loads and true is returned.
    /// </summary>
    public bool Claim(Behaviour behaviour)
    {
        var i = IndexOf(behaviour.GetType());
        if (At(i) is { IsAlive: true } other && !ReferenceEquals(other, behaviour))
        {
            _runtime.Remove(behaviour.Owner);
            return false;
        }

        Put(i, behaviour);
        _runtime.KeepAcrossScenes(behaviour.Owner);
        return true;
    }

    /// <summary>The rule of the screens: the slot takes the behaviour when it holds none that is alive; true when it did.</summary>
    public bool TakeIfFree(Behaviour behaviour)
    {
        var i = IndexOf(behaviour.GetType());
        if (At(i) is { IsAlive: true })
        {
            return false;
        }

        Put(i, behaviour);
        return true;
    }

    /// <summary>The slot of the behaviour's type takes it, whatever it held.</summary>
    public void Replace(Behaviour behaviour) => Put(IndexOf(behaviour.GetType()), behaviour);

    /// <summary>
    /// True once <see cref="Close{T}"/> ran for <typeparamref name="T"/>: the run's instance of it is gone for good
    /// and no other is to be made.
    /// </summary>
    public bool IsClosed<T>()
        where T : Behaviour
    {
        var i = Slot<T>.Index;
        return i < _closed.Length && _closed[i];
    }

    /// <summary>Marks the slot of <typeparamref name="T"/> closed (see <see cref="IsClosed{T}"/>).</summary>
    public void Close<T>()
        where T : Behaviour
    {
        var i = Slot<T>.Index;
        Grow(i);
        _closed[i] = true;
    }

    /// <summary>
    /// Puts <paramref name="value"/>, a behaviour, in the slot of <typeparamref name="T"/>: for accessors that find or make
    /// their instance, and for a single instance that serves lower layers through an interface.
    /// </summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is not (null or Behaviour))
        {
            throw new ArgumentException($"only behaviours take a single-instance slot, not {value.GetType().Name}", nameof(value));
        }

        Put(Slot<T>.Index, value as Behaviour);
    }

    private Behaviour? At(int i) => i < _slots.Length ? _slots[i] : null;

    private void Put(int i, Behaviour? behaviour)
    {
        Grow(i);
        _slots[i] = behaviour;
    }

    private void Grow(int i)
    {
        if (i >= _slots.Length)
        {
            var size = Math.Max(i + 1, _slots.Length * 2);
            Array.Resize(ref _slots, size);
            Array.Resize(ref _closed, size);
        }
    }

    private static int IndexOf(Type type) => s_indexes.GetOrAdd(type, static _ => Interlocked.Increment(ref s_count) - 1);

    private static class Slot<T>
    {
        internal static readonly int Index = IndexOf(typeof(T));
    }
}
