using Axle.Desktop.Rendering;
using Axle.Desktop.Window;
using Axle.Host;
using Raylib_cs;

namespace Axle.Desktop.Tests.Window;

/// <summary>The pixels of one frame the game drew in a real window, read back from its screenshot file.</summary>
public sealed class Frame
{
    private readonly byte[] rgba;

    private Frame(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The host's error log at the end of the run.</summary>
    public IReadOnlyList<string> Log { get; private set; } = [];

    /// <summary>Builds the scene, runs it in a window (320×180 unless told) at a render quality (medium unless told) and returns frame <paramref name="frame"/>.</summary>
    public static Frame Render(
        Action<Scene> build, int frame = 3, IInputSource? input = null, Action<GameHost>? afterFrame = null, int width = 320, int height = 180,
        string? pictures = null, RenderQuality quality = RenderQuality.Medium)
    {
        var host = new GameHost(new CodeSceneSource().Add("t", build), hasWindow: true);
        host.Application.ScreenWidth = width;
        host.Application.ScreenHeight = height;
        host.Application.TargetFrameRate = 0;
        host.Input.Source = input;
        host.LoadScene("t");
        string path = Path.Combine(Path.GetTempPath(), $"axle-frame-{Guid.NewGuid():N}.png");
        try
        {
            int exit = WindowRunner.Run(host, new WindowRunOptions(
                FixedFrameTime: 1f / 60f, ScreenshotPath: path, ScreenshotFrame: frame, AfterFrame: afterFrame, PicturesFolder: pictures, Quality: quality));
            Assert.Equal(0, exit);
            Frame shot = Load(path);
            shot.Log = [.. host.Log.Lines];
            return shot;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Reads a PNG file, whatever its name.</summary>
    public static unsafe Frame Load(string path)
    {
        Image image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            Assert.True(image.Width > 0, $"no picture in {path}");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Frame(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Mean brightness (0 to 255) of the pixels in a rectangle.</summary>
    public double Brightness(int x, int y, int width, int height)
    {
        double sum = 0;
        for (int j = y; j < y + height; j++)
        {
            for (int i = x; i < x + width; i++)
            {
                (byte r, byte g, byte b) = this[i, j];
                sum += (r + g + b) / 3.0;
            }
        }
        return sum / (width * height);
    }

    /// <summary>The mean x of the pixels that pass <paramref name="test"/>, and how many there are.</summary>
    public (double X, int Count) Centroid(Func<byte, byte, byte, bool> test)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                (byte r, byte g, byte b) = this[x, y];
                if (test(r, g, b))
                {
                    sum += x;
                    count++;
                }
            }
        }
        return (count > 0 ? sum / count : double.NaN, count);
    }

    /// <summary>The width and height of the smallest rectangle holding every pixel that passes <paramref name="test"/>.</summary>
    public (int Width, int Height) Extent(Func<byte, byte, byte, bool> test)
    {
        int left = Width, right = -1, top = Height, bottom = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                (byte r, byte g, byte b) = this[x, y];
                if (test(r, g, b))
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }
        return right < 0 ? (0, 0) : (right - left + 1, bottom - top + 1);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        return seen.Count;
    }
}
