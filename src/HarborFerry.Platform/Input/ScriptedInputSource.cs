using System.Numerics;

namespace HarborFerry.Platform.Input;

/// <summary>Input from a scenario, a test or the autopilot: taps, held keys, axes, pointer clicks.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly List<Key> _taps = new(4);
    readonly int[] _heldFrames = new int[(int)Key.Count];
    readonly bool[] _heldOn = new bool[(int)Key.Count];
    Vector2? _pointer;
    bool _pointerDownNextPoll;
    int _pointerReleaseIn;

    /// <summary>Axes set by the autopilot or a test; zero when unused.</summary>
    public Vector2 LeftStick { get; set; }
    public float RightTrigger { get; set; }
    public float LeftTrigger { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Pointer position to report when a click is not in progress (null = leave the device's).</summary>
    public Vector2? PointerPosition { get => _pointer; set => _pointer = value; }

    /// <summary>One press: down for one frame, then up.</summary>
    public void Tap(Key key) => _taps.Add(key);

    /// <summary>Holds a key for this many frames.</summary>
    public void Hold(Key key, int frames) => _heldFrames[(int)key] = Math.Max(_heldFrames[(int)key], frames);

    /// <summary>Holds or releases a key until told otherwise (the autopilot).</summary>
    public void SetHeld(Key key, bool down) => _heldOn[(int)key] = down;

    /// <summary>A left click at a window position: down on the next frame, up on the one after.</summary>
    public void Click(Vector2 position)
    {
        _pointer = position;
        _pointerDownNextPoll = true;
    }

    public void ReleaseAll()
    {
        Array.Clear(_heldFrames);
        Array.Clear(_heldOn);
        _taps.Clear();
        LeftStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
    }

    public void Poll(InputFrame frame)
    {
        foreach (var k in _taps)
        {
            frame.Down[(int)k] = true;
            frame.Presses.Add(k);
        }
        _taps.Clear();
        for (int i = 0; i < _heldFrames.Length; i++)
        {
            if (_heldFrames[i] > 0) { frame.Down[i] = true; _heldFrames[i]--; }
            if (_heldOn[i]) frame.Down[i] = true;
        }
        if (_pointer is { } p) frame.Pointer = p;
        if (_pointerDownNextPoll)
        {
            frame.Down[(int)Key.MouseLeft] = true;
            frame.PointerEdges.Add(true);
            _pointerDownNextPoll = false;
            _pointerReleaseIn = 1;
        }
        else if (_pointerReleaseIn > 0)
        {
            _pointerReleaseIn--;
            frame.PointerEdges.Add(false);
        }
        if (LeftStick != Vector2.Zero) frame.LeftStick = LeftStick;
        frame.RightTrigger = Math.Max(frame.RightTrigger, RightTrigger);
        frame.LeftTrigger = Math.Max(frame.LeftTrigger, LeftTrigger);
        frame.GamepadConnected |= GamepadConnected;
    }
}
