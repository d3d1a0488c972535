using System.Numerics;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The sky: a sphere around the camera, shaded by view direction from the horizon colour to the zenith colour,
/// with the sun's disc and glow. It is drawn after the opaque surfaces and pinned to the far plane, so only the
/// pixels nothing else covers are shaded.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        uniform vec3 viewPos;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragPosition - viewPos);
            vec3 sky = dir.y >= 0.0
                ? mix(horizonColor, zenithColor, pow(dir.y, 0.6))
                : horizonColor * mix(1.0, 0.8, pow(-dir.y, 0.5));
            float toSun = max(dot(dir, -sunDirection), 0.0);
            sky += sunColor * (pow(toSun, 1500.0) * 2.0 + pow(toSun, 16.0) * 0.12);
            finalColor = vec4(clamp(sky, 0.0, 1.0), 1.0);
        }
        """;

    private readonly ShaderProgram program = new("sky", VertexSource, FragmentSource);
    private readonly int viewPos, zenith, horizon, sunDirection, sunColor;
    private Raylib_cs.Mesh sphere;

    public SkyDome()
    {
        viewPos = program.Location("viewPos");
        zenith = program.Location("zenithColor");
        horizon = program.Location("horizonColor");
        sunDirection = program.Location("sunDirection");
        sunColor = program.Location("sunColor");
        sphere = Raylib.GenMeshSphere(1f, 16, 24);
    }

    /// <summary>Draws the sky behind everything drawn so far; any radius between the clip planes will do.</summary>
    public void Draw(Vec3 eye, float radius, in AtmosphereState air)
    {
        program.Set(viewPos, eye.ToNumerics());
        program.Set(zenith, air.Zenith);
        program.Set(horizon, air.Horizon);
        program.Set(sunDirection, air.SunDirection);
        program.Set(sunColor, air.Sun);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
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
