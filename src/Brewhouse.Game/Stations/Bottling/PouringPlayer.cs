using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The pouring stage for the built-in player: take hold of the bottle and lift it until it tilts
/// over the glass and stops rising, hold it there while the beer runs, nudge it sideways when the
/// stream lands beside the glass, and let go once the glass shows full. Near the top it pours as a
/// careful person does: it tilts back until the head has settled, then trickles, so the foam stays
/// under the rim. It reads what the screen shows: where the bottle, the glass and the drops of the
/// stream are drawn, how the bottle slants, how high the beer and its head stand.
/// </summary>
public sealed class PouringPlayer : IStagePlayer
{
    /// <summary>Pixels per step (1/60 s) of the lift.</summary>
    public const float LiftStep = 6f;
    /// <summary>The beer level at which the glass looks full (the pour ends just past it).</summary>
    public const float FullLevel = 1.1f;

    /// <summary>From this level on the glass is topped up carefully, so the head stays under the rim.</summary>
    public const float TopUpLevel = 0.85f;
    /// <summary>While topping up: the head this high means wait for it to settle, lower means trickle on.</summary>
    public const float CalmHead = 0.64f;
    /// <summary>How fast the level may rise while topping up (glass heights a second): slow enough for the head to settle as it comes.</summary>
    public const float TrickleRate = 0.07f;
    /// <summary>The tilt that stops the beer running while the head settles.</summary>
    public const float HoldDegrees = PouringBeerStation.PourStartDegrees - 12f;

    private enum Mode { Lift, Pour, Done }

    private PouringBeerStation? _station;
    private Mode _mode;
    private bool _held;
    private Vector2 _pointer;
    private Vector3 _lastBottle;
    private float _stillFrames;
    private LookClock _clock;
    private float _nudgeWait;
    // Topping up: the tilt that gives the trickle, and the level's rise as seen over the last frames
    // (measured against the game clock at each fresh look, so it reads the same at any frame rate).
    private float _trickleTilt, _rise, _lastLevel;
    private double _lastLevelAt;
    private readonly ScreenSettle _settle = new();

    public bool Handles(Runtime rt)
    {
        if (AutoPlayer.StationOf(rt) != GameController.Station.pourDrink) return _held;
        var station = GameController.Instance?.pouringStation;
        if (!station.IsLive()) return false;
        if (!ReferenceEquals(station, _station))
        {
            _station = station;
            _mode = Mode.Lift;
            _held = false;
            _stillFrames = 0;
            _settle.Reset();
        }
        return _mode != Mode.Done || _held;
    }

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = _station!;
        float level = s.beerMr.Material!.GetFloat(PouringBeerStation.LevelProperty);
        var bottle = s.beer.Position;
        if (level > FullLevel || _mode == Mode.Done || AutoPlayer.StationOf(rt) != GameController.Station.pourDrink)
        {
            // Full: the bottle goes back by itself.
            if (_held) { player.Release(_pointer); _held = false; }
            else player.Idle(1);
            _mode = Mode.Done;
            return;
        }

        if (_held && !rt.Pointer.Held)
        {
            // Someone else let go of the bottle (or never let the press through): start over from a fresh grip.
            _held = false;
            _mode = Mode.Lift;
            _settle.Reset();
        }

        if (!_held)
        {
            if (_mode == Mode.Lift && !_settle.Settled(rt, bottle)) { player.Idle(1); return; }
            if (AutoPlayer.ScreenOf(rt, bottle) is not { } grab) { player.Idle(1); return; }
            _pointer = grab;
            player.Press(_pointer);
            _held = true;
            _lastBottle = bottle;
            _stillFrames = 0;
            return;
        }

        // A second look at the same frame sees nothing move: it must not count as the bottle stopping.
        float steps = _clock.Next(rt);
        bool still = Vector3.Distance(bottle, _lastBottle) < 1e-4f;
        if (steps > 0f) _lastBottle = bottle;
        if (_mode == Mode.Lift)
        {
            if (steps > 0f) _stillFrames = still ? _stillFrames + steps : 0;
            if (_stillFrames >= 3)
            {
                _mode = Mode.Pour;
                _nudgeWait = 20;
                _trickleTilt = PouringBeerStation.PourStartDegrees + 5f;
                _rise = 0f;
                _lastLevel = level;
                _lastLevelAt = rt.Time.Time;
            }
            else
            {
                _pointer += new Vector2(0f, LiftStep);
                if (_pointer.Y > rt.Screen.Height - 20f)
                {
                    // Out of room: let go and take hold again lower down.
                    player.Release(_pointer);
                    _held = false;
                    return;
                }
            }
            player.Move(_pointer);
            return;
        }

        // A second look at the same frame has nothing new to go by: the hand stays where it is.
        if (steps <= 0f) { player.Move(_pointer); return; }

        // Near the top: tilt back until the head has settled, then trickle, judging both by eye (the
        // foam standing over the beer, the bottle's slant).
        float dt = (float)Math.Max(rt.Time.Time - _lastLevelAt, 1e-4);
        _rise = MathUtil.Lerp(_rise, (level - _lastLevel) / dt, MathUtil.Clamp01(dt * 4f));
        _lastLevel = level;
        _lastLevelAt = rt.Time.Time;
        if (level >= TopUpLevel)
        {
            float head = s.beerMr.Material!.GetFloat(PouringBeerStation.RimProperty);
            float want = HoldDegrees;
            if (head <= CalmHead)
            {
                // Tilt a little more while the level creeps, a little less while it runs.
                _trickleTilt = Math.Clamp(_trickleTilt + (TrickleRate - _rise) * 120f * dt, PouringBeerStation.PourStartDegrees + 1f, PouringBeerStation.PourStartDegrees + 40f);
                want = _trickleTilt;
            }
            float tilt = FMath.Acos(Math.Clamp(Vector3.Dot(s.beer.Up, MathUtil.UpAxis), -1f, 1f)) * 180f / FMath.PI;
            // The hand corrects at the same pace whatever the frame rate: by the steps this look stands for.
            _pointer += new Vector2(0f, Math.Clamp((want - tilt) * 0.5f * steps, -LiftStep * steps, LiftStep * steps));
        }

        // Pouring: watch where the drops come down and steer them into the glass.
        bool nudge = _nudgeWait <= 0f;
        _nudgeWait -= steps;
        if (nudge && s.glass is { } glass && Landing(s, glass) is { } land)
        {
            var centre = glass.Position;
            if (AutoPlayer.ScreenOf(rt, land) is { } l && AutoPlayer.ScreenOf(rt, new Vector3(centre.X, land.Y, centre.Z)) is { } c)
            {
                float dx = c.X - l.X;
                if (FMath.Abs(dx) > 12f) _pointer += new Vector2(Math.Clamp(dx * 0.3f, -8f, 8f), 0f);
            }
            _nudgeWait = 6;
        }
        if (_pointer.Y > rt.Screen.Height - 20f || _pointer.Y < 20f || _pointer.X > rt.Screen.Width - 20f || _pointer.X < 20f)
        {
            // The hand has run to the window's edge, where a drag no longer moves the bottle: let go
            // and take hold again (the bottle stays where it was).
            player.Release(_pointer);
            _held = false;
            return;
        }
        player.Move(_pointer);
    }

    /// <summary>
    /// Where the stream crosses the glass's rim height: the drops in a thin band about it; null when
    /// none show. Only the band counts: drops that missed the glass fall on under it and drift on
    /// sideways, so the stream's whole path below the rim would place it nearer the glass than it is.
    /// </summary>
    private static Vector3? Landing(PouringBeerStation s, Transform glass)
    {
        var drops = s.beerPouring.LiveParticles;
        float rim = glass.Position.Y + BottlingModels.GlassHeight;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (ref readonly var p in drops)
        {
            if (p.Size <= 0f || p.Position.Y > rim + 0.08f || p.Position.Y < rim - 0.15f) continue;
            sum += p.Position;
            n++;
        }
        return n == 0 ? null : sum / n;
    }
}
