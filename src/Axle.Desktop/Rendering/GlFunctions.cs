/*
 * Calls OpenGL through unmanaged function pointers held in static fields, with thin static methods
 * passing arguments on to them. Reading Available runs Load until it succeeds once, and that fills
 * the fields; apart from Finish and SoftwareRasteriser, the calling methods do not check them, so
 * a caller reads Available first, as FrameTarget.Begin does. Clip control is optional and has its
 * own test, HasClipControl. As usual in OpenGL, calls act on the context current on the calling
 * thread and on whatever is bound there, so bind, attach and completeness check must come in that
 * order.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points drawing needs beyond what rlgl wraps: multisampled render buffers and textures,
/// depth comparison on shadow textures, polygon offset and the depth range of a reversed depth buffer.
/// They are the function pointers raylib's own loader filled for the window's context, read from the native
/// library after the window opened; the clip-control entry (not in that loader) comes from the platform's GL.
/// </summary>
internal static unsafe class GlFunctions
{
    /// <summary>
    /// These values are fixed by the OpenGL specification and go to the driver unchanged, so they
    /// cannot be renumbered.
    /// </summary>
    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent32F = 0x8CAC, DepthComponent24 = 0x81A6;
    public const uint Nearest = 0x2600, Linear = 0x2601;
    public const uint Texture2D = 0x0DE1, TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E, TextureCompareFunc = 0x884D;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    /// <summary>
    /// With the usual depth the nearer fragment has the smaller value and passes Less or Lequal;
    /// with reversed depth it has the larger one and passes Greater or Gequal.
    /// </summary>
    public const uint Less = 0x0201, Lequal = 0x0203, Greater = 0x0204, Gequal = 0x0206;
    public const uint PolygonOffsetFill = 0x8037, DepthTest = 0x0B71, CullFace = 0x0B44;
    public const uint LowerLeft = 0x8CA1, NegativeOneToOne = 0x935E, ZeroToOne = 0x935F;
    public const uint MaxSamples = 0x8D57, Samples = 0x80A9, RendererName = 0x1F01;
    public const uint Texture2DMultisample = 0x9100, Texture0 = 0x84C0, Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>
    /// Null until Load runs. The casts in Load are unchecked, so a parameter list here must match
    /// the C prototype exactly; a wrong type or count would corrupt the call instead of failing to
    /// compile.
    /// </summary>
    private static delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, deleteFramebuffers, deleteRenderbuffers, genTextures, deleteTextures;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer, bindTexture, clipControl;
    private static delegate* unmanaged<uint, void> activeTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, byte, void> texImage2DMultisample;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private static delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static delegate* unmanaged<uint, void> enable, disable, depthFunc;
    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<double, void> clearDepth;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<uint, byte*> getString;
    /// <summary>
    /// Set only when the required pointers were all found. While it is false, every read of
    /// Available tries Load again, so a read made too early does not settle the answer.
    /// </summary>
    private static bool loaded;

    /// <summary>Whether every entry point was found (call once the window is open).</summary>
    public static bool Available => loaded || Load();

    /// <summary>Whether the depth range can be set to 0…1, which a reversed depth buffer needs for its precision.</summary>
    public static bool HasClipControl => Available && clipControl != null;

    private static bool Load()
    {
        // Resolving the name on behalf of raylib's own assembly uses the same search as its
        // imports, so this reaches the library instance whose loader was filled for the window.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr raylib))
        {
            return false;
        }
        // The export is a variable that holds the function's address, not the function itself,
        // hence the extra dereference. It gives null both when the export is missing and when the
        // variable has not been filled yet.
        void* Find(string name) =>
            NativeLibrary.TryGetExport(raylib, "glad_" + name, out IntPtr slot) ? *(void**)slot : null;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        activeTexture = (delegate* unmanaged<uint, void>)Find("glActiveTexture");
        texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)Find("glTexImage2DMultisample");
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
        framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Find("glFramebufferTexture2D");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
        polygonOffset = (delegate* unmanaged<float, float, void>)Find("glPolygonOffset");
        enable = (delegate* unmanaged<uint, void>)Find("glEnable");
        disable = (delegate* unmanaged<uint, void>)Find("glDisable");
        depthFunc = (delegate* unmanaged<uint, void>)Find("glDepthFunc");
        clearDepth = (delegate* unmanaged<double, void>)Find("glClearDepth");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        finish = (delegate* unmanaged<void>)Find("glFinish");
        // Left out of the test below: without it drawing still works, and FrameTarget falls back
        // to a 24-bit depth buffer in the usual direction.
        clipControl = (delegate* unmanaged<uint, uint, void>)PlatformProc("glClipControl");
        // One missing entry makes the whole class unavailable, so callers need a single check
        // instead of one per function. A new pointer that is called unchecked belongs in this
        // list; finish is absent because Finish tests it itself.
        loaded = genFramebuffers != null && genRenderbuffers != null && deleteFramebuffers != null && deleteRenderbuffers != null
            && bindFramebuffer != null && bindRenderbuffer != null && renderbufferStorageMultisample != null
            && framebufferRenderbuffer != null && checkFramebufferStatus != null
            && genTextures != null && deleteTextures != null && bindTexture != null && activeTexture != null
            && texImage2DMultisample != null && texImage2D != null && framebufferTexture2D != null
            && texParameteri != null && polygonOffset != null && enable != null && disable != null && depthFunc != null
            && clearDepth != null && getIntegerv != null && getString != null;
        return loaded;
    }

    /// <summary>An entry point from the platform's own GL loader (glX on Linux, wgl on Windows), or null.</summary>
    private static void* PlatformProc(string name)
    {
        // The lookup functions take a C string, so the name is copied to unmanaged memory, which
        // the finally block frees on every return path.
        IntPtr n = Marshal.StringToHGlobalAnsi(name);
        try
        {
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)
                && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr glx))
            {
                return ((delegate* unmanaged<IntPtr, void*>)glx)(n);
            }
            // wglGetProcAddress answers for the context current on this thread, so the window must
            // be open by now.
            if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out IntPtr wgl)
                && NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out IntPtr get))
            {
                // Stdcall is spelled out because the Windows API uses it; in a 32-bit process
                // another convention would unbalance the stack.
                return ((delegate* unmanaged[Stdcall]<IntPtr, void*>)get)(n);
            }
            // Reached on other systems, or when the library or its lookup function is not found;
            // HasClipControl is then false.
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(n);
        }
    }

    public static uint GenFramebuffer()
    {
        uint id;
        genFramebuffers(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id;
        genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);

    public static void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    /// <summary>
    /// Takes the buffer by id and leaves no render buffer bound. A sample count of 0 gives ordinary
    /// single-sampled storage, so the same entry point serves both cases.
    /// </summary>
    public static void RenderbufferStorage(uint id, int samples, uint format, int width, int height)
    {
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
    }

    public static void AttachRenderbuffer(uint attachment, uint id) => framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);

    /// <summary>
    /// An RGBA colour texture to draw into: multisampled with <paramref name="samples"/> (or the driver's next count up)
    /// at the same places in every pixel when <paramref name="multisampled"/>, else plain, read texel by texel.
    /// </summary>
    public static uint ColorTexture(bool multisampled, int samples, int width, int height)
    {
        uint id;
        genTextures(1, &id);
        uint target = multisampled ? Texture2DMultisample : Texture2D;
        bindTexture(target, id);
        if (multisampled)
        {
            // The final 1 asks for fixed sample locations, which OpenGL requires of a multisampled
            // texture that shares a framebuffer with a render buffer, as the depth buffer does in
            // FrameTarget.
            texImage2DMultisample(target, samples, Rgba8, width, height, 1);
        }
        else
        {
            texImage2D(target, 0, (int)Rgba8, width, height, 0, Rgba, UnsignedByte, null);
            // The default minifying filter expects mipmaps, and with only level 0 present the
            // texture would count as incomplete. Multisampled textures accept no filter settings,
            // so this stays in the plain branch.
            texParameteri(target, TextureMinFilter, (int)Nearest);
            texParameteri(target, TextureMagFilter, (int)Nearest);
        }
        bindTexture(target, 0);
        return id;
    }

    public static void DeleteTexture(uint id) => deleteTextures(1, &id);

    /// <summary>
    /// Attaches to the framebuffer bound at the time; multisampled must be the value the texture
    /// was created with, since a texture keeps its first target.
    /// </summary>
    public static void AttachColorTexture(bool multisampled, uint id) =>
        framebufferTexture2D(Framebuffer, ColorAttachment0, multisampled ? Texture2DMultisample : Texture2D, id, 0);

    /// <summary>Binds colour texture <paramref name="id"/> (0: none) to texture unit <paramref name="unit"/>, leaving unit 0 active as rlgl expects.</summary>
    public static void BindColorTexture(int unit, bool multisampled, uint id)
    {
        // Unit enums are consecutive, so unit 1 becomes 0x84C0 + 1 = 0x84C1.
        activeTexture(Texture0 + (uint)unit);
        bindTexture(multisampled ? Texture2DMultisample : Texture2D, id);
        activeTexture(Texture0);
    }

    public static bool FramebufferIsComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>
    /// Changes the 2D texture bound to the active unit, so the caller binds it first.
    /// </summary>
    public static void TexParameter(uint name, int value) => texParameteri(Texture2D, name, value);

    /// <summary>
    /// Sets lasting state: a non-zero offset applies to all filled polygons drawn afterwards, until
    /// a call with 0 and 0 switches it off.
    /// </summary>
    public static void PolygonOffset(float factor, float units)
    {
        if (factor == 0f && units == 0f)
        {
            disable(PolygonOffsetFill);
            return;
        }
        enable(PolygonOffsetFill);
        polygonOffset(factor, units);
    }

    /// <summary>Waits until the GPU has carried out every command given so far (for timing; drawing never needs it).</summary>
    public static void Finish()
    {
        if (Available && finish != null)
        {
            finish();
        }
    }

    public static void DepthFunc(uint func) => depthFunc(func);

    /// <summary>
    /// The value should be the far end of the depth range: 1 as usual, 0 when depth is reversed.
    /// </summary>
    public static void ClearDepth(double depth) => clearDepth(depth);

    /// <summary>
    /// Call only when HasClipControl is true, as Available does not cover this pointer.
    /// </summary>
    public static void ClipControl(uint origin, uint depth) => clipControl(origin, depth);

    /// <summary>
    /// Whether the context draws with a software rasteriser (Mesa's llvmpipe, softpipe or swrast), which offers
    /// anisotropic filtering but pays for it many times over.
    /// </summary>
    public static bool SoftwareRasteriser
    {
        get
        {
            if (!Available)
            {
                return false;
            }
            // Copies the driver's null-terminated text into a new string on each read, so keep the
            // result instead of asking per draw.
            string renderer = new((sbyte*)getString(RendererName));
            return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// For names with a single value only, as a longer answer would write past the local. OpenGL
    /// leaves the variable alone when it rejects a name, so the result is then 0. Samples describes
    /// the framebuffer bound at the time, which is why FrameTarget asks before unbinding.
    /// </summary>
    public static int GetInteger(uint name)
    {
        int value = 0;
        getIntegerv(name, &value);
        return value;
    }
}
