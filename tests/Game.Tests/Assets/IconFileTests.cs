/*
 * Compares the committed icon byte for byte with what AppIcon.Ico draws, and checks that the
 * project file names it. A second test walks the ICO structure itself, from header to directory to
 * images, so a mistake shared by generator and file is caught too.
 */
using System.Buffers.Binary;
using NitroLane.Tools.ArtGen;

namespace NitroLane.Tests.Assets;

/// <summary>The Windows icon file the executable is built with: the generator's, and well formed.</summary>
public class IconFileTests
{
    static readonly string IcoPath = Path.Combine(RepoFiles.Root, "src", "Game", "NitroLane.ico");

    [Fact]
    public void CommittedIconFile_IsWhatTheGeneratorDraws()
    {
        Assert.True(File.ReadAllBytes(IcoPath).AsSpan().SequenceEqual(AppIcon.Ico()),
            "src/Game/NitroLane.ico differs from a fresh generation: dotnet run --project tools/ArtGen -- src/Game/Assets/Resources --icon src/Game/NitroLane.ico");
        Assert.Contains("<ApplicationIcon>NitroLane.ico</ApplicationIcon>", File.ReadAllText(Path.Combine(RepoFiles.Root, "src", "Game", "NitroLane.csproj")));
    }

    [Fact]
    public void IconFile_HoldsEverySizeAsAPngOfThatSize()
    {
        byte[] ico = File.ReadAllBytes(IcoPath);
        // The six-byte header holds a reserved 0, type 1 for icons, and the image count.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        // The width is a single byte, so 256 is stored as 0. Matching the whole list also fixes
        // count and order, which keeps the IcoSizes index below in range.
        Assert.Equal(AppIcon.IcoSizes, Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]));
        // Image data starts right after the directory: 3 images would give 6 + 48 = 54.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = AppIcon.IcoSizes[i];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // images follow each other, in order, nothing between
            var png = ico.AsSpan(offset, length);
            Assert.True(png[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"image {size} is not a PNG");
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[16..])); // IHDR width
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[20..])); // IHDR height
            end = offset + length;
        }
        // The last image must end the file, with no bytes trailing.
        Assert.Equal(ico.Length, end);
    }
}
