using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// A named GLSL program supplied as source. GLSL 330: vertex inputs <c>vertexPosition</c>,
/// <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>; uniforms <c>mvp</c>, <c>matModel</c>,
/// <c>matNormal</c>, the lighting uniforms of the renderer, and every material property under its own name
/// (floats as float, colours and vectors as vec4, textures as sampler2D).
/// A shader used in offscreen draw passes also carries a CPU path, so the pass runs without a GPU.
/// A shader is fixed once made (its switches are set in its initialiser), so one made once can serve
/// every game in the process; materials hold the per-game values.
/// </summary>
public sealed class Shader : EngineObject
{
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Drawn after opaque objects, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; init; }

    /// <summary>Drawn with additive blending (flash overlays, glows).</summary>
    public bool Additive { get; init; }

    public bool DoubleSided { get; init; }

    /// <summary>
    /// Drawn last, blended by alpha, over whatever stands in front of it (no depth test): a mark the
    /// player must see wherever it is, such as where a spray will land behind a rim.
    /// </summary>
    public bool Overlay { get; init; }

    /// <summary>The pass on the CPU: the colour written at one pixel of the target.</summary>
    public Func<PassPixel, Vector4>? CpuPass { get; init; }

    /// <summary>Optional: the texture-coordinate rectangle a pass can change (min, max); outside it the pass copies its source.</summary>
    public Func<Material, (Vector2 Min, Vector2 Max)>? CpuPassRegion { get; init; }
}
