/*
 * Checks on a real window that a mark drawn with the overlay shader ignores the depth of a wall in
 * front of it, while one drawn with the transparent shader obeys it. The test builds a small
 * scene, runs the window for a few frames and has it save a screenshot. It then asks the same
 * camera where each mark falls and reads the colour there from the saved picture.
 */
using System.Numerics;
using Brewhouse.Engine;
using Brewhouse.Game;
using Raylib_cs;
using EColor = Brewhouse.Engine.Color;
using Material = Brewhouse.Engine.Material;

namespace Brewhouse.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class OverlayTests
{
    // An overlay mark behind a wall still shows over it; the same mark drawn merely transparent is hidden.
    [DisplayFact]
    public void An_overlay_shows_through_what_stands_in_front_and_a_transparent_one_does_not()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-overlay-");
        using var window = new GameWindow(new StringWriter());
        Assert.Null(window.Open(640, 360, "Brewhouse overlay test"));
        try
        {
            var rt = new Runtime(1);
            var camObj = new SceneObject("camera", rt);
            camObj.Transform.Position = new Vector3(0, 0, -3);
            camObj.Transform.Rotation = KitchenKit.LookRotation(Vector3.UnitZ);
            var cam = camObj.Add<Engine.Camera>();
            cam.FieldOfView = 40f;

            var wall = BuiltinShaders.UnlitMaterial(new EColor(0f, 1f, 0f), null, "wall");
            KitchenProps.Prop("wall", MeshBuilder.Quad(new Vector2(3f, 1.5f)), wall, null, Vector3.Zero, rt);
            var red = new EColor(1f, 0f, 0f, 1f);
            // Both marks lie 3.5 units from the camera and the wall 3. Their outer edges at x =
            // 0.85 and -0.85 stay inside the wall's 1.5, so the wall covers each mark completely.
            var left = new Vector3(0.6f, 0f, 0.5f); // world +x is the camera's left here
            var right = new Vector3(-0.6f, 0f, 0.5f);
            // The marks share size, colour and depth, so a difference in the picture can only come
            // from their shader or side.
            KitchenProps.Prop("overlay", MeshBuilder.Quad(new Vector2(0.5f, 0.5f)), new Material(BuiltinShaders.UnlitOverlay) { Color = red }, null, left, rt);
            KitchenProps.Prop("transparent", MeshBuilder.Quad(new Vector2(0.5f, 0.5f)), new Material(BuiltinShaders.UnlitTransparent) { Color = red }, null, right, rt);

            int frames = 0;
            var shot = Path.Combine(dir.FullName, "overlay.png");
            var result = window.Run(rt, (dt, render) => { rt.Frame(dt, render); frames++; }, () => frames >= 4, shot);
            Assert.Null(result.ScreenshotError);

            var img = Raylib.LoadImage(shot);
            try
            {
                // WorldToScreen counts y up from the bottom and image rows count down from the
                // top: in a picture 360 high, y = 0 is row 359.
                Raylib_cs.Color At(Vector3 w) { var p = cam.WorldToScreen(w); return Raylib.GetImageColor(img, (int)p.X, img.Height - 1 - (int)p.Y); }
                var o = At(left);
                var t = At(right);
                Assert.True(o.R > 200 && o.G < 50, $"the overlay behind the wall should show red; got {o}");
                Assert.True(t.G > 200 && t.R < 50, $"the transparent quad behind the wall should be hidden; got {t}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
