using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;
using Step = Brewhouse.Game.Stations.Stove.StoveStation.Step;

namespace Brewhouse.Game.Tests.Stations.Stove;

// Played through by the built-in player, the stove tells how to heat on the stages' one hint line,
// keeps the sack inside the picture on its way out, and puts the sack and the spoon away when done.
public class KitchenStoveAwayTests
{
    [Fact]
    public void The_hint_is_on_the_line_the_sack_leaves_inside_the_picture_and_the_props_are_put_away()
    {
        var (h, k) = Load(GameController.Station.stove);
        var stove = k.Stove;
        var spoon = k.Runtime.Scenes.Roots.SelectMany(Descendants).First(o => o.Name == "Spoon" && o.Transform.Parent?.Object.Name == "StirTool");
        Assert.True(h.StepUntil(() => k.StoveHintLine!.Showing is not null, 60 * 10), "no hint while the slider asks for heat");
        Assert.Equal(StoveScene.StoveHeatHint, k.StoveHintLine!.Showing);
        Assert.Equal("", k.HeatHint.Find<Text>()!.Content);
        Assert.False(spoon.ActiveInTree);

        var player = new AutoPlayer().AddPart(new StovePlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        var cam = k.MainCamera;
        var screen = new Vector2(k.Runtime.Screen.Width, k.Runtime.Screen.Height);
        bool hintGone = false;
        Assert.True(h.StepUntil(() =>
        {
            hintGone |= k.StoveHintLine.Showing is null;
            if (stove.currentStep is Step.removeSack or Step.stir && stove.maltBag.ActiveInTree
                && k.Controller.currentStation == GameController.Station.stove)
            {
                var p = cam.WorldToScreen(stove.maltBag.Transform.Position);
                Assert.InRange(p.X, 0f, screen.X);
                Assert.InRange(p.Y, 0f, screen.Y);
            }
            if (stove.currentStep < Step.stir) Assert.False(spoon.ActiveInTree, $"the spoon shows at {stove.currentStep}");
            return stove.currentStep == Step.complete;
        }, 60 * 20));
        Assert.True(hintGone);
        h.StepSeconds(StovePropsAway.SpoonStaysSeconds + 0.1f);
        Assert.False(stove.maltBag.ActiveInTree);
        Assert.False(spoon.ActiveInTree);
    }

    // Once the boil has begun, the line says it boils, and which way the heat must go while it is out of
    // the band; the popup at its end praises only a boil kept in the band, else it names the fault the
    // end card will count, in amber and without its stars.
    [Theory]
    [InlineData(0.3f, StoveScene.StoveTooCoolHint, "Boil too cool")]
    [InlineData(0.75f, StoveScene.StoveBoilingHint, "Well done!")]
    [InlineData(0.97f, StoveScene.StoveTooHotHint, "Boil too hot")]
    public void A_boil_held_at_one_heat_is_told_on_the_line_and_by_the_popup(float heat, string hint, string said)
    {
        var (h, k) = Load(GameController.Station.stove);
        var player = new AutoPlayer().AddPart(new StovePlayer());
        bool boiled = false;
        h.BeforeFrame += () =>
        {
            if (!boiled) player.Tick(h.Runtime);
            else k.Controller.ingameUI!.sliderValue = heat;
        };
        Assert.True(h.StepUntil(() => boiled = k.Stove.HasBoiled, 60 * 20), "the boil never began");
        h.Release(10f, 10f);
        h.Step(3);
        Assert.Equal(hint, StoveScene.StoveHint(k));

        var popup = k.Hud.wellDone!;
        Assert.True(h.StepUntil(() => popup.Active, 60 * 5), "no popup after the boil");
        var verdict = k.BoilVerdict!;
        Assert.Equal(said, verdict.text.Content);
        bool praise = said == BoilVerdict.Praise;
        Assert.Equal(praise ? BoilVerdict.PraiseColour : BoilVerdict.FaultColour, verdict.panel.Color);
        Assert.All(verdict.stars, star => Assert.Equal(praise, star.Active));
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Descendants(o.Transform.Child(i).Object)) yield return d;
    }
}
