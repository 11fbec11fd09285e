namespace Starline.Game.Art;

/// <summary>Small building blocks of the synthesiser: oscillators, noise, a filter, a room echo and the finishing steps.</summary>
static class SoundDsp
{
    public const int Rate = 44100;
    public const double Peak = 0.8;
    const double TwoPi = 2 * Math.PI;

    public static int Samples(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));

    /// <summary>A sine at a fixed frequency by a two-term recurrence: one multiply-add per sample.</summary>
    public struct Sine
    {
        double s1, s2;
        readonly double c;
        public Sine(double hz, double phase = 0) : this(TwoPi * hz / Rate, phase, true) { }
        Sine(double w, double phase, bool _) { c = 2 * Math.Cos(w); s1 = Math.Sin(phase - w); s2 = Math.Sin(phase - 2 * w); }
        /// <summary>A sine of exactly <paramref name="cycles"/> periods in <paramref name="samples"/> samples.</summary>
        public static Sine Periodic(int cycles, int samples, double phase = 0) => new(TwoPi * cycles / samples, phase, true);
        public double Next() { double s = c * s1 - s2; s2 = s1; s1 = s; return s; }
    }

    /// <summary>Deterministic white noise in -1..1 (xorshift), so every run makes the same clips.</summary>
    public struct WhiteNoise
    {
        ulong state;
        public WhiteNoise(int seed) { state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL; if (state == 0) state = 1; }
        public double Next()
        {
            state ^= state << 13; state ^= state >> 7; state ^= state << 17;
            return (state >> 11) * (2.0 / (1UL << 53)) - 1.0;
        }
        /// <summary>Uniform in 0..1.</summary>
        public double Unit() => 0.5 * (Next() + 1);
    }

    /// <summary>A state-variable filter (trapezoidal form, stable at any cutoff below Nyquist).</summary>
    public struct Filter
    {
        double ic1, ic2, cutoff, q, k, a1, a2, a3;
        public double Low, Band, High;
        public void Run(double x, double cutoffHz, double quality)
        {
            // The coefficients are worked out again only when the cutoff or quality changes.
            if (cutoffHz != cutoff || quality != q)
            {
                cutoff = cutoffHz; q = quality;
                double g = Math.Tan(Math.PI * Math.Min(cutoffHz, Rate * 0.45) / Rate);
                k = 1 / quality; a1 = 1 / (1 + g * (g + k)); a2 = g * a1; a3 = g * a2;
            }
            double v3 = x - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1; ic2 = 2 * v2 - ic2;
            Low = v2; Band = v1; High = x - k * v1 - v2;
        }
    }

    /// <summary>Raised-cosine ramp from 0 to 1 over <paramref name="length"/> samples.</summary>
    public static double Ramp(int i, int length) => i >= length ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * i / length);

    /// <summary>Adds a decaying sine partial: soft attack, exponential decay, skipped above 16 kHz to keep clear of aliasing.</summary>
    public static void Partial(double[] b, int at, int n, double hz, double amp, double tau, double attackSeconds)
    {
        if (hz >= 16000 || amp <= 0) return;
        var osc = new Sine(hz);
        double env = amp, k = Math.Exp(-1 / (tau * Rate)), floor = amp * 1e-5;
        int na = Samples(attackSeconds);
        n = Math.Min(n, b.Length - at);
        for (int i = 0; i < n && env > floor; i++)
        {
            b[at + i] += osc.Next() * env * Ramp(i, na);
            env *= k;
        }
    }

    public static void Lowpass(double[] b, double hz, double q = 0.707)
    {
        var f = new Filter();
        for (int i = 0; i < b.Length; i++) { f.Run(b[i], hz, q); b[i] = f.Low; }
    }

    // Room echo: four damped feedback combs into two all-passes, about a second of tail.
    static readonly int[] CombDelays = { 1213, 1327, 1451, 1559 };
    static readonly int[] AllpassDelays = { 389, 149 };

    public static void Room(double[] b, double wet)
    {
        if (wet <= 0) return;
        var combs = CombDelays.Select(d => new double[d]).ToArray();
        var combPos = new int[combs.Length];
        var combLow = new double[combs.Length];
        var aps = AllpassDelays.Select(d => new double[d]).ToArray();
        var apPos = new int[aps.Length];
        const double feedback = 0.8, damp = 0.3, g = 0.5;
        double dry = 1 - 0.5 * wet;
        for (int n = 0; n < b.Length; n++)
        {
            double input = b[n] * 0.25, sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                double y = line[combPos[c]];
                combLow[c] = y * (1 - damp) + combLow[c] * damp;
                line[combPos[c]] = input + combLow[c] * feedback;
                if (++combPos[c] == line.Length) combPos[c] = 0;
                sum += y;
            }
            for (int a = 0; a < aps.Length; a++)
            {
                var line = aps[a];
                double d = line[apPos[a]], y = d - g * sum;
                line[apPos[a]] = sum + g * y;
                if (++apPos[a] == line.Length) apPos[a] = 0;
                sum = y;
            }
            b[n] = dry * b[n] + wet * sum;
        }
    }

    /// <summary>Folds whatever lies past <paramref name="loopLength"/> back onto the start, as repeated playback would hear it.</summary>
    public static double[] Fold(double[] b, int loopLength)
    {
        var loop = new double[loopLength];
        for (int i = 0; i < b.Length; i++) loop[i % loopLength] += b[i];
        return loop;
    }

    /// <summary>Makes a loop of <paramref name="loopLength"/> from a longer take by cross-fading its overhang into its start (equal power, for noise).</summary>
    public static double[] Crossfade(double[] b, int loopLength)
    {
        int x = b.Length - loopLength;
        var loop = new double[loopLength];
        Array.Copy(b, loop, loopLength);
        for (int i = 0; i < x; i++)
        {
            double t = (i + 0.5) / x;
            loop[i] = b[i] * Math.Sin(0.5 * Math.PI * t) + b[loopLength + i] * Math.Cos(0.5 * Math.PI * t);
        }
        return loop;
    }

    /// <summary>A one-shot sound: DC removed, starts at zero, fades to zero over its last 20 ms, peak at 0.8.</summary>
    public static float[] FinishNote(double[] b)
    {
        // One-pole high-pass at about 20 Hz.
        double r = 1 - TwoPi * 20 / Rate, x1 = 0, y1 = 0;
        for (int i = 0; i < b.Length; i++) { double y = b[i] - x1 + r * y1; x1 = b[i]; y1 = y; b[i] = y; }
        int fadeIn = Math.Min(32, b.Length), fadeOut = Math.Min(Samples(0.02), b.Length);
        for (int i = 0; i < fadeIn; i++) b[i] *= Ramp(i, fadeIn);
        for (int i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= Ramp(i, fadeOut);
        return Normalise(b);
    }

    /// <summary>
    /// A loop: mean removed exactly (a high-pass would break the seam), turned to start at its quietest
    /// moment so the first play fades in rather than clicks, peak at 0.8.
    /// </summary>
    public static float[] FinishLoop(double[] b)
    {
        double mean = 0;
        foreach (var v in b) mean += v;
        mean /= b.Length;
        for (int i = 0; i < b.Length; i++) b[i] -= mean;
        return Normalise(StartAtQuietPoint(b));
    }

    // Turning a periodic signal keeps it periodic; start where 10 ms of it hold the least energy,
    // at the sample nearest zero inside that stretch.
    static double[] StartAtQuietPoint(double[] b)
    {
        int n = b.Length, w = Samples(0.01);
        if (n < 4 * w) return b;
        double e = 0;
        for (int i = 0; i < w; i++) e += b[i] * b[i];
        double best = e;
        int bestStart = 0;
        for (int i = 1; i < n; i++)
        {
            double enter = b[(i + w - 1) % n], leave = b[i - 1];
            e += enter * enter - leave * leave;
            if (e < best) { best = e; bestStart = i; }
        }
        int pick = bestStart;
        double smallest = double.MaxValue;
        for (int k = 0; k < w; k++)
        {
            int j = (bestStart + k) % n;
            if (Math.Abs(b[j]) < smallest) { smallest = Math.Abs(b[j]); pick = j; }
        }
        var turned = new double[n];
        Array.Copy(b, pick, turned, 0, n - pick);
        Array.Copy(b, 0, turned, n - pick, pick);
        return turned;
    }

    static float[] Normalise(double[] b)
    {
        double peak = 0;
        foreach (var v in b) peak = Math.Max(peak, Math.Abs(v));
        double gain = peak > 1e-12 ? Peak / peak : 0;
        var o = new float[b.Length];
        for (int i = 0; i < b.Length; i++) o[i] = (float)(b[i] * gain);
        return o;
    }
}
