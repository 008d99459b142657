using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// The sanitation station's procedural models: the equipment's meshes (laid out for their splat maps),
/// the spray bottle and the hose gun, and the bubble and sparkle textures.
/// </summary>
public static class SanitationModels
{
    // A lathe turned so that its seam (u = 0, at local +x) faces the wall, where a splat cut off by it
    // is never seen, with its texture coordinates laid out for painting.
    public static Mesh PaintedLathe(Mesh lathe)
    {
        var mesh = MeshBuilder.Combine(new[] { (lathe, SeamToBack) }, name: lathe.Name);
        return SplatLayout.For(mesh).Lathe().Apply();
    }

    private static readonly Matrix4x4 SeamToBack = Matrix4x4.CreateRotationY(-FMath.PI * 0.5f);

    // A plastic bucket: tapered, with a rolled rim and a wire handle.
    public static Mesh Bucket()
    {
        float r0 = 0.2f, r1 = 0.27f, h = 0.42f, w = 0.015f;
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(r0, 0f), new Vector2(r1, h - 0.03f), new Vector2(r1 + 0.025f, h - 0.015f),
            new Vector2(r1 + 0.01f, h), new Vector2(r1 - w, h), new Vector2(r0 - w, w), new Vector2(0f, w),
        }, 36, MeshBuilder.DefaultCreaseDegrees, "Bucket");
        var parts = new List<(Mesh, Matrix4x4)> { (body, SeamToBack) };
        // The handle: a half ring of short bars over the top.
        var bar = MeshBuilder.Box(new Vector3(0.012f, 0.07f, 0.012f));
        const int n = 12;
        for (int i = 0; i <= n; i++)
        {
            float a = FMath.PI * i / n;
            var p = new Vector3(FMath.Cos(a) * (r1 + 0.02f), h + FMath.Sin(a) * 0.26f, 0f);
            var m = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(p);
            parts.Add((bar, m));
        }
        var bucket = MeshBuilder.Combine(parts, name: "Bucket");
        // The handle unrolls into one strip along its arc: the angle round the arc's middle × its mean
        // radius one way; across, the wire's thickness both in and out of the arc's plane.
        float rx = r1 + 0.02f, ry = 0.26f, handleRadius = (rx + ry) * 0.5f;
        return SplatLayout.For(bucket)
            .Lathe(0, body.Vertices.Length)
            .Project(body.Vertices.Length, -1, (p, _) =>
            {
                float a = FMath.Atan2((p.Y - h) / ry, p.X / rx);
                if (a < -0.5f * FMath.PI) a += 2f * FMath.PI; // the arc runs from 0 to π without a wrap
                float outwards = (new Vector2(p.X / rx, (p.Y - h) / ry).Length() - 1f) * handleRadius;
                return new Vector2(a * handleRadius, p.Z + outwards);
            })
            .Apply();
    }

    // A long wooden spoon lying flat: a handle and a shallow oval bowl.
    public static Mesh Spoon()
    {
        var handle = MeshBuilder.Box(new Vector3(0.66f, 0.04f, 0.065f));
        var bowl = MeshBuilder.Sphere(0.12f, 18, 9);
        var spoon = MeshBuilder.Combine(new (Mesh, Matrix4x4)[]
        {
            (handle, Matrix4x4.CreateTranslation(-0.2f, 0.035f, 0f)),
            (bowl, Matrix4x4.CreateScale(1.35f, 0.4f, 0.95f) * Matrix4x4.CreateTranslation(0.25f, 0.045f, 0f)),
        }, name: "Spoon");
        // It lies flat and is seen and hit from above and in front. The handle unfolds round its length
        // (top, front and back face in one piece, the ends folded out from the top; its underside rests
        // on the counter and shares the top's texture space). The bowl unrolls from its top: each point
        // goes in its own direction as far as it lies over the surface from the top.
        var hs = new Vector3(0.33f, 0.02f, 0.0325f);
        var bowlCentre = new Vector3(0.25f, 0.045f, 0f);
        var bowlAxes = new Vector3(1.35f, 0.4f, 0.95f) * 0.12f;
        return SplatLayout.For(spoon)
            .Project(0, handle.Vertices.Length, (p, n) =>
            {
                var q = p - new Vector3(-0.2f, 0.035f, 0f);
                float below = hs.Y - q.Y;
                float x = q.X, z = q.Z;
                if (n.Z < -0.5f) z = -hs.Z - below;
                else if (n.Z > 0.5f) z = hs.Z + below;
                else if (n.X < -0.5f) x = -hs.X - below;
                else if (n.X > 0.5f) x = hs.X + below;
                return new Vector2(x, z);
            })
            .Project(handle.Vertices.Length, -1, (p, _) =>
            {
                var q = (p - bowlCentre) / bowlAxes;
                float down = FMath.Acos(Math.Clamp(q.Y / FMath.Max(q.Length(), 1e-6f), -1f, 1f));
                float round = FMath.Atan2(q.Z, q.X);
                // Length of the way from the top down to here, over the flattened bowl.
                const int steps = 24;
                float way = 0f;
                var prev = new Vector3(0f, bowlAxes.Y, 0f);
                for (int i = 1; i <= steps; i++)
                {
                    float a = down * i / steps;
                    var at = new Vector3(bowlAxes.X * FMath.Sin(a) * FMath.Cos(round), bowlAxes.Y * FMath.Cos(a), bowlAxes.Z * FMath.Sin(a) * FMath.Sin(round));
                    way += Vector3.Distance(at, prev);
                    prev = at;
                }
                float heading = FMath.Atan2(prev.Z, prev.X);
                return new Vector2(FMath.Cos(heading), FMath.Sin(heading)) * way;
            })
            .Apply();
    }

    // The spray bottle the player holds, built round its nozzle tip (the origin), the nozzle along
    // local −z. In the follower's frame up is −y (the mount is upside down), so the model is turned over.
    public static void SprayBottle(KitchenKit kit, Transform follower)
    {
        var model = kit.Child("Spray Bottle Model", follower, localEulerDegrees: new Vector3(0f, 0f, 180f)).Transform;
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(0.1f, 0f), new Vector2(0.115f, 0.03f), new Vector2(0.115f, 0.24f),
            new Vector2(0.09f, 0.3f), new Vector2(0.045f, 0.33f), new Vector2(0.045f, 0.37f), new Vector2(0f, 0.37f),
        }, 28, MeshBuilder.DefaultCreaseDegrees, "Spray Bottle");
        kit.Prop("Bottle Body", body, KitchenKit.Lit(new Color(0.3f, 0.78f, 0.76f), "Spray Bottle"), model, new Vector3(0f, -0.47f, 0.12f));
        var white = KitchenKit.Lit(new Color(0.97f, 0.97f, 0.95f), "Spray Head");
        // A rounded head on a screw collar, a short round nozzle, and a trigger in two curved pieces
        // (a finger hook that bends back towards the neck) in the label's yellow, so it reads as the
        // part that is pressed.
        kit.Prop("Spray Collar", MeshBuilder.Cylinder(0.052f, 0.035f, 20), white, model, new Vector3(0f, -0.1f, 0.12f));
        var head = kit.Prop("Spray Head", MeshBuilder.Sphere(0.5f, 20, 10), white, model, new Vector3(0f, -0.045f, 0.075f));
        head.Transform.LocalScale = new Vector3(0.085f, 0.085f, 0.19f);
        kit.Prop("Spray Nozzle", MeshBuilder.Cylinder(0.017f, 0.045f, 14), white, model, new Vector3(0f, -0.035f, -0.005f), new Vector3(90f, 0f, 0f));
        var trigger = KitchenKit.Lit(new Color(1f, 0.78f, 0.3f), "Spray Trigger");
        kit.Prop("Spray Trigger", MeshBuilder.Cylinder(0.016f, 0.095f, 12), trigger, model, new Vector3(0f, -0.175f, 0.005f), new Vector3(-15f, 0f, 0f));
        kit.Prop("Spray Trigger Hook", MeshBuilder.Cylinder(0.014f, 0.05f, 12), trigger, model, new Vector3(0f, -0.175f, 0.005f), new Vector3(-70f, 0f, 0f));
        // A label band so the bottle reads as soap.
        kit.Prop("Bottle Label", MeshBuilder.Cylinder(0.118f, 0.1f, 28), KitchenKit.Lit(new Color(1f, 0.84f, 0.35f), "Soap Label"), model, new Vector3(0f, -0.37f, 0.12f));
    }

    // The spray gun on the end of the hose: grip at the origin, barrel along local −z.
    public static void HoseGun(KitchenKit kit, Transform nozzle)
    {
        var brass = KitchenKit.Lit(KitchenProps.Brass, "Nozzle Brass");
        var green = KitchenKit.Lit(new Color(0.35f, 0.66f, 0.32f), "Nozzle Grip");
        kit.Prop("Nozzle Barrel", MeshBuilder.Cylinder(0.035f, 0.4f, 16), brass, nozzle, new Vector3(0f, 0.02f, 0f), new Vector3(-90f, 0f, 0f)); // the cylinder's +y along −z
        kit.Prop("Nozzle Tip", MeshBuilder.Cone(0.05f, 0.07f, 16), brass, nozzle, new Vector3(0f, 0.02f, -0.36f), new Vector3(90f, 0f, 0f)); // apex back towards the grip: a flared mouth
        kit.Prop("Nozzle Grip", MeshBuilder.Cylinder(0.03f, 0.17f, 12), green, nozzle, new Vector3(0f, 0.02f, 0.02f), new Vector3(160f, 0f, 0f)); // hangs down and a little back
        kit.Prop("Nozzle Cuff", MeshBuilder.Cylinder(0.045f, 0.05f, 12), brass, nozzle, new Vector3(0f, 0.02f, 0.02f), new Vector3(90f, 0f, 0f));
    }

    // A soap bubble: a clear middle, a bright rim and a small highlight.
    public static Texture2D BubbleTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Soap Bubble");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = FMath.Sqrt(dx * dx + dy * dy);
                float rim = MathUtil.Clamp01(1f - FMath.Abs(d - 0.82f) / 0.16f);
                float fill = d < 0.9f ? 0.28f : 0f;
                float hx = dx + 0.35f, hy = dy - 0.35f;
                float highlight = MathUtil.Clamp01(1f - FMath.Sqrt(hx * hx + hy * hy) / 0.22f);
                float a = MathUtil.Clamp01(FMath.Max(fill, FMath.Max(rim * 0.95f, highlight)));
                if (d > 1f) a = 0f;
                var tint = Color.Lerp(new Color(0.8f, 0.9f, 1f), new Color(1f, 0.85f, 0.98f), MathUtil.Clamp01((dx + 1f) * 0.5f));
                t.SetPixel(x, y, new Color(tint.R, tint.G, tint.B, a));
            }
        t.Apply();
        return t;
    }

    // A soft four-pointed star for the sparkle.
    public static Texture2D StarTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Sparkle Star");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = FMath.Abs(x - c) / c, dy = FMath.Abs(y - c) / c;
                float ray = MathUtil.Clamp01(1f - dx * 6f) * MathUtil.Clamp01(1f - dy) + MathUtil.Clamp01(1f - dy * 6f) * MathUtil.Clamp01(1f - dx);
                float glow = MathUtil.Clamp01(1f - FMath.Sqrt(dx * dx + dy * dy) * 2.2f);
                float a = MathUtil.Clamp01(ray + glow * glow);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The aim mark: a ring with four ticks and a dot, white inside a thin dark outline, so it reads on
    /// the pale steel and on the wood alike, and cannot be taken for a soap bubble; the material's colour
    /// tints it.
    /// </summary>
    public static Texture2D AimRingTexture()
    {
        const int size = 96;
        var t = new Texture2D(size, size, "Aim Mark");
        float c = (size - 1) * 0.5f;
        const float outline = 0.07f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = FMath.Sqrt(dx * dx + dy * dy);
                // Distance outside the nearest light shape (negative inside it).
                float ring = FMath.Abs(d - 0.58f) - 0.07f;
                float ax = FMath.Abs(dx), ay = FMath.Abs(dy);
                float tickX = FMath.Max(ay - 0.045f, FMath.Abs(ax - 0.84f) - 0.12f);
                float tickY = FMath.Max(ax - 0.045f, FMath.Abs(ay - 0.84f) - 0.12f);
                float dot = d - 0.09f;
                float e = FMath.Min(FMath.Min(ring, dot), FMath.Min(tickX, tickY));
                float light = MathUtil.Clamp01(0.5f - e * c);
                float dark = MathUtil.Clamp01(0.5f - (e - outline) * c);
                float a = FMath.Max(light, dark * 0.8f);
                float v = a > 1e-3f ? MathUtil.Clamp01(0.15f + 0.85f * light / a) : 0f;
                t.SetPixel(x, y, new Color(v, v, v, a));
            }
        t.Apply();
        return t;
    }
}
