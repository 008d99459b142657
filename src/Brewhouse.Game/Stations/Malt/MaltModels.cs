using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Malt;

/// <summary>
/// Meshes and textures of the malt station. A tower stands on its own origin (the foot on the
/// counter) and faces the camera (−z): its spout reaches forward to <see cref="SpoutTip"/>, its lever
/// hinges on the hopper's front at <see cref="LeverPivot"/>. The sacks stand on their origin too.
/// </summary>
public static class MaltModels
{
    public const float HopperRadius = 0.155f;
    public const float HopperBottom = 0.62f, HopperTop = 0.95f;
    public const float SpoutY = 0.53f;
    /// <summary>Where the pieces leave the spout, from the tower's origin.</summary>
    public static readonly Vector3 SpoutTip = new(0f, 0.46f, -0.38f);
    /// <summary>The lever hangs on the hopper's right side (world −x), turning about the camera's line of sight.</summary>
    public static readonly Vector3 LeverPivot = new(-HopperRadius - 0.02f, 0.8f, 0f);
    /// <summary>At rest the lever stands up and out to the right; pulled, it points down and out.</summary>
    public static readonly Vector3 LeverRest = new(0f, 0f, 28f), LeverPulled = new(0f, 0f, 150f);

    public const float SackMouth = 0.22f, SackHeight = 0.24f, SackWall = 0.025f;
    /// <summary>The closed, tied sack: the stove's bag is the same size, so the one that lands is the one that flew.</summary>
    public const float BagRadius = 0.19f;

    public static readonly Color Steel = new(0.78f, 0.8f, 0.83f);
    public static readonly Color DarkSteel = new(0.45f, 0.47f, 0.5f);
    public static readonly Color Burlap = new(0.88f, 0.74f, 0.52f);
    public static readonly Color BurlapInside = new(0.62f, 0.5f, 0.34f);
    public static readonly Color Tie = new(0.72f, 0.3f, 0.22f);
    public static readonly Color Knob = new(0.86f, 0.22f, 0.18f);

    // ---- the tower --------------------------------------------------------------------------------

    /// <summary>
    /// A whole tower under <paramref name="tower"/>: its frame, the hopper of malt, the lever, the gate
    /// under the spout and its contact shadow (children named "Frame", "Hopper", "Lever", "Spout Gate",
    /// which its animations drive). Returns the point under the spout where its grains appear.
    /// </summary>
    public static Transform Tower(KitchenKit kit, Transform tower, Color malt, int seed)
    {
        kit.Prop("Frame", TowerFrame(malt), KitchenKit.Lit(Color.White, "Malt Tower"), tower);
        var hopper = kit.Prop("Hopper", Hopper(), KitchenKit.Lit(Color.White, tower.Object.Name, MaltTexture(malt, seed)), tower, new Vector3(0f, HopperBottom, 0f));
        // The hopper is glass: a soft upright glint on its lit side, in front of the grains.
        kit.Prop("Hopper Glint", HopperGlint(), GlintMaterial.Value, hopper.Transform);
        kit.Prop("Lever", Lever(), KitchenKit.Lit(Color.White, "Lever"), tower, LeverPivot, LeverRest);
        kit.Prop("Spout Gate", Gate(), KitchenKit.Lit(Color.White, "Gate"), tower, SpoutTip + new Vector3(0f, 0f, 0.034f));
        kit.Shadow(tower, 0.2f, 0.35f);
        return kit.Child("Spout", tower, SpoutTip - new Vector3(0f, 0.03f, 0f)).Transform;
    }

    private static readonly Lazy<Material> GlintMaterial = new(() => new Material(BuiltinShaders.UnlitTransparent, "Hopper Glint") { Color = new Color(1f, 1f, 0.97f, 0.32f) });

    /// <summary>Two narrow bands on the hopper's front-left, just outside it: the light on its glass.</summary>
    private static Mesh HopperGlint()
    {
        float r = HopperRadius + 0.003f, h = HopperTop - HopperBottom;
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var (deg, width) in new[] { (-58f, 0.026f), (-74f, 0.009f) })
        {
            float a = deg * MathUtil.Deg2Rad;
            var at = new Vector3(r * FMath.Cos(a), h / 2f, r * FMath.Sin(a));
            // A quad facing out from the hopper's axis (on screen, left is +x: the key light's side).
            var face = Matrix4x4.CreateRotationY(-a - MathF.PI / 2f);
            parts.Add((MeshBuilder.Quad(new Vector2(width, h * 0.82f)), face * Matrix4x4.CreateTranslation(at)));
        }
        return MeshBuilder.Combine(parts, name: "Hopper Glint");
    }

    /// <summary>Foot, column, funnel, rings, lid (in the malt's colour) and the spout: one mesh, coloured by vertex.</summary>
    public static Mesh TowerFrame(Color malt)
    {
        float r = HopperRadius;
        var steel = MeshBuilder.Tint(MeshBuilder.Cylinder(1f, 1f, 20), Steel);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            // A stepped foot and a column with a collar: a stand that could hold a hopper of grain.
            (MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0f, 0f), new Vector2(0.13f, 0f), new Vector2(0.13f, 0.022f), new Vector2(0.1f, 0.036f), new Vector2(0.075f, 0.05f), new Vector2(0f, 0.05f) }, 28), DarkSteel), Matrix4x4.Identity),
            (MeshBuilder.Tint(MeshBuilder.Cylinder(0.048f, HopperBottom - 0.12f, 16), Steel), Matrix4x4.CreateTranslation(0f, 0.03f, 0f)),
            (MeshBuilder.Tint(MeshBuilder.Cylinder(0.062f, 0.04f, 16), DarkSteel), Matrix4x4.CreateTranslation(0f, 0.2f, 0f)),
            // The hopper's funnel down into the column, and the spout's elbow under it.
            (MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0.05f, 0f), new Vector2(r + 0.008f, 0.1f), new Vector2(0f, 0.1f) }, 24), Steel),
                Matrix4x4.CreateTranslation(0f, HopperBottom - 0.1f, 0f)),
            (Ring(r + 0.012f, 0.03f), Matrix4x4.CreateTranslation(0f, HopperBottom - 0.01f, 0f)),
            (Ring(r + 0.012f, 0.03f), Matrix4x4.CreateTranslation(0f, HopperTop - 0.02f, 0f)),
            // A domed lid in the malt's colour with a steel knob: the tower's colour reads from afar.
            (MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0f, 0f), new Vector2(r + 0.02f, 0f), new Vector2(r + 0.02f, 0.02f), new Vector2(r * 0.6f, 0.07f), new Vector2(0f, 0.085f) }, 24), Darker(malt, 0.85f)),
                Matrix4x4.CreateTranslation(0f, HopperTop, 0f)),
            (MeshBuilder.Tint(MeshBuilder.Sphere(0.025f, 10, 6), Steel), Matrix4x4.CreateTranslation(0f, HopperTop + 0.095f, 0f)),
            // The spout: a pipe forward from the column, then a short nozzle down that flares at its
            // mouth; dark collars where it leaves the column and at the bend read as pipe joints.
            // Nothing reaches further than the old nozzle did: the built-in player aims at the
            // tower's drawn bounds.
            (steel, Matrix4x4.CreateScale(0.03f, -SpoutTip.Z, 0.03f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, SpoutY, 0f)),
            (MeshBuilder.Tint(MeshBuilder.Cylinder(0.042f, 0.03f, 16), DarkSteel), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, SpoutY, -0.04f)),
            (MeshBuilder.Tint(MeshBuilder.Sphere(0.036f, 12, 8), DarkSteel), Matrix4x4.CreateTranslation(0f, SpoutY, SpoutTip.Z)),
            (MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0.03f, 0f), new Vector2(0.036f, 0f), new Vector2(0.031f, 0.022f), new Vector2(0.03f, SpoutY - SpoutTip.Y), new Vector2(0.024f, SpoutY - SpoutTip.Y) }, 16), DarkSteel),
                Matrix4x4.CreateTranslation(0f, SpoutTip.Y, SpoutTip.Z)),
            // The lever's hinge block on the hopper's side.
            (MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.03f, 0.06f, 0.06f)), DarkSteel), Matrix4x4.CreateTranslation(LeverPivot + new Vector3(0.01f, 0f, 0f))),
        };
        return MeshBuilder.Combine(parts, name: "Malt Tower");
    }

    private static Mesh Ring(float radius, float height) =>
        MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(radius - 0.01f, 0f), new Vector2(radius, 0f), new Vector2(radius, height), new Vector2(radius - 0.01f, height) }, 28), DarkSteel);

    /// <summary>The hopper's body, the malt showing through: a cylinder from 0 to its height, u once round.</summary>
    public static Mesh Hopper() => MeshBuilder.ScaleTexCoords(
        MeshBuilder.Lathe(new[] { new Vector2(HopperRadius, 0f), new Vector2(HopperRadius, HopperTop - HopperBottom) }, 28, name: "Hopper"),
        new Vector2(9f, 3f));

    /// <summary>The lever, hinged at its own origin, pointing up (+y): a steel rod with a red knob.</summary>
    public static Mesh Lever() => MeshBuilder.Combine(new (Mesh, Matrix4x4)[]
    {
        (MeshBuilder.Tint(MeshBuilder.Cylinder(0.013f, 0.2f, 10), Steel), Matrix4x4.Identity),
        (MeshBuilder.Tint(MeshBuilder.Sphere(0.034f, 12, 8), Knob), Matrix4x4.CreateTranslation(0f, 0.21f, 0f)),
        // The hub it turns on, its axle towards the camera.
        (MeshBuilder.Tint(MeshBuilder.Cylinder(0.024f, 0.05f, 12), DarkSteel), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.025f)),
    }, name: "Lever");

    /// <summary>The flap under the nozzle, hinged at its back edge (its origin), lying flat.</summary>
    public static Mesh Gate() =>
        MeshBuilder.Combine(new[] { (MeshBuilder.Tint(MeshBuilder.Cylinder(0.034f, 0.008f, 14), DarkSteel), Matrix4x4.CreateTranslation(0f, -0.008f, -0.034f)) }, name: "Gate");

    /// <summary>Malt grains seen through the hopper: small husks in the malt's colour, lighter and darker, tiled.</summary>
    public static Texture2D MaltTexture(Color malt, int seed)
    {
        const int size = 64, cell = 8;
        var t = new Texture2D(size, size, "Malt");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Rows of grains, every other row shifted by half a grain; each grain an ellipse lit from above.
                int row = y / cell;
                int sx = x + (row & 1) * cell / 2;
                int col = (sx / cell) % (size / cell);
                float lx = (sx % cell - cell * 0.5f + 0.5f) / (cell * 0.5f), ly = (y % cell - cell * 0.5f + 0.5f) / (cell * 0.36f);
                float d = lx * lx + ly * ly;
                float k;
                if (d < 1f) k = (0.88f + 0.26f * KitchenProps.Hash(col, row, seed)) * (1.08f - 0.22f * (ly + 1f) * 0.5f) * (1f - 0.15f * d);
                else k = 0.55f;
                t.SetPixel(x, y, new Color(Math.Min(1f, malt.R * k), Math.Min(1f, malt.G * k), Math.Min(1f, malt.B * k)));
            }
        t.Apply();
        return t;
    }

    // ---- the sacks ------------------------------------------------------------------------------

    /// <summary>The open sack: a burlap bag with its top rolled down, dark inside; walls <see cref="SackWall"/> thick.</summary>
    public static Mesh OpenSack()
    {
        float r = SackMouth, h = SackHeight, w = SackWall;
        var outside = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(r - 0.03f, 0f), new Vector2(r + 0.02f, 0.05f), new Vector2(r + 0.03f, h * 0.55f),
            new Vector2(r + 0.01f, h - 0.04f), new Vector2(r + 0.04f, h - 0.02f), new Vector2(r + 0.03f, h + 0.01f), new Vector2(r, h + 0.015f),
            new Vector2(r - w, h),
        }, 28, name: "Sack Outside");
        var inside = MeshBuilder.Lathe(new[]
        {
            new Vector2(r - w, h), new Vector2(r - w, 0.06f), new Vector2(r - w - 0.03f, w), new Vector2(0f, w),
        }, 28, name: "Sack Inside");
        Lumpy(outside);
        Lumpy(inside);
        MeshBuilder.ScaleTexCoords(outside, new Vector2(10f, 3f));
        MeshBuilder.ScaleTexCoords(inside, new Vector2(10f, 2f));
        return MeshBuilder.Combine(new[]
        {
            (MeshBuilder.Tint(outside, Color.White), Matrix4x4.Identity),
            (MeshBuilder.Tint(inside, new Color(BurlapInside.R / Burlap.R, BurlapInside.G / Burlap.G, BurlapInside.B / Burlap.B)), Matrix4x4.Identity),
        }, name: "Open Sack");
    }

    /// <summary>A low, lumpy mound of malt that fills the sack's inside from wall to wall.</summary>
    public static Mesh MaltHeapMesh()
    {
        float r = SackMouth - SackWall - 0.008f;
        // From the rim in to the top, as the sack's inside runs, so the faces look up.
        var mound = MeshBuilder.Lathe(new[]
        {
            new Vector2(r, 0f), new Vector2(r * 0.8f, 0.016f), new Vector2(r * 0.45f, 0.03f), new Vector2(0f, 0.035f),
        }, 28, name: "Malt Heap");
        Lumpy(mound);
        // Laid on from above (a tile every 7 cm): the lathe's own coordinates pinch to a swirl at the top.
        var v = mound.Vertices;
        var uv = mound.TexCoords;
        for (int i = 0; i < v.Length && i < uv.Length; i++) uv[i] = new Vector2(v[i].X, v[i].Z) / 0.07f;
        return mound;
    }

    /// <summary>Grains packed side by side, grey to be tinted by the malt's colour; tiles both ways.</summary>
    public static Texture2D MaltHeapTexture()
    {
        const int size = 128, grains = 150;
        var t = new Texture2D(size, size, "Malt Heap");
        var light = new float[size * size];
        Array.Fill(light, 0.45f); // the shade between grains
        uint seed = 2463534242u;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFFFF) / (float)0x1000000; }
        for (int g = 0; g < grains; g++)
        {
            float cx = Next() * size, cy = Next() * size, a = Next() * MathF.PI, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float tone = 0.85f + 0.25f * Next();
            for (int dy = -8; dy <= 8; dy++)
                for (int dx = -8; dx <= 8; dx++)
                {
                    float u = (dx * cos + dy * sin) / 7.5f, v = (-dx * sin + dy * cos) / 3.6f;
                    float d = u * u + v * v;
                    if (d > 1f) continue;
                    float k = tone * (1.05f - 0.3f * MathUtil.Clamp01((u - v) * 0.5f + 0.5f)) * (MathF.Abs(v) < 0.15f && MathF.Abs(u) < 0.7f ? 0.8f : 1f);
                    int x = ((int)cx + dx + size) % size, y = ((int)cy + dy + size) % size;
                    light[y * size + x] = MathF.Min(1f, k * (0.85f + 0.15f * (1f - d)));
                }
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float k = light[y * size + x];
                t.SetPixel(x, y, new Color(k, k, k));
            }
        t.Apply();
        return t;
    }

    // Cloth is never round: a few soft bulges round the sack and up its side, none at its foot.
    private static void Lumpy(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            float r = FMath.Sqrt(p.X * p.X + p.Z * p.Z);
            if (r < 1e-4f) continue;
            float a = FMath.Atan2(p.Z, p.X);
            float k = 1f + MathUtil.Clamp01(p.Y / 0.06f) * (0.045f * FMath.Sin(5f * a + 9f * p.Y) + 0.025f * FMath.Sin(11f * a - 3f));
            v[i] = new Vector3(p.X * k, p.Y, p.Z * k);
        }
        mesh.MarkChanged();
    }

    /// <summary>The tied bag's body, centred on its belly (as the stove's bag is): from −r to about 1.6 r.</summary>
    public static Mesh ClosedSack()
    {
        float r = BagRadius;
        return MeshBuilder.ScaleTexCoords(MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -r), new Vector2(r * 0.7f, -r * 0.96f), new Vector2(r * 0.98f, -r * 0.5f), new Vector2(r * 1.02f, r * 0.05f),
            new Vector2(r * 0.85f, r * 0.6f), new Vector2(r * 0.45f, r * 1.0f), new Vector2(r * 0.22f, r * 1.2f),
            new Vector2(r * 0.22f, r * 1.32f), new Vector2(r * 0.42f, r * 1.55f), new Vector2(r * 0.3f, r * 1.62f), new Vector2(0f, r * 1.5f),
        }, 20, name: "Closed Sack"), new Vector2(8f, 3f));
    }

    public static Mesh SackTie() => MeshBuilder.Cylinder(BagRadius * 0.26f, BagRadius * 0.12f, 14);

    /// <summary>
    /// The open sack's inside as colliders: a floor and a ring of walls. They are far thicker than the
    /// sack (the floor reaches down into the counter, the walls outwards), so a grain thrown in at
    /// 8 units a second, moving under a tenth of a unit per physics step, always meets them inside.
    /// </summary>
    public static void SackInside(KitchenKit kit, Transform sack)
    {
        const float floorDepth = 0.4f, wallThickness = 0.25f;
        float inner = SackMouth - SackWall;
        kit.Child("Sack Floor", sack, new Vector3(0f, SackWall - floorDepth / 2f, 0f)).Add<BoxCollider>().Size =
            new Vector3(2f * (inner + wallThickness), floorDepth, 2f * (inner + wallThickness));
        const int walls = 12;
        float width = 2f * (inner + wallThickness) * FMath.Tan(180f / walls * MathUtil.Deg2Rad) + 0.02f;
        for (int i = 0; i < walls; i++)
        {
            var turn = new Vector3(0f, i * 360f / walls, 0f);
            var at = Vector3.Transform(new Vector3(0f, SackHeight * 0.5f + 0.04f, -(inner + wallThickness / 2f)), MathUtil.FromEuler(turn));
            kit.Child("Sack Wall", sack, at, turn).Add<BoxCollider>().Size = new Vector3(width, SackHeight + 0.08f, wallThickness);
        }
    }

    /// <summary>Woven burlap: threads in both directions, a little uneven.</summary>
    public static Texture2D BurlapTexture()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "Burlap");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool over = ((x / 2) + (y / 2)) % 2 == 0;
                float thread = over ? 1.04f - 0.1f * ((x % 2) * 0.5f) : 0.92f - 0.08f * ((y % 2) * 0.5f);
                float k = thread * (0.94f + 0.1f * KitchenProps.Hash(x / 2, y / 2, 5));
                t.SetPixel(x, y, new Color(Math.Min(1f, Burlap.R * k), Math.Min(1f, Burlap.G * k), Math.Min(1f, Burlap.B * k)));
            }
        t.Apply();
        return t;
    }

    // ---- grains and the pop -----------------------------------------------------------------------

    /// <summary>
    /// One malt grain as a sprite (white, tinted by the malt's colour): a plump oval lying a little
    /// aslant, lit from the top left, with the husk's crease along it and a soft edge.
    /// </summary>
    public static Texture2D GrainSprite()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "Malt Grain");
        float c = (size - 1) * 0.5f, cos = FMath.Cos(0.35f), sin = FMath.Sin(0.35f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = (x - c) / c, py = (y - c) / c;
                float u = px * cos + py * sin, v = -px * sin + py * cos; // along and across the grain
                float d = u * u / 0.81f + v * v / 0.3f;
                float alpha = MathUtil.Clamp01((1f - d) * 6f);
                float light = 1.05f - 0.35f * MathUtil.Clamp01((px - py) * 0.5f + 0.5f);
                float crease = FMath.Abs(v) < 0.06f && FMath.Abs(u) < 0.7f ? 0.78f : 1f;
                float k = MathF.Min(1f, light * crease * (0.8f + 0.2f * (1f - d)));
                t.SetPixel(x, y, new Color(k, k, k, alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>The closed sack's pop (× 2 = its scale): a quick puff, a dip and a settle back to its size.</summary>
    public static Curve PopCurve() => Curve.Smooth((0f, 0.5f), (0.12f, 0.68f), (0.3f, 0.42f), (0.48f, 0.56f), (0.7f, 0.48f), (1f, 0.5f));

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
