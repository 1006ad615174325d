using System.Globalization;

namespace NitroLane.Tests.Sound;

/// <summary>A raw 16-bit stereo recording of the null sink, measured with sox and scanned sample by sample.</summary>
sealed class Recording
{
    public readonly string File;
    public readonly short[] Samples; // interleaved left, right
    public int Frames => Samples.Length / 2;
    public double Seconds => Frames / (double)PulseSink.Rate;

    public Recording(string file)
    {
        File = file;
        var bytes = System.IO.File.ReadAllBytes(file);
        Samples = new short[bytes.Length / 4 * 2];
        Buffer.BlockCopy(bytes, 0, Samples, 0, Samples.Length * 2);
    }

    /// <summary>sox's peak and RMS levels (dBFS, the louder channel) and its count of samples at full scale, over a stretch.</summary>
    public (double PeakDb, double RmsDb, double PeakLevel) Sox(double from, double length)
    {
        string args = $"-t raw -r {PulseSink.Rate} -e signed -b 16 -c 2 \"{File}\" -n trim {F(from)} {F(length)} stats";
        string text = PulseSink.Run("sox", args);
        double Row(string name, int col = 1)
        {
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal));
            if (line == null) throw new InvalidOperationException($"sox stats gave no '{name}':\n{text}");
            var parts = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts[col - 1] == "-inf" ? double.NegativeInfinity : double.Parse(parts[col - 1], CultureInfo.InvariantCulture);
        }
        return (Row("Pk lev dB"), Row("RMS lev dB"), Math.Max(Math.Abs(Row("Min level")), Math.Abs(Row("Max level"))));
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The longest stretch, in milliseconds, where both channels stay within ±<paramref name="quiet"/>, and where it starts (s).</summary>
    public (double Ms, double At) LongestQuiet(double from, double to, int quiet = 2)
    {
        int a = Math.Clamp((int)(from * PulseSink.Rate), 0, Frames), b = Math.Clamp((int)(to * PulseSink.Rate), 0, Frames);
        int best = 0, bestAt = a, run = 0;
        for (int f = a; f < b; f++)
        {
            if (Math.Abs((int)Samples[2 * f]) <= quiet && Math.Abs((int)Samples[2 * f + 1]) <= quiet)
            {
                run++;
                if (run > best) { best = run; bestAt = f - run + 1; }
            }
            else run = 0;
        }
        return (best * 1000.0 / PulseSink.Rate, bestAt / (double)PulseSink.Rate);
    }

    /// <summary>The first moment after <paramref name="from"/> where sound starts (a sample beyond ±<paramref name="quiet"/>).</summary>
    public double FirstSound(double from = 0, int quiet = 2)
    {
        for (int f = Math.Max(0, (int)(from * PulseSink.Rate)); f < Frames; f++)
            if (Math.Abs((int)Samples[2 * f]) > quiet || Math.Abs((int)Samples[2 * f + 1]) > quiet) return f / (double)PulseSink.Rate;
        return double.NaN;
    }

    /// <summary>The moment the last sound of the recording ends.</summary>
    public double LastSound(int quiet = 2)
    {
        for (int f = Frames - 1; f >= 0; f--)
            if (Math.Abs((int)Samples[2 * f]) > quiet || Math.Abs((int)Samples[2 * f + 1]) > quiet) return (f + 1) / (double)PulseSink.Rate;
        return double.NaN;
    }

    /// <summary>RMS level in dBFS of both channels over a stretch (for a quick profile; sox gives the figures).</summary>
    public double RmsDb(double from, double length)
    {
        int a = Math.Clamp((int)(from * PulseSink.Rate), 0, Frames), b = Math.Clamp((int)((from + length) * PulseSink.Rate), 0, Frames);
        if (b <= a) return double.NegativeInfinity;
        double sum = 0;
        for (int i = 2 * a; i < 2 * b; i++) sum += (double)Samples[i] * Samples[i];
        return 10 * Math.Log10(sum / (2.0 * (b - a)) / (32768.0 * 32768.0));
    }
}
