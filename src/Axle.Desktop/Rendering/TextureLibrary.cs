using System.Numerics;
using Axle.Desktop.Rendering.Textures;
using Raylib_cs;

namespace Axle.Desktop.Rendering;

/// <summary>
/// The textures materials name, made in code and uploaded once when the renderer starts, with mipmaps, filtered
/// trilinearly and anisotropically as far as the quality level and the driver allow. The pixels and their smaller
/// levels are made on a worker from <see cref="StartMaking"/> (while the window opens), so the first frame only uploads.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly bool softwareRasteriser = GlFunctions.SoftwareRasteriser;
    // rlgl's parameter name for the anisotropy level.
    private const int AnisotropicFilter = 0x3000;

    private int anisotropy = -1;
    private bool blendingMips;

    // The pixels being made for the next library; one library is made per window.
    private static Task<Prepared[]>? making;

    /// <summary>How each name the host's materials know is made.</summary>
    public static TexturePixels Make(string name) => name switch
    {
        "asphalt" => StreetTextures.Asphalt(),
        "kerb" => StreetTextures.Kerb(),
        "pavement" => StreetTextures.Pavement(),
        "grass" => StreetTextures.Grass(),
        "concrete" => StreetTextures.Concrete(),
        "facade" => BuildingTextures.Facade(),
        "roof" => BuildingTextures.Roof(),
        "brick" => BuildingTextures.Brick(),
        "wood" => BuildingTextures.Wood(),
        "metal" => BuildingTextures.Metal(),
        "tread" => TyreTextures.Tread(),
        _ => throw new ArgumentException($"No texture is made for '{name}'.", nameof(name)),
    };

    /// <summary>Starts making every texture's pixels and levels on a worker, for the next library to upload.</summary>
    public static void StartMaking() => making ??= Task.Run(PrepareAll);

    public TextureLibrary()
    {
        Task<Prepared[]>? started = Interlocked.Exchange(ref making, null);
        foreach (Prepared p in started?.GetAwaiter().GetResult() ?? PrepareAll())
        {
            entries[p.Name] = Upload(p);
        }
    }

    private static Prepared[] PrepareAll()
    {
        Prepared[] all = [.. Axle.Host.Material.TextureNames.Select(Prepare)];
        Window.StartupTimes.Mark(Window.StartupTimes.Step.TexturesMade);
        return all;
    }

    private static Prepared Prepare(string name)
    {
        TexturePixels pixels = Make(name);
        byte[] levels = MipChain.Build(pixels, out int count);
        (float r, float g, float b) = pixels.MeanLinear();
        return new Prepared(name, pixels, levels, count, new Vector3(r, g, b));
    }

    /// <summary>The uploaded texture called <paramref name="name"/>, or null.</summary>
    public Entry? Find(string name) => entries.GetValueOrDefault(name);

    /// <summary>
    /// Sets the filtering of every texture: blended between mip levels (trilinear) or from the nearest level only,
    /// which costs a software rasteriser about a tenth of a frame less; and anisotropic filtering (1 is none), which
    /// the driver clamps to what it offers. Mesa's software rasteriser filters anisotropically at many times the cost
    /// of the rest of the frame (a drive that takes 16 s without it took over 5 minutes with 4x), so there it stays off.
    /// </summary>
    public void SetFiltering(int requestedAnisotropy, bool blendMips)
    {
        int level = softwareRasteriser ? 1 : requestedAnisotropy;
        if (level == anisotropy && blendMips == blendingMips)
        {
            return;
        }
        (anisotropy, blendingMips) = (level, blendMips);
        foreach (Entry e in entries.Values)
        {
            Raylib.SetTextureFilter(e.Texture, blendMips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            if (level > 1)
            {
                Rlgl.TextureParameters(e.Id, AnisotropicFilter, level);
            }
        }
    }

    private static unsafe Entry Upload(Prepared p)
    {
        TexturePixels pixels = p.Pixels;
        uint id;
        fixed (byte* data = p.Levels)
        {
            id = Rlgl.LoadTexture(data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, p.LevelCount);
        }
        var texture = new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = p.LevelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return new Entry(texture, new Vector2(pixels.NaturalWidth, pixels.NaturalHeight), pixels.Across, p.MeanLinear);
    }

    /// <summary>A texture ready to upload: its pixels, all its levels one after another, and its mean colour.</summary>
    private sealed record Prepared(string Name, TexturePixels Pixels, byte[] Levels, int LevelCount, Vector3 MeanLinear);

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        entries.Clear();
    }

    /// <param name="Texture">The uploaded texture.</param>
    /// <param name="NaturalSize">The area in metres one copy covers (u, v).</param>
    /// <param name="Across">Whether u runs 0 → 1 across a strip.</param>
    /// <param name="MeanLinear">Its mean colour in linear light, for surfaces too far away to show detail.</param>
    internal sealed record Entry(Texture2D Texture, Vector2 NaturalSize, bool Across, Vector3 MeanLinear)
    {
        public uint Id => Texture.Id;
    }
}
