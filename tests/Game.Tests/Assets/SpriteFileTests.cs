/*
 * Verifies the committed sprite PNGs against the drawing table and the table against the names the
 * game uses. For each path, ReadPng checks the file's structure and joins its compressed data,
 * Unfilter turns that into RGBA pixels, and these must equal a fresh SpriteTable.RenderRgba. The
 * other tests need no decoding: they look up names used by screens and data tables in
 * SpriteTable.All, and the per-path test then vouches for the files behind them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using NitroLane.Tools.ArtGen;

namespace NitroLane.Tests.Assets;

public class SpriteFileTests
{
    public static TheoryData<string> Paths => new(SpriteTable.All.Select(d => d.Path));

    // Sprites the screens load by fixed name; a missing one would leave an image blank in the game.
    public static TheoryData<string> LoadedByScreens => new(new[]
    {
        "GameRun/UI/Sprites/ProgressYellow", "GameRun/UI/Sprites/ProgressBestYellow", "GameRun/UI/Sprites/SliderPointYellow",
        "GameStart/UI/Sprites/SettingOpen", "GameStart/UI/Sprites/SettingClose",
        "GameStart/UI/Sprites/AudioOpenIcon", "GameStart/UI/Sprites/AudioCloseIcon",
        "GameStart/UI/Sprites/ShockOpenIcon", "GameStart/UI/Sprites/ShockCloseIcon",
        "Category/UI/Sprites/CategoryPropertyUp", "Category/UI/Sprites/CategoryPropertyUpGrey",
        "Manual/UI/Sprites/ShopNavABut", "Manual/UI/Sprites/ShopNavBBut",
        "Manual/UI/Sprites/ManualCarDetalButYellow", "Manual/UI/Sprites/ManualCarDetalButGrey",
    }.Concat(new[] { "A", "B", "C", "S" }.SelectMany(r => new[]
    {
        $"Category/UI/Sprites/CategoryCar{r}TypeBg", $"Category/UI/Sprites/CategoryTitleRank{r}",
        $"Manual/UI/Sprites/ManualPropRank{r}Bg", $"Manual/UI/Sprites/ManualConvert{r}Bg",
    })));

    static string FileOf(string path) => Path.Combine(RepoFiles.Resources, path + ".png");

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: the register starts with all bits set, takes each byte lowest
    /// bit first and is inverted at the end.
    /// </summary>
    static uint Crc(byte[] data, int offset, int count)
    {
        uint crc = 0xFFFFFFFF;
        for (int i = offset; i < offset + count; i++)
        {
            crc ^= data[i];
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>Checks the chunk structure and CRCs; returns width, height and the joined IDAT data.</summary>
    static (int Width, int Height, byte[] Idat) ReadPng(byte[] file)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        var chunks = new List<string>();
        using var idat = new MemoryStream();
        int width = 0, height = 0, pos = 8;
        while (pos < file.Length)
        {
            // A chunk has 12 bytes besides its body: length, type and CRC, four each. An empty
            // chunk such as IEND is therefore exactly 12 long.
            Assert.True(pos + 12 <= file.Length, "truncated chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // Rejects negative and overlong lengths before they are used to slice the file.
            Assert.InRange(length, 0, file.Length - pos - 12);
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4 and the count of length + 4.
            Assert.True(Crc(file, pos + 4, length + 4) == stored, $"bad CRC in {type} chunk");
            var body = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                Assert.Equal(13, length);
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..].ToArray());   // 8-bit RGBA, deflate, no interlace
            }
            else if (type == "IDAT") idat.Write(body);
            // Recorded in file order, so that the first and last chunk can be checked after the
            // loop.
            chunks.Add(type);
            pos += 12 + length;
        }
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        Assert.Contains("IDAT", chunks);
        // IDAT chunks are pieces of one zlib stream, so only the joined bytes can be decompressed.
        return (width, height, idat.ToArray());
    }

    /// <summary>
    /// Inflates the image data and undoes PNG's per-row filters. Rows must be handled top to bottom
    /// and bytes left to right, because each prediction reads pixels already restored.
    /// </summary>
    static byte[] Unfilter(byte[] idat, int width, int height)
    {
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] data = raw.ToArray();
        int stride = width * 4;
        // Each row carries one filter byte before its pixels: a 2 x 2 image has 2 * (8 + 1) = 18
        // bytes.
        Assert.Equal(height * (stride + 1), data.Length);
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = data[y * (stride + 1)];
            Assert.InRange(filter, (byte)0, (byte)4);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), four bytes to a pixel. Those outside the image count as 0.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                // Used by filter 4 (Paeth), which picks the neighbour closest to a + b - c, with
                // ties going to a, then b. For a = 100, b = 120, c = 110 the estimate is 110, the
                // distances are 10, 10 and 0, and c is chosen.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                };
                // The sum wraps modulo 256, as the filter defines: 200 + 100 is stored as 44.
                pixels[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return pixels;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void CommittedFile_IsValidPngOfDeclaredSizeMatchingFreshDrawing(string path)
    {
        SpriteDef def = SpriteTable.Find(path);
        var (width, height, idat) = ReadPng(File.ReadAllBytes(FileOf(path)));
        Assert.Equal((def.Width, def.Height), (width, height));
        byte[] pixels = Unfilter(idat, width, height);
        // Pixels, not bytes, are compared: a different deflate library may pack the same image differently.
        Assert.True(SpriteTable.RenderRgba(def).AsSpan().SequenceEqual(pixels), $"{path}.png differs from a fresh drawing; run ArtGen");
        int visible = 0;
        // Starts at 3 and steps by 4 to visit only alpha bytes. More than a tenth of the pixels
        // must be over half opaque, which catches a drawing that is valid but blank.
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) visible++;
        Assert.True(visible > width * height / 10, $"{path} is almost empty");
    }

    [Theory]
    [MemberData(nameof(LoadedByScreens))]
    public void SpriteNamedByTheScreens_IsInTheTable(string path)
    {
        Assert.Contains(SpriteTable.All, d => d.Path == path);
    }

    [Fact]
    public void Table_HasEachPathOnce()
    {
        // A repeated path would make two drawings claim one file.
        Assert.Equal(SpriteTable.All.Count, SpriteTable.All.Select(d => d.Path).Distinct().Count());
    }

    // Sprite columns of the data tables: every name they give must have a drawn sprite.
    [Theory]
    [InlineData("Car.tsv", "ShowSprite", "Cars/")]
    [InlineData("Car.tsv", "LockSprite", "Cars/")]
    [InlineData("Prop.tsv", "PropSprite", "Manual/UI/Sprites/")]
    public void SpriteNamedByADataTable_IsInTheTable(string file, string column, string folder)
    {
        // Line 1 names the columns, lines 2 and 3 give types and notes, rows follow.
        string[] lines = File.ReadAllLines(Path.Combine(RepoFiles.Root, "data", "tables", file)).Where(l => l.Length > 0).ToArray();
        // IndexOf gives -1 for an absent column, so the next line reports it by name before the
        // index is used on any row.
        int index = Array.IndexOf(lines[0].Split('\t'), column);
        Assert.True(index >= 0, $"{file} has no column {column}");
        // Blank lines are already removed, so the three skipped here are the heading lines.
        string[] names = lines.Skip(3).Select(l => l.Split('\t')[index].Trim()).ToArray();
        // Without this, a table with no rows would pass, as there would be no name to miss.
        Assert.NotEmpty(names);
        // Table names carry no folder, so the one given for the column is put in front before
        // matching the full path. All misses are collected to be reported together.
        var missing = names.Where(n => !SpriteTable.All.Any(d => d.Path == folder + n)).ToArray();
        Assert.True(missing.Length == 0, $"no sprite for: {string.Join(", ", missing)}");
    }
}
