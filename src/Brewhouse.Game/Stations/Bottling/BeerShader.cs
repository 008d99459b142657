using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// Beer inside a vessel: a closed solid cut off at its level. "_Level" 0 is empty and 1 reaches
/// "_FillTop" (local height; "_FillBottom" is the bottom), and "_Rim" stacks a white foam head of
/// "_FoamScale" local height per unit on top; nothing shows above "_MaxTop". Front faces show the
/// amber body with rising bubbles, back faces seen through the cut show the surface (or the head),
/// so from above the beer reads as a solid with a top: clear amber with a meniscus at the rim, or
/// a bubbly head. With "_UseWorld" set the cut is the world height "_WorldSurface" instead, for a
/// bottle that tilts, and shows no head.
/// </summary>
public static class BeerShader
{
    public const string Name = "Brewhouse/Beer";
    public const string FillBottom = "_FillBottom", FillTop = "_FillTop", MaxTop = "_MaxTop", FoamScale = "_FoamScale";
    public const string UseWorld = "_UseWorld", WorldSurface = "_WorldSurface";
    public const string ColorProperty = "_Color", FoamColorProperty = "_FoamColor";

    public static readonly Color Body = new(0.96f, 0.6f, 0.12f);
    public static readonly Color Foam = new(0.99f, 0.94f, 0.84f);

    /// <summary>
    /// The built-in vertex stage that also hands the fragment stage <c>fragLocal</c>, the point in the
    /// mesh's own space, for liquids cut at a local height.
    /// </summary>
    public static readonly string LocalVertex = BuiltinShaders.Vertex("out vec3 fragLocal;", "    fragLocal = vertexPosition;");

    private static readonly string Fragment = BuiltinShaders.Fragment("""
        in vec3 fragLocal;
        uniform float _Level;
        uniform float _Rim;
        uniform float _FillBottom;
        uniform float _FillTop;
        uniform float _MaxTop;
        uniform float _FoamScale;
        uniform float _UseWorld;
        uniform float _WorldSurface;
        uniform vec4 _Color;
        uniform vec4 _FoamColor;

        float Hash(vec2 c) { return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453); }

        void main()
        {
            float h, liquidTop, foamTop, bottom;
            if (_UseWorld > 0.5)
            {
                // A tilting bottle: the cut is level in the world, and shows no head.
                h = fragPosition.y;
                liquidTop = _WorldSurface;
                foamTop = _WorldSurface;
                bottom = _WorldSurface - 0.6;
            }
            else
            {
                if (_Level <= 0.0005) discard;
                h = fragLocal.y;
                bottom = _FillBottom;
                liquidTop = min(mix(_FillBottom, _FillTop, _Level), _MaxTop);
                foamTop = min(liquidTop + max(_Rim, 0.0) * _FoamScale, _MaxTop);
            }
            if (h > foamTop) discard;
            bool hasFoam = foamTop > liquidTop + 0.001;

            if (!gl_FrontFacing)
            {
                // Seen through the cut: the top of the beer, or of its head. Where the eye's ray
                // crosses the cut gives the surface point (the vessel stands upright at unit scale,
                // or the cut is the world's own level); how far the ray then runs to the far wall
                // tells the rim, where the beer climbs the glass.
                float cut = hasFoam ? foamTop : liquidTop;
                float cutY = fragPosition.y + (cut - h);
                vec3 ray = fragPosition - cameraPosition;
                float t = abs(ray.y) > 1e-4 ? clamp((cutY - cameraPosition.y) / ray.y, 0.0, 1.0) : 1.0;
                vec3 s = cameraPosition + ray * t;
                float toWall = length(fragPosition - s);
                vec3 up = vec3(0.0, 1.0, 0.0);
                vec3 top;
                if (hasFoam)
                {
                    // Cream with bubbles of many sizes, each a soft ring.
                    vec2 uv = s.xz * 110.0;
                    vec2 cell = floor(uv);
                    float d = length(fract(uv) - 0.5 - (vec2(Hash(cell + 2.3), Hash(cell + 5.9)) - 0.5) * 0.4);
                    float r = 0.2 + 0.22 * Hash(cell);
                    float ring = smoothstep(r - 0.1, r, d) * smoothstep(r + 0.08, r, d);
                    top = _FoamColor.rgb * (0.9 + 0.07 * Hash(cell + 9.1));
                    top = mix(top, _FoamColor.rgb * vec3(0.84, 0.76, 0.62), ring * 0.55);
                    top = mix(top, _FoamColor.rgb * vec3(0.9, 0.84, 0.72), smoothstep(0.03, 0.0, toWall) * 0.5);
                    finalColor = vec4(Shade(top, up), 1.0);
                    return;
                }
                // Clear amber, a slow shimmer, a pale meniscus at the rim and a glint of the light.
                top = mix(_Color.rgb, vec3(1.0, 0.84, 0.45), 0.2);
                top *= 0.97 + 0.03 * sin(s.x * 40.0 + s.z * 23.0 + time * 2.1);
                top = mix(top, vec3(1.0, 0.9, 0.66), smoothstep(0.03, 0.0, toWall) * 0.65);
                vec3 toEyeS = normalize(cameraPosition - s);
                float glint = pow(max(dot(up, normalize(lightDirection + toEyeS)), 0.0), 90.0);
                finalColor = vec4(Shade(top, up) + vec3(glint * 0.4), 1.0);
                return;
            }

            vec3 n = SurfaceNormal();
            vec3 toEye = normalize(cameraPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 2.0);
            if (h > liquidTop)
            {
                // The head: creamy, a little lumpy.
                float a = atan(fragLocal.z, fragLocal.x);
                float lumps = Hash(floor(vec2(a * 9.0, h * 90.0)));
                vec3 foam = _FoamColor.rgb * (0.93 + 0.07 * lumps);
                finalColor = vec4(Shade(foam, n) + rim * 0.1, 1.0);
                return;
            }

            // Deeper amber at the bottom, lighter towards the surface, glowing at the edges.
            float depth = clamp((liquidTop - h) / max(liquidTop - bottom, 0.05), 0.0, 1.0);
            vec3 body = mix(_Color.rgb * 1.22, _Color.rgb * vec3(0.86, 0.7, 0.56), depth);
            // Bubbles rising through it.
            float a = atan(fragLocal.z, fragLocal.x);
            vec2 uv = vec2(a * 5.0, (h - time * 0.12) * 38.0);
            vec2 cell = floor(uv);
            float rnd = Hash(cell);
            float d = length(fract(uv) - 0.5 - (vec2(Hash(cell + 1.7), Hash(cell + 4.1)) - 0.5) * 0.5);
            float bubble = smoothstep(0.14, 0.05, d) * step(0.86, rnd);
            body = mix(body, vec3(1.0, 0.93, 0.7), bubble * 0.55);
            // A bright line where the beer meets the head or the air.
            float line = smoothstep(0.012, 0.0, liquidTop - h);
            body = mix(body, hasFoam ? _FoamColor.rgb : vec3(1.0, 0.88, 0.55), line * 0.6);
            vec3 col = Shade(body, n) + vec3(1.0, 0.75, 0.3) * rim * 0.35;
            finalColor = vec4(col, 1.0);
        }
        """);

    // Made once, safely, when games on several threads (parallel tests) ask at once.
    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, LocalVertex, Fragment) { DoubleSided = true });

    public static Shader Shader => _shader.Value;

    /// <summary>Beer that fills a vessel from <paramref name="bottom"/> to <paramref name="top"/> (local heights) at level 1.</summary>
    public static Material CreateMaterial(float bottom, float top, float maxTop, float foamScale, string name = "Beer")
    {
        var m = new Material(Shader, name);
        m.SetColor(ColorProperty, Body);
        m.SetColor(FoamColorProperty, Foam);
        m.SetFloat(FillBottom, bottom);
        m.SetFloat(FillTop, top);
        m.SetFloat(MaxTop, maxTop);
        m.SetFloat(FoamScale, foamScale);
        m.SetFloat(SiphonBeer.LevelProperty, 0f);
        m.SetFloat(PouringBeerStation.RimProperty, 0f);
        return m;
    }
}

/// <summary>Clear glass: faint tint, brighter and more opaque at grazing angles, a glint of the key light.</summary>
public static class GlassShader
{
    public const string Name = "Brewhouse/Glass";

    private static readonly string Fragment = BuiltinShaders.Fragment("""
        uniform vec4 _Color;
        void main()
        {
            vec3 n = SurfaceNormal();
            vec3 toEye = normalize(cameraPosition - fragPosition);
            float facing = max(dot(n, toEye), 0.0);
            float fresnel = pow(1.0 - facing, 2.5);
            vec3 halfway = normalize(lightDirection + toEye);
            float glint = pow(max(dot(n, halfway), 0.0), 60.0);
            vec3 col = Shade(_Color.rgb, n) + vec3(glint * 0.9);
            float alpha = clamp(_Color.a + fresnel * 0.55 + glint * 0.6, 0.0, 0.95);
            finalColor = vec4(col, alpha);
        }
        """);

    // Made once, safely, when games on several threads (parallel tests) ask at once.
    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, BuiltinShaders.VertexSource, Fragment) { Transparent = true });

    public static Shader Shader => _shader.Value;

    public static Material CreateMaterial(Color tint, string name = "Glass") => new(Shader, name) { Color = tint };
}
