/*
 * Turns a raw RGBA buffer into the bytes of a PNG held in memory. Encode writes the signature,
 * then the IHDR, IDAT and IEND chunks in the order the format demands; pixels pass through Filter,
 * which makes rows easier to compress, and then Compress. WriteChunk frames a chunk with its
 * length and a checksum from Crc32. The static tables are only read once built, so several encodes
 * can run side by side.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace NitroLane.Tools.ArtGen;

/// <summary>Minimal PNG writer: 8-bit RGBA, one IDAT, adaptive per-row filters.</summary>
public static class Png
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // colour type RGBA
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static byte[] Compress(byte[] raw)
    {
        using var output = new MemoryStream();
        // The inner using closes the zlib stream first, which flushes its last block and checksum
        // into output; ToArray before that would return a truncated stream.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    /// <summary>Per row, picks the filter with the smallest sum of absolute residuals (the usual heuristic).</summary>
    static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // One extra byte per row holds the filter type, so a 2x2 image needs 2 * (8 + 1) = 18
        // bytes.
        var raw = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int x = rgba[y * stride + i];
                    // Four bytes back is the same channel of the pixel to the left. Neighbours
                    // come from the unfiltered source, as a decoder has them restored by then, and
                    // count as 0 outside the image.
                    int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int predicted = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte v = (byte)(x - predicted);
                    candidate[i] = v;
                    // Residuals wrap modulo 256, so 255 stands for -1 and adds 1 to the score.
                    score += v < 128 ? v : 256 - v;
                }
                // Strictly less, so a tie keeps the lower filter type.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            raw[y * (stride + 1)] = bestType;
            best.CopyTo(raw, y * (stride + 1) + 1);
        }
        return raw;
    }

    public static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The tie order a, b, c must match the decoder's. With a=10, b=20, c=15, p is 15 and c
        // wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, so the register starts at
        // head[4..] and is inverted once at the end.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}

/// <summary>CRC-32 (ISO 3309, polynomial 0xEDB88320) as PNG chunks need it.</summary>
public static class Crc32
{
    static readonly uint[] Table = BuildTable();

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Feeds bytes into a running (pre-inverted) CRC register.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;
}
