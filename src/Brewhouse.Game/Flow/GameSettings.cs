using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>Scene-wide settings: the physics gravity and the main camera.</summary>
public sealed class GameSettings : Behaviour
{
    /// <summary>Our kitchen's gravity at a multiplier of 1, in units per second squared.</summary>
    public const float BaseGravity = 9.85f;

    // Per game, like every manager: the running game's registry holds the entries.
    private static GameSettings? _instance
    {
        get => Runtime.Current?.Registry.Get<GameSettings>();
        set => Registration.Current.Registry.Set(value);
    }

    public static GameSettings? Instance => _instance is { } i && i.IsLive() ? i : null;

    /// <summary>Scale of the physics gravity; left unset it is 0, which gives no gravity at all.</summary>
    public float gravityMultiplier;

    /// <summary>The follow camera; a hit stop shakes it when it ends.</summary>
    public CameraController? camController;

    /// <summary>The main camera of the running game, stored on the first frame.</summary>
    public static Camera? mainCam
    {
        get => Runtime.Current?.Registry.Get<MainCameraEntry>()?.Camera;
        set => Registration.Current.Registry.GetOrAdd<MainCameraEntry>().Camera = value;
    }

    private sealed class MainCameraEntry
    {
        public Camera? Camera;
    }

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this)
        {
            // The object goes at the end of the frame; until then the copy must not set gravity.
            Enabled = false;
            Object.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnFirstFrame()
    {
        Runtime.Physics.Gravity = -MathUtil.UpAxis * (gravityMultiplier * BaseGravity);
        mainCam = Runtime.MainCamera;
    }
}
