namespace NitroLane;

/// <summary>In-place XOR scrambler with a fixed repeating 22-byte key; applying it twice restores the input.</summary>
public static class SecurityUtil
{
    // Shared with the table packer and the socket server; changing it invalidates every packed table.
    static readonly byte[] xorScale =
    {
        0x4E, 0x69, 0x74, 0x72, 0x6F, 0x4C, 0x61, 0x6E, 0x65, 0x2A, 0x9D,
        0x3C, 0xB7, 0x11, 0xE4, 0x58, 0x06, 0xC3, 0x7A, 0xF2, 0x95, 0x2E,
    };

    public static byte[] Xor(byte[] buffer)
    {
        int k = xorScale.Length;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] ^= xorScale[i % k];
        return buffer;
    }
}
