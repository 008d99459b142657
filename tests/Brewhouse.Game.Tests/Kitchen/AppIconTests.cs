using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Kitchen;

public class AppIconTests
{
    // Points of the design as fractions of the size (x right, y down): what a desktop shows at any size.
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(512)]
    public void Every_size_shows_the_mug_of_amber_beer_under_white_foam_on_a_rounded_tile(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Color At(float fx, float fy) => icon.GetPixel((int)(fx * size), (int)(fy * size));

        // Rounded corners: clear at the very corner, opaque a little inside every edge.
        Assert.Equal(0f, At(0f, 0f).A, 2);
        Assert.Equal(0f, At(0.999f, 0.999f).A, 2);
        foreach (var (x, y) in new[] { (0.5f, 0.1f), (0.5f, 0.9f), (0.1f, 0.5f), (0.9f, 0.5f) })
            Assert.True(At(x, y).A > 0.99f, $"edge at {x},{y} of {size} px");

        // Beer low in the glass, amber: red high, blue low; foam on top, near white.
        var beer = At(0.47f, 0.62f);
        Assert.True(beer.R > 0.85f && beer.B < 0.35f && beer.G is > 0.4f and < 0.85f, $"beer {beer} at {size} px");
        var foam = At(0.45f, 0.27f);
        Assert.True(foam.R > 0.9f && foam.G > 0.85f && foam.B > 0.75f, $"foam {foam} at {size} px");
        // Row 0 is the top: the foam's row is above the beer's.
    }

    [Fact]
    public void A_size_too_small_to_draw_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(4));
}
