using System.Numerics;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Draws a scene through its active camera: every active node with a mesh at its world pose and lossy scale,
/// lit by the atmosphere's sun and the nearest lights, then the sky behind them and the emitters' particles.
/// Nothing is allocated per frame once the scene's meshes are uploaded.
/// </summary>
/// <remarks>
/// The view mirrors the left-handed world into OpenGL's right-handed eye space, which turns a front face's
/// winding around on screen. Host meshes wind their fronts the usual way, so while they are drawn OpenGL is told
/// to cull its "front" faces, which are the mirrored backs. A node scaled negatively along an odd number of axes
/// mirrors its mesh once more, so for it the culled side turns back again.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Raylib_cs.Color NoCamera = new(24, 26, 30, 255);

    private readonly LitShader lit = new();
    private readonly SkyDome sky = new();
    private readonly GpuMeshCache meshes;
    private readonly LightSet lights = new();
    private readonly ParticleDrawer particles = new();
    private readonly List<DrawItem> items = [];
    private Atmosphere? atmosphere;
    private Vec3 sunDirection;

    public SceneRenderer(ErrorLog log) => meshes = new GpuMeshCache(log);

    /// <summary>Draws <paramref name="scene"/> into the current frame of a window <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        Camera? camera = Camera.Active(scene);
        if (camera is null)
        {
            Raylib.ClearBackground(NoCamera);
            return;
        }
        Vec3 eye = camera.Transform.Position;
        meshes.BeginFrame();
        Collect(scene, eye);
        var air = AtmosphereState.From(atmosphere, sunDirection, camera.Background);
        Raylib.ClearBackground(RaylibInterop.ToRaylib(camera.Background));

        float near = camera.NearPlane > 0f ? camera.NearPlane : 0.1f;
        float far = MathF.Max(camera.FarPlane, near * 2f);
        float aspect = camera.Aspect > 0f ? camera.Aspect : width / (float)Math.Max(height, 1);
        float fieldOfView = Scalar.Clamp(camera.FieldOfView, 1f, 179f);
        Begin3D(RaylibInterop.View(eye, camera.Transform.Rotation), RaylibInterop.Perspective(fieldOfView, aspect, near, far));
        lit.BeginFrame(eye.ToNumerics(), air, lights);
        bool mirrored = false;
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            if (item.Mirrored != mirrored)
            {
                mirrored = item.Mirrored;
                Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            }
            lit.SetEmissive(item.Renderer.Emissive);
            lit.Program.SetColor(RaylibInterop.ToRaylib(item.Renderer.Color));
            Raylib.DrawMesh(item.Gpu, lit.Program.Material, item.Model);
        }
        Rlgl.SetCullFace(CullBack);
        sky.Draw(eye, MathF.Sqrt(near * far), air);
        particles.Draw(camera.Transform.Rotation);
        End3D();
    }

    private void Collect(Scene scene, Vec3 eye)
    {
        items.Clear();
        lights.Begin(eye);
        particles.Begin();
        atmosphere = null;
        sunDirection = Atmosphere.DefaultSunDirection;
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root, eye);
        }
        items.Sort(NearestFirst);
    }

    // Indexed loops throughout: enumerating the node's IReadOnlyList properties would allocate every frame.
    private void Walk(SceneNode node, in WorldPose parent, Vec3 eye)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        WorldPose pose = parent.Child(node.Transform);
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Mesh: { } mesh } renderer when meshes.TryGet(mesh, out Raylib_cs.Mesh gpu):
                    items.Add(new DrawItem(
                        renderer,
                        gpu,
                        RaylibInterop.ToRaylib(RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale)),
                        (pose.Position - eye).SqrLength,
                        pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f));
                    break;
                case Light light:
                    lights.Offer(light, pose.Position, pose.Forward);
                    break;
                case ParticleEmitter emitter:
                    particles.Add(emitter);
                    break;
                case Atmosphere air when atmosphere is null:
                    atmosphere = air;
                    sunDirection = pose.Forward;
                    break;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), pose, eye);
        }
    }

    /// <summary>Sets raylib's matrices to our own camera, as its 3D mode would for one of its cameras.</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibInterop.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibInterop.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        meshes.Dispose();
        particles.Dispose();
        sky.Dispose();
        lit.Dispose();
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Raylib_cs.Mesh Gpu, Matrix4x4 Model, float Distance, bool Mirrored);

    /// <summary>
    /// Near surfaces first, so the depth test spares the shading of what they hide. A cached delegate: sorting with
    /// an IComparer would wrap its method in a new delegate on every sort.
    /// </summary>
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
}
