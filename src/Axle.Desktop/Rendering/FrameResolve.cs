using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Puts the frame drawn off screen into the window, each pixel the average of its samples, by drawing one triangle
/// over the window with a shader of its own in place of a blit. The picture is the same; the difference is at
/// start-up: a software rasteriser (Mesa's llvmpipe) builds a program of its own for a blit in every process, tens
/// of milliseconds of compiling in the first frame, where a shader of the game's is kept in the driver's shader
/// cache from one run to the next.
/// </summary>
internal sealed class FrameResolve : IDisposable
{
    // The frame's colour is read from this texture unit; unit 0 stays with rlgl's batch texture.
    private const int Unit = 1;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // The sample count is a constant of the program, so the compiler unrolls the loop: a software rasteriser runs
    // a loop bounded by a uniform as a real loop for every pixel.
    private const string MultisampledSource = """
        #version 330
        uniform sampler2DMS frame;
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec4 sum = vec4(0.0);
            for (int i = 0; i < SAMPLES; i++)
            {
                sum += texelFetch(frame, at, i);
            }
            finalColor = sum * (1.0 / float(SAMPLES));
        }
        """;

    private const string SingleSampledSource = """
        #version 330
        uniform sampler2D frame;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(frame, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    // Each made when first drawn with; the averaging one for the sample count it was made for.
    private Form? multisampled, singleSampled;
    private int multisampledCount;

    /// <summary>
    /// Draws colour texture <paramref name="texture"/> into the window, size for size: with <paramref name="samples"/>
    /// above 1 a multisampled texture, averaged, else a plain one, copied.
    /// </summary>
    public void Draw(uint texture, int samples, int width, int height)
    {
        bool averaged = samples > 1;
        Form form = averaged ? Averaging(samples) : singleSampled ??= new Form("frame copy", SingleSampledSource);
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        GlFunctions.BindColorTexture(Unit, averaged, texture);
        Raylib.BeginShaderMode(form.Program.Shader);
        // One triangle, counter-clockwise, whose inside covers the whole of clip space.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(3f, -1f);
        Rlgl.Vertex2f(-1f, 3f);
        Rlgl.End();
        Raylib.EndShaderMode();
        GlFunctions.BindColorTexture(Unit, averaged, 0);
        Rlgl.EnableColorBlend();
    }

    private Form Averaging(int samples)
    {
        if (multisampled is null || multisampledCount != samples)
        {
            multisampled?.Program.Dispose();
            string source = MultisampledSource.Replace("#version 330", $"#version 330\nconst int SAMPLES = {samples};", StringComparison.Ordinal);
            multisampled = new Form("multisample resolve", source);
            multisampledCount = samples;
        }
        return multisampled;
    }

    public void Dispose()
    {
        multisampled?.Program.Dispose();
        singleSampled?.Program.Dispose();
        (multisampled, singleSampled) = (null, null);
    }

    private sealed class Form
    {
        public Form(string name, string fragmentSource)
        {
            Program = new ShaderProgram(name, VertexSource, fragmentSource);
            Program.Set(Program.Location("frame"), Unit);
        }

        public ShaderProgram Program { get; }
    }
}
