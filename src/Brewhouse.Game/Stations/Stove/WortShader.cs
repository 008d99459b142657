using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The liquid in the brew pot: water that turns into wort. "_BeerColor" is its colour, "_AlphaAdd"
/// how opaque it is (the fuller the pot the deeper it looks), and "_Height" how hard it boils: the
/// surface rolls in low waves and foam bubbles rise and pop while it is above 0. The rim stays where
/// the pot wall is, so the liquid never leaks through the wall.
/// </summary>
public static class WortShader
{
    public const string Name = "Brewhouse/Wort";

    /// <summary>Local radius of the disc at which the waves die out (set by the scene).</summary>
    public const string RadiusProperty = "_Radius";

    /// <summary>The "_Height" at which the boil shows in full.</summary>
    public const float FullBoilHeight = 0.032f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float time;
        uniform float _Height;
        uniform float _Radius;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragLocal;

        float Wave(vec2 p, float t)
        {
            return 0.55 * sin(p.x * 13.0 + t * 4.1) * cos(p.y * 11.0 - t * 3.3)
                 + 0.30 * sin((p.x - p.y) * 23.0 + t * 6.7)
                 + 0.15 * sin(length(p) * 37.0 - t * 9.0);
        }

        float Surface(vec2 p)
        {
            float r = _Radius > 0.0 ? clamp(length(p) / _Radius, 0.0, 1.0) : 0.0;
            return _Height * (1.0 - r * r) * Wave(p, time);
        }

        void main()
        {
            vec3 p = vertexPosition;
            float h = Surface(p.xz);
            const float e = 0.01;
            float hx = Surface(p.xz + vec2(e, 0.0));
            float hz = Surface(p.xz + vec2(0.0, e));
            vec3 n = normalize(vec3(-(hx - h) / e, 1.0, -(hz - h) / e));
            p.y += h;
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(n, 0.0));
            fragColor = vertexColor;
            fragLocal = vertexPosition.xz;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public static readonly string Fragment = BuiltinShaders.Fragment("""
        uniform vec4 _BeerColor;
        uniform float _AlphaAdd;
        uniform float _Height;
        uniform float _Radius;
        in vec2 fragLocal;

        float Hash(vec2 c)
        {
            return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (n.y < 0.0) n = -n;
            float boil = clamp(_Height / 0.032, 0.0, 1.0);

            vec3 ambient = Ambient(n);
            vec3 col = Shade(_BeerColor.rgb, n);

            // A soft glint of the key light, so the surface reads as liquid.
            vec3 toEye = normalize(cameraPosition - fragPosition);
            vec3 halfway = normalize(lightDirection + toEye);
            float glint = pow(max(dot(n, halfway), 0.0), 48.0) * 0.45;

            // Foam bubbles: each cell of a grid over the surface holds one that grows and pops in turn.
            vec2 uv = fragPosition.xz * 16.0;
            vec2 cell = floor(uv);
            float rnd = Hash(cell);
            float phase = fract(time * (0.7 + rnd) + rnd * 7.0);
            vec2 centre = vec2(Hash(cell + 3.1), Hash(cell + 7.7)) * 0.5 - 0.25;
            float d = length(fract(uv) - 0.5 - centre);
            float size = 0.1 + 0.2 * phase;
            float bubble = (smoothstep(size, size - 0.05, d) - 0.6 * smoothstep(size - 0.07, size - 0.12, d))
                         * step(0.45, rnd) * (1.0 - phase * phase);
            float foam = clamp(bubble, 0.0, 1.0) * boil;
            col = mix(col, vec3(1.0, 0.96, 0.86) * (ambient + lightColor * 0.6), foam * 0.8);

            // Liquid, not a painted disc: deeper in the middle, a sheen where the eye meets the surface
            // at a slant, and a bright meniscus where it climbs the pot's wall.
            float r = _Radius > 0.0 ? clamp(length(fragLocal) / _Radius, 0.0, 1.0) : 0.0;
            col *= mix(0.8, 1.0, r * r);
            float fresnel = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0);
            col = mix(col, ambient * 1.1 + vec3(0.08), fresnel * 0.35);
            float meniscus = smoothstep(0.84, 0.99, r);
            col = mix(col, col * 1.25 + vec3(0.1, 0.09, 0.07), meniscus * 0.7);

            float alpha = clamp(_AlphaAdd + 0.15 + foam * 0.3 + meniscus * 0.25, 0.0, 1.0);
            finalColor = vec4(col + glint, alpha);
        }
        """);

    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, Vertex, Fragment) { Transparent = true, DoubleSided = true });

    /// <summary>The wort shader (made once, thread-safely; a shader is fixed, so every run shares it).</summary>
    public static Shader Shader => _shader.Value;

    /// <summary>A wort material for a disc of <paramref name="radius"/>, starting as still, faint water.</summary>
    public static Material CreateMaterial(float radius)
    {
        var m = new Material(Shader, "Wort");
        m.SetColor(StoveStation.BeerColorProperty, new Color(0.78f, 0.9f, 0.97f));
        m.SetFloat(StoveStation.HeightProperty, 0f);
        m.SetFloat(InsidePot.AlphaAddProperty, 0.2f);
        m.SetFloat(RadiusProperty, radius);
        return m;
    }
}
