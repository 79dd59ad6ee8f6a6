using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>Kinds of scene data fault, the groups of the <c>--check-scenes</c> report.</summary>
public enum SceneProblemKind
{
    InvalidJson,
    MissingFile,
    UnknownKey,
    UnknownType,
    UnknownMember,
    WrongValue,
    UnresolvedReference,
    Prefab,
    Binding,
    LookedUpName,
}

/// <summary>
/// One fault in scene data: the file it is in, where in the scene (object path, and for members
/// "#Type.member"), and what is wrong. <see cref="ToString"/> is the one-line message.
/// </summary>
public sealed record SceneProblem(SceneProblemKind Kind, string File, string? Scene, string Where, string Message)
{
    public override string ToString()
    {
        var file = Scene == null || Scene == File ? File : $"{File} (in {Scene})";
        return Where.Length == 0 ? $"{file}: {Message}" : $"{file}: {Where}: {Message}";
    }
}

/// <summary>Where the loader reports faults: the first one throws, or (for the checker) all are collected.</summary>
internal sealed class ProblemSink(bool collect)
{
    readonly List<SceneProblem> _problems = new();

    public IReadOnlyList<SceneProblem> Problems => _problems;

    /// <summary>Throws <see cref="SceneLoadException"/> unless collecting; when collecting the caller skips the bad part.</summary>
    public void Report(SceneProblem problem)
    {
        if (!collect) throw new SceneLoadException(problem.ToString());
        _problems.Add(problem);
    }
}

/// <summary>A fault in a single value, turned into a <see cref="SceneProblem"/> by the code that knows where it is.</summary>
internal sealed class SceneValueException(SceneProblemKind kind, string message) : Exception(message)
{
    public SceneProblemKind Kind => kind;
}
