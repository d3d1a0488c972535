/*
 * Wraps one raylib shader and the material that owns it, so that a mesh drawn with the material
 * uses this program. Callers look up a location by uniform name, keep it, and pass it to the Set
 * overloads, whose values stay in the program until set again. Colours and textures go into the
 * material's map table instead, which raylib reads at each draw. A GL context must exist from
 * construction to disposal.
 */
using System.Numerics;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>A compiled shader with a material that draws through it; uniform locations are looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private Material material;

    public ShaderProgram(string name, string vertexSource, string fragmentSource)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {name} shader did not compile; the GL driver's log above says why.");
        }
        // Made only after the check, so a throw leaves no map table allocated; its default shader
        // is replaced at once.
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Shader Shader => material.Shader;

    /// <summary>
    /// A copy of the struct, but its Maps pointer is shared: later SetColor and SetTexture calls
    /// show through copies already handed out, and Dispose leaves those copies dangling.
    /// </summary>
    public Material Material => material;

    /// <summary>
    /// A name the linked program doesn't use gives −1, and setting a value there has no effect.
    /// </summary>
    public int Location(string uniform) => Raylib.GetShaderLocation(material.Shader, uniform);

    public void SetColor(Raylib_cs.Color color) => material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;

    /// <summary>The texture bound for the map's sampler (texture0, texture1, …) at every draw; 0 is raylib's white one.</summary>
    public void SetTexture(MaterialMapIndex map, uint textureId) =>
        material.Maps[(int)map].Texture = new Texture2D { Id = textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId, Width = 1, Height = 1, Mipmaps = 1 };

    public void Set(int location, Vector2 value) =>
        Raylib.SetShaderValue(material.Shader, location, &value, ShaderUniformDataType.Vec2);

    public void Set(int location, Matrix4x4 value) => Raylib.SetShaderValueMatrix(material.Shader, location, value);

    public void Set(int location, float value) =>
        Raylib.SetShaderValue(material.Shader, location, &value, ShaderUniformDataType.Float);

    public void Set(int location, int value) =>
        Raylib.SetShaderValue(material.Shader, location, &value, ShaderUniformDataType.Int);

    public void Set(int location, Vector3 value) =>
        Raylib.SetShaderValue(material.Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Set(int location, ReadOnlySpan<Vector3> values) => SetArray(location, values, ShaderUniformDataType.Vec3);

    public void Set(int location, ReadOnlySpan<Vector2> values) => SetArray(location, values, ShaderUniformDataType.Vec2);

    public void Set(int location, ReadOnlySpan<float> values) => SetArray(location, values, ShaderUniformDataType.Float);

    private void SetArray<T>(int location, ReadOnlySpan<T> values, ShaderUniformDataType type) where T : unmanaged
    {
        // An empty span leaves the uniform's earlier values in place.
        if (values.IsEmpty)
        {
            return;
        }
        // A span may point into a managed array, so it is pinned while raylib reads it; the single
        // values above live on the stack and need no pinning.
        fixed (T* p = values)
        {
            // The count is in elements, not floats: three Vector3 values pass 3, not 9.
            Raylib.SetShaderValueV(material.Shader, location, p, type, values.Length);
        }
    }

    /// <summary>Unloads the shader and the material's map table; the textures the maps point to belong to others.</summary>
    public void Dispose()
    {
        // UnloadMaterial deletes the textures it finds in the maps, so the borrowed ids are zeroed
        // first; GL ignores deletion of texture 0.
        for (int i = 0; i < 12; i++)
        {
            material.Maps[i].Texture = default;
        }
        Raylib.UnloadMaterial(material);
    }
}
