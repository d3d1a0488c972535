using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The buffer the scene is drawn into: colour and depth render buffers at the window's size, multisampled as the
/// quality level asks, resolved into the window afterwards. So the picture a screenshot reads is the smoothed
/// one, the sample count can change while the game runs, and depth is a float buffer that, drawn reversed (near
/// at 1, far at 0), keeps surfaces centimetres apart distinct at any distance.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private uint framebuffer, color, depth;
    private int width, height, samples = -1;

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
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, framebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.Blit(width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void Create(int width, int height, int samples)
    {
        Release();
        (this.width, this.height, this.samples) = (width, height, samples);
        int allowed = Math.Min(samples, Math.Max(GlFunctions.GetInteger(GlFunctions.MaxSamples), 0));
        ReversedDepth = GlFunctions.HasClipControl;
        framebuffer = GlFunctions.GenFramebuffer();
        color = GlFunctions.GenRenderbuffer();
        depth = GlFunctions.GenRenderbuffer();
        GlFunctions.RenderbufferStorage(color, allowed, GlFunctions.Rgba8, width, height);
        GlFunctions.RenderbufferStorage(depth, allowed, ReversedDepth ? GlFunctions.DepthComponent32F : GlFunctions.DepthComponent24, width, height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        GlFunctions.AttachRenderbuffer(GlFunctions.ColorAttachment0, color);
        GlFunctions.AttachRenderbuffer(GlFunctions.DepthAttachment, depth);
        bool complete = GlFunctions.FramebufferIsComplete();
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
            GlFunctions.DeleteRenderbuffer(color);
            GlFunctions.DeleteRenderbuffer(depth);
            framebuffer = color = depth = 0;
        }
    }

    public void Dispose() => Release();
}
