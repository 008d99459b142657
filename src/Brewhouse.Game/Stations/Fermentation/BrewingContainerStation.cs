using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The brewing container: one tap pours the cooled wort from the pot through the funnel into the
/// fermentation container, a second tap seals it with the airlock, and the station hands over to
/// fermentation. Nothing hands over to this station: it starts itself only when the scene's
/// controller starts here, and otherwise hides its pot and stays idle.
/// The station carries a pot of its own (<see cref="myPot"/>) that stands in for the scene's pot
/// (<see cref="otherPot"/>) while it is lifted and poured, and is parked where that pot stood.
/// </summary>
public sealed class BrewingContainerStation : Behaviour, IPointerTarget
{
    public enum Step
    {
        waiting = 0,
        fill = 1,
        addLid = 2,
        complete = 3,
    }

    /// <summary>How far above its place the funnel waits while it is not in use.</summary>
    public const float FunnelOffScreenHeight = 10f;
    public const float StartMoveSeconds = 1f;
    public const float FunnelDropSeconds = 0.35f;
    public const float StartStepsDelay = 1f;
    public const float PourSeconds = 2f;
    public const float AfterPourSeconds = 2f;
    public const float ParkSeconds = 1f;
    /// <summary>The container starts filling this long after the fill tap, and fills for <see cref="FillSeconds"/>.</summary>
    public const float FillDelay = 2f;
    public const float FillSeconds = 3f;
    public const float CompleteDelay = 1f;

    public const string LevelProperty = "_Level";
    public const string AirLockState = "AddAirLock";

    public Step currentStep;
    public InsidePot insidePosSource = null!;
    public SceneObject otherPot = null!;
    public SceneObject myPot = null!;
    public Transform funnel = null!;
    public Transform liquidLevel = null!;
    public Transform pourHoldPosition = null!;
    public Transform pourPosition = null!;
    public ParticleEmitter pourPs = null!;
    public ParticleEmitter pourPs2 = null!;
    public SceneObject brewingContainerAirlock = null!;
    public Renderer beerMR = null!;
    /// <summary>Layers of the grip volumes round the pot and the bucket, for the hand cursor.</summary>
    public LayerMask gripMask;

    private GameController gc = null!;
    private Vector3 funnelPos;
    private Vector3 funnelPosOffScreen;
    private bool hasFilled;
    private bool hasAddedLid;

    protected override void OnFirstFrame()
    {
        pourPs.EmissionEnabled = false;
        myPot.Active = false;
        gc = GameController.Instance!;
        if (gc.currentStation == GameController.Station.brewingContainer) StartStation();
    }

    public void StartStation()
    {
        funnelPos = funnel.Position;
        funnelPosOffScreen = funnelPos + new Vector3(0f, FunnelOffScreenHeight, 0f);
        funnel.Position = funnelPosOffScreen;

        otherPot.Active = false;
        myPot.Active = true;
        liquidLevel.LocalPosition = new Vector3(0f, insidePosSource.waterLevelGoal, 0f);

        var controller = GameController.Instance!;
        controller.currentStation = GameController.Station.brewingContainer;
        controller.progressHandler!.ProgressToNextStep();

        StartRoutine(MoveTo(myPot.Transform, pourHoldPosition, null, StartMoveSeconds));
        StartRoutine(MoveTo(funnel, funnelPos, null, FunnelDropSeconds));
        InvokeLater(nameof(StartSteps), StartStepsDelay);
    }

    private void StartSteps() => currentStep = Step.fill;

    /// <summary>
    /// The hand cursor: over the pot while a tap would pour it, over the bucket while a tap would put
    /// the airlock on (a tap anywhere does either); nothing before the first second or once taken.
    /// </summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (!gc.IsLive() || gc.currentStation != GameController.Station.brewingContainer) return false;
        return currentStep switch
        {
            Step.fill => !hasFilled && PointerTargets.ToolAt(Runtime, screenPoint, gripMask, myPot.Transform),
            Step.addLid => !hasAddedLid && PointerTargets.ToolAt(Runtime, screenPoint, gripMask, beerMR.Transform),
            _ => false,
        };
    }

    protected override void OnFrame()
    {
        if (gc.currentStation != GameController.Station.brewingContainer) return;
        switch (currentStep)
        {
            case Step.fill: Fill(); break;
            case Step.addLid: AddLid(); break;
        }
    }

    private void Fill()
    {
        if (hasFilled || !Runtime.Pointer.Pressed) return;
        hasFilled = true;
        MovePotToPour();
    }

    private void AddLid()
    {
        if (hasAddedLid || !Runtime.Pointer.Pressed) return;
        brewingContainerAirlock.Find<AnimationController>()!.Play(AirLockState);
        hasAddedLid = true;
        InvokeLater(nameof(StationCompleted), CompleteDelay);
    }

    private void StationCompleted()
    {
        currentStep = Step.complete;
        GameController.Instance!.progressHandler!.ProgressToNextStep();
        gc.currentStation = GameController.Station.fermentation;
    }

    // ---- the pour: to the funnel, back up, then down where the scene's pot stood --------------

    private void MovePotToPour()
    {
        StartRoutine(MoveTo(myPot.Transform, pourPosition, MovePotToAfterPour, PourSeconds));
        StartRoutine(FillBeer());
        pourPs.EmissionEnabled = true;
    }

    private void MovePotToAfterPour()
    {
        StartRoutine(MoveTo(myPot.Transform, pourHoldPosition, MovePotBack, AfterPourSeconds));
        pourPs.EmissionEnabled = false;
    }

    private void MovePotBack()
    {
        StartRoutine(MoveTo(funnel, funnelPosOffScreen, null, ParkSeconds));
        StartRoutine(MoveTo(myPot.Transform, otherPot.Transform, () => currentStep = Step.addLid, ParkSeconds));
    }

    private IEnumerator FillBeer()
    {
        float t = FillSeconds;
        yield return Wait.Seconds(FillDelay);
        pourPs2.EmissionEnabled = true;
        var material = beerMR.Material!;
        while (t > 0f)
        {
            material.SetFloat(LevelProperty, 1f - t / FillSeconds);
            t -= Time.FrameTime;
            yield return Wait.EndOfFrame;
        }
        pourPs2.EmissionEnabled = false;
    }

    // Driven by elapsed game time rather than summed frame times, and following the target if it moves.
    private IEnumerator MoveTo(Transform source, Transform target, Action? onComplete, float duration)
    {
        var p0 = source.Position;
        var r0 = source.Rotation;
        float t = 0f;
        float start = Time.Time;
        while (t < 1f)
        {
            t = (Time.Time - start) / duration;
            float s = MathUtil.Clamp01(t);
            source.Position = Vector3.Lerp(p0, target.Position, s);
            source.Rotation = Quaternion.Slerp(r0, target.Rotation, s);
            yield return Wait.EndOfFrame;
        }
        onComplete?.Invoke();
    }

    private IEnumerator MoveTo(Transform source, Vector3 toPos, Action? onComplete, float duration)
    {
        var p0 = source.Position;
        float t = 0f;
        float start = Time.Time;
        while (t < 1f)
        {
            t = (Time.Time - start) / duration;
            source.Position = Vector3.Lerp(p0, toPos, MathUtil.Clamp01(t));
            yield return Wait.EndOfFrame;
        }
        onComplete?.Invoke();
    }
}
