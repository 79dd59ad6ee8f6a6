using System.Globalization;

namespace HarborFerry.Game;

/// <summary>"N unit" texts for the HUD's readouts, made once per number so a readout allocates nothing once warm.</summary>
public sealed class NumberLabels(string unit, int cached)
{
    readonly string?[] _labels = new string?[Math.Max(1, cached)];

    /// <summary>Makes every cached text now, so not even the first sight of a number allocates during play.</summary>
    public NumberLabels Warm()
    {
        for (int n = 0; n < _labels.Length; n++) Get(n);
        return this;
    }

    public string Get(int n)
    {
        if (n < 0 || n >= _labels.Length) return n.ToString(CultureInfo.InvariantCulture) + unit;
        return _labels[n] ??= n.ToString(CultureInfo.InvariantCulture) + unit;
    }
}
