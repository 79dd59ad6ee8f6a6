/*
 * Creates a content root in the temp folder, which tests fill by chaining the write methods and
 * then read through Source or Build.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

/// <summary>A throw-away content root: scenes/ and prefabs/ written by the test, deleted afterwards.</summary>
sealed class SceneFixture : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time apart.
    /// </summary>
    public SceneFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "hf-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    public string Root { get; }

    /// <summary>
    /// Overwrites an existing file; the folder must already exist, and only scenes and prefabs are
    /// created.
    /// </summary>
    public SceneFixture Write(string relPath, string text)
    {
        File.WriteAllText(Path.Combine(Root, relPath), text);
        return this;
    }

    public SceneFixture Scene(string name, string text) => Write($"scenes/{name}.scene.json", text);

    public SceneFixture Prefab(string name, string text) => Write($"prefabs/{name}.prefab.json", text);

    public SceneFileSource Source() => new(Root);

    /// <summary>
    /// Builds without an engine, passing null for it, and from a new source on every call.
    /// </summary>
    public IReadOnlyList<GameObject> Build(string scene) => Source().Build(scene, null!);

    public void Dispose()
    {
        // A failed delete with an IOException is ignored so that it cannot hide the test's own
        // result.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
