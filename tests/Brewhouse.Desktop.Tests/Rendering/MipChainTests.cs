using Brewhouse.Desktop.Rendering;

namespace Brewhouse.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]     // the short side stays at 1 while the long one halves
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]          // odd sides round down
    public void Levels_halve_down_to_one_pixel_and_follow_one_another(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height, levels));
    }

    [Fact]
    public void Each_pixel_of_a_level_is_the_mean_of_the_four_it_covers()
    {
        // 2 x 2 RGBA: one channel each of red, green, blue, alpha spread over the four pixels.
        byte[] data = new byte[MipChain.Bytes(2, 2, 2)];
        byte[] level0 = [200, 0, 0, 255, 0, 100, 0, 255, 0, 0, 40, 255, 8, 8, 8, 0];
        level0.CopyTo(data, 0);
        MipChain.Fill(data, 2, 2, 2);
        Assert.Equal(new byte[] { 52, 27, 12, 191 }, data[16..20]);
    }

    [Fact]
    public void A_row_of_odd_length_drops_its_last_pixel_and_the_picture_is_left_as_it_was()
    {
        // 3 x 1: level 1 is 1 x 1, from the first two pixels (the third falls out, as with GL's rounding down).
        byte[] data = new byte[MipChain.Bytes(3, 1, 2)];
        byte[] level0 = [10, 20, 30, 40, 30, 40, 50, 60, 255, 255, 255, 255];
        level0.CopyTo(data, 0);
        MipChain.Fill(data, 3, 1, 2);
        Assert.Equal(level0, data[..12]);
        Assert.Equal(new byte[] { 20, 30, 40, 50 }, data[12..16]);
    }
}
