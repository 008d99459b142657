using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>The beer in the bottle being poured: its surface stays level and sinks as the glass fills.</summary>
public sealed class PourBottleBeer : Behaviour
{
    public PouringBeerStation station = null!;
    public Renderer beer = null!;
    /// <summary>Points of the bottle's inside in its local space (bottom rim, shoulder, neck top).</summary>
    public Vector3[] insidePoints = Array.Empty<Vector3>();
    /// <summary>How full the bottle is before the pour.</summary>
    public float full = 0.92f;

    protected override void OnFrame()
    {
        float remaining = full * (1f - MathUtil.Clamp01(station.fillAmount / PouringBeerStation.FullAt) * 0.85f);
        float lo = float.MaxValue, hi = float.MinValue;
        var t = beer.Transform;
        foreach (var p in insidePoints)
        {
            float y = t.TransformPoint(p).Y;
            lo = Math.Min(lo, y);
            hi = Math.Max(hi, y);
        }
        beer.Material!.SetFloat(BeerShader.WorldSurface, MathUtil.Lerp(lo, hi, remaining));
    }
}
