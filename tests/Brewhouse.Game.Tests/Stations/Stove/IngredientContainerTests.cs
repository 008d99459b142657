/*
 * Runs hops bowls and yeast packets from a StoveRig through a pour and checks where they are, how
 * they are turned and when the stove hears of the end. Time is counted in frames at 60 to the
 * second, so each phase is probed just after it should have ended. The end of a pour is read from
 * the stove's step, since the container's report is what moves it on.
 */
using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

public class IngredientContainerTests
{
    [Fact]
    public void Containers_wait_parked_eight_units_back_with_kinematic_pieces()
    {
        using var rig = new StoveRig(new() { Bowls = 2, Packets = 1 });
        IngredientContainer[] all = [.. rig.Bowls, .. rig.Packets];
        foreach (var c in all)
        {
            Assert.Equal(c.ActivePosition - new Vector3(0f, 0f, 8f), c.Transform.Position);
            Assert.All(c.Object.FindAllInChildren<RigidBody>(), rb => Assert.True(rb.IsKinematic));
        }
    }

    // Hops: 1 s travel, 0.3 s tilt, 1 s hold, report still tipped.
    // Yeast: the same, the stream on during the hold, then 0.3 s back upright before the report.
    [Theory]
    [InlineData(false, 2.3f)]
    [InlineData(true, 2.6f)]
    public void A_pour_jumps_to_its_place_travels_tilts_releases_waits_and_reports(bool yeast, float reportSeconds)
    {
        // Bowl 1 is the one the stove pours by itself; leaving the bowls out of the yeast case
        // keeps that pour from moving the step as well.
        using var rig = new StoveRig(new() { Bowls = yeast ? 0 : 2, Packets = 1 });
        IngredientContainer c = yeast ? rig.Packets[0] : rig.Bowls[1];
        // Gathered before the pour, because released pieces lose their parent and could no longer
        // be found under the container.
        var pieces = c.Object.FindAllInChildren<RigidBody>();
        var startRotation = c.Transform.Rotation;

        // The hops pour starts on the stove's first frame; the yeast one when told.
        rig.Host.Step();
        if (yeast) rig.Packets[0].Pour(rig.PourTransform, true);
        long start = rig.Runtime.Time.FrameCount;
        Assert.Equal(c.ActivePosition, c.Transform.Position);
        Assert.True(c.IsPouring);

        rig.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(c.Transform.Position, StoveRig.PourPoint) < 0.01f);
        Assert.All(pieces, rb => Assert.True(rb.IsKinematic));

        // At 1.35 s the 0.3 s tilt is 0.05 s past its end and the hold has most of its second
        // left.
        rig.Host.StepSeconds(0.35f);
        Assert.True(Quaternion.Dot(c.Transform.Rotation, rig.PourTransform.Rotation) > 0.999f);
        Assert.All(pieces, rb =>
        {
            Assert.False(rb.IsKinematic);
            Assert.Null(rb.Transform.Parent);
        });
        if (yeast) Assert.True(rig.Packets[0].pourPS.EmissionEnabled);

        var reported = yeast ? Step.stir : Step.addSack;
        Assert.True(rig.Host.StepUntil(() => rig.Stove.currentStep == reported, 200));
        float seconds = (rig.Runtime.Time.FrameCount - start) / 60f;
        // The window allows one frame early and three late: 2.28 to 2.36 s for hops, 2.58 to 2.66
        // s for yeast.
        Assert.InRange(seconds, reportSeconds - 0.02f, reportSeconds + 0.06f);
        Assert.False(c.IsPouring);
        if (yeast)
        {
            Assert.False(rig.Packets[0].pourPS.EmissionEnabled);
            Assert.True(Quaternion.Dot(c.Transform.Rotation, startRotation) > 0.999f);
        }
        else
        {
            Assert.True(Quaternion.Dot(c.Transform.Rotation, rig.PourTransform.Rotation) > 0.999f);
        }

        // Told inactive by the report, it glides back to its parked place.
        rig.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(c.Transform.Position, c.DisablePosition) < 0.01f);
    }

    [Fact]
    public void A_pour_point_that_moves_is_followed()
    {
        using var rig = new StoveRig(new() { Bowls = 0, Packets = 1 });
        rig.Host.Step();
        var packet = rig.Packets[0];
        packet.Pour(rig.PourTransform, true);
        rig.Host.StepSeconds(0.5f);
        var moved = StoveRig.PourPoint + new Vector3(0f, 0.5f, 0f);
        rig.PourTransform.Position = moved;
        // Ends 1.05 s after the start, just past the 1 s travel. A target read only once at the
        // start would leave the packet 0.5 too low, far outside the 0.01 allowed.
        rig.Host.StepSeconds(0.55f);
        Assert.True(Vector3.Distance(packet.Transform.Position, moved) < 0.01f);
    }
}
