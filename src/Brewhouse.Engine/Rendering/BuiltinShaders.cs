namespace Brewhouse.Engine;

/// <summary>
/// The shaders every prop uses, and the pieces to write new ones. GLSL 330.
/// <para>What a shader receives when a renderer draws with it:</para>
/// <list type="bullet">
/// <item>vertex inputs <c>vertexPosition</c> (vec3), <c>vertexTexCoord</c> (vec2), <c>vertexNormal</c> (vec3),
/// <c>vertexColor</c> (vec4, white when the mesh has no colours);</item>
/// <item><c>mvp</c>, <c>matModel</c>, <c>matNormal</c> (mat4; world space is what <c>matModel</c> gives);</item>
/// <item>the light: <c>lightDirection</c> (vec3, unit, from the surface towards the key light),
/// <c>lightColor</c> (vec3, colour × intensity), <c>ambientColor</c> (vec3, ambient from above),
/// <c>groundColor</c> (vec3, ambient from below); <c>cameraPosition</c> (vec3, world); <c>time</c>
/// (float, seconds of game time);</item>
/// <item>every uniform the source declares under a material property's name, read from the material:
/// a float property into <c>float</c>; a colour or vector property into <c>vec2</c>/<c>vec3</c>/<c>vec4</c>
/// (as many components as declared); a texture into <c>sampler2D</c>. A declared property the material
/// does not set gets 0, except colour-named vectors (containing "Color"), which get white, and samplers,
/// which get a white texel: so "_MainTex" is optional.</item>
/// </list>
/// <para>Texture coordinates have v = 0 at the bottom of an image. Colours are used as they are
/// written (no gamma conversion): pick them as they should look.</para>
/// </summary>
public static class BuiltinShaders
{
    // The vertex stage in three pieces, so a shader can pass more to its fragment stage (see Vertex).
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        // Overlays draw the same triangles again: their depth must match to the bit.
        invariant gl_Position;
        """;
    private const string VertexMain = """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
        """;
    private const string VertexEnd = """
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex stage all built-in shaders share; a custom shader can use it as it is.</summary>
    public const string VertexSource = VertexHead + "\n" + VertexMain + "\n" + VertexEnd;

    /// <summary>
    /// <see cref="VertexSource"/> passing more to the fragment stage: <paramref name="outputs"/>
    /// declares them (e.g. <c>out vec3 fragLocal;</c>), <paramref name="assignments"/> sets them in
    /// <c>main()</c> (e.g. <c>fragLocal = vertexPosition;</c>).
    /// </summary>
    public static string Vertex(string outputs, string assignments) =>
        VertexHead + "\n" + outputs + "\n" + VertexMain + "\n" + assignments + "\n" + VertexEnd;

    /// <summary>
    /// The head of a fragment stage matching <see cref="VertexSource"/>: its inputs, the light uniforms,
    /// <c>out vec4 finalColor</c>, and helpers <c>vec3 SurfaceNormal()</c> (unit, turned towards the
    /// viewer on back faces), <c>vec3 Ambient(vec3 n)</c> and <c>vec3 Shade(vec3 albedo, vec3 n)</c>
    /// (Lambert with the key light plus ambient). Append a <c>main()</c> (see <see cref="Fragment"/>).
    /// </summary>
    public const string FragmentPrelude = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;
        uniform float time;
        out vec4 finalColor;
        vec3 SurfaceNormal()
        {
            vec3 n = normalize(fragNormal);
            return gl_FrontFacing ? n : -n;
        }
        vec3 Ambient(vec3 n)
        {
            return mix(groundColor, ambientColor, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
        }
        vec3 Shade(vec3 albedo, vec3 n)
        {
            float lambert = max(dot(n, lightDirection), 0.0);
            return albedo * (Ambient(n) + lightColor * lambert);
        }

        """;

    /// <summary>A fragment stage: <see cref="FragmentPrelude"/> followed by <paramref name="body"/> (which defines <c>main</c>).</summary>
    public static string Fragment(string body) => FragmentPrelude + body;

    private const string LitBody = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        void main()
        {
            vec4 albedo = _Color * fragColor * texture(_MainTex, fragTexCoord);
            finalColor = vec4(Shade(albedo.rgb, SurfaceNormal()), albedo.a);
        }
        """;

    private const string UnlitBody = """
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        void main()
        {
            finalColor = _Color * fragColor * texture(_MainTex, fragTexCoord);
        }
        """;


    /// <summary>Lambert with ambient and the key light; "_Color" and the optional "_MainTex".</summary>
    public static Shader Lit { get; } = new("Builtin/Lit", VertexSource, Fragment(LitBody));

    /// <summary><see cref="Lit"/> blended by alpha, drawn after opaque things, back to front.</summary>
    public static Shader LitTransparent { get; } = new("Builtin/Lit Transparent", VertexSource, Fragment(LitBody)) { Transparent = true };

    /// <summary>"_Color" × "_MainTex" as they are, no light.</summary>
    public static Shader Unlit { get; } = new("Builtin/Unlit", VertexSource, Fragment(UnlitBody));

    /// <summary><see cref="Unlit"/> blended by alpha.</summary>
    public static Shader UnlitTransparent { get; } = new("Builtin/Unlit Transparent", VertexSource, Fragment(UnlitBody)) { Transparent = true };

    /// <summary><see cref="Unlit"/> blended by alpha over everything else, even what stands in front.</summary>
    public static Shader UnlitOverlay { get; } = new("Builtin/Unlit Overlay", VertexSource, Fragment(UnlitBody)) { Overlay = true };

    /// <summary><see cref="Unlit"/> added onto what is behind (glows).</summary>
    public static Shader UnlitAdditive { get; } = new("Builtin/Unlit Additive", VertexSource, Fragment(UnlitBody)) { Additive = true };


    /// <summary>A lit material of one colour (and optionally a texture).</summary>
    public static Material LitMaterial(Color color, Texture? texture = null, string name = "Lit")
    {
        var m = new Material(color.A < 1f ? LitTransparent : Lit, name) { Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    /// <summary>An unlit material of one colour (and optionally a texture); transparent when the colour is.</summary>
    public static Material UnlitMaterial(Color color, Texture? texture = null, string name = "Unlit")
    {
        var m = new Material(color.A < 1f ? UnlitTransparent : Unlit, name) { Color = color };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }
}
