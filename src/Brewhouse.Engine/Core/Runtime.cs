using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Brewhouse.Engine;

/// <summary>
/// One running game: the scene, the clocks, the subsystems and the frame loop. Hosts (headless or
/// windowed) feed it input and real frame times; everything runs on the thread that calls <see cref="Frame"/>.
/// Frame order (see the engine README): time, input, UI events, first-frame hooks, fixed physics steps,
/// frame hooks, timed routines, delayed invocations, animation, particles, sound, render, end-of-frame routines,
/// deferred destruction, pending scene load. Disposing it frees the physics world's unmanaged memory
/// at once; a runtime is not meant to run after that (a later frame starts an empty simulation).
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<(SceneObject Obj, double Due)> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Invocation> _invocations = new();
    private List<Component>? _batch;

    public Runtime(int seed = 0)
    {
        Time = new GameTime();
        Log = new Log(this);
        Random = new GameRandom(seed);
        Resources = new Resources();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Screen = new Screen();
        Pointer = new Pointer(Screen);
        Keys = new Keys();
        Physics = new PhysicsWorld(this);
        Particles = new ParticleWorld(this);
        Animation = new AnimationWorld();
        Ui = new UiWorld(this);
        Audio = new AudioWorld(this, seed);
        _current = this;
    }

    /// <summary>The runtime of this thread: the one created or stepped last.</summary>
    public static Runtime? Current => _current;

    public void MakeCurrent() => _current = this;

    /// <summary>Frees the simulation's memory now; safe to call more than once.</summary>
    public void Dispose()
    {
        Physics.Dispose();
    }

    /// <summary>
    /// Makes this runtime current until the scope ends, then restores the one before: hooks of this
    /// runtime run with it current even when a host creates or loads outside its frame.
    /// </summary>
    internal CurrentScope EnterScope()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(previous);
    }

    internal readonly struct CurrentScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>
    /// This game's own objects by type: the managers behind the game's static accessors, its
    /// observation events. Nothing the game holds lives in a process-wide static.
    /// </summary>
    public RuntimeRegistry Registry { get; } = new();

    public GameTime Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public Resources Resources { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Pointer Pointer { get; }
    public Keys Keys { get; }
    public Screen Screen { get; }
    public PhysicsWorld Physics { get; }
    public ParticleWorld Particles { get; }
    public AnimationWorld Animation { get; }
    public UiWorld Ui { get; }
    public AudioWorld Audio { get; }

    /// <summary>Whether a game is playing (always, outside editor tooling).</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>The game asked to end the run (a Quit button); the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run cleanly once the current frame is done.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The first running camera marked as main.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.IsMain && c.IsRunning) return c;
            return null;
        }
    }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // Per runtime, so that games on other threads (parallel tests) never share a registry.
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realSeconds"/>; <paramref name="render"/> runs at its place in the order.</summary>
    public void Frame(float realSeconds, Action? render = null)
    {
        _current = this;
        var t = Time;
        // NaN passes Math.Clamp untouched and would poison every clock for good: it counts as no time.
        var dt = float.IsNaN(realSeconds) ? 0f : Math.Clamp(realSeconds, 0f, t.MaxFrameTime);
        t.FrameCount++;
        t.UnscaledFrameTime = dt;
        t.FrameTime = dt * t.TimeScale;
        t.UnscaledTimeD += dt;
        t.TimeD += t.FrameTime;

        Pointer.BeginFrame();
        Keys.BeginFrame();
        Ui.ProcessInput();

        RunFirstFrameHooks();
        RunPhysicsSteps();
        Physics.AfterSteps();

        foreach (var b in Pass())
            if (b.FirstFrameDone && b.IsRunning) b.RunFrame();

        Routines.AfterFrameHooks();
        RunInvocations();
        Animation.Update(t.FrameTime);
        Particles.Update(t.FrameTime);
        Audio.Update(dt, t.TimeScale <= 0f);
        render?.Invoke();
        Routines.AtEndOfFrame();
        RunDeferredDestruction();
        Scenes.RunPendingLoad();
    }

    private readonly List<Behaviour> _pass = new();

    /// <summary>
    /// The behaviours of one pass over the hooks, as they stood when it began: one created during the
    /// pass joins the next (it may sort in before the current one), and the list is never changed while
    /// it is walked.
    /// </summary>
    private List<Behaviour> Pass()
    {
        _pass.Clear();
        _pass.AddRange(_behaviours);
        return _pass;
    }

    private void RunFirstFrameHooks()
    {
        foreach (var b in Pass())
        {
            if (!b.FirstFrameDone && b.Created && b.IsRunning)
            {
                b.FirstFrameDone = true;
                b.RunFirstFrame();
            }
        }
    }

    private void RunPhysicsSteps()
    {
        var t = Time;
        t.Accumulator += t.FrameTime;
        int steps = 0;
        while (t.Accumulator >= t.PhysicsStep - 1e-7 && t.PhysicsStep > 0f)
        {
            if (steps == t.MaxPhysicsStepsPerFrame) { t.Accumulator = 0; break; }
            t.Accumulator -= t.PhysicsStep;
            t.PhysicsTimeD += t.PhysicsStep;
            t.UnscaledPhysicsTimeD = t.UnscaledTimeD;
            t.InPhysicsStep = true;
            foreach (var b in Pass())
                if (b.FirstFrameDone && b.IsRunning) b.RunPhysicsStep();
            Physics.Step(t.PhysicsStep);
            t.InPhysicsStep = false;
            Routines.AfterPhysicsStep();
            steps++;
        }
    }

    // ---- creation -----------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="build"/> with creation hooks held back, then runs every creation hook
    /// in creation order: a loaded scene sees all its objects before any hook.
    /// </summary>
    public void BuildBatch(Action build)
    {
        using var scope = EnterScope();
        var outer = _batch;
        _batch = new List<Component>();
        var mine = _batch;
        try { build(); }
        finally { _batch = outer; }
        foreach (var c in mine) if (!c.IsDestroyed && c.Object.InScene) c.OnEnterScene();
        foreach (var c in mine)
            if (c is Behaviour b && !b.IsDestroyed && b.Object.InScene) Create(b);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_batch is not null) { _batch.Add(c); return; }
        using var scope = EnterScope();
        c.OnEnterScene();
        if (c is Behaviour b) Create(b);
    }

    private void Create(Behaviour b)
    {
        if (b.Created) return;
        b.Created = true;
        // Kept sorted by frame order, stable: a behaviour joins after every one of its order or lower.
        int at = _behaviours.Count, order = b.FrameOrder;
        while (at > 0 && _behaviours[at - 1].FrameOrder > order) at--;
        _behaviours.Insert(at, b);
        b.RunCreate();
    }

    internal SceneObject CloneObject(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        var map = new CloneMap();
        var components = new List<(Component Copy, Component Original)>();
        var root = CopyTree(source, map, components);
        foreach (var (copy, _) in components) RemapFields(copy, map);
        foreach (var (copy, original) in components) copy.RunCloned(original, map);

        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        if (worldSpace)
        {
            root.Transform.Position = position ?? source.Transform.Position;
            root.Transform.Rotation = rotation ?? source.Transform.Rotation;
        }
        else
        {
            root.Transform.LocalPosition = position ?? source.Transform.LocalPosition;
            root.Transform.LocalRotation = rotation ?? source.Transform.LocalRotation;
        }

        BuildBatch(() => { foreach (var (copy, _) in components) _batch!.Add(copy); });
        return root;
    }

    private SceneObject CopyTree(SceneObject src, CloneMap map, List<(Component, Component)> components)
    {
        var dst = new SceneObject(src.Name, this, template: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.Active = src.Active;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.Map[src] = dst;
        map.Transforms[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.Reattach(dst);
            if (copy is Behaviour b) { b.Created = false; b.FirstFrameDone = false; }
            dst.AddCopied(copy);
            map.Map[c] = copy;
            components.Add((copy, c));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CopyTree(src.Transform.Child(i).Object, map, components);
            child.Transform.SetParent(dst.Transform, keepWorldPose: false);
        }
        dst.SetTemplateFlag(false);
        if (dst.Transform.Parent is null) Scenes.AddRoot(dst);
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base walked here up to Component is itself a component, whose fields the type's annotation keeps.")]
    private static FieldInfo[] FieldsOf(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.Where(x => Remappable(x.FieldType)).ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    private static bool Remappable(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)
        || (t.IsArray && Remappable(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && Remappable(t.GetGenericArguments()[0]));

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            f.SetValue(copy, map.RemapAny(v));
        }
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void DestroyLater(SceneObject obj, float seconds)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyScheduled = true;
        _destroyQueue.Add((obj, Time.TimeD + Math.Max(0f, seconds)));
    }

    internal void DestroyComponentLater(Component c)
    {
        if (!c.IsDestroyed) _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys an object and its descendants at once.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        using var scope = EnterScope();
        obj.Transform.Parent?.RemoveChildInternal(obj.Transform);
        Scenes.RemoveRoot(obj);
        obj.DestroyTree();
    }

    private void RunDeferredDestruction()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var cs = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in cs) c.DestroyInternal();
        }
        if (_destroyQueue.Count > 0)
        {
            var now = Time.TimeD;
            var due = _destroyQueue.Where(d => d.Due <= now + 1e-9).ToList();
            _destroyQueue.RemoveAll(d => d.Due <= now + 1e-9 || d.Obj.IsDestroyed);
            foreach (var d in due) DestroyNow(d.Obj);
        }
        _behaviours.RemoveAll(b => b.IsDestroyed);
        _invocations.RemoveAll(i => i.Target.IsDestroyed);
    }

    // ---- delayed invocation -------------------------------------------------------------------

    private sealed record Invocation(Behaviour Target, string Name, Action Call, double Due, long Frame);

    internal void ScheduleInvocation(Behaviour b, string name, Action call, float seconds) =>
        _invocations.Add(new Invocation(b, name, call, Time.TimeD + Math.Max(0f, seconds), Time.FrameCount));

    internal void CancelInvocations(Behaviour b, string? name) =>
        _invocations.RemoveAll(i => i.Target == b && (name is null || i.Name == name));

    private void RunInvocations()
    {
        if (_invocations.Count == 0) return;
        var now = Time.TimeD;
        var due = _invocations.Where(i => i.Frame < Time.FrameCount && i.Due <= now + 1e-9).ToList();
        foreach (var i in due)
        {
            _invocations.Remove(i);
            if (i.Target.IsLive()) i.Call();
        }
    }
}
