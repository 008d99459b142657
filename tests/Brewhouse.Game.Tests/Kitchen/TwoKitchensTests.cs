/*
 * Plays two kitchens side by side, one starting at sanitation and one at the stove, to show that
 * state is kept per runtime and not per process. Start builds a host, attaches an automatic player
 * and a progress counter, and returns them as a Run. The test then steps both hosts in turn and
 * checks that each kitchen advanced once, to its own next station, with its own camera.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>Two games in one process, stepped in turn on one thread: neither may act on the other's scene.</summary>
public class TwoKitchensTests
{
    private sealed class Run
    {
        public HeadlessHost Host = null!;
        public KitchenParts Kitchen = null!;
        public int Progress;
        public Vector3 CameraAtStart;
    }

    private static Run Start(GameController.Station station, IStagePlayer part)
    {
        var g = new Run { Host = new HeadlessHost() };
        KitchenScene.Register(g.Host.Runtime, new KitchenOptions { StartStation = station });
        g.Host.LoadScene(KitchenScene.BuildIndex);
        // LastBuilt is static, so it must be read before another kitchen is built; the second
        // Start would otherwise replace it.
        g.Kitchen = KitchenScene.LastBuilt!;
        // Subscribes to the events of this host's runtime. Progress leaking over from the other
        // kitchen would push the count past 1.
        GameEvents.Of(g.Host.Runtime).ProgressStepped += () => g.Progress++;
        var player = new AutoPlayer().AddPart(part);
        g.Host.BeforeFrame += () => player.Tick(g.Host.Runtime);
        g.Host.Step();
        g.CameraAtStart = g.Kitchen.MainCamera.Transform.Position;
        return g;
    }

    [Fact]
    public void Two_kitchens_stepped_alternately_each_finish_their_own_station_and_move_their_own_camera()
    {
        var sanitation = Start(GameController.Station.sanitation, new SanitationPlayer());
        var stove = Start(GameController.Station.stove, new StovePlayer());
        Assert.NotSame(sanitation.Kitchen, stove.Kitchen);

        // Stations hand over within about 15 s of play (a little under 1000 frames at 60 fps each).
        for (int frame = 0; frame < 1500 && (sanitation.Progress == 0 || stove.Progress == 0); frame++)
        {
            sanitation.Host.Step();
            stove.Host.Step();
        }
        // Let both cameras glide for a second towards the next station.
        for (int frame = 0; frame < 60; frame++)
        {
            sanitation.Host.Step();
            stove.Host.Step();
        }

        Assert.Equal(1, sanitation.Progress);
        Assert.Equal(1, stove.Progress);
        Assert.Equal(GameController.Station.prepMalt, sanitation.Kitchen.Controller.currentStation);
        Assert.Equal(GameController.Station.bottleing, stove.Kitchen.Controller.currentStation);
        foreach (var (g, next) in new[] { (sanitation, GameController.Station.prepMalt), (stove, GameController.Station.bottleing) })
        {
            var cam = g.Kitchen.MainCamera.Transform.Position;
            var anchor = g.Kitchen.CameraAnchors[next].Position;
            Assert.True(Vector3.Distance(cam, g.CameraAtStart) > 1f, "the camera left the first station");
            // The camera must have covered more than half the way: if the anchor was 4 units off
            // at the start, fewer than 2 may remain.
            Assert.True(Vector3.Distance(cam, anchor) < Vector3.Distance(g.CameraAtStart, anchor) * 0.5f,
                "the camera is well on its way to the next station's anchor");
        }
    }
}
