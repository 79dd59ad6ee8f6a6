/*
 * Tests the scenario language from script text to exit code. Each test passes a script to
 * ScenarioHarness.Run, which plays it against the fixture's Harbour scene, and then checks the
 * code, the message and often engine.FrameCount. The codes are 0 for a pass, 1 for a check or step
 * that fails while running, and 2 for a script refused at parsing. Frame counts are exact because
 * the headless clock advances 60 frames to the second, so a step that takes one frame more or less
 * shows up.
 */
using HarborFerry.Platform.Hosting.Scenario;

namespace HarborFerry.Tests.Host;

public class ScenarioRunnerTests
{
    /// <summary>
    /// The lines build on each other. Points reaches 7 only after both calls (4 + 3), which also
    /// turns Mood to Busy, readable by name or as 1. Holding W for 0.5 s gives 30 frames, and the
    /// click lands on the button's centre at (150, 220). Dock counts as inactive at the end because
    /// loading Open removed it.
    /// </summary>
    [Fact]
    public void APassingScenarioExitsZero()
    {
        const string text = """
            # everything the runner offers, against the fixture
            expect scene Harbour
            expect log "probe started"
            expect inactive Panel
            call ScenarioProbe.OpenPanel
            expect active Panel
            expect active /Dock/Panel
            call ScenarioProbe.AddPoints 4
            call ScenarioProbe.AddPoints 3
            call ScenarioProbe.Rename "Harbour Master"
            expect field ScenarioProbe.Points = 7
            expect field ScenarioProbe.Name = "Harbour Master"
            expect field ScenarioProbe.Mood = "Busy"
            expect field ScenarioProbe.Mood = 1
            store int level 3
            store float musicControll 0.25
            store string Control "Tilt"
            expect setting level = 3
            expect setting musicControll < 0.3
            expect setting Control = "Tilt"
            expect setting LevelPassed = 0      # absent: read as the game reads it
            expect not setting level = 4
            press Space
            expect field ScenarioProbe.SpacePresses = 1
            hold W 0.5
            expect field ScenarioProbe.HeldFrames = 30
            click /Dock/Button
            expect field ScenarioProbe.ClickedAt.X = 150
            expect field ScenarioProbe.ClickedAt.Y = 220
            call ScenarioProbe.Slow 0.001
            expect timescale < 0.01
            wait 1                              # real seconds, whatever the time scale
            expect volume = 1
            frames 10
            load Open
            expect scene Open
            expect timescale = 1                # the slow-down above does not follow into the new scene
            expect inactive Dock
            """;
        int code = ScenarioHarness.Run(text, out var engine, out string output);
        Assert.True(code == 0, output);
        Assert.Contains("passed", output);
        // first frame 1 + press 1 + hold 30 + click 2 + wait 60 + frames 10 + load 1
        Assert.Equal(105, engine.FrameCount);
    }

    [Theory]
    [InlineData("", 1, "test.scenario line 3: a behaviour failed: error in /Dock#ScenarioProbe.Update: InvalidOperationException: update broke")]
    [InlineData("allow-faults", 0, "test.scenario: passed")]
    public void ABehaviourThatThrowsFailsTheRunUnlessTheFileAllowsIt(string allow, int expected, string said)
    {
        // As in the game, the world only logs the fault; the runner is what fails the run.
        int code = ScenarioHarness.Run($"{allow}\ncall ScenarioProbe.Break\nframes 3\nexpect scene Harbour", out _, out string output, strictFaults: false);
        Assert.Equal(expected, code);
        Assert.Contains(said, output);
    }

    [Fact]
    public void AFailedExpectationExitsOneNamingTheLineAndWhatWasSeen()
    {
        const string text = """
            call ScenarioProbe.AddPoints 2
            frames 5

            expect field ScenarioProbe.Points > 2
            expect field ScenarioProbe.Points = 100
            """;
        int code = ScenarioHarness.Run(text, out var engine, out string output);
        Assert.Equal(1, code);
        Assert.Contains("line 4: expect field ScenarioProbe.Points > 2: seen: 2", output);
        Assert.Equal(6, engine.FrameCount);
    }

    /// <summary>
    /// Everything here is caught while parsing, including type, method and member names and
    /// argument types, so these checks need no live probe. Line numbers start at 1 and count
    /// comments and blank lines, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("frames 1\nwat 3", 2, "unknown step 'wat'")]
    [InlineData("frames x", 1, "not a whole number")]
    [InlineData("wait -1", 1, "must not be negative")]
    [InlineData("press NoSuchKey", 1, "unknown key")]
    [InlineData("hold W", 1, "needs 2 argument")]
    [InlineData("load Atlantis", 1, "unknown scene 'Atlantis'")]
    [InlineData("store bool x 1", 1, "not one of")]
    [InlineData("store string Control Tilt", 1, "must be quoted")]
    [InlineData("call Nobody.Run", 1, "no type named 'Nobody'")]
    [InlineData("call ScenarioProbe.AddPoints \"three\"", 1, "no public method AddPoints taking three")]
    [InlineData("call ScenarioProbe.Fly", 1, "no public method Fly()")]
    [InlineData("expect field ScenarioProbe.Nothing = 1", 1, "no field or property 'Nothing'")]
    [InlineData("expect field ScenarioProbe.Name < \"b\"", 1, "only numbers compare")]
    [InlineData("expect field ScenarioProbe.Name = Bob", 1, "is not a value")]
    [InlineData("expect field ScenarioProbe.Points = 1 2", 1, "unexpected '2'")]
    [InlineData("expect log probe", 1, "must be quoted")]
    [InlineData("expect log \"unterminated", 1, "unterminated")]
    [InlineData("expect", 1, "missing condition")]
    [InlineData("expect colour red", 1, "unknown condition 'colour'")]
    [InlineData("until scene Open timeout soon", 1, "not a number")]
    [InlineData("# fine\n\nexpect not", 3, "missing condition")]
    public void ABadLineExitsTwoBeforeAnythingRuns(string text, int line, string reason)
    {
        int code = ScenarioHarness.Run(text, out var engine, out string output);
        Assert.Equal(2, code);
        Assert.Contains($"line {line}: ", output);
        Assert.Contains(reason, output);
        // The first row opens with a valid `frames 1`, so a count of 0 shows that the whole text
        // is parsed before any step runs.
        Assert.Equal(0, engine.FrameCount);
    }

    [Fact]
    public void UntilWaitsForTheConditionAndTimesOut()
    {
        // The probe counts one update per frame, so the first until ends in frame 10. It must stop
        // in the very frame where its condition holds, or the next line would see 11.
        int code = ScenarioHarness.Run("""
            until field ScenarioProbe.Updates = 10
            expect field ScenarioProbe.Updates = 10
            until field ScenarioProbe.Updates > 1000000 timeout 0.5
            """, out var engine, out string output);
        Assert.Equal(1, code);
        // A timeout of 0.5 s is 30 frames at 60 a second, and 10 + 30 gives the 40 seen here and
        // in the frame count.
        Assert.Contains("line 3: until field ScenarioProbe.Updates > 1000000: timed out after 0.5 s; seen: 40", output);
        Assert.Equal(40, engine.FrameCount);
    }

    /// <summary>
    /// Each row is checked after one frame, hence `_updates` at 1. The tolerance also applies to
    /// `&gt;`: the stored 0.1f is slightly above 0.1 but does not count as greater. A null in the
    /// middle of a path makes the check fail with a message and does not stop the run as an error.
    /// </summary>
    [Theory]
    [InlineData("field ScenarioProbe.Inner.Label = \"deck\"", true, "\"deck\"")]
    [InlineData("field ScenarioProbe.Inner.Secret = 0.1", true, "0.1")]             // private property, float vs 0.1 within 1e-6
    [InlineData("field ScenarioProbe.Inner.Secret > 0.1", false, "0.1")]
    [InlineData("field ScenarioProbe.Inner.Next = null", true, "null")]
    [InlineData("field ScenarioProbe.Inner.Next.Label = \"x\"", false, "null before .Label")]
    [InlineData("field ScenarioProbe.Panel.ActiveSelf = false", true, "false")]
    [InlineData("field ScenarioProbe._updates > 0", true, "1")]                        // private field
    [InlineData("field ScenarioProbe.Build = \"b7\"", true, "\"b7\"")]                 // static
    [InlineData("field ScenarioProbe.GameObject.Name = \"Dock\"", true, "\"Dock\"")]  // inherited member
    [InlineData("field ScenarioProbe.Transform.Position.X = 0", true, "0")]
    [InlineData("not field ScenarioProbe.Points < 0", true, "0")]
    [InlineData("field HarborFerry.Tests.Host.ScenarioProbe.Points = 0", true, "0")]  // full type name
    public void FieldConditionsFollowMembers(string condition, bool holds, string seen)
    {
        int code = ScenarioHarness.Run($"frames 1\nexpect {condition}", out _, out string output);
        Assert.True(holds ? code == 0 : code == 1, output);
        // The seen text is compared only for conditions that do not hold.
        if (!holds) Assert.Contains($"seen: {seen}", output);
    }

    [Fact]
    public void ADestroyedInstanceIsNoLongerFoundAndACallFailureIsReported()
    {
        int code = ScenarioHarness.Run("""
            frames 1
            call ScenarioProbe.Boom
            """, out _, out string output);
        Assert.Equal(1, code);
        // The exception's own type and message are reported, without the wrapper that a call
        // through reflection puts around it.
        Assert.Contains("line 2: call ScenarioProbe.Boom: InvalidOperationException: boom", output);

        // The type name still resolves at parsing, so this is not a bad script with code 2. The
        // check fails at run time, because loading Open took the only probe away.
        code = ScenarioHarness.Run("""
            load Open
            expect field ScenarioProbe.Points = 0
            """, out _, out output);
        Assert.Equal(1, code);
        Assert.Contains("seen: no live ScenarioProbe", output);
    }

    [Fact]
    public void RegisteredStepsAndConditionsJoinTheLanguage()
    {
        // Starts as null so that a step that never ran differs from one that switched it off.
        bool? autopilot = null;
        void Extend(ScenarioRunner r)
        {
            r.RegisterStep("autopilot", a =>
            {
                // Arguments are checked while the script is parsed, and only the returned step
                // acts at run time. That is why `autopilot maybe` ends with 2 and a line number.
                a.ExpectCount(1, 1);
                bool on = a.OneOf(0, "on", "off") == "on";
                return ScenarioStep.Instant(_ => autopilot = on);
            });
            r.RegisterCondition("frame", a =>
            {
                long n = a.Int(0);
                // A condition yields whether it holds together with the text to show as seen. Once
                // registered, it works after until, expect and `expect not` alike.
                return ScenarioCondition.From(e => (e.FrameCount >= n, $"frame {e.FrameCount}"));
            });
        }

        Assert.Equal(0, ScenarioHarness.Run("autopilot on\nuntil frame 7\nexpect not frame 8", out var engine, out _, extend: Extend));
        Assert.True(autopilot);
        // The instant step adds no frame, so the run ends exactly where until stopped.
        Assert.Equal(7, engine.FrameCount);
        Assert.Equal(2, ScenarioHarness.Run("autopilot maybe", out _, out string output, extend: Extend));
        Assert.Contains("line 1: autopilot: 'maybe' is not one of on, off", output);
    }

    [Fact]
    public void AFrameLimitOrAQuitCutsTheRunShort()
    {
        Assert.Equal(1, ScenarioHarness.Run("frames 100\nexpect scene Harbour", out _, out string output, frames: 10));
        Assert.Contains("frame limit", output);

        // Quitting is fine once no check is left; a check still to come fails the run.
        void Quit(ScenarioRunner r) => r.RegisterStep("quit", _ => ScenarioStep.ActThenFrames(ctx => { ctx.Engine.Services.Quit(); return null; }, 1));
        Assert.Equal(0, ScenarioHarness.Run("frames 2\nquit\nframes 5", out _, out _, extend: Quit));
        Assert.Equal(1, ScenarioHarness.Run("quit\nexpect scene Harbour", out _, out output, extend: Quit));
        Assert.Contains("line 2: the game quit before this check", output);
    }
}
