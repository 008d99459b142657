/*
 * Tests two bottling components in small headless scenes: Bouancy, which pushes and damps a body
 * by its depth below floatingHeight, and PlacementTrigger, which reports an entering collider to
 * the station above it. The buoyancy tests either call the physics step by hand to read the raw
 * force or let the host run until the prop rests. The trigger test moves an object by its
 * transform and steps the host so that the overlap is noticed.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Bottling;

public class BottlingPropTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]     // at the surface: no push, no drag
    [InlineData(0.5f, 0f, 0f)]   // above it
    [InlineData(-0.2f, 0.2f, 1f)]
    [InlineData(-1f, 1f, 5f)]
    public void A_floating_prop_is_pushed_and_damped_in_proportion_to_its_depth(float offset, float forceFactor, float drag)
    {
        var host = new HeadlessHost();
        var prop = new SceneObject("duck");
        prop.Transform.Position = new Vector3(0, 1f + offset, 0);
        var rb = prop.Add<RigidBody>();
        // A drag that no case expects, so the component has to overwrite it, even above the
        // surface where it becomes 0. At depth 0.2 the expected drag is 5 × 0.2 = 1.
        rb.LinearDrag = 3f;
        var b = prop.Add<Bouancy>();
        b.floatingHeight = 1f;
        b.bouancyForce = 20f;

        // Called directly so that the pending force can be read before the host runs a step.
        b.RunPhysicsStep();
        Assert.Equal(0f, rb.PendingForce.X);
        Assert.Equal(forceFactor * 20f, rb.PendingForce.Y, 4);
        Assert.Equal(drag, rb.LinearDrag, 4);
        host.Step();
    }

    [Fact]
    public void A_floating_prop_settles_where_the_push_balances_its_weight()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Physics.Gravity = new Vector3(0, -10f, 0);
        var prop = new SceneObject("duck");
        prop.Transform.Position = new Vector3(0, 2f, 0);
        prop.Add<SphereCollider>().Radius = 0.1f;
        var rb = prop.Add<RigidBody>();
        rb.Mass = 0.5f;
        var b = prop.Add<Bouancy>();
        b.floatingHeight = 1f;
        b.bouancyForce = 25f;
        // Twelve seconds, time for the bobbing to die out. The balance depth is 5 / 25 = 0.2,
        // which puts the prop at 1 - 0.2 = 0.8.
        host.Step(600);
        // depth × 25 = 0.5 × 10
        Assert.Equal(0.8f, prop.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_prop_without_a_rigid_body_does_not_fail()
    {
        var host = new HeadlessHost();
        var b = new SceneObject("stone").Add<Bouancy>();
        // Puts the surface above the stone, so it is submerged and the missing body matters.
        b.floatingHeight = 5f;
        b.RunPhysicsStep();
        host.Step(3);
    }

    [Fact]
    public void Anything_entering_the_bottle_neck_marks_the_capper_as_placed_on_the_station_above()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var stationObject = new SceneObject("bottling");
        var station = stationObject.Add<BottlingStation>();
        var neck = new SceneObject("neck");
        neck.Transform.SetParent(stationObject.Transform, keepWorldPose: false);
        neck.Transform.LocalPosition = new Vector3(0, 1, 0);
        var volume = neck.Add<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.2f, 0.2f, 0.2f);
        neck.Add<PlacementTrigger>();

        // A volume with no station above it reports into the void.
        var stray = new SceneObject("stray");
        stray.Transform.Position = new Vector3(5, 0, 0);
        var strayVolume = stray.Add<BoxCollider>();
        strayVolume.IsTrigger = true;
        stray.Add<PlacementTrigger>();

        // The capper is moved only through its transform, as a player's drag moves it.
        var capper = new SceneObject("capper");
        capper.Transform.Position = new Vector3(0, 3, 0);
        // It carries neither a tag nor a RigidBody: the collider alone must set off the trigger.
        capper.Add<CapsuleCollider>().Radius = 0.05f;
        host.Step(3);
        Assert.False(station.CapperInPlace);

        // Inside the stray volume, whose report must not reach this station.
        capper.Transform.Position = new Vector3(5, 0, 0);
        host.Step(2);
        Assert.False(station.CapperInPlace);
        capper.Transform.Position = new Vector3(0, 1.05f, 0);
        host.Step();
        Assert.True(station.CapperInPlace);
    }
}
