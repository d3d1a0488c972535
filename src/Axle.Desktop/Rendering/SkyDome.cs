using System.Numerics;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The sky: a sphere around the camera, shaded by view direction from the horizon colour to the zenith colour,
/// with the sun's disc and glow. Below the horizon it carries the scene's ground on beyond the ground's edge, lit
/// and fogged as the lit surfaces are, so the ground fades into the horizon without an edge. It is drawn after
/// the opaque surfaces and pinned to the far plane, so only the pixels nothing else covers are shaded.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float farDepth;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, farDepth * p.w, p.w);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        uniform vec3 viewPos;
        uniform vec3 zenithColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform float groundHeight;
        uniform vec3 groundColor;
        out vec4 finalColor;

        """ + ShaderText.Output + """

        void main()
        {
            vec3 dir = normalize(fragPosition - viewPos);
            vec3 sky;
            float height = viewPos.y - groundHeight;
            if (dir.y < 0.0 && height > 0.0)
            {
                // The ground's plane where this ray meets it, lit from above and hazed by its distance.
                float dist = height / -dir.y;
                vec3 lit = groundColor * (skyAmbient + sunColor * max(-sunDirection.y, 0.0));
                sky = mix(fogColor, toDisplay(lit), clearness(dist));
            }
            else
            {
                sky = dir.y >= 0.0
                    ? mix(fogColor, zenithColor, pow(dir.y, 0.6))
                    : fogColor * mix(1.0, 0.8, pow(-dir.y, 0.5));
                float toSun = max(dot(dir, -sunDirection), 0.0);
                sky += sunColor * (pow(toSun, 1500.0) * 2.0 + pow(toSun, 16.0) * 0.12);
            }
            finalColor = vec4(clamp(sky, 0.0, 1.0), 1.0);
        }
        """;

    private readonly ShaderProgram program = new("sky", VertexSource, FragmentSource);
    private readonly int viewPos, zenith, horizon, sunDirection, sunColor, skyAmbient, groundHeight, groundColor, farDepth;
    private readonly int exposure, fogDensity, fogEnd;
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
        fogEnd = program.Location("fogEnd");
        sphere = Raylib.GenMeshSphere(1f, 16, 24);
    }

    /// <summary>
    /// Draws the sky behind everything drawn so far; any radius between the clip planes will do. The far plane is
    /// at depth 0 with a reversed depth buffer, else at 1.
    /// </summary>
    public void Draw(float radius, in FrameUniforms f, in GroundPlane ground, bool reversedDepth)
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
        program.Set(fogEnd, f.FogEnd);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var eye = new Vec3(f.Eye.X, f.Eye.Y, f.Eye.Z);
        Matrix4x4 model = RaylibInterop.Model(eye, Quat.Identity, new Vec3(radius, radius, radius));
        Raylib.DrawMesh(sphere, program.Material, RaylibInterop.ToRaylib(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(sphere);
        program.Dispose();
    }
}
