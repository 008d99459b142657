/*
 * Checks the desktop game through a real window, in two ways. Two tests start Brewhouse.dll as a
 * child process, wait for it to stop by itself and examine what it left behind: output,
 * screenshot, settings or a sound recording. The other two open a GameWindow in this process, pass
 * its Run loop a frame callback and a stop condition, then read pixels from the closing
 * screenshot. PixelScene builds a scene with known world points, so colours can be looked up where
 * the camera projects them. Each test works in a temporary directory that a finally block deletes.
 */
using System.Diagnostics;
using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;
using EColor = Brewhouse.Engine.Color;
using ETexture2D = Brewhouse.Engine.Texture2D;
using EImage = Brewhouse.Engine.Image;
using Material = Brewhouse.Engine.Material;

namespace Brewhouse.Desktop.Tests;

/// <summary>A test that needs a display; skipped with a message where there is none (the test script starts Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xunit report the test as skipped instead of running it. The variable is
    /// looked at on Linux alone, and an empty DISPLAY counts the same as a missing one.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: DISPLAY is not set (run ./test.sh, or start Xvfb :99 and set DISPLAY=:99)";
    }
}

/// <summary>
/// Joining the collection keeps these tests from running beside each other or beside other
/// collections, which the in-process tests need for their one native window.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    [DisplayFact]
    public void The_game_opens_its_window_draws_the_kitchen_and_saves_the_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "kitchen.png");
            // The dotnet command line sets DOTNET_HOST_PATH to the host it runs under, so the
            // child uses that same host; without the variable, "dotnet" is looked up on the PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir.FullName,
            };
            // The player's own settings stay out of it: a folder of the test's own.
            var config = Path.Combine(dir.FullName, "config");
            // The variable is set for the child alone. The same folder is opened again below to
            // see what the run stored, so both sides must use this path.
            psi.Environment[SettingsStore.DirectoryVariable] = config;
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brewhouse.dll"), "--max-seconds", "2", "--screenshot", shot })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs. If they were read only after the wait,
            // a child that filled a pipe's buffer would block on writing and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // The child should stop after 2 seconds of game time; the minute covers start-up and
            // slow machines, and WaitForExit returns false instead of hanging when it runs out.
            Assert.True(p.WaitForExit(60_000), "the window run did not stop at --max-seconds");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

            // Single also fails the test when the summary is printed twice or not at all. The
            // pattern accepts 2.00 to 2.99 game seconds but leaves the wall time and frame rates
            // open, as they depend on the machine.
            var summary = stdout.Result.Split('\n').Single(l => l.StartsWith("summary:"));
            Assert.Matches(@"game_seconds=2\.\d\d wall_seconds=\d+\.\d\d fps_median=\d+\.\d fps_p5=\d+\.\d", summary);

            Assert.True(File.Exists(shot), "no screenshot");
            // The config folder starts out empty, so 1280 by 720 is the size the game picks with
            // no stored settings. A window that was merely cleared would show far fewer than 40
            // colours.
            var colours = DistinctColours(shot, out int w, out int h);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(colours >= 40, $"the screenshot looks blank: {colours} distinct colours");

            // The window was remembered for the next run.
            var saved = new SettingsStore(config, TextWriter.Null).Load();
            // The size read back must match the screenshot's, and a non-null WindowX shows that
            // the position was stored as well.
            Assert.Equal((1280, 720, false), (saved.WindowWidth, saved.WindowHeight, saved.Fullscreen));
            Assert.NotNull(saved.WindowX);
        }
        finally { dir.Delete(recursive: true); }
    }

    [DisplayFact]
    public void The_window_records_what_its_speakers_would_play()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-sound-");
        try
        {
            var wav = Path.Combine(dir.FullName, "stove.wav");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir.FullName,
            };
            // The run starts at the stove and plays itself, so sound is made without any input
            // from the test.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brewhouse.dll"), "--start-at", "stove", "--autoplay", "--max-seconds", "5", "--record-sound", wav })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained here too, so that the child cannot block on a full pipe;
            // the standard output is thrown away, while stderr goes into the failure message.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the window run did not stop at --max-seconds");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            // The sound card's feed for the run's wall time (at least its 5 s of game time), the knob's
            // click and the flame in it, under the limiter's ceiling.
            var (samples, rate) = WavFile.Read(wav);
            Assert.Equal(AudioOutput.SampleRate, rate);
            // Length divided by rate gives seconds, so 4.9 times the rate allows the recording to
            // be a tenth of a second short of the 5 seconds played.
            Assert.True(samples.Length >= 4.9f * rate, $"{samples.Length / (float)rate:0.00} s recorded");
            // The loudest sample must reach 0.05, which rules out a silent recording, and may pass
            // the limiter's ceiling by no more than a tolerance of 0.01.
            Assert.InRange(samples.Max(MathF.Abs), 0.05f, AudioWorld.LimiterCeiling + 0.01f);
        }
        finally { dir.Delete(recursive: true); }
    }

    // One window, several checks: where the scene, the UI and a sprite land on screen catches a
    // flipped axis, a wrong matrix, inside-out winding, an upside-down texture or a pass out of order.
    [DisplayFact]
    public void Scene_particles_and_ui_land_where_their_coordinates_say()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-pixels-");
        // Collects what the window reports during the run; the broken shader's message is looked
        // for in it afterwards.
        var errors = new StringWriter();
        using var window = new GameWindow(errors);
        // Open returns null on success and otherwise a message, which the failed assertion then
        // shows.
        var error = window.Open(1280, 720, "Brewhouse test");
        Assert.Null(error);
        // The font shipped with the build, not whatever the machine has installed.
        Assert.Equal("DejaVuSans-Bold.ttf", window.FontName);
        // Every X server the game meets here has the input extension: quick clicks must not silently
        // fall back to raylib's edges, which lose them.
        Assert.True(window.SeesEveryClick, "the X server's raw button events are not read");
        try
        {
            var rt = new Runtime(1);
            var scene = PixelScene.Build(rt);
            int frames = 0;
            var shot = Path.Combine(dir.FullName, "pixels.png");
            // The counter goes up after each runtime frame and the stop condition reads it, so the
            // scene is drawn a dozen times before the screenshot is taken. One-time reports
            // therefore get many chances to repeat.
            var result = window.Run(rt, (dt, render) => { rt.Frame(dt, render); frames++; }, () => frames >= 12, shot);
            Assert.Null(result.ScreenshotError);
            Assert.Equal(0.1f, rt.Time.MaxFrameTime);
            // The runtime's screen has to match the window, because WorldToScreen and the fixed
            // pixel positions below both count in these 1280 by 720 pixels.
            Assert.Equal((1280, 720), (rt.Screen.Width, rt.Screen.Height));

            var img = Raylib.LoadImage(shot);
            try
            {
                // With a height of 720, screen y 0 reads image row 719 and y 300 reads row 419.
                int H = img.Height;
                // Screen points are bottom-left based; the image rows run from the top.
                Raylib_cs.Color At(Vector3 screen) => Raylib.GetImageColor(img, (int)screen.X, H - 1 - (int)screen.Y);

                AssertNear(new Raylib_cs.Color(255, 0, 0, 255), At(scene.Camera.WorldToScreen(scene.RedQuadCentre)), "unlit quad");
                // The box is nearly white, so direct light must bring it above 200 in every
                // channel; the scene's ambient light of 0.1 alone would leave it far darker.
                var lit = At(scene.Camera.WorldToScreen(scene.LitBoxFront));
                Assert.True(lit.R > 200 && lit.G > 200 && lit.B > 200, $"lit box front is {lit}, not lit (culled or unlit?)");
                var dot = At(scene.Camera.WorldToScreen(scene.ParticlePosition));
                Assert.True(dot.R > 200 && dot.G < 90 && dot.B > 200, $"particle is {dot}");
                // An extra slot draws the last sub-mesh again on top: red plus an additive green overlay.
                AssertNear(new Raylib_cs.Color(255, 255, 0, 255), At(scene.Camera.WorldToScreen(scene.OverlaidQuadCentre)), "overlay slot");
                // The two marks stand behind the same green wall. Red here means that the overlay
                // ignored depth, and green on the next check means that the transparent mark was
                // hidden by it.
                AssertNear(new Raylib_cs.Color(255, 0, 0, 255), At(scene.Camera.WorldToScreen(scene.OverlayBehindWall)), "overlay material behind the wall");
                AssertNear(new Raylib_cs.Color(0, 255, 0, 255), At(scene.Camera.WorldToScreen(scene.TransparentBehindWall)), "transparent material behind the wall");
                // A shader that does not compile is reported once and its renderer drawn with the lit shader.
                var broken = At(scene.Camera.WorldToScreen(scene.BrokenQuadCentre));
                // The quad's material is white, so a fallback that draws it leaves clear red in
                // the pixel, while the dark background is about 26.
                Assert.True(broken.R > 100, $"the broken shader's quad is {broken}");
                Assert.Contains("shader 'test/broken' did not compile", errors.ToString());
                // Exactly one line over all the frames proves two things: the shader error is not
                // repeated per frame, and the window reported nothing else.
                Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // World +x is on the viewer's left when looking towards +z.
                Assert.True(scene.Camera.WorldToScreen(scene.ParticlePosition).X < 640);

                // The green image covers 100 by 100 pixels from the bottom-left corner, so a point
                // 20 pixels in lies well inside it.
                AssertNear(new Raylib_cs.Color(0, 255, 0, 255), Raylib.GetImageColor(img, 20, H - 20), "bottom-left image");
                // The sprite is 120 by 110 in the top-right corner: columns 1160 to 1279, rows 0
                // to 109. Column 1220 is its middle, and rows 15 and 95 lie on either side of the
                // colour change at row 55.
                AssertNear(new Raylib_cs.Color(0, 0, 255, 255), Raylib.GetImageColor(img, 1280 - 60, 15), "top half of the sprite");
                AssertNear(new Raylib_cs.Color(255, 255, 0, 255), Raylib.GetImageColor(img, 1280 - 60, 95), "bottom half of the sprite");
                // A slider fill at 25 %: its left quarter is filled, the rest shows the track.
                AssertNear(new Raylib_cs.Color(255, 128, 0, 255), Raylib.GetImageColor(img, 640 - 200 + 40, H - 1 - 300), "slider fill");
                AssertNear(new Raylib_cs.Color(40, 40, 40, 255), Raylib.GetImageColor(img, 640 + 150, H - 1 - 300), "slider track");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            // The window is closed before its directory goes. The using declaration disposes it
            // again on leaving the method, so Dispose must accept a second call.
            window.Dispose();
            dir.Delete(recursive: true);
        }
    }

    // The end screen in the real window: Quit, clicked, ends the run after that frame and the closing
    // screenshot shows the card with both buttons.
    [DisplayFact]
    public void Quit_on_the_end_screen_ends_the_windowed_run()
    {
        var dir = Directory.CreateTempSubdirectory("brewhouse-quit-");
        using var window = new GameWindow(TextWriter.Null);
        Assert.Null(window.Open(1280, 720, "Brewhouse quit test"));
        // The frame count is checked exactly below, so the run must not pause when the test window
        // lacks the focus.
        window.PauseOnFocusLoss = false;
        try
        {
            var session = new GameSession(new RunOptions(), TextWriter.Null);
            session.Start();
            var rt = session.Runtime;
            int frames = 0;
            Vector2 quit = default;
            void Frame(float dt, Action render)
            {
                // The input is queued before session.Frame so that the same frame handles it. The
                // game ends at frame 3, which leaves frames for the end screen to be laid out
                // before the button's rectangle is read at frame 10. Press and release fall in
                // separate frames, 10 and 11, to make one click.
                if (frames == 3) KitchenScene.LastBuilt!.Controller.EndGame();
                if (frames == 10) { quit = KitchenScene.LastBuilt!.QuitButton.Find<UiElement>()!.ScreenRect.Center; rt.Pointer.Press(quit); }
                if (frames == 11) rt.Pointer.Release(quit);
                session.Frame(dt, render);
                frames++;
            }
            var shot = Path.Combine(dir.FullName, "end.png");
            // The limit of 300 frames stops the loop if Quit has no effect; the next assertion
            // then fails instead of the test hanging.
            var result = window.Run(rt, Frame, () => session.ShouldStop || frames > 300, shot);
            Assert.True(session.ShouldStop, "Quit did not end the run");
            // The release goes in at index 11 and the counter then becomes 12, so this value means
            // that the loop stopped right after the frame that saw the click, without another one.
            Assert.Equal(12, frames);
            Assert.Null(result.ScreenshotError);

            var img = Raylib.LoadImage(shot);
            try
            {
                var k = KitchenScene.LastBuilt!;
                Raylib_cs.Color At(Vector2 p) => Raylib.GetImageColor(img, (int)p.X, img.Height - 1 - (int)p.Y);
                // Retry's amber face and Quit's quieter one, side by side.
                var retry = At(k.RetryButton.Find<UiElement>()!.ScreenRect.Center + new Vector2(-80, 0));
                // Both buttons are sampled at the same offset, 80 pixels left of centre, so the
                // two faces are compared at matching spots.
                var quitFace = At(quit + new Vector2(-80, 0));
                Assert.True(retry.R > 200 && retry.G > 130 && retry.B < 110, $"Retry shows {retry}");
                // Retry must be strongly red with little blue. Quit's red has to stay between 110
                // and 200 and within 90 of its blue, which makes it dimmer and greyer.
                Assert.True(quitFace.R is > 110 and < 200 && Math.Abs(quitFace.R - quitFace.B) < 90, $"Quit shows {quitFace}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            window.Dispose();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Allows each colour channel to be off by up to 6, so an expected 128 accepts 122 to 134.
    /// Alpha is not compared. Subtracting bytes gives an int in C#, so a negative difference does
    /// not wrap.
    /// </summary>
    private static void AssertNear(Raylib_cs.Color expected, Raylib_cs.Color actual, string what)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Counts the different colours on a grid of every seventh pixel: for 1280 by 720 that is 183
    /// by 103, or 18,849 samples. Detail between grid points is missed, so the result is a lower
    /// bound. Red, green and blue are packed into one int as the set's key, and alpha is left out.
    /// </summary>
    private static int DistinctColours(string png, out int width, out int height)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            width = img.Width; height = img.Height;
            var set = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    set.Add(c.R << 16 | c.G << 8 | c.B);
                }
            return set.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Holds the camera and the world positions that the test projects to the screen. Build sets
    /// each position next to the object it belongs to; move an object and its point must move too.
    /// </summary>
    private sealed class PixelScene
    {
        public Engine.Camera Camera = null!;
        public Vector3 RedQuadCentre, LitBoxFront, ParticlePosition, OverlaidQuadCentre, BrokenQuadCentre, OverlayBehindWall, TransparentBehindWall;

        public static PixelScene Build(Runtime rt)
        {
            var s = new PixelScene();
            var camObj = new SceneObject("camera", rt);
            // The camera stands at z -6 and looks towards +z, so a smaller z is nearer to it, and
            // the world origin falls on the centre of the screen.
            camObj.Transform.Position = new Vector3(0, 0, -6);
            camObj.Transform.Rotation = KitchenKit.LookRotation(Vector3.UnitZ);
            s.Camera = camObj.Add<Engine.Camera>();
            s.Camera.FieldOfView = 40f;
            s.Camera.Background = new EColor(0.1f, 0.1f, 0.1f);

            var light = new SceneObject("light", rt).Add<Light>();
            // The light shines the way the camera looks, so the faces turned to the viewer are the
            // ones it reaches.
            light.Aim(Vector3.UnitZ);
            light.Color = EColor.White;
            light.Intensity = 1f;
            light.Ambient = new EColor(0.1f, 0.1f, 0.1f);
            light.GroundAmbient = new EColor(0.1f, 0.1f, 0.1f);

            KitchenProps.Prop("red quad", MeshBuilder.Quad(new Vector2(1.5f, 1.5f)), BuiltinShaders.UnlitMaterial(new EColor(1, 0, 0)), null, Vector3.Zero, rt);
            s.RedQuadCentre = Vector3.Zero;

            s.OverlaidQuadCentre = new Vector3(0f, -1.5f, 0f);
            var overlaid = KitchenProps.Prop("overlaid quad", MeshBuilder.Quad(new Vector2(0.8f, 0.8f)), BuiltinShaders.UnlitMaterial(new EColor(1, 0, 0)), null, s.OverlaidQuadCentre, rt).Find<MeshRenderer>()!;
            // The red material stays first and the additive green goes in the extra slot, so red
            // (255, 0, 0) plus green (0, 255, 0) should give yellow.
            overlaid.SharedMaterials = new List<Material> { overlaid.SharedMaterial!, new Material(BuiltinShaders.UnlitAdditive) { Color = new EColor(0, 1, 0) } };

            s.BrokenQuadCentre = new Vector3(0f, 1.5f, 0f);
            // The vertex source is the built-in one and the other text cannot compile, so the
            // failure is sure to happen without touching the built-in shaders.
            var broken = new Engine.Shader("test/broken", BuiltinShaders.VertexSource, "#version 330\nthis is not glsl");
            KitchenProps.Prop("broken quad", MeshBuilder.Quad(new Vector2(0.8f, 0.8f)), new Material(broken) { Color = new EColor(1, 1, 1) }, null, s.BrokenQuadCentre, rt);

            // A green wall with two red marks behind it: the overlay one shows through, the transparent one does not.
            KitchenProps.Prop("wall", MeshBuilder.Quad(new Vector2(1.6f, 0.7f)), BuiltinShaders.UnlitMaterial(new EColor(0, 1, 0)), null, new Vector3(2f, -1.5f, 0f), rt);
            // Seen from z -6, this mark at z 0.5 lines up with the wall at x = 2.4 × 6 / 6.5 ≈ 2.2
            // and y ≈ -1.4. The wall spans x 1.2 to 2.8 and y -1.85 to -1.15, so the mark's centre
            // is covered, as is the other one's at x ≈ 1.5.
            s.OverlayBehindWall = new Vector3(2.4f, -1.5f, 0.5f);
            s.TransparentBehindWall = new Vector3(1.6f, -1.5f, 0.5f);
            KitchenProps.Prop("overlay mark", MeshBuilder.Quad(new Vector2(0.4f, 0.4f)), new Material(BuiltinShaders.UnlitOverlay) { Color = new EColor(1, 0, 0) }, null, s.OverlayBehindWall, rt);
            KitchenProps.Prop("transparent mark", MeshBuilder.Quad(new Vector2(0.4f, 0.4f)), new Material(BuiltinShaders.UnlitTransparent) { Color = new EColor(1, 0, 0) }, null, s.TransparentBehindWall, rt);

            KitchenProps.Prop("lit box", MeshBuilder.Box(Vector3.One), BuiltinShaders.LitMaterial(new EColor(0.95f, 0.95f, 0.95f)), null, new Vector3(-2f, 0, 0), rt);
            // The unit box is centred on z 0, so the face towards the camera lies half a unit
            // nearer, at z -0.5.
            s.LitBoxFront = new Vector3(-2f, 0, -0.5f);

            var emitterObj = new SceneObject("dot", rt);
            emitterObj.Transform.Position = new Vector3(2f, 0.5f, -1f);
            // Makes a single particle that stays put: no speed, no further emission, no fading,
            // and a 30-second life that outlasts the run. The object is positioned before Emit
            // because a world-space particle does not follow its emitter later.
            var e = emitterObj.Add<ParticleEmitter>();
            e.SimulationSpace = SimulationSpace.World;
            e.Shape = EmitterShape.Point;
            e.StartSpeed = 0f;
            e.StartLifetime = 30f;
            e.StartSize = 0.6f;
            e.StartColor = new EColor(1, 0, 1);
            e.FadeOut = false;
            e.EmissionEnabled = false;
            e.Emit(1);
            s.ParticlePosition = emitterObj.Transform.Position;

            var canvasObj = new SceneObject("canvas", rt);
            canvasObj.Add<Canvas>();
            Element(canvasObj, new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 100)).Add<EImage>().Color = new EColor(0, 1, 0);

            var tex = new ETexture2D(4, 4, "halves");
            // Rows 0 and 1 are blue and rows 2 and 3 yellow, and the test expects blue at the top.
            // Point filtering keeps the border between the halves sharp, where blending would mix
            // the colours.
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++) tex.SetPixel(x, y, y < 2 ? new EColor(0, 0, 1) : new EColor(1, 1, 0));
            tex.Filter = Engine.TextureFilter.Point;
            tex.Apply();
            Element(canvasObj, new Vector2(1, 1), new Vector2(1, 1), new Vector2(120, 110)).Add<EImage>().Sprite = new Sprite(tex);

            var sliderObj = Element(canvasObj, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(400, 40));
            // The slider is 400 by 40 and centred 300 above the bottom edge, so it covers x 440 to
            // 840 and y 280 to 320.
            sliderObj.Find<UiElement>()!.AnchoredPosition = new Vector2(0, 300);
            var slider = sliderObj.Add<Slider>();
            var track = Element(sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            track.Find<UiElement>()!.Stretch();
            slider.Background = track.Add<EImage>();
            slider.Background.Color = new EColor(40 / 255f, 40 / 255f, 40 / 255f);
            var fill = Element(sliderObj, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            fill.Find<UiElement>()!.Stretch();
            slider.Fill = fill.Add<EImage>();
            slider.Fill.Color = new EColor(1, 128 / 255f, 0);
            // A quarter of 400 makes the fill end at x 540.
            slider.Value = 0.25f;

            // No pixel check reads this label. It sends outlined text through the same frames,
            // where a complaint to the error writer would break the single-line check.
            var label = Element(canvasObj, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(600, 80)).Add<Text>();
            label.Content = "Brewhouse";
            label.FontSize = 48;
            label.Outline = true;
            return s;
        }

        /// <summary>
        /// Creates a child in the parent's runtime and places it with no offset. Anchor and pivot
        /// are fractions from (0, 0) at the bottom left to (1, 1) at the top right, so equal values
        /// pin the element to that corner or edge.
        /// </summary>
        private static SceneObject Element(SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 size)
        {
            var o = new SceneObject("element", parent.Runtime);
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            o.Add<UiElement>().Place(anchor, pivot, Vector2.Zero, size);
            return o;
        }
    }
}
