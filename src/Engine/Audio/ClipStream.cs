namespace NitroLane.Engine;

/// <summary>
/// Reads a clip's samples block by block for a streamed voice. A looping stream wraps to the clip's first frame
/// inside the block it is filling, so the sound goes on across the loop point without a single frame missing;
/// a stream that does not loop fills the rest of its last block with silence and then ends.
/// </summary>
public sealed class ClipStream
{
    readonly short[] m_Data;
    readonly int m_Channels;
    readonly int m_Frames;
    int m_Frame;

    public ClipStream(AudioClip clip, bool loop, float fromSeconds = 0f)
    {
        var asset = clip?.Asset ?? throw new ArgumentNullException(nameof(clip));
        m_Data = asset.Data ?? Array.Empty<short>();
        m_Channels = Math.Max(1, asset.channels);
        m_Frames = m_Data.Length / m_Channels;
        Frequency = Math.Max(1, asset.frequency);
        Loop = loop;
        Seek(fromSeconds);
    }

    public bool Loop { get; set; }

    public int Channels => m_Channels;

    public int Frequency { get; }

    /// <summary>The next frame to be read.</summary>
    public int Frame => m_Frame;

    /// <summary>A stream that does not loop has handed out its last frame.</summary>
    public bool Ended => !Loop && m_Frame >= m_Frames;

    /// <summary>Moves to a position in seconds (wrapped into the clip when looping, clamped otherwise).</summary>
    public void Seek(float seconds)
    {
        if (m_Frames == 0) { m_Frame = 0; return; }
        long f = (long)Math.Round(Math.Max(0f, seconds) * (double)Frequency);
        m_Frame = Loop ? (int)(f % m_Frames) : (int)Math.Min(f, m_Frames);
    }

    /// <summary>
    /// Fills <paramref name="block"/> (interleaved, whole frames) and returns the frames of sound in it; a
    /// looping stream of a non-empty clip always fills it completely.
    /// </summary>
    public int Read(Span<short> block)
    {
        int want = block.Length / m_Channels;
        int done = 0;
        while (done < want && m_Frames > 0)
        {
            if (m_Frame >= m_Frames)
            {
                if (!Loop) break;
                m_Frame = 0;
            }
            int n = Math.Min(want - done, m_Frames - m_Frame);
            m_Data.AsSpan(m_Frame * m_Channels, n * m_Channels).CopyTo(block.Slice(done * m_Channels));
            m_Frame += n;
            done += n;
        }
        block.Slice(done * m_Channels).Clear();
        return done;
    }
}
