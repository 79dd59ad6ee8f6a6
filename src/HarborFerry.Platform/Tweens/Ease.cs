namespace HarborFerry.Platform.Tweens;

/// <summary>How a tween's progress p (0..1) maps to the share of the way covered.</summary>
public enum Ease
{
    Linear,
    /// <summary>p × p: starts slow.</summary>
    QuadIn,
    /// <summary>p × (2 − p): ends slow.</summary>
    QuadOut,
    /// <summary>QuadIn for the first half, QuadOut for the second.</summary>
    QuadInOut,
}

public static class Easing
{
    /// <summary>The eased share for progress <paramref name="p"/> (clamped to 0..1); 0 → 0 and 1 → 1 exactly.</summary>
    public static double Evaluate(Ease ease, double p)
    {
        p = Math.Clamp(p, 0.0, 1.0);
        return ease switch
        {
            Ease.QuadIn => p * p,
            Ease.QuadOut => p * (2 - p),
            Ease.QuadInOut => p < 0.5 ? 2 * p * p : 1 - 2 * (1 - p) * (1 - p),
            _ => p,
        };
    }
}
