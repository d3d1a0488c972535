using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The buffer the scene is drawn into: a colour texture and a depth render buffer at the window's size,
/// multisampled as the quality level asks, resolved into the window afterwards (<see cref="FrameResolve"/>). So the picture a screenshot reads is the smoothed
/// one, the sample count can change while the game runs, and depth is a float buffer that, drawn reversed (near
/// at 1, far at 0), keeps surfaces centimetres apart distinct at any distance.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private uint framebuffer, color, depth;
    private int width, height, samples = -1;
    // The samples each pixel of the colour texture holds: above 1 it is a multisampled texture.
    private int colorSamples;
    private readonly FrameResolve resolve = new();

    /// <summary>Whether depth is drawn reversed, in the 0…1 range (needs clip control; else the usual −1…1, near at 0).</summary>
    public bool ReversedDepth { get; private set; }

    /// <summary>
    /// Binds a target of this size and sample count for the scene (made again when either changed). False when the
    /// driver offers no such buffers: the scene is then drawn straight into the window.
    /// </summary>
    public bool Begin(int width, int height, int samples)
    {
        if (!GlFunctions.Available || width <= 0 || height <= 0)
        {
            ReversedDepth = false;
            return false;
        }
        if (width != this.width || height != this.height || samples != this.samples)
        {
            Create(width, height, samples);
        }
        if (framebuffer == 0)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        return true;
    }

    /// <summary>Resolves the drawn scene into the window and makes the window the target again.</summary>
    public void Resolve()
    {
        resolve.Draw(color, colorSamples, width, height);
    }

    private void Create(int width, int height, int samples)
    {
        Release();
        (this.width, this.height, this.samples) = (width, height, samples);
        int allowed = Math.Min(samples, Math.Max(GlFunctions.GetInteger(GlFunctions.MaxSamples), 0));
        ReversedDepth = GlFunctions.HasClipControl;
        framebuffer = GlFunctions.GenFramebuffer();
        bool multisampled = allowed > 1;
        color = GlFunctions.ColorTexture(multisampled, allowed, width, height);
        depth = GlFunctions.GenRenderbuffer();
        GlFunctions.RenderbufferStorage(depth, allowed, ReversedDepth ? GlFunctions.DepthComponent32F : GlFunctions.DepthComponent24, width, height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        GlFunctions.AttachColorTexture(multisampled, color);
        GlFunctions.AttachRenderbuffer(GlFunctions.DepthAttachment, depth);
        bool complete = GlFunctions.FramebufferIsComplete();
        // The driver may give more samples than asked for (a software rasteriser offers 1 or 4).
        colorSamples = multisampled ? GlFunctions.GetInteger(GlFunctions.Samples) : 1;
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete)
        {
            Release();
            ReversedDepth = false;
        }
    }

    private void Release()
    {
        if (framebuffer != 0)
        {
            GlFunctions.DeleteFramebuffer(framebuffer);
            GlFunctions.DeleteTexture(color);
            GlFunctions.DeleteRenderbuffer(depth);
            framebuffer = color = depth = 0;
        }
    }

    public void Dispose()
    {
        Release();
        resolve.Dispose();
    }
}
