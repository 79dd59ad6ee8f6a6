using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

/// <summary>An engine with a window size, an event system and helpers to build UI trees.</summary>
sealed class UiRig : IDisposable
{
    public readonly Engine Engine = new();

    public UiRig(float width = 1280, float height = 720, bool eventSystem = true)
    {
        Engine.Input.SetWindowSize(new Vector2(width, height));
        if (eventSystem) Engine.CreateObject("EventSystem", new EventSystem(), new StandaloneInputModule());
    }

    public GameObject Canvas(string name = "Canvas", int sortOrder = 0) =>
        Engine.CreateObject(name, new Canvas { SortOrder = sortOrder }, new RectTransform());

    /// <summary>A child with a RectTransform placed by its top-left corner inside the parent (fixed size).</summary>
    public GameObject Add(GameObject parent, string name, Vector2 topLeft, Vector2 size, params Component[] components)
    {
        var corner = new Vector2(0, 1);
        var rt = new RectTransform { AnchorMin = corner, AnchorMax = corner, Pivot = corner, AnchoredPosition = new(topLeft.X, -topLeft.Y), SizeDelta = size };
        var go = new GameObject(name, [rt, .. components]);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Engine.Spawn(go);
        return go;
    }

    public Button AddButton(GameObject parent, string name, Vector2 topLeft, Vector2 size, List<string>? log = null)
    {
        var b = new Button();
        Add(parent, name, topLeft, size, new Image(), b);
        if (log != null) b.Clicked += x => log.Add(x.GameObject.Name);
        return b;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(1 / 60.0);
    }

    /// <summary>A scripted click at the centre of the widget's rectangle, run through the dispatcher.</summary>
    public void ClickOn(Widget w) => ClickAt(w.GetScreenRect(Engine.Input.WindowSize).Centre);

    public void ClickAt(Vector2 p)
    {
        Engine.Input.Script.Click(p);
        Frames(3);
    }

    public void Tap(HarborFerry.Platform.Input.Key key)
    {
        Engine.Input.Script.Tap(key);
        Frames(1);
    }

    public void Dispose() => Engine.Dispose();
}
