using System.Numerics;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// A run of mesh draws with the same matrices, colour and texture units as raylib's own mesh draw gives a shader,
/// but with the program, the textures and the vertex array left bound from one draw to the next while they stay
/// the same. Raylib's draw unbinds all three after every mesh, and a software GL then sets up its whole shading
/// state again for the next one, which in a frame of hundreds of draws costs the main thread milliseconds.
/// </summary>
internal sealed unsafe class MeshDraws
{
    /// <summary>The texture units a material binds (raylib's albedo and specular maps; the lit shader reads no others).</summary>
    private const int Units = 2;

    private readonly uint[] bound = new uint[Units];
    private uint program, vertexArray;
    private Matrix4x4 view, projection;

    /// <summary>Starts a run under the current view and projection; nothing is taken as bound yet.</summary>
    public void Begin()
    {
        program = vertexArray = 0;
        Array.Clear(bound);
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
    }

    /// <summary>Draws <paramref name="mesh"/> at <paramref name="transform"/> (raylib's layout) through <paramref name="material"/>'s shader and maps.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Material material, in Matrix4x4 transform)
    {
        Shader shader = material.Shader;
        int* locations = shader.Locs;
        bool newProgram = shader.Id != program;
        // Setting a uniform through raylib makes its program current, so this is said again at every draw (a no-op while it is).
        Rlgl.EnableShader(shader.Id);
        program = shader.Id;
        SetColor(locations[(int)ShaderLocationIndex.ColorDiffuse], material.Maps[(int)MaterialMapIndex.Diffuse].Color);
        if (newProgram)
        {
            SetMatrix(locations[(int)ShaderLocationIndex.MatrixView], view);
            SetMatrix(locations[(int)ShaderLocationIndex.MatrixProjection], projection);
        }
        SetMatrix(locations[(int)ShaderLocationIndex.MatrixModel], transform);
        SetMatrix(locations[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(transform)));
        for (int unit = 0; unit < Units; unit++)
        {
            uint texture = material.Maps[unit].Texture.Id;
            if (texture == 0)
            {
                continue;
            }
            if (bound[unit] != texture)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(texture);
                bound[unit] = texture;
            }
            int sampler = locations[(int)ShaderLocationIndex.MapAlbedo + unit];
            if (newProgram && sampler != -1)
            {
                Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
            }
        }
        if (mesh.VaoId != vertexArray)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            vertexArray = mesh.VaoId;
        }
        SetMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(transform, view), projection));
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Unbinds what the run left bound, as raylib expects to find it.</summary>
    public void End()
    {
        for (int unit = Units - 1; unit >= 0; unit--)
        {
            if (bound[unit] != 0)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        program = vertexArray = 0;
        Array.Clear(bound);
    }

    private static void SetMatrix(int location, in Matrix4x4 value)
    {
        if (location != -1)
        {
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    private static void SetColor(int location, Raylib_cs.Color color)
    {
        if (location != -1)
        {
            var value = new Vector4(color.R, color.G, color.B, color.A) / 255f;
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
    }
}
