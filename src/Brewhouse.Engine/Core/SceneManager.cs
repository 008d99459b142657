namespace Brewhouse.Engine;

/// <summary>A scene in the build: an index, a name and the code that builds it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Runtime> Build);

/// <summary>
/// Scenes by build index. Loading replaces the current scene: every root object that does not
/// survive scene loads is destroyed, then the new scene is built and its creation hooks run.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<int, SceneDefinition> _build = new();
    private readonly List<SceneObject> _roots = new();
    private int? _pendingLoad;

    internal SceneManager(Runtime rt) => _rt = rt;

    public SceneDefinition? Current { get; private set; }

    /// <summary>Number of scene loads so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public event Action? Unloading;

    /// <summary>Raised after a new scene has been built and its creation hooks have run.</summary>
    public event Action<SceneDefinition>? Loaded;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public void Register(int buildIndex, string name, Action<Runtime> build) =>
        _build[buildIndex] = new SceneDefinition(buildIndex, name, build);

    public bool IsRegistered(int buildIndex) => _build.ContainsKey(buildIndex);

    /// <summary>Asks for a load at the end of the current frame (after deferred destruction).</summary>
    public void Load(int buildIndex)
    {
        if (!_build.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads at once; for hosts and tests, outside a frame.</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_build.TryGetValue(buildIndex, out var def)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        _pendingLoad = null;
        using var scope = _rt.EnterScope();
        Unloading?.Invoke();
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoads) _rt.DestroyNow(root);
        Current = def;
        LoadCount++;
        _rt.BuildBatch(() => def.Build(_rt));
        Loaded?.Invoke(def);
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is int idx) LoadNow(idx);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Every live object of the scene, depth-first from the roots.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Walk(o.Transform.Child(i).Object)) yield return d;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene whose object is active in its tree.</summary>
    public List<T> FindActive<T>() where T : class
    {
        // Called every frame by the interface and the built-in players: a plain recursion that never
        // enters an inactive subtree (nothing under it is active in its tree) finds the same components
        // in the same order as walking every object, without an enumerator per level.
        var list = new List<T>();
        for (int i = 0; i < _roots.Count; i++) CollectActive(_roots[i], list);
        return list;
    }

    private static void CollectActive<T>(SceneObject o, List<T> list) where T : class
    {
        if (o.IsDestroyed || !o.Active) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++) CollectActive(transform.Child(i).Object, list);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInTree);

    public List<SceneObject> FindWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInTree).ToList();
}
