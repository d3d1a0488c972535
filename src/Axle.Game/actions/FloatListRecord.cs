using System.Runtime.InteropServices;

namespace Axle.Game.Actions;

/// <summary>What decoding a stored float-list text found.</summary>
public enum RecordStatus
{
    Ok,

    /// <summary>The text is not Base64.</summary>
    NotBase64,

    /// <summary>The bytes are not a tag followed by whole floats (empty text included).</summary>
    Damaged,

    /// <summary>The first byte is not the float-list tag.</summary>
    WrongTag,
}

/// <summary>
/// The stored form of a list of floats: a tag byte 0, then each float as four IEEE 754 bytes, least significant
/// first on every machine, with its bit pattern copied exactly (so −0, infinities and NaN payloads survive);
/// the bytes are kept as standard Base64 text.
/// </summary>
public static class FloatListRecord
{
    public const byte FloatListTag = 0;

    private const int StackLimit = 256;

    public static string Encode(ReadOnlySpan<float> values)
    {
        int length = 1 + 4 * values.Length;
        Span<byte> record = length <= StackLimit ? stackalloc byte[length] : new byte[length];
        record[0] = FloatListTag;
        for (int k = 0; k < values.Length; k++)
        {
            Span<byte> slot = record.Slice(1 + 4 * k, 4);
            MemoryMarshal.Write(slot, in values[k]);
            ConvertByteOrder(slot, BitConverter.IsLittleEndian);
        }
        return Convert.ToBase64String(record);
    }

    /// <summary>
    /// Decodes <paramref name="text"/>. On <see cref="RecordStatus.Ok"/>, <paramref name="count"/> is the number
    /// of floats in the record and the first of them (as many as fit) are in <paramref name="values"/>.
    /// </summary>
    public static RecordStatus Decode(string text, Span<float> values, out int count)
    {
        count = 0;
        int capacity = (text.Length + 3) / 4 * 3;
        Span<byte> record = capacity <= StackLimit ? stackalloc byte[capacity] : new byte[capacity];
        if (!Convert.TryFromBase64String(text, record, out int length))
        {
            return RecordStatus.NotBase64;
        }
        if (length == 0 || (length - 1) % 4 != 0)
        {
            return RecordStatus.Damaged;
        }
        if (record[0] != FloatListTag)
        {
            return RecordStatus.WrongTag;
        }
        count = (length - 1) / 4;
        Span<byte> slot = stackalloc byte[4];
        for (int k = 0; k < count && k < values.Length; k++)
        {
            record.Slice(1 + 4 * k, 4).CopyTo(slot);
            ConvertByteOrder(slot, BitConverter.IsLittleEndian);
            values[k] = MemoryMarshal.Read<float>(slot);
        }
        return RecordStatus.Ok;
    }

    /// <summary>
    /// Turns the four bytes of one float between the machine's own order and the record's little-endian order:
    /// nothing to do on a little-endian machine, a reversal on a big-endian one (the same swap in both directions).
    /// </summary>
    public static void ConvertByteOrder(Span<byte> floatBytes, bool machineIsLittleEndian)
    {
        if (!machineIsLittleEndian)
        {
            floatBytes.Reverse();
        }
    }
}
