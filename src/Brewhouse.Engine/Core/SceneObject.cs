using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, a transform and components.
/// Objects created while a runtime is current join its scene; templates stay outside it.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _active = true;

    /// <summary>Creates an object in the current runtime's scene (or a template, outside any scene).</summary>
    public SceneObject(string name = "Object", Runtime? runtime = null, bool template = false)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is current.");
        IsTemplate = template;
        if (!template) Runtime.Scenes.AddRoot(this);
    }

    /// <summary>Makes a template object: kept outside the scene, cloned into it on demand.</summary>
    public static SceneObject Template(string name, Runtime? runtime = null) => new(name, runtime, template: true);

    public Runtime Runtime { get; }
    public Transform Transform { get; }

    internal override bool InCurrentRuntime => Runtime == Runtime.Current;
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>True for a template and everything under it: no hooks run, no system sees it.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>Destruction has been requested (end of frame or later) but not done yet.</summary>
    public bool DestroyScheduled { get; internal set; }

    public bool InScene => !IsTemplate && !IsDestroyed;

    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
        }
    }

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object._active) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void MarkSurvivesSceneLoads()
    {
        var root = Transform.Root.Object;
        root.SurvivesSceneLoads = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components -------------------------------------------------------------------------

    /// <summary>Adds a component; a behaviour added during play runs its creation hook at once.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (!IsTemplate) Runtime.OnComponentAdded(component);
        return component;
    }

    public T? Find<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool Has<T>() where T : class => Find<T>() is not null;

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return null;
        var own = Find<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.Active) continue;
            var found = child.Object.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !Active) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? FindInAncestors<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.Find<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void AddCopied(Component c) => _components.Add(c);

    internal void OnParentChanged(bool wasRoot)
    {
        if (IsTemplate || IsDestroyed) return;
        var isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot) Runtime.Scenes.RemoveRoot(this);
        else if (!wasRoot && isRoot) Runtime.Scenes.AddRoot(this);
    }

    // ---- destruction and cloning ------------------------------------------------------------

    /// <summary>Destroys at the end of the current frame.</summary>
    public void Destroy() => Runtime.DestroyLater(this, 0f);

    /// <summary>Destroys after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(float seconds) => Runtime.DestroyLater(this, seconds);

    /// <summary>Destroys this object and its descendants at once.</summary>
    public void DestroyNow() => Runtime.DestroyNow(this);

    internal void DestroyTree()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.Child(i).Object.DestroyTree();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyInternal();
        MarkDestroyed();
    }

    /// <summary>
    /// Clones this object (a template or a live object) into the scene, under an optional parent.
    /// References inside the cloned tree are remapped to the clones; creation hooks run afterwards.
    /// </summary>
    public SceneObject Clone(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null, bool worldSpace = true)
        => Runtime.CloneObject(this, position, rotation, parent, worldSpace);

    internal void SetTemplateFlag(bool template) => IsTemplate = template;
}
