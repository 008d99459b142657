using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Malt;

// While the lever is pulled short of the malt, the gauge shows how far the pull has come of what is
// needed, from where the press began; once malt drops, or the pointer is let go, it goes.
public class KitchenMaltPullGaugeTests
{
    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.45f, null)] // past the needed third of the window: the malt pours, the gauge has done its work
    public void The_gauge_fills_with_the_pull_until_the_malt_comes(float pullOfHeight, float? share)
    {
        var (h, k) = Load(GameController.Station.prepMalt);
        h.StepSeconds(2f);
        h.TapOn(k.MaltTowers[0].Object, new Vector3(0f, 0.78f, 0f));
        h.StepSeconds(1.5f);
        var gauge = k.MaltPullGauge!;
        float height = k.Runtime.Screen.Height, drop = pullOfHeight * height;

        h.Press(640, 600);
        h.Step();
        Assert.Equal(0f, gauge.Shown);
        for (int i = 1; i <= 10; i++) { h.Move(640, 600 - drop * i / 10f); h.Step(); }
        if (share is { } s)
        {
            Assert.InRange(gauge.Shown!.Value, s - 0.03f, s + 0.03f);
            Assert.Equal(MaltScene.MaltFurtherHint, k.MaltHintLine!.Showing);
            // It hangs from where the press began, as long as the pull the malt needs.
            var track = gauge.track;
            float scale = gauge.canvas.Scale;
            Assert.Equal(new Vector2(640, 600) / scale, track.AnchoredPosition);
            Assert.Equal(height / 3f / scale, track.Size.Y, 0.5f);
        }
        else
        {
            Assert.True(k.Malt.DroppedCount > 0);
            Assert.Null(gauge.Shown);
        }
        h.Release(640, 600 - drop);
        h.Step();
        Assert.Null(gauge.Shown);
        Assert.False(gauge.track.Object.ActiveInTree);
    }

    // The end bar carries a tag saying what it is, inside the window wherever the press began.
    [Theory]
    [InlineData(40f)]
    [InlineData(640f)]
    [InlineData(1250f)]
    public void The_end_bar_is_tagged_inside_the_window(float x)
    {
        var (h, k) = Load(GameController.Station.prepMalt);
        h.StepSeconds(2f);
        h.TapOn(k.MaltTowers[0].Object, new Vector3(0f, 0.78f, 0f));
        h.StepSeconds(1.5f);
        h.Press(x, 600);
        for (int i = 1; i <= 5; i++) { h.Move(x, 600 - 10f * i); h.Step(); }
        var tag = k.MaltPullGauge!.tag!;
        Assert.True(tag.Object.ActiveInTree, "the tag is hidden");
        Assert.Equal(MaltScene.MaltStartsHereText, tag.Object.FindInChildren<Text>()!.Content);
        var r = tag.ScreenRect;
        Assert.InRange(r.X, 0f, 1280f - r.Width);
        h.Release(x, 550);
    }
}
