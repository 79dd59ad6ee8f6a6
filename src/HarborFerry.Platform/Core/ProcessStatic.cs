namespace HarborFerry.Platform.Core;

/// <summary>
/// The value behind one of the game's process-wide names (a singleton's <c>Instance</c>, a switch that holds for
/// the whole run): one value, seen by every thread. Inside a <see cref="StaticScope"/> the scope's own value is
/// read and written instead, so worlds run side by side in one process (tests) each see their own.
/// </summary>
public sealed class ProcessStatic<T>
{
    T value = default!;

    public T Value
    {
        get => StaticScope.Current is { } scope ? scope.Get<T>(this) : value;
        set
        {
            if (StaticScope.Current is { } scope) scope.Set(this, value);
            else this.value = value;
        }
    }
}

/// <summary>
/// A set of values for every <see cref="ProcessStatic{T}"/>, each starting at its default as in a fresh process.
/// It holds for the code that opened it and all it calls, awaits or starts (threads, tasks, timers), until
/// disposed. The game never opens one.
/// </summary>
public sealed class StaticScope : IDisposable
{
    static readonly AsyncLocal<StaticScope?> current = new();
    // Read on every access: while nothing has opened a scope the process-wide value is used without asking.
    static volatile bool opened;

    readonly Dictionary<object, object?> values = new();
    readonly StaticScope? outer;

    StaticScope(StaticScope? outer) => this.outer = outer;

    internal static StaticScope? Current => opened ? current.Value : null;

    public static StaticScope Open()
    {
        var scope = new StaticScope(current.Value);
        opened = true;
        current.Value = scope;
        return scope;
    }

    internal T Get<T>(ProcessStatic<T> slot)
    {
        lock (values) return values.TryGetValue(slot, out var v) ? (T)v! : default!;
    }

    internal void Set<T>(ProcessStatic<T> slot, T value)
    {
        lock (values) values[slot] = value;
    }

    public void Dispose()
    {
        if (current.Value == this) current.Value = outer;
    }
}
