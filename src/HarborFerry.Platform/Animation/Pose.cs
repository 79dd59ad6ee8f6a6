namespace HarborFerry.Platform.Animation;

/// <summary>What a character is doing, for the renderer's procedural animation.</summary>
public enum Pose { Idle, Walk, Sit, Leave, Steer }

/// <summary>One row of a pose table: while <see cref="Parameter"/> is true, the character shows <see cref="Pose"/>.</summary>
public sealed class PoseRule
{
    public string Parameter = "";
    public Pose Pose;

    public PoseRule() { }

    public PoseRule(string parameter, Pose pose)
    {
        Parameter = parameter;
        Pose = pose;
    }
}
