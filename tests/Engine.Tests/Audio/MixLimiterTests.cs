namespace NitroLane.Engine.Tests.Audio;

public class MixLimiterTests
{
    const int Rate = 48000;
    const int Block = 480; // 10 ms, a usual device period

    /// <summary>A stereo mix of tones, each (frequency, amplitude, start s, length s), summed without any headroom.</summary>
    static float[] Mix(float seconds, params (float hz, float amp, float start, float len)[] tones)
    {
        int frames = (int)(seconds * Rate);
        var buf = new float[frames * 2];
        foreach (var (hz, amp, start, len) in tones)
            for (int f = (int)(start * Rate); f < Math.Min(frames, (int)((start + len) * Rate)); f++)
            {
                float v = amp * MathF.Sin(2 * MathF.PI * hz * f / Rate);
                buf[2 * f] += v;
                buf[2 * f + 1] += v;
            }
        return buf;
    }

    static float[] Limit(MixLimiter lim, float[] mix, int block = Block)
    {
        var outBuf = (float[])mix.Clone();
        for (int i = 0; i < outBuf.Length; i += block * 2)
            lim.Process(outBuf.AsSpan(i, Math.Min(block * 2, outBuf.Length - i)), 2);
        return outBuf;
    }

    public static TheoryData<string, (float, float, float, float)[]> LoudMixes => new()
    {
        // ten coins at once over the music and the countdown tick
        { "ten coins, tick and music", Enumerable.Range(0, 10).Select(i => (1200f + 37 * i, 0.5f, 0.2f + 0.002f * i, 0.3f))
            .Append((880f, 0.8f, 0.2f, 0.15f)).Append((110f, 0.6f, 0f, 1f)).ToArray() },
        { "one tone over full scale", new[] { (440f, 1.6f, 0f, 1f) } },
        { "a sudden explosion", new[] { (60f, 0.5f, 0f, 1f), (90f, 2.5f, 0.5f, 0.05f) } },
    };

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void ALoudMix_NeverPassesTheCeiling(string what, (float, float, float, float)[] tones)
    {
        var mix = Mix(1f, tones);
        Assert.True(mix.Max(MathF.Abs) > 1f, what + " clips without the limiter");
        var lim = new MixLimiter(Rate);
        var outBuf = Limit(lim, mix);
        Assert.True(outBuf.Max(MathF.Abs) <= lim.Ceiling + 1e-6f, what);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.88f)]
    public void AMixUnderTheCeiling_IsLeftBitForBit(float amp)
    {
        var mix = Mix(0.5f, (300f, amp, 0f, 0.5f));
        Assert.Equal(mix, Limit(new MixLimiter(Rate), mix));
    }

    [Fact]
    public void AfterABurst_TheGainComesBackWithinTheReleaseTime_WithoutAJump()
    {
        var lim = new MixLimiter(Rate, releaseSeconds: 0.25f);
        var mix = Mix(1.5f, (200f, 0.5f, 0f, 1.5f), (1000f, 1.5f, 0.2f, 0.1f));
        var outBuf = Limit(lim, mix);
        Assert.Equal(1f, lim.Gain);
        // Half a second after the burst the music is back at its own level.
        int at = (int)(1.0f * Rate) * 2;
        Assert.Equal(mix.Skip(at).Take(Block * 2), outBuf.Skip(at).Take(Block * 2));
        // While recovering the gain rises smoothly: no step between neighbouring samples beyond the music's own.
        float maxStep = 0f;
        for (int i = 2; i < outBuf.Length; i += 2) maxStep = Math.Max(maxStep, MathF.Abs(outBuf[i] - outBuf[i - 2]));
        float ownStep = 2 * MathF.PI * 1000f * 1.5f / Rate + 2 * MathF.PI * 200f * 0.5f / Rate;
        Assert.True(maxStep <= ownStep * 1.01f, $"step {maxStep} above {ownStep}");
    }
}
