using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Collects coloured, lit triangles on the CPU and uploads them as raylib meshes, split before the
/// 16-bit index limit. Vertex alpha 1 marks parts that take the object's colour; 0 keeps their own.
/// Texture v above 500 marks a facade with windows (u, v-1000 in metres).
/// </summary>
sealed class MeshBuilder
{
    /// <summary>
    /// Indices restart at 0 in each chunk, so this cap keeps them within a ushort, whose maximum is
    /// 65535.
    /// </summary>
    const int MaxVertices = 60000;
    readonly List<Vector3> _pos = new(4096);
    readonly List<Vector3> _nrm = new(4096);
    readonly List<Color> _col = new(4096);
    readonly List<Vector2> _uv = new(4096);
    readonly List<ushort> _idx = new(8192);
    readonly List<Chunk> _done = new();

    /// <summary>Finished vertex data, not yet on the GPU (built on any thread, uploaded on the window's).</summary>
    public sealed record Chunk(Vector3[] Positions, Vector3[] Normals, Color[] Colors, Vector2[] Uvs, ushort[] Indices);

    /// <summary>
    /// Applied as vertices are added: set it before a shape and reset it afterwards. Vertices
    /// already collected do not move, and Build does not reset it.
    /// </summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    /// <summary>When set, the window facades of boxes go here (drawn with the shader that paints windows).</summary>
    public MeshBuilder? Facades;

    /// <summary>Where the next triangle goes: the chunk (as <see cref="BuildChunks"/> will number it) and its first index there.</summary>
    public (int Chunk, int Index) Mark => (_done.Count, _idx.Count);

    /// <summary>
    /// Corners run counter-clockwise seen from the front, which also sets the normal's direction.
    /// Corner a takes uvA and c takes uvC; b and d mix the two, so b gets uvC.X with uvA.Y.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvA = default, Vector2 uvC = default)
    {
        // Must come before _pos.Count is read: a flush resets the count to 0, and an index taken
        // earlier would point into the previous chunk.
        Reserve(4);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _pos.Count;
        Add(a, n, color, uvA); Add(b, n, color, new Vector2(uvC.X, uvA.Y)); Add(c, n, color, uvC); Add(d, n, color, new Vector2(uvA.X, uvC.Y));
        // Two triangles share the diagonal a-c; starting at vertex 4 they are 4, 5, 6 and 4, 6, 7.
        _idx.Add((ushort)i); _idx.Add((ushort)(i + 1)); _idx.Add((ushort)(i + 2));
        _idx.Add((ushort)i); _idx.Add((ushort)(i + 2)); _idx.Add((ushort)(i + 3));
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Reserve(3);
        // The corners must not lie on one line, or the cross product has no length to normalise.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _pos.Count;
        Add(a, n, color, default); Add(b, n, color, default); Add(c, n, color, default);
        _idx.Add((ushort)i); _idx.Add((ushort)(i + 1)); _idx.Add((ushort)(i + 2));
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/> (all six faces).</summary>
    public void Box(Vector3 min, Vector3 max, Color color, Color? top = null, bool windows = false) =>
        Box(min, max, color, top ?? color, windows, 0b111111);

    /// <summary>A box with only some faces: bits +X, -X, +Y, -Y, +Z, -Z.</summary>
    public void Box(Vector3 min, Vector3 max, Color side, Color top, bool windows, int faces)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        float w = windows ? 1000f : 0f;
        Vector2 Uv(float u, float v) => windows ? new Vector2(u, v + w) : Vector2.Zero;
        float wx = x1 - x0, wz = z1 - z0, h = y1 - y0;
        var sides = windows && Facades != null ? Facades : this;
        if ((faces & 1) != 0) sides.Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), side, Uv(0, y0), Uv(wz, y1));
        if ((faces & 2) != 0) sides.Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), side, Uv(0, y0), Uv(wz, y1));
        if ((faces & 4) != 0) Quad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), top);
        if ((faces & 8) != 0) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), side);
        if ((faces & 16) != 0) sides.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), side, Uv(0, y0), Uv(wx, y1));
        if ((faces & 32) != 0) sides.Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), side, Uv(0, y0), Uv(wx, y1));
        _ = h;
    }

    /// <summary>A cylinder or cone along +Y from <paramref name="baseCentre"/>.</summary>
    public void Cylinder(Vector3 baseCentre, float rBottom, float rTop, float height, int sides, Color color, bool caps = true, bool? bottomCap = null)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            // The negative sine makes the angle run counter-clockwise seen from above, which turns
            // the side faces outwards.
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = baseCentre + d0 * rBottom; var b1 = baseCentre + d1 * rBottom;
            var t0 = baseCentre + d0 * rTop + Vector3.UnitY * height; var t1 = baseCentre + d1 * rTop + Vector3.UnitY * height;
            // At a top radius near 0, t0 and t1 coincide, so one triangle per side is enough and
            // the top cap is skipped.
            if (rTop > 0.0001f) Quad(b0, b1, t1, t0, color); else Triangle(b0, b1, t0, color);
            if (caps && rTop > 0.0001f) Triangle(baseCentre + Vector3.UnitY * height, t0, t1, color);
            // With bottomCap left null the base follows caps; passing false drops only the base.
            // The order b1, b0 makes it face down.
            if (bottomCap ?? caps) Triangle(baseCentre, b1, b0, color);
        }
    }

    /// <summary>A low-poly sphere (latitude/longitude bands).</summary>
    public void Sphere(Vector3 centre, Vector3 radii, int rings, int sides, Color color)
    {
        for (int r = 0; r < rings; r++)
        {
            // Latitude runs from the bottom pole to the top one; five rings make bands of 36
            // degrees.
            float p0 = MathF.PI * r / rings - MathF.PI / 2, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < sides; s++)
            {
                float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
                Vector3 P(float p, float a) => centre + new Vector3(MathF.Cos(p) * MathF.Cos(a) * radii.X, MathF.Sin(p) * radii.Y, -MathF.Cos(p) * MathF.Sin(a) * radii.Z);
                var v00 = P(p0, a0); var v01 = P(p0, a1); var v10 = P(p1, a0); var v11 = P(p1, a1);
                // At a pole two corners of the band coincide, so the end rings use triangles. This
                // takes at least two rings. Five rings and eight sides give 8 + 3 * 16 + 8 = 64
                // triangles.
                if (r == 0) Triangle(v00, v11, v10, color);
                else if (r == rings - 1) Triangle(v00, v01, v10, color);
                else Quad(v00, v01, v11, v10, color);
            }
        }
    }

    /// <summary>Uploads what was collected and starts empty again (window thread only).</summary>
    public List<Mesh> Build() => Upload(BuildChunks());

    /// <summary>Hands over what was collected as CPU data and starts empty again (any thread).</summary>
    public List<Chunk> BuildChunks()
    {
        Flush();
        // Copied because _done is cleared and reused, while the caller keeps the result.
        var result = new List<Chunk>(_done);
        _done.Clear();
        return result;
    }

    public static List<Mesh> Upload(List<Chunk> chunks)
    {
        var meshes = new List<Mesh>(chunks.Count);
        foreach (var c in chunks) meshes.Add(Upload(c));
        return meshes;
    }

    void Reserve(int n)
    {
        // Flushing before the shape is added keeps a quad or triangle from being split between
        // chunks: with 59,998 vertices held, a quad starts a new one.
        if (_pos.Count + n > MaxVertices) Flush();
    }

    void Add(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _pos.Add(Vector3.Transform(p, Transform));
        // Normals ignore translation and are rescaled to length 1. They stay perpendicular to
        // their faces under rotation and uniform scale.
        _nrm.Add(Vector3.Normalize(Vector3.TransformNormal(n, Transform)));
        _col.Add(c);
        _uv.Add(uv);
    }

    void Flush()
    {
        // Keeps empty chunks out, so a builder with nothing collected returns an empty list.
        if (_pos.Count == 0) return;
        _done.Add(new Chunk(_pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _uv.ToArray(), _idx.ToArray()));
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _uv.Clear(); _idx.Clear();
    }

    static Mesh Upload(Chunk c)
    {
        var mesh = new Mesh(c.Positions.Length, c.Indices.Length / 3);
        // The arrays must exist before the copies below, which write straight into the mesh's own
        // memory.
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
        c.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        c.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        c.Colors.CopyTo(mesh.ColorsAs<Color>());
        c.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        c.Indices.CopyTo(mesh.IndicesAs<ushort>());
        // Has to follow the copies, as it frees all those CPU arrays except the indices.
        Gfx.UploadStatic(ref mesh);
        return mesh;
    }
}
