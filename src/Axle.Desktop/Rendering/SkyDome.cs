using System.Numerics;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The sky: a dome around the camera, shaded by view direction from the horizon colour to the zenith colour,
/// with the sun's disc and glow. Below the horizon it carries the scene's ground on beyond the ground's edge, lit
/// and fogged as the lit surfaces are, so the ground fades into the horizon without an edge. It is drawn after
/// the opaque surfaces and pinned to the far plane. Below the horizon only the rings the ground may leave uncovered
/// are drawn: a software rasteriser drawing multisampled shades every pixel of a mesh, hidden or not.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    // The sky's colour is worked out per vertex of a dome whose rings crowd together at the horizon, where the
    // colour changes fastest; only the sun's disc is drawn per pixel. The sky covers much of the screen, and
    // on a software rasteriser every instruction per pixel shows in the frame rate.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform float farDepth;
        uniform vec3 viewPos;
        uniform vec3 zenithColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform float groundHeight;
        uniform vec3 groundColor;
        out vec3 skyColor;
        out vec3 direction;

        """ + ShaderText.Output + """

        void main()
        {
            vec3 dir = normalize(vertexPosition);
            direction = dir;
            float height = viewPos.y - groundHeight;
            if (dir.y < 0.0 && height > 0.0)
            {
                // The ground's plane where this ray meets it, lit from above and hazed by its distance.
                float dist = height / -dir.y;
                vec3 lit = groundColor * (skyAmbient + sunColor * max(-sunDirection.y, 0.0));
                skyColor = mix(fogColor, toDisplay(lit), clearness(dist));
            }
            else
            {
                skyColor = dir.y >= 0.0
                    ? mix(fogColor, zenithColor, pow(dir.y, 0.6))
                    : fogColor * mix(1.0, 0.8, pow(-dir.y, 0.5));
                skyColor += sunColor * pow(max(dot(dir, -sunDirection), 0.0), 16.0) * 0.12;
            }
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, farDepth * p.w, p.w);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 skyColor;
        in vec3 direction;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            float toSun = max(dot(normalize(direction), -sunDirection), 0.0);
            float above = smoothstep(-0.01, 0.0, direction.y);
            // toSun to the 1500th power, as one exponential (ln t is t − 1 this close to the sun).
            float disc = exp2((toSun - 1.0) * 2164.0);
            finalColor = vec4(clamp(skyColor + sunColor * (disc * 2.0 * above), 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>The dome's rings by elevation in degrees, close together round the horizon.</summary>
    private static readonly float[] Rings =
        [-90f, -60f, -35f, -20f, -12f, -8f, -5f, -3f, -2f, -1.2f, -0.6f, -0.25f, 0f, 0.5f, 1.5f, 3f, 6f, 10f, 16f, 25f, 40f, 60f, 90f];

    private const int Segments = 48;

    private readonly ShaderProgram program = new("sky", VertexSource, FragmentSource);
    private readonly int viewPos, zenith, horizon, sunDirection, sunColor, skyAmbient, groundHeight, groundColor, farDepth;
    private readonly int exposure, fogDensity, fogFade;
    private Raylib_cs.Mesh sphere;

    public SkyDome()
    {
        viewPos = program.Location("viewPos");
        zenith = program.Location("zenithColor");
        horizon = program.Location("fogColor");
        sunDirection = program.Location("sunDirection");
        sunColor = program.Location("sunColor");
        skyAmbient = program.Location("skyAmbient");
        groundHeight = program.Location("groundHeight");
        groundColor = program.Location("groundColor");
        farDepth = program.Location("farDepth");
        exposure = program.Location("exposure");
        fogDensity = program.Location("fogDensity");
        fogFade = program.Location("fogFade");
        sphere = Dome();
    }

    private static Raylib_cs.Mesh Dome()
    {
        int columns = Segments + 1;
        var mesh = new Raylib_cs.Mesh(Rings.Length * columns, (Rings.Length - 1) * Segments * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        for (int r = 0; r < Rings.Length; r++)
        {
            float elevation = Rings[r] * MathF.PI / 180f;
            for (int c = 0; c < columns; c++)
            {
                float around = 2f * MathF.PI * c / Segments;
                vertices[r * columns + c] = new Vector3(MathF.Cos(elevation) * MathF.Sin(around), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(around));
            }
        }
        // Band by band from the top, so the first bands of triangles are the dome down to any ring.
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        int i = 0;
        for (int r = Rings.Length - 2; r >= 0; r--)
        {
            for (int c = 0; c < Segments; c++)
            {
                int a = r * columns + c, b = a + columns;
                foreach (int v in (ReadOnlySpan<int>)[a, b, a + 1, a + 1, b, b + 1])
                {
                    indices[i++] = (ushort)v;
                }
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The bands of the dome, from the top, that can show: every direction that dips below the horizon more steeply
    /// than the ground's nearest edge, seen from <paramref name="height"/> above the ground, meets the ground within
    /// <paramref name="reach"/> of the eye, which hides it; one more band is kept below that.
    /// </summary>
    internal static int BandsShown(float height, float reach)
    {
        int all = Rings.Length - 1;
        if (!(height > 0f) || !(reach > 0f))
        {
            return all;
        }
        float dip = MathF.Atan2(height, reach) * 180f / MathF.PI;
        int lowest = 0;
        while (lowest + 1 < Rings.Length && Rings[lowest + 1] <= -dip)
        {
            lowest++;
        }
        return all - Math.Max(lowest - 1, 0);
    }

    /// <summary>
    /// Draws the sky behind everything drawn so far; any radius between the clip planes will do. The far plane is
    /// at depth 0 with a reversed depth buffer, else at 1; the ground reaches no farther than half of it here.
    /// </summary>
    public void Draw(float radius, float far, in FrameUniforms f, in GroundPlane ground, bool reversedDepth)
    {
        program.Set(viewPos, f.Eye);
        program.Set(zenith, f.Air.Zenith);
        program.Set(horizon, f.Air.Horizon);
        program.Set(sunDirection, f.Air.SunDirection);
        program.Set(sunColor, f.Air.Sun);
        program.Set(skyAmbient, f.Air.SkyAmbient);
        program.Set(groundHeight, ground.Exists ? ground.Height : -1e9f);
        program.Set(groundColor, ground.LinearColor);
        program.Set(farDepth, reversedDepth ? 0f : 1f);
        program.Set(exposure, FrameUniforms.Exposure);
        program.Set(fogDensity, f.Air.FogDensity);
        program.Set(fogFade, f.FogFade);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var eye = new Vec3(f.Eye.X, f.Eye.Y, f.Eye.Z);
        Matrix4x4 model = RaylibInterop.Model(eye, Quat.Identity, new Vec3(radius, radius, radius));
        Raylib_cs.Mesh shown = sphere;
        shown.TriangleCount = BandsShown(f.Eye.Y - ground.Height, MathF.Min(ground.ReachFrom(f.Eye), far * 0.5f)) * Segments * 2;
        Raylib.DrawMesh(shown, program.Material, RaylibInterop.ToRaylib(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(sphere);
        program.Dispose();
    }
}
