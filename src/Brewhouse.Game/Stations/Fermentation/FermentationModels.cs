using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// Meshes and materials of the brewing container and fermentation stations: a
/// translucent fermenting bucket with its lid and the beer inside, the funnel, the airlock, the
/// small brew pot and the cupboard the bucket is stored in.
/// </summary>
internal static class FermentationModels
{
    // The bucket: standing on y = 0, slightly wider at the top.
    public const float BucketBottomRadius = 0.25f, BucketTopRadius = 0.28f, BucketHeight = 0.5f, BucketWall = 0.012f;
    public const float LidHeight = 0.035f;
    /// <summary>Height of the lid's top face above the bucket's foot (the funnel spout and the airlock sit here).</summary>
    public const float LidTop = BucketHeight + LidHeight;
    /// <summary>The beer at "_Level" 1 stands this high.</summary>
    public const float BeerFullHeight = BucketHeight * 0.86f;

    // The pot carried at the brewing container station: smaller than the stove's, so the pour stays in frame.
    public const float PotRadius = 0.27f, PotHeight = 0.32f, PotWall = 0.022f;
    public const float PotLiquidFullHeight = PotHeight * 0.75f;

    public const float FunnelRadius = 0.16f, FunnelHeight = 0.24f, FunnelSpout = 0.022f;
    /// <summary>How deep the funnel's spout reaches down through the lid.</summary>
    public const float FunnelSink = 0.07f;

    public static readonly Color Plastic = new(0.97f, 0.96f, 0.92f, 0.26f);
    public static readonly Color Wort = new(0.8f, 0.48f, 0.12f);
    public static readonly Color BeerAmber = new(0.9f, 0.56f, 0.14f);
    public static readonly Color FunnelRed = new(0.86f, 0.36f, 0.26f);
    public static readonly Color CupboardWood = new(0.74f, 0.52f, 0.34f);
    public static readonly Color CupboardInside = new(0.46f, 0.31f, 0.2f);

    public const float TrivetHeight = 0.014f;

    private static Material Lit(Color c, string name) => KitchenKit.Lit(c, name);

    /// <summary>
    /// The wort falling from the pot's lip and from the funnel's spout, switched on by the station;
    /// its drops are not drawn, a ribbon along their path is (see StreamRibbon).
    /// </summary>
    public static readonly EmitterPreset WortStream = EmitterPresets.Stream with
    {
        RateOverTime = 420f,
        MaxParticles = 200,
        StartSpeed = new FloatRange(0.45f, 0.55f),
        StartColor = Color.Clear,
        GravityModifier = 1f,
        ShapeAngle = 5f,
        ShapeRadius = 0.015f,
        SendCollisionReports = false,
        FadeOut = false,
        EndSizeFactor = 0.8f,
    };

    // ---- the bucket ---------------------------------------------------------------------------

    public static Mesh Bucket() => MeshBuilder.Lathe(new[]
    {
        new Vector2(0f, 0f), new Vector2(BucketBottomRadius - 0.02f, 0f), new Vector2(BucketBottomRadius, 0.02f),
        new Vector2(BucketTopRadius, BucketHeight), new Vector2(BucketTopRadius - BucketWall, BucketHeight),
        new Vector2(BucketBottomRadius - BucketWall, 0.02f + BucketWall), new Vector2(0f, 0.02f + BucketWall),
    }, 40, name: "Fermenting Bucket");

    /// <summary>
    /// The lid: a cream panel inside a sage rim that rolls over the bucket's lip and down a skirt, a
    /// raised boss round the grommet, an embossed ring on the panel, and a tear tab on the skirt's
    /// front. The boss's top is <see cref="LidHeight"/>, where the funnel and airlock sit.
    /// </summary>
    public static Mesh Lid()
    {
        const float h = LidHeight;
        float r = BucketTopRadius + 0.012f;
        // Walked underside out, skirt down and up, then over the top inwards: the faces point outwards.
        var rim = MeshBuilder.Lathe(new[]
        {
            new Vector2(r - 0.05f, 0f), new Vector2(r - 0.008f, 0f), new Vector2(r - 0.008f, -0.022f), new Vector2(r, -0.022f),
            new Vector2(r, h - 0.008f), new Vector2(r - 0.005f, h + 0.002f), new Vector2(r - 0.016f, h + 0.005f),
            new Vector2(r - 0.028f, h + 0.001f), new Vector2(r - 0.036f, h - 0.011f),
        }, 48, name: "Lid Rim");
        // The panel sits a step below the rim and the boss, so its edges catch the light as rings.
        float panel = h - 0.011f;
        var top = MeshBuilder.Lathe(new[]
        {
            new Vector2(r - 0.036f, panel), new Vector2(0.2f, panel), new Vector2(0.188f, panel + 0.008f),
            new Vector2(0.172f, panel + 0.008f), new Vector2(0.16f, panel), new Vector2(0.104f, panel),
        }, 48, name: "Lid Panel");
        var boss = MeshBuilder.Lathe(new[]
        {
            new Vector2(0.104f, panel), new Vector2(0.088f, h - 0.001f), new Vector2(0.08f, h), new Vector2(0.03f, h),
            new Vector2(0.03f, 0f), new Vector2(r - 0.05f, 0f),
        }, 48, name: "Lid Boss");
        var grommet = MeshBuilder.Lathe(new[]
        {
            new Vector2(0.022f, 0f), new Vector2(0.042f, 0f), new Vector2(0.042f, 0.016f), new Vector2(0.022f, 0.016f), new Vector2(0.022f, 0f),
        }, 24, name: "Grommet");
        var cream = new Color(0.95f, 0.92f, 0.85f);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Tint(rim, LidRim), Matrix4x4.Identity),
            (MeshBuilder.Tint(top, cream), Matrix4x4.Identity),
            (MeshBuilder.Tint(boss, Darker(cream, 0.93f)), Matrix4x4.Identity),
            (MeshBuilder.Tint(grommet, new Color(0.36f, 0.32f, 0.3f)), Matrix4x4.CreateTranslation(0f, h, 0f)),
            // The tear tab that opens the seal, on the side facing the room.
            (MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.07f, 0.02f, 0.014f)), Darker(LidRim, 0.92f)), Matrix4x4.CreateTranslation(0f, -0.01f, -r - 0.005f)),
        };
        return MeshBuilder.Combine(parts, name: "Lid");
    }

    /// <summary>The lid's rim and skirt: the kitchen's sage, so the lid is more than a pale disc from above.</summary>
    public static readonly Color LidRim = new(0.58f, 0.71f, 0.58f);

    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>The beer inside: a closed body just inside the walls, cut by its shader at "_Level".</summary>
    public static Mesh BeerBody()
    {
        float r0 = BucketBottomRadius - BucketWall - 0.004f;
        float r1 = MathUtil.LerpUnclamped(BucketBottomRadius, BucketTopRadius, BeerFullHeight / BucketHeight) - BucketWall - 0.004f;
        return MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(r0, 0f), new Vector2(r1, BeerFullHeight), new Vector2(0f, BeerFullHeight),
        }, 36, name: "Beer");
    }

    /// <summary>A bucket with its lid and its beer under <paramref name="parent"/>; returns the beer's renderer.</summary>
    public static MeshRenderer BuildBucket(KitchenKit kit, Transform parent, float level)
    {
        // Clear of the bucket's floor, which would otherwise flicker through the beer's bottom.
        var beerMat = FermenterBeerShader.CreateMaterial(level);
        var beer = kit.Prop("Beer", BeerBody(), beerMat, parent, new Vector3(0f, 0.02f + BucketWall + 0.004f, 0f));
        kit.Kitchen.Brew.Tint(beer.Find<Renderer>()!);
        kit.Prop("Bucket", Bucket(), Lit(Plastic, "Bucket Plastic"), parent);
        kit.Prop("Lid", Lid(), Lit(Color.White, "Lid"), parent, new Vector3(0f, BucketHeight, 0f));
        // A printed scale on the side, the carrying handle and its lugs: one mesh, one draw.
        var parts = new List<(Mesh, Matrix4x4)>();
        var marks = new Color(0.45f, 0.5f, 0.58f);
        for (int i = 1; i <= 4; i++)
        {
            float y = i * 0.09f;
            float r = MathUtil.LerpUnclamped(BucketBottomRadius, BucketTopRadius, y / BucketHeight) + 0.001f;
            parts.Add((MeshBuilder.Tint(MeshBuilder.Box(new Vector3(i % 2 == 0 ? 0.06f : 0.035f, 0.006f, 0.003f)), marks), Matrix4x4.CreateTranslation(0.06f, y, -r)));
        }
        var lug = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.02f, 0.05f, 0.03f)), new Color(0.6f, 0.62f, 0.64f));
        foreach (float side in new[] { -1f, 1f })
            parts.Add((lug, Matrix4x4.CreateTranslation(side * (BucketTopRadius + 0.006f), BucketHeight - 0.06f, 0f)));
        BailHandle(parts);
        kit.Prop("Bucket Marks", MeshBuilder.Combine(parts, name: "Bucket Marks"), Lit(Color.White, "Bucket Marks"), parent);
        return beer.Find<MeshRenderer>()!;
    }

    /// <summary>
    /// The wire handle from lug to lug, folded down against the bucket's front as it is left when the
    /// bucket stands, with a plastic grip at its lowest point: what says "bucket" rather than "jar".
    /// </summary>
    private static void BailHandle(List<(Mesh, Matrix4x4)> parts)
    {
        const int steps = 16;
        const float drop = 0.14f, wire = 0.0058f, grip = 0.013f;
        float lugY = BucketHeight - 0.06f;
        var wireColour = new Color(0.5f, 0.53f, 0.56f);
        var gripColour = new Color(0.93f, 0.58f, 0.28f);
        Vector3 At(float t)
        {
            float a = t * FMath.PI;
            float y = lugY - drop * FMath.Sin(a);
            float r = MathUtil.LerpUnclamped(BucketBottomRadius, BucketTopRadius, y / BucketHeight) + 0.014f;
            return new Vector3(r * FMath.Cos(a), y, -r * FMath.Sin(a));
        }
        for (int i = 0; i < steps; i++)
        {
            Vector3 a = At(i / (float)steps), b = At((i + 1) / (float)steps), d = b - a;
            float len = d.Length();
            bool isGrip = Math.Abs((i + 0.5f) / steps - 0.5f) < 0.14f;
            float radius = isGrip ? grip : wire;
            var piece = MeshBuilder.Tint(MeshBuilder.Cylinder(radius, len + (isGrip ? 0f : wire), 10), isGrip ? gripColour : wireColour);
            parts.Add((piece, Matrix4x4.CreateFromQuaternion(KitchenKit.FromUp(d / len)) * Matrix4x4.CreateTranslation(a)));
        }
    }

    // ---- funnel, airlock, pot -----------------------------------------------------------------

    public static Mesh Funnel() => MeshBuilder.Funnel(FunnelRadius, FunnelHeight, FunnelSpout, 0.008f, 32, "Funnel");

    /// <summary>The airlock's size against the bucket: big enough to read as one at a glance.</summary>
    private const float AirlockScale = 1.5f;
    /// <summary>Height of the airlock's cap top over its foot.</summary>
    public const float AirlockTop = 0.155f * AirlockScale;

    /// <summary>
    /// A three-piece airlock standing on y = 0: a stem through the grommet, a clear chamber with its
    /// water, the inner tube and the float, and a red vented cap.
    /// </summary>
    public static void BuildAirlock(KitchenKit kit, Transform parent)
    {
        const float s = AirlockScale;
        Vector3 At(float y) => new(0f, y * s, 0f);
        kit.Prop("Stem", MeshBuilder.Cylinder(0.011f * s, 0.075f * s, 12), Lit(new Color(0.9f, 0.9f, 0.88f), "Airlock Stem"), parent, At(-0.015f));
        kit.Prop("Water", MeshBuilder.Cylinder(0.031f * s, 0.04f * s, 20), Lit(new Color(0.55f, 0.78f, 0.96f, 0.7f), "Airlock Water"), parent, At(0.06f));
        kit.Prop("Tube", MeshBuilder.Cylinder(0.008f * s, 0.07f * s, 10), Lit(new Color(0.92f, 0.94f, 0.95f, 0.8f), "Airlock Tube"), parent, At(0.058f));
        kit.Prop("Float", MeshBuilder.Cylinder(0.02f * s, 0.028f * s, 16), Lit(new Color(0.97f, 0.97f, 0.95f), "Airlock Float"), parent, At(0.1f));
        kit.Prop("Chamber", MeshBuilder.Cylinder(0.035f * s, 0.09f * s, 20), Lit(new Color(0.88f, 0.95f, 1f, 0.38f), "Airlock Chamber"), parent, At(0.055f));
        kit.Prop("Cap", MeshBuilder.Cylinder(0.039f * s, 0.018f * s, 20), Lit(new Color(0.85f, 0.22f, 0.2f), "Airlock Cap"), parent, At(0.137f));
    }

    /// <summary>Bubbles rising from the airlock's vents while the beer works.</summary>
    public static readonly EmitterPreset AirlockBubbles = EmitterPresets.Stream with
    {
        RateOverTime = 16f,
        MaxParticles = 40,
        StartLifetime = new FloatRange(0.35f, 0.55f),
        StartSpeed = new FloatRange(0.12f, 0.22f),
        StartSize = new FloatRange(0.012f, 0.024f),
        StartColor = new Color(0.92f, 0.97f, 1f, 0.85f),
        ShapeAngle = 18f,
        ShapeRadius = 0.02f,
        SendCollisionReports = false,
        Texture = KitchenProps.RadialTexture(32, 0.55f),
        EndSizeFactor = 1.4f,
    };

    public static Mesh Pot() => MeshBuilder.Pot(PotRadius, PotHeight, PotWall, 36, "Pot");

    /// <summary>
    /// The pot with its two handles under <paramref name="parent"/> (its base at the parent's origin),
    /// dressed as the stove's pot is (a bright rolled rim, a darker band, a dark base ring, dark wooden
    /// grips), so it reads as the same pot carried over.
    /// </summary>
    public static void BuildPot(KitchenKit kit, Transform parent)
    {
        kit.Prop("Pot Body", Pot(), Lit(KitchenProps.Steel, "Pot Steel"), parent);
        var handle = Lit(new Color(0.3f, 0.2f, 0.14f), "Pot Handle");
        foreach (float side in new[] { -1f, 1f })
            kit.Prop("Pot Handle", MeshBuilder.Box(new Vector3(0.08f, 0.028f, 0.12f)), handle, parent, new Vector3(side * (PotRadius + 0.035f), PotHeight - 0.07f, 0f));
        kit.Prop("Pot Trim", PotTrim(), Lit(Color.White, "Pot Trim"), parent);
    }

    private static Mesh PotTrim()
    {
        static Mesh Ring(float inner, float outer, float height, Color c) => MeshBuilder.Tint(StoveModels.Ring(inner, outer, height), c);
        return MeshBuilder.Combine(new[]
        {
            (Ring(PotRadius - 0.002f, PotRadius + 0.006f, 0.016f, new Color(0.5f, 0.53f, 0.57f)), Matrix4x4.CreateTranslation(0f, 0.07f, 0f)),
            (Ring(PotRadius * 0.9f, PotRadius + 0.004f, 0.018f, new Color(0.32f, 0.33f, 0.35f)), Matrix4x4.CreateTranslation(0f, -0.003f, 0f)),
            (Ring(PotRadius - PotWall, PotRadius + 0.01f, 0.014f, new Color(0.86f, 0.88f, 0.9f)), Matrix4x4.CreateTranslation(0f, PotHeight - 0.009f, 0f)),
        }, name: "Pot Trim");
    }

    /// <summary>
    /// A round silicone trivet: raised concentric rings over a thin base with a rolled edge, and a
    /// hanging loop on its back, so it reads as a mat for a hot pot even with nothing on it. Its
    /// rings' tops are at <see cref="TrivetHeight"/>, where the pot stands.
    /// </summary>
    public static Mesh Trivet()
    {
        const float h = TrivetHeight, floor = TrivetHeight * 0.45f;
        float R = PotRadius + 0.04f;
        var profile = new List<Vector2> { new(0f, 0f), new(R - 0.01f, 0f), new(R, 0.004f), new(R, h - 0.003f), new(R - 0.006f, h), new(R - 0.02f, h), new(R - 0.026f, floor) };
        // Inwards from the edge: a ring, a groove, a ring... each ring's sides shade as a line.
        for (float x = R - 0.055f; x > 0.05f; x -= 0.05f)
        {
            profile.Add(new Vector2(x + 0.012f, floor));
            profile.Add(new Vector2(x + 0.007f, h));
            profile.Add(new Vector2(x - 0.007f, h));
            profile.Add(new Vector2(x - 0.012f, floor));
        }
        profile.Add(new Vector2(0f, floor));
        var mat = MeshBuilder.Tint(MeshBuilder.Lathe(profile, 48, name: "Trivet"), TrivetSage);
        var loop = MeshBuilder.Tint(MeshBuilder.Lathe(new[]
        {
            new Vector2(0.018f, 0f), new Vector2(0.032f, 0f), new Vector2(0.032f, h * 0.7f), new Vector2(0.018f, h * 0.7f), new Vector2(0.018f, 0f),
        }, 20, name: "Trivet Loop"), TrivetSage);
        return MeshBuilder.Combine(new[] { (mat, Matrix4x4.Identity), (loop, Matrix4x4.CreateTranslation(0f, 0f, R + 0.022f)) }, name: "Trivet");
    }

    /// <summary>The trivet's silicone: a deeper sage than the lid's rim, so it stands off the counter's honey.</summary>
    public static readonly Color TrivetSage = new(0.5f, 0.64f, 0.52f);

    private static float LiquidRadius => PotRadius - PotWall - 0.004f;

    /// <summary>A flat disc of liquid lying on y = 0, just inside the pot's wall.</summary>
    public static Mesh LiquidDisc() => KitchenProps.Disc(LiquidRadius, 3, 36, "Liquid");

    /// <summary>The cooled wort in the pot: the stove's liquid shader, still and deep amber.</summary>
    public static Material PotLiquidMaterial()
    {
        var m = WortShader.CreateMaterial(LiquidRadius);
        m.SetColor(StoveStation.BeerColorProperty, Wort);
        m.SetFloat(InsidePot.AlphaAddProperty, 0.75f);
        return m;
    }

    // ---- the cupboard -------------------------------------------------------------------------

    public const float CupboardWidth = 1.34f, CupboardHeight = 1.08f, CupboardDepth = 0.78f, CupboardBoard = 0.035f;
    public const float DoorWidth = CupboardWidth / 2f - 0.012f, DoorHeight = CupboardHeight - 0.07f;

    /// <summary>The carcass, open at the front, its origin at the bottom of the front edge's middle; one mesh.</summary>
    public static Mesh CupboardCarcass()
    {
        float w = CupboardWidth, h = CupboardHeight, d = CupboardDepth, b = CupboardBoard;
        var wood = MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), CupboardWood);
        var inside = MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), CupboardInside);
        (Mesh, Matrix4x4) Board(Mesh m, Vector3 size, Vector3 centre) => (m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
        var parts = new List<(Mesh, Matrix4x4)>
        {
            Board(wood, new Vector3(b, h, d), new Vector3(w / 2f - b / 2f, h / 2f, d / 2f)),
            Board(wood, new Vector3(b, h, d), new Vector3(-w / 2f + b / 2f, h / 2f, d / 2f)),
            Board(wood, new Vector3(w + 0.04f, 0.04f, d + 0.03f), new Vector3(0f, h + 0.02f, d / 2f - 0.015f)),
            Board(wood, new Vector3(w, 0.06f, d), new Vector3(0f, 0.03f, d / 2f)),
            Board(inside, new Vector3(w - 2f * b, h - 0.06f, b), new Vector3(0f, h / 2f + 0.03f, d - b / 2f)),
            Board(inside, new Vector3(w - 2f * b, 0.004f, d - b), new Vector3(0f, 0.062f, d / 2f - b / 2f)),
            Board(inside, new Vector3(b * 0.6f, h - 0.06f, d - b), new Vector3(w / 2f - b - 0.011f, h / 2f + 0.03f, d / 2f - b / 2f)),
            Board(inside, new Vector3(b * 0.6f, h - 0.06f, d - b), new Vector3(-w / 2f + b + 0.011f, h / 2f + 0.03f, d / 2f - b / 2f)),
            Board(inside, new Vector3(w - 2f * b, 0.004f, d - b), new Vector3(0f, h - 0.002f, d / 2f - b / 2f)),
        };
        // A darker moulding under the top's overhang, so the top reads as a board with an edge.
        parts.Add(Board(MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), new Color(0.6f, 0.41f, 0.26f)), new Vector3(w, 0.026f, 0.03f), new Vector3(0f, h - 0.013f, -0.003f)));
        // The back is boarded: a groove between each pair of boards.
        var groove = MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), Darker(CupboardInside, 0.72f));
        for (float x = -w / 2f + b + 0.16f; x < w / 2f - b - 0.05f; x += 0.16f)
            parts.Add(Board(groove, new Vector3(0.008f, h - 0.07f, 0.004f), new Vector3(x, h / 2f + 0.03f, d - b - 0.002f)));
        CupboardStores(parts, w - 2f * b, d);
        return MeshBuilder.Combine(parts, name: "Cupboard");
    }

    /// <summary>
    /// What else a brewer keeps in there, on the floor either side of the bucket's place (its way in
    /// runs down the middle): three brown bottles on the left, a jar with a sage lid and a small box of
    /// yeast packets on the right. Seen through the glazed doors, they make it a cupboard in use.
    /// </summary>
    private static void CupboardStores(List<(Mesh, Matrix4x4)> parts, float inner, float d)
    {
        const float floorY = 0.064f;
        float side = inner / 2f - 0.09f;
        var bottle = MeshBuilder.Tint(MeshBuilder.Bottle(0.045f, 0.3f, 16), KitchenProps.BottleBrown);
        var cap = MeshBuilder.Tint(MeshBuilder.Cylinder(0.02f, 0.014f, 10), KitchenProps.Brass);
        foreach (var (x, z) in new[] { (side, d * 0.7f), (side - 0.1f, d * 0.75f), (side - 0.02f, d * 0.5f) })
        {
            parts.Add((bottle, Matrix4x4.CreateTranslation(x, floorY, z)));
            parts.Add((cap, Matrix4x4.CreateTranslation(x, floorY + 0.3f, z)));
        }
        var jar = MeshBuilder.Tint(MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(0.07f, 0f), new Vector2(0.075f, 0.02f), new Vector2(0.075f, 0.15f), new Vector2(0.055f, 0.17f), new Vector2(0f, 0.17f),
        }, 20), new Color(0.93f, 0.84f, 0.62f));
        var lid = MeshBuilder.Tint(MeshBuilder.Cylinder(0.06f, 0.03f, 20), KitchenProps.Sage);
        parts.Add((jar, Matrix4x4.CreateTranslation(-side + 0.02f, floorY, d * 0.66f)));
        parts.Add((lid, Matrix4x4.CreateTranslation(-side + 0.02f, floorY + 0.165f, d * 0.66f)));
        parts.Add((MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.14f, 0.08f, 0.1f)), new Color(0.85f, 0.45f, 0.3f)), Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(-side + 0.03f, floorY + 0.04f, d * 0.36f)));
    }

    /// <summary>
    /// A glazed door leaf reaching from its hinge (the origin) towards <paramref name="towards"/> (±1
    /// along x): a frame of stiles and rails round an opening for its pane, a knob, and two hinge
    /// knuckles on the hinge edge.
    /// </summary>
    public static Mesh DoorLeaf(float width, float height, float towards)
    {
        var frame = new Color(0.8f, 0.6f, 0.4f);
        var box = MeshBuilder.Tint(MeshBuilder.Box(Vector3.One), frame);
        var knob = MeshBuilder.Tint(MeshBuilder.Sphere(0.025f, 12, 8), KitchenProps.Brass);
        var knuckle = MeshBuilder.Tint(MeshBuilder.Cylinder(0.014f, 0.09f, 12), new Color(0.42f, 0.4f, 0.38f));
        float cx = towards * width / 2f;
        (Mesh, Matrix4x4) Bar(Vector3 size, Vector3 centre) => (box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
        return MeshBuilder.Combine(new[]
        {
            Bar(new Vector3(DoorFrame, height, 0.03f), new Vector3(towards * DoorFrame / 2f, height / 2f, 0f)),
            Bar(new Vector3(DoorFrame, height, 0.03f), new Vector3(towards * (width - DoorFrame / 2f), height / 2f, 0f)),
            Bar(new Vector3(width, DoorFrame, 0.03f), new Vector3(cx, DoorFrame / 2f, 0f)),
            Bar(new Vector3(width, DoorFrame, 0.03f), new Vector3(cx, height - DoorFrame / 2f, 0f)),
            // A bead round the pane, a shade darker, so the opening reads as framed.
            (MeshBuilder.Tint(MeshBuilder.Box(new Vector3(width - 2f * DoorFrame + 0.02f, 0.012f, 0.036f)), new Color(0.66f, 0.46f, 0.3f)), Matrix4x4.CreateTranslation(cx, DoorFrame, 0f)),
            (knob, Matrix4x4.CreateTranslation(towards * (width - 0.05f), height * 0.5f, -0.04f)),
            (knuckle, Matrix4x4.CreateTranslation(-towards * 0.006f, 0.12f, -0.012f)),
            (knuckle, Matrix4x4.CreateTranslation(-towards * 0.006f, height - 0.21f, -0.012f)),
        }, name: "Cupboard Door");
    }

    /// <summary>Width of a door's frame round its pane.</summary>
    public const float DoorFrame = 0.085f;

    /// <summary>The pane in a door's opening, centred on the leaf's middle.</summary>
    public static Mesh DoorPane(float width, float height) =>
        MeshBuilder.Box(new Vector3(width - 2f * DoorFrame + 0.01f, height - 2f * DoorFrame + 0.01f, 0.006f), "Door Pane");

    public static Material PaneGlass() => new(BuiltinShaders.LitTransparent, "Door Pane") { Color = new Color(0.82f, 0.9f, 0.92f, 0.22f) };
}
