/*
 * Feeds particle hits straight to the pot of a StoveRig, with no hose involved, and checks the
 * water amount, the height and alpha of the surface, and the stove's step. A hit changes the
 * amount at once, while surface and step are read after a frame has been stepped. Bowls are left
 * out throughout, so no hops pour can move the step in the pot's place.
 */
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

public class InsidePotTests
{
    [Fact]
    public void Only_tagged_water_fills_the_pot_and_a_full_pot_moves_the_stove_to_the_sack()
    {
        // Hits bring the amount to 0.03, 0.06, 0.09 and 0.12; the fourth still counts because 0.09
        // is below 0.1, and the fifth is ignored.
        using var rig = new StoveRig(new() { Bowls = 0, WaterGoal = 0.1f, WaterPerParticle = 0.03f });
        rig.Host.Step();
        var soap = new SceneObject("Soap") { Tag = "Soap" };

        rig.Pot.RunParticleHit(soap);
        Assert.Equal(0f, rig.Pot.waterLevelAmount);

        for (int i = 0; i < 4; i++) rig.Pot.RunParticleHit(rig.Water);
        Assert.Equal(0.12f, rig.Pot.waterLevelAmount, 5); // the last report below the goal adds a whole share
        rig.Pot.RunParticleHit(rig.Water);
        Assert.Equal(0.12f, rig.Pot.waterLevelAmount, 5);

        // Not started: the pot still moves the stove on.
        Assert.False(rig.Stove.IsStoving);
        rig.Host.Step();
        Assert.Equal(Step.addSack, rig.Stove.currentStep);
        // One frame covers 2/60 of the gap: 0.12 * 2 / 60 = 0.004, so the surface stands at 1.104
        // on its way to 1.22.
        Assert.Equal(StoveRig.SurfaceStartY + 0.12f * 2f / 60f, rig.Surface.Transform.Position.Y, 4);

        rig.Host.StepSeconds(4f);
        Assert.Equal(StoveRig.SurfaceStartY + 0.12f, rig.Surface.Transform.Position.Y, 3);
        Assert.Equal(InsidePot.FullAlpha, rig.SurfaceMaterial.GetFloat(InsidePot.AlphaAddProperty), 5);
    }

    [Fact]
    public void The_surface_holds_still_during_the_boil_and_follows_again_afterwards()
    {
        using var rig = new StoveRig(new() { Bowls = 0, StartStep = Step.boil, WaterGoal = 0.2f, WaterPerParticle = 0.05f });
        rig.Host.Step();
        rig.Pot.RunParticleHit(rig.Water);
        rig.Pot.RunParticleHit(rig.Water);

        rig.Host.Step(30);
        Assert.Equal(StoveRig.SurfaceStartY, rig.Surface.Transform.Position.Y);
        // The property is missing altogether, which shows that the pot writes no alpha during the
        // boil, not even an unchanged one.
        Assert.False(rig.SurfaceMaterial.HasProperty(InsidePot.AlphaAddProperty));

        rig.Stove.currentStep = Step.removeSack;
        rig.Host.Step();
        Assert.True(rig.Surface.Transform.Position.Y > StoveRig.SurfaceStartY);
        Assert.Equal(0.45f, rig.SurfaceMaterial.GetFloat(InsidePot.AlphaAddProperty), 5); // half full
        // At 0.1 of 0.2 the pot is not full, so it must leave the step alone.
        Assert.Equal(Step.removeSack, rig.Stove.currentStep);
    }

    [Fact]
    public void A_scene_amount_at_the_goal_moves_the_stove_on_the_first_frame()
    {
        // No particle ever hits here, so the check for a full pot cannot hang on a hit alone.
        using var rig = new StoveRig(new() { Bowls = 0, WaterAmount = 0.3f, WaterGoal = 0.3f });
        rig.Host.Step();
        Assert.Equal(Step.addSack, rig.Stove.currentStep);
    }
    [Theory]
    // water reports of an eighth towards a goal of a quarter: amount and step after them
    [InlineData(1, 0.125f, Step.fillWater)]
    [InlineData(2, 0.25f, Step.addSack)]   // exactly at the goal: full
    [InlineData(3, 0.25f, Step.addSack)]   // a full pot takes no more
    public void The_pot_is_full_exactly_at_its_goal_and_takes_no_more_after(int reports, float amount, Step step)
    {
        // Eighths and quarters are exact in binary floating point, so the amounts compare without
        // a tolerance and the second case really lands on the goal.
        using var rig = new StoveRig(new() { Bowls = 0, WaterGoal = 0.25f, WaterPerParticle = 0.125f });
        rig.Host.Step();
        for (int i = 0; i < reports; i++) rig.Pot.RunParticleHit(rig.Water);
        rig.Host.Step();
        Assert.Equal(amount, rig.Pot.waterLevelAmount);
        Assert.Equal(step, rig.Stove.currentStep);
    }

    [Fact]
    public void A_goal_of_zero_counts_as_a_full_pot()
    {
        // Amount and goal are both zero, and a plain amount / goal would give NaN; the surface
        // must still get its full alpha.
        using var rig = new StoveRig(new() { Bowls = 0, WaterGoal = 0f });
        rig.Host.Step();
        Assert.Equal(InsidePot.FullAlpha, rig.SurfaceMaterial.GetFloat(InsidePot.AlphaAddProperty), 5);
        Assert.Equal(Step.addSack, rig.Stove.currentStep);
    }
}
