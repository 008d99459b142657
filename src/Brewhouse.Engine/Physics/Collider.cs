using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the rigid body on its object or its nearest
/// ancestor; with none it is static and follows its transform when that is moved. Its bounds and its
/// own <see cref="RayCast"/> are computed from the transform on every call (no physics step needed).
/// A trigger (<see cref="IsTrigger"/>) takes part in no contact; it reports colliders entering,
/// staying in and leaving it to the behaviours on both objects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Thinnest shape the simulation is handed; thinner ones are thickened to this.</summary>
    internal const float MinExtent = 1e-4f;

    private bool _isTrigger;
    private int _geometryVersion;
    private Cache _cache = new() { TransformVersion = -1 };

    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The rigid body this collider moves with: on its object or the nearest ancestor (null: static).</summary>
    public RigidBody? AttachedRigidBody => Object.FindInAncestors<RigidBody>();

    internal override void OnEnterScene() => Runtime.Physics.Register(this);
    internal override void OnLeaveScene() => Runtime.Physics.Unregister(this);

    /// <summary>World-space bounding box.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Casts a ray against this collider alone.</summary>
    public abstract bool RayCast(Ray ray, out RayHit hit, float maxDistance);

    protected void GeometryChanged() => _geometryVersion++;

    /// <summary>A cast that also meets surfaces from behind (the guard against tunnelling needs both sides).</summary>
    internal virtual bool RayCastBothSides(Ray ray, out RayHit hit, float maxDistance) => RayCast(ray, out hit, maxDistance);

    // ---- what the simulation keeps per collider ----------------------------------------------

    internal int Id;
    internal Jitter2.Dynamics.RigidBody? Host;   // the simulated body carrying this collider's shapes
    internal RigidBody? Owner;                   // null: the host is this collider's own static body
    internal List<RigidBodyShape> Shapes = new();
    internal int BuiltShapeVersion = -1;
    internal Vector3 BuiltScale;
    internal Pose BuiltToHost;
    internal int SeenTransformVersion = -1;
    internal Bounds BuiltBounds;                 // world bounds of the shapes the simulation holds

    /// <summary>Changes whenever the shape handed to the simulation must be rebuilt.</summary>
    internal virtual int ShapeVersion => _geometryVersion;

    internal virtual bool IsMesh => false;

    /// <summary>Smallest extent at the given scale (small bodies get continuous collision).</summary>
    internal abstract float SmallestExtent(Vector3 scale);

    /// <summary>Adds this collider's shapes, scaled, in the frame of its host body.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, in Pose toHost);

    protected override void OnCloned(Component original, CloneMap map)
    {
        // A clone starts outside the simulation and builds its own shapes.
        ResetSimulationState();
        _cache = new Cache { TransformVersion = -1 };
    }

    internal void ResetSimulationState()
    {
        Host = null;
        Owner = null;
        // The list is shared with the original after a field-by-field copy: the clone gets its own.
        Shapes = new List<RigidBodyShape>();
        BuiltShapeVersion = -1;
        SeenTransformVersion = -1;
    }

    // ---- cached transform data for the analytic queries --------------------------------------

    internal struct Cache
    {
        public int TransformVersion;
        public int ShapeVersion;
        public Matrix4x4 Inverse;
        public float Determinant;
        public bool Invertible;
        public Bounds Bounds;
    }

    /// <summary>Local box used for the cached world bounds (box and mesh colliders).</summary>
    protected virtual Bounds ComputeLocalBounds() => default;

    /// <summary>The inverse world matrix and world bounds, recomputed only when the pose or shape changed.</summary>
    internal ref readonly Cache Cached()
    {
        int tv = Transform.Version, sv = ShapeVersion;
        if (_cache.TransformVersion != tv || _cache.ShapeVersion != sv)
        {
            var m = Transform.WorldMatrix;
            _cache.Invertible = Matrix4x4.Invert(m, out _cache.Inverse);
            _cache.Determinant = m.GetDeterminant();
            var lb = ComputeLocalBounds();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lb.Min.X : lb.Max.X, (i & 2) == 0 ? lb.Min.Y : lb.Max.Y, (i & 4) == 0 ? lb.Min.Z : lb.Max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            _cache.Bounds = new Bounds(min, max);
            _cache.TransformVersion = tv;
            _cache.ShapeVersion = sv;
        }
        return ref _cache;
    }

    // ---- helpers shared by the shapes ----------------------------------------------------------

    internal static float MaxAbs(Vector3 v) => FMath.Max(FMath.Abs(v.X), FMath.Max(FMath.Abs(v.Y), FMath.Abs(v.Z)));
    internal static float Min3(Vector3 v) => FMath.Min(v.X, FMath.Min(v.Y, v.Z));

    /// <summary>Nearest forward hit of a unit-direction ray on a sphere; 0 when the origin is inside.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        float b = Vector3.Dot(oc, dir);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return true;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - FMath.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }

    /// <summary>Puts a shape at a local offset and turn, then into the host's frame; unwrapped when it sits at the host's origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion turn, in Pose toHost)
    {
        var pos = toHost.Position + Vector3.Transform(offset, toHost.Rotation);
        var rot = toHost.Rotation * turn;
        bool atOrigin = pos.LengthSquared() < 1e-12f;
        bool unturned = FMath.Abs(FMath.Abs(rot.W) - 1f) < 1e-7f;
        if (atOrigin && unturned) return shape;
        JVector t = pos;
        var m = JMatrix.CreateFromQuaternion(rot);
        return new TransformedShape(shape, t, m);
    }
}
