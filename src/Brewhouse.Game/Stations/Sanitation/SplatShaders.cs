using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// The splat map's draw pass: redraws the map from its source ("_MainTex") with one soft round splat
/// of "_Color" added, centred at "_Coordinate".xy (texture coordinates). The splat's radius is
/// <see cref="BaseRadius"/> / "_SizeDivisor": a larger divisor makes a smaller splat. The weight falls
/// smoothly from 1 at the centre to 0 at the rim, and the colour is added, so splats build up.
/// </summary>
public static class SplatShaders
{
    public const string DrawName = "Brewhouse/SplatDraw";

    /// <summary>Radius of a splat with divisor 1, in texture coordinates (divisor 2 paints 0.05).</summary>
    public const float BaseRadius = 0.1f;

    /// <summary>Smallest divisor honoured; zero or negative divisors paint the largest splat, not a flood.</summary>
    public const float MinDivisor = 0.5f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float _SizeDivisor;
        uniform vec4 _Coordinate;
        void main()
        {
            vec4 previous = texture(_MainTex, fragTexCoord);
            float radius = 0.1 / max(_SizeDivisor, 0.5);
            float d = distance(fragTexCoord, _Coordinate.xy);
            float weight = 1.0 - smoothstep(0.0, radius, d);
            finalColor = previous + _Color * weight;
        }
        """;

    private static readonly Lazy<Shader> _draw = new(Create);

    /// <summary>The draw shader (made once, thread-safely; the scene hands it to each painter).</summary>
    public static Shader Draw => _draw.Value;

    public static Shader Create() => new(DrawName, Vertex, Fragment) { CpuPass = CpuPass, CpuPassRegion = CpuPassRegion };

    public static float Radius(Material m) => BaseRadius / FMath.Max(m.GetFloat("_SizeDivisor"), MinDivisor);

    /// <summary>The fragment program on the CPU: one pixel of the target.</summary>
    public static Vector4 CpuPass(PassPixel p)
    {
        var m = p.Material;
        var src = p.Source;
        Vector4 previous;
        if (src.Pixels.Length == 0) previous = Vector4.Zero; // a released map reads as empty
        else if ((int)(p.Uv.X * src.Width) == p.X && (int)(p.Uv.Y * src.Height) == p.Y) previous = src[p.X, p.Y];
        else previous = src.Sample(p.Uv); // a source of another size
        var c = m.GetVector("_Coordinate");
        float d = Vector2.Distance(p.Uv, new Vector2(c.X, c.Y));
        float weight = 1f - SmoothStep(0f, Radius(m), d);
        return previous + m.GetColor("_Color").ToVector4() * weight;
    }

    /// <summary>The splat's footprint: outside it the pass only copies its source.</summary>
    public static (Vector2 Min, Vector2 Max) CpuPassRegion(Material m)
    {
        var c = m.GetVector("_Coordinate");
        float r = Radius(m);
        return (new Vector2(c.X - r, c.Y - r), new Vector2(c.X + r, c.Y + r));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = MathUtil.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }
}
