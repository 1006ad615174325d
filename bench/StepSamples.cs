using NitroLane.Engine;

namespace NitroLane.Bench;

/// <summary>
/// The time of each step of the measured frames (with <c>--steps</c>): which part of a frame costs what,
/// headless and in the window, from the same kind of frames the figures are made of. Room for every frame is
/// made up front, so collecting allocates nothing inside the run.
/// </summary>
public sealed class StepSamples
{
    static readonly FrameStep[] s_Steps = Enum.GetValues<FrameStep>();
    readonly List<double>[] m_Steps;
    readonly List<double> m_Poll;

    public StepSamples(int capacity)
    {
        m_Steps = new List<double>[s_Steps.Length];
        for (int i = 0; i < m_Steps.Length; i++) m_Steps[i] = new List<double>(capacity);
        m_Poll = new List<double>(capacity);
    }

    /// <summary>The steps of the frame just ended; <paramref name="pollUs"/> is the window's input reading before it (none headless).</summary>
    public void Add(FrameStepTimes times, double pollUs = double.NaN)
    {
        for (int i = 0; i < s_Steps.Length; i++) m_Steps[i].Add(times.Microseconds(s_Steps[i]));
        if (!double.IsNaN(pollUs)) m_Poll.Add(pollUs);
    }

    /// <summary>Median and mean of each step, as <c>PREFIX_step_NAME_us_p50</c> and <c>..._us_mean</c>.</summary>
    public void Report(string prefix, Action<string, double> report)
    {
        if (m_Poll.Count > 0) One(prefix + "_step_poll_input", m_Poll, report);
        for (int i = 0; i < s_Steps.Length; i++) One(prefix + "_step_" + Snake(s_Steps[i].ToString()), m_Steps[i], report);
    }

    static void One(string name, List<double> samples, Action<string, double> report)
    {
        report(name + "_us_p50", Math.Round(Stats.Median(samples), 2));
        report(name + "_us_mean", Math.Round(samples.Count == 0 ? double.NaN : samples.Average(), 2));
    }

    static string Snake(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && !char.IsUpper(name[i - 1])) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
