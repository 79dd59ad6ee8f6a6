using System.Numerics;
using System.Runtime.CompilerServices;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// A coarse depth picture of the city's solid building boxes, so squares wholly behind nearer buildings are not
/// sent at all (the depth test would throw their pixels away, but only after the drawing thread has set up their
/// triangles and the rasteriser has tested every pixel). Conservative both ways: a cell of the picture counts as
/// covered only when a box's outline covers all of it, and then holds the farthest depth that box has anywhere;
/// a box is hidden only when every cell its outline touches is covered nearer than all of the box.
/// </summary>
sealed class OcclusionRaster
{
    public const int Width = 160, Height = 90;

    // what a hidden box must lie beyond a cell's depth by: the depth buffer's own steps far off
    const float Margin = 1.005f;

    readonly float[] _depth = new float[Width * Height];
    Matrix4x4 _viewProj;
    float _near, _far;
    bool _empty = true;

    public OcclusionRaster() => Array.Fill(_depth, float.MaxValue);

    /// <summary>Cells covered by at least one box, for tests and probes.</summary>
    internal int CoveredCells
    {
        get
        {
            int n = 0;
            foreach (var d in _depth) if (d < float.MaxValue) n++;
            return n;
        }
    }

    /// <summary>Starts a frame's picture for a perspective view-projection (System.Numerics row-vector form).</summary>
    public void Begin(in Matrix4x4 viewProj, float near, float far)
    {
        _viewProj = viewProj;
        _near = near;
        _far = far;
        if (!_empty) Array.Fill(_depth, float.MaxValue);
        _empty = true;
    }

    /// <summary>Adds a solid axis-aligned box that is drawn this frame (every point of its outline is one of its faces).</summary>
    public void AddOccluder(Vector3 min, Vector3 max)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        if (!Project(min, max, pts, out _, out float farW) || farW >= _far) return;
        Extent(pts, out float x0, out float x1, out float y0, out float y1);
        int r0 = Math.Max(0, (int)MathF.Ceiling(y0)), r1 = Math.Min(Height, (int)MathF.Floor(y1));
        int c0 = Math.Max(0, (int)MathF.Ceiling(x0)), c1 = Math.Min(Width, (int)MathF.Floor(x1));
        // too small to cover a whole cell, or off the picture
        if (r0 >= r1 || c0 >= c1) return;
        // the outline: the convex hull of the eight corners, its points turning one way (cross products positive)
        Span<Vector2> hull = stackalloc Vector2[17];
        int n = Hull(pts, hull);
        if (n < 3) return;
        // Each edge a -> b keeps the cells whose every corner p has e.X * (p.Y - a.Y) - e.Y * (p.X - a.X) >= 0 (e = b - a):
        // on a row, a bound on the column from one side, linear in the row. Edges along a row bound the rows instead.
        Span<float> slope = stackalloc float[16], offset = stackalloc float[16];
        Span<sbyte> side = stackalloc sbyte[16];
        for (int i = 0; i < n; i++)
        {
            var a = hull[i];
            var e = hull[i + 1] - a;
            // the cell's corner where the edge's function is least: y = row + oy, x = col + ox
            float oy = e.X >= 0 ? 0 : 1;
            if (e.Y == 0)
            {
                // e.X * (row + oy - a.Y) >= eps
                if (e.X > 0) r0 = Math.Max(r0, (int)MathF.Ceiling(a.Y + 1e-3f / e.X - oy));
                else if (e.X < 0) r1 = Math.Min(r1, (int)MathF.Floor(a.Y + 1e-3f / e.X - oy) + 1);
                side[i] = 0;
                continue;
            }
            // col + ox <= or >= (e.X * (row + oy - a.Y) - eps) / e.Y + a.X
            slope[i] = e.X / e.Y;
            offset[i] = e.X * (oy - a.Y) / e.Y - 1e-3f / e.Y + a.X - (e.Y > 0 ? 1 : 0);
            side[i] = (sbyte)(e.Y > 0 ? 1 : -1);
        }
        for (int row = r0; row < r1; row++)
        {
            float lo = c0, hi = c1 - 1;
            for (int i = 0; i < n; i++)
            {
                if (side[i] == 0) continue;
                float bound = slope[i] * row + offset[i];
                if (side[i] > 0) hi = MathF.Min(hi, MathF.Floor(bound));
                else lo = MathF.Max(lo, MathF.Ceiling(bound));
            }
            if (lo > hi) continue;
            _empty = false;
            var cells = _depth.AsSpan(row * Width + (int)lo, (int)hi - (int)lo + 1);
            for (int k = 0; k < cells.Length; k++)
                if (farW < cells[k]) cells[k] = farW;
        }
    }

    /// <summary>The rectangle round the projected corners, in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Extent(ReadOnlySpan<Vector2> pts, out float x0, out float x1, out float y0, out float y1)
    {
        x0 = float.MaxValue; x1 = float.MinValue; y0 = float.MaxValue; y1 = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            x0 = MathF.Min(x0, pts[i].X); x1 = MathF.Max(x1, pts[i].X);
            y0 = MathF.Min(y0, pts[i].Y); y1 = MathF.Max(y1, pts[i].Y);
        }
    }

    /// <summary>True when the box lies wholly behind the boxes added so far (and so may be left undrawn).</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (_empty) return false;
        Span<Vector2> pts = stackalloc Vector2[8];
        if (!Project(min, max, pts, out float nearW, out _)) return false;
        Extent(pts, out float x0, out float x1, out float y0, out float y1);
        int r0 = Math.Max(0, (int)MathF.Floor(y0)), r1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        int c0 = Math.Max(0, (int)MathF.Floor(x0)), c1 = Math.Min(Width, (int)MathF.Ceiling(x1));
        // wholly off the picture: the frustum's business, not this
        if (r0 >= r1 || c0 >= c1) return false;
        for (int row = r0; row < r1; row++)
        {
            int start = row * Width;
            for (int col = c0; col < c1; col++)
                if (_depth[start + col] * Margin >= nearW) return false;
        }
        return true;
    }

    /// <summary>The corners in this picture's cells and their nearest and farthest depths; false when one lies at or before the near plane.</summary>
    bool Project(Vector3 min, Vector3 max, Span<Vector2> pts, out float nearW, out float farW)
    {
        nearW = float.MaxValue; farW = 0;
        ref readonly var m = ref _viewProj;
        // each corner's clip position is the sum of one term per axis
        var row1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var row2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var row3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var row4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        Vector4 x0 = row1 * min.X + row4, x1 = row1 * max.X + row4, y0 = row2 * min.Y, y1 = row2 * max.Y, z0 = row3 * min.Z, z1 = row3 * max.Z;
        for (int i = 0; i < 8; i++)
        {
            var c = ((i & 1) == 0 ? x0 : x1) + ((i & 2) == 0 ? y0 : y1) + ((i & 4) == 0 ? z0 : z1);
            if (!(c.W > _near)) return false;
            nearW = MathF.Min(nearW, c.W);
            farW = MathF.Max(farW, c.W);
            float inv = 1f / c.W;
            pts[i] = new Vector2((c.X * inv * 0.5f + 0.5f) * Width, (0.5f - c.Y * inv * 0.5f) * Height);
        }
        return true;
    }

    /// <summary>The convex hull of the points (monotone chain), closed: hull[n] == hull[0]; returns n.</summary>
    static int Hull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // sort by x, then y (eight points: insertion sort)
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || pts[j].X == p.X && pts[j].Y > p.Y)) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        int k = 0;
        // with y down, a left turn on screen is a negative cross product: keep the chain turning one way
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return k - 1;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
