using System.Globalization;

namespace HarborFerry.Game;

/// <summary>"N unit" texts for the HUD's readouts, made once per number so a readout allocates nothing once warm.</summary>
public sealed class NumberLabels(string unit, int cached)
{
    readonly string?[] _labels = new string?[Math.Max(1, cached)];

    public string Get(int n)
    {
        if (n < 0 || n >= _labels.Length) return n.ToString(CultureInfo.InvariantCulture) + unit;
        return _labels[n] ??= n.ToString(CultureInfo.InvariantCulture) + unit;
    }
}
