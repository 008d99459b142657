/*
 * Drives a SanitationRig frame by frame to check the station's path from soaping through rinsing
 * to complete, the aiming of soap and hose, the tools' slides and the hand-over to prepMalt. Tests
 * deliver hits between frames, so the station acts on the pieces' new flags only in the following
 * Step. Pointer input goes through the rig's host and is likewise read on the next frame.
 * Disposing a rig tears its scene down so that the game's singletons are free for the next test.
 */
using System.Numerics;
using Brewhouse.Engine;
using Step = Brewhouse.Game.Stations.Sanitation.SanitizationStation.Step;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class SanitationStationTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen, so 128 pixels across or 72 up is a tenth of it.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Soaping_then_rinsing_then_complete_follow_the_pieces_flags()
    {
        using var rig = new SanitationRig(pieces: 2);
        rig.Step();
        Assert.Equal(Step.soaping, rig.Station.currentStep);
        // The spray is an object of its own in the rig, not a child of the soap, so it can still
        // emit below while the soap is inactive.
        Assert.False(rig.Soap.Active);
        Assert.False(rig.WaterFX.EmissionEnabled);

        // One piece soaped is not enough.
        rig.HitAll(0, rig.SoapFX);
        // 35 is the rig's default particlesToHit, so this loop soaps the first piece exactly and
        // leaves the second untouched.
        for (int i = 0; i < 35; i++) rig.Hit(rig.Pieces[0], rig.SoapFX);
        rig.Step(3);
        Assert.Equal(Step.soaping, rig.Station.currentStep);

        // Held while the last piece turns soaped: the spray is off on that very frame.
        rig.Host.Press(Centre.X, Centre.Y);
        rig.Step();
        Assert.True(rig.SoapFX.EmissionEnabled);
        // The flag flips here, between two frames. The pointer is still down in the next Step, so
        // only the change of step can account for the spray going off.
        for (int i = 0; i < 35; i++) rig.Hit(rig.Pieces[1], rig.SoapFX);
        rig.Step();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        Assert.False(rig.SoapFX.EmissionEnabled);

        // Rinsing: the water follows the pointer, and the pieces clean (no bubbles alive here).
        rig.Step();
        Assert.True(rig.WaterFX.EmissionEnabled);
        // Without living bubbles one water report cleans a piece. The second piece is still dirty,
        // which must hold the station in rinsing.
        rig.Hit(rig.Pieces[0], rig.WaterFX);
        rig.Step();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        Assert.False(rig.Sparkle.IsPlaying);
        rig.Hit(rig.Pieces[1], rig.WaterFX);
        rig.Step();
        Assert.Equal(Step.complete, rig.Station.currentStep);
        Assert.False(rig.WaterFX.EmissionEnabled);
        Assert.True(rig.Sparkle.IsPlaying);

        // Complete is final: holding no longer switches the water on.
        rig.Step(5);
        Assert.False(rig.WaterFX.EmissionEnabled);
        Assert.Equal(Step.complete, rig.Station.currentStep);
    }

    [Fact]
    public void No_equipment_passes_both_checks_on_consecutive_frames()
    {
        // With no pieces, "all soaped" and "all clean" are both true from the start. The station
        // still moves one step per frame, so rinsing is seen for a frame before complete.
        using var rig = new SanitationRig(pieces: 0);
        rig.Step();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        rig.Step();
        Assert.Equal(Step.complete, rig.Station.currentStep);
    }

    [Fact]
    public void Holding_sprays_dragging_aims_and_release_stops_on_the_same_frame()
    {
        using var rig = new SanitationRig();
        rig.Step();
        var start = rig.Soap.Transform.LocalEulerDegrees;

        rig.Host.Press(Centre.X, Centre.Y);
        // The pointer is held still for these frames, so the drag is zero: the spray runs but the
        // angles must not change.
        rig.Step(5);
        Assert.True(rig.SoapFX.EmissionEnabled);
        AssertEuler(start, rig.Soap.Transform.LocalEulerDegrees);

        // Right and up by a tenth of the screen each frame: y angle rises, x angle falls.
        rig.Host.Move(Centre.X + 128, Centre.Y + 72);
        rig.Step();
        // Drag times frame time: 0.1 / 60 is about 0.00167. Times 150 that lowers x by 0.25
        // degrees, and times 100 it raises y by about 0.167 degrees.
        float inc = 0.1f * (1f / 60f);
        AssertEuler(start + new Vector3(-inc * 150f, inc * 100f, 0f), rig.Soap.Transform.LocalEulerDegrees);

        rig.Host.Release(Centre.X + 128, Centre.Y + 72);
        rig.Step();
        Assert.False(rig.SoapFX.EmissionEnabled);
    }

    // Displays run anywhere from 30 to 240 Hz: one drag of the same length and duration must turn the
    // soap and the hose just as far at any frame rate (and at 60 fps exactly by the per-frame rule).
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void One_gesture_turns_the_soap_and_the_hose_the_same_at_any_frame_rate(int fps)
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0, frameTime: 1f / fps);
        rig.Step();
        var soapStart = rig.Soap.Transform.LocalEulerDegrees;
        // A fifth of the screen right and up, over half a second.
        Gesture(rig, fps);
        var drag = new Vector2(0.2f, 0.2f);
        // The frames' drags add up to 0.2 however many frames they are spread over, so the
        // expected turn is computed with a sixtieth of a second for every fps.
        var turn = new Vector3(-drag.Y * AimRule.PitchRate, drag.X * AimRule.YawRate, 0f) / 60f;
        AssertEuler(soapStart + turn, rig.Soap.Transform.LocalEulerDegrees);

        // With particlesToHit at 0 this still sends one report, since a piece turns soaped only
        // when a report arrives.
        rig.Soaped();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        Gesture(rig, fps);
        // Measured from the hose object's start rotation and not the pivot's own, because the
        // first aimed frame takes the hose's angles over.
        AssertEuler(SanitationRig.HoseStartEuler + turn, rig.Station.hoseRotateDummy.LocalEulerDegrees);

        // Game time standing still (paused): the same gesture turns nothing.
        rig.Host.Runtime.Time.TimeScale = 0f;
        Gesture(rig, fps);
        AssertEuler(SanitationRig.HoseStartEuler + turn, rig.Station.hoseRotateDummy.LocalEulerDegrees);
    }

    private static void Gesture(SanitationRig rig, int fps)
    {
        // The press gets a frame of its own before the pointer moves, so the whole fifth of the
        // screen counts as drag.
        rig.Host.Press(Centre.X, Centre.Y);
        rig.Step();
        // Half a second of frames: 15 at 30 fps, 30 at 60 and 72 at 144. Each move covers an equal
        // share, for example 256 / 15, or about 17 pixels across, at 30 fps.
        int frames = fps / 2;
        for (int i = 1; i <= frames; i++)
        {
            rig.Host.Move(Centre.X + 256f * i / frames, Centre.Y + 144f * i / frames);
            rig.Step();
        }
        // Released where the last move ended, so letting go adds no drag.
        rig.Host.Release(Centre.X + 256f, Centre.Y + 144f);
        rig.Step();
    }

    [Fact]
    public void First_aimed_rinse_frame_turns_the_pivot_from_the_hose_objects_rotation()
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0);
        rig.Step();
        rig.Soaped();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        Assert.False(rig.WaterFX.EmissionEnabled);

        rig.Host.Press(Centre.X, Centre.Y);
        rig.Step();
        Assert.True(rig.WaterFX.EmissionEnabled);
        // The rig builds the pivot at (-70, 5, 0), so finding (10, 20, 0) here shows that its
        // angles came from the hose object.
        AssertEuler(SanitationRig.HoseStartEuler, rig.Station.hoseRotateDummy.LocalEulerDegrees);

        // The targets trail the dummies by one frame.
        var dummyBefore = rig.Station.hoseAimTargetDummy.Position;
        rig.Host.Move(Centre.X + 256, Centre.Y);
        rig.Step();
        Assert.Equal(dummyBefore, rig.Station.hoseAimTarget.Position);
        rig.Step();
        Assert.Equal(rig.Station.hoseAimTargetDummy.Position, rig.Station.hoseAimTarget.Position);
        Assert.Equal(rig.Station.hoseTargetDummy.Position, rig.Station.hoseTarget.Position);
    }

    [Fact]
    public void Tools_swap_places_along_world_z()
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0);
        rig.Step();
        // Five seconds at 60 fps, long enough for the slides to settle within AssertNear's
        // tolerance of a thousandth of a unit.
        rig.Step(300);
        // Soaping keeps the soap in place and sends the hose 9 units back.
        AssertNear(SanitationRig.SoapStart, rig.Soap.Transform.Position);
        AssertNear(SanitationRig.HoseStart - new Vector3(0, 0, 9), rig.Hose.Transform.Position);

        rig.Soaped();
        rig.Step(300);
        // The distances differ: the soap goes 5 units back while rinsing, the hose 9 units back
        // while soaping.
        AssertNear(SanitationRig.SoapStart - new Vector3(0, 0, 5), rig.Soap.Transform.Position);
        AssertNear(SanitationRig.HoseStart, rig.Hose.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 119, 120)]   // 2 s at 1/60 s per frame
    [InlineData(0.5f, 1f / 60f, 239, 240)] // half speed: twice the frames
    public void Hand_over_comes_two_scaled_seconds_after_completion(float timeScale, float frameTime, int notYet, int done)
    {
        // Two seconds at 1/60 s per frame is 120 frames. At half speed a frame adds only 1/120 s,
        // so it takes 240. Counting starts after the frame that reached complete.
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0, frameTime: frameTime);
        rig.Host.Runtime.Time.TimeScale = timeScale;
        rig.Step();
        rig.Soaped();
        // The only piece turns clean at once, as the station is rinsing and no bubbles are alive.
        rig.Hit(rig.Pieces[0], rig.WaterFX);
        rig.Step();
        Assert.Equal(Step.complete, rig.Station.currentStep);

        rig.Step(notYet);
        Assert.Equal(GameController.Station.sanitation, rig.Controller.currentStation);
        Assert.Equal(0, rig.ProgressSteps);
        rig.Step(done - notYet);
        Assert.Equal(GameController.Station.prepMalt, rig.Controller.currentStation);
        Assert.Equal(1, rig.ProgressSteps);

        // Ten more seconds of frames must not step the progress a second time.
        rig.Step(600);
        Assert.Equal(1, rig.ProgressSteps);
    }

    [Fact]
    public void Frozen_time_holds_the_hand_over()
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0);
        rig.Step();
        rig.Soaped();
        rig.Hit(rig.Pieces[0], rig.WaterFX);
        rig.Step();
        rig.Host.Runtime.Time.TimeScale = 0f;
        // 600 frames would be far past the two seconds if real time counted, but at scale 0 they
        // add nothing to the wait.
        rig.Step(600);
        Assert.Equal(GameController.Station.sanitation, rig.Controller.currentStation);
        Assert.Equal(0, rig.ProgressSteps);
        rig.Host.Runtime.Time.TimeScale = 1f;
        // One frame more than the 120 that two seconds need, so rounding in the summed frame times
        // cannot fail the test.
        rig.Step(121);
        Assert.Equal(GameController.Station.prepMalt, rig.Controller.currentStation);
    }

    [Fact]
    public void Another_active_station_leaves_everything_alone()
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: 0, start: GameController.Station.prepMalt);
        // Switched on by hand, so that the station would show itself in the asserts below if it
        // turned the spray off.
        rig.SoapFX.EmissionEnabled = true;
        rig.Step();
        var soapPose = (rig.Soap.Transform.Position, rig.Soap.Transform.LocalRotation);
        var hosePose = rig.Hose.Transform.Position;

        rig.Host.Drag(Centre, Centre + new Vector2(300, 200), 30);
        // More than enough reports to end soaping if sanitation were the current station, yet the
        // step must stay where it is.
        rig.HitAll(5, rig.SoapFX);
        rig.Step(60);

        // Compared exactly, without a tolerance, so even a tiny slide or turn fails.
        Assert.Equal(soapPose, (rig.Soap.Transform.Position, rig.Soap.Transform.LocalRotation));
        Assert.Equal(hosePose, rig.Hose.Transform.Position);
        Assert.True(rig.SoapFX.EmissionEnabled);
        Assert.False(rig.WaterFX.EmissionEnabled);
        Assert.Equal(Step.soaping, rig.Station.currentStep);
        Assert.Equal(0, rig.ProgressSteps);
    }

    internal static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            // Takes the difference the short way round the circle, so equal angles written
            // differently match. For 359 expected and 1 found, 358 + 180 = 538 wraps to 178, and
            // less 180 gives -2 and not 358.
            float d = MathUtil.Wrap360(expected[i] - actual[i] + 180f) - 180f;
            Assert.True(FMath.Abs(d) < 1e-2f, $"angle {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
