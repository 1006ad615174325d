using System.Buffers.Binary;
using System.Text;
using NitroLane.Tools.SoundGen;

namespace NitroLane.Tests.Assets;

public class SoundFileTests
{
    // Name, shortest and longest sensible length in seconds, and whether it is a music loop.
    public static TheoryData<string, double, double, bool> Sounds => new()
    {
        { "ButClick", 0.03, 0.15, false },
        { "GameStartAudio", 0.5, 1.5, false },
        { "UpLevel", 0.4, 1.2, false },
        { "CountTimeAudio", 0.1, 0.4, false },   // must end well before the next number
        { "CountTimeGo", 0.3, 1.0, false },
        { "ObstaclCarAudio", 0.4, 1.2, false },
        { "RoadBlockAudio", 0.2, 0.6, false },
        { "BombExplore", 1.0, 2.5, false },
        { "BounceCoinAudio", 0.2, 0.6, false },
        { "TimeBounceAudio", 0.3, 0.9, false },
        { "SuccessResultAudio", 1.0, 3.0, false },
        { "CBCarMove", 2.0, 4.0, true },
        { "BounceSpeedAudio", 2.0, 4.0, true },
    };

    static IEnumerable<object[]> Rows => Sounds;

    public static TheoryData<string> Names => new(Rows.Select(row => (string)row[0]));

    public static TheoryData<string> Loops => new(Rows.Where(row => (bool)row[3]).Select(row => (string)row[0]));

    // -1 dBFS of full scale.
    const int PeakLimit = 29205;

    static string PathOf(string name) => Path.Combine(RepoFiles.Resources, "Audio", name + ".wav");

    /// <summary>Reads a RIFF/WAVE file chunk by chunk and returns its samples; fails on anything but 16-bit mono 44.1 kHz PCM.</summary>
    static short[] ReadPcm(byte[] file)
    {
        Assert.True(file.Length >= 44, "file too short for a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(file, 8, 4));
        bool sawFormat = false;
        for (int pos = 12; pos + 8 <= file.Length;)
        {
            string id = Encoding.ASCII.GetString(file, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(pos + 4));
            Assert.InRange(size, 0, file.Length - pos - 8);
            var body = file.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));           // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));      // mono
                Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(body[4..]));
                Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));  // byte rate
                Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));     // block align
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                sawFormat = true;
            }
            else if (id == "data")
            {
                Assert.True(sawFormat, "data chunk before fmt chunk");
                Assert.Equal(0, size % 2);
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                return samples;
            }
            pos += 8 + size + (size & 1);
        }
        Assert.Fail("no data chunk");
        return null;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void File_IsPcmWavOfExpectedLengthWithoutClipping(string name, double minSeconds, double maxSeconds, bool loop)
    {
        short[] samples = ReadPcm(File.ReadAllBytes(PathOf(name)));
        Assert.InRange(samples.Length / 44100.0, minSeconds, maxSeconds);
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, PeakLimit);   // audible, yet under -1 dBFS
        if (!loop)
        {
            // One-shots fade in and out, so they neither start nor stop with a click.
            Assert.InRange(Math.Abs((int)samples[0]), 0, 100);
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 100);
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_JoinsEndToStartLikeAnyOtherSample(string name)
    {
        short[] s = ReadPcm(File.ReadAllBytes(PathOf(name)));
        int n = s.Length;
        int maxStep = 0, maxCurve = 0;
        for (int i = 1; i < n; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        for (int i = 2; i < n; i++) maxCurve = Math.Max(maxCurve, Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));

        // The cut is a rising zero crossing: the last sample is below zero, the first at or above.
        Assert.True(s[n - 1] < 0 && s[0] >= 0, $"cut not at a rising zero crossing: last {s[n - 1]}, first {s[0]}");
        // The wrap is an ordinary step and an ordinary change of slope, so no click is heard.
        Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0, maxStep);
        Assert.InRange(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), 0, maxCurve);
        Assert.InRange(Math.Abs(s[1] - 2 * s[0] + s[n - 1]), 0, maxCurve);
        // Steps are largest at zero crossings, but a cut through a non-periodic waveform still
        // stands out against the average step.
        double typicalStep = 0;
        for (int i = 1; i < n; i++) typicalStep += Math.Abs(s[i] - s[i - 1]);
        typicalStep /= n - 1;
        Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0, 4 * typicalStep);
    }

    [Fact]
    public void Generator_MakesExactlyTheSoundsTheGamePlays()
    {
        var expected = Rows.Select(row => (string)row[0]).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, SoundSynth.All.Select(d => d.Name).OrderBy(n => n, StringComparer.Ordinal));
        var committed = Directory.GetFiles(Path.Combine(RepoFiles.Resources, "Audio"), "*.wav")
            .Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, committed);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void CommittedFile_EqualsFreshSynthesis(string name)
    {
        Assert.Equal(SoundSynth.Render(name), File.ReadAllBytes(PathOf(name)));
    }
}
