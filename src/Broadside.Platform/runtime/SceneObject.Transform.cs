using System.Numerics;

namespace Broadside.Platform.Runtime;

/// <summary>
/// The transform: local position, rotation and scale, and the world matrix, position and rotation cached behind a
/// dirty flag. A change marks the object and everything below it; a read rebuilds only what is marked, parents
/// first. A marked object's descendants are always marked too, so marking stops at an object already marked. A
/// root's world position and rotation are its local ones, read without rebuilding its matrix.
/// Setting a value the object already has is no change and marks nothing (layouts that place their pieces every
/// frame would otherwise rebuild their whole subtree's matrices every frame).
/// "Shown in the hierarchy" is cached the same way.
/// </summary>
public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty;
    private bool _shownInHierarchy = true;
    private bool _shownDirty;

    /// <summary>Position relative to the parent (the world position of a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value)
            {
                return;
            }

            _localRotation = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local to world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            // A root's world position is its local one: reading it builds no matrix (a ship moved several times a
            // frame is read between the moves).
            if (_parent is null)
            {
                return _localPosition;
            }

            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldPosition;
        }

        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }

            if (_worldDirty)
            {
                RefreshWorld();
            }

            return _worldRotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>The world direction of local +Z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local up.</summary>
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    /// <summary>Shown, and every ancestor shown too.</summary>
    public bool ShownInHierarchy
    {
        get
        {
            if (_shownDirty)
            {
                _shownInHierarchy = _shown && (_parent is null || _parent.ShownInHierarchy);
                _shownDirty = false;
            }

            return _shownInHierarchy;
        }
    }

    private void RefreshWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            var parentWorld = _parent.WorldMatrix;
            _world = local * parentWorld;
            _worldPosition = Vector3.Transform(_localPosition, parentWorld);
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent.Rotation);
        }

        _worldDirty = false;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    private void MarkShownDirty()
    {
        if (_shownDirty)
        {
            return;
        }

        _shownDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkShownDirty();
        }
    }

    /// <summary>After a change of parent: everything cached below here depends on the new chain.</summary>
    private void MarkHierarchyDirty()
    {
        MarkWorldDirty();
        MarkShownDirty();
    }
}
