namespace NitroLane.Engine;

/// <summary>
/// Keeps the summed mix under full scale. Each block is scaled by one gain: when the block's peak would pass
/// the ceiling the gain drops at once to what keeps it under, otherwise it climbs back towards 1 over the
/// release time, ramped across the block and never above what the block allows, so no sample passes the ceiling
/// and quiet passages are left untouched. Runs on the sound thread; it holds no references and allocates nothing.
/// </summary>
public sealed class MixLimiter
{
    public const float DefaultCeiling = 0.89f; // about -1 dBFS

    readonly float m_Ceiling;
    readonly float m_ReleasePerFrame;
    float m_Gain = 1f;

    public MixLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.25f)
    {
        m_Ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        m_ReleasePerFrame = 1f / (Math.Max(1, sampleRate) * Math.Max(1e-3f, releaseSeconds));
    }

    public float Ceiling => m_Ceiling;

    /// <summary>The gain applied to the end of the last block.</summary>
    public float Gain => m_Gain;

    /// <summary>Scales interleaved float samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        int frames = samples.Length / channels;
        if (frames == 0) return;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > peak) peak = a;
        }
        float allowed = peak > m_Ceiling ? m_Ceiling / peak : 1f;
        float start = m_Gain;
        float end;
        if (allowed < start)
        {
            // Attack: the whole block at the gain it needs.
            start = end = allowed;
        }
        else
        {
            end = Math.Min(allowed, start + m_ReleasePerFrame * frames);
        }
        m_Gain = end;
        if (start >= 1f && end >= 1f) return;
        float step = frames > 1 ? (end - start) / (frames - 1) : 0f;
        for (int f = 0, i = 0; f < frames; f++)
        {
            float g = start + step * f;
            for (int c = 0; c < channels; c++, i++) samples[i] *= g;
        }
    }
}
