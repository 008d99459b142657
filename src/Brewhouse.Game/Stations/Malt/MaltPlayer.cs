using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// Plays the malt station like a person: once the camera has come to rest, tap one of the towers on
/// screen; when it has glided over the sack and stopped, press on it and drag down to pull its lever;
/// hold while grains keep pouring and let go once no new ones come; when the tower has glided back,
/// tap the sack until it shows tied up. It reads only what the screen shows: where the towers and the
/// sack are drawn, whether they move, and the grains that appear and fall.
/// </summary>
public sealed class MaltPlayer : IStagePlayer
{
    /// <summary>Seconds the camera (or a tower) must keep still before the player trusts what it sees.</summary>
    public const float StillSeconds = 0.15f;
    /// <summary>Slower than this on screen (pixels a second), a gliding tower counts as still.</summary>
    public const float StillSpeed = 12f;
    /// <summary>The pull starts at the top of the tower's drawn shape (its lid's knob) and ends this near the bottom edge.</summary>
    public const float PullFromHeight = 1f, PullToShare = 0.005f;
    public const float PullSeconds = 0.4f;
    /// <summary>Seconds without a new grain after which the tower counts as empty.</summary>
    public const float DrySeconds = 0.35f;
    /// <summary>Longest hold, however long the grains keep coming.</summary>
    public const float MaxHoldSeconds = 7f;
    /// <summary>A tap that moves no tower within this long missed.</summary>
    public const float MissSeconds = 1.5f;

    private enum Mode { Look, WaitForTower, Pull, Hold, WaitForReturn, Close, Done }

    private readonly MaltType? _malt;
    private Mode _mode;
    private MaltPreperationStation? _station;
    private MaltTower? _tower;
    private Random _choice = new(0);
    private Vector3 _lastCamera;
    private Vector2 _lastTowerOnScreen, _tappedAt, _pointer;
    private float _still, _waited, _dry, _held;
    private float _dt, _watched;
    private LookClock _clock;
    private int _shown;
    private bool _holding, _moved;

    /// <param name="malt">The malt to pick (its tower, told apart by its look); null picks one at random.</param>
    public MaltPlayer(MaltType? malt = null) => _malt = malt;

    public bool Handles(Runtime rt)
    {
        if (AutoPlayer.StationOf(rt) != GameController.Station.prepMalt) return _holding;
        var station = FindStation(rt);
        if (station is null) return false;
        if (!ReferenceEquals(station, _station)) Reset(rt, station);
        return _mode != Mode.Done || _holding;
    }

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = _station!;
        _dt = _clock.Next(rt, counted: false) * AutoPlayer.StepSeconds;
        switch (_mode)
        {
            case Mode.Look:
                if (!CameraStill(rt)) { player.Idle(1); return; }
                var towers = VisibleTowers(rt);
                if (towers.Count == 0) { player.Idle(1); return; }
                int pick = _choice.Next(towers.Count);
                if (_malt is { } wanted && towers.FindIndex(t => t.Find<MaltKind>()?.malt == wanted) is >= 0 and var w) pick = w;
                _tower = towers[pick];
                _tappedAt = BodyOnScreen(rt, _tower)!.Value;
                _lastTowerOnScreen = _tappedAt;
                player.Tap(_tappedAt);
                _mode = Mode.WaitForTower;
                _still = _waited = 0;
                _moved = false;
                return;

            case Mode.WaitForTower:
                // Picked, it glides over the sack; once it has stopped there it can pour.
                if (Watch(rt, _tower!) && _moved && _still >= StillSeconds) { _mode = Mode.Pull; player.Idle(1); return; }
                if (!_moved && _waited > MissSeconds) _mode = Mode.Look; // the tap missed: look again
                player.Idle(1);
                return;

            case Mode.Pull:
                // Grab it high and pull all the way down the screen: the further, the faster it pours.
                var from = OnScreen(rt, _tower!, PullFromHeight) ?? _tappedAt;
                _pointer = new Vector2(from.X, rt.Screen.Height * PullToShare);
                player.DragTo(from, _pointer, Math.Max(2, (int)(PullSeconds / AutoPlayer.StepSeconds)), release: false);
                _holding = true;
                _mode = Mode.Hold;
                _held = _dry = 0;
                _shown = ShownGrains(s);
                return;

            case Mode.Hold:
                // Keep the lever where the drag left it while grains keep appearing under the spout.
                int shown = ShownGrains(s);
                _dry = shown > _shown ? 0 : _dry + Dt(rt);
                _shown = shown;
                _held += Dt(rt);
                if (_dry < DrySeconds && _held < MaxHoldSeconds) { player.Move(_pointer); return; }
                player.Release(_pointer);
                _holding = false;
                _mode = Mode.WaitForReturn;
                _still = _waited = 0;
                _moved = false;
                _lastTowerOnScreen = BodyOnScreen(rt, _tower!) ?? _lastTowerOnScreen;
                return;

            case Mode.WaitForReturn:
                // Let go, the tower glides home; if it stays over the sack, the pull came too early: pull again.
                bool known = Watch(rt, _tower!);
                if (known && _moved && _still >= StillSeconds) { _mode = Mode.Close; _waited = 0; player.Idle(1); return; }
                if (!_moved && _waited > MissSeconds) { _mode = Mode.Pull; player.Idle(1); return; }
                player.Idle(1);
                return;

            case Mode.Close:
                if (SackLooksClosed(s)) { _mode = Mode.Done; player.Idle(1); return; }
                // Tap the sack, and again every half second until it shows tied up.
                bool due = _waited <= 0f;
                _waited = due ? 0.5f : _waited - Dt(rt);
                if (due && AutoPlayer.ScreenOf(rt, s.sackOpen.Transform.Position + new Vector3(0f, 0.1f, 0f)) is { } sack) player.Tap(sack);
                else player.Idle(1);
                return;

            default:
                if (_holding) { player.Release(_pointer); _holding = false; }
                else player.Idle(1);
                return;
        }
    }

    private void Reset(Runtime rt, MaltPreperationStation station)
    {
        _station = station;
        _mode = Mode.Look;
        _tower = null;
        _still = _waited = _dry = _held = 0f;
        _shown = 0;
        _holding = _moved = false;
        _lastCamera = rt.MainCamera?.Transform.Position ?? Vector3.Zero;
        // The player's own choices, repeatable for a seed but apart from the game's random numbers.
        _choice = new Random(rt.Random.Seed * 7919 + 17);
    }

    private static MaltPreperationStation? FindStation(Runtime rt)
    {
        var s = GameController.Instance?.maltPreperationStation;
        if (s.IsLive()) return s;
        foreach (var found in rt.Scenes.FindActive<MaltPreperationStation>()) return found;
        return null;
    }

    // ---- reading the screen -----------------------------------------------------------------------

    private bool CameraStill(Runtime rt)
    {
        var cam = rt.MainCamera;
        if (cam is null) return false;
        var p = cam.Transform.Position;
        if (Dt(rt) <= 0f) return _still >= StillSeconds;
        _still = Vector3.Distance(p, _lastCamera) < 0.03f * Dt(rt) ? _still + Dt(rt) : 0f;
        _lastCamera = p;
        return _still >= StillSeconds;
    }

    // Tracks a tower on screen: whether it has moved at all, and how long it has been still since.
    private bool Watch(Runtime rt, MaltTower tower)
    {
        float dt = Dt(rt);
        _waited += dt;
        if (BodyOnScreen(rt, tower) is not { } p) return false;
        // Speed over at least a whole step: at a high frame rate looks come a little under or over a
        // step apart, and a speed over the shorter ones jitters across the threshold.
        _watched += dt;
        if (_watched < AutoPlayer.StepSeconds - 1e-4f) return true;
        float span = _watched;
        _watched = 0f;
        float speed = Vector2.Distance(p, _lastTowerOnScreen) / span;
        _lastTowerOnScreen = p;
        if (speed > 4f * StillSpeed) _moved = true;
        _still = speed < StillSpeed ? _still + span : 0f;
        return true;
    }

    // The game time the look stands for (see LookClock): 0 for a second look at the same frame.
    private float Dt(Runtime _) => _dt;

    private static List<MaltTower> VisibleTowers(Runtime rt)
    {
        var list = new List<MaltTower>();
        foreach (var t in rt.Scenes.FindActive<MaltTower>())
            if (BodyOnScreen(rt, t) is { } p && AutoPlayer.OnScreen(rt, p)) list.Add(t);
        return list;
    }

    /// <summary>Where a person taps a tower: high on its drawn shape, where its body is widest.</summary>
    public static Vector2? BodyOnScreen(Runtime rt, MaltTower tower) => OnScreen(rt, tower, 0.7f);

    /// <summary>The middle of a tower's drawn shape at a share of its height, on screen.</summary>
    private static Vector2? OnScreen(Runtime rt, MaltTower tower, float height)
    {
        if (DrawnBounds(tower.Object) is not { } b) return null;
        return AutoPlayer.ScreenOf(rt, new Vector3(b.Center.X, b.Min.Y + b.Size.Y * height, b.Center.Z));
    }

    private static Bounds? DrawnBounds(SceneObject o)
    {
        Bounds? all = null;
        foreach (var r in o.FindAllInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is not { } mesh || !r.Object.ActiveInTree) continue;
            var mb = mesh.Bounds;
            var m = r.Transform.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mb.Min.X : mb.Max.X, (i & 2) == 0 ? mb.Min.Y : mb.Max.Y, (i & 4) == 0 ? mb.Min.Z : mb.Max.Z);
                var w = Vector3.Transform(corner, m);
                all = all is { } a ? a.Encapsulate(w) : new Bounds(w, w);
            }
        }
        return all;
    }

    // Grains shown so far: the pieces under the station's malt parent that are drawn.
    private static int ShownGrains(MaltPreperationStation station)
    {
        var parent = station.maltParent;
        if (parent is null || !parent.Object.IsLive()) return 0;
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.Child(i).Object.Active) n++;
        return n;
    }

    private static bool SackLooksClosed(MaltPreperationStation station) =>
        !station.sackOpen.ActiveInTree || station.sackClosed.ActiveInTree;
}
