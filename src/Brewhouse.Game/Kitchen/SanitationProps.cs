using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// Keeps this object on another object's world pose every frame. The kitchen's soap bottle uses it:
/// the station aims and parks the (hidden) soap object, and the bottle the player sees, with its spray,
/// rides along.
/// </summary>
public sealed class FollowPose : Behaviour
{
    public Transform target = null!;

    protected override void OnFirstFrame() => Snap();

    protected override void OnFrame() => Snap();

    private void Snap() => Transform.SetPositionAndRotation(target.Position, target.Rotation);
}

/// <summary>
/// The hose nozzle: sits where the hose's grip target is and points (its local −z) at the aim target,
/// so it turns with the player's aim one frame behind the pivot.
/// </summary>
public sealed class HoseNozzle : Behaviour
{
    public Transform grip = null!;
    public Transform aim = null!;

    protected override void OnFirstFrame() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var from = grip.Position;
        var dir = aim.Position - from;
        Transform.Position = from;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = LookRotation(Vector3.Normalize(dir));
    }

    /// <summary>A rotation whose local −z points along <paramref name="forward"/>, local y as near world up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathUtil.UpAxis;
        if (FMath.Abs(Vector3.Dot(forward, up)) > 0.999f) up = new Vector3(0, 0, 1);
        var back = -forward;
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var trueUp = Vector3.Cross(back, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            back.X, back.Y, back.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

/// <summary>
/// The hose's tube: a chain of segments laid each frame along a sagging curve from the back of the
/// nozzle down and out of the picture. The far end keeps a fixed offset from the nozzle, so the tube
/// goes wherever the nozzle goes (in, out, parked). Each segment is a unit-long piece along its local y.
/// </summary>
public sealed class HoseTube : Behaviour
{
    public Transform end = null!;
    /// <summary>Where on the nozzle the tube is fixed, in the nozzle's own space.</summary>
    public Vector3 endOffset;
    public Vector3 startOffset = new(0.3f, -1.4f, -0.8f);
    public Transform[] segments = Array.Empty<Transform>();
    public float sag = 0.35f;
    public float thickness = 0.07f;

    protected override void OnFirstFrame() => Lay();

    protected override void OnFrame() => Lay();

    private void Lay()
    {
        var b = end.TransformPoint(endOffset);
        var a = b + startOffset;
        // Leaves the nozzle about level, then hangs down towards the far end.
        var mid = new Vector3((a.X + b.X) * 0.5f, b.Y - sag, (a.Z + b.Z) * 0.5f);
        int n = segments.Length;
        var prev = a;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / n;
            var p = Bezier(a, mid, b, t);
            var d = p - prev;
            float len = d.Length();
            var s = segments[i];
            s.Position = (p + prev) * 0.5f;
            if (len > 1e-6f) s.Rotation = FromUp(d / len);
            // A little overlap hides the joints.
            s.LocalScale = new Vector3(thickness, len * 1.15f + 1e-4f, thickness);
            prev = p;
        }
    }

    private static Vector3 Bezier(Vector3 a, Vector3 c, Vector3 b, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * c + t * t * b;
    }

    /// <summary>The shortest rotation taking world up to <paramref name="dir"/>.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        var up = MathUtil.UpAxis;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, FMath.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, FMath.Acos(dot));
    }
}
