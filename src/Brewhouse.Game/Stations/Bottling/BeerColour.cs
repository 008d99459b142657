using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// One beer colour from the pot to the glass: the stove's <c>beerColor</c> (the scene's value, which
/// the brew may change) is copied onto every liquid these stations show, whenever it changes. Each
/// entry names the renderer and the colour property its shader reads.
/// </summary>
public sealed class BeerColour : Behaviour
{
    public StoveStation stove = null!;
    public readonly List<(Renderer renderer, string property)> liquids = new();

    private Color _shown;
    private bool _known;

    protected override void OnFrame()
    {
        var c = stove.beerColor;
        if (_known && c == _shown) return;
        _known = true;
        _shown = c;
        foreach (var (r, property) in liquids)
            if (r.IsLive()) r.Material!.SetColor(property, c with { A = r.Material.GetColor(property).A });
    }

    /// <summary>Adds a renderer whose shader reads the colour as <c>_Color</c>.</summary>
    public BeerColour Tint(Renderer r) => Tint(r, Material.ColorProperty);

    public BeerColour Tint(Renderer r, string property)
    {
        liquids.Add((r, property));
        return this;
    }
}
