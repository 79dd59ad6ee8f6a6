/*
 * Turns JSON files into ObjectDef trees, starting from ReadScene or ReadPrefab. ReadObject handles
 * one entry: it calls Expand if the entry names a prefab, reads the entry's own keys with
 * ReadPlain, and merges the two; Expand and ReadPlain call back into ReadObject for prefab roots
 * and children. Open parses a file and caches the document for the reader's lifetime, so the trees
 * must be built into objects before the reader is disposed. Faults go to the shared sink, which
 * either throws at once or records them, in which case the null returns and skips here take
 * effect.
 */
using System.Text.Json;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Reads scene and prefab files into <see cref="ObjectDef"/> trees with every prefab expanded and merged.
/// Parsed documents stay open until disposed, because the definitions point into them.
/// </summary>
internal sealed class SceneReader(string contentRoot, string sceneFile, ProblemSink sink) : IDisposable
{
    /// <summary>
    /// Keyed by relative path. A null value marks a file that was tried and failed.
    /// </summary>
    readonly Dictionary<string, JsonDocument?> _docs = new(StringComparer.Ordinal);
    /// <summary>
    /// Prefabs being expanded right now, outermost first; Expand uses it to detect cycles.
    /// </summary>
    readonly List<string> _prefabStack = new();

    /// <summary>Many times the largest shipped scene; a larger file is not read.</summary>
    public const long MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>Parses a file relative to the content root; reports and returns null when missing or not JSON.</summary>
    public JsonDocument? Open(string relPath, SceneProblemKind missingKind, string? missingFrom = null, string where = "")
    {
        // A cached null also returns here, so a prefab missing from ten places is reported for the
        // first one only.
        if (_docs.TryGetValue(relPath, out var cached)) return cached;
        JsonDocument? doc = null;
        var full = Path.Combine(contentRoot, relPath);
        if (!File.Exists(full))
        {
            // A missing prefab is blamed on the file and object that refer to it; without a
            // missingFrom the absent file itself is named.
            var msg = missingKind == SceneProblemKind.Prefab ? $"missing prefab file {relPath}" : "file not found";
            sink.Report(new SceneProblem(missingKind, missingFrom ?? relPath, sceneFile, where, msg));
        }
        else
        {
            string? error;
            var outcome = Files.SafeFile.TryRead(full, MaxFileBytes, out var bytes, out var why, followLinks: true);
            // The file can still disappear after the Exists test, so a Missing outcome is handled
            // here as well.
            if (outcome == Files.ReadOutcome.Read) doc = SceneJson.Parse(bytes, out error);
            else error = $"cannot read: {(outcome == Files.ReadOutcome.Missing ? "file not found" : why)}";
            if (error != null) sink.Report(new SceneProblem(SceneProblemKind.InvalidJson, relPath, sceneFile, "", error));
        }
        _docs[relPath] = doc;
        return doc;
    }

    /// <summary>The root objects of a scene file, or null when the file itself is unusable.</summary>
    public List<ObjectDef>? ReadScene(string relPath)
    {
        var doc = Open(relPath, SceneProblemKind.MissingFile);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Report(SceneProblemKind.WrongValue, relPath, "", "a scene file is a JSON object with an \"objects\" list");
            return null;
        }
        // Faulty keys and entries are skipped while the rest is still read. A file without
        // "objects" gives an empty list, not null.
        var result = new List<ObjectDef>();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") { Report(SceneProblemKind.UnknownKey, relPath, "", $"unknown key '{p.Name}'"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Array) { Report(SceneProblemKind.WrongValue, relPath, "objects", "expected a list of objects"); continue; }
            foreach (var o in p.Value.EnumerateArray())
            {
                var def = ReadObject(o, relPath, "", null);
                if (def != null) result.Add(def);
            }
        }
        return result;
    }

    /// <summary>A prefab on its own (for the checker).</summary>
    public ObjectDef? ReadPrefab(string name) => Expand(name, $"prefabs/{name}.prefab.json", "");

    /// <summary>
    /// defaultName is the prefab's file name for a prefab's root and null for scene objects and
    /// children, which must then get a name from their own "name" key or from their prefab.
    /// </summary>
    ObjectDef? ReadObject(JsonElement e, string file, string parentPath, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Report(SceneProblemKind.WrongValue, file, parentPath, $"expected an object, got {Show(e)}");
            return null;
        }
        ObjectDef? def = null;
        if (e.TryGetProperty("prefab", out var prefab))
        {
            if (prefab.ValueKind != JsonValueKind.String)
            {
                Report(SceneProblemKind.WrongValue, file, parentPath + ".prefab", $"expected a prefab name, got {Show(prefab)}");
                return null;
            }
            // The label serves only the fault's path: an entry named "North" using prefab "crane"
            // under "/Dock" is reported at "/Dock/North", and without a name at "/Dock/crane".
            var label = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : prefab.GetString();
            def = Expand(prefab.GetString()!, file, parentPath + "/" + label);
            // Without its prefab the whole entry is dropped, including the components and children
            // it adds itself.
            if (def == null) return null;
        }
        var own = ReadPlain(e, file, parentPath, def?.Name ?? defaultName);
        if (own == null) return null;
        if (def == null) return own;
        // Expand builds a new tree on every call, since only documents are cached, so merging here
        // cannot change other instances of the same prefab.
        def.Merge(own);
        return def;
    }

    /// <summary>
    /// fromFile and where point at the reference and are used for faults found before the prefab
    /// opens; faults inside it are reported against the prefab file.
    /// </summary>
    ObjectDef? Expand(string name, string fromFile, string where)
    {
        if (!IsPlainName(name))
        {
            Report(SceneProblemKind.Prefab, fromFile, where, $"bad prefab name '{name}'");
            return null;
        }
        // Without this test a prefab containing itself would recurse without end. With a and b on
        // the stack, a reference to a reports "a -> b -> a".
        if (_prefabStack.Contains(name))
        {
            Report(SceneProblemKind.Prefab, fromFile, where, $"prefab cycle: {string.Join(" -> ", _prefabStack)} -> {name}");
            return null;
        }
        var rel = $"prefabs/{name}.prefab.json";
        var doc = Open(rel, SceneProblemKind.Prefab, fromFile, where);
        if (doc == null) return null;
        var root = doc.RootElement;
        // Also accepted: a prefab written like a scene holding exactly one object.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects))
        {
            // The count of keys must be one as well, so any key beside "objects" is refused.
            if (objects.ValueKind != JsonValueKind.Array || objects.GetArrayLength() != 1 || root.EnumerateObject().Count() != 1)
            {
                Report(SceneProblemKind.WrongValue, rel, "", "a prefab is one object, or { \"objects\": [one object] }");
                return null;
            }
            root = objects[0];
        }
        // The name stays on the stack only while its content is read, so siblings may use the same
        // prefab; the finally also removes it when the sink throws.
        _prefabStack.Add(name);
        try { return ReadObject(root, rel, "", name); }
        finally { _prefabStack.RemoveAt(_prefabStack.Count - 1); }
    }

    /// <summary>
    /// Returns null only when there is no usable name; other faults lose just the key or list item
    /// concerned.
    /// </summary>
    ObjectDef? ReadPlain(JsonElement e, string file, string parentPath, string? inheritedName)
    {
        var def = new ObjectDef(file);
        if (e.TryGetProperty("name", out var nameValue))
        {
            // Names are joined with '/' into object paths, so one containing '/' would be
            // ambiguous. A bad name is refused even when an inherited one exists.
            if (nameValue.ValueKind != JsonValueKind.String || nameValue.GetString() is not { Length: > 0 } n || n.Contains('/'))
            {
                Report(SceneProblemKind.WrongValue, file, parentPath + "/?", $"an object's name is a non-empty string without '/', got {Show(nameValue)}");
                return null;
            }
            def.Name = n;
        }
        else if (inheritedName == null)
        {
            Report(SceneProblemKind.WrongValue, file, parentPath + "/?", "an object needs a \"name\"");
            return null;
        }
        else def.Name = inheritedName;
        // The name is settled before the loop because children and components need the full path,
        // wherever "name" stands in the entry.
        var path = parentPath + "/" + def.Name;
        foreach (var p in e.EnumerateObject())
        {
            // Values are kept as raw JSON along with their file, since a merged object can hold
            // values from both a scene and a prefab.
            var v = new ValueDef(p.Value, file);
            switch (p.Name)
            {
                // Both keys are already dealt with, and are listed so that they do not count as
                // unknown.
                case "name": case "prefab": break;
                case "tag": def.Tag = v; break;
                case "active": def.Active = v; break;
                case "position": def.Position = v; break;
                case "rotation": def.Rotation = v; break;
                case "scale": def.Scale = v; break;
                case "components": ReadComponents(p.Value, file, path, def); break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Report(SceneProblemKind.WrongValue, file, path + ".children", "expected a list of objects"); break; }
                    foreach (var c in p.Value.EnumerateArray())
                        if (ReadObject(c, file, path, null) is { } child) def.Children.Add(child);
                    break;
                default: Report(SceneProblemKind.UnknownKey, file, path, $"unknown key '{p.Name}'"); break;
            }
        }
        return def;
    }

    /// <summary>
    /// A malformed component is skipped and its neighbours are kept. The type name and members are
    /// stored unchecked, in file order.
    /// </summary>
    void ReadComponents(JsonElement list, string file, string path, ObjectDef def)
    {
        if (list.ValueKind != JsonValueKind.Array) { Report(SceneProblemKind.WrongValue, file, path + ".components", "expected a list of components"); return; }
        foreach (var c in list.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            {
                Report(SceneProblemKind.WrongValue, file, path + ".components", $"a component is an object with a \"type\" name, got {Show(c)}");
                continue;
            }
            var cs = new ComponentDef(type.GetString()!, file);
            foreach (var p in c.EnumerateObject())
                if (p.Name != "type") cs.Members.Add(new(p.Name, new ValueDef(p.Value, file)));
            def.Components.Add(cs);
        }
    }

    /// <summary>
    /// Adds the file this reader was created for, so a fault inside a prefab also tells which scene
    /// led to it.
    /// </summary>
    void Report(SceneProblemKind kind, string file, string where, string message) =>
        sink.Report(new SceneProblem(kind, file, sceneFile, where, message));

    /// <summary>Prefab and scene names become file names, so they may not climb out of their folder.</summary>
    internal static bool IsPlainName(string name)
    {
        // Refusing a leading dot rules out "." and "..", while the character test below rules out
        // path separators: "dock.v2" passes, "../dock" and "a/b" do not.
        if (name.Length == 0 || name[0] == '.') return false;
        foreach (var ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or '.' or ' ')) return false;
        return true;
    }

    internal static string Show(JsonElement e)
    {
        var raw = e.ValueKind == JsonValueKind.Undefined ? "nothing" : e.GetRawText();
        // Text over 40 characters is cut to 37 plus three dots, so the result never exceeds 40.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    public void Dispose()
    {
        // Entries are null for files that failed to load. After this, reading a JsonElement taken
        // from these documents throws.
        foreach (var d in _docs.Values) d?.Dispose();
        _docs.Clear();
    }
}
