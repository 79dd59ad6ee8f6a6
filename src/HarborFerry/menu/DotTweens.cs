using System.Collections;
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Menu;

/// <summary>
/// Moves a transform's world Y over game time with a delay, an ease and a completion call. Runs as a
/// routine of the owning behaviour, so it stops with it.
/// </summary>
internal static class DotTweens
{
    public static readonly Func<float, float> QuadOut = static p => p * (2f - p);
    public static readonly Func<float, float> QuadIn = static p => p * p;

    public static void MoveY(Behaviour owner, Transform target, float toY, float duration, float delay,
        Func<float, float> ease, Action? onComplete) =>
        owner.StartRoutine(Run(owner.Engine, target, toY, duration, delay, ease, onComplete));

    static IEnumerator Run(Engine engine, Transform target, float toY, float duration, float delay,
        Func<float, float> ease, Action? onComplete)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        float fromY = target.Position.Y;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += engine.Clock.Delta;
            float p = Math.Min(1f, elapsed / duration);
            SetY(target, fromY + (toY - fromY) * ease(p));
        }
        SetY(target, toY);
        onComplete?.Invoke();
    }

    static void SetY(Transform t, float y)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
    }
}
