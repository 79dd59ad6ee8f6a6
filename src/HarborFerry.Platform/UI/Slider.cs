using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, dragged along its rectangle (left = Min) or
/// stepped with Left/Right while focused. The value reads clamped (and rounded with <see cref="WholeNumbers"/>),
/// so the order in which scene data sets Min, Max and Value does not matter.
/// </summary>
public class Slider : Selectable
{
    float _raw;
    int _tickStep = -1;

    /// <summary>How many ticks a full sweep of the slider makes heard.</summary>
    const int Ticks = 20;

    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    /// <summary>With more than 0, the value snaps to that many equal steps of the range (2 gives Min, middle, Max).</summary>
    public int Stops;
    /// <summary>Change per key press; 0 means 1 with whole numbers, else a tenth of the range.</summary>
    public float KeyStep;

    public Rgba TrackColor = new(0.2f, 0.2f, 0.2f, 0.8f);
    public Rgba FillColor = new(0.3f, 0.6f, 1f);
    public Rgba HandleColor = Rgba.White;

    /// <summary>Raised with the new value whenever the value changes (code, drag or keys).</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Constrain(_raw);
        set
        {
            if (!float.IsFinite(value)) return;
            float before = Value;
            _raw = value;
            float after = Value;
            if (after != before) ValueChanged?.Invoke(after);
        }
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get { float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max); return hi > lo ? (Value - lo) / (hi - lo) : 0f; }
        set => Value = float.Lerp(MathF.Min(Min, Max), MathF.Max(Min, Max), Math.Clamp(value, 0f, 1f));
    }

    float Constrain(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        else if (Stops > 0 && hi > lo) v = lo + MathF.Round((v - lo) / (hi - lo) * Stops) / Stops * (hi - lo);
        return v;
    }

    float EffectiveStep => KeyStep > 0 ? KeyStep : WholeNumbers ? 1f : Stops > 0 ? MathF.Abs(Max - Min) / Stops : MathF.Abs(Max - Min) * 0.1f;

    internal override void PointerDown(Vector2 pointer, Vector2 windowSize)
    {
        _tickStep = (int)MathF.Round(NormalizedValue * Ticks);
        PointerDrag(pointer, windowSize);
    }

    internal override void PointerDrag(Vector2 pointer, Vector2 windowSize)
    {
        if (!CanInteract) return;
        var r = GetScreenRect(windowSize);
        // The knob centre runs between half a knob in from each end; the pointer maps onto that travel.
        float knob = MathF.Min(r.Height, r.Width);
        float travel = r.Width - knob;
        if (travel <= 0) return;
        NormalizedValue = (pointer.X - r.X - knob / 2) / travel;
        TickIfMoved();
    }

    // Only the player's moves tick: values set from code (the menu loading the stored volume) stay quiet.
    void TickIfMoved()
    {
        int step = (int)MathF.Round(NormalizedValue * Ticks);
        if (step == _tickStep) return;
        bool first = _tickStep < 0;
        _tickStep = step;
        if (!first) UiSounds.SliderTick(Engine, NormalizedValue);
    }

    internal override void Submit() { }

    internal override bool Step(int direction)
    {
        if (!CanInteract) return false;
        float before = Value;
        Value += direction * EffectiveStep;
        if (Value != before) UiSounds.SliderTick(Engine, NormalizedValue);
        _tickStep = (int)MathF.Round(NormalizedValue * Ticks);
        return true;
    }
}
