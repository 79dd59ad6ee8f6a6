/*
 * Moves the bench scene without any input: a camera that follows a target, an object that bobs and
 * turns, and a walker. Sway and Stroll work from the engine clock and take their rest position on
 * their first Update, so an object must be placed before then.
 */
using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Bench;

/// <summary>Chase camera behind and above a target; or straight down over it (map camera).</summary>
public sealed class Chase : Behaviour
{
    public Transform? Target;
    public bool TopDown;
    public float Distance = 24f;
    public float Height = 10f;
    public float Side = 6f;

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        var p = Target.Position;
        if (TopDown)
        {
            Transform.Position = p + new Vector3(0, 200, 0);
            // Looking straight down is parallel to the Y axis, so Z has to serve as the up
            // direction.
            Transform.LookAt(p, Vector3.UnitZ);
            return;
        }
        // Flattened to the horizontal, so a pitching target doesn't lift or lower the camera. For
        // a target facing +Z the defaults put it at (-6, 10, -24) from the target.
        var back = -Target.Forward; back.Y = 0; back = Vector3.Normalize(back);
        Transform.Position = p + back * Distance + new Vector3(0, Height, 0) + Vector3.Cross(Vector3.UnitY, back) * Side;
        Transform.LookAt(p + new Vector3(0, 2f, 0) + Target.Forward * 6f);
    }
}

/// <summary>Turns slowly and bobs, so the scene moves like a level in play.</summary>
public sealed class Sway : Behaviour
{
    public float Yaw = float.NaN;
    /// <summary>
    /// NaN marks a height not yet taken.
    /// </summary>
    float _baseY = float.NaN;

    protected internal override void Update()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.Position.Y;
        if (float.IsNaN(Yaw)) Yaw = 0;
        float t = (float)Engine.Clock.Time;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _baseY + MathF.Sin(t * 1.3f + p.X) * 0.12f, p.Z);
        Yaw += Engine.Clock.Delta * 2f;
        Transform.LocalEulerAngles = new Vector3(MathF.Sin(t * 0.9f) * 1.5f, Yaw, MathF.Sin(t * 1.1f + 1) * 2f);
    }
}

/// <summary>Walks back and forth along the quay.</summary>
public sealed class Stroll : Behaviour
{
    public float Speed = 1.3f;
    public float Offset;
    Vector3 _start;
    bool _init;

    protected internal override void Update()
    {
        if (!_init) { _start = Transform.Position; _init = true; }
        float t = (float)Engine.Clock.Time * Speed + Offset;
        // A 24-unit cycle: x falls from 12 to 0 in the first half and rises back in the second,
        // and the heading flips with it. At t = 6 and t = 18 x is 6.
        float x = MathF.Abs((t % 24f) - 12f);
        float dir = (t % 24f) < 12f ? -1 : 1;
        Transform.Position = _start + new Vector3(x, 0, 0);
        Transform.LocalEulerAngles = new Vector3(0, dir > 0 ? 90 : -90, 0);
    }
}
