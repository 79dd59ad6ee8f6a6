/*
 * Runs the real loader over the scene and prefab files under a content root and gathers what it
 * reports, so the check sees the faults a game load would throw on. Each scene or prefab is loaded
 * with its own collecting sink, then the finished builder is inspected for faults that loading
 * leaves unchecked: button bindings without a matching method and looked-up object names the scene
 * lacks. Findings pass through one filter keyed by DedupeKey, which keeps the first of each.
 * CheckAndReport prints the result by kind and turns it into an exit code.
 */
using System.Reflection;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Checks all scene data at once (the game's <c>--check-scenes</c>): every scene of the build order, every
/// other scene file and every prefab, collecting every problem rather than stopping at the first.
/// </summary>
public static class SceneLint
{
    /// <summary>Every problem found under <paramref name="contentRoot"/>, duplicates (a prefab's fault seen through each use) once.</summary>
    public static IReadOnlyList<SceneProblem> Check(string contentRoot, ComponentTypes? types = null)
    {
        var source = new SceneFileSource(contentRoot, types);
        var found = new List<SceneProblem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(SceneProblem p) { if (seen.Add(DedupeKey(p))) found.Add(p); }

        var order = source.BuildOrder;
        // Must follow the read of BuildOrder above: that read is what fills BuildOrderProblems.
        foreach (var p in source.BuildOrderProblems) Add(p);
        // Copied because names are added below, and the source keeps its own list for later reads.
        // Listed scenes come first even when their file is absent, so loading them reports the
        // missing file.
        var scenes = new List<string>(order);
        foreach (var name in FileNames(contentRoot, "scenes", ".scene.json", Add))
            if (!scenes.Contains(name)) scenes.Add(name);
        foreach (var name in scenes)
        {
            var sink = new ProblemSink(collect: true);
            var result = source.Load(name, sink);
            foreach (var p in sink.Problems) Add(p);
            // Builder is null when the file could not be read at all; the sink already holds the
            // reason.
            if (result.Builder != null) CheckBuilt(result.Builder, SceneFileSource.SceneFile(name), lookUps: true, Add);
        }
        // Prefabs are also built alone, so one that no scene uses is still checked. Name look-ups
        // are left out, as the object sought may belong to the surrounding scene.
        foreach (var name in FileNames(contentRoot, "prefabs", ".prefab.json", Add))
        {
            var sink = new ProblemSink(collect: true);
            var result = source.LoadPrefab(name, sink);
            foreach (var p in sink.Problems) Add(p);
            if (result.Builder != null) CheckBuilt(result.Builder, $"prefabs/{name}.prefab.json", lookUps: false, Add);
        }
        return found;
    }

    /// <summary>Prints every problem grouped by kind; 0 when the data is clean, 1 otherwise.</summary>
    public static int CheckAndReport(string contentRoot, TextWriter output)
    {
        var problems = Check(contentRoot);
        if (problems.Count == 0)
        {
            output.WriteLine($"scene check: no problems in {contentRoot}");
            return 0;
        }
        output.WriteLine($"scene check: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {contentRoot}");
        // Groups follow the declaration order of SceneProblemKind; within a group, problems stay
        // in the order found.
        foreach (var group in problems.GroupBy(p => p.Kind).OrderBy(g => g.Key))
        {
            output.WriteLine($"{Title(group.Key)} ({group.Count()}):");
            foreach (var p in group) output.WriteLine("  " + p);
        }
        return 1;
    }

    /// <summary>A fault written in a prefab is one fault however many instances (and the prefab on its own) show it.</summary>
    static string DedupeKey(SceneProblem p)
    {
        if (!p.File.StartsWith("prefabs/", StringComparison.Ordinal)) return p.ToString();
        // Drops the object path, which differs per instance: "Pier/Boat#Mover.speed" and
        // "Boat#Mover.speed" both become "#Mover.speed". Without a '#', the whole path stays in
        // the key. The scene is left out as well.
        int hash = p.Where.IndexOf('#');
        return $"{p.Kind}|{p.File}|{(hash < 0 ? p.Where : p.Where[hash..])}|{p.Message}";
    }

    static void CheckBuilt(SceneBuilder built, string sceneFile, bool lookUps, Action<SceneProblem> add)
    {
        foreach (var site in built.Bindings)
            if (BindingFault(site.Binding) is { } fault)
                add(new SceneProblem(SceneProblemKind.Binding, site.File, sceneFile, site.Where, fault));
        if (!lookUps) return;
        // With inherit set, a look-up declared on a base component class counts for its subclasses
        // too.
        foreach (var (type, path) in built.TypesSeen)
            foreach (var attr in type.GetCustomAttributes<LooksUpAttribute>(inherit: true))
                if (!built.NamesSeen.Contains(attr.ObjectName))
                    add(new SceneProblem(SceneProblemKind.LookedUpName, sceneFile, null, $"{path}#{type.Name}",
                        $"{type.Name} looks up an object named '{attr.ObjectName}', which this scene lacks"));
    }

    /// <summary>
    /// Null means no fault. A resolved component is checked first, then a bare type, then an
    /// object, where one component with a matching method is enough.
    /// </summary>
    static string? BindingFault(ButtonBinding b)
    {
        string signature = $"{b.Method}({BindingMethods.Describe(b.Arg)})";
        if (b.TargetComponent != null)
            return BindingMethods.Find(b.TargetComponent.GetType(), b.Method, b.Arg, out _) == null ? $"{b.TargetComponent.GetType().Name} has no public {signature}" : null;
        if (b.TargetType != null)
            return BindingMethods.Find(b.TargetType, b.Method, b.Arg, out _) == null ? $"{b.TargetType.Name} has no public {signature}" : null;
        if (b.TargetObject == null) return null; // only means something inside a scene
        foreach (var c in b.TargetObject.Components)
            if (BindingMethods.Find(c.GetType(), b.Method, b.Arg, out _) != null) return null;
        return $"'{b.Target}' has no component with a public {signature}";
    }

    static List<string> FileNames(string root, string folder, string suffix, Action<SceneProblem> add)
    {
        var dir = Path.Combine(root, folder);
        var names = new List<string>();
        if (!Directory.Exists(dir)) return names;
        foreach (var f in Directory.GetFiles(dir, "*" + suffix))
        {
            // Cuts the whole double suffix, which Path.GetFileNameWithoutExtension would not:
            // "dock.scene.json" less 11 characters gives "dock".
            var name = Path.GetFileName(f)[..^suffix.Length];
            if (SceneReader.IsPlainName(name)) names.Add(name);
            else add(new SceneProblem(SceneProblemKind.MissingFile, $"{folder}/{name}{suffix}", null, "", "the name cannot be loaded (letters, digits, '_', '-', '.' and spaces only)"));
        }
        // Directory.GetFiles promises no order; sorting keeps the report the same across machines.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    static string Title(SceneProblemKind kind) => kind switch
    {
        SceneProblemKind.InvalidJson => "invalid JSON",
        SceneProblemKind.MissingFile => "missing files",
        SceneProblemKind.UnknownKey => "unknown keys",
        SceneProblemKind.UnknownType => "unknown component types",
        SceneProblemKind.UnknownMember => "unknown members",
        SceneProblemKind.WrongValue => "wrong values",
        SceneProblemKind.UnresolvedReference => "unresolved references",
        SceneProblemKind.Prefab => "prefab problems",
        SceneProblemKind.Binding => "button bindings",
        SceneProblemKind.LookedUpName => "names the code looks up",
        _ => kind.ToString(),
    };
}
