namespace Broadside.Platform.Runtime;

/// <summary>
/// The removed instances of reusable templates (see <see cref="Template.Reusable"/>), one stack per template, taken
/// back once their removal callbacks ran and handed to the next spawn of their template. Emptied by scene changes.
/// </summary>
internal sealed class SpawnPool
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<Template, Stack<SceneObject>> _waiting = new();

    public SpawnPool(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Instances waiting, over every template.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in _waiting.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    /// <summary>A waiting instance of <paramref name="template"/> put back as built, or null when none waits.</summary>
    public SceneObject? Take(Template template)
    {
        if (!_waiting.TryGetValue(template, out var stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            var record = obj.Spawned!;
            record.Waiting = false;
            // Changed while it waited (a stale reference added to it): it is left to the collector.
            if (record.Matches(obj) && obj.Runtime is null)
            {
                record.Revive();
                return obj;
            }

            obj.Spawned = null;
        }

        return null;
    }

    /// <summary>One instance of <paramref name="template"/> waiting for a spawn, or null.</summary>
    public SceneObject? AnyWaiting(Template template) =>
        _waiting.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Peek() : null;

    /// <summary>The behaviour counts of one waiting instance of <paramref name="template"/> (zeros when none waits).</summary>
    public (int All, int Framed, int Fixed) BehaviourCountsOf(Template template) =>
        _waiting.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Peek().Spawned!.BehaviourCounts : default;

    /// <summary>Instances of <paramref name="template"/> waiting for a spawn.</summary>
    public int Waiting(Template template) => _waiting.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Builds instances of <paramref name="template"/> until <paramref name="count"/> wait for a spawn.</summary>
    public void Fill(Template template, int count)
    {
        if (!_waiting.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _waiting[template] = stack;
        }

        while (stack.Count < count)
        {
            // Never attached: as it was built, the state a revival puts back.
            var obj = template.Build();
            Track(template, obj);
            obj.Spawned!.Prepare();
            obj.Spawned.Waiting = true;
            stack.Push(obj);
        }
    }

    /// <summary>Starts keeping a new build of a reusable template.</summary>
    public void Track(Template template, SceneObject obj) => obj.Spawned = SpawnRecord.Of(template, obj);

    /// <summary>Keeps a removed, detached instance whose tree is as built; drops any other.</summary>
    public void Return(SceneObject obj)
    {
        var record = obj.Spawned!;
        if (record.Waiting || !obj.IsRemoved)
        {
            return;
        }

        if (!record.Matches(obj))
        {
            obj.Spawned = null;
            return;
        }

        record.Retire(_runtime);
        if (!_waiting.TryGetValue(record.Template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _waiting[record.Template] = stack;
        }

        record.Waiting = true;
        stack.Push(obj);
    }

    public void Clear() => _waiting.Clear();
}
