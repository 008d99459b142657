using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// The malt station. A tap on a malt tower picks it and it glides over the open sack; dragging down
/// pulls its lever and drops malt pieces into the sack, faster the further the lever is pulled; the
/// first release ends dispensing; the next tap closes the sack, which flashes, pops and flies onto the
/// stove's own sack. A second after the sack closes the stove is switched on; when the bag lands the
/// stove takes over and the progress bar moves on.
/// </summary>
public sealed class MaltPreperationStation : Behaviour, IPointerTarget
{
    public enum Step
    {
        pickMalt = 0,
        dispenseMalt = 1,
        closeSack = 2,
    }

    public const string LeverParameter = "animationState";
    public const float PickDistance = 500f;
    /// <summary>How long input is ignored after a pick and after the release.</summary>
    public const float StepChangeSeconds = 1f;
    /// <summary>Pieces dropped per reference frame (1/60 s) for each unit of lever amount (rounded down).</summary>
    public const float PiecesPerLever = 3f;
    public static readonly Vector3 DropVelocity = new(0f, -8f, 0f);
    /// <summary>Radius of the disc round <see cref="maltParent"/> where the hidden pieces wait.</summary>
    public const float SpawnRadius = 0.7f;
    public const float StoveStartDelay = 1f;
    public const float FlashSeconds = 0.5f;
    public const float PopDelay = 0.05f;
    public const float PopScale = 2f;
    public const float FlightSeconds = 0.5f;

    public SceneObject sackOpen = null!;
    public SceneObject sackClosed = null!;
    public Curve scaleAnimCurve = null!;
    public SceneObject maltBag = null!;
    public Transform selectedMaltPosition = null!;
    public LayerMask maltMask;
    public Transform maltParent = null!;
    public SceneObject maltPhysicsObject = null!;
    public int maltCount;

    private readonly List<RigidBody> maltRbs = new();
    private MaltTower? currentlySelectedMalt;
    private int maltIndex;
    private float animState;
    private ReferenceFrameCounter dropFrames;
    private Step currentStep = Step.pickMalt;
    private GameController? gc;
    private bool isAnimating;
    private bool isSackClosed;

    /// <summary>The lever amount (read by tests).</summary>
    public float AnimState => animState;

    /// <summary>The current sub-step (read by tests).</summary>
    public Step CurrentStep => currentStep;

    /// <summary>Pieces dropped so far.</summary>
    public int DroppedCount => maltIndex;

    /// <summary>The tower picked last, kept after it has been let go.</summary>
    public MaltTower? SelectedTower => currentlySelectedMalt;

    /// <summary>The pieces' rigid bodies, in the order they drop.</summary>
    public IReadOnlyList<RigidBody> Pieces => maltRbs;

    protected override void OnFirstFrame()
    {
        gc = GameController.Instance;
        sackClosed.Active = false;
        sackOpen.Active = true;

        var centre = maltParent.Position;
        for (int i = 0; i < maltCount; i++)
        {
            var piece = maltPhysicsObject.Clone(parent: maltParent);
            piece.Transform.Position = centre + SpawnOffset();
            piece.Active = false;
            var rb = piece.Find<RigidBody>() ?? piece.FindInChildren<RigidBody>(includeInactive: true);
            if (rb is null) continue;
            rb.IsKinematic = true;
            maltRbs.Add(rb);
        }
    }

    // A point of the horizontal disc of radius SpawnRadius, evenly spread over its area.
    private Vector3 SpawnOffset()
    {
        var r = Runtime.Random;
        while (true)
        {
            float a = r.Range(-1f, 1f), b = r.Range(-1f, 1f);
            if (a * a + b * b <= 1f) return new Vector3(a, 0f, b) * SpawnRadius;
        }
    }

    protected override void OnFrame()
    {
        // Every frame, whatever the station: the lever follows the amount even while it decays.
        currentlySelectedMalt?.Animator?.SetFloat(LeverParameter, animState);

        if (isAnimating || !gc.IsLive() || gc.currentStation != GameController.Station.prepMalt) return;

        switch (currentStep)
        {
            case Step.pickMalt:
                PickMalt();
                break;
            case Step.dispenseMalt:
                DispenseMalt();
                break;
            case Step.closeSack:
                animState = FMath.Max(animState - Time.FrameTime, 0f);
                if (Runtime.Pointer.Pressed) CloseSack();
                break;
        }
    }

    // ---- steps ----------------------------------------------------------------------------------

    private void PickMalt()
    {
        if (!Runtime.Pointer.Pressed) return;
        var tower = TowerUnderPointer();
        if (tower is null) return;
        StartRoutine(IsAnimating(StepChangeSeconds, Step.dispenseMalt));
        Select(tower);
    }

    private void DispenseMalt()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Held)
        {
            float dy = InputManager.Instance?.GetDeltaViewPortInput().Y ?? 0f;
            if (currentlySelectedMalt is null && TowerUnderPointer() is { } tower) Select(tower);

            // Not limited while held: an upward drag takes the lever below zero.
            animState -= dy;

            // A batch per 1/60 s held, not per frame: at 60 fps one a frame, as the rule was written.
            int batches = dropFrames.Advance(Time.ReferenceFrames);
            for (int batch = 0; batch < batches && maltIndex < maltCount; batch++)
            {
                int drops = (int)FMath.Floor(animState * PiecesPerLever);
                for (int i = 0; i < drops && maltIndex < maltCount && maltIndex < maltRbs.Count; i++)
                {
                    currentlySelectedMalt?.Dispense();
                    var rb = maltRbs[maltIndex];
                    rb.Object.Active = true;
                    rb.IsKinematic = false;
                    rb.Velocity = DropVelocity;
                    maltIndex++;
                }
            }
        }
        else
        {
            animState = FMath.Max(animState - Time.FrameTime, 0f);
            dropFrames.Reset();
        }

        if (pointer.Released)
        {
            // Moves on whether or not anything was dropped; pieces still hidden go with the sack's closing.
            StartRoutine(IsAnimating(StepChangeSeconds, Step.closeSack));
            if (currentlySelectedMalt is not null) currentlySelectedMalt.isSelected = false;
        }
    }

    private void CloseSack()
    {
        if (isSackClosed) return;
        isSackClosed = true;

        sackClosed.Active = true;
        sackOpen.Active = false;
        if (maltParent is not null && maltParent.Object.IsLive()) maltParent.Object.Destroy();
        StartRoutine(Flash());
        RoutineHelper.DelayedCall(StoveStartDelay, () =>
        {
            if (this.IsLive() && gc.IsLive() && gc.stoveStation.IsLive()) gc.stoveStation.StartStoveStation();
        });
    }

    private void MoveMaltBagToStove()
    {
        maltBag.Transform.SetParent(null, keepWorldPose: true);
        var body = maltBag.Find<RigidBody>() ?? maltBag.Add<RigidBody>();
        body.IsKinematic = true;
        body.Interpolate = true;

        var stoveBag = gc.IsLive() && gc.stoveStation.IsLive() ? gc.stoveStation.maltBag : null;
        var startPos = body.Position;
        var endPos = stoveBag.IsLive() ? stoveBag.Transform.Position : startPos;
        if (stoveBag.IsLive()) stoveBag.Active = false;

        RoutineHelper.Lerp(FlightSeconds, p =>
        {
            if (body.IsLive()) body.Position = Vector3.Lerp(startPos, endPos, p);
        }, () =>
        {
            if (!this.IsLive()) return;
            if (stoveBag.IsLive()) stoveBag.Active = true;
            maltBag.Active = false;
            if (gc.IsLive()) gc.currentStation = GameController.Station.stove;
            GameController.Instance?.progressHandler?.ProgressToNextStep();
        });
    }

    // ---- picking --------------------------------------------------------------------------------

    private MaltTower? TowerUnderPointer() => TowerAt(Runtime.Pointer.Position);

    // The nearest tower collider under a screen point; a collider that belongs to no tower is a miss.
    private MaltTower? TowerAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        if (cam is null) return null;
        if (!Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance, maltMask)) return null;
        return hit.Collider.Object.Find<MaltTower>();
    }

    /// <summary>
    /// The hand cursor: over a tower while one can be picked, over the picked tower while its lever
    /// can be pulled (a drag anywhere pulls it), over the open sack while a tap would close it (a tap
    /// anywhere does); nothing while a step change is pending or once the sack is closed.
    /// </summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (isAnimating || isSackClosed || !gc.IsLive() || gc.currentStation != GameController.Station.prepMalt) return false;
        return currentStep switch
        {
            Step.pickMalt => TowerAt(screenPoint) is not null,
            Step.dispenseMalt => currentlySelectedMalt is not null && TowerAt(screenPoint) == currentlySelectedMalt,
            Step.closeSack => SackAt(screenPoint),
            _ => false,
        };
    }

    private bool SackAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        if (cam is null || !sackOpen.IsLive() || !Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance)) return false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t == sackOpen.Transform) return true;
        return false;
    }

    private void Select(MaltTower tower)
    {
        if (currentlySelectedMalt is not null) currentlySelectedMalt.isSelected = false;
        currentlySelectedMalt = tower;
        tower.SetSelectedPos(selectedMaltPosition.Position);
        tower.isSelected = true;
    }

    // ---- routines -------------------------------------------------------------------------------

    private IEnumerator IsAnimating(float animTime, Step nextState)
    {
        isAnimating = true;
        yield return Wait.Seconds(animTime);
        isAnimating = false;
        currentStep = nextState;
    }

    private IEnumerator Flash()
    {
        var holder = sackClosed.Transform.ChildCount > 1 ? sackClosed.Transform.Child(1).Object : null;
        var mesh = holder?.FindInChildren<MeshRenderer>(includeInactive: true);
        Flasher.Instance?.Flash(mesh, FlashSeconds);
        yield return Wait.Seconds(PopDelay);
        StartRoutine(ScaleUpAnimation(sackClosed, 1f));
    }

    private IEnumerator ScaleUpAnimation(SceneObject objectToScale, float scaleSpeed)
    {
        float t = scaleSpeed;
        while (t > 0f)
        {
            float c = scaleAnimCurve is null ? 1f / PopScale : MathUtil.Clamp01(scaleAnimCurve.Evaluate(1f - t / scaleSpeed));
            objectToScale.Transform.LocalScale = new Vector3(PopScale) * c;
            t -= Time.FrameTime;
            yield return null;
        }
        objectToScale.Transform.LocalScale = Vector3.One;
        MoveMaltBagToStove();
    }
}
