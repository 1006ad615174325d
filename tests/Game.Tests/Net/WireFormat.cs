using System.IO.Compression;
using System.Text;

namespace NitroLane.Tests.Net;

/// <summary>
/// The frame format written out independently of the client's code, so a fault there cannot hide behind
/// the same fault here: u16 length, flag, u16 CRC of the payload as sent, the scrambled payload.
/// </summary>
static class WireFormat
{
    public static byte[] Message(ushort code, byte[] content)
    {
        var m = new byte[2 + content.Length];
        m[0] = (byte)(code & 0xFF);
        m[1] = (byte)(code >> 8);
        Array.Copy(content, 0, m, 2, content.Length);
        return m;
    }

    public static byte[] Text(string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        var b = new byte[2 + utf8.Length];
        b[0] = (byte)(utf8.Length & 0xFF);
        b[1] = (byte)(utf8.Length >> 8);
        utf8.CopyTo(b, 2);
        return b;
    }

    public static string ReadText(byte[] content)
    {
        int n = content[0] | content[1] << 8;
        Assert.Equal(2 + n, content.Length);
        return Encoding.UTF8.GetString(content, 2, n);
    }

    public static byte[] Deflate(byte[] data, int level = 1)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = level }, leaveOpen: true))
            z.Write(data);
        return output.ToArray();
    }

    public static byte[] Inflate(byte[] data)
    {
        using var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>A frame around already prepared payload bytes (before scrambling); <paramref name="crcDelta"/> spoils the CRC.</summary>
    public static byte[] Frame(byte[] payload, bool compressed, int crcDelta = 0)
    {
        Assert.InRange(payload.Length, 0, 65532);
        byte[] p = (byte[])payload.Clone();
        SecurityUtil.Xor(p);
        int crc = (Crc16.CalculateCrc16(p) + crcDelta) & 0xFFFF;
        int length = p.Length + 3;
        var f = new byte[2 + length];
        f[0] = (byte)(length & 0xFF);
        f[1] = (byte)(length >> 8);
        f[2] = compressed ? (byte)1 : (byte)0;
        f[3] = (byte)(crc & 0xFF);
        f[4] = (byte)(crc >> 8);
        p.CopyTo(f, 5);
        return f;
    }

    /// <summary>A frame of a message as the server sends it: compressed when longer than 20000 bytes.</summary>
    public static byte[] FrameOf(ushort code, byte[] content, int crcDelta = 0)
    {
        byte[] m = Message(code, content);
        bool big = m.Length > 20000;
        return Frame(big ? Deflate(m) : m, big, crcDelta);
    }

    /// <summary>Reads one frame's message from the start of <paramref name="frame"/>: code, content, flag.</summary>
    public static (ushort Code, byte[] Content, bool Compressed) Open(byte[] frame)
    {
        int length = frame[0] | frame[1] << 8;
        Assert.Equal(frame.Length, 2 + length);
        bool compressed = frame[2] == 1;
        int crc = frame[3] | frame[4] << 8;
        byte[] p = frame[5..];
        Assert.Equal(crc, Crc16.CalculateCrc16(p));
        SecurityUtil.Xor(p);
        if (compressed) p = Inflate(p);
        return ((ushort)(p[0] | p[1] << 8), p[2..], compressed);
    }
}
