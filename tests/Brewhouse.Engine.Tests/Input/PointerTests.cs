using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class PointerTests
{
    // A release with no position of its own lets go where the pointer is by then: after whatever was
    // queued before it in the same frame, else where the last frame left it.
    [Fact]
    public void A_release_without_a_position_lets_go_where_the_pointer_last_moved_to()
    {
        var h = new HeadlessHost();
        var p = h.Pointer;
        p.Press(new Vector2(100, 100));
        h.Step();
        p.Move(new Vector2(300, 200));
        p.Release();
        h.Step();
        Assert.True(p.Released);
        Assert.Equal(new Vector2(300, 200), p.Position);

        p.Press(new Vector2(50, 60));
        p.Move(new Vector2(70, 80));
        h.Step();
        p.Release();
        h.Step();
        Assert.True(p.Released);
        Assert.Equal(new Vector2(70, 80), p.Position);
    }

    public static TheoryData<float, float, float, float> OffScreen => new()
    {
        { 1e9f, 360f, 1280f, 360f },
        { -5f, -1e9f, 0f, 0f },
        { float.PositiveInfinity, float.NegativeInfinity, 1280f, 0f },
        { 640f, 721f, 640f, 720f },
        { 1280f, 0f, 1280f, 0f },
    };

    // Positions are clamped where input enters: a drag far off the screen reads as its edge, so
    // nothing downstream (drag deltas, aims) can be pushed past what a float can step through.
    [Theory, MemberData(nameof(OffScreen))]
    public void Positions_off_the_screen_are_clamped_to_its_edges(float x, float y, float ex, float ey)
    {
        var h = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        h.Pointer.Press(new Vector2(640, 360));
        h.Step();
        h.Pointer.Move(new Vector2(x, y));
        h.Step();
        Assert.Equal(new Vector2(ex, ey), h.Pointer.Position);
        h.Pointer.Release(new Vector2(x, y));
        h.Step();
        Assert.Equal(new Vector2(ex, ey), h.Pointer.Position);
    }

    [Fact]
    public void A_position_that_is_not_a_number_leaves_the_pointer_where_it_was_and_the_edges_still_count()
    {
        var h = new HeadlessHost();
        h.Pointer.Press(new Vector2(200, 100));
        h.Step();
        h.Pointer.Move(new Vector2(float.NaN, 5f));
        h.Pointer.Release(new Vector2(3f, float.NaN));
        h.Step();
        Assert.True(h.Pointer.Released);
        Assert.Equal(new Vector2(200, 100), h.Pointer.Position);
    }
}
