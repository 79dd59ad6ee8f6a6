/*
 * Implements the tests that the until and expect steps put to the running game. The runner's
 * constructor calls Register, which fills its keyword table with parsers. While a scenario loads,
 * ParseCondition picks a parser, which checks the arguments, builds a condition object and has its
 * Text filled in. Nothing touches the engine until a step calls Holds, and until repeats that call
 * before each frame, so an object keeps its parsed arguments and reads the game's state afresh
 * each time.
 */
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Platform.Hosting.Scenario;

/// <summary>A test of the running game, used by <c>until</c> and <c>expect</c>.</summary>
public abstract class ScenarioCondition
{
    /// <summary>The condition as written, for failure messages.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>True when the condition holds now; <paramref name="seen"/> says what was found.</summary>
    public abstract bool Holds(Engine engine, out string seen);

    /// <summary>A condition from a delegate (for conditions the game registers).</summary>
    public static ScenarioCondition From(Func<Engine, (bool Holds, string Seen)> test) => new DelegateCondition(test);

    /// <summary>
    /// The delegate runs on each Holds call, so it must read live state instead of capturing values
    /// at parse time.
    /// </summary>
    sealed class DelegateCondition(Func<Engine, (bool Holds, string Seen)> test) : ScenarioCondition
    {
        public override bool Holds(Engine engine, out string seen)
        {
            var (holds, s) = test(engine);
            seen = s;
            return holds;
        }
    }
}

/// <summary>
/// Passes on what the inner test saw, so a failing "not log" reports "the line was written". An
/// inner test that is false because its value could not be read makes this one true.
/// </summary>
sealed class NotCondition(ScenarioCondition inner) : ScenarioCondition
{
    public override bool Holds(Engine engine, out string seen) => !inner.Holds(engine, out seen);
}

sealed class LogCondition(string line) : ScenarioCondition
{
    public override bool Holds(Engine engine, out string seen)
    {
        bool has = engine.Log.HasLine(line);
        seen = has ? "the line was written" : "no such log line";
        return has;
    }
}

/// <summary><c>active NAME</c>: a switched-on object of that name (or at that /path).</summary>
sealed class ActiveCondition(string name) : ScenarioCondition
{
    public override bool Holds(Engine engine, out string seen)
    {
        // A leading slash selects lookup by path. A missing object fails the pattern below just as
        // a switched-off one does, so "inactive NAME" also holds when nothing is found; the seen
        // text tells the two apart.
        GameObject? go = name.StartsWith('/') ? engine.Objects.FindByPath(name) : engine.Objects.Find(name);
        bool on = go is { ActiveInHierarchy: true };
        seen = on ? $"{name} is on" : go == null ? $"no switched-on {name}" : $"{name} is off";
        return on;
    }
}

sealed class SceneCondition(string name) : ScenarioCondition
{
    public override bool Holds(Engine engine, out string seen)
    {
        string? active = engine.Scenes.ActiveSceneName;
        seen = active == null ? "no scene loaded" : $"scene {active}";
        // Ordinal, case-sensitive match; with no scene loaded the null name equals no argument.
        return active == name;
    }
}

/// <summary>A value read from the engine compared with a literal.</summary>
sealed class CompareCondition(Func<Engine, (bool Ok, object? Value, string Problem)> read, CompareOp op, ScenarioValue expected) : ScenarioCondition
{
    public override bool Holds(Engine engine, out string seen)
    {
        var (ok, value, problem) = read(engine);
        if (!ok)
        {
            // An unreadable value makes the comparison false under any operator, and the problem
            // text takes the place of the value in the failure message.
            seen = problem;
            return false;
        }
        seen = ScenarioValue.Describe(value);
        return expected.Matches(value, op);
    }
}

/// <summary>The built-in conditions.</summary>
static class BuiltInConditions
{
    /// <summary>
    /// These lambdas run at load time, so an argument error they raise stops the scenario with exit
    /// code 2 before any step runs. A game that later registers the same keyword replaces the
    /// entry.
    /// </summary>
    public static void Register(ScenarioRunner r)
    {
        r.RegisterCondition("log", a => { a.ExpectCount(1, 1); return new LogCondition(Quoted(a, 0)); });
        r.RegisterCondition("active", a => { a.ExpectCount(1, 1); return new ActiveCondition(a.Text(0)); });
        r.RegisterCondition("inactive", a => { a.ExpectCount(1, 1); return new NotCondition(new ActiveCondition(a.Text(0))); });
        r.RegisterCondition("scene", a => { a.ExpectCount(1, 1); return new SceneCondition(a.Text(0)); });
        r.RegisterCondition("setting", Setting);
        // No ExpectCount is needed here: ParseComparison itself rejects a missing value and extra
        // words.
        r.RegisterCondition("timescale", a => Compare(a, 0, static e => (true, e.Clock.TimeScale, "")));
        r.RegisterCondition("volume", a => Compare(a, 0, static e => (true, e.Audio.Volume, "")));
        r.RegisterCondition("field", Field);
        r.RegisterCondition("layout", a =>
        {
            a.ExpectCount(0, 0);
            return ScenarioCondition.From(e =>
            {
                // Screen size and banner rectangles are worked out again on each test, so window
                // changes and new banners are taken into account.
                var screen = AdLayout.ScreenSize(e.Input.WindowSize);
                var banners = e.Ads.Overlay.Banners.Select(b =>
                {
                    var r = AdLayout.BannerRect(b.Anchor, b.Size, screen);
                    return ($"banner {b.Network}", new UI.ScreenRect(r.X, r.Y, r.Width, r.Height));
                }).ToList();
                var problems = UI.UiLayoutCheck.Problems(e.Ui, e.Input.WindowSize, banners);
                return (problems.Count == 0, problems.Count == 0 ? "a sound layout" : string.Join("; ", problems));
            });
        });
    }

    /// <summary>
    /// Indexes the tokens directly, so the caller must check the count first; otherwise a missing
    /// argument would surface as an index error instead of a syntax error with its line number.
    /// </summary>
    static string Quoted(ScenarioArgs a, int i) =>
        a[i].Quoted ? a[i].Text : throw a.Error($"the text must be quoted: \"{a[i].Text}\"");

    /// <summary>
    /// The operator and literal are parsed once, now; read is kept and called on each test.
    /// </summary>
    static ScenarioCondition Compare(ScenarioArgs a, int at, Func<Engine, (bool, object?, string)> read)
    {
        var (op, value) = ScenarioValue.ParseComparison(a, at);
        return new CompareCondition(read, op, value);
    }

    // An absent key reads as the game reads it: the default of the compared type.
    static ScenarioCondition Setting(ScenarioArgs a)
    {
        string key = a.Text(0);
        var (op, value) = ScenarioValue.ParseComparison(a, 1);
        return new CompareCondition(e =>
        {
            if (e.Settings.TryGetValue(key, out var v)) return (true, v, "");
            // The literal's type picks the default: with no "coins" key, "setting coins < 5"
            // compares 0 with 5 and holds. Against true, false or null there is no default, so the
            // condition is false and names the key.
            object? dflt = value.Value switch { double => 0, string => "", _ => null };
            return dflt == null ? (false, null, $"no setting '{key}'") : (true, dflt, "");
        }, op, value);
    }

    /// <summary>
    /// The path must be an unquoted word. It is parsed once, then followed from the engine on each
    /// test, so it sees objects replaced between frames.
    /// </summary>
    static ScenarioCondition Field(ScenarioArgs a)
    {
        var path = MemberPath.Parse(a.Word(0), a);
        var (op, value) = ScenarioValue.ParseComparison(a, 1);
        return new CompareCondition(e => path.TryRead(e, out var v, out var problem) ? (true, v, "") : (false, null, problem), op, value);
    }
}
