// The brew of the scene (BrewRecorder: what the player did, the beer's colour) and its report on the
// game-over card. Every piece of the kitchen that shows the beer takes its colour from k.Brew
// (k.Brew.Tint(material) or k.Brew.Tint(emitter)); nothing keeps a beer colour of its own.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>The end card's size: room for the glass, the name, the stars, three lines and the buttons.</summary>
    public static readonly Vector2 BrewCardSize = new(620f, 470f);

    /// <summary>The width of the card's three lines; their texts keep to <see cref="BrewReport.MaxLineChars"/> to fit it.</summary>
    public const float BrewLineWidth = 450f;

    // Right after the flow: every station's builder may tint its liquids through it.
    static partial void BuildBrew(KitchenParts k)
    {
        var o = new SceneObject("Brew", k.Runtime);
        k.Brew = o.Add<BrewRecorder>();
        k.Brew.journal = k.Options.Journal;
    }

    // The report's half of the end card: a glass of the beer on the left, its name and stars beside
    // it, "New best!" on the right, then the three lines over the buttons.
    private static void BuildBrewReport(KitchenParts k, SceneObject screen, SceneObject card)
    {
        var top = new Vector2(0f, 1f);
        var glassAt = UiChild(card, "Glass").Place(top, top, new Vector2(44f, -62f), new Vector2(92f, 150f));
        Panel(UiChild(glassAt.Object, "Shell").Stretch(), new Color(0.86f, 0.93f, 0.96f), 16f);
        var beer = Panel(UiChild(glassAt.Object, "Beer").Span(new Vector2(0f, 0f), new Vector2(1f, 0.78f), 7f), Beer.Default, 11f);
        var foam = Panel(UiChild(glassAt.Object, "Foam").Span(new Vector2(0f, 0.7f), new Vector2(1f, 0.94f), 5f), Beer.FoamOf(Beer.Default), 12f);

        var title = Label(UiChild(card, "Title").Place(top, top, new Vector2(152f, -66f), new Vector2(460f, 56f)),
            "Cheers!", 36f, new Color(0.62f, 0.34f, 0.1f));
        title.Align = TextAlign.Left;
        var stars = new Image[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UiChild(card, $"Star{i}").Place(top, top, new Vector2(148f + i * 62f, -128f), new Vector2(58f, 58f));
            stars[i] = star.Object.Add<Image>();
            stars[i].Sprite = HudArt.Star;
            stars[i].PreserveAspect = true;
            stars[i].Color = BrewCard.StarUnlit;
        }
        var newBest = UiChild(card, "NewBest").Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-26f, -136f), new Vector2(130f, 40f));
        Panel(UiChild(newBest.Object, "Face").Stretch(), new Color(0.45f, 0.66f, 0.28f), 20f);
        Label(UiChild(newBest.Object, "Label").Stretch(), "New best!", 22f, Color.White, outline: true);
        newBest.Object.Active = false;

        Text Line(string name, string caption, float y)
        {
            var row = UiChild(card, name).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(BrewCardSize.X - 60f, 34f));
            var cap = Label(UiChild(row.Object, "Caption").Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(104f, 34f)),
                caption, 17f, new Color(0.62f, 0.5f, 0.4f));
            cap.Align = TextAlign.Left;
            var text = Label(UiChild(row.Object, "Text").Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(BrewLineWidth, 34f)),
                "", 19f, HudArt.Cocoa);
            text.Align = TextAlign.Left;
            return text;
        }

        var brewCard = screen.Add<BrewCard>();
        brewCard.card = card.Find<UiElement>()!;
        brewCard.title = title;
        brewCard.stars = stars;
        brewCard.best = Line("Best", "Went best", -226f);
        brewCard.costMost = Line("CostMost", "Cost most", -266f);
        brewCard.tip = Line("Tip", "Next time", -306f);
        brewCard.newBest = newBest.Object;
        brewCard.glassBeer = beer;
        brewCard.glassFoam = foam;
        brewCard.placement = screen.Find<Hud.EndCardPlacement>();
        k.BrewCard = brewCard;
        k.Brew.card = brewCard;
    }
}

// The brew's share of the kitchen's references.
public sealed partial class KitchenParts
{
    /// <summary>The brew of this scene: the beer's colour (read it here) and what the player did.</summary>
    public BrewRecorder Brew = null!;
    /// <summary>The stove popup's word on the boil.</summary>
    public BoilVerdict? BoilVerdict;
    public BrewCard BrewCard = null!;
}

/// <summary>On a malt tower: the malt it holds (the brew reads it; the built-in player picks by it).</summary>
public sealed class MaltKind : Behaviour
{
    public MaltType malt;
}
