using Mono.Cecil;

namespace HarborFerry.Tests.Architecture;

/// <summary>
/// Each assembly's folders in layers: a folder may use its own layer and the ones below, never above, and no
/// folders may reach each other in a loop beyond the known ones (the Platform has none). The projects point one
/// way: game, then window backend, then Platform.
/// </summary>
public class LayeringTests
{
    sealed record Layout(string Assembly, string[][] Layers, string[][] KnownCycles);

    static readonly Layout Platform = new("HarborFerry.Platform",
        [
            ["Files"],
            ["Services", "Input", "Storage", "Timing"],
            ["Core", "Physics", "Scenes", "UI", "Audio", "Tweens"],
            ["Animation", "Cameras", "Effects", "Rendering", "Maps"],
            ["Vehicles", "Analytics", "RemoteSettings", "Ads"],
            ["Hosting"],
        ],
        // none: the physics world is an extension of the engine, stepped through its fixed-step hook
        []);

    // "" is the game's composition root (Program, GameBootstrap).
    static readonly Layout Game = new("HarborFerry",
        [["State"], ["Ads", "Consent"], ["Game", "Menu"], [""]],
        // The ad facade and the consent screens call each other by the game's own names, as do the level and the menu.
        [["Ads", "Consent"], ["Game", "Menu"]]);

    public static TheoryData<string> Assemblies => new(Platform.Assembly, Game.Assembly);

    static Layout For(string assembly) => assembly == Platform.Assembly ? Platform : Game;

    static string Dll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    static DependencyGraph Graph(Layout layout) => DependencyGraph.Read(Dll(layout.Assembly), layout.Assembly);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryFolderHasALayerAndUsesOnlyItsOwnOrLowerOnes(string assembly)
    {
        var layout = For(assembly);
        var graph = Graph(layout);
        var rank = new Dictionary<string, int>();
        for (int i = 0; i < layout.Layers.Length; i++) foreach (var f in layout.Layers[i]) rank[f] = i;
        var problems = new List<string>();
        foreach (var (from, uses) in graph.Edges)
        {
            if (!rank.TryGetValue(from, out int own)) { problems.Add($"{(from.Length == 0 ? "the root namespace" : from)} has no layer: add it to the table"); continue; }
            foreach (var to in uses)
                if (rank.TryGetValue(to, out int other) && other > own)
                    problems.Add($"{from} uses {to}, a higher layer (in {graph.Witness[(from, to)]})");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void NoNewDependencyCycles(string assembly)
    {
        var layout = For(assembly);
        var seen = Graph(layout).Cycles().Select(c => string.Join(", ", c)).ToList();
        var known = layout.KnownCycles.Select(c => string.Join(", ", c)).ToList();
        Assert.Equal(known, seen);
    }

    [Theory]
    [InlineData("HarborFerry.Platform", new[] { "HarborFerry", "HarborFerry.Raylib" })]
    [InlineData("HarborFerry.Raylib", new[] { "HarborFerry" })]
    [InlineData("HarborFerry", new[] { "HarborFerry.WriteLoops" })]
    public void ProjectsPointOneWay(string project, string[] mustNotReference)
    {
        using var module = ModuleDefinition.ReadModule(Dll(project));
        var refs = module.AssemblyReferences.Select(r => r.Name).ToList();
        foreach (var name in mustNotReference) Assert.DoesNotContain(name, refs);
    }
}
