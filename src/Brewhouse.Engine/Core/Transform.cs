/*
 * Keeps a scene node's place as a local pose and derives the world pose from it only when someone
 * asks. Writes to position, rotation or scale end in the local fields and mark the node and its
 * whole subtree dirty; the next world read calls Refresh, which climbs through the parents and
 * rebuilds the stale caches on the way. World-space setters convert through the parent first, so
 * the local pose stays the sole source. SetParent keeps the parent link and both child lists in
 * step, then lets the owning object update its scene root status.
 */
using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Place of a scene object: local pose relative to the parent, world pose derived and cached.
/// Right-handed, y up; a camera looks along its local −z.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// True from the start, so the first world read builds the caches, which hold nothing usable
    /// before that.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>Grows whenever the world pose may have changed (own or an ancestor's).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform Child(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerDegrees
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerDegrees
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Solves parent * local = world for local: under a parent turned 90 degrees about y, a
            // world turn of 120 about y is stored as 30.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Product of the scales down the hierarchy (exact without skewing rotations).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.UpAxis, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// Turns only; unlike TransformPoint, neither scale nor translation applies.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        // Walking up from the new parent also catches the node itself; a cycle would make the
        // recursive parent walks endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{Object.Name} cannot become its own descendant.");
        // Read before relinking, since these getters depend on the old parent chain.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 is stored as 0.5.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Position = pos;
            Rotation = rot;
        }
        // Without keepWorldPose no setter has run, so this alone invalidates the caches built
        // under the old parent.
        MarkDirty();
        Object.OnParentChanged(wasRoot);
    }

    /// <summary>
    /// A zero parent scale leaves the value undivided, which avoids infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public Transform? FindChild(string name)
    {
        foreach (var c in _children) if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsDescendantOf(Transform other)
    {
        // Starts at this node, so a transform counts as its own descendant.
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    private void MarkDirty() => MarkDirtyDeep();

    private void MarkDirtyDeep()
    {
        // Counts and recurses even when already dirty, so a reader comparing versions misses no
        // change.
        Version++;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first: with scale 2 and translation 5
        // on x, the point x = 1 lands at 7.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            // Quaternions compose in the opposite order to the matrices; normalizing stops
            // rounding error from building up down the tree.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
