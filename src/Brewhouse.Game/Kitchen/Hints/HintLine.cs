using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hints;

/// <summary>
/// A one-line hint under the picture that tells the player what to do next, worked out each frame
/// from what the screen shows (null: nothing to say, the hint hides).
/// </summary>
public sealed class HintLine : Behaviour
{
    public SceneObject panel = null!;
    public Text label = null!;
    public Func<string?> hint = () => null;
    /// <summary>Whether the picture is still enough to act on: the hint waits until it is.</summary>
    public Func<bool> ready = () => true;

    /// <summary>The hint showing now, or null.</summary>
    public string? Showing { get; private set; }

    protected override void OnFrame()
    {
        var text = ready() ? hint() : null;
        Showing = text;
        panel.Active = text is not null;
        if (text is not null) label.Content = text;
    }
}
