namespace HarborFerry.Platform.Core;

/// <summary>Something that runs once a frame without being a behaviour (tweens, the ad layer's pump).</summary>
public interface IFrameSystem
{
    /// <summary>Runs after Update and the routines, before LateUpdate.</summary>
    void AfterUpdate(Engine engine) { }

    /// <summary>Runs at the end of every frame, after released objects are gone.</summary>
    void EndFrame(Engine engine) { }
}

/// <summary>
/// Work that runs in every 50 Hz step right after the behaviours' <c>FixedUpdate</c> (the physics world). It
/// reports its own faults: an exception leaves the frame.
/// </summary>
public interface IFixedStepSystem
{
    /// <summary>Runs inside the step (<c>Clock.InFixedStep</c>), after every FixedUpdate.</summary>
    void FixedStep(Engine engine, float dt);

    /// <summary>Runs once the step is over, after every system's <see cref="FixedStep"/>.</summary>
    void AfterFixedStep(Engine engine) { }
}

// Per-world services added by the layers above the engine: the engine keeps them without knowing their types,
// so they live and die with this world instead of in process-wide tables.
public sealed partial class Engine
{
    readonly Dictionary<Type, object> _extensions = new();
    readonly List<IFrameSystem> _frameSystems = new(4);
    readonly List<IFixedStepSystem> _fixedStepSystems = new(2);

    /// <summary>The world's <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T Extension<T>(Func<Engine, T> create) where T : class
    {
        if (_extensions.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        _extensions[typeof(T)] = made;
        return made;
    }

    /// <summary>The world's <typeparamref name="T"/> if one was added, else null.</summary>
    public T? FindExtension<T>() where T : class => _extensions.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts <paramref name="value"/> in the slot for <typeparamref name="T"/> (null empties it).</summary>
    public void SetExtension<T>(T? value) where T : class
    {
        if (value == null) _extensions.Remove(typeof(T));
        else _extensions[typeof(T)] = value;
    }

    /// <summary>Runs <paramref name="system"/> at every frame end from now on, after those added before it.</summary>
    public void AddFrameSystem(IFrameSystem system)
    {
        if (!_frameSystems.Contains(system)) _frameSystems.Add(system);
    }

    /// <summary>Runs <paramref name="system"/> in every fixed step from now on (this one too, when added during
    /// a FixedUpdate), after those added before it.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system)
    {
        if (!_fixedStepSystems.Contains(system)) _fixedStepSystems.Add(system);
    }

    void RunFixedStepSystems(bool inStep)
    {
        for (int i = 0; i < _fixedStepSystems.Count; i++)
        {
            if (inStep) _fixedStepSystems[i].FixedStep(this, FixedDelta);
            else _fixedStepSystems[i].AfterFixedStep(this);
        }
    }

    void DisposeExtensions()
    {
        foreach (var value in _extensions.Values)
            if (value is IDisposable d) d.Dispose();
    }

    void RunFrameSystems(bool endOfFrame)
    {
        for (int i = 0; i < _frameSystems.Count; i++)
        {
            var s = _frameSystems[i];
            try
            {
                if (endOfFrame) s.EndFrame(this);
                else s.AfterUpdate(this);
            }
            catch (Exception e) { ReportFault(s, endOfFrame ? "EndFrame" : "AfterUpdate", e); }
        }
    }
}
