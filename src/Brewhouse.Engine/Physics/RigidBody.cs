using System.Numerics;
using Jitter2.Dynamics;

namespace Brewhouse.Engine;

/// <summary>How a rigid body guards against passing through thin walls between two steps.</summary>
public enum CollisionDetection
{
    /// <summary>Continuous for bodies smaller than <see cref="PhysicsWorld.ContinuousBelowSize"/>, discrete otherwise.</summary>
    Auto,
    Discrete,
    Continuous,
}

/// <summary>
/// Makes its object (and the colliders on it and its children) one simulated body. Dynamic bodies fall
/// under <see cref="PhysicsWorld.Gravity"/> and are written back to the transform after every physics
/// step; a kinematic body is moved by its transform (or its <see cref="Velocity"/>) and pushes dynamic
/// bodies without being pushed. Moving a dynamic body's transform teleports it. Changes take effect at
/// the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private float _linearDrag;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _velocityPending;
    private bool _angularPending;
    private Vector3 _force;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // A body switched either way starts at rest unless a velocity is set after the switch.
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _velocityPending = _angularPending = true;
        }
    }

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Runtime.Log.Error($"RigidBody.Mass on {Name} must be a positive number, not {value}; kept {_mass}.");
                return;
            }
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => !_velocityPending && Host is { } h && !_isKinematic ? (Vector3)h.Velocity : _velocity;
        set { _velocity = value; _velocityPending = true; }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => !_angularPending && Host is { } h && !_isKinematic ? (Vector3)h.AngularVelocity : _angularVelocity;
        set { _angularVelocity = value; _angularPending = true; }
    }

    /// <summary>Slows the body by this fraction of its velocity per second (0: no drag).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set => _linearDrag = float.IsFinite(value) ? FMath.Max(0f, value) : 0f;
    }

    /// <summary>Draw the pose between the last two physics steps instead of the last one.</summary>
    public bool Interpolate { get; set; }

    public bool UseGravity { get; set; } = true;

    public CollisionDetection CollisionDetection { get; set; } = CollisionDetection.Auto;

    /// <summary>The simulated position (the transform may show an interpolated one). Setting it moves the transform.</summary>
    public new Vector3 Position
    {
        get => Host is { } h && Transform.Version == WrittenVersion ? (Vector3)h.Position : Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The simulated rotation. Setting it turns the transform.</summary>
    public Quaternion Rotation
    {
        get => Host is { } h && Transform.Version == WrittenVersion ? (Quaternion)h.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Whether the simulation has put the body to rest (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Host is { } h && !h.IsActive;

    /// <summary>Adds a force (newtons, world space) that acts over the whole of the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (float.IsFinite(force.X) && float.IsFinite(force.Y) && float.IsFinite(force.Z)) _force += force;
    }

    /// <summary>The force waiting for the next step.</summary>
    public Vector3 PendingForce => _force;

    // ---- what the simulation keeps per body ----------------------------------------------------

    internal Jitter2.Dynamics.RigidBody? Host;
    internal List<Collider> Attached = new();
    internal bool MassDirty = true;
    internal int WrittenVersion = -1;
    internal bool DrivenThisStep;
    internal Pose Previous, Current;
    internal float AppliedDamping = -1f;
    internal Vector3 StepStart;

    internal override void OnEnterScene() => Runtime.Physics.RegisterBody(this);
    internal override void OnLeaveScene() => Runtime.Physics.UnregisterBody(this);

    protected override void OnCloned(Component original, CloneMap map)
    {
        Host = null;
        Attached = new List<Collider>();
        MassDirty = true;
        WrittenVersion = -1;
        AppliedDamping = -1f;
        _force = Vector3.Zero;
    }

    internal MotionType DesiredMotion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Hands pending velocities to the simulated body; false when nothing was pending.</summary>
    internal void ApplyPendingVelocity(Jitter2.Dynamics.RigidBody h)
    {
        if (_velocityPending)
        {
            h.Velocity = _velocity;
            _velocityPending = _isKinematic; // a kinematic body keeps its set velocity
        }
        if (_angularPending)
        {
            h.AngularVelocity = _angularVelocity;
            _angularPending = _isKinematic;
        }
    }

    internal Vector3 KinematicVelocity => _velocity;
    internal Vector3 KinematicAngularVelocity => _angularVelocity;
    internal bool KinematicMoves => _velocity != Vector3.Zero || _angularVelocity != Vector3.Zero;

    internal void TakeForce(out Vector3 force)
    {
        force = _force;
        _force = Vector3.Zero;
    }

    /// <summary>Leaving the simulation: a body that comes back starts at rest.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _velocityPending = _angularPending = false;
        _force = Vector3.Zero;
    }

    internal void MarkVelocityPending()
    {
        _velocityPending = true;
        _angularPending = true;
    }
}
