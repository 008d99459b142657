/*
 * Checks that AimRule.Spray keeps the aim inside a cone around its origin and that a zero limit
 * lifts that bound. Each test feeds the returned angles back in as the next aim, so an angle
 * allowed to run past the edge would build up and delay the turn back.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public class AimRuleTests
{
    // A long sweep stops at the cone's edge, and the first frame back turns the tool at once.
    [Theory]
    [InlineData(1f, 0f)]   // dragging right: y angle
    [InlineData(0f, -1f)]  // dragging down: x angle
    public void A_long_drag_stops_at_the_cone_and_turning_back_acts_at_once(float dx, float dy)
    {
        using var scene = new GameScene();
        var pivot = new SceneObject("Pivot", scene.Runtime).Transform;
        var spray = new SceneObject("Spray", scene.Runtime).Add<ParticleEmitter>();
        var origin = new Vector3(10f, 20f, 0f);
        var limit = new Vector2(35f, 45f);
        var aim = origin;
        // Each step is 0.05 * 75 = 3.75, so 200 frames ask for 750, far past the limits of 35 and
        // 45.
        var step = new Vector2(dx, dy) * 0.05f * 75f;
        for (int i = 0; i < 200; i++)
            aim = AimRule.Spray(aim, step, 1f / 60f, true, pivot, spray, origin, limit);

        var reached = aim - origin;
        Assert.Equal(dy != 0f ? limit.X : 0f, Math.Abs(reached.X), 3);
        Assert.Equal(dx != 0f ? limit.Y : 0f, Math.Abs(reached.Y), 3);
        var back = AimRule.Spray(aim, -step, 1f / 60f, true, pivot, spray, origin, limit);
        Assert.True((back - origin).Length() < reached.Length() - 1f, "dragging back must turn the tool on the first frame");
    }

    [Fact]
    public void No_limit_leaves_the_angles_free()
    {
        using var scene = new GameScene();
        var pivot = new SceneObject("Pivot", scene.Runtime).Transform;
        var spray = new SceneObject("Spray", scene.Runtime).Add<ParticleEmitter>();
        var aim = Vector3.Zero;
        // A zero limit has to mean no cone; read as a cone of no width, it would pin the aim to
        // the origin.
        for (int i = 0; i < 200; i++)
            aim = AimRule.Spray(aim, new Vector2(3f, 0f), 1f / 60f, true, pivot, spray, Vector3.Zero, Vector2.Zero);
        Assert.True(aim.Y > 90f);
    }
}
