/*
 * Clicks buttons and checks which methods their OnClick bindings reach, using the calls recorded
 * by SceneClickTarget and the lines in the engine log. A binding comes either from scene JSON,
 * mostly through Load, or from a ButtonBinding built in code. Its target is a bare type name,
 * searched for among live components, or a reference starting with "@" that leads to an object or,
 * after "#", to one of its components. A binding that cannot be carried out leaves a log line
 * instead of throwing out of Click.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class ButtonBindingTests
{
    [Fact]
    public void TypeNameTargetIsTheFirstLiveInstanceAtClickTime()
    {
        using var f = new SceneFixture().Scene("menu", """
            { "objects": [
              { "name": "Play", "components": [ { "type": "ProbeButton", "OnClick": [ { "target": "SceneClickTarget", "method": "onPing" } ] } ] } ] }
            """);
        using var engine = new Engine(new EngineServices { Scenes = f.Source() });
        Assert.True(engine.Scenes.LoadNow("menu"));
        var button = engine.Objects.FindFirst<ProbeButton>()!;

        button.Click(); // nothing to call yet
        Assert.Single(engine.Log.Recent(), l => l == "button /Play: no target 'SceneClickTarget' for onPing");

        // Three candidates of the same type are created, and the two unusable ones come first: one
        // on an inactive object, one disabled. Choosing by creation order alone would call the
        // wrong one.
        var off = new SceneClickTarget();
        engine.CreateObject("off", off).SetActive(false);
        var disabled = new SceneClickTarget { Enabled = false };
        engine.CreateObject("disabled", disabled);
        var live = new SceneClickTarget();
        // The live target is also kept across loads, so the type search has to cover such objects
        // and not just those of the loaded scene.
        engine.KeepAcrossLoads(engine.CreateObject("Ads", live));
        button.Click();
        Assert.Equal(["ping"], live.Calls);
        Assert.Empty(off.Calls);
        Assert.Empty(disabled.Calls);

        // No frame is ticked between Destroy and Click, so a destroyed target must drop out of the
        // search at once. Reaching the new object shows that the earlier result is not reused.
        engine.Destroy(live.GameObject);
        var later = new SceneClickTarget();
        engine.CreateObject("later", later);
        button.Click();
        Assert.Equal(["ping"], later.Calls);
    }

    /// <summary>
    /// Each row is the inside of a binding object and the call it should record. A whole number
    /// written as 4.0 still fits an int parameter, and 2 fits a float one. For the overloaded pick,
    /// the number decides: 2 takes the int version and 2.5 the float version.
    /// </summary>
    public static TheoryData<string, string> Args => new()
    {
        { """ "method": "selectLevel", "arg": 3 """, "level 3" },
        { """ "method": "selectLevel", "arg": 4.0 """, "level 4" },
        { """ "method": "setVolume", "arg": 0.25 """, "volume 0.25" },
        { """ "method": "setVolume", "arg": 2 """, "volume 2" },
        { """ "method": "say", "arg": "hi" """, "say hi" },
        { """ "method": "toggle", "arg": false """, "toggle False" },
        { """ "method": "onPing" """, "ping" },
        { """ "method": "pick", "arg": 2 """, "pick int 2" },
        { """ "method": "pick", "arg": 2.5 """, "pick float 2.5" },
    };

    [Theory]
    [MemberData(nameof(Args))]
    public void ArgumentIsConvertedToTheParameter(string binding, string call)
    {
        // With two dollar signs, only doubled braces are filled in and single ones stay JSON. The
        // target has no "#" part, so the method is looked for on the components of T.
        var (engine, target, button) = Load($$"""{ "target": "@/T", {{binding}} }""");
        using (engine)
        {
            button.Click();
            Assert.Equal([call], target.Calls);
        }
    }

    /// <summary>
    /// The message names the component when the target has a "#" part, otherwise the reference. The
    /// parentheses show the type read from the JSON argument: 2.5 gives float, 1 gives int, no
    /// argument gives nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "@/T", "method": "nothing" }""", "button /B: '@/T' has no component with a public nothing()")]
    [InlineData("""{ "target": "@/T#SceneClickTarget", "method": "selectLevel", "arg": 2.5 }""", "button /B: SceneClickTarget has no public selectLevel(float)")]
    [InlineData("""{ "target": "@/T#SceneClickTarget", "method": "selectLevel" }""", "button /B: SceneClickTarget has no public selectLevel()")]
    [InlineData("""{ "target": "@/T", "method": "say", "arg": 1 }""", "button /B: '@/T' has no component with a public say(int)")]
    public void MissingMethodOrTargetLogsOneLineAndCallsNothing(string binding, string line)
    {
        var (engine, target, button) = Load(binding);
        using (engine)
        {
            button.Click();
            Assert.Empty(target.Calls);
            // Single covers the whole recent log, so the load before the click must have logged
            // nothing either.
            Assert.Equal(line, Assert.Single(engine.Log.Recent()));
        }
    }

    [Fact]
    public void DestroyedReferenceTargetLogsInsteadOfCalling()
    {
        var (engine, target, button) = Load("""{ "target": "@/T#SceneClickTarget", "method": "onPing" }""");
        using (engine)
        {
            // The reference was valid when the scene loaded and goes stale only here. The local
            // variable still holds the component, so its recorded calls can be read after the
            // destruction.
            engine.Destroy(target.GameObject);
            button.Click();
            Assert.Empty(target.Calls);
            Assert.Contains("button /B: no target '@/T#SceneClickTarget' for onPing", engine.Log.Recent());
        }
    }

    [Fact]
    public void BindingMadeInCodeResolvesItsTargetAtClickTime()
    {
        using var engine = new Engine();
        var target = new SceneClickTarget();
        var parent = engine.CreateObject("Menu", target);
        var button = new ProbeButton();
        var child = new GameObject("B", button);
        // The button needs its parent before the click, because "@.." starts from the button's own
        // object and goes one level up.
        child.Transform.SetParent(parent.Transform, false);
        engine.Spawn(child);
        // One binding for each form of target: relative, absolute and type name. The expected
        // calls also fix that bindings run in the order they were added.
        button.OnClick.Add(new ButtonBinding("@..#SceneClickTarget", "selectLevel", 1));
        button.OnClick.Add(new ButtonBinding("@/Menu", "say", "x"));
        button.OnClick.Add(new ButtonBinding("SceneClickTarget", "onPing"));
        button.Click();
        Assert.Equal(["level 1", "say x", "ping"], target.Calls);
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndLaterBindingsStillRun()
    {
        // StrictFaults is off because this test needs the exception to end up in the log and the
        // click to go on.
        using var engine = new Engine { StrictFaults = false };
        var thrower = new SceneThrower();
        var target = new SceneClickTarget();
        engine.CreateObject("X", thrower, target);
        var button = new ProbeButton();
        engine.CreateObject("B", button);
        button.OnClick.Add(new ButtonBinding("SceneThrower", "boom"));
        button.OnClick.Add(new ButtonBinding("SceneClickTarget", "onPing"));
        button.Click();
        Assert.Equal(["ping"], target.Calls);
        // The exception text is only "no", so "boom" in the line has to come from the method name.
        Assert.Contains(engine.Log.Recent(), l => l.Contains("boom") && l.Contains("InvalidOperationException"));
    }

    public sealed class SceneThrower : Behaviour
    {
        public void boom() => throw new InvalidOperationException("no");
    }

    /// <summary>
    /// Loads a scene with target T and button B, where the given binding is the button's only one.
    /// The fixture's files are deleted on return, so later clicks work purely from what was loaded.
    /// The caller owns the returned engine and must dispose it.
    /// </summary>
    static (Engine, SceneClickTarget, ProbeButton) Load(string binding)
    {
        using var f = new SceneFixture().Scene("s", $$"""
            { "objects": [
              { "name": "T", "components": [ { "type": "SceneClickTarget" } ] },
              { "name": "B", "components": [ { "type": "ProbeButton", "OnClick": [ {{binding}} ] } ] } ] }
            """);
        var engine = new Engine(new EngineServices { Scenes = f.Source() });
        Assert.True(engine.Scenes.LoadNow("s"), string.Join("\n", engine.Log.Recent()));
        return (engine, engine.Objects.FindFirst<SceneClickTarget>()!, engine.Objects.FindFirst<ProbeButton>()!);
    }
}
