/*
 * Checks the resolution the scene is drawn at, first as arithmetic and then as a picture. The
 * theory feeds the scale from RenderScale.Choose straight into RenderScale.Size and needs no
 * window. The display test opens a window with a scale of 0.5, draws a green quad on a blue
 * background, and reads the screenshot back to see that the stretched picture has the window's
 * size and is not upside down.
 */
using System.Numerics;
using Brewhouse.Desktop.Rendering;
using Brewhouse.Engine;
using Raylib_cs;
using EColor = Brewhouse.Engine.Color;
using Material = Brewhouse.Engine.Material;

namespace Brewhouse.Desktop.Tests;

// raylib keeps one window per process: this test opens one, so it waits its turn with the others.
[Collection(WindowCollection.Name)]
public class RenderScaleTests
{
    /// <summary>
    /// The budget is 1280 x 720 = 921600 pixels, and the scale is the square root of budget over
    /// window area. For 1920 x 1200 that is sqrt(921600 / 2304000) = 0.632, which gives 1214.3 x
    /// 758.9 and rounds to 1214 x 759. In the last case 3 x 2 at a quarter is 0.75 x 0.5, and each
    /// side is held at one pixel.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, null, 1280, 720)]     // the budget itself: full size
    [InlineData(800, 600, true, null, 800, 600)]
    [InlineData(1920, 1080, true, null, 1280, 720)]    // fullscreen 1080p on a software rasteriser
    [InlineData(2560, 1440, true, null, 1280, 720)]
    [InlineData(1920, 1200, true, null, 1214, 759)]    // another shape keeps its shape
    [InlineData(1920, 1080, false, null, 1920, 1080)]  // a GPU draws every pixel
    [InlineData(1920, 1080, false, 0.5f, 960, 540)]    // the player's setting wins
    [InlineData(1920, 1080, true, 1f, 1920, 1080)]
    [InlineData(1920, 1080, true, 0.1f, 480, 270)]     // no blur below a quarter
    [InlineData(3, 2, true, 0.25f, 1, 1)]              // never an empty picture
    public void The_scene_is_drawn_at_the_chosen_size(int width, int height, bool software, float? setting, int expectedWidth, int expectedHeight)
    {
        float scale = RenderScale.Choose(width, height, software, setting);
        Assert.Equal((expectedWidth, expectedHeight), RenderScale.Size(width, height, scale));
    }

    // Drawn at half size and stretched: the picture fills the window, upright, where the camera puts it.
    [DisplayFact]
    public void A_scaled_scene_fills_the_window_the_right_way_up()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-scale-");
        using var window = new GameWindow(new StringWriter());
        Assert.Null(window.Open(640, 400, "Brewhouse scale test", new UserSettings { WindowWidth = 640, WindowHeight = 400, RenderScale = 0.5f }));
        try
        {
            var rt = new Runtime(1);
            var camObj = new SceneObject("camera", rt);
            camObj.Transform.Position = new Vector3(0, 0, -3);
            camObj.Transform.Rotation = KitchenKit.LookRotation(Vector3.UnitZ);
            var cam = camObj.Add<Engine.Camera>();
            cam.FieldOfView = 40f;
            cam.Background = new EColor(0, 0, 1);
            // The fragment shader writes plain green whatever the texture or light, so a pixel's
            // colour tells only whether the quad covers it.
            var shader = new Engine.Shader("test/green", BuiltinShaders.VertexSource, BuiltinShaders.Fragment("""
                void main() { finalColor = vec4(0.0, 1.0, 0.0, 1.0); }
                """));
            // A quad at the origin would look the same in a flipped picture. Raised by 0.5, with a
            // half height of 0.2, it stays wholly above the middle.
            var quadAt = new Vector3(0f, 0.5f, 0f);
            KitchenProps.Prop("quad", MeshBuilder.Quad(new Vector2(0.4f, 0.4f)), new Material(shader), null, quadAt, rt);

            int frames = 0;
            var shot = Path.Combine(dir.FullName, "scaled.png");
            var result = window.Run(rt, (dt, render) => { rt.Frame(dt, render); frames++; }, () => frames >= 4, shot);
            // Checked before the picture is loaded, so a failed capture is reported as such and
            // not as wrong colours.
            Assert.Null(result.ScreenshotError);

            var img = Raylib.LoadImage(shot);
            try
            {
                // The scene is drawn at 320 x 200, but the screenshot must have the window's full
                // size.
                Assert.Equal((640, 400), (img.Width, img.Height));
                var at = cam.WorldToScreen(quadAt);   // y up from the bottom
                Raylib_cs.Color Pixel(float x, float yUp) => Raylib.GetImageColor(img, (int)x, img.Height - 1 - (int)yUp);
                var quad = Pixel(at.X, at.Y);
                Assert.True(quad.G > 200 && quad.B < 60, $"the quad above the middle expected green; got {quad}");
                // The quad's place reflected about the middle: y = 290 would become 110. An
                // upside-down picture would show green here.
                var mirrored = Pixel(at.X, img.Height - at.Y);
                Assert.True(mirrored.B > 200 && mirrored.G < 60, $"below the middle expected the blue background; got {mirrored}");
                foreach (var (x, y) in new[] { (1f, 1f), (638f, 1f), (1f, 358f), (638f, 358f) })
                {
                    var c = Pixel(x, y);
                    Assert.True(c.B > 200 && c.G < 60, $"corner {x},{y} expected the blue background; got {c}");
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
