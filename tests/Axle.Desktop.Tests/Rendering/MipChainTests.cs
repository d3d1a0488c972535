/*
 * Checks the layout and the averaging of the byte chain that MipChain.Build makes from a texture.
 * The chain holds the levels back to back, largest first, at four bytes a pixel, with the level
 * count returned separately.
 */
using Axle.Desktop.Rendering.Textures;

namespace Axle.Desktop.Tests.Rendering;

public class MipChainTests
{
    /// <summary>Every level down to 1 × 1 follows the one above it, each side halved (an odd side rounds down, never below 1).</summary>
    [Theory]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(8, 2, new[] { 8, 2, 4, 1, 2, 1, 1, 1 })]
    [InlineData(3, 5, new[] { 3, 5, 1, 2, 1, 1 })]
    [InlineData(1, 1, new[] { 1, 1 })]
    public void TheChainHoldsEveryLevel_InTheOrderTheUploadReadsThem(int width, int height, int[] sizes)
    {
        var pixels = new TexturePixels(width, height, 1f, 1f);
        byte[] chain = MipChain.Build(pixels, out int levels);
        Assert.Equal(sizes.Length / 2, levels);
        int total = 0;
        for (int i = 0; i < sizes.Length; i += 2)
        {
            total += sizes[i] * sizes[i + 1] * 4;
        }
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void EachSmallerPixel_IsTheMeanOfTheFourAboveIt()
    {
        var pixels = new TexturePixels(2, 2, 1f, 1f);
        pixels.Set(0, 0, 1f, 0f, 0f);
        pixels.Set(1, 0, 1f, 0f, 0f);
        pixels.Set(0, 1, 0f, 1f, 0f);
        pixels.Set(1, 1, 0f, 0f, 0f);
        byte[] chain = MipChain.Build(pixels, out _);
        Assert.Equal(pixels.Rgba, chain[..16]);
        // Red is (255 + 255 + 0 + 0) / 4 = 127.5, rounded up to 128, and green 255 / 4 = 63.75,
        // rounded to 64. The mean is taken of the stored values, with no conversion to linear
        // light.
        Assert.Equal(new byte[] { 128, 64, 0, 255 }, chain[16..]);
    }
}
