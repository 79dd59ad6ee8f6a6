/*
 * Checks how a Slider turns pointer drags, key presses and direct assignments into a value held
 * within its range. Make builds a one-slider screen in a UiRig and returns a list that
 * ValueChanged appends to, so a test can compare both the value and the history of changes.
 * Scripted input takes effect only when the rig runs frames, so a test sets the input first and
 * then ticks.
 */
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class SliderTests
{
    static (UiRig rig, Slider slider, List<float> changes) Make(float min = 0, float max = 1, bool whole = false)
    {
        var rig = new UiRig();
        var slider = new Slider { Min = min, Max = max, WholeNumbers = whole };
        rig.Add(rig.Canvas(), "slider", new(100, 100), new(400, 40), slider);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        rig.Frames(1);
        return (rig, slider, changes);
    }

    [Fact]
    public void DraggingFollowsThePointerAlongTheRectAndClampsPastTheEnds()
    {
        var (rig, slider, changes) = Make(0, 10);
        using var _r = rig;
        var script = rig.Engine.Input.Script;
        // The knob (40 px) centre travels 360 px from x 120 to 480.
        script.PointerPosition = new(210, 120);   // a quarter along
        script.SetHeld(Key.MouseLeft, true);
        rig.Frames(1);
        Assert.Equal(2.5f, slider.Value, 4);
        // (390 - 120) / 360 is 0.75 of the travel, so 7.5 on a 0 to 10 range.
        script.PointerPosition = new(390, 300);   // off the rect vertically still drags
        rig.Frames(1);
        Assert.Equal(7.5f, slider.Value, 4);
        script.PointerPosition = new(900, 120);
        rig.Frames(1);
        Assert.Equal(10f, slider.Value);
        // Release and move reach the same frame, so the frame that sees the button go up must not
        // apply the new position, or the value would drop to 0.
        script.SetHeld(Key.MouseLeft, false);
        script.PointerPosition = new(100, 120);
        rig.Frames(2);
        Assert.Equal(10f, slider.Value);
        Assert.Equal([2.5f, 7.5f, 10f], changes);
    }

    [Fact]
    public void KeysStepTheFocusedSlider_WholeNumbersRound()
    {
        var (rig, slider, _) = Make(0, 5, whole: true);
        using var _r = rig;
        slider.Value = 2.4f;
        Assert.Equal(2f, slider.Value);
        // Tab gives the slider focus; the arrows need it. Each press then moves one whole unit: 2
        // to 4, then back to 3.
        rig.Tap(Key.Tab);
        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        Assert.Equal(4f, slider.Value);
        rig.Tap(Key.Left);
        Assert.Equal(3f, slider.Value);
        slider.Interactable = false;
        rig.Tap(Key.Right);
        Assert.Equal(3f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 100f, 50f, 50f)]
    [InlineData(5f, 5f, 9f, 5f)]
    public void ValueReadsClampedWhateverOrderTheFieldsWereSetIn(float min, float max, float value, float expected)
    {
        var s = new Slider { Value = value };  // before the range, as scene data may do
        s.Min = min;
        s.Max = max;
        Assert.Equal(expected, s.Value);
        // Assigning NaN must leave the reading as it was.
        s.Value = float.NaN;
        Assert.Equal(expected, s.Value);
    }
}
