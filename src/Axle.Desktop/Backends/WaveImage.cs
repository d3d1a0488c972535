using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Axle.Host;

namespace Axle.Desktop.Backends;

/// <summary>
/// A clip encoded as a 16-bit mono WAV file in native memory. The audio decoder reads music streams straight
/// from this memory for as long as they live, so it must outlast every stream opened on it.
/// </summary>
internal sealed unsafe class WaveImage : IDisposable
{
    private const int HeaderSize = 44;

    public WaveImage(SoundClip clip)
    {
        int dataSize = clip.Samples.Length * 2;
        Size = HeaderSize + dataSize;
        Data = (byte*)NativeMemory.Alloc((nuint)Size);
        var file = new Span<byte>(Data, Size);
        WriteHeader(file, clip.SampleRate, dataSize);
        Span<byte> pcm = file[HeaderSize..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
    }

    public byte* Data { get; private set; }
    public int Size { get; }

    private static void WriteHeader(Span<byte> file, int sampleRate, int dataSize)
    {
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataSize);
    }

    public void Dispose()
    {
        NativeMemory.Free(Data);
        Data = null;
    }
}
