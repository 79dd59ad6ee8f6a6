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
        AllowDuplicateProperties = false,
    };

    /// <summary>The document, or null with a one-line reason.</summary>
    public static JsonDocument? Parse(byte[] bytes, out string? error)
    {
        error = null;
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) { error = "not valid UTF-8 text"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, Options); }
        catch (JsonException e) { error = Describe(e); return null; }
        if (HasSurrogateEscape(bytes) && FindBadString(doc.RootElement) is { } bad)
        {
            doc.Dispose();
            error = $"invalid JSON: a string holds an unpaired \\u surrogate escape ({bad})";
            return null;
        }
        return doc;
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
