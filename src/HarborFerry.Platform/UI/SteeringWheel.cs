using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>
/// A steering wheel: a slider from -1 (full left) to 1 (full right) turned by dragging round its centre, drawn
/// rotated by <see cref="Slider.Value"/> × <see cref="MaxAngle"/>. Grabbing it anywhere does not jump the value; only
/// the turn since the grab counts. Whoever owns it springs it back when let go.
/// </summary>
public class SteeringWheel : Slider
{
    /// <summary>Degrees the wheel turns from centre to full lock.</summary>
    public float MaxAngle = 120f;
    public Rgba RimColor = Rgba.White;
    public Rgba PlateColor = new(0.08f, 0.12f, 0.18f, 0.8f);

    float _grabAngle;
    float _grabValue;

    public SteeringWheel()
    {
        Min = -1f;
        Max = 1f;
        KeyStep = 0.25f;
    }

    /// <summary>The wheel's turn in degrees, clockwise positive (right).</summary>
    public float Angle => Value * MaxAngle;

    internal override void PointerDown(Vector2 pointer, Vector2 windowSize)
    {
        if (!CanInteract) return;
        _grabAngle = PointerAngle(pointer, windowSize);
        _grabValue = Value;
    }

    internal override void PointerDrag(Vector2 pointer, Vector2 windowSize)
    {
        if (!CanInteract || MaxAngle <= 0) return;
        float turned = PointerAngle(pointer, windowSize) - _grabAngle;
        // Past ±180° the pointer went round the back: keep the short way.
        turned = (turned + 540f) % 360f - 180f;
        Value = _grabValue + turned / MaxAngle;
        // Re-grab at the stop, so turning back moves off it at once instead of after the overshoot.
        if (MathF.Abs(Value) >= 1f) { _grabAngle = PointerAngle(pointer, windowSize); _grabValue = Value; }
    }

    // Screen y grows down, so atan2 of (x, -y) turns clockwise as the value rises.
    float PointerAngle(Vector2 pointer, Vector2 windowSize)
    {
        var d = pointer - GetScreenRect(windowSize).Centre;
        return MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }
}
