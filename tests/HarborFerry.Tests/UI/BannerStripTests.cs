/*
 * Checks that a banner reserves a strip at its own edge of the screen and that UI layout respects
 * it. AdOverlay works out the strips, and the engine's Ui takes them through the ReservedStrips
 * function, here replaced by a fixed one. Controls shift out of the strip, while a rectangle with
 * FillsWindow keeps the whole window.
 */
using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.UI;
using ScreenRect = HarborFerry.Platform.UI.ScreenRect;

namespace HarborFerry.Tests.UI;

/// <summary>Layout keeps clear of a banner's strip; backdrops still fill the window.</summary>
public class BannerStripTests
{
    /// <summary>
    /// The 50 high banner takes 50 from the top or the bottom according to its anchor; a centred
    /// one touches neither edge and reserves nothing.
    /// </summary>
    [Theory]
    [InlineData(ScreenAnchor.BottomCenter, 0f, 50f)]
    [InlineData(ScreenAnchor.BottomLeft, 0f, 50f)]
    [InlineData(ScreenAnchor.TopRight, 50f, 0f)]
    [InlineData(ScreenAnchor.Center, 0f, 0f)]
    public void ABannerReservesItsOwnEdgeOfTheScreen(ScreenAnchor anchor, float top, float bottom)
    {
        var overlay = new AdOverlay(null);
        overlay.ShowBanner(new OverlayBanner("Primary") { Anchor = anchor, Size = new AdSize(320, 50) });
        Assert.Equal((top, bottom), overlay.ReservedStrips(new Vector2(1280, 720)));
    }

    [Fact]
    public void ControlsMoveAboveTheStripAndFillersStillCoverTheWindow()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var dim = rig.Add(canvas, "dim", Vector2.Zero, Vector2.Zero, new Image());
        var stretch = dim.GetComponent<RectTransform>()!;
        (stretch.AnchorMin, stretch.AnchorMax, stretch.FillsWindow) = (Vector2.Zero, Vector2.One, true);
        var card = rig.Add(dim, "card", new(0, 620), new(200, 100), new Image());
        // Zero anchors, pivot and position put the card in the bottom left corner, so its lower
        // edge shows where layout ends.
        var corner = card.GetComponent<RectTransform>()!;
        (corner.AnchorMin, corner.AnchorMax, corner.Pivot, corner.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var size = new Vector2(1280, 720);
        Assert.Equal(720f, card.GetComponent<RectTransform>()!.GetScreenRect(size).Bottom);

        rig.Engine.Ui.ReservedStrips = _ => (0f, 50f);
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), stretch.GetScreenRect(size));
        // 720 - 50 = 670: the card moves up although its parent still reaches the window's edge.
        Assert.Equal(670f, corner.GetScreenRect(size).Bottom);
        // What is drawn there is also where it is clicked.
        var b = rig.AddButton(dim, "b", new(0, 0), new(100, 40));
        var br = b.GetComponent<RectTransform>()!;
        (br.AnchorMin, br.AnchorMax, br.Pivot, br.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rig.Frames(1);
        int clicks = 0;
        b.Clicked += _ => clicks++;
        // The button is 40 high and now spans 630 to 670, so 700 misses and 650 hits. Without the
        // strip it would span 680 to 720 and both results would swap.
        rig.ClickAt(new Vector2(50, 700));
        Assert.Equal(0, clicks);
        rig.ClickAt(new Vector2(50, 650));
        Assert.Equal(1, clicks);
    }
}
