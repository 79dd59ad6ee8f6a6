using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting.Scenario;

public enum StepStatus
{
    /// <summary>Finished; the next step starts before the same frame.</summary>
    Done,
    /// <summary>Let one frame run, then ask again.</summary>
    Running,
    /// <summary>The scenario fails here (exit code 1); <see cref="ScenarioContext.Failure"/> says why.</summary>
    Failed,
}

/// <summary>What a running step sees: the engine, the runner's options, and a way to fail.</summary>
public sealed class ScenarioContext(Engine engine, ScenarioRunnerOptions options)
{
    public Engine Engine { get; } = engine;
    public ScenarioRunnerOptions Options { get; } = options;
    public string? Failure { get; private set; }

    /// <summary>Set by <c>allow-faults</c>: a behaviour that throws no longer fails the run.</summary>
    public bool FaultsAllowed { get; set; }

    public StepStatus Fail(string message)
    {
        Failure = message;
        return StepStatus.Failed;
    }
}

/// <summary>
/// One line of a scenario. <see cref="Begin"/> runs once when the step is reached; <see cref="Advance"/>
/// runs then and before every later frame until the step is done or fails.
/// </summary>
public abstract class ScenarioStep
{
    public virtual void Begin(ScenarioContext ctx) { }

    public abstract StepStatus Advance(ScenarioContext ctx);

    /// <summary>True for steps that check the game (<c>until</c>, <c>expect</c>): a run that ends before them has not passed.</summary>
    public virtual bool Checks => false;

    /// <summary>A step that acts at once and takes no frame.</summary>
    public static ScenarioStep Instant(Action<ScenarioContext> action) => new ActThenFrames(ctx => { action(ctx); return null; }, 0);

    /// <summary>A step that acts (returning a failure message or null), then lets <paramref name="frames"/> frames run.</summary>
    public static ScenarioStep ActThenFrames(Func<ScenarioContext, string?> action, int frames) => new ActThenFrames(action, frames);
}

sealed class ActThenFrames(Func<ScenarioContext, string?> action, int frames) : ScenarioStep
{
    int _left;
    string? _failure;

    public override void Begin(ScenarioContext ctx)
    {
        _left = frames;
        _failure = action(ctx);
    }

    public override StepStatus Advance(ScenarioContext ctx)
    {
        if (_failure != null) return ctx.Fail(_failure);
        if (_left == 0) return StepStatus.Done;
        _left--;
        return StepStatus.Running;
    }
}

/// <summary><c>frames N</c>.</summary>
sealed class FramesStep(long frames) : ScenarioStep
{
    long _left;
    public override void Begin(ScenarioContext ctx) => _left = frames;
    public override StepStatus Advance(ScenarioContext ctx) => _left-- > 0 ? StepStatus.Running : StepStatus.Done;
}

/// <summary>Waits this many real seconds of the host's clock (simulated in the headless host), whatever the time scale.</summary>
class WaitStep(double seconds) : ScenarioStep
{
    double _start;
    public override void Begin(ScenarioContext ctx) => _start = ctx.Engine.Clock.UnscaledTime;
    protected bool Elapsed(ScenarioContext ctx) => ctx.Engine.Clock.UnscaledTime - _start >= seconds - 1e-9;
    public override StepStatus Advance(ScenarioContext ctx) => Elapsed(ctx) ? StepStatus.Done : StepStatus.Running;
}

/// <summary><c>hold KEY SECONDS</c>: the key is down for that long, then up.</summary>
sealed class HoldStep(Input.Key key, double seconds) : WaitStep(seconds)
{
    public override void Begin(ScenarioContext ctx)
    {
        base.Begin(ctx);
        ctx.Engine.Input.Script.SetHeld(key, true);
    }

    public override StepStatus Advance(ScenarioContext ctx)
    {
        if (!Elapsed(ctx)) return StepStatus.Running;
        ctx.Engine.Input.Script.SetHeld(key, false);
        return StepStatus.Done;
    }
}

/// <summary>
/// <c>dismiss-ad [KEY]</c>: a full-screen ad that is up, or comes up within three seconds (a level's loading ad comes two seconds after the pick), is closed with KEY as the
/// player would once it offers its close control; without one the step ends after those seconds. Ads come
/// when they have loaded, so a scenario cannot know in advance whether a key will close one or act on the game.
/// </summary>
sealed class DismissAdStep(Input.Key key) : ScenarioStep
{
    const double Grace = 3.0, Limit = 60.0;
    double _start;
    bool _tapped;

    public override void Begin(ScenarioContext ctx)
    {
        _start = ctx.Engine.Clock.UnscaledTime;
        _tapped = false;
    }

    public override StepStatus Advance(ScenarioContext ctx)
    {
        double waited = ctx.Engine.Clock.UnscaledTime - _start;
        var ad = Ads.AdsModule.Of(ctx.Engine).Ads.Overlay.FullScreen;
        if (ad == null) return _tapped || waited >= Grace ? StepStatus.Done : StepStatus.Running;
        if (waited > Limit) return ctx.Fail($"dismiss-ad: the full-screen ad was still up after {Limit:0} s");
        if ((ad.CanClose || ad.CanSkip) && !_tapped)
        {
            ctx.Engine.Input.Script.Tap(key);
            _tapped = true;
        }
        else if (_tapped) _tapped = false; // the tap did not close it (skip only counted later): try again
        return StepStatus.Running;
    }
}

/// <summary><c>until CONDITION [timeout SECONDS]</c>: tested before every frame.</summary>
sealed class UntilStep(ScenarioCondition condition, double timeout) : ScenarioStep
{
    double _start;
    public override bool Checks => true;
    public override void Begin(ScenarioContext ctx) => _start = ctx.Engine.Clock.UnscaledTime;

    public override StepStatus Advance(ScenarioContext ctx)
    {
        if (condition.Holds(ctx.Engine, out string seen)) return StepStatus.Done;
        if (ctx.Engine.Clock.UnscaledTime - _start >= timeout - 1e-9)
            return ctx.Fail($"until {condition.Text}: timed out after {timeout:0.###} s; seen: {seen}");
        return StepStatus.Running;
    }
}

/// <summary><c>expect CONDITION</c>: must hold now.</summary>
sealed class ExpectStep(ScenarioCondition condition) : ScenarioStep
{
    public override bool Checks => true;

    public override StepStatus Advance(ScenarioContext ctx) =>
        condition.Holds(ctx.Engine, out string seen) ? StepStatus.Done : ctx.Fail($"expect {condition.Text}: seen: {seen}");
}
