using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

// Loading shipped scenes runs game behaviours that set process-wide steering switches.
public class ShippedUiTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "scenes"), "*.scene.json"))
            data.Add(Path.GetFileName(file)[..^".scene.json".Length]);
        return data;
    }

    /// <summary>
    /// Every control that is live when a shipped scene opens can be reached by a click at its centre, at
    /// several window shapes: nothing drawn over it swallows the click, and it lies inside the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void LiveControlsOfShippedScenesTakeAClickAtTheirCentre(string scene)
    {
        var source = new SceneFileSource(AppContext.BaseDirectory);
        using var engine = new Engine(new EngineServices { Scenes = source });
        engine.Scenes.LoadScene(scene);
        engine.Tick(1 / 60.0);
        if (engine.Ui.Current is not { } es)
        {
            engine.CreateObject("EventSystem", new EventSystem(), new StandaloneInputModule());
            es = engine.Ui.Current!;
        }
        var problems = new List<string>();
        foreach (var size in new System.Numerics.Vector2[] { new(1280, 720), new(1920, 1080), new(1024, 768), new(2560, 1080) })
        {
            es.Refresh();
            foreach (var w in es.Widgets.ToArray())
            {
                if (w is not Selectable { CanInteract: true } s || es.BlockerIndex > es.Widgets.IndexOf(w)) continue;
                var centre = s.GetScreenRect(size).Centre;
                bool inside = centre.X >= 0 && centre.Y >= 0 && centre.X < size.X && centre.Y < size.Y;
                var hit = es.HitTest(centre, size);
                if (!inside || hit != s)
                    problems.Add($"{size.X}x{size.Y} {s.GameObject.Path}: centre {centre} reaches {hit?.GameObject.Path ?? "nothing"}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
