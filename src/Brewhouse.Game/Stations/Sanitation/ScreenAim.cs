using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// Points the tool the player sees (the spray bottle, the hose's nozzle) where the station's hidden
/// turn says, read on screen: every degree the station turns its pivot by is the drag that made it,
/// so the aim is that drag laid on the picture from the starting point, and the tool turns so that
/// the middle of its stream comes down on whatever the camera sees there. Turning the tool about its
/// own nozzle instead moved the landing spot by a third of a drag sideways near the front of the
/// counter and by twice a drag up and down, often at a slant: a player could not steer it.
/// </summary>
public sealed class ScreenAim : Behaviour
{
    /// <summary>The pivot the station turns; only its turn from where it started counts.</summary>
    public Transform turn = null!;

    /// <summary>Where the tool stands: it goes wherever this goes (parked, sliding in).</summary>
    public Transform anchor = null!;

    /// <summary>The stream, on this object or one of its children.</summary>
    public ParticleEmitter spray = null!;

    /// <summary>The station's factor from drag to turn (its <c>sensitivity</c>).</summary>
    public float sensitivity = 1f;

    /// <summary>Where the aim starts: the screen point of this world point (the middle piece).</summary>
    public Vector3 home;

    /// <summary>
    /// The station and the step whose tool this is: outside that step the tool only goes where it is
    /// parked, keeping its last pose, and costs no aiming (the path search casts many rays a frame).
    /// </summary>
    public SanitizationStation? station;
    public SanitizationStation.Step step;

    /// <summary>Pixels the aim moves per pixel of drag.</summary>
    public float gain = 1f;

    /// <summary>
    /// The part of the window (viewport units, (0, 0) bottom-left) the aim stays in: clear of the
    /// edges, the progress bar and the hint line, so the mark never leaves the picture or hides.
    /// </summary>
    public Vector2 safeMin = new(0.03f, 0.06f), safeMax = new(0.97f, 0.76f);

    /// <summary>After the station has turned its pivot this frame, before the marks read the stream.</summary>
    public override int FrameOrder => 10;

    /// <summary>
    /// A point on the counter's front edge: the aim stays above it on screen, so the stream never
    /// skims along the edge and off past the counter's end.
    /// </summary>
    public Vector3? frontEdge;

    /// <summary>
    /// The hint card over the picture: the aim stays under its lower edge as drawn, since the HUD's
    /// size (and so the card's) changes with the window's shape.
    /// </summary>
    public UiElement? ceiling;

    /// <summary>Pixels kept between the mark's centre and the card's edge (the ring's half-size and a little).</summary>
    public const float CeilingGap = 12f;

    private Vector3 _startTurn;
    private Quaternion _startRotation;
    private Vector3 _sprayForwardLocal;
    private bool _started;

    /// <summary>The screen point (pixels, bottom-left origin) the stream is aimed through this frame.</summary>
    public Vector2 AimPoint { get; private set; }

    protected override void OnFirstFrame()
    {
        _startTurn = turn.LocalEulerDegrees;
        _startRotation = Transform.Rotation;
        _sprayForwardLocal = Vector3.Normalize(Vector3.Transform(spray.Transform.Forward, Quaternion.Conjugate(_startRotation)));
        _started = true;
        Follow();
    }

    protected override void OnFrame()
    {
        if (station is { } s && (GameController.Instance?.currentStation != GameController.Station.sanitation || s.currentStep != step))
        {
            Transform.Position = anchor.Position;
            return;
        }
        Follow();
    }

    private void Follow()
    {
        Transform.Position = anchor.Position;
        var cam = Runtime.MainCamera;
        if (cam is null) return;
        var screen = Runtime.Screen;
        var wanted = AimOnScreen(cam, new Vector2(screen.Width, screen.Height));
        AimAt(cam, wanted);
        // Too far for the stream (it would fly on past its lifetime, and the mark with it): the aim
        // stops at the farthest point on the way from the home point that the stream still reaches.
        if (SprayMarker.LandingOf(spray, Physics.Gravity) is null)
        {
            var h = cam.WorldToScreen(home);
            var from = new Vector2(h.X, h.Y);
            float reach = 0f, beyond = 1f;
            for (int i = 0; i < 7; i++)
            {
                float mid = (reach + beyond) * 0.5f;
                AimAt(cam, Vector2.Lerp(from, wanted, mid));
                if (SprayMarker.LandingOf(spray, Physics.Gravity) is null) beyond = mid; else reach = mid;
            }
            AimAt(cam, Vector2.Lerp(from, wanted, reach));
        }
        Refine(cam);
    }

    private void AimAt(Camera cam, Vector2 point)
    {
        AimPoint = point;
        var ray = cam.ScreenPointToRay(point);
        var target = Physics.RayCast(ray, out var hit, 30f, spray.CollidesWith) ? hit.Point : ray.Origin + ray.Direction * 6f;
        // Turning about the tool's origin carries the nozzle a little; a second pass aims from where it ends up.
        for (int pass = 0; pass < 2; pass++)
        {
            var dir = LaunchDirection(spray.Transform.Position, target, MidSpeed(spray), Physics.Gravity * spray.GravityModifier);
            var from = Vector3.Transform(_sprayForwardLocal, _startRotation);
            Transform.Rotation = FromTo(from, dir) * _startRotation;
        }
    }

    /// <summary>
    /// Some points the camera sees the nozzle cannot reach, such as the inside of the pot just over its
    /// front rim (the stream meets the rim first). There the stream is turned, a few small steps at a
    /// time, so that where it comes down lies as near the aim point on screen as it can: the mark then
    /// stops at the rim and goes on from it, instead of jumping to wherever the rim sends the drops.
    /// </summary>
    private void Refine(Camera cam)
    {
        float Miss(out Vector2 at)
        {
            at = default;
            if (SprayMarker.LandingOf(spray, Physics.Gravity) is not { } land) return float.MaxValue;
            var p = cam.WorldToScreen(land.Point);
            at = new Vector2(p.X, p.Y);
            return Vector2.Distance(at, AimPoint);
        }

        float miss = Miss(out var now);
        const float close = 4f, step = 0.01f; // pixels; radians of trial turn
        var up = MathUtil.UpAxis;
        // Far off (the first guess came down over an edge): a coarse look round it first.
        if (miss > 20f && miss < float.MaxValue)
        {
            var start = Transform.Rotation;
            var side0 = Vector3.Normalize(Vector3.Cross(up, spray.Transform.Forward));
            var best = start;
            for (int a = -3; a <= 3; a++)
                for (int b = -3; b <= 3; b++)
                {
                    if (a == 0 && b == 0) continue;
                    var r = Quaternion.CreateFromAxisAngle(side0, b * 0.03f) * Quaternion.CreateFromAxisAngle(up, a * 0.04f) * start;
                    Transform.Rotation = r;
                    float m = Miss(out var at);
                    if (m < miss) (miss, now, best) = (m, at, r);
                }
            Transform.Rotation = best;
        }
        for (int i = 0; i < 8 && miss > close && miss < float.MaxValue; i++)
        {
            var rotation = Transform.Rotation;
            var side = Vector3.Normalize(Vector3.Cross(up, spray.Transform.Forward));
            Transform.Rotation = Quaternion.CreateFromAxisAngle(up, step) * rotation;
            bool okA = Miss(out var a) < float.MaxValue;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(side, step) * rotation;
            bool okB = Miss(out var b) < float.MaxValue;
            Transform.Rotation = rotation;
            if (!okA || !okB) break;
            // Solve J·(u, w) = aim − now for the turn about up (u) and about the side (w).
            Vector2 ja = (a - now) / step, jb = (b - now) / step, e = AimPoint - now;
            float det = ja.X * jb.Y - ja.Y * jb.X;
            if (MathF.Abs(det) < 1e-3f) break;
            float u = (e.X * jb.Y - e.Y * jb.X) / det, w = (ja.X * e.Y - ja.Y * e.X) / det;
            // A jump of the landing (over an edge) makes the slope lie: take small steps and keep only better ones.
            float len = MathF.Sqrt(u * u + w * w), max = 0.08f;
            if (len > max) (u, w) = (u * max / len, w * max / len);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(side, w) * Quaternion.CreateFromAxisAngle(up, u) * rotation;
            float tried = Miss(out var there);
            if (tried < miss) (miss, now) = (tried, there);
            else
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(side, w * 0.3f) * Quaternion.CreateFromAxisAngle(up, u * 0.3f) * rotation;
                tried = Miss(out there);
                if (tried < miss) (miss, now) = (tried, there);
                else { Transform.Rotation = rotation; break; }
            }
        }
    }

    /// <summary>
    /// The drag that made the station's turn, in pixels, added to the home point and kept in the safe
    /// part of the window. The inverse of the station's rule: a drag of one viewport unit turns the
    /// y angle by <see cref="AimRule.YawRate"/> × sensitivity × the reference frame time, and an upward
    /// one lowers the x angle by <see cref="AimRule.PitchRate"/> × the same.
    /// </summary>
    public Vector2 AimOnScreen(Camera cam, Vector2 size) => KeptInView(cam, size, DragPoint(cam, size));

    /// <summary>
    /// The turn (degrees of x angle, degrees of y angle) that takes the aim from where the station's turn
    /// has it to <paramref name="point"/> on screen, or to the nearest point of the safe part of the
    /// window. Zero before the first frame, when there is no start to measure from.
    /// </summary>
    public Vector2 TurnTowards(Camera cam, Vector2 size, Vector2 point)
    {
        if (!_started || size.X <= 0f || size.Y <= 0f) return Vector2.Zero;
        var d = (KeptInView(cam, size, point) - DragPoint(cam, size)) / MathF.Max(1e-4f, gain);
        float s = MathF.Max(1e-4f, sensitivity) * AimRule.ReferenceFrameTime;
        return new Vector2(-d.Y / size.Y * AimRule.PitchRate * s, d.X / size.X * AimRule.YawRate * s);
    }

    /// <summary>Pixels from a piece's progress ring within which a press counts as a press on that piece.</summary>
    public const float RingReach = 28f;

    private static readonly Vector2[] PressTolerance =
    {
        Vector2.Zero, new(12f, 0f), new(-12f, 0f), new(0f, 12f), new(0f, -12f),
        new(9f, 9f), new(-9f, 9f), new(9f, -9f), new(-9f, -9f),
    };

    /// <summary>
    /// Where a press at <paramref name="pointer"/> sends the aim. A press on a piece, or on its progress
    /// ring, goes to the nearest spot of that piece the stream really comes down on: under some points
    /// of a piece (the spoon's thin handle, a bucket's opening seen over its front rim) the stream passes
    /// over it and lands behind, while the mark, drawn over everything, still seems to sit on the piece.
    /// Anywhere else, and when no spot of it can be reached, the pointer itself.
    /// </summary>
    public Vector2 PressTarget(Camera cam, Vector2 pointer, IReadOnlyList<SanitizedObject> pieces)
    {
        var piece = PieceAt(cam, pointer, pieces, out var seenAt);
        if (piece is null) return pointer;
        var candidates = new List<Vector3>();
        if (seenAt is { } onIt) candidates.Add(onIt);
        if (Runtime.Scenes.FindActive<PieceProgressRing>().FirstOrDefault(r => ReferenceEquals(r.piece, piece)) is { } ring)
            candidates.Add(ring.at);
        candidates.AddRange(piece.SpotsSeenFrom(spray.Transform.Position, spray.CollidesWith));
        var (rotation, aimPoint) = (Transform.Rotation, AimPoint);
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            var sp = cam.WorldToScreen(c);
            if (sp.Z <= 0f) continue;
            var point = new Vector2(sp.X, sp.Y);
            float distance = Vector2.Distance(point, pointer);
            if (distance >= bestDistance) continue;
            AimAt(cam, point);
            Refine(cam);
            if (SprayMarker.LandingOf(spray, Physics.Gravity) is { } land && ReferenceEquals(land.Collider.Object, piece.Object))
                (best, bestDistance) = (point, distance);
        }
        (Transform.Rotation, AimPoint) = (rotation, aimPoint);
        return best ?? pointer;
    }

    private SanitizedObject? PieceAt(Camera cam, Vector2 pointer, IReadOnlyList<SanitizedObject> pieces, out Vector3? seenAt)
    {
        seenAt = null;
        // Under the pointer, or just beside it: the spoon's handle and the funnel's stem are thin.
        foreach (var offset in PressTolerance)
            if (Physics.RayCast(cam.ScreenPointToRay(pointer + offset), out var hit, 30f, spray.CollidesWith))
                foreach (var p in pieces)
                    if (ReferenceEquals(p.Object, hit.Collider.Object)) { seenAt = hit.Point; return p; }
        SanitizedObject? nearest = null;
        float reach = RingReach;
        foreach (var ring in Runtime.Scenes.FindActive<PieceProgressRing>())
        {
            var sp = cam.WorldToScreen(ring.at);
            float d = Vector2.Distance(new Vector2(sp.X, sp.Y), pointer);
            if (sp.Z > 0f && d < reach && pieces.Contains(ring.piece)) (nearest, reach) = (ring.piece, d);
        }
        return nearest;
    }

    private Vector2 DragPoint(Camera cam, Vector2 size)
    {
        var now = turn.LocalEulerDegrees;
        float yaw = WrapDegrees(now.Y - _startTurn.Y), pitch = WrapDegrees(now.X - _startTurn.X);
        float s = MathF.Max(1e-4f, sensitivity) * AimRule.ReferenceFrameTime;
        var drag = new Vector2(yaw / (AimRule.YawRate * s) * size.X, -pitch / (AimRule.PitchRate * s) * size.Y) * gain;
        var h = cam.WorldToScreen(home);
        return new Vector2(h.X, h.Y) + drag;
    }

    private Vector2 KeptInView(Camera cam, Vector2 size, Vector2 p)
    {
        var min = safeMin * size;
        if (frontEdge is { } edge) min.Y = MathF.Max(min.Y, cam.WorldToScreen(edge).Y + 25f);
        var max = safeMax * size;
        // Whether or not it shows now: the card comes back (the pieces still lacking) mid-spray.
        if (ceiling is { } card) max.Y = MathF.Min(max.Y, card.ScreenRect.Y - CeilingGap);
        return Vector2.Clamp(p, min, Vector2.Max(min, max));
    }

    private static float MidSpeed(ParticleEmitter e) => (e.StartSpeed.Min + e.StartSpeed.Max) * 0.5f;

    /// <summary>
    /// The direction to launch at <paramref name="speed"/> so as to come down on <paramref name="target"/>
    /// under <paramref name="gravity"/>: the flatter of the two arcs, or the farthest-reaching one when
    /// the target is out of reach.
    /// </summary>
    public static Vector3 LaunchDirection(Vector3 from, Vector3 target, float speed, Vector3 gravity)
    {
        var d = target - from;
        float g = gravity.Length();
        if (g < 1e-5f || d.LengthSquared() < 1e-8f) return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
        var up = -gravity / g;
        float y = Vector3.Dot(d, up);
        var flat = d - y * up;
        float x = flat.Length();
        if (x < 1e-4f) return Vector3.Normalize(d);
        var across = flat / x;
        float v2 = speed * speed;
        float disc = v2 * v2 - g * (g * x * x + 2f * y * v2);
        float angle = disc < 0f ? MathF.PI / 4f : MathF.Atan((v2 - MathF.Sqrt(disc)) / (g * x));
        return across * MathF.Cos(angle) + up * MathF.Sin(angle);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot < -0.9999f)
        {
            var axis = Vector3.Cross(MathUtil.UpAxis, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
