using System.Numerics;

namespace HarborFerry.Raylib.Rendering;

/// <summary>The six planes of a view-projection matrix (System.Numerics row-vector form), for sphere and box tests.</summary>
struct Frustum
{
    Plane _l, _r, _b, _t, _n, _f;

    public static Frustum From(in Matrix4x4 m) => new()
    {
        _l = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)),
        _r = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)),
        _b = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)),
        _t = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)),
        _n = Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43)),
        _f = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43)),
    };

    public readonly bool Sees(Vector3 c, float r) =>
        Plane.DotCoordinate(_l, c) > -r && Plane.DotCoordinate(_r, c) > -r && Plane.DotCoordinate(_b, c) > -r &&
        Plane.DotCoordinate(_t, c) > -r && Plane.DotCoordinate(_n, c) > -r && Plane.DotCoordinate(_f, c) > -r;

    /// <summary>False only when the axis-aligned box lies wholly outside one plane.</summary>
    public readonly bool SeesBox(Vector3 min, Vector3 max) =>
        Inside(_l, min, max) && Inside(_r, min, max) && Inside(_b, min, max) && Inside(_t, min, max) && Inside(_n, min, max) && Inside(_f, min, max);

    // the box corner furthest along the plane's normal is on its inner side
    static bool Inside(in Plane p, Vector3 min, Vector3 max) =>
        Plane.DotCoordinate(p, new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z)) >= 0;
}
