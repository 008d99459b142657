using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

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
            if (len > 1e-6f) s.Rotation = KitchenKit.FromUp(d / len);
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
}
