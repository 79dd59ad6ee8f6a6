using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Tweens;

/// <summary>
/// Runs tweens on the game clock (step 7 of the frame, after routines), so they follow the time scale.
/// Slots are pooled: once warm, starting and running tweens allocates nothing.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    sealed class Slot
    {
        public int Generation;
        public bool Active;
        public bool Moving;
        public Transform Target = null!;
        public float To;
        public float From;
        public double Delay;
        public double Duration;
        public double Elapsed;
        public Ease Ease;
        public Action? OnComplete;
    }

    readonly Engine _engine;
    readonly List<Slot> _slots = new(32);
    readonly Stack<int> _free = new(32);
    readonly List<int> _running = new(32);

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens waiting or moving.</summary>
    public int ActiveCount => _running.Count;

    /// <summary>Slots ever created (the pool's size; it grows only when more tweens run at once than before).</summary>
    public int PoolSize => _slots.Count;

    /// <summary>
    /// Moves <paramref name="t"/>'s world Y to <paramref name="targetWorldY"/> over <paramref name="duration"/> game
    /// seconds after <paramref name="delay"/> game seconds, eased. The start is the world Y at the moment the
    /// move begins (after the delay), so earlier motion is respected. The last step lands on the target
    /// exactly, then <paramref name="onComplete"/> runs once. X and Z are left alone. A tween whose object is
    /// destroyed is dropped without its callback. A tween started during another's callback first moves on
    /// the next frame.
    /// </summary>
    public TweenHandle MoveY(Transform t, float targetWorldY, float duration, float delay = 0f, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        int index = _free.Count > 0 ? _free.Pop() : NewSlot();
        var s = _slots[index];
        s.Generation++;
        s.Active = true;
        s.Moving = false;
        s.Target = t;
        s.To = targetWorldY;
        s.Delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0;
        s.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0;
        s.Elapsed = 0;
        s.Ease = ease;
        s.OnComplete = onComplete;
        _running.Add(index);
        return new TweenHandle(this, index, s.Generation);
    }

    /// <summary>Cancels every tween of that transform (no callbacks).</summary>
    public void Kill(Transform t)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _slots[_running[i]];
            if (s.Active && s.Target == t) Release(s);
        }
    }

    int NewSlot()
    {
        _slots.Add(new Slot());
        return _slots.Count - 1;
    }

    internal bool IsActive(int slot, int generation) => slot < _slots.Count && _slots[slot].Generation == generation && _slots[slot].Active;

    internal void Cancel(int slot, int generation)
    {
        if (IsActive(slot, generation)) Release(_slots[slot]);
    }

    static void Release(Slot s)
    {
        s.Active = false;
        s.Target = null!;
        s.OnComplete = null;
    }

    void IFrameSystem.AfterUpdate(Engine engine) => Advance(engine.Clock.Delta);

    internal void Advance(float gameDelta)
    {
        double dt = float.IsFinite(gameDelta) && gameDelta > 0 ? gameDelta : 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _slots[_running[i]];
            if (s.Active) Step(s, dt);
        }
        Compact();
    }

    void Step(Slot s, double dt)
    {
        var t = s.Target;
        if (t.GameObject.IsDestroyed) { Release(s); return; }
        if (!s.Moving)
        {
            if (s.Delay > dt) { s.Delay -= dt; return; }
            dt -= s.Delay;
            s.Delay = 0;
            s.Moving = true;
            s.From = t.Position.Y;
        }
        s.Elapsed += dt;
        bool done = s.Duration <= 0 || s.Elapsed >= s.Duration;
        double share = done ? 1 : Easing.Evaluate(s.Ease, s.Elapsed / s.Duration);
        var p = t.Position;
        p.Y = done ? s.To : (float)(s.From + (s.To - s.From) * share);
        t.Position = p;
        if (!done) return;
        var callback = s.OnComplete;
        Release(s);
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { _engine.ReportFault(t.GameObject.GetComponent<Behaviour>() ?? (object)this, "tween completion", e); }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            int index = _running[r];
            if (_slots[index].Active) _running[w++] = index;
            else _free.Push(index);
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}

/// <summary>The world's tweens as a member of <see cref="Engine"/>.</summary>
public static class EngineTweenExtensions
{
    extension(Engine engine)
    {
        /// <summary>This world's tweens (created, and run every frame, from first use).</summary>
        public TweenRunner Tweens => engine.Extension(static e =>
        {
            var runner = new TweenRunner(e);
            e.AddFrameSystem(runner);
            return runner;
        });
    }
}
