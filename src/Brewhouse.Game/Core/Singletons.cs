using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// Names and switches the singleton bases share. Each base's <c>instance</c> lives in the current
/// game's <see cref="RuntimeRegistry"/>, so two games in one process each have their own.
/// </summary>
internal static class SingletonText
{
    public const string MoreThanOne = "More than 1 singleton exists: ";

    /// <summary>The part of a full type name after its last '.'.</summary>
    public static string ClassName(Type t)
    {
        var full = t.FullName ?? t.Name;
        int dot = full.LastIndexOf('.');
        return dot < 0 ? full : full[(dot + 1)..];
    }

    public static string FullName(Type t) => t.FullName ?? t.Name;

    public static Runtime Current => Registration.Current;

    /// <summary>
    /// Several copies found by a search: the first is kept, every other one's whole object is removed,
    /// and the duplicate is reported under <paramref name="typeName"/>.
    /// </summary>
    public static T KeepFirst<T>(List<T> found, Runtime rt, string typeName) where T : Component
    {
        for (int i = 1; i < found.Count; i++) found[i].Object.Destroy();
        rt.Log.Error(MoreThanOne + typeName);
        return found[0];
    }

    /// <summary>
    /// The creation step of the behaviour bases: registers <paramref name="self"/>'s copy of
    /// <typeparamref name="T"/> in its own game's registry, or, when another live copy is registered
    /// there, reports it and removes this copy's whole object. False when this copy removed itself.
    /// </summary>
    public static bool Register<T>(Behaviour self) where T : Component
    {
        var registry = self.Runtime.Registry;
        var instance = registry.Get<T>();
        var mine = self.Object.Find<T>();
        if (instance.IsLive() && instance != mine)
        {
            self.Runtime.Log.Error(MoreThanOne + FullName(typeof(T)));
            // Gone at the end of the frame; until then the copy must not act.
            self.Enabled = false;
            self.Object.Destroy();
            return false;
        }
        registry.Set(mine);
        return true;
    }
}

/// <summary>A behaviour that must already stand in the scene: found, never made. It goes with its scene.</summary>
public abstract class SingletonScene<T> : Behaviour where T : Component
{
    // The shared instance of the running game: each game (runtime) has its own.
    private static T? instance
    {
        get => SingletonText.Current.Registry.Get<T>();
        set => SingletonText.Current.Registry.Set(value);
    }

    private static bool Verbose => SingletonText.Current.Log.DevelopmentBuild;

    protected SingletonScene() { }

    public static T? Instance
    {
        get
        {
            if (instance.IsLive()) return instance;
            var rt = SingletonText.Current;
            var found = rt.Scenes.FindActive<T>();
            if (found.Count > 1)
            {
                instance = SingletonText.KeepFirst(found, rt, SingletonText.FullName(typeof(T)));
            }
            else if (found.Count == 1)
            {
                if (Verbose) rt.Log.Info("SingletonScene: Found " + SingletonText.FullName(typeof(T)) + " in the scene");
                instance = found[0];
            }
            else
            {
                rt.Log.Error("Could not find singleton of type: " + SingletonText.FullName(typeof(T)));
                return null;
            }
            return instance;
        }
    }

    /// <summary>Registers this copy, or removes its whole object when another copy is registered.</summary>
    protected override void OnCreate()
    {
        SingletonText.Register<T>(this);
    }
}

/// <summary>A behaviour found in the scene or else created on an object of its own; it survives scene loads.</summary>
public abstract class SingletonCreate<T> : Behaviour where T : Component, new()
{
    private static readonly string classnameWithoutNamespace = SingletonText.ClassName(typeof(T));
    // The shared instance of the running game: each game (runtime) has its own.
    private static T? instance
    {
        get => SingletonText.Current.Registry.Get<T>();
        set => SingletonText.Current.Registry.Set(value);
    }

    private static bool Verbose => SingletonText.Current.Log.DevelopmentBuild;

    protected SingletonCreate() { }

    public static T Instance
    {
        get
        {
            if (instance.IsLive()) return instance;
            var rt = SingletonText.Current;
            var found = rt.Scenes.FindActive<T>();
            if (found.Count > 1)
            {
                instance = SingletonText.KeepFirst(found, rt, SingletonText.FullName(typeof(T)));
            }
            else if (found.Count == 1)
            {
                instance = found[0];
            }
            else
            {
                if (Verbose) rt.Log.Info("SingletonCreate: Create " + classnameWithoutNamespace);
                var holder = new SceneObject(SingletonText.FullName(typeof(T)), rt);
                holder.Name = classnameWithoutNamespace;
                // Adding runs the creation step at once, which registers the new copy.
                instance = holder.Add<T>();
            }
            return instance;
        }
    }

    /// <summary>Registers this copy and keeps it across scene loads, or removes a second copy.</summary>
    protected override void OnCreate()
    {
        if (SingletonText.Register<T>(this)) Object.MarkSurvivesSceneLoads();
    }
}

/// <summary>
/// A behaviour found in the scene or else cloned from the template object at "Singletons/" + its
/// class name; it survives scene loads and is initialised through <see cref="Init"/>.
/// </summary>
public abstract class SingletonLoad<T> : Behaviour where T : SingletonLoad<T>
{
    private static readonly string classnameWithoutNamespace = SingletonText.ClassName(typeof(T));
    // The shared instance of the running game: each game (runtime) has its own.
    private static T? instance
    {
        get => SingletonText.Current.Registry.Get<T>();
        set => SingletonText.Current.Registry.Set(value);
    }

    private static bool Verbose => SingletonText.Current.Log.DevelopmentBuild;

    protected SingletonLoad() { }

    /// <summary>Called on the instance each time <see cref="Instance"/> fills it.</summary>
    public abstract void Init();

    public static T? Instance
    {
        get
        {
            if (instance.IsLive()) return instance;
            var rt = SingletonText.Current;
            var found = rt.Scenes.FindActive<T>();
            if (found.Count > 1)
            {
                instance = SingletonText.KeepFirst(found, rt, classnameWithoutNamespace);
            }
            else if (found.Count == 1)
            {
                instance = found[0];
            }
            else
            {
                var path = "Singletons/" + classnameWithoutNamespace;
                if (Verbose) rt.Log.Info("Singleton: " + Resources.LoadCallName + "(" + path + ")");
                var template = rt.Resources.Load<T>(path);
                if (template is not null)
                {
                    var clone = template.Object.Clone();
                    instance = clone.Find<T>();
                    if (instance.IsLive()) instance.Object.Name = classnameWithoutNamespace;
                }
                if (!instance.IsLive())
                {
                    rt.Log.Error("No singleton template object found at " + path);
                    return null;
                }
            }
            instance.Init();
            return instance;
        }
    }

    /// <summary>Registers this copy and keeps it across scene loads, or removes a second copy.</summary>
    protected override void OnCreate()
    {
        if (SingletonText.Register<T>(this)) Object.MarkSurvivesSceneLoads();
    }
}

/// <summary>A data asset loaded from the resources under its class name and initialised through <see cref="Init"/>.</summary>
public abstract class SingletonAsset<T> : DataAsset where T : SingletonAsset<T>
{
    private static readonly string classnameWithoutNamespace = SingletonText.ClassName(typeof(T));
    // The shared instance of the running game: each game (runtime) has its own.
    private static T? instance
    {
        get => SingletonText.Current.Registry.Get<T>();
        set => SingletonText.Current.Registry.Set(value);
    }

    private static bool Verbose => SingletonText.Current.Log.DevelopmentBuild;

    protected SingletonAsset() { }

    /// <summary>Called on the asset each time <see cref="Instance"/> loads it.</summary>
    public abstract void Init();

    public static T? Instance
    {
        get
        {
            if (instance.IsLive()) return instance;
            var rt = SingletonText.Current;
            if (rt.IsPlaying && Verbose)
                rt.Log.Info("SingletonAsset: " + Resources.LoadCallName + "(" + classnameWithoutNamespace + ")");
            instance = rt.Resources.Load<T>(classnameWithoutNamespace);
            if (!instance.IsLive())
            {
                rt.Log.Error("Could not find singleton asset " + classnameWithoutNamespace);
                return null;
            }
            instance.Init();
            return instance;
        }
    }
}

/// <summary>A singleton data asset that reacts to changes of its values.</summary>
public abstract class SingletonAssetCustom<W> : SingletonAsset<W> where W : SingletonAssetCustom<W>
{
    protected SingletonAssetCustom() { }

    /// <summary>The reaction to a change of the asset's values; nothing in the game raises it.</summary>
    public abstract void OnValueChanged();
}
