using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The bottling stage: the siphon is dragged into the bottle and held there (its fill volume's
/// <see cref="SiphonBeer"/> counts the time and moves the stage on), the capper is tapped, dragged
/// onto the neck and pressed down, and a touch sticks the label on. Three progress steps, then the
/// hand-over to the pouring station.
/// </summary>
public sealed class BottlingStation : Behaviour, IPointerTarget
{
    public enum Step
    {
        fillBottle = 0,
        capBottle = 1,
        labelBottle = 2,
    }

    /// <summary>
    /// Capping progress per viewport unit of drag; negative: dragging down presses. A full press is
    /// one stroke of 0.15 of the window's height, shorter than a casual first stroke (at 0.4, 0.3 and
    /// 0.2 strangers' first strokes of 120-150 px in a 720 px window fell short and they grabbed again).
    /// </summary>
    public const float PressFactor = -1f / 0.15f;
    public const float CapperMoveSeconds = 0.3f;
    /// <summary>
    /// A press this close to the wand's tip (a share of the window's height) takes the tip itself: the
    /// tip glides under the pointer within about <see cref="TipGrabSeconds"/> and then follows it. Taken by
    /// the tube, the tip trailed below and beside the pointer, and strangers aimed the pointer, not the
    /// tip, at the mouth. A press further away moves the wand by the drag alone, without a leap.
    /// </summary>
    public const float TipGrabReach = 0.2f;
    public const float TipGrabSeconds = 0.12f;
    public const float LiftSeconds = 3f;
    public const float LiftSpeed = 8f;
    public const float FlashSeconds = 0.3f;
    public const float LabelDelay = 1f;
    public const float HandOverDelay = 2f;
    public const float PickDistance = 500f;

    public const string CappingParameter = "Capping";
    public const string LabelTrigger = "label";
    public const string SiphonTag = "Siphon";
    public const string CapperTag = "Capper";

    public AnimationController capperAnim = null!;
    public SceneObject bottleCapper = null!;
    public SceneObject cap = null!;
    public SceneObject siphon = null!;
    public Renderer beerFillMR = null!;
    public Transform capperStartPosition = null!;
    public Transform beerBottle = null!;
    public AnimationController labelAnim = null!;
    public LayerMask clickMask;
    public Renderer[] mrsToFlash = Array.Empty<Renderer>();
    /// <summary>For the hand cursor: boxes round the siphon, the bottle and the label, kept out of the simulation (see <see cref="GripAt"/>).</summary>
    public BoxCollider? siphonGrip;
    public BoxCollider? bottleGrip;
    public BoxCollider? labelGrip;
    /// <summary>The wand's tip, for a press that takes it (see <see cref="TipGrabReach"/>); without it the wand moves by the drag alone.</summary>
    public Transform? siphonTip;

    private Step currenStep;
    private GameController? gc;
    private bool didProgress1;
    private bool didProgress2;
    private bool didProgress3;
    private bool capperClicked;
    private bool capperInPlace;
    private float cappingProgress;
    private bool labelTouched;
    private Vector2 tipGrabOffset;
    private float pressBanked;
    private bool capperGliding;

    /// <summary>Something has entered the bottle-neck volume (the scene's capper rig seats the capper then).</summary>
    public bool CapperInPlace => capperInPlace;

    // For tests only; the built-in player reads the screen, not these.
    internal Step CurrentStep => currenStep;
    internal float CappingProgress => cappingProgress;
    internal bool CapperClicked => capperClicked;

    protected override void OnFirstFrame()
    {
        gc = GameController.Instance;
        didProgress1 = false;
        didProgress2 = false;
        didProgress3 = false;
        ShowLabel(false);
    }

    protected override void OnFrame()
    {
        if (gc is null || gc.currentStation != GameController.Station.bottleing) return;
        switch (currenStep)
        {
            case Step.fillBottle: StartFillingBeer(); break;
            case Step.capBottle: CapBottle(); break;
            case Step.labelBottle: PutLabelOn(); break;
        }
    }

    // ---- for the fill volume and the neck volume ---------------------------------------------

    /// <summary>The siphon came out of a bottle filled past the mark: on to the cap, with the siphon rising away.</summary>
    internal void SiphonPulledOut()
    {
        currenStep = Step.capBottle;
        StartRoutine(RemoveSiphon());
    }

    internal void Progress() => gc?.progressHandler?.ProgressToNextStep();

    /// <summary>Whatever enters the bottle-neck volume counts as the capper arriving, in any step.</summary>
    public void CapperPlaced()
    {
        capperInPlace = true;
        FlashAll();
    }

    /// <summary>Skips the fill: on to the cap with the siphon rising away (for the scene to bind).</summary>
    public void StartCappingStep()
    {
        currenStep = Step.capBottle;
        StartRoutine(RemoveSiphon());
    }

    // ---- steps --------------------------------------------------------------------------------

    private void StartFillingBeer()
    {
        var pointer = Runtime.Pointer;
        var cam = Runtime.MainCamera;
        if (pointer.Pressed) tipGrabOffset = TipGrabOffset(pointer.Position);
        if (!pointer.Held) return;
        var move = ScreenDrag(siphon.Transform.Position);
        if (tipGrabOffset != Vector2.Zero && cam is not null)
        {
            // What the offset loses this frame moves the tip towards the pointer, on top of the drag.
            var left = tipGrabOffset * MathF.Exp(-Time.FrameTime / TipGrabSeconds);
            if (left.LengthSquared() < 0.25f) left = Vector2.Zero;
            var now = pointer.Position;
            var through = siphon.Transform.Position;
            move += OnDragPlane(cam, now + left - tipGrabOffset, through) - OnDragPlane(cam, now, through);
            tipGrabOffset = left;
        }
        siphon.Transform.Position += move;
    }

    /// <summary>The tip's screen offset from a press that takes it, or zero for a press too far from it.</summary>
    private Vector2 TipGrabOffset(Vector2 pressedAt)
    {
        var cam = Runtime.MainCamera;
        if (siphonTip is null || cam is null) return Vector2.Zero;
        var s = cam.WorldToScreen(siphonTip.Position);
        if (s.Z <= 0f) return Vector2.Zero;
        var offset = new Vector2(s.X, s.Y) - pressedAt;
        return offset.Length() <= TipGrabReach * Runtime.Screen.Height ? offset : Vector2.Zero;
    }

    private void CapBottle()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed && !capperClicked && CapperAt(pointer.Position))
            StartRoutine(MoveBottleCapper(CapperMoveSeconds));
        var d = InputManager.Instance?.GetDeltaViewPortInput() ?? Vector2.Zero;
        if (!capperClicked)
        {
            // Gliding onto the neck after the tap, the stroke down has begun: it counts towards the
            // press (strangers pressing on at once found their first stroke only nudged the capper).
            if (capperGliding && pointer.Held) pressBanked = MathUtil.Clamp01(pressBanked + d.Y * PressFactor);
            return;
        }
        if (!pointer.Held) return;

        if (!capperInPlace)
        {
            var at = bottleCapper.Transform.Position;
            var p = at + ScreenDrag(new Vector3(at.X, at.Y, beerBottle.Position.Z));
            bottleCapper.Transform.Position = new Vector3(p.X, p.Y, beerBottle.Position.Z);
            return;
        }

        cappingProgress = MathUtil.Clamp01(cappingProgress + pressBanked + d.Y * PressFactor);
        pressBanked = 0f;
        capperAnim.SetFloat(CappingParameter, cappingProgress);
        if (cappingProgress < 1f) return;

        // Held still at the bottom this repeats every frame until the label step begins.
        cap.Active = true;
        StartRoutine(RemoveCapper());
        FlashAll();
        LabelAfterCap(LabelDelay);
    }

    /// <summary>The cap is on: the label step follows after <paramref name="delay"/>, and the bar moves once.</summary>
    private void LabelAfterCap(float delay)
    {
        RoutineHelper.DelayedCall(delay, () =>
        {
            if (!this.IsLive()) return;
            currenStep = Step.labelBottle;
            ShowLabel(true);
        });
        if (!didProgress2)
        {
            Progress();
            didProgress2 = true;
        }
    }

    private void PutLabelOn()
    {
        // The label has its own touch: a press still held from pressing the cap would stick it on
        // the moment it shows, before the player has seen it.
        var pointer = Runtime.Pointer;
        if (pointer.Pressed) labelTouched = true;
        // A quick tap is down and up inside one frame: its press still counts as this frame's touch.
        if (!(pointer.Held || pointer.Pressed) || !labelTouched) return;
        labelAnim.SetTrigger(LabelTrigger);
        if (!didProgress3)
        {
            Progress();
            didProgress3 = true;
        }
        // One hand-over per held frame; they all set the same station.
        var controller = gc;
        RoutineHelper.DelayedCall(HandOverDelay, () =>
        {
            if (controller.IsLive()) controller!.currentStation = GameController.Station.pourDrink;
        });
    }

    // ---- picking ------------------------------------------------------------------------------

    /// <summary>Whether the capper is first under a screen point, among what the tap's ray may hit.</summary>
    private bool CapperAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        return cam is not null
            && Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance, clickMask)
            && hit.Transform.Object.CompareTag(CapperTag);
    }

    /// <summary>
    /// Whether a screen point's ray meets a grip box. The siphon, the bottle and its label sit in or by
    /// the bottle's own trigger volumes, where any collider coming or going counts (as the siphon
    /// leaving, as the capper arriving), so their grips take no part in the simulation: the box is
    /// asked on its own.
    /// </summary>
    private bool GripAt(BoxCollider? grip, Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        return cam is not null && grip.IsLive() && grip.RayCast(cam.ScreenPointToRay(screenPoint), out _, PickDistance);
    }

    /// <summary>
    /// The hand cursor: over the siphon while it fills the bottle (a drag anywhere moves it); over the
    /// capper, by the tap's own ray, from the tap until the cap is pressed on (once taken, a drag
    /// anywhere moves it onto the neck and presses it); over the bottle and the label floating in
    /// front of it while a touch would stick the label (a touch anywhere does). Nothing outside the
    /// stage, between the cap going on and the label showing, or once the label is on.
    /// </summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (!gc.IsLive() || gc.currentStation != GameController.Station.bottleing) return false;
        return currenStep switch
        {
            Step.fillBottle => GripAt(siphonGrip, screenPoint),
            Step.capBottle => cappingProgress < 1f && CapperAt(screenPoint),
            Step.labelBottle => !didProgress3 && (GripAt(bottleGrip, screenPoint) || GripAt(labelGrip, screenPoint)),
            _ => false,
        };
    }

    /// <summary>
    /// The frame's drag as a world move that keeps the tool under the finger: the pointer's last and
    /// present positions are carried onto the upright plane through <paramref name="through"/> that
    /// faces the camera, and the tool moves by their difference. So a tool at any depth, in a window
    /// of any shape, moves on screen as far and as straight as the pointer did.
    /// </summary>
    private Vector3 ScreenDrag(Vector3 through)
    {
        var d = InputManager.Instance?.GetDeltaViewPortInput() ?? Vector2.Zero;
        var cam = Runtime.MainCamera;
        if (d == Vector2.Zero || cam is null) return Vector3.Zero;
        var now = Runtime.Pointer.Position;
        var was = cam.ViewportToScreen(cam.ScreenToViewport(new Vector3(now, 0f)) - new Vector3(d, 0f));
        return OnDragPlane(cam, now, through) - OnDragPlane(cam, new Vector2(was.X, was.Y), through);
    }

    /// <summary>Where a screen point's ray meets the upright plane through <paramref name="through"/> facing the camera.</summary>
    public static Vector3 OnDragPlane(Camera cam, Vector2 screenPoint, Vector3 through)
    {
        var ray = cam.ScreenPointToRay(screenPoint);
        var normal = Vector3.Cross(ScreenRight(cam), MathUtil.UpAxis);
        float along = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(along) < 1e-5f) return through;
        return ray.Origin + ray.Direction * (Vector3.Dot(through - ray.Origin, normal) / along);
    }

    /// <summary>The camera's right flattened onto the ground; world +x without a camera.</summary>
    public static Vector3 ScreenRight(Camera? cam)
    {
        if (cam is null) return Vector3.UnitX;
        var r = cam.Transform.Right;
        r.Y = 0f;
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    // The label is the animated object's parent: hiding it hides the whole label.
    private void ShowLabel(bool show)
    {
        if (labelAnim.IsLive() && labelAnim.Transform.Parent is { } label) label.Object.Active = show;
    }

    private void FlashAll()
    {
        var flasher = Flasher.Instance;
        if (flasher is null) return;
        foreach (var r in mrsToFlash) flasher.Flash(r, FlashSeconds);
    }

    // ---- routines -----------------------------------------------------------------------------

    private IEnumerator MoveBottleCapper(float dur)
    {
        var t = bottleCapper.Transform;
        var fromPos = t.Position;
        var fromRot = t.Rotation;
        capperGliding = true;
        float remaining = dur;
        while (remaining > 0f)
        {
            remaining -= Time.FrameTime;
            float f = MathUtil.Clamp01(1f - remaining / dur);
            t.Position = Vector3.Lerp(fromPos, capperStartPosition.Position, f);
            t.Rotation = MathUtil.Nlerp(fromRot, capperStartPosition.Rotation, f);
            yield return Wait.EndOfFrame;
        }
        capperGliding = false;
        capperClicked = true;
    }

    private IEnumerator RemoveSiphon() => RiseAway(siphon.Transform);

    private IEnumerator RemoveCapper() => RiseAway(bottleCapper.Transform);

    private IEnumerator RiseAway(Transform t)
    {
        float remaining = LiftSeconds;
        while (remaining > 0f)
        {
            remaining -= Time.FrameTime;
            t.Position += new Vector3(0f, LiftSpeed * Time.FrameTime, 0f);
            yield return Wait.EndOfFrame;
        }
    }

    // ---- alternatives the scene may bind (the flow above does not need them) --------------------

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void DelayedShowCap()
    {
        cap.Active = true;
        LabelAfterCap(2f);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private IEnumerator FillBeer(float fillTime)
    {
        RoutineHelper.DelayedCall(1f, () =>
        {
            if (!this.IsLive() || didProgress1) return;
            Progress();
            didProgress1 = true;
        });
        var siphonAnim = siphon.Find<AnimationController>();
        siphonAnim?.Play("Insert");
        yield return Wait.Seconds(0.5f);

        var mat = beerFillMR.Material!;
        float remaining = fillTime;
        while (remaining > 0f)
        {
            remaining -= Time.FrameTime;
            mat.SetFloat(SiphonBeer.LevelProperty, MathUtil.Clamp01(1f - remaining / fillTime));
            yield return Wait.EndOfFrame;
        }

        siphonAnim?.Play("Remove");
        yield return Wait.Seconds(0.5f);
        currenStep = Step.capBottle;
    }
}
