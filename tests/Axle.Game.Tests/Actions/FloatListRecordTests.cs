/*
 * Pins down the text format of FloatListRecord: a zero tag byte, then four little-endian bytes per
 * float, all as base64. Fixed examples settle the exact bytes, and the round-trip tests compare
 * bit patterns, because float equality would hide a changed NaN payload or a lost minus sign.
 * Further tests cover the status for each kind of bad input, a target span that is too small, and
 * seeded random input.
 */
using System.Buffers.Binary;
using Axle.Game.Actions;

namespace Axle.Game.Tests.Actions;

public class FloatListRecordTests
{
    /// <summary>Floats whose bit patterns must survive exactly: signed zeros, infinities, NaNs with payloads, extremes.</summary>
    public static readonly uint[] AwkwardBits =
    [
        0x00000000, 0x80000000, 0x7F800000, 0xFF800000, 0x7FC00000, 0xFFC00001, 0x7F800001, 0x7FBFFFFF,
        0x00000001, 0x807FFFFF, 0x7F7FFFFF, 0x3F800000, 0xC0490FDB,
    ];

    [Fact]
    public void WorkedExamples_EncodeByteForByte()
    {
        Assert.Equal("AAAAgD8AAABA", FloatListRecord.Encode([1f, 2f]));
        // Tag 00, then 1f (0x3F800000) as 00 00 80 3F, then 2f (0x40000000) as 00 00 00 40.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x00, 0x80, 0x3F, 0x00, 0x00, 0x00, 0x40 }, Convert.FromBase64String("AAAAgD8AAABA"));
        Assert.Equal("AAAAAAAAAAAAAAAAAAAAgD8=", FloatListRecord.Encode([0f, 0f, 0f, 1f]));
    }

    /// <summary>
    /// Base64 turns each started group of three bytes into four characters: 3 floats make 1 + 12 =
    /// 13 bytes, which is five groups, so 20 characters.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(2, 9, 12)]
    [InlineData(3, 13, 20)]
    [InlineData(4, 17, 24)]
    public void RecordLength_IsOnePlusFourPerFloat(int floats, int bytes, int characters)
    {
        string text = FloatListRecord.Encode(new float[floats]);
        Assert.Equal(characters, text.Length);
        Assert.Equal(bytes, Convert.FromBase64String(text).Length);
    }

    [Fact]
    public void BitPatterns_RoundTripExactly_IncludingNegativeZeroInfinitiesAndNaN()
    {
        float[] values = [.. AwkwardBits.Select(BitConverter.UInt32BitsToSingle)];
        Span<float> back = stackalloc float[values.Length];
        Assert.Equal(RecordStatus.Ok, FloatListRecord.Decode(FloatListRecord.Encode(values), back, out int count));
        Assert.Equal(values.Length, count);
        for (int i = 0; i < values.Length; i++)
        {
            Assert.Equal(AwkwardBits[i], BitConverter.SingleToUInt32Bits(back[i]));
        }
    }

    [Fact]
    public void BigEndianMachine_ReversesEachFloat_SoTheRecordBytesAreTheSame()
    {
        byte[] record = Convert.FromBase64String(FloatListRecord.Encode([.. AwkwardBits.Select(BitConverter.UInt32BitsToSingle)]));
        Span<byte> memory = stackalloc byte[4];
        for (int k = 0; k < AwkwardBits.Length; k++)
        {
            // Skips the tag byte and cuts out float k; for k = 1 that is bytes 5 to 8.
            byte[] stored = record[(1 + 4 * k)..(5 + 4 * k)];

            // A big-endian machine holds the float most significant byte first; writing turns that into the record's order.
            BinaryPrimitives.WriteUInt32BigEndian(memory, AwkwardBits[k]);
            FloatListRecord.ConvertByteOrder(memory, machineIsLittleEndian: false);
            Assert.Equal(stored, memory.ToArray());

            // Reading turns the record's bytes back into that machine's own order.
            FloatListRecord.ConvertByteOrder(memory, machineIsLittleEndian: false);
            Assert.Equal(AwkwardBits[k], BinaryPrimitives.ReadUInt32BigEndian(memory));

            // Memory on a little-endian machine already has the record's order, so here the
            // conversion must leave the bytes alone.
            BinaryPrimitives.WriteUInt32LittleEndian(memory, AwkwardBits[k]);
            FloatListRecord.ConvertByteOrder(memory, machineIsLittleEndian: true);
            Assert.Equal(stored, memory.ToArray());
        }
    }

    /// <summary>
    /// Ten bytes leave nine after the tag, not a multiple of four, hence Damaged. A lone tag byte
    /// is a valid record of no floats. The last case lacks its padding character, so it is not
    /// base64 at all.
    /// </summary>
    [Theory]
    [InlineData("", RecordStatus.Damaged, 0)]
    [InlineData("AAAAAAAAAAAAAA==", RecordStatus.Damaged, 0)]
    [InlineData("AA==", RecordStatus.Ok, 0)]
    [InlineData("AQAAgD8=", RecordStatus.WrongTag, 0)]
    [InlineData("AAAAgD8=", RecordStatus.Ok, 1)]
    [InlineData("not base64!", RecordStatus.NotBase64, 0)]
    [InlineData("AAAAgD8", RecordStatus.NotBase64, 0)]
    public void Decode_ClassifiesWhatItFinds(string text, RecordStatus status, int count)
    {
        Span<float> values = stackalloc float[4];
        Assert.Equal(status, FloatListRecord.Decode(text, values, out int found));
        Assert.Equal(count, found);
    }

    [Fact]
    public void Decode_WithRoomForFewerFloats_FillsTheFirstAndCountsAll()
    {
        Span<float> two = stackalloc float[2];
        Assert.Equal(RecordStatus.Ok, FloatListRecord.Decode(FloatListRecord.Encode([5f, 6f, 7f]), two, out int count));
        // The count tells how many floats the record holds, not how many were copied, so a caller
        // can notice that its span was too short.
        Assert.Equal(3, count);
        Assert.Equal([5f, 6f], two.ToArray());
    }

    [Fact]
    public void Property_RandomRecordsAndTextNeverThrow_AndWellFormedRecordsRoundTrip()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20261222);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=  -_!\n\u00e9";
        var values = new float[80];
        for (int round = 0; round < 3000; round++)
        {
            byte[] bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            RecordStatus fromBytes = FloatListRecord.Decode(Convert.ToBase64String(bytes), values, out int count);
            // Length is judged before the tag: six bytes starting with 1 are Damaged, while five
            // bytes starting with 1 are WrongTag. At most 39 bytes are drawn, so no record here
            // holds more than nine floats.
            Assert.Equal(bytes.Length == 0 || (bytes.Length - 1) % 4 != 0 ? RecordStatus.Damaged : bytes[0] != 0 ? RecordStatus.WrongTag : RecordStatus.Ok, fromBytes);

            char[] text = new char[random.Next(0, 60)];
            for (int i = 0; i < text.Length; i++)
            {
                text[i] = alphabet[random.Next(alphabet.Length)];
            }
            // The status is ignored, since the text may or may not happen to be valid; the test
            // only requires that nothing is thrown.
            FloatListRecord.Decode(new string(text), values, out _);

            // At most 79 floats are drawn, so the 80 places in values suffice and the whole list
            // can be compared.
            float[] floats = new float[random.Next(0, values.Length)];
            for (int i = 0; i < floats.Length; i++)
            {
                floats[i] = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            }
            Assert.Equal(RecordStatus.Ok, FloatListRecord.Decode(FloatListRecord.Encode(floats), values, out count));
            Assert.Equal(floats.Length, count);
            for (int i = 0; i < floats.Length; i++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(values[i]));
            }
        }
    }
}
