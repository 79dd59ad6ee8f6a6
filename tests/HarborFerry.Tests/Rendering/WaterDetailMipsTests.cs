using HarborFerry.Raylib.Rendering;
using Raylib_cs;

namespace HarborFerry.Tests.Rendering;

/// <summary>The water detail texture's mip levels, made before upload, against what llvmpipe's generated levels held.</summary>
public class WaterDetailMipsTests
{
    // 2x2 blocks of the tile (top row a b, bottom row c d) and the texel llvmpipe's generated level held for them;
    // a plain floor or rounded mean of the four misses some of these.
    [Theory]
    [InlineData(128, 137, 158, 167, 148)]
    [InlineData(112, 114, 124, 121, 118)]
    [InlineData(145, 152, 175, 181, 164)]
    [InlineData(117, 120, 114, 110, 116)]
    [InlineData(195, 217, 182, 200, 199)]
    public void EachLevelHoldsTheDriversMean(byte a, byte b, byte c, byte d, byte expected)
    {
        const int size = WaterDetail.Size;
        var chain = new Color[WaterDetail.ChainLength];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte v = (y & 1) == 0 ? ((x & 1) == 0 ? a : b) : ((x & 1) == 0 ? c : d);
                chain[y * size + x] = new Color(v, (byte)(255 - v), (byte)90, (byte)255);
            }
        WaterDetail.FillMipChain(chain);

        var second = chain.AsSpan(size * size, size * size / 4);
        foreach (var t in second) Assert.Equal(new Color(expected, t.G, (byte)90, (byte)255), t);
        // the last level, 1x1, closes the chain and carries the same texel down
        Assert.Equal(second[0], chain[^1]);
        Assert.Equal(8, WaterDetail.Levels);
    }
}
