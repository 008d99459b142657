using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Bottling.BottlingModels;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The filling wand's way into the bottle, as a hand would find it: close over the mouth the tip is
/// drawn onto the bottle's axis, so a drag down that comes near the neck goes in; once in, it stays
/// in the neck's column whatever the sideways drag, and above the bottle's floor; from anywhere else
/// it slides along the glass's outside instead of passing through it (the bottle's own outline,
/// widened by the tip's ball), and it never sinks into the counter. Run by the wand's
/// <see cref="ToolInView"/> just after the station has moved it.
/// </summary>
public sealed class WandGuide : Behaviour
{
    public Transform wand = null!;
    public Transform tip = null!;
    public Transform bottle = null!;
    /// <summary>The tip's ball: how far from the glass its centre keeps.</summary>
    public float tipRadius = 0.025f;
    /// <summary>How far off the axis the tip is in the neck (it stays within).</summary>
    public float inNeck = 0.012f;
    /// <summary>Over the mouth within this radius and <see cref="captureHeight"/> the tip is drawn onto the axis.</summary>
    public float captureRadius = 0.13f;
    public float captureHeight = 0.3f;
    /// <summary>How fast the draw onto the axis is at its strongest, per second.</summary>
    public float pull = 16f;

    private Vector3 _last;
    private bool _known;

    /// <summary>Shapes this frame's move; <paramref name="active"/> false only notes where the tip is.</summary>
    public void Apply(bool active)
    {
        var b = bottle.Position;
        var rel = tip.Position - b;
        var was = _known ? _last - b : rel;
        if (active) rel = Guided(rel, was, Time.FrameTime);
        wand.Position += b + rel - tip.Position;
        _last = tip.Position;
        _known = true;
    }

    private Vector3 Guided(Vector3 rel, Vector3 was, float dt)
    {
        const float lip = BottleHeight + 0.02f;
        var flat = Flat(rel);
        float r = flat.Length();
        bool wasIn = was.Y < lip && Flat(was).Length() <= inNeck + 1e-3f;
        // A quick drag may carry the tip from over the mouth to inside in one frame: it went in.
        bool cameDown = was.Y >= BottleHeight - 0.02f && Flat(was).Length() < captureRadius && r < captureRadius;
        if ((wasIn || cameDown) && rel.Y < lip)
        {
            // In the neck: along the axis only, above the floor.
            if (r > inNeck) flat *= inNeck / r;
            rel.Y = MathF.Max(rel.Y, BottleFillBottom + 0.04f);
        }
        else if (rel.Y >= BottleHeight - 0.02f && rel.Y < BottleHeight + captureHeight && r < captureRadius)
        {
            // Close over the mouth: drawn onto the axis, the more the closer; at the lip, right in.
            if (rel.Y < lip) flat = r > inNeck ? flat * (inNeck / r) : flat;
            else
            {
                float near = (1f - r / captureRadius) * (1f - (rel.Y - BottleHeight) / captureHeight);
                flat *= MathF.Exp(-pull * MathUtil.Clamp01(near) * dt);
            }
        }
        else if (rel.Y < lip)
        {
            // Beside the bottle: never through its glass. Pushed back out on the side it came from,
            // so a quick drag cannot carry it across to the other side.
            float outer = OuterRadiusAt(rel.Y) + tipRadius;
            if (r < outer)
            {
                var from = Flat(was);
                var away = from.Length() > 1e-5f ? Vector2.Normalize(from) : r > 1e-5f ? flat / r : Vector2.UnitX;
                flat = away * outer;
            }
        }
        rel.Y = MathF.Max(rel.Y, tipRadius);
        return new Vector3(flat.X, rel.Y, flat.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
