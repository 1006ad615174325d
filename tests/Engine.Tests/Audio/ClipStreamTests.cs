namespace NitroLane.Engine.Tests.Audio;

public class ClipStreamTests
{
    static AudioClip Clip(int frames, int channels, int rate = 1000)
    {
        var data = new short[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = (short)(i + 1); // no zero inside the clip
        return new AudioClip { name = "Loop", frequency = rate, channels = channels, samples = frames, length = frames / (float)rate, Data = data };
    }

    [Theory]
    // frames in the clip, channels, block frames, start seconds, blocks read
    [InlineData(100, 1, 32, 0f, 20)]     // blocks that straddle the loop point
    [InlineData(100, 2, 100, 0f, 5)]     // a block exactly one loop long
    [InlineData(100, 2, 7, 0.05f, 60)]   // starting mid-clip
    [InlineData(3, 1, 10, 0f, 4)]        // a clip shorter than a block wraps several times inside it
    [InlineData(441, 2, 1024, 0.25f, 9)] // odd sizes, start beyond the clip wraps into it
    public void ALoop_FeedsEveryFrame_InOrder_AcrossTheLoopPoint(int frames, int channels, int blockFrames, float from, int blocks)
    {
        var clip = Clip(frames, channels);
        var stream = new ClipStream(clip, loop: true, from);
        int start = (int)Math.Round(from * clip.frequency) % frames;
        var fed = new List<short>();
        var block = new short[blockFrames * channels];
        for (int b = 0; b < blocks; b++)
        {
            Assert.Equal(blockFrames, stream.Read(block));
            fed.AddRange(block);
        }
        Assert.DoesNotContain((short)0, fed); // no silence anywhere, so no gap at a loop point
        for (int f = 0; f < fed.Count / channels; f++)
            for (int c = 0; c < channels; c++)
                Assert.Equal(clip.Data[(start + f) % frames * channels + c], fed[f * channels + c]);
        Assert.False(stream.Ended);
    }

    [Fact]
    public void WithoutLooping_TheLastBlockEndsInSilence_AndTheStreamEnds()
    {
        var clip = Clip(10, 1);
        var stream = new ClipStream(clip, loop: false);
        var block = new short[4];
        Assert.Equal((4, false), (stream.Read(block), stream.Ended));
        Assert.Equal((4, false), (stream.Read(block), stream.Ended));
        Assert.Equal(2, stream.Read(block));
        Assert.Equal(new short[] { 9, 10, 0, 0 }, block);
        Assert.True(stream.Ended);
        Assert.Equal(0, stream.Read(block));
        Assert.Equal(new short[4], block);
    }

    [Theory]
    // loop, seek seconds, expected next frame
    [InlineData(true, 0.025f, 25)]
    [InlineData(true, 0.125f, 25)]  // wraps into the clip
    [InlineData(false, 0.125f, 100)] // clamped to the end
    [InlineData(false, -1f, 0)]
    public void Seek_MovesTheNextFrame(bool loop, float seconds, int frame)
    {
        var stream = new ClipStream(Clip(100, 1), loop);
        stream.Seek(seconds);
        Assert.Equal(frame, stream.Frame);
    }

    [Fact]
    public void AClipWithoutSamples_FeedsSilence()
    {
        var stream = new ClipStream(new AudioClip { name = "Empty" }, loop: true);
        var block = new short[8];
        Array.Fill(block, (short)5);
        Assert.Equal(0, stream.Read(block));
        Assert.Equal(new short[8], block);
    }
}
