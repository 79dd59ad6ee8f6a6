namespace HarborFerry.Platform.Scenes;

/// <summary>Lets scene data set a non-public field (public fields are always settable).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
