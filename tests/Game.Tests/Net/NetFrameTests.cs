/*
 * Checks the client's frame writer against a separate server-side implementation in WireFormat,
 * and the client's reader against frames built by either. A frame is a 16-bit little-endian
 * length, a compression flag, a 16-bit CRC and the payload; the length counts what follows it.
 * Frames go into a NetFrameReader in chunks of any size, and it passes finished messages to a sink
 * and keeps unfinished bytes for the next feed.
 */
namespace NitroLane.Tests.Net;

/// <summary>The frame both ways without a socket: what the client writes, and what its reader takes from a byte stream.</summary>
public class NetFrameTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on each run.
    /// </summary>
    static byte[] Bytes(int n, int seed = 1)
    {
        var b = new byte[n];
        new System.Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// The sink accepts each message, so a feed that returns false here is a failure.
    /// </summary>
    static List<NetMessage> Read(NetFrameReader reader, params byte[][] chunks)
    {
        var got = new List<NetMessage>();
        foreach (var c in chunks) Assert.True(reader.Feed(c, m => { got.Add(m); return true; }));
        return got;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(20000, false)]
    [InlineData(20001, true)]
    [InlineData(200000, true)]
    public void MakeData_CompressesOnlyAbove20000Bytes_AndTheServerSideOpensIt(int length, bool compressed)
    {
        // Repetitive content, so a large message fits a frame once compressed.
        byte[] message = new byte[length];
        // The largest value is 6 + 39 = 45 at length 200000, so the cast to byte loses nothing.
        for (int i = 0; i < length; i++) message[i] = (byte)(i % 7 + (i / 5000));
        byte[] frame = NetFrame.MakeData(message);

        Assert.Equal(compressed ? 1 : 0, frame[2]);
        // The 5 is the header: two length bytes, the flag and two CRC bytes.
        if (!compressed) Assert.Equal(5 + length, frame.Length);
        var payload = frame[5..];
        // The XOR is the writer's last step on the payload, after compression, so it is undone
        // first.
        if (compressed) Assert.Equal(message, WireFormat.Inflate(SecurityUtil.Xor(payload)));
        else Assert.Equal(message, SecurityUtil.Xor(payload));
    }

    [Fact]
    public void EmptyMessage_IsTheFiveByteFrameWithTheEmptyCrc()
    {
        // The length is 3 for the flag and CRC alone, and the CRC over no bytes stays at 0xFFFF.
        Assert.Equal(new byte[] { 3, 0, 0, 0xFF, 0xFF }, NetFrame.MakeData(Array.Empty<byte>()));
    }

    [Fact]
    public void MessageThatCannotFitAFrame_IsRefused_NotSentWithAWrappedLength()
    {
        // Random bytes do not compress: the payload would pass the 16-bit length field.
        var e = Assert.Throws<ArgumentException>(() => NetFrame.MakeData(Bytes(70000)));
        // The limit is 65535, the most a 16-bit length can hold, minus the 3 bytes of flag and
        // CRC.
        Assert.Contains("65532", e.Message);
    }

    [Fact]
    public void Reader_TakesWhatTheClientWrites()
    {
        var big = Bytes(30000);
        // Makes the first 25000 bytes equal so the message, which is over the compression limit,
        // shrinks enough to fit; the random tail keeps the content check strict.
        Array.Fill(big, (byte)9, 0, 25000);
        var got = Read(new NetFrameReader(),
            NetFrame.MakeData(WireFormat.Message(1006, WireFormat.Text("v1"))),
            NetFrame.MakeData(WireFormat.Message(77, big)));
        Assert.Equal(2, got.Count);
        Assert.Equal((ushort)1006, got[0].ProtoCode);
        Assert.Equal("v1", WireFormat.ReadText(got[0].Content));
        Assert.Equal((ushort)77, got[1].ProtoCode);
        Assert.Equal(big, got[1].Content);
    }

    /// <summary>
    /// The frame is 5 + 2 + 7 = 14 bytes, so these cuts fall inside the length, after it, after the
    /// flag, inside the CRC, at the end of the header, inside the code and inside the content.
    /// </summary>
    public static TheoryData<int> SplitPoints => new() { 1, 2, 3, 4, 5, 6, 11 };

    [Theory]
    [MemberData(nameof(SplitPoints))]
    public void FrameSplitOverTwoReads_IsTakenWholeAfterTheSecond(int cut)
    {
        byte[] frame = WireFormat.FrameOf(500, new byte[] { 1, 2, 3, 4, 5, 6, 7 });
        var reader = new NetFrameReader();
        Assert.Empty(Read(reader, frame[..cut]));
        Assert.Equal(cut, reader.Buffered);
        var got = Read(reader, frame[cut..]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, Assert.Single(got).Content);
        Assert.Equal(0, reader.Buffered);
    }

    [Fact]
    public void ManyFramesInOneRead_AllArriveInOrder()
    {
        var stream = new MemoryStream();
        for (int i = 0; i < 50; i++) stream.Write(WireFormat.FrameOf((ushort)(1000 + i), new[] { (byte)i }));
        var got = Read(new NetFrameReader(), stream.ToArray());
        Assert.Equal(Enumerable.Range(1000, 50).Select(i => (ushort)i), got.Select(m => m.ProtoCode));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), got.Select(m => m.Content[0]));
    }

    /// <summary>
    /// Each entry breaks one rule but still fills the size its length field claims, so the reader
    /// can find the start of the next frame. "Length below the header" claims 2 bytes where flag
    /// and CRC alone need 3.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "bad CRC", WireFormat.FrameOf(9, new byte[] { 1, 2, 3 }, crcDelta: 1) },
        { "flagged but not zlib", WireFormat.Frame(WireFormat.Message(9, new byte[] { 1, 2, 3 }), compressed: true) },
        { "inflates past 1 MiB", WireFormat.Frame(WireFormat.Deflate(new byte[(1 << 20) + 1]), compressed: true) },
        { "no protocol code", WireFormat.Frame(new byte[] { 7 }, compressed: false) },
        { "length below the header", new byte[] { 2, 0, 0, 0 } },
        { "zero length", new byte[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void BadFrame_IsDroppedAndCounted_AndTheNextGoodFrameStillArrives(string what, byte[] bad)
    {
        var reader = new NetFrameReader();
        byte[] good = WireFormat.FrameOf(1234, new byte[] { 42 });
        var got = Read(reader, bad.Concat(good).ToArray());
        var m = Assert.Single(got);
        Assert.True(m.ProtoCode == 1234 && m.Content.SequenceEqual(new byte[] { 42 }), what);
        Assert.Equal(1, reader.Dropped);
        Assert.Equal(0, reader.Buffered);
    }

    [Fact]
    public void ExactlyOneMiBInflated_IsStillTaken()
    {
        // Two bytes go to the protocol code, so the whole message inflates to exactly 1048576
        // bytes.
        byte[] message = WireFormat.Message(5, new byte[(1 << 20) - 2]);
        var got = Read(new NetFrameReader(), WireFormat.Frame(WireFormat.Deflate(message), compressed: true));
        Assert.Equal((1 << 20) - 2, Assert.Single(got).Content.Length);
    }

    [Fact]
    public void LargestFrame_FitsTheBuffer_AndAHugeFeedNeverGrowsIt()
    {
        var reader = new NetFrameReader();
        // The payload limit includes the two code bytes, hence the content is 2 shorter.
        byte[] largest = WireFormat.Frame(WireFormat.Message(3, new byte[NetFrame.MaxPayload - 2]), compressed: false);
        Assert.Equal(NetFrameReader.Capacity, largest.Length);
        var stream = new MemoryStream();
        for (int i = 0; i < 40; i++) stream.Write(largest);
        // One feed is 40 times the buffer's capacity, so it succeeds only if frames are handed out
        // while bytes are still being taken in.
        Assert.Equal(40, Read(reader, stream.ToArray()).Count);
    }

    [Fact]
    public void RefusingSink_StopsTheFeed_AndKeepsTheRest()
    {
        var reader = new NetFrameReader();
        var stream = new MemoryStream();
        for (int i = 0; i < 5; i++) stream.Write(WireFormat.FrameOf((ushort)i, new byte[] { 1 }));
        int taken = 0;
        // The sink returns false on the third message. That one still counts as taken, and the
        // remaining two frames of 2 + 3 + 2 + 1 = 8 bytes stay buffered.
        Assert.False(reader.Feed(stream.ToArray(), m => ++taken < 3));
        Assert.Equal(3, taken);
        Assert.Equal(2 * 8, reader.Buffered);
    }
}
