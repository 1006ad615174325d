using static NitroLane.Tools.SoundGen.Dsp;

namespace NitroLane.Tools.SoundGen;

/// <summary>One sound of the game: its resource name, whether it loops, and how it is made.</summary>
public sealed record SoundDef(string Name, bool Loop, Func<double[]> Build);

/// <summary>
/// Synthesizes every sound the game plays. Output is deterministic (fixed noise seeds, no clock),
/// so regenerating gives byte-identical WAV files.
/// </summary>
public static class SoundSynth
{
    // -1.5 dBFS for effects keeps a margin under the -1 dBFS ceiling after rounding.
    const double EffectPeak = 0.84;
    // Music plays under the effects, so the loops are mastered a little lower.
    const double LoopPeak = 0.70;

    static readonly double[] BellRatios = { 1, 2, 3, 4.2 };
    static readonly double[] BellWeights = { 1, 0.35, 0.12, 0.05 };
    static readonly double[] GlockRatios = { 1, 2.76, 5.4 };
    static readonly double[] GlockWeights = { 1, 0.25, 0.08 };

    public static readonly IReadOnlyList<SoundDef> All = new SoundDef[]
    {
        new("ButClick", false, ButClick),
        new("GameStartAudio", false, GameStart),
        new("UpLevel", false, UpLevel),
        new("CountTimeAudio", false, CountTick),
        new("CountTimeGo", false, CountGo),
        new("ObstaclCarAudio", false, CarCrash),
        new("RoadBlockAudio", false, RoadBlockThud),
        new("BombExplore", false, Explosion),
        new("BounceCoinAudio", false, CoinChime),
        new("TimeBounceAudio", false, TimeChime),
        new("SuccessResultAudio", false, SuccessJingle),
        new("CBCarMove", true, EngineLoop),
        new("BounceSpeedAudio", true, BoostLoop),
    };

    public static SoundDef Find(string name) =>
        All.FirstOrDefault(d => d.Name == name) ?? throw new ArgumentException($"unknown sound '{name}'", nameof(name));

    /// <summary>The finished 16-bit samples of one sound.</summary>
    public static short[] RenderSamples(string name)
    {
        SoundDef def = Find(name);
        double[] buffer = def.Build();
        if (def.Loop)
        {
            Normalize(buffer, LoopPeak);
            buffer = RotateToZeroCrossing(buffer);
        }
        else
        {
            Normalize(buffer, EffectPeak);
            // The fades run after normalising so they are never undone by it.
            Fade(buffer, 0.002, 0.012);
        }
        return Quantize(buffer);
    }

    /// <summary>The sound as a complete WAV file.</summary>
    public static byte[] Render(string name) => Wav.Encode(RenderSamples(name), SampleRate);

    public static double DurationSeconds(byte[] wav) => (wav.Length - Wav.HeaderSize) / 2.0 / SampleRate;

    static short[] Quantize(double[] buffer)
    {
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            samples[i] = (short)Math.Clamp(Math.Round(buffer[i] * 32767), -32767, 32767);
        return samples;
    }

    /// <summary>
    /// A periodic buffer may start anywhere in its cycle; starting it at the quietest rising zero
    /// crossing makes the first and last samples near zero, and the wrap is just the next step of
    /// the same waveform.
    /// </summary>
    static double[] RotateToZeroCrossing(double[] buffer)
    {
        int n = buffer.Length, best = 0;
        double bestScore = double.MaxValue;
        for (int i = 0; i < n; i++)
        {
            double prev = buffer[(i + n - 1) % n], cur = buffer[i];
            if (prev < 0 && cur >= 0)
            {
                double score = Math.Abs(prev) + Math.Abs(cur);
                if (score < bestScore) { bestScore = score; best = i; }
            }
        }
        var rotated = new double[n];
        for (int i = 0; i < n; i++) rotated[i] = buffer[(i + best) % n];
        return rotated;
    }

    // A short wooden "tock": a bright transient over a small body.
    static double[] ButClick()
    {
        var b = new double[Samples(0.07)];
        double[] noise = Noise(b.Length, 11);
        var hp = Biquad.HighPass(2500, 0.7);
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            b[i] = 0.55 * Math.Sin(2 * Math.PI * 1480 * t) * Math.Exp(-t / 0.007)
                 + 0.30 * Math.Sin(2 * Math.PI * 3150 * t) * Math.Exp(-t / 0.004)
                 + 0.35 * Math.Sin(2 * Math.PI * 420 * t) * Math.Exp(-t / 0.014)
                 + 0.25 * hp.Step(noise[i]) * Math.Exp(-t / 0.002);
        }
        return b;
    }

    // Rising whoosh with a sweeping tone that lands on a bright double chime.
    static double[] GameStart()
    {
        double length = 1.0;
        var b = new double[Samples(length)];
        double[] noise = Noise(b.Length, 21);
        var bp = Biquad.BandPass(400, 1.4);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double sweep = Math.Min(t / 0.45, 1);
            bp.SetBandPass(400 * Math.Pow(10, sweep), 1.4);
            double swell = t < 0.45 ? Math.Pow(Math.Sin(0.5 * Math.PI * t / 0.45), 2) : Math.Exp(-(t - 0.45) / 0.12);
            double freq = 220 * Math.Pow(4, sweep);
            phase += 2 * Math.PI * freq / SampleRate;
            double tone = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase);
            b[i] = 0.9 * bp.Step(noise[i]) * swell + 0.22 * tone * swell;
        }
        Bell(b, 0.42, 1318.5, 0.35, 0.22, BellRatios, BellWeights);
        Bell(b, 0.50, 1760.0, 0.30, 0.25, BellRatios, BellWeights);
        return b;
    }

    // Upgrade: a quick major arpeggio C5 E5 G5 C6.
    static double[] UpLevel()
    {
        var b = new double[Samples(0.9)];
        double[] notes = { 523.25, 659.25, 783.99, 1046.50 };
        for (int n = 0; n < notes.Length; n++)
            Bell(b, 0.07 * n, notes[n], n == 3 ? 0.5 : 0.38, n == 3 ? 0.3 : 0.18, BellRatios, BellWeights);
        Bell(b, 0.28, 2093.0, 0.10, 0.25, BellRatios, BellWeights);
        return b;
    }

    // Countdown number: a short soft A5 beep.
    static double[] CountTick()
    {
        var b = new double[Samples(0.2)];
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double env = t < 0.004 ? t / 0.004 : Math.Exp(-(t - 0.004) / 0.05);
            b[i] = env * (Math.Sin(2 * Math.PI * 880 * t) + 0.18 * Math.Sin(2 * Math.PI * 1760 * t) + 0.06 * Math.Sin(2 * Math.PI * 2640 * t));
        }
        return b;
    }

    // "Go": the octave above the tick, held, with a soft square-ish edge.
    static double[] CountGo()
    {
        var b = new double[Samples(0.65)];
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double env = t < 0.006 ? t / 0.006 : t < 0.35 ? 1 - 0.25 * (t - 0.006) / 0.344 : 0.75 * Math.Exp(-(t - 0.35) / 0.08);
            double w = 2 * Math.PI * 1760 * t;
            double vib = 0.004 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(t / 0.2, 1);
            w *= 1 + vib;
            b[i] = env * (Math.Sin(w) + 0.22 * Math.Sin(3 * w) + 0.07 * Math.Sin(5 * w) + 0.35 * Math.Sin(w / 2));
        }
        return b;
    }

    // Car crash: a heavy thump, a metallic clank and scattered debris.
    static double[] CarCrash()
    {
        var b = new double[Samples(0.85)];
        double[] noise = Noise(b.Length, 31);
        var lp = Biquad.LowPass(3500, 0.7);
        double[] clank = { 387, 761, 1193, 1724, 2431, 3307 };
        double thumpPhase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            thumpPhase += 2 * Math.PI * (50 + 90 * Math.Exp(-t / 0.05)) / SampleRate;
            double sum = 0.9 * Math.Sin(thumpPhase) * Strike(t, 0.002, 0.09);
            sum += 0.75 * lp.Step(noise[i]) * Strike(t, 0.001, 0.10);
            for (int p = 0; p < clank.Length; p++)
                sum += 0.22 / (1 + 0.4 * p) * Math.Sin(2 * Math.PI * clank[p] * t + p) * Strike(t, 0.001, 0.22 / (1 + 0.3 * p));
            b[i] = Math.Tanh(1.4 * sum);
        }
        // Debris: short bright ticks that thin out over time.
        var rng = new Rng(32);
        var hp = Biquad.HighPass(1800, 0.8);
        var debris = new double[b.Length];
        for (int k = 0; k < 14; k++)
        {
            double start = 0.08 + 0.55 * Math.Pow(rng.NextUnit(), 1.6);
            double gain = 0.35 * (1 - start) * (0.5 + rng.NextUnit());
            int from = Samples(start), len = Samples(0.012);
            for (int j = 0; j < len && from + j < debris.Length; j++)
                debris[from + j] += gain * rng.NextSigned() * Math.Exp(-j / (double)Samples(0.003));
        }
        hp.Process(debris);
        Mix(b, debris, 1);
        return b;
    }

    // Road block: a dull, short thud with a woody knock.
    static double[] RoadBlockThud()
    {
        var b = new double[Samples(0.4)];
        double[] noise = Noise(b.Length, 41);
        var lp = Biquad.LowPass(900, 0.8);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            phase += 2 * Math.PI * (55 + 110 * Math.Exp(-t / 0.035)) / SampleRate;
            b[i] = 1.0 * Math.Sin(phase) * Strike(t, 0.002, 0.09)
                 + 0.6 * lp.Step(noise[i]) * Strike(t, 0.001, 0.03)
                 + 0.25 * Math.Sin(2 * Math.PI * 230 * t) * Strike(t, 0.001, 0.05)
                 + 0.12 * Math.Sin(2 * Math.PI * 347 * t) * Strike(t, 0.001, 0.035);
        }
        return b;
    }

    // Explosion: a falling boom under noise whose brightness dies away into a rumble.
    static double[] Explosion()
    {
        var b = new double[Samples(1.7)];
        double[] noise = Noise(b.Length, 51);
        double[] rumbleNoise = Noise(b.Length, 52);
        var lp = Biquad.LowPass(5000, 0.7);
        var rumble = Biquad.LowPass(160, 0.9);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            lp.SetLowPass(300 + 4700 * Math.Exp(-t / 0.18), 0.7);
            phase += 2 * Math.PI * (32 + 60 * Math.Exp(-t / 0.12)) / SampleRate;
            double sum = 1.0 * Math.Sin(phase) * Strike(t, 0.004, 0.35)
                       + 0.9 * lp.Step(noise[i]) * Strike(t, 0.003, 0.28)
                       + 2.2 * rumble.Step(rumbleNoise[i]) * Strike(t, 0.05, 0.6);
            b[i] = Math.Tanh(1.6 * sum);
        }
        Fade(b, 0, 0.4);
        return b;
    }

    // Coin: the classic two-step B5 -> E6 chime.
    static double[] CoinChime()
    {
        var b = new double[Samples(0.45)];
        void Note(double start, double end, double freq, double decay)
        {
            for (int i = Samples(start); i < b.Length; i++)
            {
                double t = Time(i) - start;
                double env = Strike(t, 0.002, decay);
                if (end > 0 && t > end - start) env *= Math.Exp(-(t - (end - start)) / 0.004);
                double w = 2 * Math.PI * freq * t;
                b[i] += env * (Math.Sin(w) + 0.22 * Math.Sin(3 * w) + 0.08 * Math.Sin(5 * w));
            }
        }
        Note(0, 0.075, 987.77, 0.5);
        Note(0.075, 0, 1318.51, 0.13);
        return b;
    }

    // Time bonus: a glockenspiel triad G5 C6 G6, clearly unlike the coin.
    static double[] TimeChime()
    {
        var b = new double[Samples(0.7)];
        Bell(b, 0.00, 783.99, 0.45, 0.20, GlockRatios, GlockWeights);
        Bell(b, 0.06, 1046.50, 0.45, 0.20, GlockRatios, GlockWeights);
        Bell(b, 0.12, 1567.98, 0.55, 0.30, GlockRatios, GlockWeights);
        Bell(b, 0.12, 783.99, 0.20, 0.35, BellRatios, BellWeights);
        return b;
    }

    // Result: a rising fanfare C5 E5 G5 C6 resolving into a held C major chord.
    static double[] SuccessJingle()
    {
        var b = new double[Samples(1.9)];
        void Brass(double start, double length, double freq, double gain)
        {
            int from = Samples(start);
            for (int i = from; i < b.Length; i++)
            {
                double t = Time(i - from);
                double env = t < 0.015 ? t / 0.015 : t < length ? 1 - 0.3 * (t - 0.015) / length : 0.7 * Math.Exp(-(t - length) / 0.12);
                double vib = t > 0.3 ? 0.003 * Math.Sin(2 * Math.PI * 5.5 * t) : 0;
                double w = 2 * Math.PI * freq * t * (1 + vib);
                b[i] += gain * env * (Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.25 * Math.Sin(3 * w) + 0.12 * Math.Sin(4 * w));
            }
        }
        Brass(0.00, 0.10, 523.25, 0.30);
        Brass(0.12, 0.10, 659.25, 0.30);
        Brass(0.24, 0.10, 783.99, 0.30);
        Brass(0.36, 0.18, 1046.50, 0.32);
        foreach (double f in new[] { 523.25, 659.25, 783.99, 1046.50 }) Brass(0.60, 0.85, f, 0.16);
        Brass(0.60, 0.85, 261.63, 0.22);
        Bell(b, 0.60, 2093.0, 0.12, 0.35, BellRatios, BellWeights);
        return b;
    }

    /// <summary>
    /// Engine loop, 3 s. Every partial and modulator completes a whole number of cycles in the
    /// loop (frequencies are multiples of 1/3 Hz) and the noise is filtered circularly, so the
    /// buffer is exactly periodic.
    /// </summary>
    static double[] EngineLoop()
    {
        const double seconds = 3.0;
        var b = new double[Samples(seconds)];
        const double f0 = 62.0 + 2.0 / 3.0;    // 188 cycles in 3 s
        double[] noise = Noise(b.Length, 61);
        var bp = Biquad.BandPass(700, 0.6);
        bp.ProcessCircular(noise);
        var rng = new Rng(62);
        double[] phases = new double[18];
        for (int h = 0; h < phases.Length; h++) phases[h] = 2 * Math.PI * rng.NextUnit();
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            // Slight irregular revving: 1/3 Hz and 4/3 Hz wobble, 6 Hz roughness.
            double wobble = 0.35 * Math.Sin(2 * Math.PI * t / 3) + 0.15 * Math.Sin(2 * Math.PI * 4 * t / 3);
            double sum = 0.35 * Math.Sin(Math.PI * f0 * t + 0.5 * wobble);   // half-order rumble
            for (int h = 1; h <= phases.Length; h++)
            {
                double a = 1 / Math.Pow(h, 1.25) * (h % 2 == 0 ? 1.3 : 1);
                sum += a * Math.Sin(2 * Math.PI * h * f0 * t + h * wobble + phases[h - 1]);
            }
            double am = 1 + 0.06 * Math.Sin(2 * Math.PI * t / 3) + 0.08 * Math.Sin(2 * Math.PI * 6 * t);
            b[i] = am * sum + 0.9 * noise[i];
        }
        return b;
    }

    /// <summary>
    /// Boost loop, 2 s: high revs, a turbo whistle and pulsing air rush. Frequencies are multiples
    /// of 1/2 Hz and the noise is filtered circularly, so the buffer is exactly periodic.
    /// </summary>
    static double[] BoostLoop()
    {
        const double seconds = 2.0;
        var b = new double[Samples(seconds)];
        const double f0 = 118.5;                 // 237 cycles in 2 s
        double[] air = Noise(b.Length, 71);
        var bp = Biquad.BandPass(1400, 0.7);
        bp.ProcessCircular(air);
        double[] hiss = Noise(b.Length, 72);
        var hp = Biquad.HighPass(4500, 0.7);
        hp.ProcessCircular(hiss);
        var rng = new Rng(73);
        double[] phases = new double[22];
        for (int h = 0; h < phases.Length; h++) phases[h] = 2 * Math.PI * rng.NextUnit();
        for (int i = 0; i < b.Length; i++)
        {
            double t = Time(i);
            double wobble = 0.25 * Math.Sin(2 * Math.PI * 1.5 * t);
            double sum = 0;
            for (int h = 1; h <= phases.Length; h++)
                sum += 1.0 / h * Math.Sin(2 * Math.PI * h * f0 * t + h * wobble + phases[h - 1]);
            // Turbo whistle: 2400 Hz swinging +-40 Hz three times a second (beta = 40 / 3).
            double whistle = Math.Sin(2 * Math.PI * 2400 * t + 40.0 / 3.0 * Math.Sin(2 * Math.PI * 3 * t));
            double rush = 0.65 + 0.35 * Math.Sin(2 * Math.PI * 4 * t);
            b[i] = 0.55 * sum + 0.10 * whistle + 1.3 * rush * air[i] + 0.08 * hiss[i];
        }
        return b;
    }
}
