using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// Fermentation: a tap on a cupboard door opens it, the sealed container is put away inside, and a
/// tap on a door again ends the stage two seconds later, handing over to bottling. It runs whenever
/// the controller holds fermentation: after the brewing container, or from a scene that starts here.
/// </summary>
public sealed class FermantationStation : Behaviour, IPointerTarget
{
    public enum Step
    {
        openCupboard = 0,
        storeBeer = 1,
        setTimer = 2,
    }

    public const float PickDistance = 500f;
    public const float NextStationDelay = 2f;
    public const string DoorOpenState = "CupboardOpen";
    public const string StoreState = "BeerFermentationContainer";

    public AnimationController containerAnim = null!;
    public LayerMask cupboardDoorMask;

    private Step currentStep;
    private GameController gc = null!;
    private bool didProgress;

    protected override void OnFirstFrame()
    {
        didProgress = false;
        gc = GameController.Instance!;
    }

    protected override void OnFrame()
    {
        if (gc.currentStation != GameController.Station.fermentation) return;
        switch (currentStep)
        {
            case Step.openCupboard: OpenCupboard(); break;
            case Step.storeBeer: StoreContainer(); break;
            case Step.setTimer: CloseCupboard(); break;
        }
    }

    private void OpenCupboard()
    {
        // Something on the door layer that cannot swing open is not taken for a door.
        if (TappedDoor()?.Find<AnimationController>() is not { } door) return;
        door.Play(DoorOpenState);
        currentStep = Step.storeBeer;
    }

    private void StoreContainer()
    {
        containerAnim.Play(StoreState);
        currentStep = Step.setTimer;
    }

    // Every door hit schedules another hand-over; the hand-over itself advances the bar once.
    private void CloseCupboard()
    {
        if (TappedDoor() is not null) InvokeLater(nameof(NextStation), NextStationDelay);
    }

    public void NextStation()
    {
        gc.currentStation = GameController.Station.bottleing;
        if (!didProgress)
        {
            GameController.Instance!.progressHandler!.ProgressToNextStep();
            didProgress = true;
        }
    }

    /// <summary>The door under a press this frame, or null when there was no press or it missed every door.</summary>
    private SceneObject? TappedDoor() => Runtime.Pointer.Pressed ? DoorAt(Runtime.Pointer.Position) : null;

    private SceneObject? DoorAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        if (cam is null) return null;
        return Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance, cupboardDoorMask)
            ? hit.Collider.Object
            : null;
    }

    /// <summary>The hand cursor: over a door that a tap would open, and over the doors while a tap would end the stage.</summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (!gc.IsLive() || gc.currentStation != GameController.Station.fermentation) return false;
        return currentStep switch
        {
            Step.openCupboard => DoorAt(screenPoint)?.Find<AnimationController>() is not null,
            Step.setTimer => DoorAt(screenPoint) is not null,
            _ => false,
        };
    }
}
