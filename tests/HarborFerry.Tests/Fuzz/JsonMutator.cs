/*
 * Turns valid input into broken input for fuzz tests, with every choice drawn from one seeded
 * random source. Mutate either parses the text and rewrites the tree in one to three steps, or
 * damages the raw bytes; text that does not parse gets deep nesting in place of the tree changes.
 * MutateArgs does similar damage to a command line. All draws share one sequence, so a seed
 * reproduces a result only when the same calls are made in the same order.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace HarborFerry.Tests.Fuzz;

/// <summary>
/// Seeded, structure-aware mutations of a JSON (or plain text) input: wrong types, huge strings and numbers,
/// deep nesting, dropped and unknown keys, truncation, invalid UTF-8 and byte flips.
/// </summary>
sealed class JsonMutator(int seed)
{
#pragma warning disable RS0030 // tests may seed their own source
    readonly Random _rng = new(seed);
#pragma warning restore RS0030

    /// <summary>
    /// The first three must stay valid JSON numbers: RandomValue parses them as raw numbers, while
    /// it uses the whole list only as strings, since NaN and Infinity are not JSON.
    /// </summary>
    static readonly string[] HugeNumbers = ["1e308", "-1e308", "1e400", "9223372036854775808", "-2147483649", "0.0000000000000000000001", "NaN", "Infinity"];

    public byte[] Mutate(string seedText)
    {
        int pick = _rng.Next(10);
        if (pick < 6 && TryParse(seedText, out var node))
        {
            int steps = 1 + _rng.Next(3);
            // A step can return null for JSON null; the next step then falls to the default case
            // of MutateNode and gets a fresh value.
            for (int i = 0; i < steps; i++) node = MutateNode(node!, 0);
            return Encoding.UTF8.GetBytes(node?.ToJsonString() ?? "null");
        }
        var bytes = Encoding.UTF8.GetBytes(seedText);
        // Reached with 6 to 9, or with 0 to 5 when parsing failed, which lands in the last arm.
        // Truncation drops at least one byte of a non-empty input, as Next excludes its bound.
        return pick switch
        {
            6 => bytes[..(bytes.Length == 0 ? 0 : _rng.Next(bytes.Length))],          // truncation
            7 => InsertInvalidUtf8(bytes),
            8 => FlipBytes(bytes),
            _ => Encoding.UTF8.GetBytes(DeepNesting(_rng.Next(50, 5000))),
        };
    }

    static bool TryParse(string text, out JsonNode? node)
    {
        try
        {
            node = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The text null parses to a null node and counts as a failure, so it goes down the
            // byte route.
            return node != null;
        }
        catch (System.Text.Json.JsonException) { node = null; return false; }
    }

    JsonNode? MutateNode(JsonNode node, int depth)
    {
        switch (node)
        {
            case JsonObject obj when obj.Count > 0 && _rng.Next(3) > 0:
            {
                var keys = obj.Select(p => p.Key).ToList();
                var key = keys[_rng.Next(keys.Count)];
                switch (_rng.Next(4))
                {
                    case 0: obj.Remove(key); break;
                    case 1: obj["unknownField" + _rng.Next(100)] = RandomValue(); break;
                    // Two draws in four come here. The child is cloned because a node that still
                    // has a parent cannot be assigned into a tree.
                    default: obj[key] = obj[key] is { } child && _rng.Next(2) == 0 ? MutateNode(child.DeepClone(), depth + 1) : RandomValue(); break;
                }
                return obj;
            }
            case JsonArray arr when arr.Count > 0 && _rng.Next(3) > 0:
            {
                int i = _rng.Next(arr.Count);
                if (_rng.Next(4) == 0) arr.RemoveAt(i);
                else arr[i] = arr[i] is { } child && _rng.Next(2) == 0 ? MutateNode(child.DeepClone(), depth + 1) : RandomValue();
                return arr;
            }
            default:
                return RandomValue();
        }
    }

    JsonNode? RandomValue() => _rng.Next(9) switch
    {
        0 => null,
        1 => JsonValue.Create(_rng.Next(2) == 0),
        2 => JsonValue.Create(new string('x', _rng.Next(2) == 0 ? 70_000 : 1_000_000)),
        3 => JsonNode.Parse(HugeNumbers[_rng.Next(3)] + ""),
        4 => JsonValue.Create(HugeNumbers[_rng.Next(HugeNumbers.Length)]),
        5 => new JsonArray(JsonValue.Create(1), JsonValue.Create("a"), null),
        6 => new JsonObject { ["type"] = "NoSuchType", ["x"] = 1 },
        7 => JsonValue.Create("@/no/such/object#Nothing"),
        _ => JsonValue.Create(_rng.Next(int.MinValue, int.MaxValue)),
    };

    byte[] InsertInvalidUtf8(byte[] bytes)
    {
        var list = bytes.ToList();
        byte[][] bad = [[0xC3], [0xFF, 0xFE], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x00]];
        list.InsertRange(list.Count == 0 ? 0 : _rng.Next(list.Count), bad[_rng.Next(bad.Length)]);
        return list.ToArray();
    }

    byte[] FlipBytes(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // The bound is redrawn on each pass, so the count lies between 1 and 8 and leans to the
        // low end; an empty array ends the loop at once.
        for (int i = 0; i < 1 + _rng.Next(8) && copy.Length > 0; i++) copy[_rng.Next(copy.Length)] = (byte)_rng.Next(256);
        return copy;
    }

    static string DeepNesting(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>A command line built from valid options, junk and mangled values.</summary>
    public string[] MutateArgs(string[] valid)
    {
        string[] junk = ["--frames", "-1", "--seed", "99999999999", "--width", "0", "--nope", "", "--scene", "../../etc/passwd",
                         "--data-dir", "--headless=yes", "\0", new string('9', 400), "--remote-settings", "ftp://x", "--frames=abc"];
        var args = new List<string>(valid);
        int n = _rng.Next(1, 5);
        for (int i = 0; i < n; i++)
        {
            var token = junk[_rng.Next(junk.Length)];
            // One token in three overwrites an argument; the rest are inserted, possibly after the
            // last one.
            if (args.Count > 0 && _rng.Next(3) == 0) args[_rng.Next(args.Count)] = token;
            else args.Insert(args.Count == 0 ? 0 : _rng.Next(args.Count + 1), token);
        }
        return args.ToArray();
    }
}
