/*
 * Holds the literal side of a comparison and decides whether a live value satisfies it.
 * ParseComparison runs while the scenario loads and yields an operator and an immutable literal;
 * CompareCondition then calls Matches on each test and Describe for the text of a failure. The
 * literal's type governs the comparison, and numbers are compared as doubles with a tolerance.
 */
using System.Globalization;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting.Scenario;

public enum CompareOp { Equal, Less, Greater }

/// <summary>A literal on the right of a condition: a number, a quoted string, true, false or null.</summary>
public sealed class ScenarioValue
{
    /// <summary>
    /// A fraction of the larger magnitude, not a fixed distance: around 1000 it allows a difference
    /// of about 0.001.
    /// </summary>
    public const double RelativeTolerance = 1e-6;

    ScenarioValue(object? value, string text)
    {
        Value = value;
        Text = text;
    }

    /// <summary>double, string, bool or null.</summary>
    public object? Value { get; }
    public string Text { get; }

    public static ScenarioValue Parse(ScenarioToken token, ScenarioArgs args)
    {
        // Quoting is tested first, so "true" or "5" in quotes stays a string.
        if (token.Quoted) return new ScenarioValue(token.Text, Quote(token.Text));
        switch (token.Text)
        {
            case "true": return new ScenarioValue(true, "true");
            case "false": return new ScenarioValue(false, "false");
            case "null": return new ScenarioValue(null, "null");
        }
        if (ScenarioArgs.TryNumber(token.Text, out double d)) return new ScenarioValue(d, token.Text);
        throw args.Error($"'{token.Text}' is not a value (a number, a \"quoted string\", true, false or null)");
    }

    /// <summary>Reads "[OP] VALUE" from the end of a condition; only numbers order with &lt; and &gt;.</summary>
    public static (CompareOp Op, ScenarioValue Value) ParseComparison(ScenarioArgs args, int at)
    {
        var op = CompareOp.Equal;
        // The operator is optional and must be a word of its own: "> 5" is read as Greater and 5,
        // while ">5" is one word and is rejected as a value.
        if (at < args.Count && !args[at].Quoted && args[at].Text is "=" or "<" or ">")
        {
            op = args[at].Text switch { "<" => CompareOp.Less, ">" => CompareOp.Greater, _ => CompareOp.Equal };
            at++;
        }
        if (at >= args.Count) throw args.Error("needs a value to compare with");
        if (at + 1 < args.Count) throw args.Error($"unexpected '{args[at + 1].Text}'");
        var value = Parse(args[at], args);
        // Rejecting this at load lets Matches ignore the operator for strings, booleans and null.
        if (op != CompareOp.Equal && value.Value is not double) throw args.Error($"only numbers compare with {OpText(op)}");
        return (op, value);
    }

    /// <summary>True when <paramref name="actual"/> relates to this literal as <paramref name="op"/> says.</summary>
    public bool Matches(object? actual, CompareOp op)
    {
        // A destroyed object is still a non-null reference, so it is turned into null first to
        // make "= null" hold for it.
        if (actual is GameObject { IsDestroyed: true } or Component { IsDestroyed: true }) actual = null;
        switch (Value)
        {
            case null: return actual == null;
            case bool b: return actual is bool flag && flag == b;
            // No conversion between text and numbers: "5" in quotes does not match the integer 5.
            // An enum matches by its name here, or by its numeric value against a number literal.
            case string s: return actual switch { string str => str == s, Enum e => e.ToString() == s, _ => false };
            case double expected:
                if (!TryAsDouble(actual, out double got)) return false;
                bool equal = NearlyEqual(got, expected);
                // Values within tolerance count as equal, so they are neither less nor greater:
                // 99.99995 is not "< 100".
                return op switch
                {
                    CompareOp.Less => got < expected && !equal,
                    CompareOp.Greater => got > expected && !equal,
                    _ => equal,
                };
            default: return false;
        }
    }

    /// <summary>
    /// Absorbs float rounding, so a float 0.1 widened to double matches the literal 0.1. Against
    /// zero the tolerance shrinks with the other value, so just an exact zero matches.
    /// </summary>
    public static bool NearlyEqual(double a, double b) =>
        a == b || Math.Abs(a - b) <= RelativeTolerance * Math.Max(Math.Abs(a), Math.Abs(b));

    static bool TryAsDouble(object? v, out double d)
    {
        switch (v)
        {
            case int i: d = i; return true;
            case long l: d = l; return true;
            case float f: d = f; return true;
            case double x: d = x; return true;
            case short s: d = s; return true;
            case byte b: d = b; return true;
            case uint u: d = u; return true;
            case ulong ul: d = ul; return true;
            case decimal m: d = (double)m; return true;
            // A boxed enum does not match the integer patterns above, so it needs its own case.
            case Enum e: d = Convert.ToDouble(e, CultureInfo.InvariantCulture); return true;
            default: d = 0; return false;
        }
    }

    public static string OpText(CompareOp op) => op switch { CompareOp.Less => "<", CompareOp.Greater => ">", _ => "=" };

    /// <summary>How a value seen at run time is shown in a failure.</summary>
    public static string Describe(object? v) => v switch
    {
        null => "null",
        GameObject { IsDestroyed: true } or Component { IsDestroyed: true } => "null (destroyed)",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? v.GetType().Name,
    };

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other order would double the
    /// backslashes just added. The result uses the escapes that Tokenize reads.
    /// </summary>
    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
