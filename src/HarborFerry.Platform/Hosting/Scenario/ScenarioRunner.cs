using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting.Scenario;

public sealed class ScenarioRunnerOptions
{
    /// <summary>Headless runs skip screenshots with a line of output.</summary>
    public bool Headless { get; init; } = true;
    /// <summary>Where relative screenshot names go.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>Scene names <c>load</c> accepts (null: any, checked when it runs).</summary>
    public IReadOnlyList<string>? KnownScenes { get; init; }
    /// <summary>Where the outcome is written.</summary>
    public TextWriter Output { get; init; } = Console.Out;
    /// <summary>Where a failure is reported (stderr in the game).</summary>
    public TextWriter? Errors { get; init; }
}

/// <summary>
/// Runs a scenario file around the host's frames: one step a line, <c>#</c> comments. The whole file is
/// parsed before anything runs, so a bad line stops the run with exit code 2 naming it. Exit code 0 when
/// every step ran and every expectation held, 1 when one failed (the line, the condition, what was seen) or
/// a behaviour threw (unless the file says <c>allow-faults</c>).
/// Steps and conditions are a table that the game extends with <see cref="RegisterStep"/> and
/// <see cref="RegisterCondition"/>.
/// </summary>
public sealed class ScenarioRunner : IFrameDriver
{
    readonly Dictionary<string, Func<ScenarioArgs, ScenarioStep>> _steps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<ScenarioArgs, ScenarioCondition>> _conditions = new(StringComparer.Ordinal);
    readonly List<(int Line, string Text, ScenarioStep Step)> _script = new();
    ScenarioContext? _ctx;
    int _index;
    bool _begun;
    bool _loaded;
    string _name = "scenario";

    public ScenarioRunner(ScenarioRunnerOptions? options = null)
    {
        Options = options ?? new ScenarioRunnerOptions();
        BuiltInSteps.Register(this);
        BuiltInConditions.Register(this);
    }

    public ScenarioRunnerOptions Options { get; }

    /// <summary>0 passed, 1 an expectation failed, 2 the file is bad; 1 while the scenario has not finished.</summary>
    public int ExitCode { get; private set; } = 1;

    /// <summary>The failure message, once the run has failed.</summary>
    public string? Failure { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Adds or replaces a step verb. The parser gets the words after the verb and throws <see cref="ScenarioSyntaxException"/> on bad ones.</summary>
    public void RegisterStep(string verb, Func<ScenarioArgs, ScenarioStep> parse) => _steps[verb] = parse;

    /// <summary>Adds or replaces a condition keyword (usable after <c>until</c>, <c>expect</c> and <c>not</c>).</summary>
    public void RegisterCondition(string keyword, Func<ScenarioArgs, ScenarioCondition> parse) => _conditions[keyword] = parse;

    /// <summary>Far above any hand-written scenario; a larger file is not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public bool TryLoadFile(string path, out string problem)
    {
        // The operator's own file: links are fine, but only a regular file of sane size is read.
        if (Files.SafeFile.TryReadText(path, MaxFileBytes, out string why, followLinks: true) is not { } text)
        {
            problem = $"scenario {path}: cannot read: {why}";
            ExitCode = 2;
            return false;
        }
        return TryLoad(text, path, out problem);
    }

    /// <summary>Parses the whole scenario; false with the first bad line (exit code 2).</summary>
    public bool TryLoad(string text, string name, out string problem)
    {
        _name = name;
        _script.Clear();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r').Trim();
            try
            {
                var tokens = ScenarioArgs.Tokenize(line);
                if (tokens.Count == 0) continue;
                _script.Add((i + 1, line, ParseStep(tokens)));
            }
            catch (ScenarioSyntaxException e)
            {
                problem = $"{name} line {i + 1}: {e.Message}: {line}";
                ExitCode = 2;
                Failure = problem;
                return false;
            }
        }
        problem = "";
        _loaded = true;
        return true;
    }

    ScenarioStep ParseStep(List<ScenarioToken> tokens)
    {
        var verb = tokens[0];
        if (verb.Quoted || !_steps.TryGetValue(verb.Text, out var parse)) throw new ScenarioSyntaxException($"unknown step '{verb.Text}'");
        return parse(new ScenarioArgs(this, verb.Text, tokens.GetRange(1, tokens.Count - 1)));
    }

    /// <summary>Parses <c>[not] KEYWORD ARGS...</c>.</summary>
    public ScenarioCondition ParseCondition(IReadOnlyList<ScenarioToken> tokens)
    {
        if (tokens.Count == 0) throw new ScenarioSyntaxException("missing condition");
        var head = tokens[0];
        var rest = new List<ScenarioToken>(tokens.Count);
        for (int i = 1; i < tokens.Count; i++) rest.Add(tokens[i]);
        ScenarioCondition c;
        if (!head.Quoted && head.Text == "not") c = new NotCondition(ParseCondition(rest));
        else if (!head.Quoted && _conditions.TryGetValue(head.Text, out var parse)) c = parse(new ScenarioArgs(this, head.Text, rest));
        else throw new ScenarioSyntaxException($"unknown condition '{head.Text}'");
        c.Text = string.Join(' ', Words(tokens));
        return c;
    }

    static IEnumerable<string> Words(IReadOnlyList<ScenarioToken> tokens)
    {
        foreach (var t in tokens) yield return t.Quoted ? ScenarioValue.Describe(t.Text) : t.Text;
    }

    public bool BeforeFrame(Engine engine)
    {
        if (!_loaded || Finished) return false;
        _ctx ??= new ScenarioContext(engine, Options);
        // The first scene loads and starts in the first frame; steps begin once it is there.
        if (engine.FrameCount == 0) return true;
        while (_index < _script.Count)
        {
            if (FailedOnFault(engine)) return false;
            var (line, text, step) = _script[_index];
            if (!_begun)
            {
                step.Begin(_ctx);
                _begun = true;
            }
            switch (step.Advance(_ctx))
            {
                case StepStatus.Running:
                    return true;
                case StepStatus.Failed:
                    End(1, $"{_name} line {line}: {_ctx.Failure}");
                    return false;
            }
            _index++;
            _begun = false;
        }
        if (FailedOnFault(engine)) return false;
        End(0, null);
        Options.Output.WriteLine($"{_name}: passed ({_script.Count} steps, {engine.FrameCount} frames)");
        return false;
    }

    // A behaviour that threw is logged and the game plays on; a scripted run fails on it, at the step it hit.
    bool FailedOnFault(Engine engine)
    {
        if (engine.FaultCount == 0 || _ctx is { FaultsAllowed: true }) return false;
        int line = _script.Count == 0 ? 0 : _script[Math.Min(_index, _script.Count - 1)].Line;
        End(1, $"{_name} line {line}: a behaviour failed: {engine.LastFault}");
        return true;
    }

    public void AfterFrame(Engine engine)
    {
        if (Finished || !engine.Services.QuitRequested) return;
        if (FailedOnFault(engine)) return;
        // The game quit before the end: fine unless a check was still to come.
        for (int i = _index + (_begun ? 1 : 0); i < _script.Count; i++)
        {
            if (!_script[i].Step.Checks) continue;
            End(1, $"{_name} line {_script[i].Line}: the game quit before this check: {_script[i].Text}");
            return;
        }
        End(0, null);
        Options.Output.WriteLine($"{_name}: passed (the game quit at line {_script[Math.Min(_index, _script.Count - 1)].Line})");
    }

    /// <summary>For hosts that stop on a frame limit: reports where the scenario was cut short.</summary>
    public void ReportUnfinished()
    {
        if (Finished || !_loaded) return;
        int line = _index < _script.Count ? _script[_index].Line : 0;
        End(1, $"{_name} line {line}: the run ended (frame limit) before the scenario finished");
    }

    void End(int code, string? failure)
    {
        Finished = true;
        ExitCode = code;
        Failure = failure;
        if (failure != null) (Options.Errors ?? Options.Output).WriteLine($"FAILED {failure}");
    }
}
