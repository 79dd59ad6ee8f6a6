using System.Text.Json;

namespace HarborFerry.Platform.Scenes;

/// <summary>A value as written, with the file it came from (a prefab or the scene), kept for messages.</summary>
internal readonly record struct ValueDef(JsonElement Value, string File);

/// <summary>One component entry after prefab merging: its type name and the members it sets, in file order.</summary>
internal sealed class ComponentDef(string type, string file)
{
    public string Type { get; } = type;

    /// <summary>The file the component entry was first written in.</summary>
    public string File { get; } = file;

    public List<KeyValuePair<string, ValueDef>> Members { get; } = new(4);

    /// <summary>Sets or replaces a member, keeping the position of a replaced one.</summary>
    public void Set(string key, ValueDef value)
    {
        for (int i = 0; i < Members.Count; i++)
            if (Members[i].Key == key) { Members[i] = new(key, value); return; }
        Members.Add(new(key, value));
    }
}

/// <summary>One object entry after prefab merging; null keys were not written and keep their defaults.</summary>
internal sealed class ObjectDef(string file)
{
    /// <summary>The file the object entry (or its outermost prefab instance) was written in.</summary>
    public string File { get; set; } = file;

    public string? Name { get; set; }
    public ValueDef? Tag { get; set; }
    public ValueDef? Active { get; set; }
    public ValueDef? Position { get; set; }
    public ValueDef? Rotation { get; set; }
    public ValueDef? Scale { get; set; }
    public List<ComponentDef> Components { get; } = new(4);
    public List<ObjectDef> Children { get; } = new(2);

    /// <summary>Applies an override: keys replace, components merge by type in order, children by name.</summary>
    public void Merge(ObjectDef over)
    {
        File = over.File;
        if (over.Name != null) Name = over.Name;
        Tag = over.Tag ?? Tag;
        Active = over.Active ?? Active;
        Position = over.Position ?? Position;
        Rotation = over.Rotation ?? Rotation;
        Scale = over.Scale ?? Scale;
        MergeComponents(over.Components);
        MergeChildren(over.Children);
    }

    void MergeComponents(List<ComponentDef> overrides)
    {
        int original = Components.Count;
        Dictionary<string, int>? used = null;
        foreach (var oc in overrides)
        {
            used ??= new(StringComparer.Ordinal);
            used.TryGetValue(oc.Type, out int skip);
            used[oc.Type] = skip + 1;
            ComponentDef? match = null;
            for (int i = 0; i < original; i++)
            {
                if (Components[i].Type != oc.Type) continue;
                if (skip-- == 0) { match = Components[i]; break; }
            }
            if (match == null) { Components.Add(oc); continue; }
            foreach (var m in oc.Members) match.Set(m.Key, m.Value);
        }
    }

    void MergeChildren(List<ObjectDef> overrides)
    {
        int original = Children.Count;
        Dictionary<string, int>? used = null;
        foreach (var oc in overrides)
        {
            var name = oc.Name ?? "";
            used ??= new(StringComparer.Ordinal);
            used.TryGetValue(name, out int skip);
            used[name] = skip + 1;
            ObjectDef? match = null;
            for (int i = 0; i < original; i++)
            {
                if (Children[i].Name != name) continue;
                if (skip-- == 0) { match = Children[i]; break; }
            }
            if (match == null) Children.Add(oc);
            else match.Merge(oc);
        }
    }
}
