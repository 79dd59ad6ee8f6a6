using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A named image from content/ (or drawn by the backend from its name).</summary>
[TextValue("a sprite name")]
public sealed record Sprite(string Name);
