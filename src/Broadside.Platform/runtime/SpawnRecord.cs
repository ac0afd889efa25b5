using System.Numerics;

namespace Broadside.Platform.Runtime;

/// <summary>
/// One instance of a reusable template as it was built: its objects depth-first with their names, tags, shown
/// switches and local transforms, and their behaviours with their enabled switches. Made once per build, so a
/// revival allocates nothing.
/// </summary>
internal sealed class SpawnRecord
{
    private readonly NodeState[] _nodes;
    private readonly BehaviourState[] _behaviours;

    private SpawnRecord(Template template, NodeState[] nodes, BehaviourState[] behaviours)
    {
        Template = template;
        _nodes = nodes;
        _behaviours = behaviours;
    }

    public Template Template { get; }

    /// <summary>Behaviours of the instance, and how many of them have a per-frame or a fixed-step hook.</summary>
    public (int All, int Framed, int Fixed) BehaviourCounts
    {
        get
        {
            var framed = 0;
            var fixedStep = 0;
            for (var i = 0; i < _behaviours.Length; i++)
            {
                var b = _behaviours[i].Behaviour;
                framed += BehaviourHooks.HasFrame(b.GetType()) ? 1 : 0;
                fixedStep += b is IFixedStepHandler ? 1 : 0;
            }

            return (_behaviours.Length, framed, fixedStep);
        }
    }

    /// <summary>Set while the instance waits in the pool.</summary>
    public bool Waiting { get; set; }

    public static SpawnRecord Of(Template template, SceneObject root)
    {
        var nodes = new List<NodeState>();
        var behaviours = new List<BehaviourState>();
        Collect(root, nodes, behaviours);
        return new SpawnRecord(template, nodes.ToArray(), behaviours.ToArray());
    }

    /// <summary>True while the tree holds exactly the objects and behaviours it was built with, in the same places.</summary>
    public bool Matches(SceneObject root)
    {
        var node = 0;
        var behaviour = 0;
        return root.Parent is null && Matches(root, ref node, ref behaviour) && node == _nodes.Length && behaviour == _behaviours.Length;
    }

    /// <summary>Puts every object and behaviour back as built; the tree stays detached and its behaviours uncreated.</summary>
    public void Revive()
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            ref readonly var n = ref _nodes[i];
            n.Node.Revive(n.Name, n.Tag, n.Shown, n.Position, n.Rotation, n.Scale);
        }

        for (var i = 0; i < _behaviours.Length; i++)
        {
            _behaviours[i].Behaviour.Revive(_behaviours[i].Enabled);
        }
    }

    /// <summary>Lets every behaviour of a fresh build make ahead what its first life would allocate.</summary>
    public void Prepare()
    {
        for (var i = 0; i < _behaviours.Length; i++)
        {
            _behaviours[i].Behaviour.Prepare();
        }
    }

    /// <summary>Ends what still points at the instance from an earlier life (tweens, calls) and detaches it from the runtime.</summary>
    public void Retire(GameRuntime runtime)
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i].Node;
            runtime.Tweens.StopAll(node);
            runtime.Calls.CancelOwned(node);
            node.SetRuntime(null);
        }

        for (var i = 0; i < _behaviours.Length; i++)
        {
            var b = _behaviours[i].Behaviour;
            runtime.Tweens.StopAll(b);
            runtime.Calls.CancelOwned(b);
        }
    }

    private bool Matches(SceneObject obj, ref int node, ref int behaviour)
    {
        if (node >= _nodes.Length || !ReferenceEquals(_nodes[node].Node, obj))
        {
            return false;
        }

        node++;
        var own = obj.BehaviourList;
        for (var i = 0; i < own.Count; i++)
        {
            if (behaviour >= _behaviours.Length || !ReferenceEquals(_behaviours[behaviour].Behaviour, own[i]))
            {
                return false;
            }

            behaviour++;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Matches(children[i], ref node, ref behaviour))
            {
                return false;
            }
        }

        return true;
    }

    private static void Collect(SceneObject obj, List<NodeState> nodes, List<BehaviourState> behaviours)
    {
        nodes.Add(new NodeState(obj, obj.Name, obj.Tag, obj.Shown, obj.LocalPosition, obj.LocalRotation, obj.LocalScale));
        var own = obj.BehaviourList;
        for (var i = 0; i < own.Count; i++)
        {
            behaviours.Add(new BehaviourState(own[i], own[i].Enabled));
            own[i].RecordBuilt();
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], nodes, behaviours);
        }
    }

    private readonly record struct NodeState(SceneObject Node, string Name, string Tag, bool Shown, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private readonly record struct BehaviourState(Behaviour Behaviour, bool Enabled);
}
