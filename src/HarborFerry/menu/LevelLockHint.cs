using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Menu;

/// <summary>
/// What a press on a locked level button does: the button shakes and a line under the grid says which level
/// unlocks it (the locked sound comes with the press itself). Real time, so it plays whatever the game clock does.
/// </summary>
public class LevelLockHint : Behaviour
{
    public mainMenu? menu;
    public Text? hint;
    /// <summary>Seconds the line stays up.</summary>
    public float showFor = 3f;
    /// <summary>Seconds and reference pixels of the shake.</summary>
    public float shakeFor = 0.45f;
    public float shakeAmplitude = 10f;

    Transform? _shaking;
    float _shakeLeft, _hintLeft;

    /// <summary>Bound to each level button's locked press, with the level's zero-based id.</summary>
    public void ShowLocked(int id)
    {
        if (hint != null)
        {
            hint.Value = Message(id);
            _hintLeft = showFor;
        }
        var levels = menu?.levelSelection ?? [];
        if (id < 0 || id >= levels.Length || levels[id] is not { } button) return;
        StopShake();
        _shaking = button.Transform;
        _shakeLeft = shakeFor;
    }

    /// <summary>Level k opens once the one before it is passed; shown one-based.</summary>
    public static string Message(int id) =>
        id <= 0 ? "This level is locked." : "Finish level " + id + " to unlock level " + (id + 1) + ".";

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDelta;
        if (_hintLeft > 0 && (_hintLeft -= dt) <= 0 && hint != null) hint.Value = "";
        if (_shaking == null) return;
        _shakeLeft -= dt;
        if (_shakeLeft <= 0) { StopShake(); return; }
        // A quick side-to-side that dies away.
        float t = shakeFor - _shakeLeft;
        float x = shakeAmplitude * (_shakeLeft / shakeFor) * MathF.Sin(t * 2 * MathF.PI * 9);
        var p = _shaking.LocalPosition;
        _shaking.LocalPosition = p with { X = x };
    }

    void StopShake()
    {
        if (_shaking != null) _shaking.LocalPosition = _shaking.LocalPosition with { X = 0 };
        _shaking = null;
    }

    protected override void OnDisable()
    {
        StopShake();
        if (hint != null) hint.Value = "";
        _hintLeft = 0;
    }
}
