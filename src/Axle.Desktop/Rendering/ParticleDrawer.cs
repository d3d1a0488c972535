using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// Draws the live particles of emitters as soft round quads facing the camera, blended over the opaque scene,
/// depth-tested but not writing depth so that they do not cut into each other.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly List<ParticleEmitter> emitters = [];
    private readonly Texture2D puff;

    public ParticleDrawer()
    {
        Image image = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        puff = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public void Begin() => emitters.Clear();

    public void Add(ParticleEmitter emitter)
    {
        if (emitter.ParticleCount > 0)
        {
            emitters.Add(emitter);
        }
    }

    /// <summary>Draws the emitters offered this frame, with quads spanned by the camera's own right and up axes.</summary>
    public void Draw(Quat cameraRotation)
    {
        if (emitters.Count == 0)
        {
            return;
        }
        Vec3 right = cameraRotation * Vec3.Right * 0.5f;
        Vec3 up = cameraRotation * Vec3.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(puff.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < emitters.Count; e++)
        {
            ReadOnlySpan<Particle> particles = emitters[e].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                Quad(particles[i], right, up);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(in Particle p, Vec3 right, Vec3 up)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Raylib_cs.Color c = RaylibInterop.ToRaylib(p.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vec3 r = right * p.Size, u = up * p.Size;
        Corner(p.Position - r - u, 0f, 1f);
        Corner(p.Position + r - u, 1f, 1f);
        Corner(p.Position + r + u, 1f, 0f);
        Corner(p.Position - r + u, 0f, 0f);
    }

    private static void Corner(Vec3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(puff);
}
