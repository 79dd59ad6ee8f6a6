using System.Numerics;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

/// <summary>A device that reports each frame's button edges the way the X server reader does.</summary>
sealed class EdgeDevice : IInputSource
{
    public readonly Queue<bool[]> Frames = new();
    public Vector2 Pointer;
    bool _down;

    public void Poll(InputFrame frame)
    {
        frame.Pointer = Pointer;
        if (Frames.TryDequeue(out var edges))
            foreach (var e in edges) { frame.PointerEdges.Add(e); _down = e; }
        if (_down) frame.Down[(int)Key.MouseLeft] = true;
    }
}

/// <summary>A device that only knows the button's state at each poll (the fallback without X events).</summary>
sealed class PolledDevice : IInputSource
{
    public readonly Queue<(bool Down, bool PressedSincePoll)> Frames = new();
    public Vector2 Pointer;

    public void Poll(InputFrame frame)
    {
        frame.Pointer = Pointer;
        if (!Frames.TryDequeue(out var f)) return;
        if (f.Down) frame.Down[(int)Key.MouseLeft] = true;
        if (f.PressedSincePoll) frame.Presses.Add(Key.MouseLeft);
    }
}

public class PointerEdgeTests
{
    // A window with one button and the device in place; returns where the button's centre is.
    static Vector2 OneButton(UiRig rig, IInputSource device, List<string> log)
    {
        rig.Engine.Input.Device = device;
        var button = rig.AddButton(rig.Canvas(), "b", new(100, 100), new(200, 80), log);
        rig.Frames(1);
        return button.GetScreenRect(rig.Engine.Input.WindowSize).Centre;
    }

    [Fact]
    public void WithOnlyPolledStateAHeldClickStillCounts_AndAQueuedPressAndReleaseCountsOnce()
    {
        using var rig = new UiRig();
        var device = new PolledDevice();
        var log = new List<string>();
        device.Pointer = OneButton(rig, device, log);
        foreach (var f in new[] { (true, true), (true, false), (false, false), (false, true), (false, false) }) device.Frames.Enqueue(f);
        rig.Frames(6);
        Assert.Equal(["b", "b"], log);
    }

    // Frames of edges (D = press, U = release); each string is one frame.
    [Theory]
    [InlineData(new[] { "DU" }, 1)]                   // press and release inside one frame
    [InlineData(new[] { "DU", "DU", "DU" }, 3)]
    [InlineData(new[] { "D", "UD", "U" }, 2)]          // double click: first release and second press share a frame
    [InlineData(new[] { "DUDU" }, 2)]                  // a whole double click inside one frame
    [InlineData(new[] { "D", "", "", "U" }, 1)]        // a held click
    [InlineData(new[] { "D" }, 0)]                     // still held
    public void EveryPressAndReleaseOnAButtonIsOneClick(string[] frames, int clicks)
    {
        using var rig = new UiRig();
        var device = new EdgeDevice();
        var log = new List<string>();
        device.Pointer = OneButton(rig, device, log);
        foreach (var f in frames)
        {
            device.Frames.Enqueue(f.Select(c => c == 'D').ToArray());
            rig.Frames(1);
        }
        rig.Frames(2);
        Assert.Equal(clicks, log.Count);
        Assert.Equal(clicks, rig.Engine.Ui.Current!.PointerClicks);
    }

    [Fact]
    public void AClickThatOpensAPanelLetsTheSecondPressOfTheFrameLandOnIt()
    {
        using var rig = new UiRig();
        var device = new EdgeDevice();
        rig.Engine.Input.Device = device;
        var canvas = rig.Canvas();
        var log = new List<string>();
        var open = rig.AddButton(canvas, "open", new(100, 100), new(200, 80), log);
        var panel = rig.Add(canvas, "panel", new(0, 0), new(1280, 720), new Image { BlocksInput = true });
        var inside = rig.AddButton(panel, "inside", new(100, 100), new(200, 80), log);
        panel.SetActive(false);
        open.Clicked += _ => panel.SetActive(true);
        rig.Frames(1);
        device.Pointer = open.GetScreenRect(rig.Engine.Input.WindowSize).Centre;
        device.Frames.Enqueue([true]);
        device.Frames.Enqueue([false, true, false]);
        rig.Frames(4);
        Assert.Equal(["open", "inside"], log);
    }
}
