using System.Numerics;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun, whole or in part. It is read with depth comparison and
/// linear filtering, so every look-up already blends four texels. Casters are drawn with a slope-scaled depth
/// offset; together with the lit shader's normal offset there is neither acne nor shadows that float off their
/// casters.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        void main()
        {
        }
        """;

    private readonly ShaderProgram depth = new("shadow depth", VertexSource, FragmentSource);
    private uint framebuffer, texture;

    public int Size { get; private set; }

    /// <summary>Counts the maps made: a new one holds nothing drawn yet.</summary>
    public int Generation { get; private set; }

    public uint Texture => texture;

    public Raylib_cs.Material Material => depth.Material;

    /// <summary>Makes sure the map has <paramref name="size"/> texels a side; false when the driver cannot make one.</summary>
    public bool Prepare(int size)
    {
        if (size == Size && framebuffer != 0)
        {
            return true;
        }
        Release();
        if (!GlFunctions.Available)
        {
            return false;
        }
        texture = Rlgl.LoadTextureDepth(size, size, false);
        framebuffer = GlFunctions.GenFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        bool complete = GlFunctions.FramebufferIsComplete();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (texture == 0 || !complete)
        {
            Release();
            return false;
        }
        Rlgl.EnableTexture(texture);
        GlFunctions.TexParameter(GlFunctions.TextureCompareMode, (int)GlFunctions.CompareRefToTexture);
        GlFunctions.TexParameter(GlFunctions.TextureCompareFunc, (int)GlFunctions.Lequal);
        GlFunctions.TexParameter(GlFunctions.TextureMinFilter, (int)GlFunctions.Linear);
        GlFunctions.TexParameter(GlFunctions.TextureMagFilter, (int)GlFunctions.Linear);
        GlFunctions.TexParameter(GlFunctions.TextureWrapS, (int)GlFunctions.ClampToEdge);
        GlFunctions.TexParameter(GlFunctions.TextureWrapT, (int)GlFunctions.ClampToEdge);
        Rlgl.DisableTexture();
        Size = size;
        Generation++;
        return true;
    }

    /// <summary>Binds the map, cleared, for drawing casters seen through <paramref name="sunMatrix"/> (world to shadow clip space).</summary>
    public void Begin(in Matrix4x4 sunMatrix) => Begin(sunMatrix, (0, 0, Size, Size));

    /// <summary>Binds the map for drawing casters again over <paramref name="part"/> alone (texels from its lower left corner), cleared there.</summary>
    public void Begin(in Matrix4x4 sunMatrix, (int X, int Y, int Width, int Height) part)
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
        GlFunctions.ClearDepth(1.0);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibInterop.ToRaylib(sunMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        GlFunctions.PolygonOffset(2f, 4f);
    }

    public void End(int width, int height)
    {
        Rlgl.DisableScissorTest();
        GlFunctions.PolygonOffset(0f, 0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        Rlgl.Viewport(0, 0, width, height);
    }

    private void Release()
    {
        if (framebuffer != 0)
        {
            GlFunctions.DeleteFramebuffer(framebuffer);
            framebuffer = 0;
        }
        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
            texture = 0;
        }
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        depth.Dispose();
    }
}
