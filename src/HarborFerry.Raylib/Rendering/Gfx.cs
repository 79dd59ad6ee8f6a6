using System.Numerics;
using HarborFerry.Platform.Core;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>Conversions to raylib's conventions, in one place.</summary>
static class Gfx
{
    /// <summary>raylib reads matrices column-major: System.Numerics ones go over transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public static Color Rgb(float r, float g, float b, float a = 1f) => ToColor(new Rgba(r, g, b, a));

    /// <summary>A stable hash of a cell, for colours and heights that do not flicker between loads.</summary>
    public static uint Hash(int x, int z, int salt = 0)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return h;
    }

    /// <summary>
    /// Uploads a mesh and frees raylib's CPU copy of its vertex arrays: drawing reads only the GPU buffers, and
    /// on a CPU renderer those are already a second copy in memory. The indices stay: raylib draws a mesh
    /// without them as a plain triangle list.
    /// </summary>
    public static unsafe void UploadStatic(ref Mesh mesh)
    {
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        Raylib_cs.Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib_cs.Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib_cs.Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib_cs.Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
    }

    public static float Hash01(int x, int z, int salt = 0) => (Hash(x, z, salt) & 0xffff) / 65535f;
}

/// <summary>Draw calls issued this frame, counted where they are issued.</summary>
public sealed class FrameStats
{
    public int DrawCalls;
    public int Triangles;
    public int CulledObjects;

    public void Reset() { DrawCalls = 0; Triangles = 0; CulledObjects = 0; }
}
