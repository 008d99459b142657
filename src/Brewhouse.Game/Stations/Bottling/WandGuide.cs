using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Bottling.BottlingModels;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The filling wand's way into the bottle, as a hand would find it: close over the mouth the tip is
/// drawn onto the bottle's axis, so a drag down that comes near the neck goes in; once in, it stays
/// in the neck's column, a sideways drag lifting it out as an upward one does, and above the bottle's floor; from anywhere else
/// it slides along the glass's outside instead of passing through it (the bottle's own outline,
/// widened by the tip's ball), and it never sinks into the counter. Let go roughly at the mouth
/// (over it, or beside the neck), the wand settles into the neck at the depth where the beer runs:
/// strangers held it at every depth but the right one, or let go just short of the lip. Run by the
/// wand's <see cref="ToolInView"/> just after the station has moved it.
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

    /// <summary>Let go within this radius of the bottle's axis ...</summary>
    public float snapRadius = 0.24f;
    /// <summary>
    /// ... and from this far below the lip (beside the neck and the shoulder: a stranger held the tip
    /// there, taking it for inside) to this far over it, the wand settles in.
    /// </summary>
    public float snapBelow = 0.4f;
    public float snapAbove = 0.34f;
    /// <summary>How fast the settling wand moves, at least, in units per second.</summary>
    public float snapSpeed = 2.5f;

    /// <summary>Where the tip settles, over the bottle's base: in the neck, inside the fill volume.</summary>
    public const float FillDepth = BottleHeight - 0.12f;

    /// <summary>
    /// The bottle's fill level, when the scene tells it: a wand left in the neck of a bottle filled to
    /// <see cref="LiftOutAt"/> lifts itself out, as the hand that let it settle there would. Strangers
    /// waited for the bottle to fill, as the line told them, and were looking elsewhere, or paused, in
    /// the second between "Full!" and the beer running over. A wand held in stays where the hand keeps it.
    /// </summary>
    public Func<float>? level;
    public const float LiftOutAt = 1f;
    /// <summary>How fast the full bottle's wand rises out of the neck, in units per second.</summary>
    public float liftSpeed = 1.2f;

    /// <summary>The wand, let go in a full bottle, is lifting itself out.</summary>
    public bool LiftingOut { get; private set; }

    private Vector3 _last;
    private bool _known;
    private bool _wasHeld;
    private bool _overMouth;

    /// <summary>The wand is settling into the neck after being let go near the mouth.</summary>
    public bool Settling { get; private set; }

    /// <summary>Shapes this frame's move; <paramref name="active"/> false only notes where the tip is.</summary>
    public void Apply(bool active)
    {
        var b = bottle.Position;
        var rel = tip.Position - b;
        var was = _known ? _last - b : rel;
        bool held = Runtime.Pointer.Held;
        if (!active || held) { Settling = false; LiftingOut = false; }
        else if (_wasHeld && SettlesFrom(rel)) { Settling = true; _overMouth = false; }
        if (active && !held && !LiftingOut && !Settling && level is not null && level() >= LiftOutAt && InColumn(rel)) LiftingOut = true;
        if (LiftingOut) rel = new Vector3(0f, MathF.Min(rel.Y + liftSpeed * Time.FrameTime, BottleHeight + 0.5f), 0f);
        else if (Settling) rel = Settled(rel, Time.FrameTime);
        else if (active) rel = Guided(rel, was, Time.FrameTime);
        wand.Position += b + rel - tip.Position;
        _last = tip.Position;
        _known = true;
        _wasHeld = held && active;
    }

    /// <summary>
    /// Whether a wand let go with its tip at <paramref name="rel"/> (from the bottle's base) settles
    /// into the neck: roughly at the mouth, and not already deep enough to fill.
    /// </summary>
    public bool SettlesFrom(Vector3 rel)
    {
        float r = Flat(rel).Length();
        if (r > snapRadius) return false;
        float over = rel.Y - BottleHeight;
        if (over < -snapBelow || over > snapAbove) return false;
        return !(InColumn(rel) && rel.Y <= FillDepth + 0.01f);
    }

    // Over the mouth first, unless already in the neck, then straight down to the filling depth:
    // never through the glass.
    private Vector3 Settled(Vector3 rel, float dt)
    {
        var above = new Vector3(0f, BottleHeight + 0.04f, 0f);
        var down = new Vector3(0f, FillDepth, 0f);
        // On the axis (in the neck or over it) the way down is clear.
        _overMouth |= Flat(rel).Length() <= inNeck + 1e-3f;
        var goal = _overMouth ? down : rel.Y < above.Y ? new Vector3(rel.X, above.Y, rel.Z) : above;
        var step = goal - rel;
        float dist = step.Length();
        float move = MathF.Max(snapSpeed, 14f * dist) * dt;
        if (dist <= move || dist < 1e-4f)
        {
            if (_overMouth) Settling = false;
            return goal;
        }
        return rel + step * (move / dist);
    }

    private bool InColumn(Vector3 rel) => rel.Y < BottleHeight + 0.02f && Flat(rel).Length() <= inNeck + 1e-3f;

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
            // In the neck: along the axis only, above the floor. Once in, a pull to the side lifts it
            // by as much: strangers pulled a full bottle's wand sideways, which only held it in while
            // the beer ran over.
            float side = wasIn ? MathF.Max(0f, r - inNeck) : 0f;
            if (r > inNeck) flat *= inNeck / r;
            rel.Y = MathF.Max(rel.Y + side, BottleFillBottom + 0.04f);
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
