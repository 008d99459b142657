using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The bottling and pouring stations' procedural models and their measures: the bottle and the beer
/// inside it, the label, the crown cap, the hand capper, the fermenting bucket, the filling wand, the
/// beer glass and the beer in it.
/// </summary>
public static class BottlingModels
{
    public const float BottleRadius = 0.13f;
    public const float BottleHeight = 0.8f;
    public const float NeckRadius = 0.047f;
    /// <summary>Inside the glass of the bottle: the beer solid stays this far in.</summary>
    private const float Wall = 0.008f;

    public static readonly Color BottleGlass = new(0.62f, 0.4f, 0.2f, 0.22f);
    public static readonly Color ClearGlass = new(0.86f, 0.93f, 0.96f, 0.12f);

    // ---- bottle --------------------------------------------------------------------------------

    private static Vector2[] BottleOutline(float inset)
    {
        float r = BottleRadius - inset, h = BottleHeight, n = NeckRadius - inset;
        return new[]
        {
            new Vector2(r * 0.9f, inset), new Vector2(r, h * 0.03f + inset),
            new Vector2(r, h * 0.55f), new Vector2(r * 0.92f, h * 0.64f), new Vector2(r * 0.62f, h * 0.71f),
            new Vector2(n, h * 0.78f), new Vector2(n, h * 0.95f - inset),
        };
    }

    /// <summary>The outside radius of the bottle's glass at a height over its base (0 above its lip).</summary>
    public static float OuterRadiusAt(float y)
    {
        if (y < 0f || y > BottleHeight) return 0f;
        if (y >= BottleHeight * 0.96f) return NeckRadius * 1.2f;
        var p = BottleOutline(0f);
        if (y <= p[0].Y) return p[0].X;
        for (int i = 1; i < p.Length; i++)
            if (y <= p[i].Y) return MathUtil.Lerp(p[i - 1].X, p[i].X, (y - p[i - 1].Y) / (p[i].Y - p[i - 1].Y));
        return NeckRadius * 1.2f;
    }

    /// <summary>A thin round ring lying flat, <paramref name="radius"/> to the middle of its tube (the mouth's highlight).</summary>
    public static Mesh FlatRing(float radius, float tube, string name = "Ring")
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI * 2f * i / 10f;
            p.Add(new Vector2(radius + tube * MathF.Cos(a), -tube * MathF.Sin(a)));
        }
        return MeshBuilder.Lathe(p, 40, name: name);
    }

    /// <summary>The bottle's glass: round body, shoulder, neck and a lip, open at the top.</summary>
    public static Mesh Bottle()
    {
        var p = new List<Vector2> { new(0f, 0f) };
        p.AddRange(BottleOutline(0f));
        float h = BottleHeight, n = NeckRadius;
        p.Add(new Vector2(n * 1.2f, h * 0.96f));
        p.Add(new Vector2(n * 1.2f, h));
        p.Add(new Vector2(n * 0.8f, h));
        p.Add(new Vector2(n * 0.8f, h * 0.9f));
        return MeshBuilder.Lathe(p, 32, name: "Bottle");
    }

    /// <summary>The beer inside the bottle, a closed solid just inside the glass.</summary>
    public static Mesh BottleBeer()
    {
        var p = new List<Vector2> { new(0f, Wall) };
        p.AddRange(BottleOutline(Wall));
        p.Add(new Vector2(0f, BottleHeight * 0.95f - Wall));
        return MeshBuilder.Lathe(p, 28, name: "Bottle Beer");
    }

    /// <summary>Local heights of the bottle's beer: bottom, level 1, and the most it can show.</summary>
    public const float BottleFillBottom = Wall, BottleFillTop = BottleHeight * 0.88f, BottleMaxTop = BottleHeight * 0.95f - Wall;

    /// <summary>Points of the inside of the bottle, in the beer's space: the bottom's edge, the shoulder, the neck's top.</summary>
    public static Vector3[] PourBottleInside()
    {
        float r = BottleRadius - 0.01f, n = NeckRadius - 0.01f, h = BottleHeight;
        return new[]
        {
            new Vector3(r, 0.01f, 0f), new Vector3(-r, 0.01f, 0f), new Vector3(r, h * 0.55f, 0f), new Vector3(-r, h * 0.55f, 0f),
            new Vector3(n, h * 0.93f, 0f), new Vector3(-n, h * 0.93f, 0f),
        };
    }

    /// <summary>An open band round the bottle's body, for the label.</summary>
    public static Mesh LabelBand(float radius, float bottom, float top) =>
        MeshBuilder.Lathe(new[] { new Vector2(radius, bottom), new Vector2(radius, top) }, 32, name: "Label");

    /// <summary>A cream label with a red border and a hop badge in the middle of the front, the badge in the beer's colour.</summary>
    public static Texture2D LabelTexture(Color? beer = null)
    {
        var t = new Texture2D(256, 64, "Label");
        PaintLabel(t, beer ?? Beer.Default);
        return t;
    }

    /// <summary>Paints (or repaints) a label texture with its badge in <paramref name="beer"/>.</summary>
    public static void PaintLabel(Texture2D t, Color beer)
    {
        int w = t.Width, h = t.Height;
        var cream = new Color(0.98f, 0.93f, 0.8f);
        var red = new Color(0.72f, 0.2f, 0.16f);
        var amber = beer.WithAlpha(1f);
        var green = new Color(0.45f, 0.66f, 0.28f);
        // u = 0.75 faces the camera (world −z) on a lathe.
        var centre = new Vector2(w * 0.75f, h * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = cream;
                if (y < 6 || y >= h - 6) c = red;
                else if (y < 9 || y >= h - 9) c = cream;
                else if (y < 11 || y >= h - 11) c = red;
                float d = Vector2.Distance(new Vector2(x, y), centre);
                if (d < 20f) c = d > 17f ? red : amber;
                // A hop cone: three leaves stacked in the badge.
                for (int i = 0; i < 3; i++)
                {
                    var leaf = centre + new Vector2(0f, 8f - i * 7f);
                    float ld = new Vector2((x - leaf.X) / (6f - i), (y - leaf.Y) / 4f).Length();
                    if (d < 17f && ld < 1f) c = green;
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
    }

    public static Mesh Cap() => MeshBuilder.Lathe(new[]
    {
        new Vector2(0f, 0.024f), new Vector2(NeckRadius * 1.05f, 0.024f), new Vector2(NeckRadius * 1.32f, 0.016f),
        new Vector2(NeckRadius * 1.3f, 0f), new Vector2(NeckRadius * 1.1f, 0f),
    }, 20, creaseDegrees: 50f, name: "Cap");

    // ---- capper ------------------------------------------------------------------------------

    /// <summary>The capper's bell, its mouth at the origin (it sits over the neck).</summary>
    public static Mesh CapperBell() => MeshBuilder.Lathe(new[]
    {
        new Vector2(0.035f, 0f), new Vector2(0.065f, 0f), new Vector2(0.07f, 0.03f), new Vector2(0.05f, 0.09f),
        new Vector2(0.03f, 0.12f), new Vector2(0f, 0.125f),
    }, 24, name: "Capper Bell");

    /// <summary>
    /// The hand capper round its bell's mouth (<paramref name="capper"/>'s origin): the "Press" part
    /// (bell and plunger) that goes down on the cap, the red body, and two levers "HandleL"/"HandleR"
    /// hinged at its top. Returns the contact shadow under it at rest.
    /// </summary>
    public static SceneObject Capper(KitchenKit kit, Transform capper)
    {
        var red = KitchenKit.Lit(new Color(0.86f, 0.22f, 0.18f), "Capper Red");
        var steel = KitchenKit.Lit(KitchenProps.Steel, "Capper Steel");
        var black = KitchenKit.Lit(new Color(0.2f, 0.2f, 0.22f), "Capper Grip");
        var press = kit.Child("Press", capper);
        kit.Prop("Bell", CapperBell(), steel, press.Transform);
        kit.Prop("Plunger", MeshBuilder.Cylinder(0.018f, 0.2f, 12), steel, press.Transform, new Vector3(0f, 0.12f, 0f));
        kit.Prop("Body", MeshBuilder.Box(new Vector3(0.07f, 0.12f, 0.05f)), red, capper, new Vector3(0f, 0.2f, 0f));
        foreach (var (name, side) in new[] { ("HandleL", 1f), ("HandleR", -1f) })
        {
            var hinge = kit.Child(name, capper, new Vector3(side * 0.03f, 0.24f, 0f), new Vector3(0f, 0f, side * CapperHandleOpen));
            kit.Prop("Lever", MeshBuilder.Box(new Vector3(0.025f, 0.16f, 0.03f)), red, hinge.Transform, new Vector3(0f, 0.08f, 0f));
            kit.Prop("Grip", MeshBuilder.Cylinder(0.019f, 0.08f, 10), black, hinge.Transform, new Vector3(0f, 0.15f, 0f));
        }
        return kit.Shadow(capper, 0.16f, 0.3f);
    }

    /// <summary>The capper's levers stand this far from upright, and swing to <see cref="CapperHandlePressed"/> when pressed.</summary>
    public const float CapperHandleOpen = 50f, CapperHandlePressed = 82f;

    /// <summary>
    /// "Capping" 0..1 presses the capper: the bell goes down onto the cap, the levers swing out and down.
    /// </summary>
    public static AnimationClip CappingClip() => new AnimationClip("Capping", 1f)
        .Move("Press", Vector3.Zero, new Vector3(0f, -0.03f, 0f))
        .Rotate("HandleL", new Vector3(0f, 0f, CapperHandleOpen), new Vector3(0f, 0f, CapperHandlePressed))
        .Rotate("HandleR", new Vector3(0f, 0f, -CapperHandleOpen), new Vector3(0f, 0f, -CapperHandlePressed));

    /// <summary>Length of the filling wand; its tip is at its origin.</summary>
    public const float WandLength = 0.62f;

    /// <summary>The filling wand: a clear tube with a red tip.</summary>
    public static void Wand(KitchenKit kit, Transform wand, Material tube)
    {
        kit.Prop("Wand", MeshBuilder.Cylinder(0.014f, WandLength, 12), tube, wand);
        kit.Prop("Wand Tip", MeshBuilder.Cylinder(0.02f, 0.05f, 12), KitchenKit.Lit(new Color(0.85f, 0.2f, 0.18f), "Wand Tip"), wand);
    }

    public static Material HoseTube() => new(BuiltinShaders.LitTransparent, "Siphon Tube") { Color = new Color(0.9f, 0.95f, 0.95f, 0.75f) };

    /// <summary>
    /// The label waits beside the bottle, tilted and swaying ("Ready"), until the trigger sticks it on
    /// ("Stick"): it flies onto the bottle. Waiting just in front of the bottle, a size up, it already
    /// looked stuck on, and first-time players wondered what the line asking them to stick it on still wanted.
    /// </summary>
    public static void LabelStates(AnimationController anim, string trigger)
    {
        var waitPos = new Vector3(-0.3f, 0.3f, -0.1f);
        var tilt = new Vector3(0f, 0f, 14f);
        var ready = new AnimationClip("Ready", 1.6f, looping: true)
            .Move("", (0f, waitPos), (0.8f, waitPos + new Vector3(0f, 0.04f, 0f)), (1.6f, waitPos))
            .Rotate("", (0f, tilt + new Vector3(0f, -20f, 0f)), (0.8f, tilt + new Vector3(0f, 20f, 0f)), (1.6f, tilt + new Vector3(0f, -20f, 0f)));
        anim.AddState("Ready", ready);
        anim.AddState("Stick", new AnimationClip("Stick", 0.35f)
            .Move("", waitPos, Vector3.Zero, ease: true)
            .Rotate("", tilt + new Vector3(0f, -20f, 0f), Vector3.Zero, ease: true));
        anim.AddTransition(trigger, "Stick", "Ready");
    }

    /// <summary>The label's band on the bottle's body.</summary>
    public static Mesh LabelMesh() => LabelBand(BottleRadius + 0.004f, 0.12f, 0.36f);

    public static Material LabelMaterial() => KitchenKit.Lit(Color.White, "Label", LabelTexture());

    // ---- bucket ------------------------------------------------------------------------------

    public const float BucketRadius = 0.3f, BucketHeight = 0.5f;

    public static Mesh Bucket() => MeshBuilder.Pot(BucketRadius, BucketHeight, 0.02f, 36, "Fermenting Bucket");

    /// <summary>A flat disc of the given radius, facing up.</summary>
    public static Mesh Disc(float radius, string name) => KitchenProps.Disc(radius, 2, 36, name);

    // ---- glass -------------------------------------------------------------------------------

    public const float GlassRadius = 0.17f, GlassHeight = 0.46f, GlassWall = 0.012f;
    private const float GlassFoot = GlassHeight * 0.08f;

    public static Mesh Glass() => MeshBuilder.Glass(GlassRadius, GlassHeight, GlassWall, 36, "Beer Glass");

    /// <summary>The beer in the glass: a solid just inside the walls, from the foot to the rim.</summary>
    public static Mesh GlassBeer()
    {
        float r0 = GlassRadius * 0.8f - GlassWall - 0.004f, r1 = GlassRadius - GlassWall - 0.004f;
        float top = GlassHeight - 0.004f;
        float rFoot = r0 + (r1 - r0) * GlassFoot / GlassHeight;
        return MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, GlassFoot + 0.002f), new Vector2(rFoot, GlassFoot + 0.002f), new Vector2(r1, top), new Vector2(0f, top),
        }, 32, name: "Glass Beer");
    }

    /// <summary>Local heights of the glass's beer: bottom, level 1 (a little below the rim: 1.1 ends the pour), the rim.</summary>
    public const float GlassFillBottom = GlassFoot + 0.002f, GlassFillTop = GlassHeight * 0.8f, GlassMaxTop = GlassHeight - 0.005f;
    /// <summary>Local height of foam per unit of "_Rim".</summary>
    public const float GlassFoamScale = GlassHeight * 0.09f;

    /// <summary>A soft round sprite for foam and beer drops, brighter in the middle.</summary>
    public static Texture2D Blob() => KitchenProps.RadialTexture(32, 0.55f);
}
