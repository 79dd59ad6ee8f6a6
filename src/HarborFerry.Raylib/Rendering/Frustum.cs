using System.Numerics;

namespace HarborFerry.Raylib.Rendering;

/// <summary>The six planes of a view-projection matrix (System.Numerics row-vector form), for sphere tests.</summary>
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
}
