/*
 * Computes a checksum one byte at a time from two 256-entry lookup tables, which the static
 * constructor fills before first use.
 */
namespace NitroLane;

/// <summary>CRC-16/MODBUS, table driven, returned with its two bytes exchanged (hi byte first in the running state).</summary>
public static class Crc16
{
    static readonly byte[] _auchCRCHi = new byte[256];
    static readonly byte[] _auchCRCLo = new byte[256];

    static Crc16()
    {
        for (int i = 0; i < 256; i++)
        {
            int t = i;
            for (int k = 0; k < 8; k++)
                t = (t & 1) != 0 ? (t >> 1) ^ 0xA001 : t >> 1;
            // The Hi table holds the low byte of each entry: for i = 1, t ends as 0xC0C1, giving
            // 0xC1 here and 0xC0 in Lo.
            _auchCRCHi[i] = (byte)(t & 0xFF);
            _auchCRCLo[i] = (byte)(t >> 8);
        }
    }

    public static ushort CalculateCrc16(byte[] buffer) => CalculateCrc16((ReadOnlySpan<byte>)buffer);

    /// <summary>
    /// An empty buffer returns the starting value, 0xFFFF.
    /// </summary>
    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        byte hi = 0xFF, lo = 0xFF;
        foreach (byte b in buffer)
        {
            int i = hi ^ b;
            hi = (byte)(lo ^ _auchCRCHi[i]);
            lo = _auchCRCLo[i];
        }
        return (ushort)(hi << 8 | lo);
    }
}
