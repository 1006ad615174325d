/*
 * Checks the byte-level helpers: StreamTool's binary layout, the CRC-16, the XOR scrambling and
 * the zlib wrapper. Expected results are fixed bytes, known check values, a CRC worked out bit by
 * bit in the test, or a round trip back to the input. DataTestHelp.Hex turns spaced hex text into
 * the input bytes, and random data uses fixed seeds so that a failure repeats.
 */
using System.Text;

namespace NitroLane.Tests.Data;

public class StreamToolTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the write to run and the expected bytes in
    /// hex. Text is preceded by a two-byte little-endian length that counts UTF-8 bytes, not
    /// characters: the single character 金 takes three bytes and so gets 0300.
    /// </summary>
    public static TheoryData<string, Action<StreamTool>, string> Writes => new()
    {
        { "int 1", s => s.WriteInt(1), "01000000" },
        { "int -1", s => s.WriteInt(-1), "FFFFFFFF" },
        { "short -2", s => s.WriteShort(-2), "FEFF" },
        { "ushort 0xABCD", s => s.WriteUShort(0xABCD), "CDAB" },
        { "uint 0x01020304", s => s.WriteUInt(0x01020304), "04030201" },
        { "long -2", s => s.WriteLong(-2), "FEFFFFFFFFFFFFFF" },
        { "ulong", s => s.WriteULong(0x0102030405060708), "0807060504030201" },
        { "float 1.0", s => s.WriteFloat(1.0f), "0000803F" },
        { "double 1.0", s => s.WriteDouble(1.0), "000000000000F03F" },
        { "bool true", s => s.WriteBool(true), "01" },
        { "bool false", s => s.WriteBool(false), "00" },
        { "empty text", s => s.WriteUTF8String(""), "0000" },
        { "text ab", s => s.WriteUTF8String("ab"), "02006162" },
        { "chinese text", s => s.WriteUTF8String("金"), "0300E98791" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesLittleEndianLayouts(string name, Action<StreamTool> write, string expected)
    {
        using var s = new StreamTool();
        write(s);
        Assert.True(DataTestHelp.Hex(expected).AsSpan().SequenceEqual(s.ToArray()), name);
    }

    [Fact]
    public void TypedValuesRoundTrip()
    {
        using var s = new StreamTool();
        s.WriteShort(short.MinValue); s.WriteUShort(ushort.MaxValue); s.WriteInt(int.MinValue); s.WriteUInt(uint.MaxValue);
        s.WriteLong(long.MinValue); s.WriteULong(ulong.MaxValue - 5); s.WriteFloat(-3.25f); s.WriteDouble(Math.PI);
        s.WriteBool(true); s.WriteUTF8String("道具 Spark");
        // The stream carries no type marks, so the reads below must follow the order of the writes
        // exactly.
        using var r = new StreamTool(s.ToArray());
        Assert.Equal(short.MinValue, r.ReadShort());
        Assert.Equal(ushort.MaxValue, r.ReadUShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(uint.MaxValue, r.ReadUInt());
        Assert.Equal(long.MinValue, r.ReadLong());
        Assert.Equal(ulong.MaxValue - 5, r.ReadULong());
        Assert.Equal(-3.25f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.True(r.ReadBool());
        Assert.Equal("道具 Spark", r.ReadUTF8String());
        // Every byte was consumed, and reading right up to the end does not count as reading past
        // it.
        Assert.Equal(r.Length, r.Position);
        Assert.False(r.ReadPastEnd);
    }

    /// <summary>
    /// Only the value 1 means true; other non-zero bytes don't. With no input the missing byte
    /// counts as zero, hence false.
    /// </summary>
    [Theory]
    [InlineData("01", true)]
    [InlineData("00", false)]
    [InlineData("02", false)]
    [InlineData("FF", false)]
    [InlineData("", false)]
    public void ReadBoolIsTrueOnlyForByte_1(string hex, bool expected)
    {
        using var r = new StreamTool(DataTestHelp.Hex(hex));
        Assert.Equal(expected, r.ReadBool());
    }

    /// <summary>
    /// Four bytes are wanted and two exist: 34 12 is completed to 34 12 00 00, which is 0x1234 in
    /// little-endian order. The position stops at 2, the real end, and a further read gives 0.
    /// </summary>
    [Fact]
    public void ShortReadFillsMissingBytesWithZeroAndStopsAtTheEnd()
    {
        using var r = new StreamTool(DataTestHelp.Hex("3412"));
        Assert.Equal(0x1234, r.ReadInt());
        Assert.Equal(2, r.Position);
        Assert.True(r.ReadPastEnd);
        Assert.Equal(0, r.ReadInt());
    }

    /// <summary>
    /// The prefix promises four bytes but two follow, so the text still has four characters, the
    /// last two being zero.
    /// </summary>
    [Fact]
    public void ShortTextReadLeavesZeroCharacters()
    {
        using var r = new StreamTool(DataTestHelp.Hex("0400 6162"));
        Assert.Equal("ab\0\0", r.ReadUTF8String());
    }

    /// <summary>
    /// FF can't occur in valid UTF-8. It turns into one replacement character, the good byte after
    /// it still decodes, and nothing is thrown.
    /// </summary>
    [Fact]
    public void MalformedUtf8DecodesToReplacementCharacters()
    {
        using var r = new StreamTool(DataTestHelp.Hex("0200 FF61"));
        Assert.Equal("\uFFFDa", r.ReadUTF8String());
    }

    /// <summary>
    /// The limit comes from the two-byte length prefix, whose largest value is FF FF, and it
    /// applies to encoded bytes: the refused text has only 21846 characters.
    /// </summary>
    [Fact]
    public void TextLimitIs_65535Bytes()
    {
        using var s = new StreamTool();
        s.WriteUTF8String(new string('a', 65535));
        byte[] written = s.ToArray();
        Assert.Equal(2 + 65535, written.Length);
        Assert.Equal(0xFF, written[0]);
        Assert.Equal(0xFF, written[1]);

        using var t = new StreamTool();
        // 21845 three-byte characters are 65535 bytes; one more ASCII byte is over.
        var e = Assert.ThrowsAny<Exception>(() => t.WriteUTF8String(new string('金', 21845) + "a"));
        Assert.Equal("字符串超出范围", e.Message);
        // A refused text leaves no stray length prefix behind, so the stream can still be used.
        Assert.Equal(0, t.Length);
    }

    [Fact]
    public void WrapsTheCallersArrayWithoutCopying()
    {
        var bytes = new byte[4];
        // The write must land in the caller's own array; in little-endian order the 7 goes to
        // index 0.
        using (var s = new StreamTool(bytes)) s.WriteInt(7);
        Assert.Equal(7, bytes[0]);
    }
}

public class Crc16Tests
{
    /// <summary>
    /// Empty input returns the start value 0xFFFF. For "123456789" the usual Modbus check value is
    /// 0x4B37, which appears here with its two bytes exchanged.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0x374B)]
    [InlineData("abc", 0x4957)]
    [InlineData("", 0xFFFF)]
    public void CheckValues(string text, int expected) =>
        Assert.Equal(expected, Crc16.CalculateCrc16(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void IsCrc16ModbusWithItsBytesExchanged()
    {
        var data = new byte[300];
        new Random(5).NextBytes(data);
        // A plain bitwise Modbus CRC serves as the reference: start at 0xFFFF, XOR each byte into
        // the low half, then shift right eight times, applying 0xA001 whenever a 1 bit falls out.
        ushort crc = 0xFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (ushort)((crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1);
        }
        ushort swapped = (ushort)((crc << 8) | (crc >> 8));
        Assert.Equal(swapped, Crc16.CalculateCrc16(data));
    }
}

public class SecurityUtilTests
{
    [Fact]
    public void EmptyArrayIsReturnedUnchanged() => Assert.Empty(SecurityUtil.Xor(Array.Empty<byte>()));

    /// <summary>
    /// Lengths 22 and 23 lie on either side of the key's repeat length, so both an exact fit and
    /// the first wrap-around are covered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(1000)]
    public void TwiceRestoresTheInputInPlace(int length)
    {
        var original = new byte[length];
        new Random(length).NextBytes(original);
        // Xor changes the array it is given and returns that same array, so the comparison needs
        // an untouched original.
        var buffer = (byte[])original.Clone();
        Assert.Same(buffer, SecurityUtil.Xor(buffer));
        Assert.Equal(original, SecurityUtil.Xor(buffer));
    }

    [Fact]
    public void KeyRepeatsEvery_22BytesAndScrambles()
    {
        // XOR with zero leaves the key byte itself, so 44 zero bytes show the key sequence twice
        // in a row.
        var zeros = SecurityUtil.Xor(new byte[44]);
        Assert.Equal(zeros[..22], zeros[22..]);
        Assert.Contains(zeros, b => b != 0);
        Assert.True(zeros[..22].Distinct().Count() > 1);
    }
}

public class ZlibHelperTests
{
    /// <summary>
    /// Long, repetitive text with multi-byte characters. The repetition matters: the level test
    /// expects it to shrink below a third of its size.
    /// </summary>
    static byte[] Sample()
    {
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => $"row {i % 37} 金币 {i * 7}\n"));
        return Encoding.UTF8.GetBytes(text);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void RoundTripsAtEveryLevel(int level)
    {
        var data = Sample();
        byte[] packed = ZlibHelper.CompressBytes(data, level);
        Assert.Equal(0x78, packed[0]);                     // deflate, 32 KiB window
        // Read as one big-endian number, the two zlib header bytes must divide by 31; 78 DA, for
        // instance, is 30938 = 31 × 998.
        Assert.Equal(0, ((packed[0] << 8) | packed[1]) % 31); // header check bits
        Assert.Equal(data, ZlibHelper.DeCompressBytes(packed));
    }

    /// <summary>
    /// Empty input still yields a header and a complete stream, not an empty array.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(3)] [InlineData(6)] [InlineData(9)]
    public void NothingCompressesToAWholeStreamThatInflatesToNothing(int level)
    {
        byte[] packed = ZlibHelper.CompressBytes(Array.Empty<byte>(), level);
        Assert.Equal(0, ((packed[0] << 8) | packed[1]) % 31);
        Assert.Empty(ZlibHelper.DeCompressBytes(packed));
    }

    /// <summary>
    /// The damages are a cut inside the deflate data, a missing four-byte Adler-32 value, extra
    /// bytes after the end, and the header 78 00, which is 30720 and leaves 30 when divided by 31.
    /// Each must throw, since partial output would look like good data to the caller.
    /// </summary>
    [Theory]
    [InlineData("cut short")]
    [InlineData("no checksum")]
    [InlineData("bytes after")]
    [InlineData("wrong header")]
    public void AStreamThatIsNotWholeFailsInsteadOfGivingPartOfIt(string damage)
    {
        byte[] packed = ZlibHelper.CompressBytes(Sample(), 6);
        byte[] bad = damage switch
        {
            "cut short" => packed[..(packed.Length / 2)],
            "no checksum" => packed[..^4],
            "bytes after" => packed.Concat(new byte[] { 1, 2, 3, 4 }).ToArray(),
            _ => new byte[] { 0x78, 0x00 }.Concat(packed[2..]).ToArray(),
        };
        Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes(bad));
    }

    /// <summary>
    /// The cap is inclusive: a stream of 1048576 zero bytes passes with a limit of exactly that
    /// size and fails with one byte less.
    /// </summary>
    [Fact]
    public void TheInflatedSizeIsCapped()
    {
        byte[] bomb = ZlibHelper.CompressBytes(new byte[1 << 20], 9);
        Assert.Equal(1 << 20, ZlibHelper.DeCompressBytes(bomb, 1 << 20).Length);
        var e = Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes(bomb, (1 << 20) - 1));
        Assert.Contains("larger than", e.Message);
    }

    /// <summary>
    /// Two running sums fill the halves of the result, the low one starting at 1. For "a" (97) the
    /// low sum is 98, or 0x62, and the high sum is 0 + 98, giving 0x00620062. Empty text leaves the
    /// start value 1.
    /// </summary>
    [Theory]
    [InlineData("", 1u)]
    [InlineData("a", 0x00620062u)]
    [InlineData("Wikipedia", 0x11E60398u)]
    public void Adler32CheckValues(string text, uint expected) =>
        Assert.Equal(expected, ZlibHelper.Adler32(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void LevelsAreRealZlibLevels()
    {
        var data = Sample();
        byte[] stored = ZlibHelper.CompressBytes(data, 0), best = ZlibHelper.CompressBytes(data, 9);
        // Stored blocks keep the data as it is and add block headers, the zlib header and the
        // checksum, so the result is longer than the input.
        Assert.True(stored.Length > data.Length);   // level 0 stores
        Assert.True(best.Length < data.Length / 3);
        // FLEVEL is the top two bits of the second header byte: 0xDA is 11011010, which gives
        // binary 11.
        Assert.Equal(0xDA, best[1]);                 // FLEVEL 3: maximum compression
        Assert.Equal(0x01, stored[1]);               // FLEVEL 0
    }

    [Fact]
    public void NoneGivesNone()
    {
        Assert.Null(ZlibHelper.CompressBytes(null, 9));
        Assert.Null(ZlibHelper.DeCompressBytes(null));
    }

    /// <summary>
    /// The second stream has a valid header, since 0x789C is 31 × 996, so the failure must come
    /// from the data: its first byte FF selects the reserved block type.
    /// </summary>
    [Theory]
    [InlineData("00 01 02 03")]            // no zlib header
    [InlineData("78 9C FF FF FF FF")]      // damaged deflate data
    public void InvalidStreamFails(string hex) =>
        Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes(DataTestHelp.Hex(hex)));

    [Fact]
    public void WrongCheckValueFails()
    {
        byte[] packed = ZlibHelper.CompressBytes(Sample(), 6);
        // The last byte belongs to the Adler-32 value. The deflate data stays intact, so only
        // comparing the checksum can reveal this damage.
        packed[^1] ^= 0x55;
        Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes(packed));
    }

    [Fact]
    public void StringsRoundTripThroughBase64()
    {
        string packed = ZlibHelper.CompressString("Nitro Lane 氮气", 9);
        // Decoding and encoding again gives the same text, so the output is standard padded Base64
        // without line breaks.
        Assert.Equal(packed, Convert.ToBase64String(Convert.FromBase64String(packed)));
        Assert.Equal("Nitro Lane 氮气", ZlibHelper.DecompressString(packed));
        Assert.ThrowsAny<FormatException>(() => ZlibHelper.DecompressString("not base64!"));
    }

    /// <summary>
    /// Despite its name the method inflates nothing: plain UTF-8 bytes go in and their text comes
    /// out.
    /// </summary>
    [Fact]
    public void GetStringByGZIPDataOnlyDecodesUtf8() =>
        Assert.Equal("金币", ZlibHelper.GetStringByGZIPData(Encoding.UTF8.GetBytes("金币")));

    [Fact]
    public void CopyStreamCopiesInChunksAndFlushes()
    {
        var data = new byte[4500];
        new Random(1).NextBytes(data);
        var output = new CountingStream();
        ZlibHelper.CopyStream(new MemoryStream(data), output);
        Assert.Equal(data, output.ToArray());
        // 4500 bytes pass through in steps of at most 2000, and the last write carries only the
        // 500 bytes actually read.
        Assert.Equal(new[] { 2000, 2000, 500 }, output.Writes);
        Assert.True(output.Flushed);
    }

    /// <summary>
    /// Notes the size of each write and whether a flush came, neither of which a plain MemoryStream
    /// reveals afterwards.
    /// </summary>
    sealed class CountingStream : MemoryStream
    {
        public List<int> Writes { get; } = new();
        public bool Flushed { get; private set; }
        public override void Write(byte[] buffer, int offset, int count) { Writes.Add(count); base.Write(buffer, offset, count); }
        public override void Flush() { Flushed = true; base.Flush(); }
    }
}
