/*
 * Converts JSON from scene data into typed values for members. Convert looks up the converter for
 * the target type, which Make chooses on first use, and runs it; lists, nullables and nested
 * objects call Convert again for their inner values. Strings meant for objects or components go to
 * SceneReferences, which looks them up through the RefScope passed along with the value. Bad input
 * surfaces as a SceneValueException, and each enclosing list or object puts its index or member
 * name in front of the message. The caller sets RefScope.Owner before converting values that hold
 * relative references.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>What a value may refer to while it is converted: the scene built so far and the object carrying the member.</summary>
internal sealed class RefScope(IReadOnlyList<GameObject> roots, ComponentTypes types, bool standalone)
{
    /// <summary>
    /// Null until the first Root call, then kept for the life of the scope: a root added or renamed
    /// after that call is not picked up.
    /// </summary>
    Dictionary<string, GameObject>? _rootsByName;

    /// <summary>The first root with that name (indexed on first use: big scenes have thousands of roots).</summary>
    public GameObject? Root(string name)
    {
        if (_rootsByName == null)
        {
            _rootsByName = new Dictionary<string, GameObject>(roots.Count, StringComparer.Ordinal);
            // TryAdd keeps the earlier entry, so among roots sharing a name the first in list
            // order wins.
            foreach (var r in roots) _rootsByName.TryAdd(r.Name, r);
        }
        return _rootsByName.GetValueOrDefault(name);
    }
    public ComponentTypes Types => types;

    /// <summary>A prefab checked on its own: absolute references and ones above its root are skipped.</summary>
    public bool Standalone => standalone;

    /// <summary>
    /// Starting point for "@./" and "@../" references, so it must be set before one is resolved;
    /// absolute references don't read it.
    /// </summary>
    public GameObject Owner { get; set; } = null!;

    /// <summary>Bindings made by the current conversion, for the checker.</summary>
    public List<ButtonBinding> Bindings { get; } = new();
}

/// <summary>Turns JSON values into member values; one converter per target type, made once.</summary>
internal static class SceneValues
{
    delegate object? Converter(JsonElement e, RefScope scope);

    /// <summary>
    /// Shared by all scopes, which works because a converter captures only type information and
    /// receives the scope on each call.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Converter> Cache = new();

    /// <summary>Converts or throws <see cref="SceneValueException"/> with a message that fits after "file: where: ".</summary>
    public static object? Convert(JsonElement e, Type type, RefScope scope) => Cache.GetOrAdd(type, Make)(e, scope);

    /// <summary>
    /// The order of tests matters: List&lt;&gt;, ButtonBinding and components must be matched
    /// before the general class case near the end, which would otherwise try to fill them member by
    /// member. Make never builds the converter of an inner type; that is looked up during
    /// conversion, so a class containing itself does not recurse here.
    /// </summary>
    static Converter Make(Type t)
    {
        // Whole gets the full long range so that a value such as 3000000000 reaches the int test
        // here and is reported by Range with the type's name.
        if (t == typeof(int)) return (e, _) => Whole(e, long.MinValue, long.MaxValue) is var v && v is >= int.MinValue and <= int.MaxValue ? (int)v : throw Range(e, t);
        if (t == typeof(long)) return (e, _) => Whole(e, long.MinValue, long.MaxValue);
        // The cast cannot overflow, because Whole has already refused values outside the limits
        // passed.
        if (t == typeof(short)) return (e, _) => (short)Whole(e, short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (e, _) => (byte)Whole(e, byte.MinValue, byte.MaxValue);
        if (t == typeof(float)) return (e, _) => (float)Number(e);
        if (t == typeof(double)) return (e, _) => Number(e);
        if (t == typeof(bool)) return (e, _) => e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected("true or false", e) };
        if (t == typeof(string)) return (e, _) => e.ValueKind switch { JsonValueKind.String => e.GetString(), JsonValueKind.Null => null, _ => throw Expected("a string", e) };
        if (t.IsEnum) return (e, _) => EnumValue(e, t);
        if (t == typeof(Vector2)) return (e, _) => { var f = Floats(e, 2, 2); return new Vector2(f[0], f[1]); };
        if (t == typeof(Vector3)) return (e, _) => { var f = Floats(e, 3, 3); return new Vector3(f[0], f[1], f[2]); };
        if (t == typeof(Vector4)) return (e, _) => { var f = Floats(e, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); };
        // Written in the scene as three Euler angles, not as four quaternion components.
        if (t == typeof(Quaternion)) return (e, _) => { var f = Floats(e, 3, 3); return Transform.FromEuler(new Vector3(f[0], f[1], f[2])); };
        if (t == typeof(Rgba)) return (e, _) => Colour(e);
        if (t.GetCustomAttribute<TextValueAttribute>() is { } text && t.GetConstructor([typeof(string)]) is { } make)
            return (e, _) => e.ValueKind switch { JsonValueKind.String => make.Invoke([e.GetString()!]), JsonValueKind.Null => null, _ => throw Expected(text.Expected, e) };
        if (t == typeof(ButtonBinding)) return ButtonBindingReader.Read;
        if (Nullable.GetUnderlyingType(t) is { } inner) return (e, s) => e.ValueKind == JsonValueKind.Null ? null : Convert(e, inner, s);
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return (e, s) => e.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => SceneReferences.Resolve(e.GetString()!, t, s),
                _ => throw Expected("a reference such as \"@/A/B\"", e),
            };
        if (t.IsArray && t.GetArrayRank() == 1) return ListOf(t.GetElementType()!, n => Array.CreateInstance(t.GetElementType()!, n));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return ListOf(t.GetGenericArguments()[0], n => (IList)Activator.CreateInstance(t, n)!);
        if (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null) return (e, s) => Nested(e, t, s);
        // An unsupported type gets a converter too; it throws only when a value is actually
        // converted.
        return (_, _) => throw new SceneValueException(SceneProblemKind.WrongValue, $"members of type {t.Name} cannot be set from scene data");
    }

    /// <summary>
    /// Builds arrays and lists alike: create receives the element count, and JSON null gives a null
    /// collection.
    /// </summary>
    static Converter ListOf(Type element, Func<int, IList> create) => (e, s) =>
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e);
        int n = e.GetArrayLength();
        var list = create(n);
        bool isArray = list is Array;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            object? v;
            // Rethrown with the index in front, so nested failures read as a path from the outside
            // in, such as "speeds: [1]: expected a number, got ...".
            try { v = Convert(item, element, s); }
            catch (SceneValueException x) { throw new SceneValueException(x.Kind, $"[{i}]: {x.Message}"); }
            // A new array already has n slots to assign, while a new List has only capacity n and
            // a Count of 0, so its items must be added.
            if (isArray) list[i] = v; else list.Add(v);
            i++;
        }
        return list;
    };

    /// <summary>
    /// Members missing from the JSON keep what the parameterless constructor gave them. Unlike a
    /// list, a nested object may not be null.
    /// </summary>
    static object Nested(JsonElement e, Type t, RefScope s)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected($"an object ({t.Name})", e);
        var value = Activator.CreateInstance(t)!;
        var members = SceneMembers.For(t);
        foreach (var p in e.EnumerateObject())
        {
            if (!members.TryGetValue(p.Name, out var m))
                throw new SceneValueException(SceneProblemKind.UnknownMember, $"{t.Name} has no settable member '{p.Name}'");
            try { m.Set(value, Convert(p.Value, m.Type, s)); }
            catch (SceneValueException x) { throw new SceneValueException(x.Kind, $"{p.Name}: {x.Message}"); }
        }
        return value;
    }

    /// <summary>
    /// Accepts whole numbers however they are spelled: 5.0 fails TryGetInt64, is read as a double,
    /// equals its floor and becomes 5, whereas 5.5 is refused.
    /// </summary>
    static long Whole(JsonElement e, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a whole number", e);
        if (!e.TryGetInt64(out var v))
        {
            var d = e.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue) throw Expected("a whole number", e);
            v = (long)d;
        }
        if (v < min || v > max) throw new SceneValueException(SceneProblemKind.WrongValue, $"{v} is out of range {min}..{max}");
        return v;
    }

    static SceneValueException Range(JsonElement e, Type t) => new(SceneProblemKind.WrongValue, $"{SceneReader.Show(e)} does not fit in {t.Name}");

    static double Number(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Expected("a number", e);

    /// <summary>
    /// Checks the element count before reading; a non-numeric item is reported with the whole list,
    /// not its index.
    /// </summary>
    static float[] Floats(JsonElement e, int min, int max)
    {
        string want = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw Expected(want, e);
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Expected(want, e);
        var f = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(want, e);
            f[i++] = (float)item.GetDouble();
        }
        return f;
    }

    static object EnumValue(JsonElement e, Type t)
    {
        var names = Enum.GetNames(t);
        // The exact, case-sensitive name test comes first because Enum.Parse alone would also
        // accept numeric strings and comma-separated names.
        if (e.ValueKind == JsonValueKind.String && Array.IndexOf(names, e.GetString()) >= 0) return Enum.Parse(t, e.GetString()!);
        throw Expected($"one of {string.Join(", ", names)}", e);
    }

    static Rgba Colour(JsonElement e)
    {
        const string want = "a colour [r, g, b], [r, g, b, a] or \"#rrggbb\"/\"#rrggbbaa\"";
        if (e.ValueKind == JsonValueKind.Array)
        {
            var f = Floats(e, 3, 4);
            // Alpha defaults to 1, fully opaque, when only three numbers are given.
            return new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (e.ValueKind == JsonValueKind.String && TryHex(e.GetString()!, out var c)) return c;
        throw Expected(want, e);
    }

    internal static bool TryHex(string s, out Rgba colour)
    {
        colour = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits are moved up a byte and given alpha FF, so both forms unpack alike: "#ff8000"
        // becomes FF8000FF, giving red 1, green 128/255, blue 0 and alpha 1.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        colour = new Rgba((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// The first argument is a noun phrase, since it lands between "expected" and "got".
    /// </summary>
    internal static SceneValueException Expected(string what, JsonElement got) =>
        new(SceneProblemKind.WrongValue, $"expected {what}, got {SceneReader.Show(got)}");
}
