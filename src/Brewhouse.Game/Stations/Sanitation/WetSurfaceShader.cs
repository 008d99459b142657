using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// The lit shader of the sanitation equipment: where the hose has hit (the red of its splat map,
/// "_Splat"), the surface reads as freshly rinsed: a little darker, cooler and richer, with a thin
/// film of water that catches the key light in a soft sheen and the room at grazing angles. The map
/// only ever adds red, so its value is clamped, and the wet look fades in over the splat's soft edge.
/// </summary>
public static class WetSurfaceShader
{
    public const string Name = "Brewhouse/WetSurface";
    public const string SplatProperty = "_Splat";
    /// <summary>Multiplies the colour where the surface is wet.</summary>
    public const string WetTintProperty = "_WetTint";
    /// <summary>Strength of the water film's highlight.</summary>
    public const string GlossProperty = "_WetGloss";

    /// <summary>Droplet cells across the whole splat map (the layout gives every piece one texture scale).</summary>
    public const string BeadCellsProperty = "_BeadCells";

    private const string Body = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform sampler2D _Splat;
        uniform vec4 _WetTint;
        uniform float _WetGloss;
        uniform float _BeadCells;

        float Hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        // A unit vector along a direction, or a fallback where the direction vanishes.
        vec3 SafeNormalize(vec3 d, vec3 fallback)
        {
            float l = length(d);
            return l > 1e-9 ? d / l : fallback;
        }

        void main()
        {
            vec4 albedo = _Color * fragColor * texture(_MainTex, fragTexCoord);
            // Splats pile up past 1; the outer part of a lone splat is only damp.
            float paint = clamp(texture(_Splat, fragTexCoord).r, 0.0, 1.0);
            float wet = smoothstep(0.1, 0.65, paint);
            vec3 n = SurfaceNormal();
            vec3 v = normalize(cameraPosition - fragPosition);
            vec3 h = normalize(lightDirection + v);

            // Darker and cooler where wet, a shade darker still along the edge of a wet patch, where
            // the film is thin and drying.
            float edge = smoothstep(0.06, 0.3, paint) * (1.0 - smoothstep(0.3, 0.65, paint));
            vec3 base = mix(albedo.rgb, albedo.rgb * _WetTint.rgb, wet) * (1.0 - 0.1 * edge);
            vec3 color = Shade(base, n);

            // The film: a soft sheen of the key light and the room reflected where the surface turns away.
            float nh = max(dot(n, h), 0.0);
            float facingLight = smoothstep(-0.1, 0.3, dot(n, lightDirection));
            float fresnel = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
            color += wet * (lightColor * (0.22 * pow(nh, 6.0) + 0.6 * pow(nh, 60.0)) * facingLight * _WetGloss
                          + Ambient(n) * vec3(0.9, 0.97, 1.05) * fresnel * 0.4);

            // Beads of water left on the rinsed surface: little domes, one in some cells of a grid laid
            // over the texture, each with a glint where its dome faces the light and a darker rim.
            vec3 dpx = dFdx(fragPosition), dpy = dFdy(fragPosition);
            vec2 dtx = dFdx(fragTexCoord), dty = dFdy(fragTexCoord);
            vec3 t = SafeNormalize(dpx * dty.y - dpy * dtx.y, vec3(1.0, 0.0, 0.0));
            t = SafeNormalize(t - n * dot(n, t), vec3(1.0, 0.0, 0.0));
            vec3 b = cross(n, t);
            vec2 g = fragTexCoord * _BeadCells;
            vec2 cell = floor(g);
            vec2 centre = (vec2(Hash(cell), Hash(cell + 17.0)) - 0.5) * 0.36;
            float radius = mix(0.14, 0.3, Hash(cell + 31.0));
            vec2 d = (fract(g) - 0.5 - centre) / radius;
            float dist = length(d);
            float aa = max(fwidth(dist), 1e-4);
            float present = step(Hash(cell + 5.0), 0.55 * smoothstep(0.4, 0.9, paint));
            float bead = present * (1.0 - smoothstep(1.0 - aa, 1.0 + aa, dist));
            vec3 nb = normalize(n * sqrt(max(1.0 - dist * dist, 0.0)) + (t * d.x + b * d.y) * 0.9);
            float glint = pow(max(dot(nb, h), 0.0), 90.0) * 1.6 + pow(max(dot(nb, h), 0.0), 12.0) * 0.12;
            float rim = smoothstep(0.55, 1.0, dist);
            color = mix(color, color * (1.0 - 0.22 * rim) + lightColor * glint * _WetGloss + vec3(0.05, 0.07, 0.09), bead);

            finalColor = vec4(color, albedo.a);
        }
        """;

    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, BuiltinShaders.VertexSource, BuiltinShaders.Fragment(Body)));
    private static readonly Lazy<Texture2D> _dry = new(PaintDryMap);

    /// <summary>The shader (made once, thread-safely; a shader is fixed, so every run shares it).</summary>
    public static Shader Shader => _shader.Value;

    /// <summary>
    /// A one-texel map with no red: what the material shows until a painter binds its own map. Made
    /// once and shared by every run; nothing writes to it (painters bind maps of their own).
    /// </summary>
    public static Texture2D DryMap => _dry.Value;

    private static Texture2D PaintDryMap()
    {
        var dry = new Texture2D(1, 1, "Dry Splat Map");
        dry.SetPixel(0, 0, new Color(0f, 0f, 0f, 0f));
        dry.Apply();
        return dry;
    }

    /// <summary>
    /// A painted material of <paramref name="color"/>. The wet tint darkens and cools it; a warm, rough
    /// surface (wood, clay) darkens more when wet than a metal or a plastic does.
    /// </summary>
    public static Material CreateMaterial(Color color, string name, Color? wetTint = null, float gloss = 0.8f)
    {
        var m = new Material(Shader, name) { Color = color };
        m.SetColor(WetTintProperty, wetTint ?? new Color(0.8f, 0.85f, 0.92f));
        m.SetFloat(GlossProperty, gloss);
        m.SetTexture(SplatProperty, DryMap);
        // Beads about 3 cm apart on the surface: a few pixels across at the station's framing.
        m.SetFloat(BeadCellsProperty, SplatLayout.WorldPerUv / 0.03f);
        return m;
    }
}
