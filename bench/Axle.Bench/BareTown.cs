/*
 * Replays a recorded list of camera poses through hand-written raylib drawing and returns how long
 * the frames took. Everything costly is settled before the loop: one walk of the scene offers the
 * lights and finds the atmosphere, the static batches are built, and a second walk turns the
 * remaining meshes into drawables with uploaded geometry, look, shader variant and chosen lights.
 * That order matters, since light selection needs the offered lights and the second walk skips
 * what was merged. Each frame then draws the shadow casters, the visible surfaces nearest first,
 * and the sky, and resolves the target. GPU objects live from the window's opening until just
 * before its close.
 */
using System.Diagnostics;
using System.Numerics;
using Axle.Desktop.CommandLine;
using Axle.Desktop.Rendering;
using Axle.Desktop.Window;
using Axle.Host;
using Raylib_cs;

namespace Axle.Bench;

/// <summary>
/// A plain raylib loop drawing what the game draws in the town, without the game's renderer around it: the town's
/// meshes are gathered once (still surfaces merged by the renderer's own <see cref="StaticBatcher"/>, other big
/// surfaces cut into the same tiles), each with its material, shader variant and lights settled once, then every frame follows the recorded camera path through raylib's own 3D mode: the same
/// shadow pass, the meshes in view, the sky, into the same multisampled buffer. The scene stands still (the car
/// where it was parked), so this is the cost of the drawing alone.
/// </summary>
internal static class BareTown
{
    /// <summary>
    /// Bounds are in world space for culling, while Model is already transposed for raylib. Casts
    /// admits the drawable to the shadow pass and Shows to the colour pass, so a batch can throw a
    /// shadow without being seen. A null Region means no level choice: it is drawn at any distance.
    /// </summary>
    private sealed record Drawable(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Bounds Bounds, SurfaceLook Look, Vector3 Scale, LitVariant Variant, LightSelection Lights, bool Casts,
        bool Shows = true, StaticRegion? Region = null, bool Far = false)
    {
        /// <summary>Whether this frame draws it: a merged batch only at the level its region's distance picks.</summary>
        public bool Drawn(Vector3 eye) => Region is null || Region.DrawnWhole(eye) == Far;
    }

    /// <summary>
    /// Draws one frame per pose; the first warmUp frames are drawn like the rest but left out of
    /// the thread time average. It opens and closes its own window, so no other raylib window may
    /// be open meanwhile.
    /// </summary>
    public static Timings Run(IReadOnlyList<CameraPose> path, QualityProfile profile, int width, int height, int warmUp)
    {
        var host = new GameHost(new SceneFileSource(Repository.ScenesFolder, GameTypes.Registry, GameTypes.Assets));
        host.LoadScene("town");
        // The only game frame run: the drawables capture the scene as this leaves it, and later
        // frames move nothing but the camera.
        host.Frame(1f / 60f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        FrameMemory.Keep();
        Raylib.InitWindow(width, height, "bare");
        var textures = new TextureLibrary();
        textures.SetFiltering(profile.Anisotropy, profile.BlendMips);
        var variants = new Dictionary<LitVariantKey, LitVariant>();
        var uploaded = new List<Raylib_cs.Mesh>();
        var drawables = new List<Drawable>();
        GroundPlane ground = GroundPlane.None;
        var lights = new SceneLights();
        Atmosphere? air = null;
        Vec3 sun = Atmosphere.DefaultSunDirection;
        lights.Begin();
        // Has to finish before any drawable is made, because a surface's lights are chosen once
        // from those offered here and not revisited.
        foreach (SceneNode root in host.Scene.Roots)
        {
            Gather(root, WorldPose.Root, lights, ref air, ref sun);
        }
        StaticBatchSet merged = StaticBatcher.Build(host.Scene);
        foreach (SceneNode root in host.Scene.Roots)
        {
            Collect(root, WorldPose.Root);
        }
        // Both detail levels are uploaded up front; Drawn then picks one per region and frame from
        // the eye's position, so a switch costs no upload while timing.
        foreach (StaticRegion region in merged.Regions)
        {
            AddMerged(region, region.Near, far: false);
            AddMerged(region, region.Far, far: true);
        }
        var shadowMap = new ShadowMap();
        var target = new FrameTarget();
        var sky = new SkyDome();
        var order = new int[drawables.Count];
        var distances = new float[drawables.Count];
        var ends = new long[path.Count];
        var stats = new RenderStats[path.Count];
        double windowThreadAtWarmUp = 0;
        for (int f = 0; f < path.Count; f++)
        {
            if (f == warmUp)
            {
                // Read before the first counted frame's work. With no more poses than warmUp this
                // never runs and the starting value stays 0.
                windowThreadAtWarmUp = ThreadTime.Milliseconds();
            }
            CameraPose pose = path[f];
            Vector3 eye = pose.Position.ToNumerics(), forward = (pose.Rotation * Vec3.Forward).ToNumerics();
            // Far is kept at twice near or more, so the projection never gets an empty depth
            // range: near 0.5 with far 0.5 gives 1.
            float aspect = width / (float)height, far = MathF.Max(pose.Far, pose.Near * 2f);
            var camera = new Camera3D(eye, eye + forward, (pose.Rotation * Vec3.Up).ToNumerics(), pose.FieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            // Shadows are fitted no farther than the camera sees, so the map's texels are not
            // spent beyond the far plane.
            ShadowFit.Fit fit = ShadowFit.For(eye, forward, pose.FieldOfView, aspect, MathF.Min(profile.ShadowDistance, far), sun.Normalized.ToNumerics(), profile.ShadowSize);
            shadowMap.Prepare(profile.ShadowSize);
            shadowMap.Begin(fit.Matrix);
            var reach = new Frustum(fit.Matrix);
            int shadowDraws = 0;
            foreach (Drawable d in drawables)
            {
                if (d.Casts && d.Drawn(eye) && reach.Touches(d.Bounds))
                {
                    Raylib.DrawMesh(d.Mesh, shadowMap.Material, d.Model);
                    shadowDraws++;
                }
            }
            shadowMap.End(width, height);
            // The last vector holds where the final fifth of the shadow distance starts and the
            // reciprocal of that fifth's length: a distance of 100 gives 80 and 5 / 100 = 0.05,
            // which is 1 / 20.
            var shadow = new ShadowState(Matrix4x4.Transpose(fit.Matrix), shadowMap.Texture, 1f / profile.ShadowSize, fit.Texel * 1.5f,
                new Vector2(profile.ShadowDistance * 0.8f, 5f / profile.ShadowDistance));
            var uniforms = new FrameUniforms(eye, AtmosphereState.From(air, sun, new Axle.Host.Color(0.55f, 0.72f, 0.9f, 1f)), far * 0.95f, shadow);
            target.Begin(width, height, profile.Samples);
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // BeginMode3D builds its projection from these planes, so they must be set before it.
            Rlgl.SetClipPlanes(pose.Near, far);
            Raylib.BeginMode3D(camera);
            // As the renderer does: opaque surfaces and the sky without blending.
            Rlgl.DisableColorBlend();
            // Repeats the projection raylib sets up for the camera, with the angle in radians
            // here, so culling agrees with what is on screen.
            var view = new Frustum(Matrix4x4.CreateLookAt(eye, eye + forward, camera.Up)
                * Matrix4x4.CreatePerspectiveFieldOfView(pose.FieldOfView * MathF.PI / 180f, aspect, pose.Near, far));
            // Both arrays are refilled every frame, because the sort below leaves order permuted
            // and distances rearranged.
            for (int i = 0; i < drawables.Count; i++)
            {
                order[i] = i;
                distances[i] = drawables[i].Bounds.DistanceTo(eye);
            }
            // Sorts the indices by distance, nearest first, so that the depth test can reject
            // hidden pixels of farther surfaces before they are shaded.
            Array.Sort(distances, order);
            int draws = 0, triangles = 0;
            foreach (int i in order)
            {
                Drawable d = drawables[i];
                if (d.Shows && d.Drawn(eye) && view.Touches(d.Bounds))
                {
                    d.Variant.BeginFrame(f + 1, uniforms);
                    // Drawables with the same key share one variant and its material, so the
                    // surface values must be set again right before each draw.
                    d.Variant.SetSurface(d.Look, d.Scale, d.Lights);
                    Raylib.DrawMesh(d.Mesh, d.Variant.Material, d.Model);
                    draws++;
                    triangles += d.Mesh.TriangleCount;
                }
            }
            // Drawn after the surfaces, so it need only fill what they left open. The first
            // argument is the geometric mean of the planes and thus lies between them: near 0.25
            // and far 1600 give 20.
            sky.Draw(MathF.Sqrt(pose.Near * far), far, uniforms, ground, reversedDepth: false);
            Rlgl.EnableColorBlend();
            Raylib.EndMode3D();
            target.Resolve();
            Raylib.EndDrawing();
            // Taken after EndDrawing, so the buffer swap and any wait in it count towards the
            // frame.
            ends[f] = Stopwatch.GetTimestamp();
            // The extra 1 is the sky's draw. Triangles are those of the colour pass alone, without
            // the shadow pass or the sky.
            stats[f] = new RenderStats(draws + shadowDraws + 1, shadowDraws, triangles);
        }
        // Read before the clean-up below so that releasing resources is not counted. 1100 poses
        // with a warm-up of 100 divide by 1000; the lower limit of 1 avoids dividing by zero.
        double windowThread = (ThreadTime.Milliseconds() - windowThreadAtWarmUp) / Math.Max(path.Count - warmUp, 1);
        // GPU objects are released while the window's graphics context still exists; CloseWindow
        // destroys it.
        sky.Dispose();
        target.Dispose();
        shadowMap.Dispose();
        foreach (LitVariant v in variants.Values)
        {
            v.Dispose();
        }
        foreach (Raylib_cs.Mesh m in uploaded)
        {
            Raylib.UnloadMesh(m);
        }
        textures.Dispose();
        Raylib.CloseWindow();
        return Timings.From(ends, stats, warmUp, 0) with { MainThreadMilliseconds = windowThread };

        // Walks depth first, composing poses from parent to child. An inactive node ends the walk
        // for its whole subtree.
        void Collect(SceneNode node, WorldPose parent)
        {
            if (!node.ActiveSelf)
            {
                return;
            }
            WorldPose pose = parent.Child(node.Transform);
            // Stands apart from the test below because merged meshes must widen the ground too,
            // though they get no drawable here.
            if (node.GetComponent<MeshRenderer>() is { Mesh: { Triangles.Length: > 0 } groundMesh } surface)
            {
                Bounds box = Bounds.Transform(GpuMeshCache.LocalBounds(groundMesh), RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale));
                ground = ground.Wider(box, RaylibInterop.ToLinear(surface.BaseColor, 1f));
            }
            if (node.GetComponent<MeshRenderer>() is { Mesh: { } mesh } renderer && mesh.Triangles.Length > 0 && !merged.Contains(renderer))
            {
                Matrix4x4 model = RaylibInterop.Model(pose.Position, pose.Rotation, pose.Scale);
                // Absolute, so that a mirrored node with a negative scale still has a positive
                // size for the tile counts below.
                var scale = Vector3.Abs(pose.Scale.ToNumerics());
                SurfaceLook look = SurfaceLook.Of(renderer, scale, textures);
                Bounds whole = Bounds.Transform(GpuMeshCache.LocalBounds(mesh), model);
                Vector3 size = GpuMeshCache.LocalBounds(mesh).Size * scale;
                // Rounds to the nearest whole number of tiles, halves down: 1.4 tiles give
                // ceil(0.9) = 1, 1.6 give ceil(1.1) = 2. A flat extent of 0 is lifted to 1, and 32
                // caps the cut.
                int columns = Math.Clamp((int)MathF.Ceiling(size.X / SceneRenderer.TileSize - 0.5f), 1, 32);
                int rows = Math.Clamp((int)MathF.Ceiling(size.Z / SceneRenderer.TileSize - 0.5f), 1, 32);
                List<Axle.Host.Mesh> pieces = columns * rows == 1 ? [mesh] : MeshTiler.Cut(mesh, columns, rows);
                foreach (Axle.Host.Mesh piece in pieces)
                {
                    Bounds bounds = Bounds.Transform(GpuMeshCache.LocalBounds(piece), model);
                    (LitVariant variant, LightSelection chosen) = Settle(bounds, look);
                    Raylib_cs.Mesh gpu = Upload(piece);
                    uploaded.Add(gpu);
                    // An uncut mesh casts a shadow; the pieces of a cut one do so only if the
                    // whole is over 1 unit high in the world, which keeps large flat ground out of
                    // the shadow pass.
                    drawables.Add(new Drawable(gpu, Matrix4x4.Transpose(model), bounds, look, scale, variant, chosen, columns * rows == 1 || whole.Size.Y > 1f));
                }
            }
            for (int i = 0; i < node.ChildCount; i++)
            {
                Collect(node.GetChild(i), pose);
            }
        }

        // The lights that reach a surface and the shader form for it and them.
        (LitVariant, LightSelection) Settle(Bounds bounds, SurfaceLook look)
        {
            var chosen = new LightSelection();
            if (!look.Unlit)
            {
                // Unlit surfaces skip this and keep a light count of 0, which goes into the key
                // below.
                lights.Select(bounds, profile.MaxLights, chosen);
            }
            var key = new LitVariantKey(chosen.Count, !look.Unlit, profile.ShadowTaps, look.Textured, look.Glossy);
            if (!variants.TryGetValue(key, out LitVariant? variant))
            {
                // One variant is made per distinct key, all before the first frame, so none is
                // created during the timed loop.
                variants[key] = variant = new LitVariant(key);
            }
            return (variant, chosen);
        }

        void AddMerged(StaticRegion region, List<StaticBatch> batches, bool far)
        {
            foreach (StaticBatch batch in batches)
            {
                // The batch is drawn with an identity model, so its local bounds serve as world
                // bounds without a transform.
                Bounds bounds = GpuMeshCache.LocalBounds(batch.Mesh);
                SurfaceLook look = batch.Sample is { } sample ? SurfaceLook.Of(sample, batch.SampleScale, textures) : default;
                look = look with { MeshUV = look.MeshUV || look.Textured };
                (LitVariant variant, LightSelection chosen) = Settle(bounds, look);
                Raylib_cs.Mesh gpu = Upload(batch.Mesh);
                uploaded.Add(gpu);
                // Casters are the cells' alone, left to the shadow map's reach.
                drawables.Add(new Drawable(gpu, Matrix4x4.Identity, bounds, look, Vector3.One, variant, chosen, batch.CastersOnly, !batch.CastersOnly,
                    batch.CastersOnly ? null : region, far));
            }
        }
    }

    /// <summary>
    /// Visits a node before its children. The first active atmosphere met wins and its node's
    /// forward becomes the sun direction; if there is none, air stays null and sun keeps the
    /// caller's default.
    /// </summary>
    private static void Gather(SceneNode node, WorldPose parent, SceneLights lights, ref Atmosphere? air, ref Vec3 sun)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        WorldPose pose = parent.Child(node.Transform);
        if (node.GetComponent<Light>() is { } light)
        {
            lights.Offer(light, pose.Position, pose.Forward);
        }
        if (air is null && node.GetComponent<Atmosphere>() is { } atmosphere)
        {
            air = atmosphere;
            sun = pose.Forward;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Gather(node.GetChild(i), pose, lights, ref air, ref sun);
        }
    }

    /// <summary><paramref name="mesh"/> in the vertex arrays the renderer draws it from, uploaded.</summary>
    private static Raylib_cs.Mesh Upload(Axle.Host.Mesh mesh)
    {
        Raylib_cs.Mesh gpu = GpuMeshCache.Arrays(mesh);
        // Writes the GPU buffer ids into the struct, hence the ref: a copy taken before this call
        // could not be drawn or unloaded. Needs an open window; false marks the buffers as static.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
