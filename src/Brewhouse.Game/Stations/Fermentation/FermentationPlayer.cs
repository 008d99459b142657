using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The fermentation cupboard for the built-in player: tap a closed door while the bucket still stands
/// outside; once the doors stand open and the bucket has come to rest inside, tap a door again. It
/// finds the doors as the tappable things on the station's door layer and reads how they stand.
/// </summary>
public sealed class FermentationPlayer : IStagePlayer
{
    public const int StillFrames = 15;
    /// <summary>After the closing tap, wait for the hand-over rather than tapping on.</summary>
    public const int AfterCloseFrames = 150;
    public const int LookAgainFrames = 30;

    private readonly Dictionary<Collider, Quaternion> _doorRest = new();
    private Vector3? _bucketStart;
    private AnimationController? _bucketSeen;
    private readonly WorldSettle _settle = new();

    public bool Handles(Runtime rt) =>
        AutoPlayer.StationOf(rt) == GameController.Station.fermentation && GameController.Instance?.fermantationStation is { } s && s.IsLive();

    public void Act(AutoPlayer player, Runtime rt)
    {
        var s = GameController.Instance!.fermantationStation!;
        if (!s.containerAnim.IsLive()) return;
        // The door leaves: what shows on the door layer (the cupboard's open front there shows nothing).
        var doors = rt.Scenes.FindActive<Collider>().Where(c => c.IsRunning && s.cupboardDoorMask.Contains(c.Object.Layer) && c.Object.FindInChildren<Renderer>() is not null).ToList();
        if (doors.Count == 0) return;
        foreach (var d in doors) _doorRest.TryAdd(d, d.Transform.Rotation);

        // A new scene (after a Retry) brings a new bucket and new doors: look at them afresh.
        if (s.containerAnim != _bucketSeen)
        {
            _bucketSeen = s.containerAnim;
            _bucketStart = null;
            _doorRest.Clear();
            foreach (var d in doors) _doorRest.TryAdd(d, d.Transform.Rotation);
        }
        var bucket = s.containerAnim.Transform.Position;
        _bucketStart ??= bucket;
        bool still = _settle.Look(rt, bucket) >= StillFrames;

        bool allShut = doors.All(d => Angle(d.Transform.Rotation, _doorRest[d]) < 5f);
        bool allOpen = doors.All(d => Angle(d.Transform.Rotation, _doorRest[d]) > 60f);
        bool bucketOut = Vector3.Distance(bucket, _bucketStart.Value) < 0.01f;

        if (allShut && bucketOut && still && TapPoint(rt, doors) is { } open)
        {
            player.Tap(open);
            player.Idle(LookAgainFrames);
        }
        else if (allOpen && !bucketOut && still && TapPoint(rt, doors) is { } close)
        {
            player.Tap(close);
            player.Idle(AfterCloseFrames);
        }
    }

    // The middle of the first door that shows on screen.
    private static Vector2? TapPoint(Runtime rt, List<Collider> doors)
    {
        foreach (var d in doors)
            if (AutoPlayer.ShownAt(rt, d.WorldBounds.Center) is { } p) return p;
        return null;
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * FMath.Acos(Math.Clamp(FMath.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;
}
