using System.Numerics;

namespace HarborFerry.Platform.Input;

/// <summary>Which kind of device the player used last.</summary>
public enum InputKind { Pointer, Keyboard, Pad }

/// <summary>
/// Keyboard, pointer and gamepad state for the frame: "went down this frame", "is down", "went up", axes.
/// The device source (window) and the script source (scenarios, autopilot, tests) are merged.
/// </summary>
public sealed class InputService
{
    readonly InputFrame _frame = new();
    readonly bool[] _prev = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];
    readonly List<bool> _edges = new(4);
    Vector2 _devicePointer;
    readonly Dictionary<string, Key> _names = new(StringComparer.OrdinalIgnoreCase);

    public InputService(IInputSource? device = null)
    {
        Device = device;
        foreach (var k in Enum.GetValues<Key>()) _names[k.ToString()] = k;
        foreach (var d in Enumerable.Range(0, 10)) _names[d.ToString()] = Key.D0 + d;
        _names["Return"] = Key.Enter;
        _names["Esc"] = Key.Escape;
    }

    /// <summary>The window's devices, or null headless.</summary>
    public IInputSource? Device { get; set; }

    /// <summary>Scenario, test and autopilot input; always merged with the device.</summary>
    public ScriptedInputSource Script { get; } = new();

    /// <summary>The player's keys and pad buttons for the game's actions.</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>When set (a full-screen ad is up), only this owner's queries see input; others see nothing.</summary>
    public object? Captured { get; set; }

    public Vector2 PointerPosition => _frame.Pointer;
    public Vector2 WindowSize => _frame.WindowSize;
    public float Wheel => _frame.Wheel;
    public bool GamepadConnected => _frame.GamepadConnected;
    public Vector2 LeftStick => _frame.LeftStick;
    public Vector2 RightStick => _frame.RightStick;
    public float LeftTrigger => _frame.LeftTrigger;
    public float RightTrigger => _frame.RightTrigger;

    internal void BeginFrame()
    {
        Array.Copy(_frame.Down, _prev, _prev.Length);
        var pointer = _frame.Pointer;
        var size = _frame.WindowSize;
        _frame.Clear();
        _frame.Pointer = pointer;
        _frame.WindowSize = size;
        if (Device != null)
        {
            Device.Poll(_frame);
            // The real pointer moving takes the pointer back from a script's last click.
            if (_frame.Pointer != _devicePointer) Script.PointerPosition = null;
            _devicePointer = _frame.Pointer;
        }
        Script.Poll(_frame);
        for (int i = 0; i < _pressed.Length; i++)
        {
            _pressed[i] = _frame.Down[i] && !_prev[i];
            _released[i] = !_frame.Down[i] && _prev[i];
        }
        foreach (var k in _frame.Presses) _pressed[(int)k] = true;
        _edges.Clear();
        if (_frame.PointerEdges.Count > 0) _edges.AddRange(_frame.PointerEdges);
        else
        {
            int left = (int)Key.MouseLeft;
            if (_pressed[left]) _edges.Add(true);
            if (_released[left] || (_pressed[left] && !_frame.Down[left] && !_prev[left])) _edges.Add(false);
        }
        foreach (var down in _edges)
        {
            if (down) _pressed[(int)Key.MouseLeft] = true;
            else _released[(int)Key.MouseLeft] = true;
        }
        UpdateLastInput(pointer);
    }

    /// <summary>The kind of device the player used last (a press, a pointer move, a stick push); panels
    /// opened while it is a keyboard or pad start with a control focused.</summary>
    public InputKind LastInput { get; set; } = InputKind.Pointer;

    void UpdateLastInput(Vector2 previousPointer)
    {
        for (int i = (int)Key.A; i <= (int)Key.RightAlt; i++)
            if (_pressed[i]) { LastInput = InputKind.Keyboard; return; }
        for (int i = (int)Key.PadA; i <= (int)Key.PadRB; i++)
            if (_pressed[i]) { LastInput = InputKind.Pad; return; }
        if (_frame.LeftStick.LengthSquared() > 0.25f || _frame.RightTrigger > 0.5f || _frame.LeftTrigger > 0.5f)
        { LastInput = InputKind.Pad; return; }
        if (_edges.Count > 0 || _pressed[(int)Key.MouseRight] || Vector2.DistanceSquared(previousPointer, _frame.Pointer) > 4f)
            LastInput = InputKind.Pointer;
    }

    /// <summary>This frame's left-button presses (true) and releases (false), in order.</summary>
    public IReadOnlyList<bool> PointerEdges => _edges;

    /// <summary>Went down this frame (exactly one frame per press).</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    /// <summary>Is held this frame.</summary>
    public bool GetKey(Key key) => _frame.Down[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Key-down test by key name ("f9", "F9", "Up"); unknown names are never down.</summary>
    public bool GetKeyDown(string name) => TryParseKey(name, out var k) && GetKeyDown(k);

    public bool GetKey(string name) => TryParseKey(name, out var k) && GetKey(k);

    public bool TryParseKey(string name, out Key key) => _names.TryGetValue(name, out key) && key is not Key.None and not Key.Count;

    /// <summary>Pointer (left mouse button or touch) went down this frame.</summary>
    public bool PointerPressed => _pressed[(int)Key.MouseLeft];
    public bool PointerHeld => _frame.Down[(int)Key.MouseLeft];
    public bool PointerReleased => _released[(int)Key.MouseLeft];

    /// <summary>Sets the window size the device reports (headless hosts and tests).</summary>
    public void SetWindowSize(Vector2 size) => _frame.WindowSize = size;
}
