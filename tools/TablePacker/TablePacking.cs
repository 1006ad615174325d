/*
 * Converts between a grid of cells and the bytes of a packed table. The plain stream holds the row
 * count, the column count and then the cells row by row. Packing scrambles before it compresses,
 * so reading must decompress first and then apply the same XOR again.
 */
namespace NitroLane.Tools;

/// <summary>Grid ⇄ packed ".data" bytes: cells → plain table stream → XOR scramble → zlib level 9.</summary>
public static class TablePacking
{
    public const int CompressionLevel = 9;

    public static byte[] PlainStream(string[][] rows)
    {
        // The width comes from the first row alone, so rows must be equally long or Unpack would
        // assign cells to wrong places.
        int columns = rows.Length == 0 ? 0 : rows[0].Length;
        using var stream = new StreamTool();
        stream.WriteInt(rows.Length);
        stream.WriteInt(columns);
        foreach (var row in rows)
            foreach (string cell in row)
                stream.WriteUTF8String(cell);
        return stream.ToArray();
    }

    public static byte[] Pack(string[][] rows) =>
        ZlibHelper.CompressBytes(SecurityUtil.Xor(PlainStream(rows)), CompressionLevel);

    /// <summary>The plain table stream of a packed file.</summary>
    public static byte[] Unscramble(byte[] packed) => SecurityUtil.Xor(ZlibHelper.DeCompressBytes(packed));

    /// <summary>Every cell of a packed file, header rows included.</summary>
    public static string[][] Unpack(byte[] packed, string displayName)
    {
        byte[] plain = Unscramble(packed);
        using var stream = new StreamTool(plain);
        int rows = stream.ReadInt(), columns = stream.ReadInt();
        // Checked before allocating: 3 rows of 4 cells need at least 24 bytes after the 8-byte
        // header. The long cast keeps the product from overflowing int.
        if (rows < 0 || columns < 0 || (long)rows * columns * 2 > plain.Length - 8)
            throw new InvalidDataException($"{displayName}: {rows} rows of {columns} cells do not fit in the file");
        var grid = new string[rows][];
        for (int r = 0; r < rows; r++)
        {
            grid[r] = new string[columns];
            for (int c = 0; c < columns; c++) grid[r][c] = stream.ReadUTF8String();
            if (stream.ReadPastEnd) throw new InvalidDataException($"{displayName}: cut short in row {r + 1}");
        }
        return grid;
    }
}
