using System.Numerics;
using HarborFerry.Platform.Ads;
using HarborFerry.Tests.UI;

namespace HarborFerry.Tests.Ads;

/// <summary>Clicks while a full-screen ad is up go to the ad alone; the first click after it closes counts.</summary>
public class AdClickTests
{
    [Fact]
    public void TheCloseClickGoesNoFurtherAndTheNextClickLands()
    {
        using var rig = new UiRig();
        var screen = new Vector2(1280, 720);
        var close = AdLayout.CloseRect(screen);
        var closeCentre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        // A button right under the ad's close control.
        var log = new List<string>();
        var b = rig.AddButton(rig.Canvas(), "under", new(close.X, close.Y), new(close.Width, close.Height), log);
        var ended = new List<ShowResult>();
        Assert.True(rig.Engine.Ads.Overlay.Open(new FullScreenAd("Primary", FullScreenKind.Interstitial, "unit", false,
            closeAfter: 1, length: 0, skippable: false, ended.Add)));

        rig.ClickAt(closeCentre);           // too early: the ad has no close control yet
        Assert.NotNull(rig.Engine.Ads.Overlay.FullScreen);
        rig.Frames(70);
        rig.ClickAt(closeCentre);           // closes the ad ...
        Assert.Null(rig.Engine.Ads.Overlay.FullScreen);
        Assert.Equal([ShowResult.Finished], ended);
        Assert.Empty(log);                  // ... and reaches nothing under it
        rig.ClickOn(b);
        Assert.Equal(["under"], log);       // the next click is the player's again
    }
}
