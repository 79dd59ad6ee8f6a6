/*
 * Checks the flat list of items that UiDrawList builds from the engine's UI for a given window
 * size. One test compares order, colours, sprites and scaled rectangles for a small scene; the
 * other requires that ticking and building allocate nothing once warmed up.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void ItemsComeBottomFirstWithButtonTintsSliderPartsAndScaledText()
    {
        using var rig = new UiRig(1920, 1080);
        var top = rig.Canvas("top", sortOrder: 1);
        var bottom = rig.Canvas("bottom", sortOrder: 0);
        var hidden = rig.Add(bottom, "hidden", new(0, 0), new(10, 10), new Image());
        hidden.SetActive(false);
        var panel = rig.Add(bottom, "panel", new(0, 0), new(400, 300), new Image { Color = new Rgba(0, 0, 1) });
        var button = rig.AddButton(panel, "button", new(10, 10), new(100, 40));
        button.GetComponent<Image>()!.Color = new Rgba(1, 0.5f, 1);
        button.PressedColor = new Rgba(0.5f, 0.5f, 0.5f);
        button.PressedSprite = new Sprite("pressed");
        rig.Add(top, "label", new(0, 0), new(200, 50), new Text { Value = "Hi", FontSize = 20 });
        var slider = new Slider { Value = 0.25f };
        rig.Add(top, "slider", new(0, 100), new(400, 30), slider);

        // At scale 1.5 the button covers 15 to 165 across and 15 to 75 down, so the held pointer
        // keeps it Pressed while the list is built.
        rig.Engine.Input.Script.PointerPosition = new(30, 30);
        rig.Engine.Input.Script.SetHeld(HarborFerry.Platform.Input.Key.MouseLeft, true);
        rig.Frames(2);
        var items = new UiDrawList().Build(rig.Engine.Ui, new Vector2(1920, 1080));

        // The lower canvas comes first although it was created second, the hidden image yields no
        // item, and the slider yields three: track, fill and knob.
        Assert.Equal(["panel", "button", "label", "slider", "slider", "slider"], items.Select(i => i.Source.GameObject.Name));
        Assert.Equal(new Rgba(0.5f, 0.25f, 0.5f), items[1].Color);     // image colour × pressed tint
        Assert.Equal("pressed", items[1].Sprite?.Name);
        Assert.Equal(UiDrawKind.Text, items[2].Kind);
        Assert.Equal(30f, items[2].FontSize);                           // 20 reference px at scale 1.5
        Assert.Equal(600f, items[3].Rect.Width);                        // track
        // The knob (45 px) stays inside the track: its centre a quarter along the 555 px it travels.
        Assert.Equal(22.5f + 555f * 0.25f, items[4].Rect.Width);        // fill up to the knob's centre
        // The knob's centre is 22.5 + 138.75 = 161.25, and its top is 100 reference pixels times
        // 1.5.
        Assert.Equal(new ScreenRect(161.25f - 22.5f, 150f, 45f, 45f), items[5].Rect);
    }

    [Fact]
    public void WarmUiFramesAndDrawListsAllocateNothing()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        for (int i = 0; i < 10; i++) rig.AddButton(canvas, $"b{i}", new(i * 110, 10), new(100, 40));
        rig.Add(canvas, "slider", new(0, 100), new(400, 30), new Slider());
        var list = new UiDrawList();
        rig.Engine.Input.Script.PointerPosition = new(50, 30);
        // Warm-up: these frames and the first build may allocate, and must stay outside the
        // measured part.
        rig.Frames(5);
        list.Build(rig.Engine.Ui, new Vector2(1280, 720));

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Runs from 0 to 990 along the row of buttons, so changes of hover are measured
                // too.
                rig.Engine.Input.Script.PointerPosition = new(i * 10 % 1200, 30);
                rig.Engine.Tick(1 / 60.0);
                list.Build(rig.Engine.Ui, new Vector2(1280, 720));
            }
        }));
    }
}
