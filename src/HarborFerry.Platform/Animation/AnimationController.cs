using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Animation;

/// <summary>Named boolean parameters mapped to a pose by a small state table; the renderer animates the pose.</summary>
public class AnimationController : Behaviour
{
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
