/*
 * Reads the scene names once, in the constructor, and answers later calls from that stored list.
 * An unreadable file leaves the list empty, after which Build refuses every name.
 */
using System.Text.Json;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry;

/// <summary>
/// Stand-in scene source until the scene-file loader lands: reads the build order from scenes/build.json
/// and builds every scene empty.
/// </summary>
sealed class BuildOrderSceneSource : ISceneSource
{
    public BuildOrderSceneSource(string contentRoot)
    {
        string file = Path.Combine(contentRoot, "scenes", "build.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var list = new List<string>();
            // A JSON null becomes an empty name and keeps its place, so later build indexes do not
            // shift; a number throws InvalidOperationException, and the names already read are
            // dropped.
            foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray()) list.Add(e.GetString() ?? "");
            BuildOrder = list;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            BuildOrder = [];
        }
    }

    public IReadOnlyList<string> BuildOrder { get; }

    /// <summary>
    /// A listed name gives no objects; an unlisted one throws.
    /// </summary>
    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine) =>
        BuildOrder.Contains(sceneName) ? [] : throw new SceneLoadException($"scenes/{sceneName}.scene.json: not in the build order");
}
