using System.Globalization;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Autoplay;

/// <summary>
/// Random input at every start station: presses, drags, holds, releases without a press, points off
/// the screen, huge or not numbers at all, odd frame times and screen sizes. Nothing may throw, no
/// transform, body or particle may turn non-finite, a dragged tool must stay in the picture and within
/// reach, and afterwards the built-in player must still finish the game from wherever it was left.
/// The short form runs here; the long one (30 game-minutes of input per station) is
///     BREWHOUSE_FUZZ_MINUTES=30 ./test.sh --filter "FullyQualifiedName~FuzzTests"
/// </summary>
public class FuzzTests
{
    /// <summary>Game seconds of random input per station, unless the environment asks for minutes.</summary>
    public const float ShortSeconds = 8f;

    [Theory]
    [InlineData(GameController.Station.sanitation, 1)]
    [InlineData(GameController.Station.prepMalt, 2)]
    [InlineData(GameController.Station.stove, 3)]
    [InlineData(GameController.Station.brewingContainer, 4)]
    [InlineData(GameController.Station.fermentation, 5)]
    [InlineData(GameController.Station.bottleing, 6)]
    [InlineData(GameController.Station.pourDrink, 7)]
    public void Random_input_breaks_nothing_and_the_built_in_player_still_finishes(GameController.Station start, int seed)
    {
        float seconds = ShortSeconds;
        if (Environment.GetEnvironmentVariable("BREWHOUSE_FUZZ_MINUTES") is { Length: > 0 } m)
            seconds = float.Parse(m, CultureInfo.InvariantCulture) * 60f;
        Fuzz.Run(start, seed, seconds);
    }
}

internal static class Fuzz
{
    // Mostly ordinary frames, with every kind of odd one among them.
    private static readonly float[] FrameTimes =
    {
        1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 30f, 1f / 144f, 1f / 240f, 0f, 1e-6f, 0.1f, 0.25f, 1f, 30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f,
    };

    private static readonly (int W, int H)[] Screens =
    {
        (1280, 720), (1280, 720), (1, 1), (7680, 4320), (640, 360), (720, 1280), (1920, 1080), (3, 2000),
    };

    public static void Run(GameController.Station start, int seed, float seconds)
    {
        var random = new Random(seed);
        using var session = new GameSession(new RunOptions
        {
            Headless = true, Autoplay = true, Retries = 1_000_000, StartAt = start, Seed = seed,
        }, TextWriter.Null);
        session.Start();
        var rt = session.Runtime;
        var pointer = rt.Pointer;
        var tools = new ToolWatch(rt);

        // ---- random input, in bursts between which the built-in player plays on, so that every stage
        // after the start gets its share ----
        int holdFor = 0;
        Vector2 at = Vector2.Zero, drift = Vector2.Zero;
        long frame = 0;
        float fuzzed = 0f, burstEnd = 1f + 2f * random.NextSingle();
        while (fuzzed < seconds)
        {
            if (fuzzed >= burstEnd)
            {
                pointer.Release();
                rt.Screen.Width = 1280;
                rt.Screen.Height = 720;
                holdFor = 0;
                Settle(rt);
                AssertFinite(rt, "after a burst");
                tools.AssertInPicture();
                float playUntil = rt.Time.Time + 1f + 4f * random.NextSingle();
                while (rt.Time.Time < playUntil)
                {
                    session.Frame(1f / 60f);
                    tools.Track();
                }
                burstEnd = fuzzed + 1f + 2f * random.NextSingle();
            }
            frame++;
            if (random.Next(200) == 0)
            {
                var (w, h) = Screens[random.Next(Screens.Length)];
                rt.Screen.Width = w;
                rt.Screen.Height = h;
            }
            if (holdFor > 0)
            {
                holdFor--;
                at += drift;
                pointer.Move(at);
                if (holdFor == 0) pointer.Release(at);
            }
            else
            {
                switch (random.Next(10))
                {
                    case 0: case 1: break;
                    case 2: // a tap in one frame
                        at = Point(rt, random);
                        pointer.Press(at);
                        pointer.Release(at);
                        break;
                    case 3: // a release without a press
                        pointer.Release(Point(rt, random));
                        break;
                    case 4:
                        pointer.Release();
                        break;
                    case 5:
                        pointer.Move(Point(rt, random));
                        break;
                    default: // a hold or a drag of a few frames to a couple of seconds
                        at = Point(rt, random);
                        drift = random.Next(3) == 0 ? Vector2.Zero
                            : new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (random.Next(4) == 0 ? 400f : 30f);
                        holdFor = random.Next(1, 150);
                        pointer.Press(at);
                        break;
                }
            }
            float dt = FrameTimes[random.Next(FrameTimes.Length)];
            float t0 = rt.Time.Time;
            rt.Frame(dt);
            tools.Track();
            fuzzed += rt.Time.Time - t0;
            // The long form looks every tenth frame: the walk over the scene costs more than the frame.
            if (seconds <= 60f || frame % 10 == 0) AssertFinite(rt, $"frame {frame} (dt {dt}) at t={rt.Time.Time:0.00}");
        }

        // ---- a person takes over: lets go, and the window comes back to its usual size ----
        pointer.Release();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        Settle(rt);
        AssertFinite(rt, "after the input");
        tools.AssertInPicture();

        // The player presses Retry on every end screen, so a game that ended during the input starts over.
        int before = session.GameOvers;
        float limit = rt.Time.Time + 400f;
        while (session.GameOvers == before && rt.Time.Time < limit) session.Frame(1f / 60f);
        Assert.True(session.GameOvers > before,
            $"the built-in player did not finish from {Where()} within 400 s after the input");
    }

    // Without input until the camera has come to rest at the active station's place (at most a few
    // seconds): a tool is kept in the picture of its station's own view, not of the view passing by.
    private static void Settle(Runtime rt)
    {
        var last = rt.MainCamera?.Transform.Position ?? Vector3.Zero;
        var station = GameController.Instance?.currentStation;
        for (int i = 0, still = 0; i < 600 && (still < 10 || !AtStation(rt)); i++)
        {
            rt.Frame(1f / 60f);
            var now = rt.MainCamera?.Transform.Position ?? Vector3.Zero;
            // A hand-over late in a frame moves the camera only from the next one: it counts as a move.
            var nowAt = GameController.Instance?.currentStation;
            still = Vector3.Distance(now, last) < 1e-4f && nowAt == station ? still + 1 : 0;
            last = now;
            station = nowAt;
        }
    }

    /// <summary>Whether the camera stands at the place of the station that is active now.</summary>
    internal static bool AtStation(Runtime rt)
    {
        var cam = rt.MainCamera;
        foreach (var c in rt.Scenes.FindActive<CameraStationController>())
            if (c.CurrentTarget is { } target && cam is not null)
                return Vector3.Distance(cam.Transform.Position, target.Position) < 0.02f;
        return true;
    }

    private static string Where()
    {
        var gc = GameController.Instance;
        if (gc is null) return "no game";
        string at = gc.currentStation.ToString();
        if (gc.currentStation == GameController.Station.pourDrink && gc.pouringStation is { } p)
            at += $" (fill {p.fillAmount:0.00}, rate {p.pourRate:0.00}, bottle {p.beerPivot.LocalPosition})";
        if (gc.currentStation == GameController.Station.sanitation && gc.sanitizationStation is { } ss)
            at += $" (step {ss.currentStep}, soaped {ss.equipmentToSanitize.Count(p => p.isSoaped)}, clean {ss.equipmentToSanitize.Count(p => p.isClean)} of {ss.equipmentToSanitize.Length}, soap {ss.soap.Transform.LocalEulerDegrees}, hose {ss.hoseRotateDummy.LocalEulerDegrees})";
        if (gc.currentStation == GameController.Station.stove && gc.stoveStation is { } st)
            at += $" (step {st.currentStep}, heat {gc.ingameUI?.sliderValue:0.00}, slider shown {gc.ingameUI?.cookSlider?.Object.ActiveInTree})";
        if (gc.currentStation == GameController.Station.bottleing && gc.bottleingStation is { } b)
            at += $" (step {b.CurrentStep}, siphon {b.siphon.Transform.Position}, capper {b.bottleCapper.Transform.Position})";
        return at;
    }

    private static Vector2 Point(Runtime rt, Random r)
    {
        float w = rt.Screen.Width, h = rt.Screen.Height;
        return r.Next(12) switch
        {
            0 => new Vector2(-1e4f, r.NextSingle() * h),
            1 => new Vector2(w * 50f, h * -30f),
            2 => new Vector2(float.NaN, r.NextSingle() * h),
            3 => new Vector2(float.PositiveInfinity, float.NegativeInfinity),
            4 => new Vector2(1e30f, -1e30f),
            _ => new Vector2(r.NextSingle() * w, r.NextSingle() * h),
        };
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void AssertFinite(Runtime rt, string when)
    {
        foreach (var o in rt.Scenes.AllObjects())
        {
            var t = o.Transform;
            var q = t.Rotation;
            if (!Finite(t.Position) || !Finite(t.LocalScale) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
                Assert.Fail($"{o.Name} is not finite at {when}: {t.Position} {q} {t.LocalScale}");
        }
        foreach (var rb in rt.Physics.RigidBodies)
            if (!Finite(rb.Velocity) || !Finite(rb.AngularVelocity)) Assert.Fail($"{rb.Object.Name}'s motion is not finite at {when}");
        foreach (var e in rt.Particles.Emitters)
            foreach (var p in e.LiveParticles)
                if (!Finite(p.Position)) { Assert.Fail($"a particle of {e.Object.Name} is not finite at {when}"); break; }
        Assert.True(float.IsFinite(rt.Time.Time) && float.IsFinite(rt.Time.FrameTime), $"the clock is not finite at {when}");
    }

    /// <summary>The tools a drag moves about: while one is the player's to move, it must show and stay near its place.</summary>
    private sealed class ToolWatch
    {
        /// <summary>Farther than this (world units) from where the scene put it is out of reach.</summary>
        private const float Reach = 3f;
        private readonly Runtime _rt;
        private readonly Dictionary<Transform, Vector3> _rest = new();
        private GameController? _gc;

        public ToolWatch(Runtime rt)
        {
            _rt = rt;
            Track();
        }

        /// <summary>Notes where a newly loaded kitchen (a Retry reloads it) puts the tools; call every frame.</summary>
        public void Track()
        {
            var gc = GameController.Instance;
            if (ReferenceEquals(gc, _gc)) return;
            _gc = gc;
            _rest.Clear();
            foreach (var t in new[] { gc?.bottleingStation?.siphon.Transform, gc?.bottleingStation?.bottleCapper.Transform, gc?.pouringStation?.beer })
                if (t is not null) _rest[t] = t.Position;
        }

        public void AssertInPicture()
        {
            Track();
            var gc = GameController.Instance;
            var cam = _rt.MainCamera;
            if (gc is null || cam is null || !AtStation(_rt)) return;
            switch (gc.currentStation)
            {
                case GameController.Station.bottleing when gc.bottleingStation is { } b:
                    if (b.CurrentStep == BottlingStation.Step.fillBottle) Check(cam, b.siphon.Transform, "the siphon");
                    if (b.CurrentStep == BottlingStation.Step.capBottle && !b.cap.ActiveInTree) Check(cam, b.bottleCapper.Transform, "the capper");
                    break;
                case GameController.Station.pourDrink when gc.pouringStation is { } p:
                    if (p.fillAmount <= PouringBeerStation.FullAt) Check(cam, p.beer, "the bottle");
                    break;
            }
        }

        private void Check(Camera cam, Transform tool, string name)
        {
            var s = cam.WorldToScreen(tool.Position);
            bool shows = s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= _rt.Screen.Width && s.Y <= _rt.Screen.Height;
            Assert.True(shows, $"{name} is out of the picture at {tool.Position} (screen {s}, camera at {cam.Transform.Position})");
            if (_rest.TryGetValue(tool, out var rest))
                Assert.True(Vector3.Distance(rest, tool.Position) <= Reach, $"{name} is out of reach at {tool.Position}, {Vector3.Distance(rest, tool.Position):0.00} from its place");
        }
    }
}
