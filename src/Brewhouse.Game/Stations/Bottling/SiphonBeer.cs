using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// On the bottle's fill volume: while the siphon stays inside, the beer rises 0.3 a second (with no
/// upper limit); when anything leaves the volume of a bottle filled past 0.9 the station moves on to
/// the cap. Leaving earlier changes nothing, so the siphon can go back in and carry on.
/// </summary>
public sealed class SiphonBeer : Behaviour
{
    public const string LevelProperty = "_Level";
    public const float FillPerSecond = 0.3f;
    public const float FullEnough = 0.9f;

    public Renderer beerFillMR = null!;

    private float beerLEvel;
    private BottlingStation? bs;
    private bool didProgress;

    /// <summary>The fill level as the bottle's beer shows it.</summary>
    public float Level => beerLEvel;

    protected override void OnFirstFrame()
    {
        bs = FindInAncestors<BottlingStation>();
        didProgress = false;
    }

    protected override void OnVolumeStay(Collider other)
    {
        if (!other.Object.CompareTag(BottlingStation.SiphonTag)) return;
        beerLEvel += FillPerSecond * Time.PhysicsStep;
        beerFillMR.Material!.SetFloat(LevelProperty, beerLEvel);
    }

    protected override void OnVolumeExited(Collider other)
    {
        // Any collider leaving counts, not only the siphon.
        if (beerLEvel <= FullEnough) return;
        bs ??= FindInAncestors<BottlingStation>();
        if (bs is null) return;
        bs.SiphonPulledOut();
        if (!didProgress)
        {
            bs.Progress();
            didProgress = true;
        }
    }
}
