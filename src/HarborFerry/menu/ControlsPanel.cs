using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Menu;

/// <summary>
/// The controls page of the settings: each action's key and pad button. Picking one waits for the next
/// key (or pad button); Escape, pad B or a click cancels. A key already in use moves over and the action
/// it came from gets the old one, so two actions never share a key; the status line says what moved.
/// Every change is saved at once in the data folder.
/// </summary>
public class ControlsPanel : Behaviour
{
    public GameObject? panel;
    public GameObject? settings;
    public Text? status;
    public Text?[] keyLabels = [];
    public Text?[] padLabels = [];

    GameAction? _waitingFor;
    bool _waitingForPad;
    long _waitStartFrame;
    bool _releaseNextFrame;

    static readonly string[] Names =
        ["Throttle", "Brake / reverse", "Steer left", "Steer right", "Pause", "Camera view", "Recentre tilt", "Screenshot", "Fullscreen"];

    public static string NameOf(GameAction a) => (int)a < Names.Length ? Names[(int)a] : a.ToString();

    InputBindings Bindings => Engine.Input.Bindings;

    /// <summary>Whether the page is waiting for a key or button.</summary>
    public bool IsWaiting => _waitingFor != null;

    public void Open()
    {
        settings?.SetActive(false);
        panel?.SetActive(true);
        Say("Pick a key or button to change it.");
        Refresh();
    }

    public void Close()
    {
        Cancel(null);
        panel?.SetActive(false);
        settings?.SetActive(true);
    }

    public void RebindKey(int action) => Wait(action, pad: false);
    public void RebindPad(int action) => Wait(action, pad: true);

    public void ResetDefaults()
    {
        Cancel(null);
        Bindings.Reset();
        Bindings.Persist(Engine.Log.Write);
        Refresh();
        Say("Every control is back to its default.");
    }

    void Wait(int action, bool pad)
    {
        if (action < 0 || action >= InputBindings.Actions.Count) return;
        _waitingFor = (GameAction)action;
        _waitingForPad = pad;
        _waitStartFrame = Engine.FrameCount;
        _releaseNextFrame = false;
        // Hold the input so the menus do not act on the key being picked.
        Engine.Input.Captured = this;
        Say(pad ? $"Press a pad button for {NameOf(_waitingFor.Value)} (B cancels)." : $"Press a key for {NameOf(_waitingFor.Value)} (Esc cancels).");
        Refresh();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (_releaseNextFrame)
        {
            // A frame after the pick, so the picked key does nothing else.
            _releaseNextFrame = false;
            if (input.Captured == this) input.Captured = null;
        }
        if (_waitingFor is not { } action || Engine.FrameCount == _waitStartFrame) return;
        if (input.Captured != this) { Cancel(null); return; } // a full-screen ad took over
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.PointerPressed) { Cancel("Nothing changed."); return; }
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            bool usable = _waitingForPad ? InputBindings.IsPadButton(k) : InputBindings.IsKeyboardKey(k);
            if (!usable) continue;
            var old = _waitingForPad ? Bindings.PadFor(action) : Bindings.KeyFor(action);
            var takenFrom = Bindings.Bind(action, k);
            Bindings.Persist(Engine.Log.Write);
            Say(takenFrom is { } other
                ? $"{InputBindings.Describe(k)} moved from {NameOf(other)} to {NameOf(action)}; {NameOf(other)} is now {InputBindings.Describe(old)}."
                : $"{NameOf(action)}: {InputBindings.Describe(k)}.");
            _waitingFor = null;
            _releaseNextFrame = true;
            Refresh();
            return;
        }
    }

    void Cancel(string? message)
    {
        if (_waitingFor == null) return;
        _waitingFor = null;
        _releaseNextFrame = true;
        if (message != null) Say(message);
        Refresh();
    }

    void Say(string text)
    {
        if (status != null) status.Value = text;
    }

    void Refresh()
    {
        foreach (var a in InputBindings.Actions)
        {
            int i = (int)a;
            bool waiting = _waitingFor == a;
            if (i < keyLabels.Length && keyLabels[i] is { } kl) kl.Value = waiting && !_waitingForPad ? "press a key" : InputBindings.Describe(Bindings.KeyFor(a));
            if (i < padLabels.Length && padLabels[i] is { } pl) pl.Value = waiting && _waitingForPad ? "press a button" : InputBindings.Describe(Bindings.PadFor(a));
        }
    }

    protected override void OnDisable()
    {
        if (Engine.Input.Captured == this) Engine.Input.Captured = null;
    }
}
