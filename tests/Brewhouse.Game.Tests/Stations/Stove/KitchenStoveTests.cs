/*
 * Plays the stove inside the whole kitchen scene, where the earlier and later stations exist too.
 * One test lets the built-in player work through to bottling, one starts the game at sanitation
 * and leaves the stove alone, and one fills the pot with the hose by a held pointer. All of them
 * step frames until a state is reached or a frame budget runs out.
 */
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

public class KitchenStoveTests
{
    /// <summary>
    /// Tests an upright cylinder standing on the origin of PotContents, radius 0.42 and height
    /// 0.55. A piece 0.3 off in both X and Z is 0.424 from the axis and counts as outside.
    /// </summary>
    private static bool InPot(KitchenParts k, Vector3 p)
    {
        var centre = k.PotContents.Transform.Position;
        var flat = new Vector2(p.X - centre.X, p.Z - centre.Z);
        return flat.Length() < 0.42f && p.Y > centre.Y && p.Y < centre.Y + 0.55f;
    }

    [Fact]
    public void A_run_that_begins_at_the_stove_is_played_through_to_bottling_by_the_built_in_player()
    {
        var (h, k) = Load(GameController.Station.stove);
        var player = new AutoPlayer().AddPart(new StovePlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        int progress = 0;
        Action onProgress = () => progress++;
        // The event is static, so the handler comes off in the finally block even when the
        // assertion fails; otherwise it would go on counting for other tests.
        GameEvents.ProgressStepped += onProgress;
        try
        {
            Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.bottleing, 60 * 20),
                $"the stove stopped at {k.Stove.currentStep}");
        }
        finally { GameEvents.ProgressStepped -= onProgress; }

        Assert.Equal(Step.complete, k.Stove.currentStep);
        Assert.Equal(1, progress);
        // Exactly one error line reading "true" is expected from a full run, and any other error
        // fails the test.
        Assert.Single(h.LogLines, l => l.Level == LogLevel.Error && l.Text == "true");
        Assert.DoesNotContain(h.LogLines, l => l.Level == LogLevel.Error && l.Text != "true");

        // What the next station inherits: beer-coloured wort, the sack lifted out, the hops in the pot.
        var wort = k.Stove.BeerMaterial.GetColor(StoveStation.BeerColorProperty);
        Assert.True(wort.R > wort.B + 0.4f, $"the wort is still water-coloured: {wort}");
        Assert.True(Vector3.Distance(k.Stove.maltBag.Transform.Position, k.Stove.bagDropPosition.Position) > 0.5f);
        var hops = k.Stove.hobsList[1].Object.Transform.ChildCount;
        Assert.Equal(0, hops); // every piece left the bowl
        // Released pieces have no parent, so they are looked for among the scene roots only.
        var pieces = h.Runtime.Scenes.Roots.Where(o => o.Name == "Hop").ToList();
        Assert.Equal(7, pieces.Count);
        Assert.All(pieces, p => Assert.True(InPot(k, p.Transform.Position), $"a hop fell outside the pot at {p.Transform.Position}"));
    }

    [Fact]
    public void A_run_from_the_start_leaves_the_stove_waiting_for_the_malt_station()
    {
        var (h, k) = Load(GameController.Station.sanitation);
        // Four seconds outlast the 2.3 s hops pour, which runs although the stove has not been
        // started.
        h.StepSeconds(4f);
        Assert.False(k.Stove.IsStoving);
        Assert.Equal(Step.addSack, k.Stove.currentStep); // the first-frame hops pour has reported
        Assert.False(k.Stove.BagIsDropped);
    }

    [Fact]
    public void With_one_bowl_listed_the_hose_as_it_rests_fills_the_pot_and_moves_the_stove_to_the_sack()
    {
        var (h, k) = Load(GameController.Station.stove);
        // Without a second bowl no hops pour can report, so only a full pot can move the step to
        // the sack.
        k.Stove.hobsList.RemoveAt(1);
        k.PotContents.waterLevelAmount = 0f;
        h.StepSeconds(1.5f);
        Assert.True(k.Stove.IsStoving);
        Assert.Equal(Step.fillWater, k.Stove.currentStep);

        h.Press(640, 360);
        Assert.True(h.StepUntil(() => k.Stove.currentStep == Step.addSack, 60 * 8), $"the pot filled to {k.PotContents.waterLevelAmount} only");
        h.Release(640, 360);
        // The emission is read one frame after the release, once the stove has had a frame to see
        // it.
        h.Step();
        Assert.False(k.Stove.waterFX.EmissionEnabled);
    }
}
