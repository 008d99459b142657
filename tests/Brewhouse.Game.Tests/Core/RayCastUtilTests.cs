/*
 * Checks the ray-against-plane helpers on rays with a known answer, first directly and then
 * through a camera's screen point, where the answer must match in both the returned flag and the
 * hit point, which is the zero vector on a miss.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public class RayCastUtilTests
{
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 0f, 0f, 0f)]     // straight down onto the floor, exactly
    [InlineData(1f, 2f, 3f, 1f, -1f, 0f, true, 3f, 0f, 3f)]      // slanted
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f)]      // parallel
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, false, 0f, 0f, 0f)]      // floor behind the origin
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, false, 0f, 0f, 0f)]     // starting on the plane: not in front
    public void Floor_plane(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float hx, float hy, float hz)
    {
        // The slanted row starts at height 2 and falls 1 per unit of ray, so it lands after 2
        // units: x goes from 1 to 3 while z stays 3.
        bool result = RayCastUtil.YPlaneRaycast(new Ray(new(ox, oy, oz), new(dx, dy, dz)), out var hit);
        Assert.Equal(hits, result);
        Assert.Equal(new Vector3(hx, hy, hz), hit);
    }

    [Fact]
    public void Wall_plane_and_screen_point_through_the_main_camera()
    {
        Assert.True(RayCastUtil.ZPlaneRaycast(new Ray(new(1, 2, 5), new(0, 0, -2)), out var wall));
        Assert.Equal(new Vector3(1, 2, 0), wall);
        Assert.False(RayCastUtil.ZPlaneRaycast(new Ray(new(1, 2, 5), new(0, 0, 1)), out wall));
        Assert.Equal(Vector3.Zero, wall);

        using var s = new GameScene();
        var cam = new SceneObject("cam").Add<Camera>();
        cam.Transform.Position = new Vector3(2, 5, 1);
        cam.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);  // looking straight down
        // The ray through (640, 360) must run along the camera's axis, so from (2, 5, 1) it meets
        // y = 0 directly below.
        Assert.True(RayCastUtil.GetScreenToWorldPosition(new Vector3(640, 360, 0), out var floor, cam, new Plane3(MathUtil.UpAxis, 0)));
        Assert.Equal(2f, floor.X, 3);
        Assert.Equal(0f, floor.Y, 3);
        Assert.Equal(1f, floor.Z, 3);
        // A plane above the camera lies behind it.
        Assert.False(RayCastUtil.GetScreenToWorldPosition(new Vector3(640, 360, 0), out floor, cam, new Plane3(MathUtil.UpAxis, -8)));
        // The -8 puts the plane at y = 8, above the camera's 5. The variable still held the
        // earlier hit, so zero proves that a miss overwrites it.
        Assert.Equal(Vector3.Zero, floor);
    }
}
