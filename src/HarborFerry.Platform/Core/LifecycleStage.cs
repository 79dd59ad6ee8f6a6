namespace HarborFerry.Platform.Core;

/// <summary>Where a behaviour stands in its life; see the rules at the top of <see cref="Behaviour"/>.</summary>
public enum LifecycleStage
{
    /// <summary>Attached, Awake not yet run (its object has never been on).</summary>
    Created,
    /// <summary>Awake has run; currently not receiving calls (disabled or object off).</summary>
    Inactive,
    /// <summary>OnEnable has run; receives per-frame and physics calls once started.</summary>
    Active,
    /// <summary>OnDestroy has run; nothing more is called.</summary>
    Destroyed,
}
