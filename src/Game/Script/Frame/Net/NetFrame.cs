namespace NitroLane;

/// <summary>
/// The wire frame, both directions: u16 length L (the bytes after it), a compressed flag byte, the u16 CRC-16 of
/// the payload as sent, then L - 3 payload bytes. The payload is the message (u16 protocol code, then content),
/// zlib-compressed at level 1 when longer than <see cref="CompressLen"/>, then scrambled.
/// </summary>
public static class NetFrame
{
    /// <summary>Messages longer than this are compressed; this long is sent as it is.</summary>
    public const int CompressLen = 20000;
    public const int HeaderLength = 5;
    /// <summary>The largest length field: the payload can be at most this minus 3 bytes.</summary>
    public const int MaxLength = ushort.MaxValue;
    public const int MaxPayload = MaxLength - 3;
    /// <summary>A compressed payload that inflates past this is refused: a few bytes can claim gigabytes.</summary>
    public const int MaxInflated = 1 << 20;

    /// <summary>The message bytes of a code and its content.</summary>
    public static byte[] Message(ushort protoCode, ReadOnlySpan<byte> content)
    {
        var m = new byte[2 + content.Length];
        m[0] = (byte)protoCode;
        m[1] = (byte)(protoCode >> 8);
        content.CopyTo(m.AsSpan(2));
        return m;
    }

    /// <summary>The content of a text message: the text with its u16 byte count.</summary>
    public static byte[] TextContent(string text)
    {
        using var s = new StreamTool();
        s.WriteUTF8String(text);
        return s.ToArray();
    }

    /// <summary>Frames message bytes. A message whose payload would not fit the 16-bit length is refused.</summary>
    public static byte[] MakeData(byte[] data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        bool compress = data.Length > CompressLen;
        byte[] payload = compress ? ZlibHelper.CompressBytes(data, 1) : (byte[])data.Clone();
        if (payload.Length > MaxPayload)
            throw new ArgumentException($"a message of {data.Length} bytes gives a payload of {payload.Length} bytes; a frame holds at most {MaxPayload}");
        SecurityUtil.Xor(payload);
        ushort crc = Crc16.CalculateCrc16(payload);
        using var s = new StreamTool();
        s.WriteUShort((ushort)(payload.Length + 3));
        s.WriteBool(compress);
        s.WriteUShort(crc);
        s.Write(payload, 0, payload.Length);
        return s.ToArray();
    }
}
