using HarborFerry.Platform.UI;
using HarborFerry.Raylib.UI;
using Raylib_cs;

namespace HarborFerry.Tests.Window;

/// <summary>Pictures keep their aspect in rectangles of another shape.</summary>
public class FittedSpriteTests
{
    [Theory]
    // fit, texture w×h, rectangle x y w h, expected source x y w h, expected dest x y w h
    [InlineData(ImageFit.Stretch, 640, 360, 0, 0, 800, 600, 0, 0, 640, 360, 0, 0, 800, 600)]
    [InlineData(ImageFit.Cover, 640, 360, 0, 0, 800, 600, 80, 0, 480, 360, 0, 0, 800, 600)]
    [InlineData(ImageFit.Cover, 640, 360, 0, 0, 640, 900, 192, 0, 256, 360, 0, 0, 640, 900)]
    [InlineData(ImageFit.Cover, 640, 360, 0, 0, 2560, 720, 0, 90, 640, 180, 0, 0, 2560, 720)]
    [InlineData(ImageFit.Contain, 128, 128, 10, 20, 300, 100, 0, 0, 128, 128, 110, 20, 100, 100)]
    [InlineData(ImageFit.Contain, 260, 170, 0, 0, 260, 340, 0, 0, 260, 170, 0, 85, 260, 170)]
    public void SourceAndDestinationKeepThePicturesShape(ImageFit fit, int tw, int th, float rx, float ry, float rw, float rh,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        var (source, dest) = UiPainter.Fitted(fit, tw, th, new Rectangle(rx, ry, rw, rh));
        Assert.Equal([sx, sy, sw, sh], [source.X, source.Y, source.Width, source.Height], (a, b) => MathF.Abs(a - b) < 0.5f);
        Assert.Equal([dx, dy, dw, dh], [dest.X, dest.Y, dest.Width, dest.Height], (a, b) => MathF.Abs(a - b) < 0.5f);
        if (fit != ImageFit.Stretch) Assert.Equal(source.Width / source.Height, dest.Width / dest.Height, 2);
    }
}
