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
        return output.ToArray();
    }

    public static byte[] DeCompressBytes(byte[] CompressedBytes)
    {
        if (CompressedBytes == null) return null;
        using var input = new MemoryStream(CompressedBytes, false);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        CopyStream(z, output);
        return output.ToArray();
    }

    /// <summary>
    /// Inflates at most <paramref name="maxLength"/> bytes; more, or data that is not a zlib stream, fails with
    /// an <see cref="InvalidDataException"/>. For bytes from outside, where a small input may claim a huge output.
    /// </summary>
    public static byte[] DeCompressBytes(byte[] CompressedBytes, int maxLength)
    {
        if (CompressedBytes == null) return null;
        using var input = new MemoryStream(CompressedBytes, false);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = z.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + n > maxLength) throw new InvalidDataException($"the data inflates past {maxLength} bytes");
            output.Write(chunk, 0, n);
        }
        return output.ToArray();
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

    public static void CopyStream(Stream input, Stream output)
    {
        var chunk = new byte[2000];
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
            output.Write(chunk, 0, n);
        output.Flush();
    }

    /// <summary>Decodes the bytes as UTF-8; despite the name it inflates nothing.</summary>
    public static string GetStringByGZIPData(byte[] zipData) => Encoding.UTF8.GetString(zipData);
}
