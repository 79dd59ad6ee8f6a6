using Mono.Cecil;

namespace HarborFerry.Tests.Architecture;

/// <summary>
/// The Platform's folders in layers: a folder may use its own layer and the ones below, never above,
/// and no folders may reach each other in a loop. The projects point one way: game, then window backend,
/// then Platform.
/// </summary>
public class LayeringTests
{
    static readonly string[][] Layers =
    [
        ["Files"],
        ["Services", "Input", "Storage"],
        ["Core", "Timing", "Physics", "Scenes", "UI", "Audio", "Tweens"],
        ["Animation", "Cameras", "Effects", "Rendering", "Maps"],
        ["Vehicles", "Analytics", "RemoteSettings", "Ads"],
        ["Hosting"],
    ];

    // The world still builds its clock and routines, physics and scene loader itself, and they know the world;
    // this list only ever shrinks.
    static readonly string[][] KnownCycles = [["Core", "Physics", "Scenes", "Timing"]];

    static string Dll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    static readonly Lazy<DependencyGraph> Platform = new(() => DependencyGraph.Read(Dll("HarborFerry.Platform"), "HarborFerry.Platform"));

    [Fact]
    public void EveryFolderHasALayerAndUsesOnlyItsOwnOrLowerOnes()
    {
        var graph = Platform.Value;
        var rank = new Dictionary<string, int>();
        for (int i = 0; i < Layers.Length; i++) foreach (var f in Layers[i]) rank[f] = i;
        var problems = new List<string>();
        foreach (var (from, uses) in graph.Edges)
        {
            if (from.Length == 0) { problems.Add("types directly in HarborFerry.Platform: put them in a folder"); continue; }
            if (!rank.TryGetValue(from, out int own)) { problems.Add($"{from} has no layer: add it to the table"); continue; }
            foreach (var to in uses)
                if (rank.TryGetValue(to, out int other) && other > own)
                    problems.Add($"{from} uses {to}, a higher layer (in {graph.Witness[(from, to)]})");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void NoNewDependencyCycles()
    {
        var graph = Platform.Value;
        var seen = graph.Cycles().Select(c => string.Join(", ", c)).ToList();
        var known = KnownCycles.Select(c => string.Join(", ", c)).ToList();
        Assert.Equal(known, seen);
    }

    [Theory]
    [InlineData("HarborFerry.Platform", new[] { "HarborFerry", "HarborFerry.Raylib" })]
    [InlineData("HarborFerry.Raylib", new[] { "HarborFerry" })]
    public void ProjectsPointOneWay(string project, string[] mustNotReference)
    {
        using var module = ModuleDefinition.ReadModule(Dll(project));
        var refs = module.AssemblyReferences.Select(r => r.Name).ToList();
        foreach (var name in mustNotReference) Assert.DoesNotContain(name, refs);
    }
}
