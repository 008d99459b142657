using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Brewhouse.Engine;

/// <summary>A part of a scene object: a behaviour, a renderer, a collider, an emitter…</summary>
// Kept on every component, so a clone finds the references to remap in a trimmed native build too.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component : EngineObject
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;
    public GameTime Time => Object.Runtime.Time;

    public override string Name
    {
        get => _object?.Name ?? "";
        set { if (_object is not null) _object.Name = value; }
    }

    /// <summary>The object is in the scene, active in its tree, and this component is enabled.</summary>
    public bool IsRunning => _object is { InScene: true } o && !IsDestroyed && IsEnabled && o.ActiveInTree;

    public virtual bool IsEnabled => true;

    internal override bool InCurrentRuntime => _object is null || _object.Runtime == Runtime.Current;

    internal void Attach(SceneObject owner)
    {
        if (_object is not null) throw new InvalidOperationException("A component belongs to one object.");
        _object = owner;
    }

    /// <summary>Called when the component enters the scene (added to a scene object, or cloned into the scene).</summary>
    internal virtual void OnEnterScene() { }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void OnLeaveScene() { }

    /// <summary>
    /// After a clone: the clone starts as a field-by-field copy of the original; deep-copy whatever
    /// must not be shared (lists, native handles). References into the cloned tree are already remapped.
    /// </summary>
    protected virtual void OnCloned(Component original, CloneMap map) { }

    internal void RunCloned(Component original, CloneMap map) => OnCloned(original, map);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Object.Runtime.DestroyComponentLater(this);

    public void DestroyNow() => DestroyInternal();

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        if (_object is { IsTemplate: false }) OnLeaveScene();
        MarkDestroyed();
        _object?.RemoveComponentInternal(this);
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
    internal void Reattach(SceneObject owner) => _object = owner;

    // Conveniences that read as the behaviours' own words.
    public T? Find<T>() where T : class => Object.Find<T>();
    public T? FindInChildren<T>(bool includeInactive = false) where T : class => Object.FindInChildren<T>(includeInactive);
    public T? FindInAncestors<T>() where T : class => Object.FindInAncestors<T>();
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

/// <summary>Maps originals to clones while a tree is copied.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Transform, Transform> Transforms = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone of <paramref name="original"/> if it was part of the cloned tree, else the original.</summary>
    public T Remap<T>(T original) where T : class => (T)RemapAny(original);

    internal object RemapAny(object v)
    {
        switch (v)
        {
            case EngineObject e: return Map.TryGetValue(e, out var c) ? c : e;
            case Transform t: return Transforms.TryGetValue(t, out var ct) ? ct : t;
            case Array a:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } x) copy.SetValue(RemapAny(x), i);
                return copy;
            }
            case IList list when v.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = ListMaker(type)(list.Count);
                foreach (var x in list) copy.Add(x is null ? null : RemapAny(x));
                return copy;
            }
            default: return v;
        }
    }

    private static readonly ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();

    // A list's own type is known only at run time; a bound generic method makes it without the
    // reflection-based constructor call, which a native build cannot promise.
    [UnconditionalSuppressMessage("AOT", "IL3050",
        Justification = "Remapped lists hold engine objects, transforms or arrays of them: reference types, which share one compiled body of NewList.")]
    private static Func<int, IList> ListMaker(Type listType) =>
        ListMakers.GetOrAdd(listType, static t => typeof(CloneMap)
            .GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t.GetGenericArguments()[0])
            .CreateDelegate<Func<int, IList>>());

    private static IList NewList<T>(int capacity) => new List<T>(capacity);
}
