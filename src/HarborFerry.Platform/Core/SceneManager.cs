namespace HarborFerry.Platform.Core;

/// <summary>Builds scenes from data. Implemented by the scene-file loader; tests may supply their own.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order (index 0 first).</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>
    /// Builds every root object of the scene, detached from any engine, with references resolved.
    /// Throws <see cref="SceneLoadException"/> naming the file, object path and field when the data is bad;
    /// nothing is half-built because nothing joins the engine until the whole scene is built.
    /// </summary>
    IReadOnlyList<GameObject> Build(string sceneName, Engine engine);
}

/// <summary>Bad scene data: one line naming the file, the object path and the member.</summary>
public sealed class SceneLoadException(string message) : Exception(message);

/// <summary>
/// Loads scenes by name, by build index, or the next index. A load asked for during a frame happens at
/// the top of the next frame: the loaded scene's objects (persistent ones excepted) are destroyed and the
/// new scene's objects are created in file order, each switched-on object getting Awake then OnEnable.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    string? _pendingName;

    internal SceneManager(Engine engine, ISceneSource? source)
    {
        _engine = engine;
        Source = source;
    }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene loaded last, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>Build index of the active scene, or -1 when it is not in the build order.</summary>
    public int ActiveSceneIndex => ActiveSceneName == null || Source == null ? -1 : IndexOf(ActiveSceneName);

    /// <summary>Number of loads completed (for tests and soak reports).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects woken, before its first Start.</summary>
    public event Action<string>? SceneLoaded;

    public void LoadScene(string name) => _pendingName = name;

    public void LoadScene(int buildIndex)
    {
        var order = Source?.BuildOrder;
        if (order == null || buildIndex < 0 || buildIndex >= order.Count)
        {
            _engine.Log.Write($"scene load refused: no scene at build index {buildIndex}");
            return;
        }
        _pendingName = order[buildIndex];
    }

    /// <summary>Asynchronous load by build index; like <see cref="LoadScene(int)"/>, it completes at the top of the next frame.</summary>
    public void LoadSceneAsync(int buildIndex) => LoadScene(buildIndex);

    public int IndexOf(string name)
    {
        var order = Source?.BuildOrder;
        if (order == null) return -1;
        for (int i = 0; i < order.Count; i++) if (order[i] == name) return i;
        return -1;
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingName == null) return;
        var name = _pendingName;
        _pendingName = null;
        LoadNow(name);
    }

    /// <summary>Builds and swaps in a scene now. On bad data the running scene stays as it was and one line is logged.</summary>
    public bool LoadNow(string name)
    {
        if (Source == null)
        {
            _engine.Log.Write($"scene load failed: no scene source for '{name}'");
            return false;
        }
        IReadOnlyList<GameObject> roots;
        try { roots = Source.Build(name, _engine); }
        catch (SceneLoadException e)
        {
            _engine.Log.Write($"scene load failed: {e.Message}");
            return false;
        }

        // Destroy the old scene's roots (persistent roots stay).
        var all = _engine.Objects.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (!g.IsDestroyed && g.Transform.Parent == null && !g.Persistent) _engine.Destroy(g);
        }
        ActiveSceneName = name;
        foreach (var root in roots) _engine.Attach(root, name);
        foreach (var root in roots) _engine.Activate(root);
        LoadCount++;
        SceneLoaded?.Invoke(name);
        return true;
    }
}
