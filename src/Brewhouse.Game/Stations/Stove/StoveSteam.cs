using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>Steam over the pot from the start of the boil until the stove hands over.</summary>
public sealed class StoveSteam : Behaviour
{
    public StoveStation stove = null!;
    public ParticleEmitter steam = null!;

    protected override void OnFrame() => steam.EmissionEnabled = stove.HasBoiled && stove.IsStoving;
}
