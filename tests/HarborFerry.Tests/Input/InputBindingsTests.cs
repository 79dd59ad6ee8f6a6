/*
 * Checks how InputBindings moves keys between actions and how it saves and loads them. The rule
 * behind the cases is that no key serves two actions: Bind keeps it by swapping, and Load by
 * refusing the file. Load returns null on success, or else a text naming the problem, and then
 * leaves the defaults in place. File cases write into a TempDir that is removed afterwards.
 */
using HarborFerry.Tests.Host;
using HarborFerry.Platform.Input;

namespace HarborFerry.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void BindingAKeyInUseSwapsItWithTheOtherAction_PadButtonsLikewise_MouseIsRefused()
    {
        var b = new InputBindings();
        // Brake held S and Throttle held W. Bind returns the action that lost its key, and that
        // action receives the old key of the other, so none is left without one.
        Assert.Equal(GameAction.Brake, b.Bind(GameAction.Throttle, Key.S));
        Assert.Equal((Key.S, Key.W), (b.KeyFor(GameAction.Throttle), b.KeyFor(GameAction.Brake)));
        Assert.Null(b.Bind(GameAction.Screenshot, Key.P));
        Assert.Equal(GameAction.Throttle, b.Bind(GameAction.Brake, Key.PadRB));
        Assert.Equal((Key.PadRB, Key.PadLB), (b.PadFor(GameAction.Brake), b.PadFor(GameAction.Throttle)));
        // A refused key also returns null, just like a binding that displaced nobody, so only
        // reading the key back shows that nothing changed.
        Assert.Null(b.Bind(GameAction.Pause, Key.MouseLeft));
        Assert.Equal(Key.Escape, b.KeyFor(GameAction.Pause));
        var keys = InputBindings.Actions.Select(b.KeyFor).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        b.Reset();
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void TheFileRoundTrips()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, InputBindings.FileName);
        var b = new InputBindings();
        b.Bind(GameAction.CameraView, Key.V);
        // A pad button goes to the action's pad binding, which is why it is read back below with
        // PadFor and not KeyFor.
        b.Bind(GameAction.Screenshot, Key.PadBack);
        b.Save(path);
        var read = new InputBindings();
        Assert.Null(read.Load(path));
        Assert.Equal((Key.V, Key.PadBack), (read.KeyFor(GameAction.CameraView), read.PadFor(GameAction.Screenshot)));
    }

    [Theory]
    [InlineData("not json {", "not JSON")]
    [InlineData("""{"version":2,"keys":{},"pad":{}}""", "version")]
    [InlineData("""{"version":1,"keys":{"Throttle":"W"},"pad":{}}""", "keys.Brake")]        // stale: an action missing
    [InlineData("""{"version":1,"keys":{"Throttle":"Banana"},"pad":{}}""", "keys.Throttle")]
    [InlineData("[]", "version")]
    public void ABadOrStaleFileMeansTheDefaults(string text, string problem)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, InputBindings.FileName);
        File.WriteAllText(path, text);
        var b = new InputBindings();
        // Moves away from the defaults first; otherwise IsDefault would hold even if Load had left
        // the bindings untouched.
        b.Bind(GameAction.Throttle, Key.Q);
        Assert.Contains(problem, b.Load(path));
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void AFileThatPutsOneKeyOnTwoActionsIsRefused()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, InputBindings.FileName);
        var b = new InputBindings();
        // Throttle already has W, so this edit creates the clash. It relies on the exact spacing
        // that ToJson writes: with other spacing the replacement would find nothing and the file
        // would load without complaint.
        var text = System.Text.Encoding.UTF8.GetString(b.ToJson()).Replace("\"Brake\": \"S\"", "\"Brake\": \"W\"");
        File.WriteAllText(path, text);
        Assert.Contains("bound twice", b.Load(path));
        Assert.True(b.IsDefault);
    }
}
