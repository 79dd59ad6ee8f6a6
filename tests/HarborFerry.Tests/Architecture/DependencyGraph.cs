/*
 * Builds a directed graph of which namespace folders refer to which others, using Mono.Cecil on
 * the compiled assembly. Read is the way in, since the constructor is private: it passes the
 * module's types to AddType, which hands the type references it meets to Add. Add reduces each one
 * to a folder with FolderOf and stores an edge with one witness type. Cycles works on the finished
 * Edges alone, so it can be called after Read has closed the module.
 */
using Mono.Cecil;

namespace HarborFerry.Tests.Architecture;

/// <summary>
/// Which folders of an assembly use which, read from its compiled code: signatures, attributes and every
/// type, method and field a method body touches. A folder is the namespace part after the assembly's root
/// ("HarborFerry.Platform.Hosting.Scenario" is "Hosting").
/// </summary>
sealed class DependencyGraph
{
    readonly string _root;
    public Dictionary<string, SortedSet<string>> Edges { get; } = new(StringComparer.Ordinal);
    /// <summary>For each edge, one type that makes it, so a failure says where to look.</summary>
    public Dictionary<(string From, string To), string> Witness { get; } = new();

    DependencyGraph(string root) => _root = root;

    public static DependencyGraph Read(string assemblyPath, string rootNamespace)
    {
        var graph = new DependencyGraph(rootNamespace);
        using var module = ModuleDefinition.ReadModule(assemblyPath);
        foreach (var type in module.GetTypes()) graph.AddType(type);
        return graph;
    }

    /// <summary>
    /// Gives null for no type or one outside the root, and "" for one directly in it. With root
    /// "A.B", "A.B.C.D" gives "C", while "A.BX" gives null because the prefix test includes the
    /// dot.
    /// </summary>
    public string? FolderOf(TypeReference? t)
    {
        if (t == null) return null;
        while (t.IsNested) t = t.DeclaringType;
        // Metadata leaves a nested type's own namespace empty, so it is read from the outermost
        // type reached by the loop above.
        var ns = t.Namespace;
        if (ns == _root) return "";
        if (!ns.StartsWith(_root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(_root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    void AddType(TypeDefinition type)
    {
        var from = FolderOf(type);
        if (from == null) return;
        // Add indexes Edges[from] directly, so the entry must exist first. It also makes a folder
        // that uses no other appear as a key with an empty set.
        if (!Edges.ContainsKey(from)) Edges[from] = new SortedSet<string>(StringComparer.Ordinal);
        void Use(TypeReference? t) => Add(from, t, type);
        Use(type.BaseType);
        foreach (var i in type.Interfaces) Use(i.InterfaceType);
        Attributes(type, Use);
        foreach (var f in type.Fields) { Use(f.FieldType); Attributes(f, Use); }
        foreach (var p in type.Properties) { Use(p.PropertyType); Attributes(p, Use); }
        foreach (var e in type.Events) Use(e.EventType);
        foreach (var m in type.Methods)
        {
            Use(m.ReturnType);
            Attributes(m, Use);
            foreach (var p in m.Parameters) Use(p.ParameterType);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Use(v.VariableType);
            foreach (var ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference t: Use(t); break;
                    case MethodReference mr:
                        Use(mr.DeclaringType); Use(mr.ReturnType);
                        foreach (var p in mr.Parameters) Use(p.ParameterType);
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Use(a);
                        break;
                    case FieldReference fr: Use(fr.DeclaringType); Use(fr.FieldType); break;
                }
            }
        }
    }

    static void Attributes(ICustomAttributeProvider p, Action<TypeReference?> use)
    {
        foreach (var a in p.CustomAttributes) use(a.AttributeType);
    }

    void Add(string from, TypeReference? t, TypeDefinition site)
    {
        // Unwraps until a plain type is left: List<Foo[]> counts List and then Foo.
        // GenericInstanceType is itself a TypeSpecification, so its case must come first or the
        // arguments would be lost.
        switch (t)
        {
            case null: return;
            case GenericInstanceType g:
                Add(from, g.ElementType, site);
                foreach (var a in g.GenericArguments) Add(from, a, site);
                return;
            case TypeSpecification s: Add(from, s.ElementType, site); return;
        }
        var to = FolderOf(t);
        if (to == null || to == from) return;
        // SortedSet.Add is false for an edge already present, so the first type found stays the
        // witness.
        if (Edges[from].Add(to)) Witness[(from, to)] = site.FullName;
    }

    /// <summary>Groups of two or more folders that reach each other (strongly connected components).</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
        var stack = new Stack<string>(); var on = new HashSet<string>(); var found = new List<List<string>>();
        int next = 0;
        // Tarjan's algorithm: low[v] is the smallest index v is known to reach on the stack. For A
        // and B using each other, A gets 0 and B gets 1; B sees A and drops to 0, so A is the root
        // and pops both.
        void Visit(string v)
        {
            index[v] = low[v] = next++; stack.Push(v); on.Add(v);
            foreach (var w in Edges.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (on.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); on.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); found.Add(group); }
        }
        // Starting in ordinal order keeps the order of the groups independent of the order in
        // which types were read.
        foreach (var v in Edges.Keys.OrderBy(k => k, StringComparer.Ordinal)) if (!index.ContainsKey(v)) Visit(v);
        return found;
    }
}
