using System.Numerics;

namespace HarborFerry.Platform.Input;

/// <summary>What an input source reports for one frame. The service turns it into "went down" and "is down".</summary>
public sealed class InputFrame
{
    /// <summary>Keys, pad buttons and mouse buttons held at poll time.</summary>
    public readonly bool[] Down = new bool[(int)Key.Count];

    /// <summary>Presses queued since the last poll, so a tap shorter than a frame still counts once.</summary>
    public readonly List<Key> Presses = new(8);

    /// <summary>Left-button presses (true) and releases (false) in the order they happened, from sources that
    /// see them (a double click's release and second press can share a frame). Left empty, the service
    /// works them out from the button's state.</summary>
    public readonly List<bool> PointerEdges = new(4);

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer;
    public float Wheel;
    public bool GamepadConnected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;

    /// <summary>Window size in pixels (the headless host reports 1280×720).</summary>
    public Vector2 WindowSize = new(1280, 720);

    public void Clear()
    {
        Array.Clear(Down);
        Presses.Clear();
        PointerEdges.Clear();
        Wheel = 0;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
        GamepadConnected = false;
    }
}

/// <summary>A device, a script or a test that feeds the input service once a frame.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's state into <paramref name="frame"/> (sources are OR-ed together).</summary>
    void Poll(InputFrame frame);
}
