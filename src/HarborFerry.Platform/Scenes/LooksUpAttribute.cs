namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Declares that a behaviour finds an object by this exact name at run time, so the scene checker can
/// require every scene holding the behaviour to have such an object.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class LooksUpAttribute(string objectName) : Attribute
{
    public string ObjectName { get; } = objectName;
}
