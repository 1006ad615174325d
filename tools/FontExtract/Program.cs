/*
 * Pulls chosen fonts out of a compiled assembly by parsing its bytes, without loading it as code.
 * Extract fetches the whole resource blob, turns its index into a map from path to position, then
 * checks and writes the requested fonts one at a time; Main wraps it and turns expected failures
 * into exit codes. Entry offsets count from the data start that ReadIndex reports, so the two go
 * together. The first bad path ends the run, and fonts written before it stay on disk.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace NitroLane.Tools.FontExtract;

/// <summary>
/// Copies font files out of an assembly's "!AvaloniaResources" manifest resource:
/// <c>FontExtract ASSEMBLY OUTDIR RESOURCEPATH...</c> writes each resource path's file under OUTDIR by its
/// file name. The resource is [int32 index length][index][data]; the index is [int32 version][int32 count]
/// then per entry [length-prefixed UTF-8 path][int32 offset][int32 size], offsets from the start of the data.
/// Any other layout is an error (in MSBuild's format, so the build stops with it) rather than a guess.
/// </summary>
public static class Program
{
    public const string ResourceName = "!AvaloniaResources";
    const int KnownIndexVersion = 2;

    /// <summary>
    /// Returns 0 on success, 2 for too few arguments and 1 for the failures caught below; an
    /// exception of another type passes through.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: FontExtract ASSEMBLY OUTDIR RESOURCEPATH...");
            return 2;
        }
        try
        {
            Extract(args[0], args[1], args[2..]);
            return 0;
        }
        catch (Exception e) when (e is FormatException or IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            // MSBuild's canonical error form, so Exec reports it as a build error.
            Console.Error.WriteLine($"FontExtract : error FE0001 : cannot take fonts out of {args[0]}: {e.Message}");
            return 1;
        }
    }

    public static void Extract(string assembly, string outDir, IReadOnlyList<string> paths)
    {
        byte[] blob = ReadManifestResource(assembly, ResourceName);
        var index = ReadIndex(blob, out int dataStart);
        Directory.CreateDirectory(outDir);
        foreach (string path in paths)
        {
            if (!index.TryGetValue(path, out var e))
                throw new FormatException($"{path} is not in {ResourceName} (it holds {string.Join(", ", index.Keys)})");
            // The sum is made in long because a large offset plus a large size could wrap negative
            // as int and pass. The lower bound on size also guarantees the four bytes IsFont
            // reads.
            if (e.Offset < 0 || e.Size < 12 || (long)dataStart + e.Offset + e.Size > blob.Length)
                throw new FormatException($"{path} lies outside the resource (offset {e.Offset}, size {e.Size})");
            int start = dataStart + e.Offset;
            if (!IsFont(blob.AsSpan(start, 4)))
                throw new FormatException($"{path} does not start like a TrueType or OpenType font");
            // Only the file name is kept, so two paths ending in the same name share one target
            // and the later wins.
            string target = Path.Combine(outDir, Path.GetFileName(path));
            // Writing beside the target and then moving means a write that fails midway leaves an
            // existing target as it was.
            string temp = target + ".tmp";
            File.WriteAllBytes(temp, blob.AsSpan(start, e.Size).ToArray());
            File.Move(temp, target, overwrite: true);
            Console.WriteLine($"{path} -> {target} ({e.Size} bytes)");
        }
    }

    static byte[] ReadManifestResource(string assembly, string name)
    {
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata || pe.PEHeaders.CorHeader == null) throw new FormatException("not a .NET assembly");
        var md = pe.GetMetadataReader();
        foreach (var handle in md.ManifestResources)
        {
            var res = md.GetManifestResource(handle);
            if (md.GetString(res.Name) != name) continue;
            if (!res.Implementation.IsNil) throw new FormatException($"{name} is not embedded in the assembly");
            var dir = pe.PEHeaders.CorHeader.ResourcesDirectory;
            var reader = pe.GetSectionData(dir.RelativeVirtualAddress).GetReader(0, dir.Size);
            // Leaves room for the four-byte length prefix, and keeps the offset within int range
            // for the cast below.
            if (res.Offset < 0 || res.Offset > reader.Length - 4) throw new FormatException($"{name} lies outside the resources");
            reader.Offset = (int)res.Offset;
            int length = reader.ReadInt32();
            // Twelve bytes is the least ReadIndex can parse: the index length, version and count.
            if (length < 12 || length > reader.RemainingBytes) throw new FormatException($"{name} has a bad length ({length})");
            return reader.ReadBytes(length);
        }
        throw new FormatException($"the assembly has no resource named {name}");
    }

    public readonly record struct Entry(int Offset, int Size);

    public static Dictionary<string, Entry> ReadIndex(byte[] blob, out int dataStart)
    {
        using var br = new BinaryReader(new MemoryStream(blob, writable: false), Encoding.UTF8);
        try
        {
            int indexLength = br.ReadInt32();
            if (indexLength < 8 || indexLength > blob.Length - 4) throw new FormatException($"bad index length ({indexLength})");
            // With an index length of 40 the data starts at 44, and 32 bytes remain after version
            // and count, room for at most 3 entries.
            dataStart = 4 + indexLength;
            int version = br.ReadInt32();
            if (version != KnownIndexVersion) throw new FormatException($"index version {version}, expected {KnownIndexVersion}");
            int count = br.ReadInt32();
            // An entry takes at least 9 bytes (a one-byte path length and two integers).
            if (count < 0 || count > (indexLength - 8) / 9) throw new FormatException($"bad entry count ({count})");
            var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string path = br.ReadString();
                // Arguments are evaluated left to right, so offset is read before size; a repeated
                // path replaces the earlier entry.
                map[path] = new Entry(br.ReadInt32(), br.ReadInt32());
                // The reader spans the whole blob, so running past the index into the data need
                // not raise an end-of-stream error.
                if (br.BaseStream.Position > dataStart) throw new FormatException("the index runs into the data");
            }
            if (br.BaseStream.Position != dataStart) throw new FormatException("the index length does not match its entries");
            return map;
        }
        catch (EndOfStreamException)
        {
            throw new FormatException("the index ends early");
        }
    }

    static bool IsFont(ReadOnlySpan<byte> b)
    {
        // Joins the bytes big-endian, so 00 01 00 00 gives 0x00010000 whatever the machine's byte
        // order.
        uint tag = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;
    }
}
