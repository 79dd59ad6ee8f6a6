using System.Runtime.InteropServices;
using System.Text.Json;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Parses scene data so that every text fault surfaces here, at parse time: the JSON reader checks UTF-8
/// and \u escapes only when a string is read, which would otherwise throw halfway through a build.
/// </summary>
internal static class SceneJson
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Duplicate keys are refused below, not by the reader: its own check hashes the names with a randomly
        // seeded hash whose seed comes from the system's crypto library, which loading costs the process about
        // 5 MB resident for nothing else. It also threw, uncaught, on a key holding an unpaired \u surrogate.
        AllowDuplicateProperties = true,
    };

    /// <summary>The document, or null with a one-line reason.</summary>
    public static JsonDocument? Parse(byte[] bytes, out string? error)
    {
        error = null;
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) { error = "not valid UTF-8 text"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, Options); }
        catch (JsonException e) { error = Describe(e); return null; }
        if (FindDuplicate(doc.RootElement) is { } twice)
        {
            doc.Dispose();
            error = $"invalid JSON: Duplicate property '{twice}' encountered during deserialization.";
            return null;
        }
        if (HasSurrogateEscape(bytes) && FindBadString(doc.RootElement) is { } bad)
        {
            doc.Dispose();
            error = $"invalid JSON: a string holds an unpaired \\u surrogate escape ({bad})";
            return null;
        }
        return doc;
    }

    /// <summary>
    /// The name of the first key an object repeats (compared unescaped), in the order the reader reported them:
    /// objects as they close, so everything inside an object before its own keys, each key against those before it.
    /// </summary>
    static string? FindDuplicate(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                if (FindDuplicate(item) is { } inner) return inner;
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) return null;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (FindDuplicate(p.Value) is { } inner) return inner;
            count++;
        }
        if (count < 2) return null;
        if (count > 32) return FindDuplicateHashed(e);
        // scene objects hold a handful of keys: pairwise, on the raw text, allocates nothing
        int j = 0;
        foreach (var p in e.EnumerateObject())
        {
            int i = 0;
            foreach (var q in e.EnumerateObject())
            {
                if (i++ == j) break;
                if (SameName(q, p)) return p.Name;
            }
            j++;
        }
        return null;
    }

    static string? FindDuplicateHashed(JsonElement e)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
            if (TryName(p, out var name) && !seen.Add(name)) return name;
        return null;
    }

    static bool SameName(JsonProperty a, JsonProperty b)
    {
        var ra = JsonMarshal.GetRawUtf8PropertyName(a);
        var rb = JsonMarshal.GetRawUtf8PropertyName(b);
        if (ra.IndexOf((byte)'\\') < 0 && rb.IndexOf((byte)'\\') < 0) return ra.SequenceEqual(rb);
        return TryName(a, out var na) && TryName(b, out var nb) && na == nb;
    }

    // A key with an unpaired surrogate escape has no name to compare; the string check below reports it.
    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    /// <summary>Cheap pre-check: only a \uD800..\uDFFF escape can make a well-formed string unreadable.</summary>
    static bool HasSurrogateEscape(ReadOnlySpan<byte> b)
    {
        for (int i = b.IndexOf((byte)'\\'); i >= 0 && i + 2 < b.Length;)
        {
            if (b[i + 1] == 'u' && (b[i + 2] | 0x20) == 'd') return true;
            int next = b[(i + 1)..].IndexOf((byte)'\\');
            if (next < 0) return false;
            i += 1 + next;
        }
        return false;
    }

    static string? FindBadString(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); return null; }
                catch (InvalidOperationException) { return e.GetRawText(); }
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (FindBadString(item) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    try { _ = p.Name; }
                    catch (InvalidOperationException) { return "a key"; }
                    if (FindBadString(p.Value) is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    static string Describe(JsonException e)
    {
        var msg = e.Message;
        int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return e.LineNumber is { } line ? $"invalid JSON at line {line + 1}, byte {e.BytePositionInLine + 1}: {msg}" : $"invalid JSON: {msg}";
    }
}
