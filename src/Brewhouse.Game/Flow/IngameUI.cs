using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>Placeholder until the HUD is built.</summary>
public sealed class IngameUI : Behaviour
{
    public float sliderValue;
}
