using System.Buffers.Binary;
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

/// <summary>
/// The game's icon: a road running to the horizon under a nitro bolt, on a rounded night-blue tile. Drawn in
/// proportion to the canvas, so every size of the Windows icon file is drawn at its own size, not scaled.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes in the Windows icon file.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static void Draw(Canvas c)
    {
        double s = c.Width / 256.0;
        double P(double v) => v * s;
        Sdf tile = RoundRect(P(8), P(8), P(240), P(240), P(52));
        c.Shadow(tile, 0, P(3), P(5), new Rgba(0, 0, 0.05, 0.45));
        c.Fill(tile, Vertical(P(8), P(248), Palette.NavyLight.Lighter(0.1), Palette.Navy));
        // A glow on the horizon behind the road's far end.
        c.Fill(tile.And(Circle(P(128), P(92), P(120))), Radial(P(128), P(92), P(120), Palette.Orange.WithA(0.55), Palette.Orange.WithA(0)));

        Sdf road = Polygon((P(34), P(248)), (P(116), P(88)), (P(140), P(88)), (P(222), P(248))).And(tile);
        c.Fill(road, Vertical(P(88), P(248), Rgba.Hex(0x4A5470), Rgba.Hex(0x2A3148)));
        c.Fill(Capsule(P(116), P(88), P(40), P(240), P(3.2)).And(tile), Palette.White.WithA(0.85));
        c.Fill(Capsule(P(140), P(88), P(216), P(240), P(3.2)).And(tile), Palette.White.WithA(0.85));
        // Centre dashes, shorter and thinner towards the horizon.
        for (int i = 0; i < 4; i++)
        {
            double y0 = 96 + 40 * i * (1 + 0.25 * i), len = 10 + 9 * i, half = 1.6 + 1.4 * i;
            if (y0 > 240) break;
            c.Fill(Polygon((P(128 - half * 0.8), P(y0)), (P(128 + half * 0.8), P(y0)), (P(128 + half), P(Math.Min(y0 + len, 246))), (P(128 - half), P(Math.Min(y0 + len, 246)))).And(tile), Palette.Yellow);
        }

        Sdf bolt = Polygon((P(150), P(30)), (P(82), P(138)), (P(122), P(138)), (P(100), P(222)), (P(176), P(104)), (P(134), P(104)), (P(162), P(30)));
        c.Body(bolt, Vertical(P(30), P(222), Palette.Yellow.Lighter(0.45), Palette.Orange), Palette.Orange.Darker(0.55), Math.Max(1, P(6)), P(8));
    }

    /// <summary>The icon drawn at one size, as PNG.</summary>
    public static byte[] Png(int size)
    {
        var canvas = new Canvas(size, size);
        Draw(canvas);
        return ArtGen.Png.Encode(size, size, canvas.ToRgba8());
    }

    /// <summary>A Windows icon file holding every size of <see cref="IcoSizes"/> as a PNG image.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        int offset = 6 + 16 * images.Length;
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Length);
        file.Write(head);
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(IcoSizes[i] & 0xFF); // 256 is written as 0
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var png in images) file.Write(png);
        return file.ToArray();
    }
}
