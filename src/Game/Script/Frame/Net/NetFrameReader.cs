namespace NitroLane;

/// <summary>
/// Takes frames out of the received bytes. Its buffer never grows: it holds at most one incomplete frame, and
/// what arrives is taken in as far as it fits, frame by frame. A frame whose CRC does not match, whose
/// compressed payload does not inflate or inflates past <see cref="NetFrame.MaxInflated"/>, or that is too
/// short to hold a protocol code is dropped and counted; the frames after it are read as usual.
/// No input makes it throw.
/// </summary>
public sealed class NetFrameReader
{
    /// <summary>Room for the largest frame: the length field and 65535 bytes after it.</summary>
    public const int Capacity = 2 + NetFrame.MaxLength;

    readonly byte[] m_Buffer = new byte[Capacity];
    int m_Count;

    /// <summary>Bytes held that are not yet a whole frame.</summary>
    public int Buffered => m_Count;
    /// <summary>Good messages taken so far.</summary>
    public long Messages { get; private set; }
    /// <summary>Frames dropped so far, and why the last one was.</summary>
    public long Dropped { get; private set; }
    public string LastDropReason { get; private set; }

    /// <summary>
    /// Adds received bytes and hands every whole, good message to <paramref name="sink"/> in order. Stops and
    /// returns false as soon as the sink refuses one (the rest of the bytes are not taken).
    /// </summary>
    public bool Feed(ReadOnlySpan<byte> data, Func<NetMessage, bool> sink)
    {
        while (!data.IsEmpty)
        {
            int n = Math.Min(data.Length, Capacity - m_Count);
            data[..n].CopyTo(m_Buffer.AsSpan(m_Count));
            m_Count += n;
            data = data[n..];
            if (!TakeFrames(sink)) return false;
        }
        return true;
    }

    public void Clear() => m_Count = 0;

    bool TakeFrames(Func<NetMessage, bool> sink)
    {
        int at = 0;
        bool go = true;
        while (go && m_Count - at >= 2)
        {
            int length = m_Buffer[at] | m_Buffer[at + 1] << 8;
            if (m_Count - at < 2 + length) break; // the rest comes with the next read
            var body = new ReadOnlySpan<byte>(m_Buffer, at + 2, length);
            at += 2 + length;
            if (length < 3) { Drop($"a length of {length} leaves no room for the flag and CRC"); continue; }
            var m = Decode(body);
            if (m is { } message)
            {
                Messages++;
                go = sink(message);
            }
        }
        if (at > 0)
        {
            Array.Copy(m_Buffer, at, m_Buffer, 0, m_Count - at);
            m_Count -= at;
        }
        return go;
    }

    NetMessage? Decode(ReadOnlySpan<byte> body)
    {
        bool compressed = body[0] == 1;
        ushort crc = (ushort)(body[1] | body[2] << 8);
        var sent = body[3..];
        ushort actual = Crc16.CalculateCrc16(sent);
        if (actual != crc) return Drop($"CRC 0x{actual:X4} of the payload, 0x{crc:X4} in the frame");
        byte[] payload = SecurityUtil.Xor(sent.ToArray());
        if (compressed)
        {
            try
            {
                payload = ZlibHelper.DeCompressBytes(payload, NetFrame.MaxInflated);
            }
            catch (Exception e)
            {
                return Drop($"the compressed payload does not inflate: {e.Message}");
            }
        }
        if (payload.Length < 2) return Drop($"a message of {payload.Length} bytes has no protocol code");
        ushort code = (ushort)(payload[0] | payload[1] << 8);
        return new NetMessage(code, payload.AsSpan(2).ToArray());
    }

    NetMessage? Drop(string why)
    {
        Dropped++;
        LastDropReason = why;
        return null;
    }
}
