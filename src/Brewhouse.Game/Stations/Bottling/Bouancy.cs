using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Makes a physical prop float: below <see cref="floatingHeight"/> it is pushed up and damped in
/// proportion to its depth, so it settles where the push balances its weight.
/// </summary>
public sealed class Bouancy : Behaviour
{
    /// <summary>World height of the liquid surface.</summary>
    public float floatingHeight;

    /// <summary>Upward force per unit of depth below the surface.</summary>
    public float bouancyForce;

    private RigidBody? rb;

    protected override void OnCreate() => rb = Find<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (rb is null) return; // a prop without a rigid body has nothing to float
        float y = Transform.Position.Y;
        if (y < floatingHeight)
        {
            float depth = floatingHeight - y;
            rb.AddForce(new Vector3(0f, bouancyForce * depth, 0f));
            rb.LinearDrag = depth * 5f;
        }
        else
        {
            rb.LinearDrag = 0f;
        }
    }
}
