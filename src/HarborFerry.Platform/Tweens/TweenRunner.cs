using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Tweens;

/// <summary>Runs tweens on the game clock (step 7 of the frame).</summary>
public sealed class TweenRunner
{
    readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal void Advance(float gameDelta) { }
}
