using System.Buffers.Binary;

namespace NitroLane.Engine;

/// <summary>Reads the size of a PNG from its header chunk, without decoding pixels.</summary>
public static class PngInfo
{
    static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Width and height in pixels; <see cref="InvalidDataException"/> when the file is not a PNG.</summary>
    public static (int width, int height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
        {
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException("not a PNG image (too short)");
        }
        if (!head[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG image (bad signature)");
        // The first chunk must be IHDR: length 13, type, then width and height big-endian.
        if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException("not a PNG image (no header chunk)");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (w == 0 || h == 0 || w > 1 << 16 || h > 1 << 16) throw new InvalidDataException($"PNG size {w}x{h} is not usable");
        return ((int)w, (int)h);
    }
}
