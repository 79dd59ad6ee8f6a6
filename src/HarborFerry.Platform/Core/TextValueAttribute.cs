namespace HarborFerry.Platform.Core;

/// <summary>
/// Marks a type that scene files write as one string; the loader builds it with the type's single-string
/// constructor. <see cref="Expected"/> names the value in load errors ("a sprite name").
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TextValueAttribute(string expected) : Attribute
{
    public string Expected { get; } = expected;
}
