using static Starline.Game.Art.SoundDsp;

namespace Starline.Game.Art;

/// <summary>The one-shot voices: each adds one note into a buffer at a sample offset.</summary>
static class SoundVoices
{
    /// <summary>A marimba-like note: a warm fundamental, the bar's high partials decaying fast, a soft mallet tap.</summary>
    public static void Pluck(double[] b, int at, double hz, double seconds, double bright, double tau, double gain, int seed)
    {
        int n = Samples(seconds);
        Partial(b, at, n, hz, gain, tau, 0.003);
        Partial(b, at, n, hz * 2.0, gain * 0.10, tau * 0.5, 0.003);
        Partial(b, at, n, hz * 3.93, gain * (0.08 + 0.35 * bright), tau * 0.22, 0.002);
        Partial(b, at, n, hz * 9.2, gain * 0.15 * bright, tau * 0.07, 0.001);
        // Mallet: a few milliseconds of filtered noise.
        var noise = new WhiteNoise(seed);
        var f = new Filter();
        int m = Math.Min(Samples(0.03), b.Length - at);
        double amp = gain * 0.12 * (0.3 + bright), k = Math.Exp(-1 / (0.004 * Rate)), cutoff = 2000 + 4000 * bright;
        for (int i = 0; i < m; i++, amp *= k)
        {
            f.Run(noise.Next(), cutoff, 0.7);
            b[at + i] += f.Low * amp * Ramp(i, 40);
        }
    }

    /// <summary>A glassy bell: inharmonic partials and a slightly detuned twin of the fundamental that shimmers.</summary>
    public static void Bell(double[] b, int at, double hz, double seconds, double bright, double tau, double gain)
    {
        int n = Samples(seconds);
        Partial(b, at, n, hz, gain, tau, 0.0015);
        Partial(b, at, n, hz * 1.0021, gain * 0.6, tau, 0.0015);
        Partial(b, at, n, hz * 2.0, gain * 0.2, tau * 0.6, 0.0015);
        Partial(b, at, n, hz * 2.76, gain * (0.1 + 0.5 * bright), tau * 0.4, 0.001);
        Partial(b, at, n, hz * 5.40, gain * 0.3 * bright, tau * 0.22, 0.001);
        Partial(b, at, n, hz * 8.93, gain * 0.15 * bright, tau * 0.12, 0.001);
    }

    /// <summary>A soft button click: a short tonal blip whose pitch settles quickly, with a breath of noise.</summary>
    public static void Click(double[] b, double hz, double bright, int seed)
    {
        int n = b.Length;
        double tau = n / (5.0 * Rate), phase = 0;
        var noise = new WhiteNoise(seed);
        var f = new Filter();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * hz * (1 + 0.5 * Math.Exp(-t / 0.005)) / Rate;
            double env = Math.Exp(-t / tau) * Ramp(i, 30);
            f.Run(noise.Next(), Math.Min(hz * 3, 8000), 1.2);
            b[i] += env * Math.Sin(phase) + 0.25 * bright * Math.Exp(-t / 0.002) * f.Band;
        }
    }

    /// <summary>A bubble pop: a sine that glides up quickly as it dies away.</summary>
    public static void Pop(double[] b, int at, double hz, double seconds, double bright, double gain)
    {
        int n = Math.Min(Samples(seconds), b.Length - at);
        double tau = seconds / 5, phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * hz * (1 + 1.2 * (1 - Math.Exp(-t / 0.015))) / Rate;
            double env = gain * Math.Exp(-t / tau) * Ramp(i, 44);
            b[at + i] += env * (Math.Sin(phase) + 0.15 * bright * Math.Sin(2 * phase));
        }
    }

    /// <summary>A soft chirp: a short pitch sweep with a fast flutter, shaped by a smooth hump.</summary>
    public static void Chirp(double[] b, int at, double hz, double seconds, double sweep, double gain)
    {
        int n = Math.Min(Samples(seconds), b.Length - at);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n, t = (double)i / Rate;
            double f = hz * (1 + sweep * (x - 0.5)) * (1 + 0.02 * Math.Sin(2 * Math.PI * 38 * t));
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Sin(Math.PI * x);
            b[at + i] += gain * env * env * Math.Sin(phase);
        }
    }

    /// <summary>A soft horn: a mellow harmonic tone that swells in, scoops up to pitch and releases slowly.</summary>
    public static void Horn(double[] b, int at, double hz, double seconds, double bright, double gain)
    {
        int hold = Samples(seconds), release = Samples(0.25), n = Math.Min(hold + release, b.Length - at);
        int attack = Samples(0.09), harmonics = Math.Clamp((int)(12000 / hz), 1, 8);
        var weight = new double[harmonics];
        for (int h = 0; h < harmonics; h++) weight[h] = Math.Exp(-h * (1.2 - bright)) / (h + 1);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = hz * (1 - 0.02 * Math.Exp(-t / 0.05)) * (1 + 0.0025 * Math.Sin(2 * Math.PI * 5 * t));
            phase += 2 * Math.PI * f / Rate;
            double env = Ramp(i, attack) * (i < hold ? 1 : 1 - Ramp(i - hold, release));
            // sin(h x) for h = 1..8 by the recurrence sin((h+1)x) = 2 cos x sin(hx) - sin((h-1)x).
            double s1 = Math.Sin(phase), s0 = 0, twoCos = 2 * Math.Cos(phase), s = 0;
            for (int h = 0; h < harmonics; h++)
            {
                s += s1 * weight[h];
                double next = twoCos * s1 - s0; s0 = s1; s1 = next;
            }
            b[at + i] += gain * env * s;
        }
    }
}
