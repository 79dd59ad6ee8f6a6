using System.Globalization;
using System.Text;

namespace HarborFerry.Platform.Hosting.Scenario;

/// <summary>A scenario line that cannot run; the runner reports it with the line number (exit code 2).</summary>
public sealed class ScenarioSyntaxException(string message) : Exception(message);

/// <summary>One word of a scenario line; quoted strings keep their spaces and are marked.</summary>
public readonly record struct ScenarioToken(string Text, bool Quoted);

/// <summary>The words of a step or condition after its verb, with typed readers that reject bad values.</summary>
public sealed class ScenarioArgs
{
    readonly IReadOnlyList<ScenarioToken> _tokens;

    public ScenarioArgs(ScenarioRunner runner, string verb, IReadOnlyList<ScenarioToken> tokens)
    {
        Runner = runner;
        Verb = verb;
        _tokens = tokens;
    }

    /// <summary>The runner parsing this line (to parse a nested condition, or reach its options).</summary>
    public ScenarioRunner Runner { get; }
    public string Verb { get; }
    public int Count => _tokens.Count;
    public ScenarioToken this[int i] => _tokens[i];
    public IReadOnlyList<ScenarioToken> Tokens => _tokens;

    public ScenarioSyntaxException Error(string message) => new($"{Verb}: {message}");

    public void ExpectCount(int min, int max)
    {
        if (_tokens.Count < min) throw Error(min == max ? $"needs {min} argument(s)" : $"needs at least {min} argument(s)");
        if (_tokens.Count > max) throw Error($"unexpected '{_tokens[max].Text}'");
    }

    /// <summary>An unquoted word.</summary>
    public string Word(int i)
    {
        Need(i);
        return _tokens[i].Quoted ? throw Error($"'{_tokens[i].Text}' should not be quoted") : _tokens[i].Text;
    }

    /// <summary>A word or a quoted string.</summary>
    public string Text(int i)
    {
        Need(i);
        return _tokens[i].Text;
    }

    public string OneOf(int i, params string[] words)
    {
        string w = Word(i);
        return Array.IndexOf(words, w) >= 0 ? w : throw Error($"'{w}' is not one of {string.Join(", ", words)}");
    }

    public int Int(int i)
    {
        string w = Word(i);
        return int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Error($"'{w}' is not a whole number");
    }

    public double Number(int i)
    {
        string w = Word(i);
        return TryNumber(w, out double d) ? d : throw Error($"'{w}' is not a number");
    }

    /// <summary>A number of seconds or frames: finite and not negative.</summary>
    public double NonNegative(int i)
    {
        double d = Number(i);
        return d >= 0 ? d : throw Error($"'{_tokens[i].Text}' must not be negative");
    }

    public ScenarioArgs Skip(int count, string? verb = null)
    {
        var rest = new List<ScenarioToken>();
        for (int i = count; i < _tokens.Count; i++) rest.Add(_tokens[i]);
        return new ScenarioArgs(Runner, verb ?? Verb, rest);
    }

    public ScenarioArgs Take(int count)
    {
        var first = new List<ScenarioToken>();
        for (int i = 0; i < count && i < _tokens.Count; i++) first.Add(_tokens[i]);
        return new ScenarioArgs(Runner, Verb, first);
    }

    void Need(int i)
    {
        if (i >= _tokens.Count) throw Error("missing argument");
    }

    public static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Splits a line into words; "quoted strings" may hold spaces, \" and \\. A # outside quotes starts a comment.</summary>
    public static List<ScenarioToken> Tokenize(string line)
    {
        var tokens = new List<ScenarioToken>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length) throw new ScenarioSyntaxException("unterminated quoted string");
                    char q = line[i++];
                    if (q == '"') break;
                    if (q == '\\' && i < line.Length && line[i] is '"' or '\\') q = line[i++];
                    sb.Append(q);
                }
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new ScenarioSyntaxException("a quoted string must end a word");
                tokens.Add(new ScenarioToken(sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"') i++;
            tokens.Add(new ScenarioToken(line[start..i], false));
        }
        return tokens;
    }
}
