using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Menu;

/// <summary>Scenes built by code, in the game's build order; a scene without a builder is empty.</summary>
sealed class FakeScenes : ISceneSource
{
    readonly Dictionary<string, Func<Engine, GameObject[]>> _builders = new();

    public FakeScenes(params string[] order) => BuildOrder = order.Length > 0 ? order : ["Start", "Loading", "Menu", "cityMode"];

    public IReadOnlyList<string> BuildOrder { get; }

    public FakeScenes With(string name, Func<Engine, GameObject[]> build)
    {
        _builders[name] = build;
        return this;
    }

    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine)
    {
        if (!BuildOrder.Contains(sceneName)) throw new SceneLoadException($"no scene '{sceneName}'");
        return _builders.TryGetValue(sceneName, out var b) ? b(engine) : [];
    }

    /// <summary>An object with components, optionally switched off, under an optional parent.</summary>
    public static GameObject Obj(string name, bool active = true, GameObject? parent = null, params Component[] components)
    {
        var go = new GameObject(name, components);
        if (!active) go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
