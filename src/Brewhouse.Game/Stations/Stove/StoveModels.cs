using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The stove station's procedural models and their measures: the cooktop, the knob, the flames, the
/// brew pot (its handles, its inside walls, the liquid's disc), the malt sack, the hops
/// bowls, the yeast packet and the stirring spoon.
/// </summary>
public static class StoveModels
{
    public const float CooktopTop = 1.08f;
    public const float PotRadius = 0.42f, PotHeight = 0.5f, PotWall = 0.03f;
    public const float SackRadius = 0.19f;

    /// <summary>Inner radius of the pot (the liquid's disc, the inside's colliders).</summary>
    public const float PotInner = PotRadius - PotWall;

    public static Mesh CooktopSlab() => MeshBuilder.Box(new Vector3(1.5f, 0.08f, 1.0f));

    // The control strip along the front, the burner grate under the pot, and a second, cold burner
    // beside it so the top reads as a stove: a steel trim round the enamel and a steel control panel the
    // brass knobs stand out on, the cold burner dressed as a
    // gas burner (crown, cap, pan supports), and a bezel behind each knob. Drawn only: no colliders.
    public static void CooktopParts(KitchenKit kit, Transform top)
    {
        var iron = CastIron();
        kit.Prop("Control Strip", MeshBuilder.Box(new Vector3(1.5f, 0.07f, 0.05f)), KitchenKit.Lit(new Color(0.66f, 0.68f, 0.7f), "Control Panel"), top, new Vector3(0f, 0.005f, -0.52f));
        var grate = MeshBuilder.Lathe(new[] { new Vector2(0.25f, 0f), new Vector2(0.4f, 0f), new Vector2(0.4f, 0.012f), new Vector2(0.25f, 0.012f), new Vector2(0.25f, 0f) }, 36, name: "Burner");
        kit.Prop("Burner", grate, iron, top, new Vector3(0f, 0.04f, 0f));
        var small = MeshBuilder.Lathe(new[] { new Vector2(0.1f, 0f), new Vector2(0.17f, 0f), new Vector2(0.17f, 0.01f), new Vector2(0.1f, 0.01f), new Vector2(0.1f, 0f) }, 24, name: "Small Burner");
        kit.Prop("Small Burner", small, iron, top, new Vector3(0.55f, 0.04f, 0.2f));
        kit.Prop("Cooktop Dressing", CooktopDressing(), KitchenKit.Lit(Color.White, "Cooktop Dressing"), top);
    }

    /// <summary>The cooktop's trim, the cold burner's crown, cap and supports, and the knobs' bezels: one mesh, coloured by vertex.</summary>
    private static Mesh CooktopDressing()
    {
        const float w = 1.5f, d = 1.0f, topY = 0.04f, trim = 0.026f;
        var steel = new Color(0.72f, 0.74f, 0.77f);
        var iron = new Color(0.22f, 0.21f, 0.2f);
        (Mesh, Matrix4x4) Bar(Color c, Vector3 size, Vector3 centre) => (MeshBuilder.Tint(MeshBuilder.Box(size), c), Matrix4x4.CreateTranslation(centre));
        var parts = new List<(Mesh, Matrix4x4)>
        {
            // A raised steel frame round the top's edge.
            Bar(steel, new Vector3(w, 0.012f, trim), new Vector3(0f, topY + 0.006f, -d / 2f + trim / 2f)),
            Bar(steel, new Vector3(w, 0.012f, trim), new Vector3(0f, topY + 0.006f, d / 2f - trim / 2f)),
            Bar(steel, new Vector3(trim, 0.012f, d - 2f * trim), new Vector3(-w / 2f + trim / 2f, topY + 0.006f, 0f)),
            Bar(steel, new Vector3(trim, 0.012f, d - 2f * trim), new Vector3(w / 2f - trim / 2f, topY + 0.006f, 0f)),
        };
        // The cold burner: a steel crown, a dark cap on it, and four cast-iron supports over the ring.
        var burner = new Vector3(0.55f, topY, 0.2f);
        parts.Add((MeshBuilder.Tint(MeshBuilder.Cylinder(0.085f, 0.026f, 24), steel), Matrix4x4.CreateTranslation(burner)));
        parts.Add((MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0f, 0f), new Vector2(0.07f, 0f), new Vector2(0.07f, 0.01f), new Vector2(0.05f, 0.018f), new Vector2(0f, 0.02f) }, 24), iron),
            Matrix4x4.CreateTranslation(burner + new Vector3(0f, 0.026f, 0f))));
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90f + 45f) * MathUtil.Deg2Rad;
            parts.Add((MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.022f, 0.03f, 0.13f)), iron),
                Matrix4x4.CreateTranslation(0f, 0.027f, 0.175f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(burner)));
            parts.Add((MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.03f, 0.016f, 0.03f)), iron),
                Matrix4x4.CreateTranslation(0f, 0.008f, 0.235f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(burner)));
        }
        // A steel bezel behind each knob (right of the middle on screen, which is local −x), facing the
        // room, with a tick for "off" on its top.
        foreach (float x in new[] { -0.45f, -0.62f })
        {
            var at = new Vector3(x, 0.005f, -0.545f);
            parts.Add((MeshBuilder.Tint(MeshBuilder.Cylinder(0.066f, 0.006f, 28), steel), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0f, 0.004f))));
            parts.Add(Bar(iron, new Vector3(0.008f, 0.016f, 0.004f), at + new Vector3(0f, 0.058f, -0.004f)));
        }
        return MeshBuilder.Combine(parts, name: "Cooktop Dressing");
    }

    public static Material Enamel() => KitchenKit.Lit(new Color(0.95f, 0.91f, 0.83f), "Enamel");
    public static Material CastIron() => KitchenKit.Lit(new Color(0.22f, 0.21f, 0.2f), "Cast Iron");
    public static Material KnobBrass() => KitchenKit.Lit(KitchenProps.Brass, "Knob");
    public static Mesh KnobCap() => MeshBuilder.Cylinder(0.05f, 0.04f, 24);

    // A brass disc facing the camera, with a notch that shows how far it is turned.
    public static void Knob(KitchenKit kit, Transform knob, Material brass)
    {
        kit.Prop("Knob Cap", KnobCap(), brass, knob, Vector3.Zero, new Vector3(-90f, 0f, 0f));
        kit.Prop("Knob Notch", MeshBuilder.Box(new Vector3(0.012f, 0.04f, 0.012f)), CastIron(), knob, new Vector3(0f, 0.022f, -0.043f));
    }

    /// <summary>Gas flames round the pot's foot.</summary>
    public const int FlameCount = 28;

    // Gas flames round the foot of the pot: small blue tongues, lighter at their core, leaning out from
    // the burner as a gas ring's do. Each is a child of the ring, so the flame behaviour can flicker them
    // one by one.
    public static void FlameRing(KitchenKit kit, Transform ring)
    {
        var outer = new Material(BuiltinShaders.UnlitTransparent, "Gas Flame") { Color = new Color(0.22f, 0.4f, 1f, 0.62f) };
        var inner = new Material(BuiltinShaders.UnlitTransparent, "Gas Flame Core") { Color = new Color(0.7f, 0.92f, 1f, 0.95f) };
        var tongue = FlameTongue(0.015f, 0.11f);
        var core = FlameTongue(0.009f, 0.045f);
        // The soft blue light the ring throws on the cooktop round the pot's foot.
        var glow = new Material(BuiltinShaders.UnlitTransparent, "Gas Glow") { Color = new Color(0.35f, 0.5f, 1f, 0.22f) };
        kit.Prop("Flame Glow", MeshBuilder.Lathe(new[] { new Vector2(PotRadius + 0.07f, 0f), new Vector2(PotRadius - 0.03f, 0f) }, 48, name: "Flame Glow"), glow, ring, new Vector3(0f, 0.002f, 0f));
        for (int i = 0; i < FlameCount; i++)
        {
            float deg = (i + 0.5f) / FlameCount * 360f;
            float a = deg * MathUtil.Deg2Rad;
            var at = new Vector3(FMath.Cos(a), 0f, FMath.Sin(a)) * (PotRadius + 0.015f);
            // Turned to face out along its spoke, then leaning outwards.
            var flame = kit.Prop("Flame", tongue, outer, ring, at, new Vector3(0f, -deg, -32f));
            kit.Prop("Flame Core", core, inner, flame.Transform, new Vector3(0f, 0.002f, 0f));
        }
    }

    // A flame's tongue standing on y = 0: a narrow foot, a full belly low down, drawn out to a point.
    private static Mesh FlameTongue(float radius, float height) => MeshBuilder.Lathe(new[]
    {
        new Vector2(0f, 0f), new Vector2(radius * 0.55f, height * 0.02f), new Vector2(radius, height * 0.2f),
        new Vector2(radius * 0.85f, height * 0.45f), new Vector2(radius * 0.45f, height * 0.75f), new Vector2(0f, height),
    }, 10, name: "Flame");

    public static Mesh Pot() => MeshBuilder.Pot(PotRadius, PotHeight, PotWall);

    // The pot is more than a grey tube: a rolled rim, two darker bands round the body, a dark base
    // ring, and loop handles in dark wood on steel brackets.
    public static void PotHandles(KitchenKit kit, Transform pot)
    {
        var bracket = KitchenKit.Lit(new Color(0.56f, 0.58f, 0.6f), "Pot Handle");
        var grip = KitchenKit.Lit(new Color(0.3f, 0.2f, 0.14f), "Pot Handle Grip");
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (PotRadius + 0.035f), y = PotHeight - 0.1f;
            foreach (float z in new[] { -0.06f, 0.06f })
                kit.Prop("Pot Handle Bracket", MeshBuilder.Cylinder(0.012f, 0.07f, 8), bracket, pot, new Vector3(side * PotRadius, y, z), new Vector3(0f, 0f, -side * 90f));
            kit.Prop("Pot Handle Grip", MeshBuilder.Cylinder(0.022f, 0.17f, 12), grip, pot, new Vector3(x + side * 0.03f, y, -0.085f), new Vector3(90f, 0f, 0f));
        }
        var band = KitchenKit.Lit(new Color(0.5f, 0.53f, 0.57f), "Pot Band");
        foreach (float y in new[] { 0.1f, PotHeight - 0.16f })
            kit.Prop("Pot Band", Ring(PotRadius - 0.002f, PotRadius + 0.008f, 0.022f), band, pot, new Vector3(0f, y, 0f));
        kit.Prop("Pot Base", Ring(PotRadius * 0.9f, PotRadius + 0.004f, 0.025f), KitchenKit.Lit(new Color(0.32f, 0.33f, 0.35f), "Pot Base"), pot, new Vector3(0f, -0.004f, 0f));
        kit.Prop("Pot Rim", Ring(PotRadius - PotWall, PotRadius + 0.014f, 0.02f), KitchenKit.Lit(new Color(0.86f, 0.88f, 0.9f), "Pot Rim"), pot, new Vector3(0f, PotHeight - 0.012f, 0f));
    }

    /// <summary>A flat ring (an annulus with height): a band round a round body, open in the middle.</summary>
    internal static Mesh Ring(float inner, float outer, float height) => MeshBuilder.Lathe(new[]
    {
        new Vector2(inner, 0f), new Vector2(outer, 0f), new Vector2(outer, height), new Vector2(inner, height), new Vector2(inner, 0f),
    }, 40, name: "Ring");

    // Eight box walls round the inside, so the sack and the hops stay in the pot.
    public static void PotWalls(KitchenKit kit, Transform pot)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var wall = kit.Child("PotWall", pot, localEulerDegrees: new Vector3(0f, a, 0f));
            wall.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, PotHeight * 0.5f + 0.03f, -(PotInner + 0.03f)), MathUtil.FromEuler(0f, a, 0f));
            wall.Add<BoxCollider>().Size = new Vector3(2f * PotInner * FMath.Tan(22.5f * MathUtil.Deg2Rad) + 0.02f, PotHeight, 0.06f);
        }
    }

    /// <summary>The liquid: a flat disc in rings, so the wort shader has vertices to ripple.</summary>
    public static Mesh LiquidDisc(float radius) => KitchenProps.Disc(radius, 5, 48, "Liquid");

    // A tied bag: round belly, gathered neck, a tuft above the string.
    public static void Sack(KitchenKit kit, Transform sack)
    {
        float r = SackRadius;
        var bag = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -r), new Vector2(r * 0.7f, -r * 0.96f), new Vector2(r * 0.98f, -r * 0.5f), new Vector2(r * 1.02f, r * 0.05f),
            new Vector2(r * 0.85f, r * 0.6f), new Vector2(r * 0.45f, r * 1.0f), new Vector2(r * 0.22f, r * 1.2f),
            new Vector2(r * 0.22f, r * 1.32f), new Vector2(r * 0.42f, r * 1.55f), new Vector2(r * 0.3f, r * 1.62f), new Vector2(0f, r * 1.5f),
        }, 20, name: "Malt Sack");
        kit.Prop("Sack Body", bag, KitchenKit.Lit(new Color(0.88f, 0.74f, 0.52f), "Burlap"), sack);
        kit.Prop("Sack Tie", MeshBuilder.Cylinder(r * 0.26f, r * 0.12f, 14), KitchenKit.Lit(new Color(0.72f, 0.3f, 0.22f), "Sack Tie"), sack, new Vector3(0f, r * 1.2f, 0f));
    }

    public static Mesh HopsBowl() => MeshBuilder.Lathe(new[]
    {
        new Vector2(0f, 0f), new Vector2(0.07f, 0f), new Vector2(0.13f, 0.05f), new Vector2(0.15f, 0.09f),
        new Vector2(0.138f, 0.09f), new Vector2(0.12f, 0.056f), new Vector2(0.065f, 0.014f), new Vector2(0f, 0.014f),
    }, 28, name: "Hops Bowl");

    /// <summary>Seven hop cones in a bowl, each a small body that tips out when the bowl pours.</summary>
    public static void FillWithHops(KitchenKit kit, Transform bowl, Mesh hopMesh, Material hopMaterial)
    {
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * 2f * FMath.PI;
            var local = i == 0 ? new Vector3(0f, 0.05f, 0f) : new Vector3(FMath.Cos(a) * 0.065f, 0.058f, FMath.Sin(a) * 0.065f);
            var hop = kit.Prop("Hop", hopMesh, hopMaterial, bowl, local);
            hop.Transform.LocalScale = new Vector3(1f, 1.25f, 1f);
            Grain(hop, 0.03f, 0.05f);
        }
    }

    public const float PacketWidth = 0.13f, PacketHeight = 0.17f, PacketDepth = 0.03f;

    public static void YeastPacket(KitchenKit kit, Transform packet)
    {
        kit.Prop("Packet", MeshBuilder.Box(new Vector3(PacketWidth, PacketHeight, PacketDepth)), KitchenKit.Lit(new Color(0.96f, 0.9f, 0.72f), "Yeast Packet"), packet);
        kit.Prop("Label", MeshBuilder.Box(new Vector3(0.1f, 0.06f, 0.005f)), KitchenKit.Lit(new Color(0.85f, 0.45f, 0.3f), "Yeast Label"), packet, new Vector3(0f, 0f, -0.017f));
    }

    /// <summary>Five grains of yeast along the packet's open top, each a small body that falls out when it pours.</summary>
    public static void YeastGrains(KitchenKit kit, Transform packet)
    {
        var grain = KitchenKit.Lit(new Color(0.9f, 0.82f, 0.6f), "Yeast");
        var grainMesh = MeshBuilder.Sphere(0.014f, 6, 4, "Yeast Grain");
        for (int i = 0; i < 5; i++)
            Grain(kit.Prop("Yeast Grain", grainMesh, grain, packet, new Vector3(-0.04f + i * 0.02f, 0.07f, 0f)), 0.014f, 0.01f);
    }

    // A small round body that must not slip through the pot's walls.
    private static void Grain(SceneObject o, float radius, float mass)
    {
        o.Add<SphereCollider>().Radius = radius;
        var body = o.Add<RigidBody>();
        body.Mass = mass;
        body.CollisionDetection = CollisionDetection.Continuous;
    }

    // A wooden spoon standing in the pot: a long handle and a flattened head at its foot.
    public static void StirSpoon(KitchenKit kit, Transform spoon)
    {
        var wood = KitchenKit.Lit(new Color(0.82f, 0.62f, 0.4f), "Spoon Wood");
        kit.Prop("Handle", MeshBuilder.Cylinder(0.02f, 0.9f, 10), wood, spoon, new Vector3(0f, 0.04f, 0f));
        var head = kit.Prop("Head", MeshBuilder.Sphere(0.07f, 12, 8), wood, spoon, new Vector3(0f, 0.05f, 0f));
        head.Transform.LocalScale = new Vector3(0.8f, 0.45f, 1.3f);
    }
}
