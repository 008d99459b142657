using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The bottling stage for the built-in player, as a person plays it: grab the siphon, steer its tip
/// over the bottle's mouth and down into the bottle, hold still while the beer rises, pull it out once
/// the bottle looks nearly full; tap the capper, steer it onto the neck, drag down in one stroke until the
/// cap shows; touch on the label floating beside the bottle. It reads what the screen shows:
/// where the siphon, bottle, capper and label are drawn, how high the beer stands, whether the cap shows.
/// </summary>
public sealed class BottlingPlayer : IStagePlayer
{
    /// <summary>Pull the siphon out once the beer shows at least this level.</summary>
    public const float PullOutLevel = 0.93f;
    /// <summary>Share of the remaining miss the pointer makes up per step (1/60 s), and its fastest move in pixels.</summary>
    public const float Gain = 0.35f;
    public const float MaxStep = 18f;
    /// <summary>One downward pressing stroke, as a share of the window's height (the press needs 0.4).</summary>
    public const float StrokeShare = 0.45f;

    private enum Mode { Fill, Cap, Label, Done }

    private BottlingStation? _station;
    private Mode _mode;
    private bool _held;
    private Vector2 _pointer;
    private int _waypoint;
    private float _stroked;
    private int _waitFrames;
    private Vector3 _capperRest;
    private readonly ScreenSettle _settle = new();
    private bool _looked;
    private LookClock _clock;

    public bool Handles(Runtime rt)
    {
        if (AutoPlayer.StationOf(rt) != GameController.Station.bottleing) return _held;
        var station = GameController.Instance?.bottleingStation;
        if (!station.IsLive()) return false;
        if (!ReferenceEquals(station, _station)) Reset(station);
        return _mode != Mode.Done || _held;
    }

    private void Reset(BottlingStation station)
    {
        _station = station;
        _mode = Mode.Fill;
        _held = false;
        _waypoint = 0;
        _stroked = 0f;
        _waitFrames = 0;
        _capperRest = station.bottleCapper.Transform.Position;
        _settle.Reset();
        _looked = false;
    }

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = _station!;
        // A hold that is not there any more (the finger slipped, someone else let go) is taken again.
        if (_held && !rt.Pointer.Held) _held = false;
        if (AutoPlayer.StationOf(rt) != GameController.Station.bottleing)
        {
            Let(player);
            return;
        }
        switch (_mode)
        {
            case Mode.Fill: Fill(player, rt, s); return;
            case Mode.Cap: Cap(player, rt, s); return;
            case Mode.Label: Label(player, rt, s); return;
            default: if (_held) Let(player); else player.Idle(1); return;
        }
    }

    // ---- filling ------------------------------------------------------------------------------

    private void Fill(AutoPlayer player, Runtime rt, BottlingStation s)
    {
        var tip = s.siphon.Transform.Position;
        var bottle = s.beerBottle.Position;
        float level = s.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);
        float mouthY = bottle.Y + BottlingModels.BottleHeight;

        // The siphon rising away by itself, or the capper's turn showing, means the fill is done.
        if (tip.Y > mouthY + 0.8f)
        {
            Let(player);
            _mode = Mode.Cap;
            return;
        }

        if (!_held)
        {
            // Wait for the camera to arrive before reaching for the siphon.
            if (!_looked && !(_looked = _settle.Settled(rt, bottle))) { player.Idle(1); return; }
            if (AutoPlayer.ScreenOf(rt, tip + new Vector3(0f, 0.2f, 0f)) is not { } grab) { player.Idle(1); return; }
            Grab(player, rt, grab);
            return;
        }

        // Taken out of the neck's way (someone else's drag) before it was full: over the mouth first
        // again; straight for the inside from beside the bottle only presses it against the glass.
        var off = new Vector2(tip.X - bottle.X, tip.Z - bottle.Z);
        if (_waypoint == 1 && off.Length() > BottlingModels.NeckRadius) _waypoint = 0;

        Vector3 target;
        if (level >= PullOutLevel) target = new Vector3(bottle.X, mouthY + 0.35f, bottle.Z); // out and up
        else if (_waypoint == 0) target = new Vector3(bottle.X, mouthY + 0.08f, bottle.Z);  // over the mouth
        else target = new Vector3(bottle.X, bottle.Y + 0.2f, bottle.Z);                     // inside, low

        if (Steer(player, rt, tip, target, out float miss) && _waypoint == 0 && miss < 4f) _waypoint = 1;
    }

    // ---- capping ------------------------------------------------------------------------------

    private void Cap(AutoPlayer player, Runtime rt, BottlingStation s)
    {
        if (s.labelAnim.Transform.Parent is { } label && label.Object.ActiveInTree)
        {
            Let(player);
            _mode = Mode.Label;
            return;
        }
        var capper = s.bottleCapper.Transform.Position;
        if (s.cap.ActiveInTree)
        {
            // Capped: let go and wait for the label.
            if (_held) Let(player); else player.Idle(1);
            return;
        }

        // Still at rest: tap it.
        if (Vector3.Distance(capper, _capperRest) < 0.02f)
        {
            if (_waitFrames-- > 0 || AutoPlayer.ScreenOf(rt, capper + new Vector3(0f, 0.17f, 0f)) is not { } at) { player.Idle(1); return; }
            player.Tap(at);
            player.Idle(25); // it glides up to its place over the bottle
            _waitFrames = 40;
            return;
        }

        var seat = s.beerBottle.Position + new Vector3(0f, BottlingModels.BottleHeight + 0.02f, 0f);
        bool onNeck = Vector3.Distance(capper, seat) < 0.03f;
        if (!_held)
        {
            if (AutoPlayer.ScreenOf(rt, capper + new Vector3(0f, 0.17f, 0f)) is not { } grab) { player.Idle(1); return; }
            Grab(player, rt, grab);
            _stroked = 0f;
            return;
        }
        if (!onNeck)
        {
            // Steer the bell onto the neck, arriving from just above it.
            var target = seat + new Vector3(0f, capper.Y > seat.Y + 0.06f ? 0.05f : -0.02f, 0f);
            if (FMath.Abs(capper.X - seat.X) > 0.02f) target.Y = Math.Max(target.Y, seat.Y + 0.06f);
            Steer(player, rt, capper, target, out _);
            return;
        }

        // On the neck: press down in one stroke; let go if it was not enough, and take hold again.
        if (_stroked >= StrokeShare * rt.Screen.Height)
        {
            Let(player);
            return;
        }
        _pointer += new Vector2(0f, -10f);
        _stroked += 10f;
        player.Move(_pointer);
    }

    // ---- labelling ----------------------------------------------------------------------------

    private void Label(AutoPlayer player, Runtime rt, BottlingStation s)
    {
        var band = s.labelAnim.Transform;
        bool stuck = band.LocalPosition.LengthSquared() < 1e-6f && s.labelAnim.CurrentState() != "Ready";
        if (stuck)
        {
            if (_held) Let(player);
            else { _mode = Mode.Done; player.Idle(1); }
            return;
        }
        if (AutoPlayer.ScreenOf(rt, band.Position + new Vector3(0f, 0.24f, 0f)) is not { } at) { player.Idle(1); return; }
        // A short touch on the floating label.
        player.Press(at);
        for (int i = 0; i < 6; i++) player.Move(at);
        player.Release(at);
        player.Idle(20);
    }

    // ---- gestures -----------------------------------------------------------------------------

    private void Grab(AutoPlayer player, Runtime rt, Vector2 at)
    {
        _pointer = Clamp(rt, at);
        player.Press(_pointer);
        _held = true;
    }

    private void Let(AutoPlayer player)
    {
        if (_held) player.Release(_pointer);
        else player.Idle(1);
        _held = false;
    }

    /// <summary>
    /// Moves the held pointer so that <paramref name="thing"/> approaches <paramref name="target"/> on
    /// screen; true when the thing is on screen. <paramref name="miss"/> is the remaining distance in pixels.
    /// </summary>
    private bool Steer(AutoPlayer player, Runtime rt, Vector3 thing, Vector3 target, out float miss)
    {
        miss = float.MaxValue;
        if (AutoPlayer.ScreenOf(rt, thing) is not { } now || AutoPlayer.ScreenOf(rt, target) is not { } goal)
        {
            player.Move(_pointer);
            return false;
        }
        var d = goal - now;
        miss = d.Length();
        // Steer by what changed since the last look (see SanitationPlayer): nothing new, no new step.
        float steps = _clock.Next(rt);
        if (steps == 0f) { player.Move(_pointer); return true; }
        // A drag moves things further on screen than the pointer goes: step by a share of the miss.
        var step = d * (steps == 1f ? Gain : 1f - MathF.Pow(1f - Gain, steps));
        if (step.Length() > MaxStep * steps) step = Vector2.Normalize(step) * (MaxStep * steps);
        var next = Clamp(rt, _pointer + step);
        if (!AutoPlayer.OnScreen(rt, next) || next == _pointer && miss > 3f)
        {
            // Out of room under the finger: let go and take hold again further in.
            Let(player);
            return true;
        }
        _pointer = next;
        player.Move(_pointer);
        return true;
    }

    // A person keeps the finger a little inside the screen's edges.
    private static Vector2 Clamp(Runtime rt, Vector2 p)
    {
        float m = 0.04f * Math.Min(rt.Screen.Width, rt.Screen.Height);
        return new(Math.Clamp(p.X, m, rt.Screen.Width - m), Math.Clamp(p.Y, m, rt.Screen.Height - m));
    }
}
