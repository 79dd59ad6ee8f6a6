namespace HarborFerry.Platform.UI;

/// <summary>A named image from content/ (or drawn by the backend from its name).</summary>
public sealed record Sprite(string Name);
