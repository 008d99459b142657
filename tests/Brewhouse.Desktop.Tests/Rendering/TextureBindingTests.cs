/*
 * Checks that a material keeps both of its textures bound when one of them has to be refreshed in
 * the middle of binding. A quad's shader mixes a fixed green texture and an offscreen red map in
 * equal parts, and the map is marked as changed before each frame. After several frames the pixel
 * at the quad's centre is read from a screenshot, where a lost texture shows up as a missing share
 * of its colour.
 */
using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;
using EColor = Brewhouse.Engine.Color;
using ETexture2D = Brewhouse.Engine.Texture2D;
using Material = Brewhouse.Engine.Material;

namespace Brewhouse.Desktop.Tests;

/// <summary>
/// raylib has one window per process, and xUnit runs the tests of one collection one after another,
/// so window tests must share this one.
/// </summary>
[Collection(WindowCollection.Name)]
public class TextureBindingTests
{
    // A material with two textures, the second an offscreen map that changes every frame (as a splat
    // map does while it is painted): refreshing the second must not take the first off its unit.
    [DisplayFact]
    public void A_texture_refreshed_while_a_material_binds_its_textures_leaves_the_others_in_place()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-textures-");
        using var window = new GameWindow(new StringWriter());
        Assert.Null(window.Open(640, 360, "Brewhouse texture test"));
        try
        {
            var rt = new Runtime(1);
            var camObj = new SceneObject("camera", rt);
            camObj.Transform.Position = new Vector3(0, 0, -3);
            camObj.Transform.Rotation = KitchenKit.LookRotation(Vector3.UnitZ);
            var cam = camObj.Add<Engine.Camera>();
            cam.FieldOfView = 40f;

            var green = new ETexture2D(2, 2, "green");
            // Every texel has the same colour, so the result doesn't depend on filtering or on
            // where the quad is sampled.
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) green.SetPixel(x, y, new EColor(0, 1, 0));
            green.Apply();
            var map = new OffscreenTexture(4, 4, "map");
            var shader = new Engine.Shader("test/two textures", BuiltinShaders.VertexSource, BuiltinShaders.Fragment("""
                uniform sampler2D _MainTex;
                uniform sampler2D _Second;
                void main()
                {
                    finalColor = vec4(texture(_MainTex, fragTexCoord).rgb * 0.5 + texture(_Second, fragTexCoord).rgb * 0.5, 1.0);
                }
                """));
            var mat = new Material(shader) { MainTexture = green };
            mat.SetTexture("_Second", map);
            KitchenProps.Prop("quad", MeshBuilder.Quad(new Vector2(1.5f, 1.5f)), mat, null, Vector3.Zero, rt);

            int frames = 0;
            var shot = Path.Combine(dir.FullName, "textures.png");
            var result = window.Run(rt, (dt, render) =>
            {
                // The colour is the same each time; what matters is that the map is marked as
                // changed before rt.Frame, so that the refresh falls within the frame that binds
                // both textures.
                Array.Fill(map.Pixels, new Vector4(1, 0, 0, 1));
                map.MarkChanged();
                rt.Frame(dt, render);
                frames++;
            }, () => frames >= 8, shot);
            Assert.Null(result.ScreenshotError);

            var img = Raylib.LoadImage(shot);
            try
            {
                var centre = cam.WorldToScreen(Vector3.Zero);
                var c = Raylib.GetImageColor(img, (int)centre.X, img.Height - 1 - (int)centre.Y);
                // Half of 255 is 127.5 in red and in green, with 8 steps of leeway for rounding.
                // If the map also took the first texture's place, the pixel would be full red with
                // no green.
                Assert.True(Math.Abs(c.R - 128) <= 8 && Math.Abs(c.G - 128) <= 8 && c.B <= 8, $"half green, half red expected; got {c}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
