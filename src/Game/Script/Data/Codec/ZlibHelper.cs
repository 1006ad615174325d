using System.IO.Compression;
using System.Text;

namespace NitroLane;

/// <summary>zlib (RFC 1950) compression with real levels 0..9, 15-bit window.</summary>
public static class ZlibHelper
{
    public static byte[] CompressBytes(byte[] OrgByte, int CompressRate)
    {
        if (OrgByte == null) return null;
        using var input = new MemoryStream(OrgByte, false);
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = CompressRate }, leaveOpen: true))
        {
            CopyStream(input, z);
        }
        // The runtime's compressor writes nothing at all for no input; a zlib stream of nothing still has its
        // header, an empty final block and the checksum 1.
        if (output.Length == 0) return new byte[] { 0x78, EmptyLevelByte(CompressRate), 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 };
        return output.ToArray();
    }

    /// <summary>The second header byte zlib writes for a level (its FLEVEL bits with the check bits).</summary>
    static byte EmptyLevelByte(int level) => level switch
    {
        <= 1 => 0x01,
        <= 5 => 0x5E,
        6 => 0x9C,
        _ => 0xDA,
    };

    /// <summary>The inflated bytes; throws <see cref="InvalidDataException"/> for anything but one whole zlib stream.</summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes) => DeCompressBytes(CompressedBytes, int.MaxValue);

    /// <summary>
    /// The inflated bytes of one whole zlib stream, at most <paramref name="maxLength"/> of them. A stream that
    /// is damaged, cut short, lacks its checksum, carries bytes after it or inflates beyond the cap fails with
    /// <see cref="InvalidDataException"/>: never part of the content, and never a bomb inflated into memory.
    /// </summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes, int maxLength)
    {
        if (CompressedBytes == null) return null;
        // Two header bytes, at least one of deflate data, four of checksum.
        if (CompressedBytes.Length < 7) throw new InvalidDataException($"the zlib stream is cut short ({CompressedBytes.Length} bytes)");
        using var input = new MemoryStream(CompressedBytes, false);
        using var output = new MemoryStream();
        try
        {
            using var z = new ZLibStream(input, CompressionMode.Decompress);
            CopyStream(z, output, maxLength);
        }
        catch (IOException e)
        {
            // zlib's own faults come as IOExceptions of a private type; callers get the one data error.
            throw new InvalidDataException("the zlib stream is damaged: " + e.Message, e);
        }
        // The reader stops quietly at the end of its input; only a matching checksum in the last four bytes
        // shows that the whole stream, and nothing after it, was there.
        var data = output.GetBuffer().AsSpan(0, (int)output.Length);
        uint want = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(CompressedBytes.AsSpan(CompressedBytes.Length - 4));
        if (Adler32(data) != want) throw new InvalidDataException("the zlib stream is cut short, lacks its checksum or has bytes after its end");
        return output.ToArray();
    }

    /// <summary>The Adler-32 checksum zlib streams end with.</summary>
    public static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint Mod = 65521;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // 5552 bytes is the most that cannot overflow the 32-bit sums before the modulo.
            int n = Math.Min(data.Length, 5552);
            foreach (byte x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    public static string CompressString(string SourceString, int CompressRate)
    {
        byte[] packed = CompressBytes(Encoding.UTF8.GetBytes(SourceString), CompressRate);
        return packed == null ? null : Convert.ToBase64String(packed);
    }

    public static string DecompressString(string SourceString)
    {
        byte[] plain = DeCompressBytes(Convert.FromBase64String(SourceString));
        return plain == null ? null : Encoding.UTF8.GetString(plain);
    }

    public static void CopyStream(Stream input, Stream output) => CopyStream(input, output, long.MaxValue);

    /// <summary>Copies in chunks of at most 2000 bytes; more than <paramref name="maxLength"/> bytes fails with <see cref="InvalidDataException"/>.</summary>
    public static void CopyStream(Stream input, Stream output, long maxLength)
    {
        var chunk = new byte[2000];
        long total = 0;
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += n;
            if (total > maxLength) throw new InvalidDataException($"the content is larger than {maxLength} bytes");
            output.Write(chunk, 0, n);
        }
        output.Flush();
    }

    /// <summary>Decodes the bytes as UTF-8; despite the name it inflates nothing.</summary>
    public static string GetStringByGZIPData(byte[] zipData) => Encoding.UTF8.GetString(zipData);
}
