using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>The bottling and pouring scenes' beer, painted in the brew's colour.</summary>
internal static class BeerTint
{
    /// <summary>A beer of the shared beer shader in the brew's colour, its foam to match.</summary>
    internal static void Beer(KitchenParts k, Renderer beer)
    {
        k.Brew.Tint(beer, BeerShader.ColorProperty);
        k.Brew.Tint(c => beer.DrawnMaterial(0).SetColor(BeerShader.FoamColorProperty, Brew.Beer.FoamOf(c)));
    }

    /// <summary>The bottle's label, its badge repainted in the beer's colour when the sack decides it.</summary>
    internal static Material Label(KitchenParts k)
    {
        var texture = BottlingModels.LabelTexture(k.Brew.BeerColor);
        var m = KitchenKit.Lit(Color.White, "Label", texture);
        k.Brew.Tint(c => BottlingModels.PaintLabel(texture, c));
        return m;
    }
}
