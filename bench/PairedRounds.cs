namespace NitroLane.Bench;

/// <summary>
/// Frame times of the engine and the bare loop taken in rounds: in each round both loops draw the same
/// thing for the same number of frames, one block right after the other. The ratio is paired per round
/// (the round's mean engine frame over its mean bare frame) and the figure is the median of those: what
/// the machine's load does to both loops within a round cancels out, and a round hit by a stall counts
/// once instead of moving the figure. Frames run slower or faster for tens of frames at a time (the
/// road's stretch, the other programs on the machine), far more than the engine's own cost, so pooling
/// all frames of each loop before comparing (<see cref="RatioOfMedians"/>) mixes that drift into the
/// figure.
/// </summary>
public sealed class PairedRounds
{
    readonly int m_BlockFrames;
    readonly List<double> m_Engine, m_Bare;
    readonly List<double> m_Ratios;
    int m_RoundEngine, m_RoundBare;

    public PairedRounds(int rounds, int blockFrames)
    {
        m_BlockFrames = blockFrames;
        m_Engine = new List<double>(rounds * blockFrames);
        m_Bare = new List<double>(rounds * blockFrames);
        m_Ratios = new List<double>(rounds);
    }

    /// <summary>Every engine frame kept so far.</summary>
    public IReadOnlyList<double> Engine => m_Engine;
    /// <summary>Every bare frame kept so far.</summary>
    public IReadOnlyList<double> Bare => m_Bare;
    public int Count => m_Ratios.Count;

    public void AddEngine(double us)
    {
        m_Engine.Add(us);
        m_RoundEngine++;
    }

    public void AddBare(double us)
    {
        m_Bare.Add(us);
        m_RoundBare++;
    }

    /// <summary>Drops the frames added since the last round ended (a round that could not be finished).</summary>
    public void DropRound()
    {
        m_Engine.RemoveRange(m_Engine.Count - m_RoundEngine, m_RoundEngine);
        m_Bare.RemoveRange(m_Bare.Count - m_RoundBare, m_RoundBare);
        m_RoundEngine = m_RoundBare = 0;
    }

    /// <summary>Closes the round; both loops must have drawn a whole block in it.</summary>
    public void EndRound()
    {
        if (m_RoundEngine != m_BlockFrames || m_RoundBare != m_BlockFrames)
            throw new InvalidOperationException($"a round needs {m_BlockFrames} frames of each loop, not {m_RoundEngine} engine and {m_RoundBare} bare");
        m_Ratios.Add(Mean(m_Engine, m_Engine.Count - m_BlockFrames, m_BlockFrames) / Mean(m_Bare, m_Bare.Count - m_BlockFrames, m_BlockFrames));
        m_RoundEngine = m_RoundBare = 0;
    }

    /// <summary>The median over the rounds of each round's engine-to-bare ratio.</summary>
    public double MedianRatio() => Stats.Median(m_Ratios);

    /// <summary>
    /// The median over the rounds of each round's median engine frame over its median bare frame: for blocks of
    /// short frames, where a stall of the machine is a large part of a frame and a block's mean follows it.
    /// </summary>
    public double MedianRatioOfBlockMedians()
    {
        int rounds = m_Ratios.Count;
        var ratios = new double[rounds];
        var block = new double[m_BlockFrames];
        for (int r = 0; r < rounds; r++)
        {
            m_Engine.CopyTo(r * m_BlockFrames, block, 0, m_BlockFrames);
            double engine = Stats.Median(block);
            m_Bare.CopyTo(r * m_BlockFrames, block, 0, m_BlockFrames);
            ratios[r] = engine / Stats.Median(block);
        }
        return Stats.Median(ratios);
    }

    /// <summary>The median engine frame over the median bare frame, all rounds pooled (the older estimate).</summary>
    public double RatioOfMedians() => Stats.Median(m_Engine) / Stats.Median(m_Bare);

    static double Mean(List<double> list, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += list[i];
        return sum / count;
    }
}
