using System.Numerics;
using Axle.Desktop.Window;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Draws a scene through its active camera: the sun's shadow map, then every active mesh in view at its world
/// pose and lossy scale, lit by the sun and the lights that reach it, then the sky behind them and the emitters'
/// particles, into a multisampled buffer resolved into the window. Nothing is allocated per frame once the scene's
/// meshes are uploaded.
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

    /// <summary>A surface longer than this (in metres, along its own x or z) is drawn as tiles about this long.</summary>
    public const float TileSize = 48f;

    internal const int MaxTilesPerSide = 32;

    /// <summary>The main thread's time a frame may spend uploading meshes not yet drawn.</summary>
    private static readonly TimeSpan UploadAheadBudget = TimeSpan.FromMilliseconds(1.0);
    private static readonly Raylib_cs.Color NoCamera = new(24, 26, 30, 255);

    private readonly LitVariants variants = new();
    private readonly SkyDome sky = new();
    private readonly GpuMeshCache meshes;
    private readonly TextureLibrary textures = new();
    private readonly ShadowMap shadowMap = new();
    private readonly ShadowCasters casters = new();
    private readonly FrameTarget target = new();
    private readonly SceneLights lights = new();
    private readonly LightSelection selection = new();
    private readonly ParticleDrawer particles = new();
    private readonly MeshDraws meshDraws = new();
    private readonly List<DrawItem> items = [];
    private readonly List<DrawItem> glass = [];
    private StaticBatchSet? statics;
    private Task<StaticBatchSet>? merging;
    private Scene? staticsOf;
    private Atmosphere? atmosphere;
    private Vec3 sunDirection;
    private GroundPlane ground;
    private int frame;

    public SceneRenderer(ErrorLog log) => meshes = new GpuMeshCache(log);

    /// <summary>What the renderer does per frame; changed between frames by the quality level.</summary>
    public QualityProfile Profile { get; set; } = QualityProfile.For(RenderQuality.Medium);

    public RenderStats Stats { get; private set; }

    /// <summary>Draws <paramref name="scene"/> into the current frame of a window <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        Camera? camera = Camera.Active(scene);
        if (camera is null)
        {
            Raylib.ClearBackground(NoCamera);
            Stats = default;
            return;
        }
        frame++;
        Vec3 eye = camera.Transform.Position;
        Quat turn = camera.Transform.Rotation;
        meshes.BeginFrame();
        textures.SetFiltering(Profile.Anisotropy, Profile.BlendMips);
        Collect(scene, eye);
        StartupTimes.Mark(StartupTimes.Step.MeshesUploaded, drawing: true);

        float near = camera.NearPlane > 0f ? camera.NearPlane : 0.1f;
        float far = MathF.Max(camera.FarPlane, near * 2f);
        float aspect = camera.Aspect > 0f ? camera.Aspect : width / (float)Math.Max(height, 1);
        float fieldOfView = Scalar.Clamp(camera.FieldOfView, 1f, 179f);
        Matrix4x4 view = RaylibInterop.View(eye, turn);
        var frustum = new Frustum(view * RaylibInterop.Perspective(fieldOfView, aspect, near, far));

        ShadowState shadow = default;
        int shadowDraws = 0;
        Vector3 sun = sunDirection.Normalized.ToNumerics();
        if (Profile.Shadows && shadowMap.Prepare(Profile.ShadowSize))
        {
            ShadowFit.Fit fit = ShadowFit.For(eye.ToNumerics(), (turn * Vec3.Forward).ToNumerics(), fieldOfView, aspect,
                MathF.Min(Profile.ShadowDistance, far), sun, Profile.ShadowSize);
            shadowDraws = DrawShadowMap(fit, width, height);
            StartupTimes.Mark(StartupTimes.Step.ShadowsDrawn, drawing: true);
            float fadeLength = Profile.ShadowDistance * 0.2f;
            shadow = new ShadowState(RaylibInterop.ToRaylib(fit.Matrix), shadowMap.Texture, 1f / Profile.ShadowSize,
                fit.Texel * 1.5f, new Vector2(Profile.ShadowDistance - fadeLength, 1f / fadeLength));
        }

        bool offscreen = target.Begin(width, height, Profile.Samples);
        bool reversed = offscreen && target.ReversedDepth;
        BeginDepth(reversed);
        Raylib.ClearBackground(RaylibInterop.ToRaylib(camera.Background));
        Matrix4x4 projection = reversed
            ? RaylibInterop.ReversedPerspective(fieldOfView, aspect, near, far)
            : RaylibInterop.Perspective(fieldOfView, aspect, near, far);
        Begin3D(view, projection);
        var uniforms = new FrameUniforms(eye.ToNumerics(), AtmosphereState.From(atmosphere, sunDirection, camera.Background), far * 0.95f, shadow);
        // Opaque surfaces and the sky replace what lies behind them: without blending a software rasteriser writes
        // each sample's colour without reading it first.
        Rlgl.DisableColorBlend();
        (int draws, int triangles) = DrawOpaque(frustum, uniforms, shadow.DepthTexture != 0);
        StartupTimes.Mark(StartupTimes.Step.SurfacesDrawn, drawing: true);
        sky.Draw(MathF.Sqrt(near * far), far, uniforms, ground, reversed);
        Rlgl.EnableColorBlend();
        (int glassDraws, int glassTriangles) = DrawGlass(frustum, uniforms, shadow.DepthTexture != 0);
        particles.Draw(turn);
        End3D();
        EndDepth(reversed);
        if (offscreen)
        {
            target.Resolve();
        }
        StartupTimes.Mark(StartupTimes.Step.SceneDrawn, drawing: true);
        // Not in the first frame, which the player waits for.
        if (frame > 1)
        {
            variants.CompileAhead();
            meshes.UploadAhead(UploadAheadBudget);
        }
        Stats = new RenderStats(draws + glassDraws + shadowDraws + 1, shadowDraws, triangles + glassTriangles);
    }

    /// <summary>
    /// See-through surfaces over everything opaque and the sky, farthest first, blended by their opacity: they are
    /// tested against the opaque depth but do not write it, so what lies behind one still shows through another.
    /// </summary>
    private (int Draws, int Triangles) DrawGlass(in Frustum frustum, in FrameUniforms uniforms, bool shadows)
    {
        if (glass.Count == 0)
        {
            return (0, 0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        (int Draws, int Triangles) drawn = DrawSurfaces(glass, frustum, uniforms, shadows, 0f, float.PositiveInfinity);
        Rlgl.EnableDepthMask();
        return drawn;
    }

    /// <summary>
    /// The opaque surfaces: first those wholly beyond the shadow's reach, in forms that do not read the shadow map
    /// (it would say "sunlit" for every pixel of them), then the rest, each group nearest first. A software
    /// rasteriser holds the first draw that reads the map until the map is drawn, so the main thread sets up the
    /// far surfaces meanwhile instead of waiting.
    /// </summary>
    private (int Draws, int Triangles) DrawOpaque(in Frustum frustum, in FrameUniforms uniforms, bool shadows)
    {
        if (!shadows)
        {
            return DrawSurfaces(items, frustum, uniforms, false, 0f, float.PositiveInfinity);
        }
        float reach = Profile.ShadowDistance * Profile.ShadowDistance;
        (int farDraws, int farTriangles) = DrawSurfaces(items, frustum, uniforms, false, reach, float.PositiveInfinity);
        (int nearDraws, int nearTriangles) = DrawSurfaces(items, frustum, uniforms, true, 0f, reach);
        return (farDraws + nearDraws, farTriangles + nearTriangles);
    }

    /// <summary>The surfaces whose squared distance lies in [<paramref name="from"/>, <paramref name="to"/>), in list order.</summary>
    private (int Draws, int Triangles) DrawSurfaces(List<DrawItem> surfaces, in Frustum frustum, in FrameUniforms uniforms, bool shadows, float from, float to)
    {
        int draws = 0, triangles = 0;
        bool mirrored = false;
        Rlgl.SetCullFace(CullFront);
        meshDraws.Begin();
        for (int i = 0; i < surfaces.Count; i++)
        {
            DrawItem item = surfaces[i];
            if (!item.Shows || item.Distance < from || item.Distance >= to || !frustum.Touches(item.Bounds))
            {
                continue;
            }
            if (item.Mirrored != mirrored)
            {
                mirrored = item.Mirrored;
                Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            }
            if (item.Look.Unlit)
            {
                selection.Clear();
            }
            else
            {
                lights.Select(item.Bounds, Profile.MaxLights, selection);
            }
            LitVariant variant = variants.Get(LitVariantKey.For(selection.Count, shadows, Profile.ShadowTaps, item.Look));
            variant.BeginFrame(frame, uniforms);
            variant.SetSurface(item.Look, item.Scale, selection);
            meshDraws.Draw(item.Mesh.Gpu, variant.Material, item.Model);
            draws++;
            triangles += item.Mesh.Triangles;
        }
        meshDraws.End();
        Rlgl.SetCullFace(CullBack);
        return (draws, triangles);
    }

    /// <summary>Draws again what changed of the shadow map (all of it, part of it or nothing) and says how many casters that took.</summary>
    private int DrawShadowMap(in ShadowFit.Fit fit, int width, int height)
    {
        var reach = new Frustum(fit.Matrix);
        ShadowCasters.Redraw redraw = casters.Plan(fit.Matrix, shadowMap.Generation, shadowMap.Size, items, reach);
        if (redraw == ShadowCasters.Redraw.None)
        {
            return 0;
        }
        if (redraw == ShadowCasters.Redraw.Part)
        {
            shadowMap.Begin(fit.Matrix, casters.Part);
            reach = new Frustum(casters.PartMatrix(shadowMap.Size));
        }
        else
        {
            shadowMap.Begin(fit.Matrix);
        }
        int draws = 0;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            if (item.Casts && reach.Touches(item.Bounds))
            {
                Raylib.DrawMesh(item.Mesh.Gpu, shadowMap.Material, item.Model);
                draws++;
            }
        }
        shadowMap.End(width, height);
        return draws;
    }

    private void Collect(Scene scene, Vec3 eye)
    {
        items.Clear();
        glass.Clear();
        lights.Begin();
        particles.Begin();
        atmosphere = null;
        sunDirection = Atmosphere.DefaultSunDirection;
        ground = GroundPlane.None;
        TakeStatics(scene);
        statics?.BeginFrame();
        IReadOnlyList<SceneNode> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root, eye);
        }
        if (statics is not null)
        {
            AddStatics(statics, eye);
        }
        items.Sort(DrawItem.NearestFirst);
        glass.Sort(DrawItem.FarthestFirst);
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
                case MeshRenderer { Mesh: { } mesh } renderer when statics?.Claim(renderer, mesh, pose) is { } merged:
                    NoteGround(merged.Bounds, renderer, renderer.Emissive);
                    break;
                case MeshRenderer { Mesh: { } mesh } renderer when meshes.Get(mesh) is { } gpu:
                    Add(renderer, mesh, gpu, pose, eye);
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

    private void Add(MeshRenderer renderer, Axle.Host.Mesh mesh, GpuMesh gpu, in WorldPose pose, Vec3 eye)
    {
        Matrix4x4 model = RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale);
        Matrix4x4 raylibModel = RaylibInterop.ToRaylib(model);
        var scale = Vector3.Abs(pose.Scale.ToNumerics());
        bool mirrored = pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f;
        SurfaceLook look = SurfaceLook.Of(renderer, scale, textures);
        ExpectForms(look);
        Bounds whole = Bounds.Transform(gpu.LocalBounds, model);
        NoteGround(whole, renderer, look.Unlit || look.SeeThrough);
        // Glass lets the sunlight through: it casts no shadow.
        List<DrawItem> into = look.SeeThrough ? glass : items;
        (int columns, int rows) = TilePreparer.Grid(gpu.LocalBounds.Size, scale);
        if (columns * rows == 1)
        {
            // Ordered by the nearest point of its box, as tiles are: a big building's near face is drawn before what it hides.
            float gap = whole.DistanceTo(eye.ToNumerics());
            into.Add(new DrawItem(gpu, raylibModel, whole, gap * gap, mirrored, look, scale, !look.SeeThrough, true));
            return;
        }
        // A big flat piece shadows nothing worth a pass over the whole map: only what lies under it, out of sight.
        bool casts = whole.Size.Y > 1f && !look.SeeThrough;
        IReadOnlyList<GpuMesh> tiles = meshes.Tiles(mesh, columns, rows);
        for (int t = 0; t < tiles.Count; t++)
        {
            Bounds b = Bounds.Transform(tiles[t].LocalBounds, model);
            float distance = b.DistanceTo(eye.ToNumerics());
            into.Add(new DrawItem(tiles[t], raylibModel, b, distance * distance, mirrored, look, scale, casts, true));
        }
    }

    /// <summary>The still surfaces of a new scene as merged ahead, or merged on a worker and taken once ready.</summary>
    private void TakeStatics(Scene scene)
    {
        if (!ReferenceEquals(scene, staticsOf))
        {
            staticsOf = scene;
            statics = StaticBatcher.Take(scene);
            merging = statics is null ? StaticBatcher.MergeLater(scene) : null;
        }
        if (merging is { IsCompleted: true } done)
        {
            merging = null;
            if (done.IsCompletedSuccessfully)
            {
                statics = done.Result;
            }
            else
            {
                meshes.Log.Write($"error: still surfaces are drawn one by one: merging them failed: {done.Exception?.InnerException?.Message}");
            }
        }
    }

    /// <summary>The merged still surfaces, each batch as one item (the shadow casters' batches for the shadow map alone).</summary>
    private void AddStatics(StaticBatchSet set, Vec3 eye)
    {
        set.EndWalk();
        for (int r = 0; r < set.Regions.Count; r++)
        {
            StaticRegion region = set.Regions[r];
            // Far away a region is drawn whole; its casters still go to the shadow map while it may reach them.
            bool far = region.DrawnWhole(eye.ToNumerics());
            bool casters = Profile.Shadows && region.Bounds.DistanceTo(eye.ToNumerics()) < Profile.ShadowDistance + StaticBatcher.FarFrom;
            if (far)
            {
                AddStatics(region.Far, eye, looks: true, casters);
            }
            AddStatics(region.Near, eye, looks: !far, casters);
        }
    }

    private void AddStatics(List<StaticBatch> batches, Vec3 eye, bool looks, bool casters)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatch batch = batches[i];
            if (batch.Empty || !(batch.CastersOnly ? casters : looks) || meshes.Get(batch.Mesh) is not { } gpu)
            {
                continue;
            }
            Bounds b = gpu.LocalBounds;
            float distance = b.DistanceTo(eye.ToNumerics());
            SurfaceLook look = batch.Sample is { } sample ? SurfaceLook.Of(sample, batch.SampleScale, textures) : default;
            // The texture coordinates were made when merging, as the shader would make them from the member's own axes.
            look = look with { MeshUV = look.MeshUV || look.Textured };
            if (!batch.CastersOnly)
            {
                ExpectForms(look);
            }
            items.Add(new DrawItem(gpu, Matrix4x4.Identity, b, distance * distance, false, look, Vector3.One, batch.CastersOnly, !batch.CastersOnly));
        }
    }

    /// <summary>Queues the shader forms a surface of <paramref name="look"/> may need, beyond the shadow's reach too.</summary>
    private void ExpectForms(in SurfaceLook look)
    {
        int lights = look.Unlit ? 0 : Profile.MaxLights;
        variants.Expect(LitVariantKey.For(0, Profile.Shadows, Profile.ShadowTaps, look), lights);
        if (Profile.Shadows)
        {
            variants.Expect(LitVariantKey.For(0, false, Profile.ShadowTaps, look), lights);
        }
    }

    /// <summary>Keeps the widest low, flat surface as the ground the sky carries on to the horizon.</summary>
    private void NoteGround(in Bounds b, MeshRenderer renderer, bool notGround)
    {
        // Checked before the colour, which looks the texture up.
        if (notGround || !ground.Outspreads(b))
        {
            return;
        }
        Vector3 color = RaylibInterop.ToLinear(renderer.BaseColor, 1f);
        if (renderer.Material?.Texture is { } name && textures.Find(name) is { } texture)
        {
            color *= texture.MeanLinear;
        }
        ground = ground.Wider(b, color);
    }

    /// <summary>Depth for the scene: reversed (cleared to 0, nearer is greater, clip range 0…1), or the usual convention.</summary>
    private static void BeginDepth(bool reversed)
    {
        if (!reversed)
        {
            return;
        }
        GlFunctions.ClipControl(GlFunctions.LowerLeft, GlFunctions.ZeroToOne);
        GlFunctions.DepthFunc(GlFunctions.Gequal);
        GlFunctions.ClearDepth(0.0);
    }

    private static void EndDepth(bool reversed)
    {
        if (!reversed)
        {
            return;
        }
        GlFunctions.ClipControl(GlFunctions.LowerLeft, GlFunctions.NegativeOneToOne);
        GlFunctions.DepthFunc(GlFunctions.Lequal);
        GlFunctions.ClearDepth(1.0);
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
        variants.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        target.Dispose();
    }
}
