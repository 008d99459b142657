using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Kitchen;

public class KitchenRoomTests
{
    /// <summary>
    /// The alcohol check has no entry in CameraAnchors, so including it here would make the lookup
    /// by station fail.
    /// </summary>
    public static TheoryData<GameController.Station> AnchoredStations =>
        new(Enum.GetValues<GameController.Station>().Where(s => s != GameController.Station.alcoholCheck));

    // Each anchor must show its own station's stretch of counter, whole, from the front.
    [Theory, MemberData(nameof(AnchoredStations))]
    public void Each_anchor_frames_its_station_whole_looking_towards_the_wall(GameController.Station station)
    {
        var (h, k) = Load();
        var anchor = k.CameraAnchors[station];
        var cam = k.MainCamera;
        // The camera is put straight on the anchor with no frame stepped, so the projections below
        // are taken from exactly that pose.
        cam.Transform.Position = anchor.Position;
        cam.Transform.Rotation = anchor.Rotation;

        Assert.True(anchor.Forward.Z > 0.8f, "the camera looks towards the wall (+z)");
        var centre = cam.WorldToScreen(KitchenLayout.StationCentre(station));
        // The centre may sit 5% of the width either side of the middle, from 576 to 704 pixels.
        Assert.InRange(centre.X, 1280 * 0.45f, 1280 * 0.55f);
        Assert.InRange(centre.Y, 720 * 0.2f, 720 * 0.65f);
        float half = KitchenLayout.StationWidth / 2f;
        foreach (var dx in new[] { -half, half })
            foreach (var dz in new[] { -0.6f, 1.0f })
            {
                var p = cam.WorldToScreen(KitchenLayout.OnCounter(station, dx, dz));
                // Depth is checked before X and Y because a point behind the camera can still
                // project to coordinates inside the window.
                Assert.True(p.Z > 0f);
                Assert.InRange(p.X, 0f, 1280f);
                Assert.InRange(p.Y, 0f, 720f);
            }
        // Parking a prop back along -z takes it out of the view.
        var parked = cam.WorldToScreen(KitchenLayout.OnCounter(station) - 5f * Vector3.UnitZ);
        // One condition is enough: the point is behind the camera or beyond one edge of the
        // window.
        Assert.True(parked.Z < 0f || parked.X < 0f || parked.X > 1280f || parked.Y < 0f || parked.Y > 720f);
        GC.KeepAlive(h);
    }

    [Fact]
    public void The_room_has_one_anchor_per_station_but_the_check_a_main_camera_a_key_light_and_a_counter_at_its_height()
    {
        var (h, k) = Load(GameController.Station.bottleing);
        Assert.Equal(7, k.CameraAnchors.Count);
        Assert.DoesNotContain(GameController.Station.alcoholCheck, k.CameraAnchors.Keys);
        Assert.Same(k.MainCamera, h.Runtime.MainCamera);
        // The camera opens near the starting station.
        Assert.InRange(k.MainCamera.Transform.Position.X, KitchenLayout.StationX(GameController.Station.bottleing) - 0.5f, KitchenLayout.StationX(GameController.Station.bottleing) + 0.5f);
        Assert.NotNull(Light.Find(h.Runtime));

        var top = h.Runtime.Scenes.FindObject("Counter Top")!.Find<MeshRenderer>()!;
        var world = top.Transform.WorldMatrix;
        // Mesh bounds are in the mesh's own space, so their corners go through the world matrix
        // before being compared with layout heights and positions.
        Assert.Equal(KitchenLayout.CounterTop, Vector3.Transform(top.Mesh!.Bounds.Max, world).Y, 4);
        Assert.True(Vector3.Transform(top.Mesh.Bounds.Min, world).X <= KitchenLayout.StationX(GameController.Station.sanitation) - KitchenLayout.StationWidth / 2f);
        Assert.True(Vector3.Transform(top.Mesh.Bounds.Max, world).X >= KitchenLayout.StationX(GameController.Station.pourDrink) + KitchenLayout.StationWidth / 2f);
        // The small allowance absorbs float rounding where the counter's back edge meets the wall.
        Assert.True(Vector3.Transform(top.Mesh.Bounds.Max, world).Z >= KitchenLayout.WallZ - 1e-3f);
    }

    [Fact]
    public void A_station_that_brings_its_own_props_takes_the_stand_ins_away()
    {
        var (h, k) = Load();
        // The stove builds its own props, so its stand-ins are gone once the kitchen stands.
        Assert.DoesNotContain(GameController.Station.stove, k.StationPlaceholders.Keys);
        Assert.Null(h.Runtime.Scenes.FindObject($"Placeholder {GameController.Station.stove}"));

        // The stand-ins of a station that has none of its own yet go the same way.
        foreach (var station in k.StationPlaceholders.Keys.ToList())
        {
            // The holder is fetched before the removal, which drops its dictionary entry; the loop
            // walks a copy of the keys for the same reason.
            var holder = k.StationPlaceholders[station];
            Assert.Equal(KitchenLayout.StationCentre(station), holder.Transform.Position);
            k.RemovePlaceholder(station);
            Assert.False(holder.IsLive());
            Assert.DoesNotContain(station, k.StationPlaceholders.Keys);
            k.RemovePlaceholder(station); // twice is harmless
        }
        // Stepping frames afterwards shows that the scene still runs without the removed objects.
        h.Step(2);
    }
}
