using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Helpers for building props in the kitchen's look: a palette of warm, soft colours, procedural
/// textures, one-call props and the soft contact shadow that keeps a prop from floating over the
/// counter (there are no cast shadows).
/// </summary>
public static class KitchenProps
{
    // The palette: bright, warm, a little desaturated, so the things to tap can be the saturated ones.
    public static readonly Color Honey = new(0.88f, 0.7f, 0.5f);
    public static readonly Color Cream = new(0.96f, 0.92f, 0.84f);
    public static readonly Color Sage = new(0.55f, 0.68f, 0.56f);
    public static readonly Color Terracotta = new(0.8f, 0.47f, 0.34f);
    public static readonly Color Steel = new(0.74f, 0.77f, 0.8f);
    public static readonly Color Brass = new(0.88f, 0.7f, 0.36f);
    public static readonly Color BottleBrown = new(0.42f, 0.22f, 0.08f);
    public static readonly Color GlassTint = new(0.85f, 0.93f, 0.97f, 0.3f);
    public static readonly Color Beer = new(0.93f, 0.62f, 0.16f);

    /// <summary>A scene object with a mesh renderer, under <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Prop(string name, Mesh mesh, Material material, Transform? parent, Vector3 localPosition, Runtime? runtime = null)
    {
        var o = new SceneObject(name, runtime);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    // Made once, thread-safely, and never written again: every run's shadows share them.
    private static readonly Lazy<Texture2D> _shadowTexture = new(() => RadialTexture(64, 0.45f));
    private static readonly Lazy<Mesh> _shadowMesh = new(() => MeshBuilder.Plane(new Vector2(2f, 2f), name: "Contact Shadow"));

    /// <summary>
    /// A soft dark disc lying just above the surface under a prop (radius in world units). Parent it
    /// to the prop's base so it follows when the prop slides; it does not tilt with the surface.
    /// </summary>
    public static SceneObject ContactShadow(Transform parent, float radius, float strength = 0.4f, Runtime? runtime = null)
    {
        var mat = new Material(BuiltinShaders.UnlitTransparent, "Contact Shadow") { Color = new Color(0.28f, 0.17f, 0.08f, strength) };
        mat.MainTexture = _shadowTexture.Value;
        var o = Prop("Contact Shadow", _shadowMesh.Value, mat, parent, new Vector3(0f, 0.004f, 0f), runtime);
        o.Transform.LocalScale = new Vector3(radius, 1f, radius);
        return o;
    }

    /// <summary>White with alpha 1 inside <paramref name="solid"/> (a fraction of the radius), falling smoothly to 0 at the edge.</summary>
    public static Texture2D RadialTexture(int size, float solid = 0f)
    {
        var t = new Texture2D(size, size, "Radial");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = FMath.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathUtil.Clamp01((1f - d) / Math.Max(1e-3f, 1f - solid));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Planks along u with a gentle grain; tile it along the long side.</summary>
    public static Texture2D WoodTexture(Color baseColor, int width = 256, int height = 128, int planks = 4)
    {
        var t = new Texture2D(width, height, "Wood");
        int plank = Math.Max(1, height / planks);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int p = y / plank;
                float shade = 0.92f + 0.1f * Hash(p, 7, 3);
                // Whole periods across the width, so the texture tiles without a seam.
                float phase = 2f * FMath.PI * x / width;
                // Grain runs along the plank (u), wandering a little.
                float grain = 0.035f * FMath.Sin(y * 0.8f + p * 1.7f + 1.2f * FMath.Sin(phase * (2 + p % 3) + p))
                    + 0.02f * (Hash(x / 6 % (width / 6), y, p) - 0.5f);
                float seam = y % plank == 0 ? 0.78f : y % plank == 1 ? 0.9f : 1f;
                float k = (shade + grain) * seam;
                t.SetPixel(x, y, new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Square tiles in a grid of <paramref name="tiles"/> × <paramref name="tiles"/>, each a shade off the
    /// base colour, with grout lines and a soft bevel. <paramref name="accent"/> every other tile makes a checker.
    /// </summary>
    public static Texture2D TileTexture(Color tile, Color grout, Color? accent = null, int tiles = 4, int tilePixels = 64)
    {
        int size = tiles * tilePixels;
        var t = new Texture2D(size, size, "Tiles");
        int g = Math.Max(2, tilePixels / 20);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int tx = x / tilePixels, ty = y / tilePixels, lx = x % tilePixels, ly = y % tilePixels;
                if (lx < g || ly < g) { t.SetPixel(x, y, grout); continue; }
                var c = accent is { } a && ((tx + ty) & 1) == 1 ? a : tile;
                float k = 0.97f + 0.05f * Hash(tx, ty, 11);
                // Light from the top-left edge, a touch darker at the bottom-right: glazed tiles catch the light.
                float e = Math.Min(lx - g, ly - g);
                float edge = e < 4 ? 1.05f - 0.012f * e : 1f;
                int far = Math.Min(tilePixels - 1 - lx, tilePixels - 1 - ly);
                if (far < 4) edge = 0.95f + 0.01f * far;
                k *= edge;
                t.SetPixel(x, y, new Color(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A flat disc facing up on y = 0 (a liquid's surface), in <paramref name="rings"/> rings of even
    /// width: a shader that moves the surface has that many vertices across to move.
    /// </summary>
    public static Mesh Disc(float radius, int rings, int segments, string name)
    {
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++) profile[i] = new Vector2(radius * ((rings - i) / (float)rings), 0f);
        return MeshBuilder.Lathe(profile, segments, name: name);
    }

    /// <summary>A repeatable value in [0, 1) for integer coordinates: decor varies without touching the game's random numbers.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
