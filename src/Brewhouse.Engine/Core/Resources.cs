namespace Brewhouse.Engine;

/// <summary>A data asset: a plain engine object loaded from the resources by path.</summary>
public abstract class DataAsset : EngineObject { }

/// <summary>Template objects and data assets registered by path, loaded by path and type.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<EngineObject>> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);

    /// <summary>Name of the load call, as diagnostics quote it.</summary>
    public const string LoadCallName = "Resources.Load";

    /// <summary>Registers something made on first load (a template object or a data asset).</summary>
    public void Register(string path, Func<EngineObject> make)
    {
        _entries[path] = make;
        _loaded.Remove(path);
    }

    public void Unregister(string path)
    {
        _entries.Remove(path);
        _loaded.Remove(path);
    }

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/> (or carries one), else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var obj) || !obj.IsLive())
        {
            if (!_entries.TryGetValue(path, out var make)) return null;
            obj = make();
            _loaded[path] = obj;
        }
        return obj switch
        {
            T t => t,
            SceneObject so => so.Find<T>(),
            _ => null,
        };
    }
}
