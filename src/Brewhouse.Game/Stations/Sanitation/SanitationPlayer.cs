using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Plays the sanitation stage like a person: press and hold to spray, drag to walk the spot where the
/// stream lands onto a piece of equipment, move on to the next piece once it has had its share; when the
/// hose has slid in, wash the bubbles off piece by piece and keep rinsing until every piece has flashed.
/// It reads only what the screen shows: where the pieces stand, where the stream lands, where the bubbles
/// sit, which tool is in the picture and which pieces have flashed.
/// </summary>
public sealed class SanitationPlayer : IStagePlayer
{
    /// <summary>Pointer pixels per pixel of miss between the stream's landing spot and the aim point, per step of 1/60 s.</summary>
    public const float Gain = 0.45f;
    /// <summary>Fastest drag a person makes, in pixels per step of 1/60 s.</summary>
    public const float MaxStep = 30f;
    /// <summary>Per step (1/60 s), further than the bottle moves while it is only being turned about its nozzle.</summary>
    public const float BottleLeavingDistance = 0.004f;
    /// <summary>Bubbles a piece should show before the soap moves on to the next one.</summary>
    public const int BubblesPerVisit = 60;
    /// <summary>Longest visit of one piece while soaping, in seconds of the stream landing on it.</summary>
    public const float MaxVisitSeconds = 1.6f;

    private enum Mode { Soap, WaitForHose, Rinse, Done }

    private Mode _mode = Mode.Soap;
    private SanitizationStation? _station;
    private bool _held;
    private bool _regrip;
    private Vector2 _pointer;
    private SanitizedObject? _target;
    private int _targetBubblesAtStart;
    private float _onTargetSeconds;
    private SanitizedObject? _lastVisited;
    private Vector3 _lastNozzle;
    private Vector3 _lastBottle;
    private bool _bottleSeen;
    private float _settledFrames;
    private LookClock _steerClock, _lookClock;
    private readonly Dictionary<SanitizedObject, int> _baseSlots = new();
    private readonly HashSet<SanitizedObject> _flashed = new();
    private Particle[] _bubbleBuffer = Array.Empty<Particle>();

    public bool Handles(Runtime rt)
    {
        if (AutoPlayer.StationOf(rt) != GameController.Station.sanitation) return false;
        var station = FindStation(rt);
        if (station is null) return false;
        if (!ReferenceEquals(station, _station)) Reset(station);
        return _mode != Mode.Done || _held;
    }

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = _station!;
        // A hold that is not there any more (the finger slipped, someone else let go) is taken again.
        if (_held && !rt.Pointer.Held) _held = false;
        var pieces = s.equipmentToSanitize;
        WatchFlashes(pieces);
        float looked = _lookClock.Next(rt);
        var hoseNozzle = s.waterFX.Transform.Position;

        switch (_mode)
        {
            case Mode.Soap:
                // The bottle drawing back, or the hose sliding into the picture, means the soaping is done.
                var bottle = s.soapFX.Transform.Position;
                bool leaving = _bottleSeen && Vector3.Distance(bottle, _lastBottle) > BottleLeavingDistance * looked;
                if (looked > 0f) _lastBottle = bottle;
                _bottleSeen = true;
                if (leaving || AutoPlayer.Shows(rt, hoseNozzle))
                {
                    _mode = Mode.WaitForHose;
                    _settledFrames = 0;
                    _lastNozzle = hoseNozzle;
                    Let(player);
                    return;
                }
                Spray(player, rt, s.soapFX, ChooseSoapTarget(pieces));
                return;

            case Mode.WaitForHose:
                // Wait until the hose has stopped moving before taking hold of it.
                bool still = AutoPlayer.Shows(rt, hoseNozzle) && Vector3.Distance(hoseNozzle, _lastNozzle) < 0.002f * looked;
                if (looked > 0f)
                {
                    _settledFrames = still ? _settledFrames + looked : 0;
                    _lastNozzle = hoseNozzle;
                }
                if (_settledFrames >= 10) { _mode = Mode.Rinse; _target = null; }
                if (_held) Let(player); else player.Idle(1);
                return;

            case Mode.Rinse:
                if (pieces.All(p => _flashed.Contains(p)))
                {
                    _mode = Mode.Done;
                    Let(player);
                    return;
                }
                Spray(player, rt, s.waterFX, ChooseRinseTarget(pieces));
                return;

            default:
                if (_held) Let(player); else player.Idle(1);
                return;
        }
    }

    private void Reset(SanitizationStation station)
    {
        _station = station;
        _mode = Mode.Soap;
        _held = false;
        _regrip = false;
        _bottleSeen = false;
        _target = null;
        _lastVisited = null;
        _baseSlots.Clear();
        _flashed.Clear();
        foreach (var p in station.equipmentToSanitize)
            _baseSlots[p] = p.Find<MeshRenderer>()?.SlotCount ?? 0;
    }

    private static SanitizationStation? FindStation(Runtime rt)
    {
        foreach (var s in rt.Scenes.FindActive<SanitizationStation>())
            if (s.IsRunning) return s;
        return null;
    }

    // A piece that lights up with the flash has been washed clean; so has one whose ring shows the
    // tick while rinsing (a flash that came and went while someone else had the hose goes unseen).
    private void WatchFlashes(SanitizedObject[] pieces)
    {
        bool rinsing = _station?.currentStep == SanitizationStation.Step.rinsing;
        foreach (var p in pieces)
        {
            var r = p.Find<MeshRenderer>();
            if (r is not null && _baseSlots.TryGetValue(p, out int n) && r.SlotCount > n) _flashed.Add(p);
            else if (rinsing && p.Find<PieceProgressRing>() is { } ring && ring.ring.Active && ring.Shown.Tick) _flashed.Add(p);
        }
    }

    // ---- choosing what to aim at ---------------------------------------------------------------

    private SanitizedObject? ChooseSoapTarget(SanitizedObject[] pieces)
    {
        if (pieces.Length == 0) return null;
        var bubbles = ReadBubbles();
        if (_target is not null)
        {
            bool hadEnough = BubblesOn(_target, bubbles) - _targetBubblesAtStart >= BubblesPerVisit;
            if (!hadEnough && _onTargetSeconds < MaxVisitSeconds) return _target;
            _lastVisited = _target;
        }
        // Next: the piece that shows the least soap, not the one just left.
        SanitizedObject? best = null;
        int bestCount = int.MaxValue;
        foreach (var p in pieces)
        {
            if (pieces.Length > 1 && ReferenceEquals(p, _lastVisited)) continue;
            int c = BubblesOn(p, bubbles);
            if (c < bestCount) { best = p; bestCount = c; }
        }
        _target = best;
        _targetBubblesAtStart = best is null ? 0 : BubblesOn(best, bubbles);
        _onTargetSeconds = 0f;
        return best;
    }

    private SanitizedObject? ChooseRinseTarget(SanitizedObject[] pieces)
    {
        var bubbles = ReadBubbles();
        // Wash off the soap first: stay on a piece while it still shows bubbles.
        if (_target is not null && BubblesOn(_target, bubbles) > 0) return _target;
        SanitizedObject? best = null;
        int most = 0;
        foreach (var p in pieces)
        {
            int c = BubblesOn(p, bubbles);
            if (c > most) { best = p; most = c; }
        }
        if (best is not null) return _target = best;
        // No soap left: rinse each piece that has not flashed yet.
        if (_target is not null && !_flashed.Contains(_target)) return _target;
        _target = pieces.FirstOrDefault(p => !_flashed.Contains(p));
        return _target;
    }

    private ReadOnlySpan<Particle> ReadBubbles()
    {
        var fx = _station!.soapFX.Transform;
        if (fx.ChildCount == 0) return ReadOnlySpan<Particle>.Empty;
        var e = fx.Child(0).Object.Find<ParticleEmitter>();
        if (e is null) return ReadOnlySpan<Particle>.Empty;
        if (_bubbleBuffer.Length < e.ParticleCount) _bubbleBuffer = new Particle[Math.Max(e.ParticleCount, 64)];
        int n = e.GetParticles(_bubbleBuffer);
        return new ReadOnlySpan<Particle>(_bubbleBuffer, 0, n);
    }

    private static int BubblesOn(SanitizedObject piece, ReadOnlySpan<Particle> bubbles)
    {
        var c = piece.Find<Collider>();
        if (c is null) return 0;
        var b = c.WorldBounds;
        var min = b.Min - new Vector3(0.08f);
        var max = b.Max + new Vector3(0.08f);
        int n = 0;
        foreach (ref readonly var p in bubbles)
        {
            if (p.RemainingLifetime <= 0f) continue;
            var q = p.Position;
            if (q.X >= min.X && q.X <= max.X && q.Y >= min.Y && q.Y <= max.Y && q.Z >= min.Z && q.Z <= max.Z) n++;
        }
        return n;
    }

    // ---- aiming --------------------------------------------------------------------------------

    private void Spray(AutoPlayer player, Runtime rt, ParticleEmitter tool, SanitizedObject? target)
    {
        var centre = new Vector2(rt.Screen.Width * 0.5f, rt.Screen.Height * 0.45f);
        // Someone else let go of the tool (or the press never got through): take hold of it again.
        if (_held && !rt.Pointer.Held) { _held = false; _regrip = false; }
        if (!_held)
        {
            // On the mark, where the stream will land: a press takes the stream to the pointer, so a
            // press there starts spraying where the last drag left it.
            _pointer = MarkOnScreen(rt, tool) ?? centre;
            _held = true;
            player.Press(_pointer);
            return;
        }
        if (_regrip)
        {
            // Out of room to drag: let go and take hold again on the mark.
            _regrip = false;
            _held = false;
            player.Release(_pointer);
            return;
        }
        if (target is null) { player.Move(_pointer); return; }
        Collider? landedOn = null;

        var aim = AimPoint(tool, target);
        var cam = rt.MainCamera;
        var seen = cam is null ? null : Sighting(rt, tool, cam.Transform.Position, cam.Transform.Forward, aim, out landedOn);
        var sAim = AutoPlayer.ScreenOf(rt, aim);
        var sSeen = seen is null ? null : AutoPlayer.ScreenOf(rt, seen.Value);
        // A stream turned out of the picture: follow the nozzle instead, it shows which way it points.
        sSeen ??= AutoPlayer.ScreenOf(rt, tool.Transform.Position + tool.Transform.Forward * 0.8f);
        if (sAim is null || sSeen is null) { player.Move(_pointer); return; }

        // A person steers by what changed since the last look: a second look at the same frame (at a low
        // frame rate) adds nothing, and a look after a longer frame makes up the steps it stood for, with
        // a gentler share of the miss, since its picture comes that much later (a full share would
        // overshoot and swing about the piece). At 60 fps every look stands for exactly one step.
        float steps = _steerClock.Next(rt);
        if (steps == 0f) { player.Move(_pointer); return; }
        var miss = sAim.Value - sSeen.Value;
        if (landedOn is not null && ReferenceEquals(landedOn.Object, target.Object)) _onTargetSeconds += steps * AutoPlayer.StepSeconds;
        float gain = steps == 1f ? Gain : Gain / MathF.Sqrt(steps);
        var step = miss * gain;
        if (step.Length() > MaxStep * steps) step = Vector2.Normalize(step) * (MaxStep * steps);
        var next = _pointer + step;
        float margin = 24f;
        if (next.X < margin || next.Y < margin || next.X > rt.Screen.Width - margin || next.Y > rt.Screen.Height - margin)
        {
            _regrip = true;
            player.Move(_pointer);
            return;
        }
        _pointer = next;
        player.Move(_pointer);
    }

    private static Vector2? MarkOnScreen(Runtime rt, ParticleEmitter tool)
    {
        foreach (var m in rt.Scenes.FindActive<SprayMarker>())
            if (ReferenceEquals(m.spray, tool) && m.ring.ActiveInTree && AutoPlayer.ScreenOf(rt, m.ring.Transform.Position) is { } p)
                return p;
        return null;
    }

    /// <summary>
    /// A point of the piece that the tool can see: the first spot a look from the nozzle meets (see
    /// <see cref="SanitizedObject.SpotsSeenFrom"/>). Lacking one, the piece's middle.
    /// </summary>
    private static Vector3 AimPoint(ParticleEmitter tool, SanitizedObject piece)
    {
        if (piece.Find<Collider>() is null) return piece.Transform.Position;
        foreach (var spot in piece.SpotsSeenFrom(tool.Transform.Position, tool.CollidesWith)) return spot;
        return piece.Middle;
    }

    /// <summary>
    /// What the player watches of the stream: following its arc from the nozzle, the first of where it
    /// hits something (<paramref name="hitCollider"/>), where it comes down on the counter top, and where
    /// it passes the aim point's distance from the eye. The last one is what shows a stream going past or
    /// over a piece, instead of the spot behind the piece where it lands out of sight.
    /// </summary>
    public static Vector3? Sighting(Runtime rt, ParticleEmitter tool, Vector3 eye, Vector3 look, Vector3 aim, out Collider? hitCollider)
    {
        hitCollider = null;
        float aimDepth = Vector3.Dot(aim - eye, look);
        var p = tool.Transform.Position;
        var speed = (tool.StartSpeed.Min + tool.StartSpeed.Max) * 0.5f;
        var v = tool.Transform.Forward * speed;
        var g = rt.Physics.Gravity * tool.GravityModifier;
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++)
        {
            v += g * dt;
            var q = p + v * dt;
            var seg = q - p;
            float len = seg.Length();
            if (len > 1e-6f && rt.Physics.RayCast(new Ray(p, seg / len), out var hit, len, tool.CollidesWith))
            {
                hitCollider = hit.Collider;
                return hit.Point;
            }
            if (q.Y <= KitchenLayout.CounterTop)
            {
                float t = (p.Y - KitchenLayout.CounterTop) / FMath.Max(1e-6f, p.Y - q.Y);
                return p + seg * t;
            }
            float dp = Vector3.Dot(p - eye, look), dq = Vector3.Dot(q - eye, look);
            if ((dp - aimDepth) * (dq - aimDepth) <= 0f && dp != dq)
                return p + seg * ((aimDepth - dp) / (dq - dp));
            p = q;
        }
        return null;
    }

    private void Let(AutoPlayer player)
    {
        if (!_held) { player.Idle(1); return; }
        _held = false;
        player.Release(_pointer);
    }
}
