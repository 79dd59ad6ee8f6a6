namespace HarborFerry.Tests.Fuzz;

/// <summary>
/// Runs seeded cases against one input kind. A case may be accepted or rejected with one clear message;
/// an unexpected exception is a crash, and a case still running after its bound is a hang.
/// </summary>
static class FuzzHarness
{
    /// <summary>Cases per input kind: a few hundred in the test run, more with HARBORFERRY_FUZZ_CASES (10000 for the full run).</summary>
    public static int Cases => int.TryParse(Environment.GetEnvironmentVariable("HARBORFERRY_FUZZ_CASES"), out var n) && n > 0 ? n : 150;

    static readonly TimeSpan HangBound = TimeSpan.FromSeconds(20);

    public readonly record struct Outcome(bool Accepted, string? Message);

    public static void Run(string kind, int seed, Func<JsonMutator, int, Outcome> runCase)
    {
        var mutator = new JsonMutator(seed);
        var failures = new List<string>();
        for (int i = 0; i < Cases && failures.Count < 5; i++)
        {
            Outcome outcome = default;
            Exception? crash = null;
            var worker = new Thread(() =>
            {
                try { outcome = runCase(mutator, i); }
                catch (Exception e) { crash = e; }
            }, 64 * 1024 * 1024);
            worker.Start();
            if (!worker.Join(HangBound)) { failures.Add($"{kind} case {i}: still running after {HangBound.TotalSeconds} s"); break; }
            if (crash != null) failures.Add($"{kind} case {i}: crashed with {crash.GetType().Name}: {crash.Message}");
            else if (!outcome.Accepted && (string.IsNullOrWhiteSpace(outcome.Message) || outcome.Message.Contains('\n')))
                failures.Add($"{kind} case {i}: rejected without one clear line: '{outcome.Message}'");
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
