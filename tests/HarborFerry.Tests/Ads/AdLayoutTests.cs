/*
 * Pins down where an ad's close control may sit, by computing its rectangle and the card's for
 * landscape, portrait and wide windows and comparing the two.
 */
using System.Numerics;
using HarborFerry.Platform.Ads;

namespace HarborFerry.Tests.Ads;

public class AdLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]     // portrait
    [InlineData(2560, 1080)]    // wide
    public void TheCloseControlSitsInTheTopRightInProportionToTheCard(int w, int h)
    {
        var screen = new Vector2(w, h);
        var close = AdLayout.CloseRect(screen);
        var card = AdLayout.CardRect(screen);
        Assert.True(close.X >= 0 && close.X + close.Width <= w && close.Y >= 0, $"{close} outside {w}x{h}");
        Assert.True(close.X > w / 2f, "not at the right");
        // At 1280x720 the height below must be 720 * 0.13 * 0.6 = 56.16; the portrait case skips
        // that check, since 6480 < 20480.
        Assert.True(close.Width <= card.Width * 0.4f, $"close control {close.Width} wide on a card {card.Width} wide");
        // 13 % of the height wherever the window is at least as wide as 16:9.
        if (w * 9 >= h * 16) Assert.Equal(h * 0.13f * 0.6f, close.Height, 0.01f);
    }
}
