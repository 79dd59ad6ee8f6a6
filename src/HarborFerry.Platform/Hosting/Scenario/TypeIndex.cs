/*
 * Resolves a type name by scanning the assemblies loaded at the time of the call: Find skips those
 * IsFramework rejects, gathers matches through TypesOf, then narrows several to one or reports the
 * clash.
 */
using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting.Scenario;

/// <summary>Finds the game's and the platform's types by short or full name for scenario steps.</summary>
static class TypeIndex
{
    /// <summary>The type with that name; components win over other types of the same short name.</summary>
    public static Type? Find(string name, out string? ambiguity)
    {
        ambiguity = null;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsFramework(asm)) continue;
            foreach (var t in TypesOf(asm))
                if (t.FullName == name || (t.Name == name && !name.Contains('.'))) matches.Add(t);
        }
        // No match leaves ambiguity null, so that is how a caller tells "not found" from "several
        // found".
        if (matches.Count <= 1) return matches.Count == 1 ? matches[0] : null;
        var components = matches.FindAll(static t => typeof(Component).IsAssignableFrom(t));
        if (components.Count == 1) return components[0];
        // Settles only undotted names: given a global Boat and a Game.Boat, neither a component,
        // "Boat" picks the global one.
        var exact = matches.FindAll(t => t.FullName == name);
        if (exact.Count == 1) return exact[0];
        ambiguity = $"'{name}' could be {string.Join(" or ", matches.ConvertAll(static t => t.FullName))}";
        return null;
    }

    static bool IsFramework(Assembly asm)
    {
        string n = asm.GetName().Name ?? "";
        // Mostly prefix tests, so an assembly named SystemsDemo would be skipped too.
        return asm.IsDynamic || n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n.StartsWith("xunit", StringComparison.Ordinal) || n == "mscorlib" || n == "netstandard"
            || n.StartsWith("Jitter2", StringComparison.Ordinal) || n.StartsWith("Raylib-cs", StringComparison.Ordinal)
            || n.StartsWith("testhost", StringComparison.Ordinal) || n.StartsWith("Newtonsoft", StringComparison.Ordinal);
    }

    static Type[] TypesOf(Assembly asm)
    {
        // Types that failed to load are null in e.Types; dropping them keeps the rest searchable.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, static t => t != null)!; }
    }
}
