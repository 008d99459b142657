using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// Glides the main camera to the anchor of the active station: every frame it covers the fraction
/// frame time × <see cref="transitionSpeed"/> of the remaining way (position and rotation), fast at
/// first and slowing as it arrives. Stations never move the camera themselves.
/// </summary>
public sealed class CameraStationController : Behaviour
{
    public float transitionSpeed = 3f;
    public Transform? sanitizeCamPostion;
    public Transform? maltPrepCamPosition;
    public Transform? stoveCampPosition;
    public Transform? stoveHobsCamPosition;
    public Transform? brewingContainerCamPosition;
    public Transform? fermantationCamPosition;
    public Transform? bottlingCamPosition;
    public Transform? pouringCamPosition;

    private Camera? mainCam;
    private Transform? currentTargetPos;
    private GameController? gc;

    /// <summary>The anchor being approached, if one has been chosen yet.</summary>
    public Transform? CurrentTarget => currentTargetPos;

    // How far the camera had to go when its anchor last changed, in place and in angle.
    private float glideDistance, glideAngle;

    /// <summary>
    /// The share of the glide to the current anchor still ahead: 1 as it sets off, 0 once there (and
    /// for a camera that started where its anchor is).
    /// </summary>
    public float GlideLeft
    {
        get
        {
            if (currentTargetPos is null || !mainCam.IsLive()) return 0f;
            var cam = mainCam.Transform;
            float d = glideDistance > 1e-4f ? Vector3.Distance(cam.Position, currentTargetPos.Position) / glideDistance : 0f;
            float a = glideAngle > 1e-3f ? AngleBetween(cam.Rotation, currentTargetPos.Rotation) / glideAngle : 0f;
            return MathUtil.Clamp01(MathF.Max(d, a));
        }
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathUtil.Clamp01(MathF.Abs(Quaternion.Dot(a, b))));

    protected override void OnFirstFrame()
    {
        mainCam = Runtime.MainCamera;
        gc = GameController.Instance;
    }

    protected override void OnFrame() => UpdateCameraToCurrentStaion();

    private void UpdateCameraToCurrentStaion()
    {
        if (!gc.IsLive() || !mainCam.IsLive()) return;

        // alcoholCheck has no station of its own, and a missing anchor is no reason to jump:
        // both keep the camera on its way to the anchor it had.
        var anchor = AnchorFor(gc.currentStation);
        if (anchor is not null && anchor.Object.IsLive() && anchor != currentTargetPos)
        {
            currentTargetPos = anchor;
            glideDistance = Vector3.Distance(mainCam.Transform.Position, anchor.Position);
            glideAngle = AngleBetween(mainCam.Transform.Rotation, anchor.Rotation);
        }
        if (currentTargetPos is null || !currentTargetPos.Object.IsLive()) return;

        float f = MathUtil.Clamp01(Time.FrameTime * transitionSpeed);
        var cam = mainCam.Transform;
        if (f >= 1f)
        {
            // A frame long enough to cover the whole way lands exactly, not a rounding error away.
            cam.Position = currentTargetPos.Position;
            cam.Rotation = currentTargetPos.Rotation;
            return;
        }
        cam.Position = cam.Position + (currentTargetPos.Position - cam.Position) * f;
        cam.Rotation = MathUtil.Nlerp(cam.Rotation, currentTargetPos.Rotation, f);
    }

    private Transform? AnchorFor(GameController.Station station) => station switch
    {
        GameController.Station.sanitation => sanitizeCamPostion,
        GameController.Station.prepMalt => maltPrepCamPosition,
        GameController.Station.stove => stoveCampPosition,
        GameController.Station.brewingContainer => brewingContainerCamPosition,
        GameController.Station.fermentation => fermantationCamPosition,
        GameController.Station.bottleing => bottlingCamPosition,
        GameController.Station.pourDrink => pouringCamPosition,
        _ => null,
    };
}
