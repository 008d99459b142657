using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The fermentation cupboard's pair of doors, as the scene shows them: a tap opens the tapped door
/// (the station plays that), and its neighbour swings open with it so the bucket has room to go in;
/// once the bucket is in, a tap on a door closes both (the station only ends the stage on that tap,
/// and plays nothing on the doors). A close asked for while the bucket is still moving waits for it.
/// </summary>
public sealed class CupboardDoors : Behaviour
{
    public const string CloseState = "CupboardClose";
    public const float PartnerDelay = 0.12f;
    public const float PickDistance = 500f;

    public List<AnimationController> doors = new();
    public AnimationController container = null!;
    public LayerMask doorMask;

    private float openedAt = -1f;
    private bool partnersOpened, closeAsked, closed;

    /// <summary>Both doors have swung shut again after the bucket went in.</summary>
    public bool Closed => closed;

    /// <summary>A door has been opened.</summary>
    public bool Opened => openedAt >= 0f;

    /// <summary>The bucket has come to rest inside.</summary>
    public bool Stored => container.CurrentState() == FermantationStation.StoreState && container.NormalizedTime() >= 1f;

    /// <summary>A door was tapped to close the cupboard.</summary>
    public bool CloseAsked => closeAsked;

    protected override void OnFrame()
    {
        if (openedAt < 0f)
        {
            if (doors.Exists(d => d.CurrentState() == FermantationStation.DoorOpenState)) openedAt = Time.Time;
            return;
        }
        if (!partnersOpened && Time.Time - openedAt >= PartnerDelay)
        {
            partnersOpened = true;
            foreach (var d in doors)
                if (d.CurrentState() != FermantationStation.DoorOpenState) d.Play(FermantationStation.DoorOpenState);
        }
        if (closed) return;
        bool storing = container.CurrentState() == FermantationStation.StoreState;
        if (!closeAsked && storing && TappedDoor()) closeAsked = true;
        if (closeAsked && storing && container.NormalizedTime() >= 1f)
        {
            closed = true;
            foreach (var d in doors) d.Play(CloseState);
        }
    }

    private bool TappedDoor()
    {
        var pointer = Runtime.Pointer;
        var cam = Runtime.MainCamera;
        return pointer.Pressed && cam is not null && Physics.RayCast(cam.ScreenPointToRay(pointer.Position), out _, PickDistance, doorMask);
    }
}
