using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Game;

/// <summary>
/// Fills the help text on its object with the keys the player has bound: each "{Action}" in <see cref="template"/> (an
/// action's name, "{Throttle}", "{Pause}"...) becomes that action's key as the controls page names it.
/// Worked out each time the text is shown, so a rebind made in the settings is what the help says.
/// </summary>
public class KeyHints : Behaviour
{
    public string template = "";

    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        var target = GameObject.GetComponent<Text>();
        if (target == null || template.Length == 0) return;
        target.Value = Fill(template, Engine.Input.Bindings);
    }

    /// <summary>The template with every known "{Action}" replaced; unknown names stay as written.</summary>
    static string Fill(string template, InputBindings bindings)
    {
        var s = template;
        foreach (var a in InputBindings.Actions)
            s = s.Replace("{" + a + "}", InputBindings.Describe(bindings.KeyFor(a)), StringComparison.Ordinal);
        return s;
    }
}
