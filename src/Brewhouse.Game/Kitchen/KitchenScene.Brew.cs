// The brew of the scene (BrewRecorder: what the player did, the beer's colour) and its report card on
// the game-over screen. Every piece of the kitchen that shows the beer takes its colour from
// k.Brew (k.Brew.Tint(material) or k.Brew.Tint(emitter)); nothing keeps a beer colour of its own.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    private const float BrewCardWidth = 620f, BrewCardHeight = 470f;

    // Right after the flow: every station's builder may tint its liquids through it.
    static partial void BuildBrew(KitchenParts k)
    {
        var o = new SceneObject("Brew", k.Runtime);
        k.Brew = o.Add<BrewRecorder>();
        k.Brew.journal = k.Options.Journal;
    }

    /// <summary>The game-over screen: a light dim and the brew's report card with Retry and Quit.</summary>
    private static void BuildGameOverScreen(KitchenParts k)
    {
        var screen = k.GameOverObject;
        if (screen.Find<Canvas>() is null) screen.Add<Canvas>().SortOrder = 10;
        if (screen.Find<UiElement>() is null) screen.Add<UiElement>();

        // A light dim: the poured glass beside the card is the picture the brew ends on.
        var card = BuildCard(screen, 0.28f, Vector2.Zero, new Vector2(BrewCardWidth, BrewCardHeight), out var badge);
        var glyph = UiChild(badge, "Glyph").Stretch().Object.Add<Image>();
        glyph.Sprite = HudArt.StageGlyph(HudArt.Stage.Cheers);
        glyph.PreserveAspect = true;
        var c = card.AddOrGet();

        // ---- the header: a glass of the beer on the left, name and stars beside it ----
        var glassAt = UiChild(card, "Glass").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -62f), new Vector2(92f, 150f));
        Panel(UiChild(glassAt.Object, "Shell").Stretch(), new Color(0.86f, 0.93f, 0.96f), 16f);
        var beer = Panel(UiChild(glassAt.Object, "Beer").Span(new Vector2(0f, 0f), new Vector2(1f, 0.78f), 7f), Beer.Default, 11f);
        var foam = Panel(UiChild(glassAt.Object, "Foam").Span(new Vector2(0f, 0.7f), new Vector2(1f, 0.94f), 5f), Beer.FoamOf(Beer.Default), 12f);

        var title = Label(UiChild(card, "Title").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -66f), new Vector2(440f, 56f)),
            "Cheers!", 40f, new Color(0.62f, 0.34f, 0.1f));
        title.Align = TextAlign.Left;
        var stars = new Image[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UiChild(card, $"Star{i}").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(146f + i * 62f, -128f), new Vector2(58f, 58f));
            stars[i] = star.Object.Add<Image>();
            stars[i].Sprite = HudArt.Star;
            stars[i].PreserveAspect = true;
            stars[i].Color = BrewCard.StarUnlit;
        }
        var newBest = UiChild(card, "NewBest").Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-22f, -136f), new Vector2(130f, 40f));
        Panel(UiChild(newBest.Object, "Face").Stretch(), new Color(0.45f, 0.66f, 0.28f), 20f);
        Label(UiChild(newBest.Object, "Label").Stretch(), "New best!", 22f, Color.White, outline: true);
        newBest.Object.Active = false;

        // ---- the three lines ----
        Text Line(string name, string caption, float y)
        {
            var row = UiChild(card, name).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(BrewCardWidth - 60f, 34f));
            var cap = Label(UiChild(row.Object, "Caption").Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 34f)), caption, 18f, new Color(0.62f, 0.5f, 0.4f));
            cap.Align = TextAlign.Left;
            var text = Label(UiChild(row.Object, "Text").Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(BrewCardWidth - 142f, 34f)), "", 21f, HudArt.Cocoa);
            text.Align = TextAlign.Left;
            return text;
        }
        var best = Line("Best", "Best", -226f);
        var cost = Line("CostMost", "Cost most", -266f);
        var tip = Line("Tip", "Tip", -306f);

        // Retry on the left, the way forward; Quit beside it, quieter.
        var gameOver = k.GameOver;
        k.RetryButton = EndScreenButton(card, "Retry", -135f, HudArt.Amber, () => { if (gameOver.IsLive()) gameOver.Retry(); }, out var retryFace, out var retryRing);
        k.QuitButton = EndScreenButton(card, "Quit", 135f, new Color(0.62f, 0.5f, 0.4f), () => { if (gameOver.IsLive()) gameOver.Quit(); }, out var quitFace, out var quitRing);

        var brewCard = screen.Add<BrewCard>();
        brewCard.card = c;
        brewCard.title = title;
        brewCard.stars = stars;
        brewCard.best = best;
        brewCard.costMost = cost;
        brewCard.tip = tip;
        brewCard.newBest = newBest.Object;
        brewCard.glassBeer = beer;
        brewCard.glassFoam = foam;
        brewCard.buttons = new[] { k.RetryButton, k.QuitButton };
        brewCard.faces = new[] { retryFace, quitFace };
        brewCard.rings = new[] { retryRing, quitRing };
        k.BrewCard = brewCard;
        k.Brew.card = brewCard;
    }

    private static UiElement AddOrGet(this SceneObject o) => o.Find<UiElement>() ?? o.Add<UiElement>();

    private static Button EndScreenButton(SceneObject card, string label, float x, Color face, Action clicked, out Image faceImage, out SceneObject ring)
    {
        var root = UiChild(card, label).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 36f), new Vector2(230f, 80f));
        Shadow(root.Object, 8f);
        // The keyboard's focus: a white ring round the face.
        var ringElement = UiChild(root.Object, "Focus").Stretch(-6f);
        Panel(ringElement, Color.White, 46f);
        ring = ringElement.Object;
        faceImage = Panel(UiChild(root.Object, "Face").Stretch(), face, 40f);
        Label(UiChild(root.Object, "Label").Stretch(), label, 40f, Color.White, outline: true);
        var button = root.Object.Add<Button>();
        button.Clicked += clicked;
        return button;
    }
}

// The brew's share of the kitchen's references.
public sealed partial class KitchenParts
{
    /// <summary>The brew of this scene: the beer's colour (read it here) and what the player did.</summary>
    public BrewRecorder Brew = null!;
    public BrewCard BrewCard = null!;
}

/// <summary>On a malt tower: the malt it holds (the brew reads it; the built-in player picks by it).</summary>
public sealed class MaltKind : Behaviour
{
    public MaltType malt;
}
