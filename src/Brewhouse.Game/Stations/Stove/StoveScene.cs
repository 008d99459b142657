// The stove station, built in code (models in StoveModels, flames and steam beside them).
// Where things stand (world units, see KitchenLayout):
//   - the station is centred at x = -6 on the counter top (y = 1.0); "right" below means right on
//     screen, which is world -x (the station cameras look towards +z);
//   - a cream cooktop with one working knob on its front; the brew pot on its burner, its inside
//     (bottom and walls) as colliders, the liquid surface as a disc inside it;
//   - the malt sack waits up and left of the pot, inside the frame (where the malt station's carry
//     ends), drops into the pot from just over its rim, is lifted back there and shrinks away;
//   - two hops bowls and a yeast packet, parked out of view behind the camera until they pour;
//   - the stirring spoon, shown only while it stirs (StovePropsAway); the hose is rigged for the station but not shown.
//
// Choices for play: the scene lists two hops bowls, so the second one tips its hops into the pot on
// the first frame of the scene and the stove begins at the sack: the pot is filled with water in the
// scene (its amount starts at the goal), so the player's part at the stove is the heat. The hose is
// still rigged (the station needs one) but has no model: a hose that slides away unused, with a tap
// left alone on the wall, only told the player of a step that is not theirs.
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Stove.StoveModels;

namespace Brewhouse.Game.Stations.Stove;

public static partial class StoveScene
{
    /// <summary>Layer of the yeast packets' colliders: what a tap at the yeast step may pick.</summary>
    public const int YeastLayer = KitchenLayers.Yeast;

    private const float StovePotZ = 0.05f;
    private const float StoveWaterGoal = 0.3f;

    internal static void Build(KitchenParts k)
    {
        var kit = new KitchenKit(k, GameController.Station.stove);
        const float potZ = StovePotZ;

        var stove = kit.PlaceStation<StoveStation>("Stove", out var stoveObj);
        var parent = stoveObj.Transform;
        k.Stove = stove;
        if (k.Controller is not null) k.Controller.stoveStation = stove;
        stove.currentStep = StoveStation.Step.fillWater;
        stove.sensitivity = 1.2f;
        // The malt in the sack decides it when the sack closes (see BrewRecorder); until then the default beer.
        stove.beerColor = k.Brew.BeerColor;

        // ---- cooktop, knob, flames ----
        var top = kit.PropAt("Cooktop", CooktopSlab(), Enamel(), kit.At(0f, 1.04f, potZ), parent);
        CooktopParts(kit, top.Transform);

        // The knob the HUD turns on the first press; a dummy one beside it for the cold burner.
        var brass = KnobBrass();
        var knob = kit.Place("StoveKnob", kit.At(0.45f, 1.045f, potZ - 0.545f), parent);
        knob.Tag = StoveStation.KnobTag;
        Knob(kit, knob.Transform, brass);
        knob.Add<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.06f);
        var knobAnim = knob.Add<AnimationController>();
        knobAnim.AddState("Off", new AnimationClip("Off", 0f).Rotate("", Vector3.Zero, Vector3.Zero));
        knobAnim.AddState("TurnKnob", new AnimationClip("TurnKnob", 0.35f).Rotate("", Vector3.Zero, new Vector3(0f, 0f, -110f), ease: true));
        knobAnim.AddState("TurnKnobBack", new AnimationClip("TurnKnobBack", 0.35f).Rotate("", new Vector3(0f, 0f, -110f), Vector3.Zero, ease: true));
        stove.stoveKnobAnim = knobAnim;
        kit.PropAt("Knob Cap 2", KnobCap(), brass, kit.At(0.62f, 1.045f, potZ - 0.545f), parent, new Vector3(-90f, 0f, 0f));

        // Lit while the knob is turned.
        var flames = kit.Place("Flames", kit.At(0f, CooktopTop + 0.005f, potZ), parent);
        var ring = kit.Child("FlameRing", flames.Transform);
        FlameRing(kit, ring.Transform);
        var flame = flames.Add<StoveFlame>();
        flame.knob = knob.Transform;
        flame.flames = ring.Transform;
        ring.Active = false;

        // ---- the pot, its inside, the liquid ----
        var pot = kit.PropAt("BrewPot", Pot(), KitchenKit.Lit(KitchenProps.Steel, "Pot Steel"), kit.At(0f, CooktopTop, potZ));
        pot.Add<Pot>();
        PotHandles(kit, pot.Transform);
        kit.Shadow(pot.Transform, PotRadius + 0.12f, 0.35f);

        // The bottom takes the water's hits and carries the pot contents; the walls keep the sack and the hops in.
        float bottom = CooktopTop + PotWall;
        var inside = kit.Place("PotInside", kit.At(0f, bottom - 0.05f, potZ));
        inside.Add<BoxCollider>().Size = new Vector3(PotInner * 2f, 0.1f, PotInner * 2f);
        PotWalls(kit, pot.Transform);

        // A disc that rises from the bottom to the water level of a full pot.
        float discRadius = PotInner - 0.006f;
        var surface = kit.PropAt("BeerPlane", LiquidDisc(discRadius), WortShader.CreateMaterial(discRadius), kit.At(0f, bottom + 0.01f, potZ));
        stove.beerPlane = surface;
        var contents = inside.Add<InsidePot>();
        contents.beerLevel = surface;
        contents.waterLevelGoal = StoveWaterGoal;
        // Filled in the scene: the first frame already finds the pot full (see the note at the top).
        contents.waterLevelAmount = StoveWaterGoal;
        contents.waterPerParticle = 0.004f;
        contents.waterColor = new Color(0.78f, 0.9f, 0.97f);
        k.PotContents = contents;

        // ---- the malt sack: waits above the frame towards the malt station, drops from just over the rim ----
        // Low enough over the pot that the sack, tuft and all, hangs clear of the progress bar.
        stove.bagDropPosition = kit.Place("BagDropPosition", kit.At(0f, CooktopTop + PotHeight + SackRadius + 0.04f, potZ)).Transform;
        // Its start, where the malt station's carry ends and where it is lifted back to, lies inside the
        // picture (up and to the left of the pot, under the progress bar): a sack that flew off past the
        // corner looked thrown away, and one parked out there showed in wider windows.
        // As far from the drop as ever (the drop takes as long), but low enough that the sack lifted back
        // there keeps its tie under the bar.
        var sack = kit.Place("MaltBag", kit.At(-0.966f, CooktopTop + PotHeight + SackRadius + 0.23f, potZ));
        Sack(kit, sack.Transform);
        sack.Add<SphereCollider>().Radius = SackRadius;
        var sackBody = sack.Add<RigidBody>();
        sackBody.IsKinematic = true;
        sackBody.Mass = 1.5f;
        sackBody.LinearDrag = 2f; // it sinks into the wort rather than dropping like a stone
        stove.maltBag = sack;
        // The sack reaches the liquid about a third of a second after it is released.
        stove.maltBagSplash = kit.EmitterTemplate("MaltBagSplash", EmitterPresets.OneShot with
        {
            Bursts = new Burst[] { new(0.3f, 46), new(0.36f, 20) },
            StartLifetime = new(0.5f, 0.85f),
            StartSpeed = new(1.4f, 2.8f),
            StartSize = new(0.05f, 0.09f),
            StartColor = new Color(0.92f, 0.97f, 1f, 0.95f),
            GravityModifier = 1f,
            ShapeAngle = 40f,
            ShapeRadius = SackRadius * 1.1f,
            EndSizeFactor = 0.6f,
        }, new Vector3(0f, -SackRadius * 0.8f, 0f), new Vector3(90f, 0f, 0f));

        // ---- the hose: rigged but not shown ----
        // The pot stands filled (see the note at the top), so the stove's water step never comes in
        // this scene: the station still gets its hose and jet, but no gun, tube or tap stands in the
        // kitchen to suggest a step the player never meets.
        var hosePosition = kit.At(1.0f, 1.72f, 0.05f);
        var hose = HoseRig.Build(kit, new HoseRigSpec
        {
            Name = "StoveHose", Position = hosePosition,
            GunRotation = KitchenKit.LookRotation(kit.At(0f, 1.9f, potZ) - hosePosition),
            TargetDummyAt = new Vector3(0f, -0.12f, 0.06f), AimDummyAt = new Vector3(0f, 0f, -0.6f),
        });
        // The hand cursor still knows the rig's grip, for a run whose stove begins at its water step.
        KitchenScene.GripVolume(hose.Nozzle.Object, new Vector3(0f, -0.04f, -0.12f), new Vector3(0.11f, 0.24f, 0.44f));
        stove.gripMask = LayerMask.Of(KitchenScene.ToolGripLayer);
        var water = hose.Water("StoveWater", EmitterPresets.Jet with
        {
            Duration = 1f,
            RateOverTime = 90f,
            StartLifetime = new(0.8f, 1.1f),
            StartSpeed = new(2.6f, 3.2f),
            StartSize = new(0.035f, 0.055f),
            StartColor = new Color(0.7f, 0.86f, 1f, 0.85f),
            GravityModifier = 1f,
            Bounce = 0f,
            MaxParticles = 200,
            FadeOut = true,
        }, new Vector3(0f, 0f, -0.31f), tag: InsidePot.WaterTag);
        stove.hose = hose.Hose;
        stove.hoseRotateDummy = hose.Pivot;
        stove.waterFX = water;
        stove.hoseTargetDummy = hose.TargetDummy;
        stove.hoseAimTargetDummy = hose.AimDummy;
        stove.hoseTarget = hose.Target;
        stove.hoseAimTarget = hose.AimTarget;

        // ---- two hops bowls right of the pot, tipped over it from above ----
        // On screen to the right: the pour tips towards the pot.
        stove.hobsPourTransform = kit.Place("HobsPourTransform", kit.At(-0.22f, 1.82f, potZ - 0.02f), eulerDegrees: new Vector3(0f, 0f, 118f)).Transform;
        stove.hobsClickMask = LayerMask.None;
        var bowlMesh = HopsBowl();
        var bowlMaterial = KitchenKit.Lit(new Color(0.93f, 0.86f, 0.74f), "Bowl");
        var hopMaterial = KitchenKit.Lit(new Color(0.56f, 0.74f, 0.3f), "Hops");
        var hopMesh = MeshBuilder.Sphere(0.03f, 8, 6, "Hop");
        var bowlPlaces = new[] { kit.OnCounter(-0.62f, -0.5f), kit.OnCounter(-0.95f, -0.3f) };
        for (int b = 0; b < bowlPlaces.Length; b++)
        {
            var bowl = kit.PropAt($"HopsBowl{b}", bowlMesh, bowlMaterial, bowlPlaces[b]);
            FillWithHops(kit, bowl.Transform, hopMesh, hopMaterial);
            stove.hobsList.Add(bowl.Add<HobsBowl>());
        }

        // ---- the yeast packet, left of the pot, poured from its open top ----
        stove.yeastPourTransform = kit.Place("YeastPourTransform", kit.At(0.2f, 1.85f, potZ - 0.02f), eulerDegrees: new Vector3(0f, 0f, -130f)).Transform;
        stove.yeastClickMask = LayerMask.Of(YeastLayer);
        stove.stirClickMask = LayerMask.None;
        var packet = kit.Place("YeastPacket", kit.At(0.8f, KitchenLayout.CounterTop + 0.09f, -0.45f));
        packet.Layer = YeastLayer;
        YeastPacket(kit, packet.Transform);
        packet.Add<BoxCollider>().Size = new Vector3(PacketWidth, PacketHeight, PacketDepth);
        YeastGrains(kit, packet.Transform);
        var yeast = packet.Add<YeastPacket>();
        yeast.pourPS = kit.Emitter("YeastStream", packet.Transform, EmitterPresets.Stream with
        {
            RateOverTime = 60f,
            StartLifetime = new(0.5f, 0.7f),
            StartSpeed = new(0.3f, 0.6f),
            StartSize = new(0.015f, 0.025f),
            StartColor = new Color(0.92f, 0.84f, 0.62f),
            GravityModifier = 1f,
            ShapeAngle = 10f,
            ShapeRadius = 0.02f,
            FadeOut = false,
        }, new Vector3(0f, 0.09f, 0f), new Vector3(-90f, 0f, 0f)); // out of the packet's open top
        stove.yeastList.Add(yeast);

        // ---- the stirring spoon, waiting right of the frame ----
        var stirTool = kit.Place("StirTool", kit.At(0f, CooktopTop + PotWall, potZ));
        var spoon = kit.Child("Spoon", stirTool.Transform);
        StirSpoon(kit, spoon.Transform);
        stove.stirTool = StirStates(stirTool.Add<AnimationController>());
        var away = stoveObj.Add<StovePropsAway>();
        (away.stove, away.spoon) = (stove, spoon);

        // ---- steam over the pot while it boils ----
        var steam = kit.Emitter("Steam", null, EmitterPresets.Stream with
        {
            RateOverTime = 16f,
            StartLifetime = new(1.4f, 2.2f),
            StartSpeed = new(0.25f, 0.45f),
            StartSize = new(0.14f, 0.24f),
            StartColor = new Color(1f, 1f, 1f, 0.38f),
            GravityModifier = -0.015f,
            ShapeAngle = 12f,
            ShapeRadius = PotRadius * 0.7f,
            EndSizeFactor = 2.6f,
            MaxParticles = 80,
        }, kit.At(0f, CooktopTop + PotHeight - 0.05f, potZ), new Vector3(90f, 0f, 0f)); // emit upwards
        var steamer = steam.Object.Add<StoveSteam>();
        steamer.stove = stove;
        steamer.steam = steam;

        // ---- the hint, on the line every other stage uses ----
        // The HUD's own label by the slider stays (the first-time hints keep their memory of the heat
        // on it) but says nothing: one line, in one place and style, tells each stage's next move.
        if (k.HeatHint.IsLive() && k.HeatHint.Find<Text>() is { } besideSlider) besideSlider.Content = "";
        k.StoveHintLine = KitchenScene.BuildHintLine(k, "Stove Hint", () => StoveHint(k));

        // Only a run that begins here needs a stand-in for the malt station switching the stove on.
        if (k.Options.StartStation == GameController.Station.stove) stoveObj.Add<StoveSceneStart>().stove = stove;
    }

    public const string StoveHeatHint = "Hold anywhere to heat the pot";
    // Short enough for the hint line: the longer wording ran past the ends of its panel.
    public const string StoveTooCoolHint = "Too cool: hold, back into the green";
    public const string StoveTooHotHint = "Too hot: let go, back into the green";
    /// <summary>While it boils in the band: nothing else showed that the boil had begun, nor that it lasts.</summary>
    public const string StoveBoilingHint = "Boiling! Keep the heat in the green";

    /// <summary>
    /// What the stove's line says now: how to heat, while the slider asks for heat and the boil has not
    /// begun; once it boils, while the heat is out of the green band, which way to bring it back. The
    /// brew is judged on the time the boil spends in the band, and players who let the heat sink after
    /// the first touch of green heard "Well done!" and learned only at the end that the boil was cold.
    /// </summary>
    public static string? StoveHint(KitchenParts k)
    {
        var s = k.Stove;
        if (k.Controller is null || k.Controller.currentStation != GameController.Station.stove) return null;
        bool sliderShown = k.Hud.cookSlider is { } slider && slider.Object.ActiveInTree;
        if (!sliderShown) return null;
        if (!s.HasBoiled) return s.currentStep == StoveStation.Step.boil && k.HeatHint.ActiveInTree ? StoveHeatHint : null;
        float heat = k.Controller.ingameUI?.sliderValue ?? 0f;
        return heat <= KitchenScene.CookBandMin ? StoveTooCoolHint : heat >= KitchenScene.CookBandMax ? StoveTooHotHint : StoveBoilingHint;
    }

    // The spoon comes in from the right, stirs fast three times round the pot, then slowly for as
    // long as the station wants.
    private static AnimationController StirStates(AnimationController anim)
    {
        var away = new Vector3(-2.9f, 1.3f, -0.4f);
        var awayTilt = new Vector3(0f, 0f, 40f);
        var lean = new Vector3(-12f, 0f, 22f);
        const float r = 0.16f, y = 0.08f;
        Vector3 Round(float turn) => new(FMath.Cos(turn * 2f * FMath.PI) * r, y, FMath.Sin(turn * 2f * FMath.PI) * r);

        anim.AddState("Away", new AnimationClip("Away", 0f).Move("Spoon", away, away).Rotate("Spoon", awayTilt, awayTilt));
        anim.AddState("MoveIn", new AnimationClip("MoveIn", 0.6f).Move("Spoon", away, Round(0f), ease: true).Rotate("Spoon", awayTilt, lean, ease: true));

        // The stir is asked for a frame after the move-in starts, so it brings the spoon in itself.
        const float inTime = 0.5f, turn = 0.5f;
        var keys = new List<(float, Vector3)> { (0f, away), (inTime, Round(0f)) };
        for (int i = 1; i <= 24; i++) keys.Add((inTime + turn * i / 8f, Round(i / 8f)));
        var stir = new AnimationClip("StirFast", inTime + turn * 3f).Move("Spoon", keys.ToArray()).Rotate("Spoon", (0f, awayTilt), (inTime, lean), (inTime + turn * 3f, lean));
        anim.AddState("StirFast", stir).Then("Stirring");
        var slowKeys = new List<(float, Vector3)>();
        for (int i = 0; i <= 8; i++) slowKeys.Add((1.2f * i / 8f, Round(i / 8f)));
        anim.AddState("Stirring", new AnimationClip("Stirring", 1.2f, looping: true).Move("Spoon", slowKeys.ToArray()).Rotate("Spoon", lean, lean));
        return anim;
    }
}
