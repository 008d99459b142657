using System.Numerics;

namespace Brewhouse.Game.Kitchen.Toolkit;

/// <summary>How a station's hose is hung: where it stands, how it is turned, where its dummies sit.</summary>
public sealed record HoseRigSpec
{
    /// <summary>Names the rig's objects: "<c>Name</c>", "<c>Name</c> Rotate Dummy", "<c>Name</c> Target", ….</summary>
    public string Name { get; init; } = "Hose";

    /// <summary>World point of the hose object (the point the aim turns about).</summary>
    public Vector3 Position { get; init; }

    /// <summary>
    /// The resting aim, in degrees: the hose object's turn and the pivot's. With <see cref="UpsideDown"/>
    /// a mount between them undoes the first and turns the frame over, so the pivot alone aims.
    /// </summary>
    public Vector3 AimDegrees { get; init; }

    /// <summary>
    /// Hang the pivot in a frame turned upside down and backwards, so that a station whose aim rule is
    /// "drag up lowers the x angle, drag right raises the y angle" moves the jet with the pointer.
    /// </summary>
    public bool UpsideDown { get; init; }

    /// <summary>A gun under the pivot, turned this way (local); null: the dummies sit on the pivot itself.</summary>
    public Quaternion? GunRotation { get; init; }

    /// <summary>Where on the gun (or pivot) the grip and the aim dummies sit.</summary>
    public Vector3 TargetDummyAt { get; init; }
    public Vector3 AimDummyAt { get; init; }

    /// <summary>The targets start this far from their dummies (out of view while the hose is parked).</summary>
    public Vector3 ParkOffset { get; init; }

    /// <summary>
    /// A separate nozzle object follows the two targets (one frame behind the aim, as the station moves
    /// them while rinsing); otherwise the nozzle is the gun itself.
    /// </summary>
    public bool NozzleFollowsTargets { get; init; }
}
