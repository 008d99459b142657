/*
 * Checks that a camera already used to project a point gives, after one change, the same screen
 * position as a new camera put into the changed state. Each case projects once before the change,
 * so matrices kept from that first call would show up as a stale result. The second projection
 * must also differ from the first, so a change that moves nothing on screen fails the test.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class CameraTests
{
    // The camera keeps its matrices between changes: each change in what they are made from must show
    // in where a world point lands on screen, exactly as a camera built afresh in that state puts it.
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("turned")]
    [InlineData("window resized")]
    [InlineData("field of view")]
    [InlineData("cloned")]
    public void Where_a_point_lands_on_screen_follows_every_change_of_the_camera(string change)
    {
        var host = new HeadlessHost();
        var rig = new SceneObject("rig");
        var o = new SceneObject("camera");
        o.Transform.SetParent(rig.Transform);
        o.Transform.Position = new Vector3(0, 1, 5);
        var cam = o.Add<Camera>();
        cam.FitWidthAspect = 16f / 9f;
        var point = new Vector3(0.4f, 0.8f, 0f);
        var before = cam.WorldToScreen(point);

        switch (change)
        {
            case "moved": o.Transform.Position += new Vector3(0.3f, 0, 0); break;
            case "parent moved": rig.Transform.Position = new Vector3(0, 0.2f, 0); break;
            case "turned": o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0); break;
            case "window resized": host.Runtime.Screen.Width = 540; host.Runtime.Screen.Height = 960; break;
            case "field of view": cam.FieldOfView = 35f; break;
            case "cloned":
                // cam and o switch to the copy, so the checks below test the clone, which stands 1
                // unit along X from the original.
                var copy = o.Clone(new Vector3(1f, 1f, 5f), Quaternion.Identity);
                cam = copy.Find<Camera>()!;
                o = copy;
                break;
        }
        var after = cam.WorldToScreen(point);

        var fresh = new SceneObject("fresh camera");
        // fresh has no parent, so it is given the pose the camera reports after any move of the
        // rig.
        fresh.Transform.SetPositionAndRotation(o.Transform.Position, o.Transform.Rotation);
        var expected = fresh.Add<Camera>();
        (expected.FitWidthAspect, expected.FieldOfView, expected.Near) = (cam.FitWidthAspect, cam.FieldOfView, cam.Near);
        Assert.Equal(expected.WorldToScreen(point), after);
        Assert.NotEqual(before, after);
    }
}
