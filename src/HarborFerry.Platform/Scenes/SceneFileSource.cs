using System.Text.Json;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Scenes from files under a content root: <c>scenes/build.json</c> (the build order),
/// <c>scenes/NAME.scene.json</c> and <c>prefabs/NAME.prefab.json</c>. Each build reads the files afresh.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public const string BuildFile = "scenes/build.json";

    readonly ComponentTypes _types;
    IReadOnlyList<string>? _buildOrder;

    /// <param name="contentRoot">The folder holding scenes/ and prefabs/ (the game passes AppContext.BaseDirectory).</param>
    /// <param name="types">Where component types are found; <see cref="ComponentTypes.Default"/> when null.</param>
    public SceneFileSource(string contentRoot, ComponentTypes? types = null)
    {
        ContentRoot = contentRoot;
        _types = types ?? ComponentTypes.Default;
    }

    public string ContentRoot { get; }

    /// <summary>Why the build order could not be read; empty when it was.</summary>
    public IReadOnlyList<SceneProblem> BuildOrderProblems { get; private set; } = [];

    /// <summary>
    /// The scene names of build.json. Any fault in the file leaves the order empty rather than shifting
    /// the indexes of the names after it; <see cref="BuildOrderProblems"/> says why.
    /// </summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder ??= ReadBuildOrder();

    public static string SceneFile(string name) => $"scenes/{name}.scene.json";

    public IReadOnlyList<GameObject> Build(string sceneName, Engine engine) => Load(sceneName, new ProblemSink(collect: false)).Roots;

    internal LoadResult Load(string sceneName, ProblemSink sink)
    {
        var file = SceneFile(sceneName);
        if (!SceneReader.IsPlainName(sceneName))
        {
            sink.Report(new SceneProblem(SceneProblemKind.MissingFile, file, null, "", $"bad scene name '{sceneName}'"));
            return LoadResult.Empty;
        }
        using var reader = new SceneReader(ContentRoot, file, sink);
        var defs = reader.ReadScene(file);
        if (defs == null) return LoadResult.Empty;
        var builder = new SceneBuilder(_types, sink, file, standalone: false);
        return new LoadResult(builder.Build(defs), builder);
    }

    /// <summary>A prefab built on its own, with references that only mean something inside a scene skipped.</summary>
    internal LoadResult LoadPrefab(string name, ProblemSink sink)
    {
        var file = $"prefabs/{name}.prefab.json";
        using var reader = new SceneReader(ContentRoot, file, sink);
        var def = reader.ReadPrefab(name);
        if (def == null) return LoadResult.Empty;
        var builder = new SceneBuilder(_types, sink, file, standalone: true);
        return new LoadResult(builder.Build([def]), builder);
    }

    IReadOnlyList<string> ReadBuildOrder()
    {
        var sink = new ProblemSink(collect: true);
        var names = new List<string>();
        using (var reader = new SceneReader(ContentRoot, BuildFile, sink))
        {
            var doc = reader.Open(BuildFile, SceneProblemKind.MissingFile);
            if (doc != null)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                    sink.Report(new SceneProblem(SceneProblemKind.WrongValue, BuildFile, null, "", "expected { \"scenes\": [names] }"));
                else
                    foreach (var n in list.EnumerateArray())
                    {
                        if (n.ValueKind == JsonValueKind.String && SceneReader.IsPlainName(n.GetString()!)) names.Add(n.GetString()!);
                        else sink.Report(new SceneProblem(SceneProblemKind.WrongValue, BuildFile, null, "scenes", $"expected a scene name, got {SceneReader.Show(n)}"));
                    }
            }
        }
        BuildOrderProblems = sink.Problems;
        return sink.Problems.Count > 0 ? [] : names;
    }

    internal sealed record LoadResult(IReadOnlyList<GameObject> Roots, SceneBuilder? Builder)
    {
        public static readonly LoadResult Empty = new([], null);
    }
}
