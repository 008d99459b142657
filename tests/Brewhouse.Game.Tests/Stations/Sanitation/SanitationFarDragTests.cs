using System.Numerics;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class SanitationFarDragTests
{
    // A drag that runs far off the screen (a script, a mouse flung out of the window) must leave the
    // soap's aim where small drags can still steer it, so the station can still be finished.
    [Fact]
    public void After_a_drag_far_off_the_screen_the_station_can_still_be_finished()
    {
        var (h, k) = KitchenFixture.Load();
        h.Step();
        h.Drag(new Vector2(640, 360), new Vector2(1e9f, 360), frames: 10);
        h.Drag(new Vector2(640, 360), new Vector2(640, -1e9f), frames: 10);

        var player = new AutoPlayer().AddPart(new SanitationPlayer());
        h.BeforeFrame += () => player.Tick(h.Runtime);
        Assert.True(h.StepUntil(() => k.Controller.currentStation != GameController.Station.sanitation, maxFrames: 1500),
            "sanitation did not finish after the far drag");
    }
}
