namespace NitroLane.Tools.SoundGen;

/// <summary>Small building blocks for the synthesized sounds; everything works on mono double buffers.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Time(int i) => (double)i / SampleRate;

    /// <summary>White noise in [-1, 1) from a fixed seed, so every build gives the same file.</summary>
    public static double[] Noise(int length, ulong seed)
    {
        var rng = new Rng(seed);
        var buffer = new double[length];
        for (int i = 0; i < length; i++) buffer[i] = rng.NextSigned();
        return buffer;
    }

    /// <summary>Raised-cosine fade in and out; keeps one-shots free of clicks at both ends.</summary>
    public static void Fade(double[] buffer, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Samples(inSeconds), buffer.Length);
        int fadeOut = Math.Min(Samples(outSeconds), buffer.Length);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
    }

    public static void Normalize(double[] buffer, double peak)
    {
        double max = 0;
        foreach (double v in buffer) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        double gain = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static void Mix(double[] into, double[] from, double gain, int offset = 0)
    {
        for (int i = 0; i < from.Length && i + offset < into.Length; i++) into[i + offset] += from[i] * gain;
    }

    /// <summary>Attack then exponential decay, the usual envelope of a struck or plucked sound.</summary>
    public static double Strike(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return Math.Sin(0.5 * Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>A bell-like note: a few partials, higher ones dying faster.</summary>
    public static void Bell(double[] into, double start, double freq, double gain, double decay, double[] ratios, double[] weights)
    {
        int from = Math.Max(0, Samples(start));
        for (int i = from; i < into.Length; i++)
        {
            double t = Time(i - from);
            double sum = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                double f = freq * ratios[p];
                if (f > 16000) continue;
                sum += weights[p] * Math.Sin(2 * Math.PI * f * t) * Strike(t, 0.002, decay / (1 + 0.6 * p));
            }
            into[i] += gain * sum;
        }
    }

    /// <summary>Transposed direct-form II biquad (RBJ cookbook coefficients).</summary>
    public sealed class Biquad
    {
        double b0, b1, b2, a1, a2, z1, z2;

        public static Biquad LowPass(double freq, double q) => Make(freq, q, 0);
        public static Biquad BandPass(double freq, double q) => Make(freq, q, 1);
        public static Biquad HighPass(double freq, double q) => Make(freq, q, 2);

        static Biquad Make(double freq, double q, int kind)
        {
            var f = new Biquad();
            f.Set(freq, q, kind);
            return f;
        }

        public void SetBandPass(double freq, double q) => Set(freq, q, 1);
        public void SetLowPass(double freq, double q) => Set(freq, q, 0);

        void Set(double freq, double q, int kind)
        {
            double w = 2 * Math.PI * Math.Min(freq, SampleRate * 0.45) / SampleRate;
            double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            switch (kind)
            {
                case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
                case 1: b0 = alpha; b1 = 0; b2 = -alpha; break;
                default: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            }
            a1 = -2 * cos; a2 = 1 - alpha;
            b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        }

        public double Step(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }

        public void Process(double[] buffer)
        {
            for (int i = 0; i < buffer.Length; i++) buffer[i] = Step(buffer[i]);
        }

        /// <summary>
        /// Filters a buffer as if it repeated forever: a warm-up pass primes the state with the
        /// buffer's own tail, so the output is periodic too (the impulse response dies out well
        /// within one loop).
        /// </summary>
        public void ProcessCircular(double[] buffer)
        {
            for (int i = 0; i < buffer.Length; i++) Step(buffer[i]);
            Process(buffer);
        }
    }

    /// <summary>xorshift64*: tiny, fast and the same on every runtime.</summary>
    public struct Rng
    {
        ulong state;

        public Rng(ulong seed) { state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed; }

        public ulong Next()
        {
            state ^= state >> 12;
            state ^= state << 25;
            state ^= state >> 27;
            return state * 0x2545F4914F6CDD1DUL;
        }

        public double NextUnit() => (Next() >> 11) * (1.0 / (1UL << 53));

        public double NextSigned() => NextUnit() * 2 - 1;
    }
}
