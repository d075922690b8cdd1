/*
 * Keeps each object's local pose and its link to a parent, and works out world values on demand by
 * recursing up the Parent chain. Nothing in world space is cached, so moving a parent moves its
 * descendants at once, while their own Version stays as it was. AttachTo is the full way to change
 * parents: it checks the move, keeps the scene's root list and the children lists in step, and
 * refreshes the active flags. The methods ending in Direct write the fields alone, and leave
 * Version and that bookkeeping to their caller.
 */
using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Core;

/// <summary>Pose of a scene object relative to its parent, and its place in the tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Children in order, inactive ones included.</summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform Child(int index) => _children[index];

    /// <summary>Bumped by every write of the local pose or the parent; physics uses it to see code moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    /// <summary>
    /// Only the quaternion is stored, so angles are worked out from it on each read and a write
    /// goes through LocalRotation.
    /// </summary>
    public Vector3 LocalAngles
    {
        get => Maths.Rotation.ToAngles(_localRotation);
        set => LocalRotation = Maths.Rotation.FromAngles(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.PointToWorld(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.PointToLocal(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first: the local rotation, then the parent's. The setter
        // cancels the parent's part by multiplying with its inverse on the left.
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Angles
    {
        get => Maths.Rotation.ToAngles(Rotation);
        set => Rotation = Maths.Rotation.FromAngles(value);
    }

    /// <summary>World scale as the product of local scales (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : Parent.WorldScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    internal Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector form (scale, then rotation, then translation).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.WorldMatrix;
        }
    }

    public Vector3 PointToWorld(Vector3 local)
    {
        // Scale, rotate, translate, then the same in the parent. With no rotation, scale 2 and
        // position (10, 0, 0), local (1, 0, 0) becomes (2, 0, 0) and then (12, 0, 0).
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.PointToWorld(p);
    }

    public Vector3 PointToLocal(Vector3 world)
    {
        // Undoes PointToWorld in reverse order: ancestors first, from the root down, then this
        // object's translation, rotation and scale.
        var p = Parent is null ? world : Parent.PointToLocal(world);
        return SafeDivide(Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 VectorToWorld(Vector3 local)
    {
        var v = Vector3.Transform(local * _localScale, _localRotation);
        return Parent is null ? v : Parent.VectorToWorld(v);
    }

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 VectorToLocal(Vector3 world)
    {
        var v = Parent is null ? world : Parent.VectorToLocal(world);
        return SafeDivide(Vector3.Transform(v, Quaternion.Inverse(_localRotation)), _localScale);
    }

    public void AttachTo(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // The walk starts at the new parent itself, so attaching an object to itself is refused
        // too. A cycle would make the recursive world getters run without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        // Two templates both have a null scene and so pass; a template and an object in a scene do
        // not mix.
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' and '{parent.SceneObject.Name}' belong to different scenes.");
        }
        // Read before Parent changes, because these getters go through the current parent.
        Vector3 worldPosition = Position, worldScale = WorldScale;
        Quaternion worldRotation = Rotation;

        if (Parent is null)
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }
        // Writes the fields directly so that Version goes up once for the whole move. Without
        // keepWorld the local pose stays, and the object takes its place relative to the new
        // parent.
        if (keepWorld)
        {
            _localPosition = parent is null ? worldPosition : parent.PointToLocal(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.WorldScale);
        }
        Version++;
        // Must come after the relinking, since the refresh reads the new parent's active flag.
        SceneObject.RefreshActiveInTree();
    }

    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The descendant at a path of child names below this one ("Card/Stats/Value"), each the first
    /// child of that name, inactive ones included; null when a name on the way is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        var at = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // The first match is final: if two children are named "Card" and only the second holds
            // "Stats", "Card/Stats" gives null.
            foreach (var child in at._children)
            {
                if (name.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null || slash < 0)
            {
                return next;
            }
            at = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Does not take the child out of an earlier parent's list or the scene's roots.
    /// </summary>
    internal void AttachChildDirect(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// Leaves the child's Parent still pointing here.
    /// </summary>
    internal void DetachChildDirect(Transform child) => _children.Remove(child);

    /// <summary>
    /// The rotation is stored as given, not normalized as in LocalRotation.
    /// </summary>
    internal void SetLocalPoseDirect(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
    }

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN: (6, 5, 4) by (2, 0, 1) is (3, 0,
    /// 4).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);

    public override string ToString() => SceneObject.Name;
}
