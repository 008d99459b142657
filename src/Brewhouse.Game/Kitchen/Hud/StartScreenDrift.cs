using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// The start screen breathes: the camera sways slowly over the counter behind the card, and the
/// card's badge floats a little, so the screen is never a still picture. Slow and small, so nothing
/// a person reads moves.
/// </summary>
public sealed class StartScreenDrift : Behaviour
{
    public Transform camera = null!;
    public UiElement badge = null!;

    /// <summary>How far (world units) the camera sways, and over how many seconds.</summary>
    public float sway = 0.12f, swaySeconds = 14f;

    /// <summary>How far (canvas units) the badge floats, and over how many seconds.</summary>
    public float bob = 4f, bobSeconds = 3.2f;

    private Vector3 cameraHome, cameraSet;
    private Vector2 badgeHome;

    // After the camera's own controller, so the sway is the last word on the camera's place.
    public override int FrameOrder => LateOrder - 1;

    protected override void OnCreate()
    {
        cameraHome = cameraSet = camera.Position;
        badgeHome = badge.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        float t = (float)Runtime.Time.UnscaledTime;
        float a = 2f * MathF.PI * t / swaySeconds;
        // Moved by something else since (the framing, for a resized window): sway around the new place.
        cameraHome += camera.Position - cameraSet;
        camera.Position = cameraSet = cameraHome + new Vector3(FMath.Sin(a) * sway, FMath.Sin(a * 0.7f) * sway * 0.3f, 0f);
        badge.AnchoredPosition = badgeHome + new Vector2(0f, FMath.Sin(2f * MathF.PI * t / bobSeconds) * bob);
    }
}
