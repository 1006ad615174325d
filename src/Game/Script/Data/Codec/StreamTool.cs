using System.Buffers.Binary;
using System.Text;

namespace NitroLane;

/// <summary>
/// In-memory byte stream with little-endian typed reads and writes and u16-length-prefixed UTF-8 texts.
/// Reads past the end never fail: missing bytes read as zero.
/// </summary>
public class StreamTool : MemoryStream
{
    static readonly UTF8Encoding Utf8 = new(false, false);

    public StreamTool() { }

    /// <summary>Wraps the array without copying it; the stream has a fixed size.</summary>
    public StreamTool(byte[] buffer) : base(buffer, 0, buffer.Length, true, true) { }

    /// <summary>True once a typed read came up short at the end of the stream.</summary>
    public bool ReadPastEnd { get; private set; }

    /// <summary>Fills the zero-initialised span from the stream; a shortfall at the end leaves zeros.</summary>
    Span<byte> ReadWidth(Span<byte> buf)
    {
        int got = 0;
        while (got < buf.Length)
        {
            int n = Read(buf[got..]);
            if (n <= 0) break;
            got += n;
        }
        if (got < buf.Length) ReadPastEnd = true;
        return buf;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(ReadWidth(stackalloc byte[2]));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(ReadWidth(stackalloc byte[2]));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(ReadWidth(stackalloc byte[4]));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(ReadWidth(stackalloc byte[4]));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(ReadWidth(stackalloc byte[8]));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(ReadWidth(stackalloc byte[8]));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadWidth(stackalloc byte[4]));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadWidth(stackalloc byte[8]));

    public bool ReadBool()
    {
        int b = ReadByte();
        if (b < 0) ReadPastEnd = true;
        return b == 1;
    }

    public string ReadUTF8String()
    {
        int n = ReadUShort();
        if (n == 0) return string.Empty;
        if (TryGetBuffer(out var whole) && Position + n <= Length)
        {
            // The bytes are all there: decode them in place.
            string text = Utf8.GetString(whole.Array!, whole.Offset + (int)Position, n);
            Position += n;
            return text;
        }
        var bytes = new byte[n];
        ReadWidth(bytes);
        return Utf8.GetString(bytes);
    }

    void WriteWidth(Span<byte> bytes) => Write(bytes);

    public void WriteShort(short value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, value); WriteWidth(b); }
    public void WriteUShort(ushort value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, value); WriteWidth(b); }
    public void WriteInt(int value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, value); WriteWidth(b); }
    public void WriteUInt(uint value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, value); WriteWidth(b); }
    public void WriteLong(long value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, value); WriteWidth(b); }
    public void WriteULong(ulong value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, value); WriteWidth(b); }
    public void WriteFloat(float value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, value); WriteWidth(b); }
    public void WriteDouble(double value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, value); WriteWidth(b); }
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUTF8String(string str)
    {
        byte[] bytes = Utf8.GetBytes(str ?? string.Empty);
        // The length prefix is 16 bits: refuse before writing anything.
        if (bytes.Length >= 65536) throw new ArgumentException("字符串超出范围");
        WriteUShort((ushort)bytes.Length);
        Write(bytes, 0, bytes.Length);
    }
}
