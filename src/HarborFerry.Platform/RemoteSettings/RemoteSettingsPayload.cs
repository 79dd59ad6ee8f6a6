/*
 * Turns raw settings bytes into a dictionary and compares two such dictionaries. The bytes must
 * pass a UTF-8 check, a JSON parse, a root check and a type check per value, in that order; the
 * first failure gives null and its reason. RemoteSettingsService replaces its values only with a
 * non-null result, and uses the comparison to report whether they changed.
 */
using System.Text;
using System.Text.Json;

namespace HarborFerry.Platform.RemoteSettings;

/// <summary>Parses a settings payload: one JSON object whose values are all strings or booleans.</summary>
internal static class RemoteSettingsPayload
{
    /// <summary>The values, or null with the reason when the payload is malformed or wrongly typed.</summary>
    public static Dictionary<string, object>? Parse(ReadOnlySpan<byte> utf8, bool allowComments, out string reason)
    {
        // The reader accepts invalid UTF-8 inside strings and fails only when one is read out.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            reason = "not valid UTF-8";
            return null;
        }
        JsonDocument doc;
        try
        {
            // A span cannot back a JsonDocument, hence the array copy. One flag relaxes both
            // comments and trailing commas; the service leaves it off for server bodies.
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions
            {
                CommentHandling = allowComments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
                AllowTrailingCommas = allowComments,
            });
        }
        catch (JsonException e)
        {
            reason = "malformed JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, got {doc.RootElement.ValueKind}";
                return null;
            }
            // Keys are case-sensitive, and a repeated key keeps its last value: {"a":"x","a":true}
            // yields true.
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.True: values[p.Name] = true; break;
                    case JsonValueKind.False: values[p.Name] = false; break;
                    default:
                        // One number, null, array or nested object rejects the whole payload, so
                        // values gathered so far are dropped.
                        reason = $"key '{p.Name}' holds a {p.Value.ValueKind}; only strings and booleans are allowed";
                        return null;
                }
            }
            reason = "";
            return values;
        }
    }

    public static Dictionary<string, object>? Parse(string text, bool allowComments, out string reason) =>
        Parse(Encoding.UTF8.GetBytes(text), allowComments, out reason);

    /// <summary>
    /// With equal counts, finding each key of a in b is enough. Values compare by type too: the
    /// string "true" differs from the boolean true.
    /// </summary>
    public static bool Same(IReadOnlyDictionary<string, object> a, IReadOnlyDictionary<string, object> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !v.Equals(w)) return false;
        return true;
    }
}
