using System.Numerics;
using HarborFerry.Platform.Input;
using HarborFerry.Raylib.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib;

/// <summary>
/// Keyboard, mouse and gamepad 0 from raylib. Presses come from raylib's key queue as well as the
/// held state, so a tap shorter than a frame still reaches the game once.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    const float StickDeadZone = 0.08f;
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadLB, GamepadButton.LeftTrigger1), (Key.PadRB, GamepadButton.RightTrigger1),
    ];

    // Reverse table for the key queue, indexed by raylib key code.
    static readonly Key[] FromRaylib = BuildReverse();

    /// <summary>Render size in pixels, set by the host before each frame.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Our key for a raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key Map(int raylibKey) => raylibKey > 0 && raylibKey < FromRaylib.Length ? FromRaylib[raylibKey] : Key.None;

    readonly X11PointerButtons? _buttons;

    /// <summary>Reads the left button from the X server where it can (see <see cref="X11PointerButtons"/>);
    /// otherwise from the window library's polled state, saying so in one log line.</summary>
    public RaylibInput(Action<string>? log = null)
    {
        _buttons = X11PointerButtons.TryOpen(out var reason);
        if (_buttons == null) log?.Invoke($"pointer: reading button state once a frame ({reason}); clicks shorter than a frame may be missed");
    }

    public void Dispose() => _buttons?.Dispose();

    public void Poll(InputFrame frame)
    {
        for (int i = 0; i < KeyMap.Length; i++)
            if (IsKeyDown(KeyMap[i].Raylib)) frame.Down[(int)KeyMap[i].Key] = true;
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var k = Map(code);
            if (k == Key.None) continue;
            frame.Down[(int)k] = true;
            if (!frame.Presses.Contains(k)) frame.Presses.Add(k);
        }
        frame.Pointer = GetMousePosition();
        frame.Wheel += GetMouseWheelMove();
        if (_buttons != null)
        {
            _buttons.Drain(frame.PointerEdges, PointerOverWindow);
            if (_buttons.IsDown) frame.Down[(int)Key.MouseLeft] = true;
        }
        else
        {
            if (IsMouseButtonDown(MouseButton.Left)) frame.Down[(int)Key.MouseLeft] = true;
            if (IsMouseButtonPressed(MouseButton.Left)) frame.Presses.Add(Key.MouseLeft);
        }
        if (IsMouseButtonDown(MouseButton.Right)) frame.Down[(int)Key.MouseRight] = true;
        frame.WindowSize = WindowSize;
        PollPad(frame);
    }

    // Raw events come from anywhere on the screen: only a press inside the shown window is ours.
    bool PointerOverWindow()
    {
        if (IsWindowMinimized() || IsWindowHidden()) return false;
        if (_buttons?.RootPointer() is not { } p) return false;
        var origin = GetWindowPosition();
        float x = p.X - origin.X, y = p.Y - origin.Y;
        return x >= 0 && y >= 0 && x < GetScreenWidth() && y < GetScreenHeight();
    }

    static void PollPad(InputFrame frame)
    {
        if (!IsGamepadAvailable(0)) return;
        frame.GamepadConnected = true;
        for (int i = 0; i < PadMap.Length; i++)
            if (IsGamepadButtonDown(0, PadMap[i].Button)) frame.Down[(int)PadMap[i].Key] = true;
        // raylib's stick y grows downwards; ours grows upwards.
        frame.LeftStick = DeadZone(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        frame.RightStick = DeadZone(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        frame.LeftTrigger = Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        frame.RightTrigger = Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
    }

    static Vector2 DeadZone(Vector2 v) => v.Length() < StickDeadZone ? Vector2.Zero : v;

    // Triggers rest at -1 and read +1 fully pulled.
    static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        map.Add((Key.Enter, KeyboardKey.KpEnter));
        return map.ToArray();
    }

    static Key[] BuildReverse()
    {
        var table = new Key[512];
        foreach (var (k, r) in KeyMap) if ((int)r < table.Length && table[(int)r] == Key.None) table[(int)r] = k;
        return table;
    }
}
