using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The beer in the fermenting bucket: the beer colour, darker towards the bottom, a pale head line at the top,
/// cut off above "_Level" (0 empty, 1 full) of its body's height. Back faces, seen through the cut,
/// draw as the flat surface, so the body reads as liquid with a level top.
/// </summary>
internal static class FermenterBeerShader
{
    public const string Name = "Brewhouse/Fermenter Beer";
    public const string FullHeightProperty = "_FullHeight";

    private static readonly string Fragment = BuiltinShaders.Fragment("""
        in vec3 fragLocal;
        uniform float _Level;
        uniform float _FullHeight;
        uniform vec4 _Color;
        void main()
        {
            float f = _FullHeight > 0.0 ? fragLocal.y / _FullHeight : 0.0;
            float level = clamp(_Level, 0.0, 1.0);
            if (level <= 0.001 || f > level) discard;
            vec3 albedo = _Color.rgb * mix(0.86, 1.16, clamp(f / max(level, 0.01), 0.0, 1.0));
            vec3 n = SurfaceNormal();
            if (!gl_FrontFacing) { n = vec3(0.0, 1.0, 0.0); albedo = mix(_Color.rgb, vec3(1.0, 0.93, 0.75), 0.45); }
            else if (f > level - 0.035) albedo = mix(albedo, vec3(1.0, 0.94, 0.78), 0.7);
            finalColor = vec4(Shade(albedo, n), 1.0);
        }
        """);

    // Made once, safely, when games on several threads (parallel tests) ask at once.
    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, BeerShader.LocalVertex, Fragment) { DoubleSided = true });

    public static Shader Shader => _shader.Value;

    public static Material CreateMaterial(float level)
    {
        var m = new Material(Shader, "Fermenter Beer") { Color = FermentationModels.BeerAmber };
        m.SetFloat(BrewingContainerStation.LevelProperty, level);
        m.SetFloat(FullHeightProperty, FermentationModels.BeerFullHeight);
        return m;
    }
}
