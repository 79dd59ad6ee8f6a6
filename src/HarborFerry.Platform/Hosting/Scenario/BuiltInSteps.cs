/*
 * Defines the step verbs a scenario file can use out of the box. Register fills the runner's table
 * with parsers; each parser runs while the file is loaded, checks its arguments, and returns a
 * step that acts later, between frames. Whatever can be checked without a running game throws at
 * load time, so the file is refused before anything happens. Whatever depends on live objects is
 * looked up when the step runs, where an action returns null for success or a message that fails
 * the scenario.
 */
using System.Globalization;
using System.Reflection;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Platform.Hosting.Scenario;

/// <summary>The built-in scenario steps.</summary>
static class BuiltInSteps
{
    public const double DefaultUntilTimeout = 600;

    /// <summary>
    /// Used only to turn key names into keys while parsing, when there is no engine whose input
    /// service could be asked.
    /// </summary>
    static readonly InputService KeyNames = new();

    /// <summary>
    /// The runner's constructor calls this, so a later RegisterStep with the same verb replaces the
    /// built-in one.
    /// </summary>
    public static void Register(ScenarioRunner r)
    {
        r.RegisterStep("wait", a => { a.ExpectCount(1, 1); return new WaitStep(a.NonNegative(0)); });
        // A negative count is raised to 0 instead of being refused, unlike the negative time that
        // "wait" rejects.
        r.RegisterStep("frames", a => { a.ExpectCount(1, 1); return new FramesStep(Math.Max(0, a.Int(0))); });
        r.RegisterStep("load", Load);
        r.RegisterStep("store", Store);
        r.RegisterStep("call", Call);
        r.RegisterStep("press", a =>
        {
            a.ExpectCount(1, 1);
            var key = ParseKey(a, 0);
            return ScenarioStep.ActThenFrames(ctx => { ctx.Engine.Input.Script.Tap(key); return null; }, 1);
        });
        r.RegisterStep("hold", a => { a.ExpectCount(2, 2); return new HoldStep(ParseKey(a, 0), a.NonNegative(1)); });
        r.RegisterStep("until", Until);
        // No count check is needed: ParseCondition throws on an empty list, and each condition's
        // parser gets the remaining words.
        r.RegisterStep("expect", a => new ExpectStep(a.Runner.ParseCondition(a.Tokens)));
        r.RegisterStep("click", Click);
        r.RegisterStep("locate", Locate);
        r.RegisterStep("dismiss-ad", a =>
        {
            a.ExpectCount(0, 1);
            return new DismissAdStep(a.Count == 1 ? ParseKey(a, 0) : Key.Escape);
        });
        r.RegisterStep("screenshot", Screenshot);
        // Must run before the fault it is meant to permit: the runner checks the fault count ahead
        // of each step, so an earlier fault ends the run before this step is reached.
        r.RegisterStep("allow-faults", a => { a.ExpectCount(0, 0); return ScenarioStep.Instant(ctx => ctx.FaultsAllowed = true); });
        // Logs how many samples had been mixed at this point, which ties a place in the script to
        // a position in the sound.
        r.RegisterStep("mark", a =>
        {
            a.ExpectCount(1, 1);
            string name = a.Text(0);
            return ScenarioStep.Instant(ctx => ctx.Engine.Log.Write($"mark {name} at sample {ctx.Engine.Audio.SamplesMixed}"));
        });
    }

    static Key ParseKey(ScenarioArgs a, int i) =>
        KeyNames.TryParseKey(a.Word(i), out var key) ? key : throw a.Error($"unknown key '{a.Word(i)}'");

    static ScenarioStep Load(ScenarioArgs a)
    {
        a.ExpectCount(1, 1);
        string scene = a.Text(0);
        var known = a.Runner.Options.KnownScenes;
        if (known != null && !known.Contains(scene)) throw a.Error($"unknown scene '{scene}' (build order: {string.Join(", ", known)})");
        // The load happens at the top of the next frame; the step ends once that frame has run. Every way
        // into a scene in the game sets the time scale to 1 first; so does this, or a result panel's hold
        // would carry into the new scene.
        return new ActThenFramesChecked(ctx => { ctx.Engine.Clock.TimeScale = 1f; ctx.Engine.Scenes.LoadScene(scene); return null; }, 1,
            ctx => ctx.Engine.Scenes.ActiveSceneName == scene ? null : $"load {scene}: the scene did not load (see the log)");
    }

    static ScenarioStep Store(ScenarioArgs a)
    {
        a.ExpectCount(3, 3);
        string type = a.OneOf(0, "int", "float", "string");
        string key = a.Text(1);
        switch (type)
        {
            case "int":
                int i = a.Int(2);
                return ScenarioStep.Instant(ctx => ctx.Engine.Settings.SetInt(key, i));
            case "float":
                float f = (float)a.Number(2);
                return ScenarioStep.Instant(ctx => ctx.Engine.Settings.SetFloat(key, f));
            // Only "string" gets here, because OneOf has refused other words. The token is read
            // directly since the quoted flag is needed.
            default:
                if (!a[2].Quoted) throw a.Error("a string value must be quoted");
                string s = a[2].Text;
                return ScenarioStep.Instant(ctx => ctx.Engine.Settings.SetString(key, s));
        }
    }

    static ScenarioStep Until(ScenarioArgs a)
    {
        double timeout = DefaultUntilTimeout;
        var tokens = a.Tokens;
        int n = tokens.Count;
        // An optional "timeout N" is cut off the end before the condition is parsed. With four
        // words, "a b timeout 30", n drops from 4 to 2 and the condition sees "a b". A quoted
        // "timeout" stays part of the condition.
        if (n >= 2 && !tokens[n - 2].Quoted && tokens[n - 2].Text == "timeout")
        {
            timeout = a.NonNegative(n - 1);
            n -= 2;
        }
        var condition = a.Runner.ParseCondition(a.Take(n).Tokens);
        return new UntilStep(condition, timeout);
    }

    /// <summary>
    /// Type, method and argument are resolved at load time, so a misspelt name is a file error; the
    /// instance is looked up only when the step runs.
    /// </summary>
    static ScenarioStep Call(ScenarioArgs a)
    {
        a.ExpectCount(1, 2);
        string target = a.Word(0);
        // The last dot separates the method, so "A.B.Run" gives type "A.B" and method "Run"; a dot
        // at either end is refused.
        int dot = target.LastIndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) throw a.Error($"'{target}' is not Type.Method");
        var type = TypeIndex.Find(target[..dot], out string? ambiguity)
            ?? throw a.Error(ambiguity ?? $"no type named '{target[..dot]}'");
        string name = target[(dot + 1)..];
        object? arg = null;
        MethodInfo? method = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (a.Count == 1 && ps.Length == 0) { method = m; break; }
            // Among overloads, the first one whose parameter type can take the token is chosen.
            if (a.Count == 2 && ps.Length == 1 && TryConvertArg(a[1], ps[0].ParameterType, out arg)) { method = m; break; }
        }
        if (method == null)
            throw a.Error(a.Count == 1 ? $"{type.Name} has no public method {name}()" : $"{type.Name} has no public method {name} taking {a[1].Text}");
        if (!method.IsStatic && !typeof(Component).IsAssignableFrom(type)) throw a.Error($"{type.Name} is not a component");
        object?[] args = a.Count == 2 ? [arg] : [];
        return ScenarioStep.ActThenFrames(ctx =>
        {
            object? instance = null;
            if (!method.IsStatic && (instance = ctx.Engine.Objects.FindFirst(type)) == null) return $"call {target}: no live {type.Name}";
            // Reflection wraps what the method throws, so the inner exception is reported to name
            // the real cause. The method's return value is ignored.
            try { method.Invoke(instance, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                return $"call {target}: {e.InnerException.GetType().Name}: {e.InnerException.Message}";
            }
            return null;
        }, 0);
    }

    /// <summary>
    /// A quoted token fits only a string parameter and an unquoted one never does. So 5 fits int,
    /// long, float or double, 2.5 only the last two. Value can be set even when the result is
    /// false, so use it only on true.
    /// </summary>
    static bool TryConvertArg(ScenarioToken token, Type type, out object? value)
    {
        value = null;
        if (token.Quoted) { value = token.Text; return type == typeof(string); }
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int) && int.TryParse(token.Text, NumberStyles.AllowLeadingSign, inv, out int i)) value = i;
        else if (type == typeof(long) && long.TryParse(token.Text, NumberStyles.AllowLeadingSign, inv, out long l)) value = l;
        else if (type == typeof(float) && ScenarioArgs.TryNumber(token.Text, out double f)) value = (float)f;
        else if (type == typeof(double) && ScenarioArgs.TryNumber(token.Text, out double d)) value = d;
        else if (type == typeof(bool) && token.Text is "true" or "false") value = token.Text == "true";
        return value != null;
    }

    static ScenarioStep Click(ScenarioArgs a)
    {
        a.ExpectCount(1, 1);
        string path = a.Text(0);
        return ScenarioStep.ActThenFrames(ctx =>
        {
            // Null from FindRect means the rectangle is valid; text is the reason the step fails.
            if (FindRect(ctx, "click", path, out var rect) is { } problem) return problem;
            ctx.Engine.Input.Script.Click(rect.Centre);
            return null;
        }, 2);
    }

    // Prints where a UI object is, so a window test can aim real pointer events at it.
    static ScenarioStep Locate(ScenarioArgs a)
    {
        a.ExpectCount(1, 1);
        string path = a.Text(0);
        return ScenarioStep.ActThenFrames(ctx =>
        {
            if (FindRect(ctx, "locate", path, out var r) is { } problem) return problem;
            var inv = CultureInfo.InvariantCulture;
            ctx.Options.Output.WriteLine(string.Create(inv, $"locate {path} {r.X:0} {r.Y:0} {r.Width:0} {r.Height:0}"));
            // Pushes the line out at once, so a process reading the output can act on it while the
            // game still runs.
            ctx.Options.Output.Flush();
            return null;
        }, 0);
    }

    /// <summary>
    /// Returns null on success, otherwise a message starting with the verb. A leading '/' selects
    /// lookup by path, anything else lookup by name. A missing object and a switched-off one give
    /// the same message.
    /// </summary>
    static string? FindRect(ScenarioContext ctx, string verb, string path, out ScreenRect rect)
    {
        rect = default;
        var objects = ctx.Engine.Objects;
        GameObject? go = path.StartsWith('/') ? objects.FindByPath(path) : objects.Find(path);
        if (go is not { ActiveInHierarchy: true }) return $"{verb} {path}: no switched-on object";
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return $"{verb} {path}: the object has no RectTransform";
        rect = rt.GetScreenRect(ctx.Engine.Input.WindowSize);
        return null;
    }

    static ScenarioStep Screenshot(ScenarioArgs a)
    {
        a.ExpectCount(1, 1);
        string file = a.Text(0);
        return ScenarioStep.ActThenFrames(ctx =>
        {
            // Skipping counts as success, so one scenario can run with or without a window.
            if (ctx.Options.Headless)
            {
                ctx.Options.Output.WriteLine($"screenshot {file}: skipped (headless)");
                return null;
            }
            // A rooted name is used as it is; a relative one goes under the screenshot folder, or
            // the current directory if none is set.
            string full = Path.IsPathRooted(file) ? file : Path.Combine(ctx.Options.ScreenshotFolder ?? ".", file);
            ctx.Engine.Services.CaptureScreen(Path.GetFullPath(full));
            return null;
        }, 1);
    }
}

/// <summary>Acts, lets frames run, then checks the outcome.</summary>
sealed class ActThenFramesChecked(Func<ScenarioContext, string?> action, int frames, Func<ScenarioContext, string?> check) : ScenarioStep
{
    readonly ScenarioStep _inner = ActThenFrames(action, frames);

    public override void Begin(ScenarioContext ctx) => _inner.Begin(ctx);

    public override StepStatus Advance(ScenarioContext ctx)
    {
        var s = _inner.Advance(ctx);
        // Running and Failed pass straight through, so the check sees only a finished inner step.
        if (s != StepStatus.Done) return s;
        return check(ctx) is { } problem ? ctx.Fail(problem) : StepStatus.Done;
    }
}
