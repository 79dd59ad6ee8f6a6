/*
 * Converts one JSON binding into a ButtonBinding as a scene loads. An '@' target is resolved
 * against the objects in the scope, any other target as a component type name, and bad input
 * throws rather than yielding a half-filled binding. Each finished binding is also added to
 * scope.Bindings, from which SceneBuilder records where it was written.
 */
using System.Text.Json;

namespace HarborFerry.Platform.Scenes;

/// <summary>Reads { "target", "method", "arg" } into a <see cref="ButtonBinding"/> with its target resolved.</summary>
internal static class ButtonBindingReader
{
    public static object? Read(JsonElement e, RefScope scope)
    {
        if (e.ValueKind != JsonValueKind.Object) throw SceneValues.Expected("a binding { \"target\", \"method\", \"arg\" }", e);
        string? target = null, method = null;
        object? arg = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = Text(p.Value, "target"); break;
                case "method": method = Text(p.Value, "method"); break;
                case "arg": arg = Arg(p.Value); break;
                default: throw new SceneValueException(SceneProblemKind.UnknownKey, $"unknown binding key '{p.Name}'");
            }
        }
        // Checked after the loop because the keys may come in any order.
        if (target == null || method == null) throw new SceneValueException(SceneProblemKind.WrongValue, "a binding needs \"target\" and \"method\"");
        var binding = new ButtonBinding(target, method, arg);
        if (target.StartsWith('@'))
        {
            var go = SceneReferences.FindObject(target, scope, out var typeName, out bool skipped);
            // A skipped reference leaves both targets null, and ButtonBinding.Invoke then looks
            // the text up at each click.
            if (!skipped)
            {
                if (typeName == null) binding.TargetObject = go;
                else binding.TargetComponent = (Core.Component)SceneReferences.Pick(go!, target, typeName, typeof(Core.Component), scope.Types);
            }
        }
        else
        {
            binding.TargetType = scope.Types.Find(target, out var error)
                ?? throw new SceneValueException(SceneProblemKind.UnknownType, $"binding target: {error ?? $"unknown component type '{target}'"}");
        }
        scope.Bindings.Add(binding);
        return binding;
    }

    static string Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw SceneValues.Expected($"a {key} name", e);

    /// <summary>
    /// Whole numbers that fit an int stay int; the rest become float, so 2.5 and 3000000000 are
    /// both floats. BindingMethods later matches the value's type against the method's parameter.
    /// </summary>
    static object? Arg(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt32(out var i) ? (object)i : (float)e.GetDouble(),
        _ => throw SceneValues.Expected("a number, string or bool argument", e),
    };
}
