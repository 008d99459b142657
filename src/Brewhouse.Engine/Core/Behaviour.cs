using System.Collections;
using System.Reflection;

namespace Brewhouse.Engine;

/// <summary>
/// Game logic attached to a scene object. Hook order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once: when the object is created during play, at once; for a loaded
/// scene or a clone, after the whole scene or clone has been built, before any first-frame hook.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which the behaviour runs
/// (object active in its tree, behaviour enabled), before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnPhysicsStep"/> once per fixed physics step, <see cref="OnFrame"/> once per frame.</item>
/// <item>Particle and trigger reports as they are detected.</item>
/// <item><see cref="OnDestroyed"/> when the behaviour or its object is destroyed; its routines end with it.</item>
/// </list>
/// </summary>
// Public fields are the scene's settings: the scene's wiring check reads them by reflection.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool FirstFrameDone;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public override bool IsEnabled => _enabled;

    /// <summary>
    /// Where this behaviour's hooks run among the others each frame: lower first, equal orders in
    /// creation order. Most behaviours need no place of their own; the ones that do say so here rather
    /// than relying on being created first or last (input reads the pointer before anything acts on the
    /// frame's drag; sound listens to what the frame's behaviours did).
    /// </summary>
    public virtual int FrameOrder => 0;

    /// <summary>Runs before every behaviour of order 0: reads this frame's input.</summary>
    public const int InputOrder = -100;

    /// <summary>Runs after every behaviour of order 0: reacts to what the frame did.</summary>
    public const int LateOrder = 100;

    protected virtual void OnCreate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Particles of the emitter on <paramref name="other"/> hit this object (or this emitter hit <paramref name="other"/>).</summary>
    protected virtual void OnParticleHit(SceneObject other) { }

    protected virtual void OnVolumeEntered(Collider other) { }
    protected virtual void OnVolumeStay(Collider other) { }
    protected virtual void OnVolumeExited(Collider other) { }

    // The engine's entry points into the hooks.
    internal void RunCreate() => OnCreate();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunParticleHit(SceneObject other) => OnParticleHit(other);
    internal void RunVolumeEntered(Collider other) => OnVolumeEntered(other);
    internal void RunVolumeStay(Collider other) => OnVolumeStay(other);
    internal void RunVolumeExited(Collider other) => OnVolumeExited(other);

    internal override void OnLeaveScene()
    {
        Runtime.Routines.StopAll(this);
        OnDestroyed();
    }

    // ---- frame routines ---------------------------------------------------------------------

    /// <summary>Starts a frame routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---- delayed invocation by name ---------------------------------------------------------

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after scaled seconds.</summary>
    public void InvokeLater(string methodName, float seconds)
    {
        var method = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Runtime.ScheduleInvocation(this, method, seconds);
    }

    public void CancelInvocations(string? methodName = null) => Runtime.CancelInvocations(this, methodName);

    private static MethodInfo? FindMethod(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
