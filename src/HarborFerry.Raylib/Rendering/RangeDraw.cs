using System.Numerics;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Draws runs of a static mesh's indices with one shader set up once for all of them (what raylib's DrawMesh
/// sets up for every mesh, for meshes without textures).
/// </summary>
static class RangeDraw
{
    public static void Begin(Shader shader, Color tint) => Begin(shader, tint, Matrix4x4.Identity);

    /// <summary>With a model matrix in raylib's layout (as DrawMesh takes it).</summary>
    public static unsafe void Begin(Shader shader, Color tint, Matrix4x4 model)
    {
        // whatever raylib has batched must go first, as it would before a DrawMesh
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            var c = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
            Rlgl.SetUniform(diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform()), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
    }

    /// <summary>Indices [first, first + count) of <paramref name="mesh"/>, which must have them on the GPU.</summary>
    public static unsafe void Draw(in Mesh mesh, int first, int count)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
