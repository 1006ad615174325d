/*
 * Turns a list of named assets into the bytes of one bundle file and back, entirely in memory;
 * callers do the file reading and writing. Write lays out header and entries, then hashes that
 * body and appends the digest. TryRead goes the other way: it compares the digest first, then
 * parses the body, and reports bad bytes through its problem text. Both sides must keep the same
 * field order and widths, so a layout change has to be made in both.
 */
using System.Security.Cryptography;
using System.Text;

namespace NitroLane;

/// <summary>
/// The bundle file: "NLAB", version (u16), entry count (u32), then per entry the name (u16 length + UTF-8),
/// the kind (byte), the data (u32 length + bytes), and at the end the SHA-256 of everything before it.
/// The digest lets a damaged or cut-short file be refused as a whole instead of yielding half an asset.
/// </summary>
public static class AssetBundleFormat
{
    static readonly byte[] Magic = "NLAB"u8.ToArray();
    const ushort Version = 1;
    const int DigestLength = 32;
    /// <summary>
    /// Checked by TryRead before the count sizes its list.
    /// </summary>
    const int MaxEntries = 100_000;

    /// <summary>
    /// Bad entries throw ArgumentException, so no partial bundle is returned. One entry named "a"
    /// with 3 data bytes takes 2 + 1 + 1 + 4 + 3 = 11 bytes, giving 10 + 11 + 32 = 53 in all.
    /// </summary>
    public static byte[] Write(IEnumerable<BundleEntry> entries)
    {
        var list = entries.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            bw.Write(Magic);
            bw.Write(Version);
            bw.Write((uint)list.Count);
            foreach (var e in list)
            {
                if (string.IsNullOrEmpty(e.Name)) throw new ArgumentException("a bundle asset needs a name");
                if (!names.Add(e.Name)) throw new ArgumentException($"bundle asset '{e.Name}' is given twice");
                if (!Enum.IsDefined(e.Kind)) throw new ArgumentException($"bundle asset '{e.Name}' has no known kind");
                byte[] name = Encoding.UTF8.GetBytes(e.Name);
                if (name.Length > ushort.MaxValue) throw new ArgumentException("bundle asset name is too long");
                bw.Write((ushort)name.Length);
                bw.Write(name);
                bw.Write((byte)e.Kind);
                bw.Write((uint)e.Data.Length);
                bw.Write(e.Data);
            }
        }
        // Taken after the writer is disposed, which flushes it; leaveOpen keeps the stream usable
        // here.
        byte[] body = ms.ToArray();
        byte[] digest = SHA256.HashData(body);
        var all = new byte[body.Length + DigestLength];
        body.CopyTo(all, 0);
        digest.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>The entries of a bundle file's bytes; false with the reason when the bytes are not a whole bundle.</summary>
    public static bool TryRead(byte[] bytes, out List<BundleEntry> entries, out string problem)
    {
        entries = null;
        problem = null;
        // The 6 is version (2) plus count (4), so the shortest accepted file is an empty bundle of
        // 4 + 6 + 32 = 42 bytes.
        if (bytes == null || bytes.Length < Magic.Length + 6 + DigestLength) { problem = "too short for a bundle"; return false; }
        if (!bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { problem = "not a bundle file"; return false; }
        int bodyLength = bytes.Length - DigestLength;
        if (!SHA256.HashData(bytes.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(bytes.AsSpan(bodyLength))) { problem = "bundle digest does not match: the file is damaged"; return false; }
        try
        {
            // The stream stops at bodyLength, so no entry can read into the digest.
            using var br = new BinaryReader(new MemoryStream(bytes, 0, bodyLength, writable: false), Encoding.UTF8);
            br.ReadBytes(Magic.Length);
            ushort version = br.ReadUInt16();
            if (version != Version) { problem = $"bundle version {version} is not supported"; return false; }
            uint count = br.ReadUInt32();
            if (count > MaxEntries) { problem = "bundle holds too many entries"; return false; }
            var list = new List<BundleEntry>((int)count);
            for (int i = 0; i < count; i++)
            {
                int nameLength = br.ReadUInt16();
                string name = Encoding.UTF8.GetString(ReadExactly(br, nameLength));
                var kind = (BundleAssetKind)br.ReadByte();
                if (!Enum.IsDefined(kind)) { problem = $"bundle asset '{name}' has an unknown kind"; return false; }
                uint length = br.ReadUInt32();
                // Also keeps the cast to int below from overflowing, since bodyLength is an int; a
                // smaller overrun is caught by ReadExactly.
                if (length > bodyLength) { problem = $"bundle asset '{name}' runs past the end"; return false; }
                list.Add(new BundleEntry(name, kind, ReadExactly(br, (int)length)));
            }
            if (br.BaseStream.Position != bodyLength) { problem = "bundle has trailing bytes"; return false; }
            // Set only after the whole body has parsed, so a false result leaves entries null.
            entries = list;
            return true;
        }
        catch (EndOfStreamException)
        {
            problem = "bundle ends in the middle of an entry";
            return false;
        }
    }

    /// <summary>
    /// BinaryReader.ReadBytes returns a shorter array at the end of the stream instead of throwing;
    /// the exception here lets TryRead report the cut.
    /// </summary>
    static byte[] ReadExactly(BinaryReader br, int count)
    {
        var b = br.ReadBytes(count);
        if (b.Length != count) throw new EndOfStreamException();
        return b;
    }
}
