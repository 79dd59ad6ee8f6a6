namespace HarborFerry.Platform.Tweens;

/// <summary>Refers to one started tween; stays safe after the tween ends and its slot is reused.</summary>
public readonly struct TweenHandle
{
    readonly TweenRunner? _runner;
    readonly int _slot;
    readonly int _generation;

    internal TweenHandle(TweenRunner runner, int slot, int generation)
    {
        _runner = runner;
        _slot = slot;
        _generation = generation;
    }

    /// <summary>Waiting out its delay or moving.</summary>
    public bool IsActive => _runner != null && _runner.IsActive(_slot, _generation);

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel() => _runner?.Cancel(_slot, _generation);
}
