/*
 * Supplies the components that scene tests name in their JSON and inspect afterwards. SceneProbe
 * takes loaded values, while ProbeButton.Click runs its bindings, which can call methods on
 * SceneClickTarget. That target records calls as text, so a test can check which method ran, with
 * what argument and in what order.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Scenes;

public enum ProbeMood { Calm, Stormy }

public sealed class ProbeSettings
{
    public int Laps;
    public string Note = "";
}

/// <summary>Carries one member of every kind scene data can set.</summary>
public sealed class SceneProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Big;
    public long Ticks;
    public bool Flag;
    public string Label = "";
    public Vector2 Size2;
    public Vector3 Offset;
    public Rgba Tint;
    public Rgba Hex;
    public Quaternion Turn = Quaternion.Identity;
    public ProbeMood Mood;
    /// <summary>
    /// Nullable, so that a null in the data can be told from Calm, the enum's zero value.
    /// </summary>
    public ProbeMood? MaybeMood;
    public Sprite? Icon;
    public int[] Numbers = [];
    public List<string> Words = new();
    public GameObject? Target;
    public Transform? Anchor;
    public Text? Caption;
    public Transform[] Waypoints = [];
    public List<SceneProbe> Peers = new();
    public ProbeSettings? Settings;
    public float Prop { get; set; }
    /// <summary>
    /// The attribute opens this private field to scene data; _hidden below goes without it, and the
    /// two getters let tests compare them.
    /// </summary>
    [SceneField] int _secret;
    int _hidden;

    public int Secret => _secret;
    public int Hidden => _hidden;
}

/// <summary>A button stand-in: a list of bindings, invoked on demand.</summary>
public sealed class ProbeButton : Behaviour
{
    public List<ButtonBinding> OnClick = new();
    public ButtonBinding[] OnHold = [];

    public void Click()
    {
        // Runs the bindings in list order, passing this button as the source.
        foreach (var b in OnClick) b.Invoke(Engine, this);
    }
}

/// <summary>Receives button calls.</summary>
public sealed class SceneClickTarget : Behaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Scene data names these methods as strings, such as "selectLevel", so a rename here must be
    /// made there too.
    /// </summary>
    public void onPing() => Calls.Add("ping");
    public void selectLevel(int n) => Calls.Add($"level {n}");
    public void setVolume(float v) => Calls.Add($"volume {v}");
    public void say(string s) => Calls.Add($"say {s}");
    public void toggle(bool on) => Calls.Add($"toggle {on}");
    /// <summary>
    /// Two overloads differ only in parameter type; the recorded text shows which one a binding
    /// chose.
    /// </summary>
    public void pick(float f) => Calls.Add($"pick float {f}");
    public void pick(int n) => Calls.Add($"pick int {n}");
}

/// <summary>Looks up an object by name at run time.</summary>
[LooksUp("Compass")]
public sealed class SceneCompassReader : Behaviour;
