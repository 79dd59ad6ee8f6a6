/*
 * Checks how RectTransform turns anchors, pivot, position and size into a screen rectangle, and
 * how Canvas picks its scale. Anchors and positions count upwards from the bottom left, while a
 * ScreenRect counts downwards from the top left, so the expected values switch between the two.
 * GetScreenRect and ScaleFor take the window size as an argument, and no test here needs to run a
 * frame.
 */
using System.Numerics;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class LayoutTests
{
    static RectTransform Place(UiRig rig, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        // Makes a new canvas per call, so the widgets placed in one test share no parent. The zero
        // position and size given to Add are only placeholders, overwritten below.
        var canvas = rig.Canvas();
        var go = rig.Add(canvas, "w", Vector2.Zero, Vector2.Zero);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        return rt;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 720)]
    [InlineData(720, 1280)]
    public void CornersStayInCornersAndCentresStayCentred(float w, float h)
    {
        using var rig = new UiRig(w, h);
        var size = new Vector2(w, h);
        float s = MathF.Min(w / 1280f, h / 720f); // the default canvas fits the whole reference layout

        var topRight = Place(rig, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50)).GetScreenRect(size);
        Assert.Equal(w - 10 * s, topRight.Right, 3);
        Assert.Equal(10 * s, topRight.Y, 3);
        Assert.Equal(100 * s, topRight.Width, 3);

        var bottomLeft = Place(rig, new(0, 0), new(0, 0), new(0, 0), new(20, 20), new(60, 40)).GetScreenRect(size);
        Assert.Equal(20 * s, bottomLeft.X, 3);
        Assert.Equal(h - 20 * s, bottomLeft.Bottom, 3);

        var centred = Place(rig, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 300)).GetScreenRect(size);
        Assert.Equal(w / 2, centred.Centre.X, 3);
        Assert.Equal(h / 2, centred.Centre.Y, 3);
        Assert.Equal(300 * s, centred.Height, 3);

        // With anchors stretched over the canvas, SizeDelta is added to the parent's size: -40
        // takes 20 from each side because the pivot is central.
        var inset = Place(rig, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40)).GetScreenRect(size);
        AssertRect(new ScreenRect(20 * s, 20 * s, w - 40 * s, h - 40 * s), inset);
    }

    /// <summary>
    /// Compares to three decimals, since scales such as 800 / 1280 leave rounding errors that an
    /// exact ScreenRect comparison would reject.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void ChildIsLaidOutInItsParentsRectangle()
    {
        using var rig = new UiRig(1920, 1080);
        var canvas = rig.Canvas();
        var panel = rig.Add(canvas, "panel", new(100, 50), new(400, 200));
        var child = rig.Add(panel, "child", Vector2.Zero, new(40, 20));
        var crt = child.GetComponent<RectTransform>()!;
        // The panel spans 100 to 500 and 50 to 250, so a 40 by 20 child in that corner starts at
        // (460, 230) before scaling.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new(1, 0); // bottom-right corner of the panel
        var r = crt.GetScreenRect(new(1920, 1080));
        Assert.Equal(new ScreenRect(1.5f * 460, 1.5f * 230, 60, 30), r);

        // An object without a RectTransform in between is transparent for layout.
        var plain = new HarborFerry.Platform.Core.GameObject("plain");
        plain.Transform.SetParent(panel.Transform, false);
        rig.Engine.Spawn(plain);
        // Placed from the panel's corner, straight through "plain": (100 + 10, 50 + 10) times 1.5
        // gives (165, 90).
        var deep = rig.Add(plain, "deep", new(10, 10), new(10, 10));
        Assert.Equal(new ScreenRect(165, 90, 15, 15), deep.GetComponent<RectTransform>()!.GetScreenRect(new(1920, 1080)));
    }

    [Theory]
    [InlineData(CanvasScaleMode.Fit, 0f, 2560, 720, 1f)]
    [InlineData(CanvasScaleMode.Fit, 0f, 640, 900, 0.5f)]
    [InlineData(CanvasScaleMode.Fit, 0f, 3840, 2160, 3f)]
    [InlineData(CanvasScaleMode.MatchHeight, 0f, 2560, 720, 1f)]
    [InlineData(CanvasScaleMode.MatchWidth, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 2560, 1440, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 2560, 720, 1.41421356f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 640, 1440, 2f)]
    public void ScaleModes(CanvasScaleMode mode, float match, float w, float h, float expected)
    {
        // A bare Canvas is enough here. At 2560 by 720 the width ratio is 2 and the height ratio
        // 1; a match of 0.5 gives their geometric mean, the square root of 2, not 1.5. Fit takes
        // the smaller ratio.
        var c = new Canvas { ScaleMode = mode, Match = match };
        Assert.Equal(expected, c.ScaleFor(new(w, h)), 4);
    }

    [Fact]
    public void CanvasRectIsTheWholeWindowWhateverItsOwnAnchors()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var rt = canvas.GetComponent<RectTransform>()!;
        // Must have no effect: the result follows the size passed in, which also differs from the
        // rig's own window.
        rt.SizeDelta = new(5, 5);
        Assert.Equal(new ScreenRect(0, 0, 1000, 500), rt.GetScreenRect(new(1000, 500)));
    }
}
