using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

/// <summary>
/// Keeps a top-down map camera (an orthographic <see cref="Camera"/> drawing into "minimap") above
/// <see cref="Target"/>, north (+Z) up on the map, or turning with the target's heading.
/// </summary>
public class MapCameraFollow : Behaviour
{
    public Transform? Target;
    /// <summary>Height above the target, m.</summary>
    public float Height = 150f;
    /// <summary>Turn the map with the target so its heading points up.</summary>
    public bool RotateWithTarget;

    protected internal override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.GameObject.IsDestroyed) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        var up = Vector3.UnitZ;
        if (RotateWithTarget)
        {
            var f = target.Forward;
            f.Y = 0;
            if (f.LengthSquared() > 1e-8f) up = Vector3.Normalize(f);
        }
        Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, up);
    }
}
