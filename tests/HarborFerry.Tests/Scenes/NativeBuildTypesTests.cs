/*
 * Walks by reflection from the component types of the platform and game assemblies through their
 * scene members, collecting each list and array type met on the way, then looks for those names in
 * the text of aot.rd.xml. Visit does the walk and fills a shared map, RdName spells a type as that
 * file does, and Listing prints the full set for pasting when something is missing.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

/// <summary>
/// The native build only has the closed list and array types its code names. Scene data makes lists and
/// arrays for members by their type at run time, so src/HarborFerry/aot.rd.xml must name every one a scene
/// member can hold, or that scene fails to load only in the installed build.
/// </summary>
public class NativeBuildTypesTests
{
    [Fact]
    public void EveryListAndArrayTypeSceneDataCanBuildIsNamedForTheNativeBuild()
    {
        // Maps the type's name to its assembly's name; ordinal sorting keeps the printed list in a
        // stable order.
        var needed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var seen = new HashSet<Type>();
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(HarborFerry.GameBootstrap).Assembly })
            foreach (var t in assembly.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters && !t.Name.Contains('<'))
                    Visit(t, needed, seen);

        string file = File.ReadAllText(RdXml());
        // A plain text search, so spacing and quotes in the file must match exactly. The closing
        // quote keeps a name from matching a longer one, such as an array of itself.
        var missing = needed.Where(n => !file.Contains($"<Type Name=\"{n.Key}\"", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "aot.rd.xml lacks these types; the whole list it needs:\n" + Listing(needed));
    }

    static void Visit(Type t, SortedDictionary<string, string> needed, HashSet<Type> seen)
    {
        // Also ends the recursion when types refer to each other.
        if (!seen.Add(t)) return;
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            // The element is visited too, so int[][] records both System.Int32[][] and
            // System.Int32[].
            var e = t.GetElementType()!;
            needed[RdName(e) + "[]"] = e.Assembly.GetName().Name!;
            Visit(e, needed, seen);
            return;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            needed[RdName(t)] = "System.Private.CoreLib";
            Visit(t.GetGenericArguments()[0], needed, seen);
            return;
        }
        // A nullable is not recorded itself; only what it wraps is followed.
        if (Nullable.GetUnderlyingType(t) is { } inner) { Visit(inner, needed, seen); return; }
        // Members are followed for components and for concrete classes with a parameterless
        // constructor, leaving out core library types and the exceptions named here.
        bool scanned = typeof(Component).IsAssignableFrom(t)
            || (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && t != typeof(GameObject)
                && t.GetCustomAttribute<TextValueAttribute>() == null && t != typeof(ButtonBinding)
                && t.Assembly != typeof(object).Assembly);
        if (!scanned) return;
        // Single component and object members are skipped, but a list or array of them is still
        // visited and recorded.
        foreach (var m in SceneMembers.For(t).Values)
            if (!typeof(Component).IsAssignableFrom(m.Type) && m.Type != typeof(GameObject)) Visit(m.Type, needed, seen);
    }

    /// <summary>
    /// Type.FullName would add version and key details to generic arguments, so the name is built
    /// by hand: List&lt;int&gt; becomes
    /// System.Collections.Generic.List`1[[System.Int32,System.Private.CoreLib]].
    /// </summary>
    static string RdName(Type t) => t.IsGenericType
        ? $"{t.GetGenericTypeDefinition().FullName}[{string.Join(",", t.GetGenericArguments().Select(a => $"[{RdName(a)},{a.Assembly.GetName().Name}]"))}]"
        : t.FullName!;

    static string Listing(SortedDictionary<string, string> needed)
    {
        var s = new StringBuilder();
        foreach (var (name, assembly) in needed)
            s.Append($"    <Assembly Name=\"{assembly}\"><Type Name=\"{name}\" Dynamic=\"Required All\" /></Assembly>\n");
        return s.ToString();
    }

    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from its folder is the
    /// repository root, so the source tree must still be where it was built.
    /// </summary>
    static string RdXml([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "HarborFerry", "aot.rd.xml"));
}
