/*
 * Checks what the main camera shows at a station by putting mesh vertices through WorldToScreen
 * and comparing the results with the window's edges. Each test builds the kitchen headlessly
 * through At, with the station and window size taken from its data row, then lets the host step.
 * The two tests about what is visible then put the camera on the station's anchor by hand, while
 * the third lets it glide there by itself. Props are told apart by where their world bounds lie
 * along x relative to the station, so the checks lean on the spacing and width in KitchenLayout.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

/// <summary>
/// What the camera frames at a station, in windows of every shape: the station's props whole on the
/// screen, the neighbours' props off it (up to a window much wider than 16:9).
/// </summary>
public class KitchenFramingTests
{
    /// <summary>
    /// Registers the scene with its start station before loading it, since the load is what builds
    /// the kitchen. LastBuilt is static and a later load replaces it, so it is read at once. No
    /// step has run on return; callers advance the host themselves.
    /// </summary>
    private static (HeadlessHost h, KitchenParts k) At(GameController.Station station, int width, int height)
    {
        var h = new HeadlessHost(screenWidth: width, screenHeight: height);
        KitchenScene.Register(h.Runtime, new KitchenOptions { StartStation = station });
        h.LoadScene(KitchenScene.BuildIndex);
        return (h, KitchenScene.LastBuilt!);
    }

    /// <summary>
    /// Only the 1024x400 rows, 2.56 times as wide as high, pass false for neighboursOut; the
    /// station's own props are still checked there.
    /// </summary>
    [Theory]
    [InlineData(GameController.Station.sanitation, 1024, 768, true)]
    [InlineData(GameController.Station.sanitation, 1280, 720, true)]
    [InlineData(GameController.Station.sanitation, 405, 720, true)]
    [InlineData(GameController.Station.stove, 1024, 768, true)]
    [InlineData(GameController.Station.stove, 1280, 720, true)]
    [InlineData(GameController.Station.stove, 405, 720, true)]
    [InlineData(GameController.Station.sanitation, 540, 960, true)]
    [InlineData(GameController.Station.sanitation, 1920, 1080, true)]
    [InlineData(GameController.Station.sanitation, 1024, 400, false)]
    [InlineData(GameController.Station.stove, 540, 960, true)]
    [InlineData(GameController.Station.stove, 1024, 400, false)]
    public void The_active_station_is_whole_in_view_and_its_neighbours_are_not(GameController.Station station, int width, int height, bool neighboursOut)
    {
        var (h, k) = At(station, width, height);
        h.Step();
        // Where the glide ends: on the station's anchor.
        var cam = k.MainCamera;
        var anchor = k.CameraAnchors[station];
        // Set after the last step, so nothing moves the camera again before the projections below.
        cam.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);

        foreach (var prop in StationProps(k, station))
            foreach (var r in prop.FindAllInChildren<MeshRenderer>())
                foreach (var v in WorldVertices(r))
                {
                    // Z must be positive because a point behind the camera can still project to
                    // coordinates inside the window. A vertex exactly on the edge counts as in
                    // view here, and as out of view in the neighbour check below.
                    var s = cam.WorldToScreen(v);
                    Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height,
                        $"{r.Object.Name} of {station} reaches off a {width}x{height} screen at {s}");
                }

        // Anything standing in a neighbour's share of the counter stays out of the picture, but in a
        // window much wider than 16:9: the station kept whole from counter to bar there leaves a view
        // wide enough to reach the neighbours.
        if (!neighboursOut) return;
        float cx = KitchenLayout.StationX(station);
        foreach (var r in h.Runtime.Scenes.FindActive<MeshRenderer>())
        {
            if (!r.IsRunning || !r.Visible || r.Mesh is null) continue;
            var b = WorldBounds(r);
            if (b.Size.X > KitchenLayout.StationSpacing) continue; // the room: counter, wall, floor, cabinets
            // A neighbour's share begins half a station width short of its middle, which is one
            // spacing away. With a spacing of 4 and a width of 3, say, meshes centred less than
            // 2.5 from this station are skipped.
            if (FMath.Abs(b.Center.X - cx) < KitchenLayout.StationSpacing - KitchenLayout.StationWidth / 2f) continue;
            foreach (var v in WorldVertices(r))
            {
                var s = cam.WorldToScreen(v);
                Assert.False(s.Z > 0f && s.X > 0f && s.X < width && s.Y > 0f && s.Y < height,
                    $"{r.Object.Name} at x = {b.Center.X} shows at {station} on a {width}x{height} screen");
            }
        }
    }

    // The camera comes to the fitted anchor, not to the 16:9 pose the anchor had before the fit.
    [Theory]
    [InlineData(GameController.Station.stove, 540, 960)]
    [InlineData(GameController.Station.bottleing, 1024, 400)]
    public void The_camera_comes_to_its_station_s_fitted_anchor(GameController.Station station, int width, int height)
    {
        var (h, k) = At(station, width, height);
        h.StepSeconds(3f);
        // Shows that the fit really moved the anchor in this window; without it, reaching the
        // unfitted pose could pass as well.
        Assert.NotEqual(k.Framing!.DesignedPose(station).Position, k.CameraAnchors[station].Position);
        Assert.True(Vector3.Distance(k.CameraAnchors[station].Position, k.MainCamera.Transform.Position) < 0.05f);
    }

    // In a window much wider than 16:9 what shows of the neighbours lies in the warm shadow beside
    // the station, and the station's own props in its light; at 16:9 and narrower there is no shadow.
    [Theory]
    [InlineData(GameController.Station.sanitation, 1024, 400)]
    [InlineData(GameController.Station.prepMalt, 1024, 400)]
    [InlineData(GameController.Station.stove, 1024, 400)]
    [InlineData(GameController.Station.brewingContainer, 1024, 400)]
    [InlineData(GameController.Station.fermentation, 1024, 400)]
    [InlineData(GameController.Station.bottleing, 1024, 400)]
    [InlineData(GameController.Station.pourDrink, 1024, 400)]
    [InlineData(GameController.Station.stove, 1280, 720)]
    [InlineData(GameController.Station.bottleing, 1920, 1080)]
    [InlineData(GameController.Station.prepMalt, 1024, 768)]
    [InlineData(GameController.Station.pourDrink, 540, 960)]
    public void Neighbours_in_sight_sink_into_shadow_and_the_station_stays_lit(GameController.Station station, int width, int height)
    {
        var (h, k) = At(station, width, height);
        h.StepSeconds(3f);
        var cam = k.MainCamera;
        var anchor = k.CameraAnchors[station];
        cam.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        var shade = k.SideShade!;
        // The cast matters: 1024 / 400 in whole numbers is 2, not above 2, so no row would count
        // as wide. As floats it is 2.56, while 1920x1080 gives 1.78.
        bool wide = (float)width / height > 2f;
        if (!wide)
        {
            // Samples every eighth pixel across the window, so a 540 wide one is read from 0 to
            // 536.
            for (int x = 0; x <= width; x += 8) Assert.Equal(0f, shade.DarknessAt(x));
            return;
        }

        float cx = KitchenLayout.StationX(station);
        var box = k.Framing!.boxes[station];
        foreach (var r in h.Runtime.Scenes.FindActive<MeshRenderer>())
        {
            if (!r.IsRunning || !r.Visible || r.Mesh is null || r.Object.FindInAncestors<Canvas>() is not null) continue;
            var b = WorldBounds(r);
            if (b.Size.X > KitchenLayout.StationSpacing) continue; // the room
            bool neighbour = FMath.Abs(b.Center.X - cx) >= KitchenLayout.StationSpacing - KitchenLayout.StationWidth / 2f;
            // The station's own props lie within its framing box from side to side, reach no more
            // than 0.05 below the counter top and are centred within one station width. A mesh
            // that is neither own nor neighbour is not judged, and one that is both is held to the
            // neighbour's rule.
            bool own = b.Min.X >= box.Min.X && b.Max.X <= box.Max.X && b.Min.Y >= KitchenLayout.CounterTop - 0.05f && FMath.Abs(b.Center.X - cx) < KitchenLayout.StationWidth;
            if (!neighbour && !own) continue;
            foreach (var v in WorldVertices(r))
            {
                var s = cam.WorldToScreen(v);
                // Only vertices that land in the window are judged, since the shade is asked about
                // by screen x.
                if (s.Z <= 0f || s.X < 0f || s.X > width || s.Y < 0f || s.Y > height) continue;
                float dark = shade.DarknessAt(s.X);
                if (neighbour)
                    Assert.True(dark >= 0.35f, $"{r.Object.Name} of a neighbour shows in the light ({dark:F2}) at {s.X:F0} of {width} beside {station}");
                else
                    Assert.True(dark <= 0.05f, $"{r.Object.Name} of {station} lies in the shadow ({dark:F2}) at {s.X:F0} of {width}");
            }
        }
    }

    /// <summary>
    /// A station needs a case here before it can join the whole-in-view test: for any other the
    /// sequence is empty, and a loop over nothing passes.
    /// </summary>
    private static IEnumerable<SceneObject> StationProps(KitchenParts k, GameController.Station station)
    {
        switch (station)
        {
            case GameController.Station.sanitation:
                foreach (var p in k.Sanitation.equipmentToSanitize) yield return p.Object;
                yield return k.Sanitation.soapFX.Transform.Parent!.Object; // the bottle the player sees
                break;
            case GameController.Station.stove:
                foreach (var name in new[] { "Cooktop", "BrewPot", "StoveKnob", "Flames" })
                    yield return k.Runtime.Scenes.FindObject(name)!;
                yield return k.Stove.beerPlane;
                break;
        }
    }

    /// <summary>
    /// Gives real vertices rather than box corners, which can stick out past a round or tilted
    /// shape and seem off screen when the prop is not. Without a mesh it gives nothing.
    /// </summary>
    private static IEnumerable<Vector3> WorldVertices(Renderer r)
    {
        if (r.Mesh is null) yield break;
        foreach (var v in r.Mesh.Vertices) yield return r.Transform.TransformPoint(v);
    }

    /// <summary>
    /// The start values are inside out so that the first vertex sets both corners. With no vertices
    /// they would stay that way, which is why callers skip renderers without a mesh first.
    /// </summary>
    private static Bounds WorldBounds(Renderer r)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in WorldVertices(r)) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return new Bounds(min, max);
    }
}
