using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Support;

/// <summary>
/// A headless runtime whose scene a test builds by hand. Disposing destroys every object, so the
/// game's registered managers count as absent for the next test.
/// </summary>
internal sealed class GameScene : IDisposable
{
    public readonly HeadlessHost Host;

    public GameScene(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(frameTime: frameTime, screenWidth: width, screenHeight: height);
    }

    public Runtime Runtime => Host.Runtime;

    /// <summary>Builds objects as a loaded scene does: every creation hook runs after the whole build.</summary>
    public void Build(Action build) => Runtime.BuildBatch(build);

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    public static UiElement Ui(SceneObject parent, string name, Vector2 size)
    {
        var e = Child(parent, name).Add<UiElement>();
        e.Size = size;
        return e;
    }

    /// <summary>A canvas with a horizontal slider (0..1) whose fill is a child image.</summary>
    public static Slider NewSlider(SceneObject canvas, string name, FillDirection direction = FillDirection.LeftToRight)
    {
        var track = Ui(canvas, name, new Vector2(200, 20));
        var slider = track.Object.Add<Slider>();
        slider.Direction = direction;
        var fill = Ui(track.Object, "Fill", Vector2.Zero).Stretch();
        slider.Fill = fill.Object.Add<Image>();
        return slider;
    }

    public void Dispose()
    {
        foreach (var root in Runtime.Scenes.Roots.ToArray()) Runtime.DestroyNow(root);
    }
}
