using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// Steps while this object walks: one every <see cref="Stride"/> metres it covers over the ground, each a
/// little different in pitch so a walk does not sound like a machine. Standing, turning on the spot or
/// riding on a moving boat (the parent carries it) makes no steps.
/// </summary>
public class Footsteps : Behaviour
{
    public float Stride = 0.7f;
    public float Volume = 0.35f;
    /// <summary>Slower than this (m/s) is standing, not walking.</summary>
    public float MinSpeed = 0.3f;
    /// <summary>Faster than this (m/s) is being carried or placed, not walking.</summary>
    public float MaxSpeed = 3.5f;

    static readonly float[] Pitches = [1f, 0.93f, 1.06f, 0.97f, 1.03f];

    Vector3 _last;
    bool _hasLast;
    float _walked, _still;
    int _step;

    public int StepsTaken { get; private set; }

    protected internal override void OnEnable() => _hasLast = false;

    protected internal override void Update()
    {
        // Measured in the parent's frame, so a passenger seated on a moving boat is not "walking".
        var parent = Transform.Parent;
        var here = parent != null ? Vector3.Transform(Transform.Position - parent.Position, Quaternion.Inverse(parent.Rotation)) : Transform.Position;
        var moved = here - _last;
        _last = here;
        if (!_hasLast) { _hasLast = true; return; }
        float dt = Engine.Clock.Delta;
        float ground = new Vector2(moved.X, moved.Z).Length();
        if (ground > 2f || (dt > 0 && ground / dt > MaxSpeed)) return; // carried, placed or re-parented, not a walk
        // Walkers moved by physics stand still on frames without a physics step: only a real pause counts.
        _still = dt > 0 && ground / dt < MinSpeed ? _still + dt : 0f;
        if (_still > 0.25f) { _walked = MathF.Min(_walked, Stride * 0.5f); return; }
        _walked += ground;
        if (_walked < Stride) return;
        _walked -= Stride;
        StepsTaken++;
        Engine.Audio.PlayOneShot(SoundSynth.Step, Volume, Pitches[_step++ % Pitches.Length]);
    }
}
