namespace HarborFerry.Platform.Core;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Every attachable type derives from
/// <see cref="Behaviour"/>; this base only carries the owner links and look-up helpers.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component sits on; set when it is attached.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The owner's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine the owner lives in; reading it while the owner is detached throws.</summary>
    public Engine Engine => GameObject.Engine ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in an engine");

    /// <summary>True once destroyed: the component is gone for look-ups and calls.</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GameObject?.Name}#{GetType().Name}";
}
