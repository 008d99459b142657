using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>Ground for behaviours that designers edit and that react to edits of their values.</summary>
public abstract class CustomBehaviour : Behaviour
{
    protected CustomBehaviour() { }

    /// <summary>Whether this behaviour sits on a stored template rather than a live object; never, in play.</summary>
    protected bool IsTemplate => false;

    public abstract void OnValueChanged();
}

/// <summary>Ground for behaviours saved under a name; the save name and the object's name are kept equal.</summary>
public abstract class CustomSaveLoadBehaviour : Behaviour
{
    /// <summary>Group under which the object is saved.</summary>
    public string groupName = "";

    /// <summary>Name under which the object is saved.</summary>
    protected string? saveName;

    protected CustomSaveLoadBehaviour() { }

    protected bool IsTemplate => false;

    public virtual void OnValueChanged() => ValidateSaveName();

    /// <summary>An empty save name takes the object's name; a save name of its own renames the object.</summary>
    protected virtual void ValidateSaveName()
    {
        if (string.IsNullOrEmpty(saveName)) saveName = Object.Name;
        Object.Name = saveName;
    }
}

/// <summary>Destruction and actions that work the same while editing and while playing.</summary>
public static class EditorActions
{
    /// <summary>While playing: at the end of the frame. While editing: at once.</summary>
    public static void DestroyImmidiate(EngineObject go)
    {
        if (Runtime.Current is { IsPlaying: true }) DestroyDeferred(go);
        else DestroyAtOnce(go);
    }

    public static void DelayedEditorDestroy(EngineObject go) => DestroyDeferred(go);

    public static void DelayedEditorAction(Action onDelayed) => onDelayed();

    private static void DestroyDeferred(EngineObject go)
    {
        switch (go)
        {
            case SceneObject so: so.Destroy(); break;
            case Component c: c.Destroy(); break;
            default: DestroyAtOnce(go); break;
        }
    }

    private static void DestroyAtOnce(EngineObject go)
    {
        switch (go)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }
}
