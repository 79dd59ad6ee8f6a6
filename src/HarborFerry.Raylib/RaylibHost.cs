namespace HarborFerry.Raylib;

/// <summary>The window host; the only user of Raylib-cs.</summary>
public sealed class RaylibHost
{
}
