using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>Keeps <see cref="target"/> switched on exactly while <see cref="source"/> is on (the minimap frame follows its camera).</summary>
public class ShowWhileOn : Behaviour
{
    public GameObject? source;
    public GameObject? target;

    protected override void LateUpdate()
    {
        if (source == null || target == null) return;
        bool on = source.ActiveInHierarchy;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
