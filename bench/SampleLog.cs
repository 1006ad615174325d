using System.Globalization;

namespace NitroLane.Bench;

/// <summary>
/// The raw frame times behind a window figure, one CSV line per timed frame (round, loop, frame in its
/// block, microseconds, blur amount), written when the run is given <c>--samples DIR</c>: the figures are
/// medians, and the spread they come from is only seen in the samples. Kept in memory until the end, so
/// the measured frames allocate nothing more with it.
/// </summary>
public sealed class SampleLog : IDisposable
{
    readonly struct Sample(int round, string loop, int frame, double us, float blur)
    {
        public readonly int Round = round, Frame = frame;
        public readonly string Loop = loop;
        public readonly double Us = us;
        public readonly float Blur = blur;
    }

    readonly string m_Path;
    readonly List<Sample> m_Samples = new();

    public SampleLog(BenchOptions options, string name, int capacity)
    {
        if (string.IsNullOrEmpty(options.SamplesDir)) return;
        Directory.CreateDirectory(options.SamplesDir);
        m_Path = Path.Combine(options.SamplesDir, name + ".csv");
        m_Samples.Capacity = capacity;
    }

    public void Add(int round, string loop, int frame, double us, float blur = 0f)
    {
        if (m_Path != null) m_Samples.Add(new Sample(round, loop, frame, us, blur));
    }

    public void Dispose()
    {
        if (m_Path == null) return;
        using var w = new StreamWriter(m_Path);
        w.WriteLine("round,loop,frame,us,blur");
        foreach (var s in m_Samples)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Round},{s.Loop},{s.Frame},{s.Us:0.0},{s.Blur:0.###}"));
    }
}
