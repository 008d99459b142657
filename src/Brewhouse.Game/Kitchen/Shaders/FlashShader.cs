using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Shaders;

/// <summary>
/// The highlight overlay: drawn additively over an object, a warm glow that is strongest at the
/// silhouette, rises quickly as "_Flash" leaves 0 and has faded out completely when it reaches 1, so a
/// flash slot left at 1 for a frame shows nothing.
/// </summary>
public static class FlashShader
{
    public const string Name = "Brewhouse/FlashOverlay";
    public const string FlashProperty = "_Flash";
    public const string ColorProperty = "_FlashColor";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec3 eyePos;
        void main()
        {
            // A hair outside the surface, so the overlay never fights the object's own depth.
            vec3 p = vertexPosition + vertexNormal * 0.004;
            vec4 world = matModel * vec4(p, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // The eye is the point that the projection sends to w = 0; recover it from the matrices we get.
            mat4 viewProj = mvp * inverse(matModel);
            vec4 eye = inverse(viewProj) * vec4(0.0, 0.0, -1.0, 0.0);
            eyePos = eye.xyz / eye.w;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec3 eyePos;
        uniform float _Flash;
        uniform vec4 _FlashColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(eyePos - fragWorldPos);
            float facing = clamp(abs(dot(n, v)), 0.0, 1.0);
            float rim = pow(1.0 - facing, 2.0);
            float f = clamp(_Flash, 0.0, 1.0);
            // Up fast, down slow: the peak a quarter of the way in, nothing left at the end.
            float pulse = smoothstep(0.0, 0.22, f) * (1.0 - smoothstep(0.22, 1.0, f));
            // Kept well short of white, face-on most of all: a pale sack or bottle must keep its
            // texture and shape through the flash, which only warms it and lights its outline.
            float glow = pulse * (0.12 + 0.6 * rim) * _FlashColor.a;
            finalColor = vec4(_FlashColor.rgb * glow, 1.0);
        }
        """;

    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, Vertex, Fragment) { Additive = true });

    /// <summary>The overlay shader (made once, thread-safely; a shader is fixed, so every run shares it).</summary>
    public static Shader Shader => _shader.Value;

    /// <summary>A flash material with the kitchen's warm glow.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material(Shader, "FlashOverlay");
        m.SetFloat(FlashProperty, 0f);
        m.SetColor(ColorProperty, new Color(1f, 0.93f, 0.62f, 1f));
        m.RenderOrder = 100;
        return m;
    }

    /// <summary>How strong the glow is at a "_Flash" value (mirrors the fragment shader, for tests and tools).</summary>
    public static float Pulse(float flash)
    {
        float f = MathUtil.Clamp01(flash);
        return SmoothStep(0f, 0.22f, f) * (1f - SmoothStep(0.22f, 1f, f));
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = MathUtil.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}
