using System.Diagnostics;

namespace NitroLane.Tests.Net;

/// <summary>
/// Random and mutated byte streams through the frame reader: nothing escapes it, it never hangs, its memory
/// stays bounded, and streams left whole still give back exactly their messages. The full run is
/// <c>NITROLANE_NET_FUZZ=1000000 dotnet test tests/Game.Tests --filter NetFrameFuzzTests</c>.
/// </summary>
public class NetFrameFuzzTests
{
    const int DefaultStreams = 150_000;

    sealed record Sample(byte[] Frame, ushort Code, byte[] Content);

    static List<Sample> Samples(System.Random r)
    {
        var list = new List<Sample>();
        for (int i = 0; i < 160; i++)
        {
            int n = i % 4 == 0 ? 0 : r.Next(0, 300);
            var content = new byte[n];
            r.NextBytes(content);
            ushort code = (ushort)r.Next(0, 65536);
            list.Add(new Sample(WireFormat.FrameOf(code, content), code, content));
        }
        for (int i = 0; i < 16; i++)
        {
            // Compressed ones: long and repetitive, some with a broken deflate stream under a good CRC.
            var content = new byte[r.Next(20001, 60000)];
            for (int k = 0; k < content.Length; k++) content[k] = (byte)(k / 97 % 5);
            ushort code = (ushort)r.Next(0, 65536);
            byte[] packed = WireFormat.Deflate(WireFormat.Message(code, content));
            if (i % 4 == 3) packed[r.Next(2, packed.Length)] ^= 0x5A;
            list.Add(new Sample(WireFormat.Frame(packed, compressed: true), code, i % 4 == 3 ? null : content));
        }
        // One that claims a great deal: 8 MiB of zeros in about 8 KB.
        list.Add(new Sample(WireFormat.Frame(WireFormat.Deflate(new byte[8 << 20], 9), compressed: true), 0, null));
        return list;
    }

    [Fact]
    public void RandomAndMutatedStreams_NeverBreakTheReader()
    {
        int streams = int.TryParse(Environment.GetEnvironmentVariable("NITROLANE_NET_FUZZ"), out int n) && n > 0 ? n : DefaultStreams;
        var r = new System.Random(20261225);
        var samples = Samples(r);
        var reader = new NetFrameReader();
        var got = new List<NetMessage>();
        Func<NetMessage, bool> sink = m => { got.Add(m); return true; };
        var buffer = new MemoryStream();
        var whole = new List<Sample>();
        long before = GC.GetTotalMemory(true), peak = 0, checkedWhole = 0;
        var clock = Stopwatch.StartNew();

        for (int s = 0; s < streams; s++)
        {
            buffer.SetLength(0);
            whole.Clear();
            int kind = r.Next(10);
            if (kind == 0)
            {
                var junk = new byte[r.Next(0, 400)];
                r.NextBytes(junk);
                buffer.Write(junk);
            }
            else
            {
                int frames = r.Next(1, 5);
                for (int f = 0; f < frames; f++)
                {
                    // The big one rarely: it costs a megabyte of inflating to refuse.
                    var sample = samples[r.Next(samples.Count - (s % 1000 == 0 ? 0 : 1))];
                    whole.Add(sample);
                    buffer.Write(sample.Frame);
                }
            }
            byte[] bytes = buffer.ToArray();
            bool mutated = kind >= 4 && bytes.Length > 0;
            if (mutated) bytes = Mutate(bytes, r);

            reader.Clear();
            got.Clear();
            int at = 0;
            while (at < bytes.Length)
            {
                int chunk = Math.Min(bytes.Length - at, r.Next(1, 1500));
                reader.Feed(bytes.AsSpan(at, chunk), sink);
                at += chunk;
                Assert.InRange(reader.Buffered, 0, NetFrameReader.Capacity);
            }
            foreach (var m in got) Assert.InRange(m.Content.Length, 0, NetFrame.MaxInflated);
            if (!mutated && kind != 0)
            {
                var expected = whole.Where(w => w.Content != null).ToList();
                Assert.Equal(expected.Count, got.Count);
                for (int i = 0; i < got.Count; i++)
                {
                    Assert.Equal(expected[i].Code, got[i].ProtoCode);
                    Assert.True(expected[i].Content.AsSpan().SequenceEqual(got[i].Content), $"stream {s}, message {i}");
                }
                Assert.Equal(0, reader.Buffered);
                checkedWhole++;
            }
            if ((s & 0x3FFF) == 0) peak = Math.Max(peak, GC.GetTotalMemory(false) - before);
        }
        Assert.True(checkedWhole > streams / 5, $"only {checkedWhole} whole streams were checked");
        // Bounded: the reader's buffer, one inflated megabyte at a time, and garbage the collector takes.
        Assert.True(peak < 256 << 20, $"memory grew by {peak >> 20} MiB");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(Math.Max(60, streams / 10_000)), $"{streams} streams took {clock.Elapsed}");
    }

    /// <summary>Cuts, flips, lengthens or rewrites a length field of a stream.</summary>
    static byte[] Mutate(byte[] b, System.Random r)
    {
        switch (r.Next(5))
        {
            case 0: return b[..r.Next(0, b.Length)];
            case 1:
                {
                    var c = (byte[])b.Clone();
                    for (int i = r.Next(1, 4); i > 0; i--) c[r.Next(c.Length)] ^= (byte)(1 << r.Next(8));
                    return c;
                }
            case 2:
                {
                    var extra = new byte[r.Next(1, 200)];
                    r.NextBytes(extra);
                    int at = r.Next(0, b.Length + 1);
                    return b[..at].Concat(extra).Concat(b[at..]).ToArray();
                }
            case 3:
                {
                    var c = (byte[])b.Clone();
                    if (c.Length >= 2) { c[0] = (byte)r.Next(256); c[1] = (byte)r.Next(256); }
                    return c;
                }
            default:
                {
                    // A longer length field than the frame has: the reader waits for bytes that never come.
                    var c = (byte[])b.Clone();
                    if (c.Length >= 2)
                    {
                        int length = (c[0] | c[1] << 8) + r.Next(1, 3000);
                        c[0] = (byte)length;
                        c[1] = (byte)(Math.Min(length, 65535) >> 8);
                    }
                    return c;
                }
        }
    }
}
