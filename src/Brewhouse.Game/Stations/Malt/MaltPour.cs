using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// Lets the malt pieces come out of the spout of the tower that pours them. The station keeps its
/// hidden pieces on a wide disc round its malt parent (hidden inside the counter in the kitchen) and
/// only shows and throws one when it drops it; on that first frame the piece asks this for its place:
/// under the spout of the tower that is pouring, at its place on the disc shrunk to the spout's width,
/// in that tower's malt colour (<see cref="GrainSprites"/> draws it).
/// </summary>
public sealed class MaltPour : Behaviour
{
    public MaltTower[] towers = Array.Empty<MaltTower>();
    /// <summary>Per tower: the point just under its spout where the pieces appear.</summary>
    public Transform[] spouts = Array.Empty<Transform>();
    /// <summary>Per tower: the colour of its malt's pieces.</summary>
    public Color[] grainColors = Array.Empty<Color>();
    /// <summary>The spot the picked tower glides to: without a selected tower, the one nearest it pours.</summary>
    public Transform dispensingSpot = null!;
    /// <summary>Radius of the disc the pieces wait on, and of the stream under the spout.</summary>
    public float waitingRadius = MaltPreperationStation.SpawnRadius;
    public float streamRadius = 0.02f;

    /// <summary>The tower pouring now: the selected one, else the one nearest the dispensing spot.</summary>
    public int PouringTower()
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < towers.Length; i++)
        {
            if (!towers[i].IsLive()) continue;
            if (towers[i].isSelected) return i;
            float d = Vector3.DistanceSquared(towers[i].Transform.Position, dispensingSpot.Position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>Moves a piece that has just been dropped under the pouring spout, keeping its throw.</summary>
    public void Pour(PouredGrain grain)
    {
        int i = PouringTower();
        if (i < 0 || i >= spouts.Length) return;
        var t = grain.Transform;
        var offset = t.Parent is { } p ? t.Position - p.Position : Vector3.Zero;
        offset.Y = 0f;
        float scale = waitingRadius > 0f ? streamRadius / waitingRadius : 0f;
        t.Position = spouts[i].Position + offset * scale;
        var rb = grain.Find<RigidBody>();
        if (rb is not null)
        {
            // A little tumble, from the piece's own place on the disc (so a run replays the same).
            rb.AngularVelocity = new Vector3(offset.Z, offset.X, offset.X - offset.Z) * 30f;
        }
        if (i < grainColors.Length) grain.color = grainColors[i];
        grain.poured = true;
    }
}

/// <summary>On a malt piece: the frame it is first shown, it takes its place under the pouring spout.</summary>
public sealed class PouredGrain : Behaviour
{
    public MaltPour pour = null!;
    /// <summary>The malt's colour, given when it is poured.</summary>
    public Color color = Color.White;
    /// <summary>Shown and placed under the spout (until then it waits out of sight).</summary>
    public bool poured;
    /// <summary>Come to rest in the sack, or near it (counted once, for its sound).</summary>
    public bool landed;
    public int framesShown;

    protected override void OnFirstFrame()
    {
        if (pour.IsLive()) pour.Pour(this);
    }
}
