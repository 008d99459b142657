/*
 * Runs the automatic player on a headless host and checks its taps, its gestures, its visibility
 * test and its count of how long the view has held still. In the first two tests Tick hangs on
 * BeforeFrame, so the player acts before each frame and the test reads what came of it afterwards.
 * The view tests share one helper that puts up a main camera, then call the static checks or
 * WorldSettle.Look directly.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Autoplay;

public class AutoPlayerTests
{
    [Fact]
    public void On_the_end_screen_the_player_taps_Retry_through_the_pointer_only_while_retries_remain()
    {
        var (h, s) = FlowScene.Load();
        var player = new AutoPlayer(retries: 1);
        // GameEvents.Retried is static and outlives the test, so the finally block has to
        // unsubscribe; otherwise later tests' retries would still reach this player.
        GameEvents.Retried += player.NoteRetried;
        try
        {
            h.BeforeFrame += () => player.Tick(h.Runtime);
            h.Step(10);
            Assert.Equal(1, s.Builds); // nothing to do on a screen no part knows

            s.Controller.EndGame();
            Assert.True(h.StepUntil(() => s.Builds == 2, maxFrames: 200));
            Assert.Equal(0, player.RetriesLeft);
            Assert.IsType<GameOverPlayer>(player.ActivePart);

            // The only retry is spent, so the same 200 frames that were enough for the first
            // rebuild must now pass with Builds still at 2.
            s.Controller.EndGame();
            h.Step(200);
            Assert.Equal(2, s.Builds);
            Assert.True(s.GameOver.Object.Active);
        }
        finally
        {
            GameEvents.Retried -= player.NoteRetried;
        }
    }

    private sealed class TapCentre : IStagePlayer
    {
        public int Acts;
        /// <summary>
        /// True for two gestures, so the part is still willing during the first drag; only the
        /// player's own waiting keeps Acts at 1.
        /// </summary>
        public bool Handles(Runtime rt) => Acts < 2;
        public void Act(AutoPlayer player, Runtime rt)
        {
            Acts++;
            player.DragTo(new(100, 100), new(200, 100), frames: 4);
        }
    }

    [Fact]
    public void A_stage_part_is_asked_again_only_after_its_gesture_has_played_out()
    {
        var h = new HeadlessHost();
        var player = new AutoPlayer();
        var part = new TapCentre();
        player.AddPart(part);
        var positions = new List<(bool Pressed, bool Held, bool Released, float X)>();
        h.BeforeFrame += () => player.Tick(h.Runtime);
        h.AfterFrame += () => positions.Add((h.Pointer.Pressed, h.Pointer.Held, h.Pointer.Released, h.Pointer.Position.X));
        h.Step(6);
        // A drag with frames: 4 fills six frames: pressed at index 0, at x = 200 but still held at
        // index 4, released at index 5. The seventh frame is the first that may call Act again.
        Assert.Equal(1, part.Acts);
        Assert.Equal((true, true, false, 100f), positions[0]);
        Assert.Equal((false, true, false, 200f), positions[4]);
        Assert.Equal((false, false, true, 200f), positions[5]);
        h.Step();
        Assert.Equal(2, part.Acts);
    }

    private static (HeadlessHost Host, Camera Camera) LookingAlongZ()
    {
        var h = new HeadlessHost();
        var cam = new SceneObject("cam", h.Runtime).Add<Camera>();
        cam.IsMain = true;
        h.Step();
        return (h, cam);
    }

    [Fact]
    public void A_point_shows_only_when_it_is_drawn_inside_the_screen_in_front_of_the_camera()
    {
        var (h, cam) = LookingAlongZ();
        var ahead = cam.Transform.Position + cam.Transform.Forward * 3f;
        Assert.True(AutoPlayer.ShownAt(h.Runtime, ahead) is { } p && AutoPlayer.OnScreen(h.Runtime, p));
        Assert.False(AutoPlayer.Shows(h.Runtime, cam.Transform.Position - cam.Transform.Forward * 3f)); // behind
        Assert.False(AutoPlayer.Shows(h.Runtime, ahead + cam.Transform.Right * 50f));                    // far to the side
    }

    [Fact]
    public void The_view_counts_as_settled_only_while_both_the_thing_and_the_camera_hold_still()
    {
        var (h, cam) = LookingAlongZ();
        var settle = new WorldSettle();
        var thing = new Vector3(0f, 0f, 3f);
        var moved = thing + new Vector3(0.01f, 0f, 0f);
        // One look a frame at 60 fps, each standing for one step.
        float Look(Vector3 at) { h.Step(); return settle.Look(h.Runtime, at); }
        Assert.Equal(0, Look(thing)); // the first look has nothing to compare with
        Assert.Equal(1, Look(thing));
        Assert.Equal(2, Look(thing));
        // A second look at the same frame sees nothing new: it counts nothing, moved or not.
        Assert.Equal(2, settle.Look(h.Runtime, moved));
        // The same-frame look must not have stored the moved place: had it done so, this look
        // would find nothing changed and return 3 instead of 0.
        Assert.Equal(0, Look(moved));
        Assert.Equal(1, Look(moved));
        cam.Transform.Position += new Vector3(0f, 0.05f, 0f);
        Assert.Equal(0, Look(moved));
        Assert.Equal(1, Look(moved));
        settle.Restart();
        // Restart drops the count but keeps the last place seen, so the next look already has
        // something to compare with and gives 1, not 0.
        Assert.Equal(1, Look(moved));
        // At 30 fps a frame stands for two steps.
        h.FrameTime = 1f / 30f;
        // One step from the look before plus two for this longer frame makes 3.
        Assert.Equal(3, Look(moved));
    }
}
