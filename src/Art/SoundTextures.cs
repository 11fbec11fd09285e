using static Starline.Game.Art.SoundDsp;

namespace Starline.Game.Art;

/// <summary>Sounds made of many parts: sweeps, arpeggios, and the seamless background loops.</summary>
static class SoundTextures
{
    /// <summary>Filtered noise whose band sweeps from one frequency to another, swelling and fading.</summary>
    public static double[] Whoosh(double seconds, double from, double to, double bright, int seed)
    {
        var b = new double[Samples(seconds)];
        var noise = new WhiteNoise(seed);
        Filter band = new(), body = new();
        double q = 0.8 + 2.5 * bright;
        for (int i = 0; i < b.Length; i++)
        {
            double x = (double)i / b.Length;
            double fc = from * Math.Pow(to / from, x);
            // A hump that peaks at 60 % of the way.
            double xs = x < 0.6 ? x / 0.6 * 0.5 : 0.5 + (x - 0.6) / 0.4 * 0.5, env = Math.Sin(Math.PI * xs);
            double w = noise.Next();
            band.Run(w, fc, q);
            body.Run(w, fc * 0.5, 0.7);
            b[i] = env * env * (band.Band + 0.3 * body.Low);
        }
        return b;
    }

    /// <summary>Notes one after another, each a little stronger, the last left to ring.</summary>
    public static double[] Arpeggio(double seconds, int[] notes, int octave, double step, string voice, double bright)
    {
        var b = new double[Samples(seconds)];
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * step, ring = seconds - start;
            double hz = SoundScale.Frequency(notes[i], octave);
            double gain = 0.7 + 0.3 * i / Math.Max(1, notes.Length - 1);
            bool last = i == notes.Length - 1;
            double length = last ? ring : Math.Min(ring, 1.2), tau = last ? ring / 4 : 0.25;
            if (voice == "bell") SoundVoices.Bell(b, Samples(start), hz, length, bright, tau, gain);
            else SoundVoices.Pluck(b, Samples(start), hz, length, bright, tau, gain, 17 + i);
        }
        return b;
    }

    /// <summary>A wipe: a tumble of small pops falling in pitch over a soft crumbling noise.</summary>
    public static double[] Crumble(double seconds, double hz, int count, double bright, int seed)
    {
        var b = new double[Samples(seconds)];
        var rnd = new WhiteNoise(seed);
        for (int i = 0; i < count; i++)
        {
            double x = (double)i / count;
            double start = 0.7 * seconds * Math.Pow(x, 0.8) + 0.03 * rnd.Unit();
            double f = hz * (1.25 - 0.55 * x) * (0.85 + 0.3 * rnd.Unit());
            double gain = (0.4 + 0.6 * rnd.Unit()) * (1 - 0.5 * x);
            SoundVoices.Pop(b, Samples(start), f, 0.06 + 0.06 * rnd.Unit(), bright, gain);
        }
        var noise = new WhiteNoise(seed + 1);
        var lp = new Filter();
        double tau = seconds / 4;
        for (int i = 0; i < b.Length; i++)
        {
            lp.Run(noise.Next(), 1200, 0.7);
            b[i] += 0.3 * bright * lp.Low * Math.Exp(-(double)i / Rate / tau) * Ramp(i, Samples(0.005));
        }
        return b;
    }

    /// <summary>
    /// The theme's pad: a chord of paired, slightly detuned sines with soft upper harmonics, each voice
    /// swelling slowly. Every frequency and swell is a whole number of cycles per loop, so the loop is
    /// exactly periodic and joins without a click.
    /// </summary>
    public static double[] Pad(double seconds, int[] notes, int octave, double detuneCents, double bright)
    {
        int n = Samples(seconds);
        var b = new double[n];
        double[] harmonicAmp = { 1, 0.12 + 0.25 * bright, 0.05 + 0.1 * bright };
        int voice = 0;
        for (int ni = 0; ni < notes.Length; ni++)
        {
            double hz = SoundScale.Frequency(notes[ni], octave), weight = 1 / (1 + 0.15 * ni);
            foreach (int sign in new[] { -1, 1 })
            {
                double f = hz * Math.Pow(2, sign * detuneCents / 2400);
                var osc = new Sine[harmonicAmp.Length];
                // Spread starting phases, so the voices never line up into a swell at the loop point.
                for (int h = 0; h < osc.Length; h++) osc[h] = Sine.Periodic(CyclesIn(f * (h + 1), n), n, 2.39996 * (voice * 3 + h));
                var swell = Sine.Periodic(1 + voice % 3, n, 1.7 * voice);
                for (int i = 0; i < n; i++)
                {
                    double s = 0;
                    for (int h = 0; h < osc.Length; h++) s += harmonicAmp[h] * osc[h].Next();
                    b[i] += weight * (0.55 + 0.45 * swell.Next()) * s;
                }
                voice++;
            }
        }
        return b;
    }

    /// <summary>A low, airy drone: a root and fifth that beat gently, under soft noise whose colour drifts.</summary>
    public static double[] Drone(double seconds, double hz, double bright, int seed)
    {
        int n = Samples(seconds), overlap = Samples(Math.Min(1.0, seconds / 4));
        var b = new double[n];
        (double ratio, double amp)[] tones = { (1, 1), (1.5, 0.5), (2, 0.35), (2.006, 0.25) };
        for (int t = 0; t < tones.Length; t++)
        {
            var osc = Sine.Periodic(CyclesIn(hz * tones[t].ratio, n), n, 1.3 + 2.39996 * t);
            var swell = Sine.Periodic(1 + t % 2, n, 2.1 * t);
            for (int i = 0; i < n; i++) b[i] += tones[t].amp * (0.6 + 0.4 * swell.Next()) * osc.Next();
        }
        // The noise is made longer than the loop and cross-faded into its own start.
        var air = new double[n + overlap];
        var noise = new WhiteNoise(seed);
        var lp = new Filter();
        for (int i = 0; i < air.Length; i++)
        {
            // The colour drifts slowly, so the cutoff moves in steps of 32 samples.
            double drift = 0.5 + 0.5 * Math.Sin(2 * Math.PI * (i & ~31) / n);
            lp.Run(noise.Next(), 250 + (200 + 500 * bright) * drift, 0.8);
            air[i] = lp.Low;
        }
        air = Crossfade(air, n);
        double airGain = 0.6 + 1.2 * bright;
        for (int i = 0; i < n; i++) b[i] += airGain * air[i];
        return b;
    }

    /// <summary>Distant birds: a few groups of soft chirps, placed at random, heard through a little room.</summary>
    public static double[] Chirps(double seconds, int groups, double from, double to, double room, int seed)
    {
        int n = Samples(seconds);
        var b = new double[n + Samples(1.5)];
        var rnd = new WhiteNoise(seed);
        for (int g = 0; g < groups; g++)
        {
            double t = 0.3 + (seconds - 1.3) * (g + 0.8 * rnd.Unit()) / groups;
            double hz = from + (to - from) * rnd.Unit(), sweep = rnd.Unit() < 0.7 ? 0.35 : -0.3;
            int calls = 2 + (int)(3 * rnd.Unit());
            double gain = 0.5 + 0.5 * rnd.Unit();
            for (int c = 0; c < calls; c++)
            {
                double length = 0.04 + 0.05 * rnd.Unit();
                SoundVoices.Chirp(b, Samples(t), hz * (1 + 0.04 * c), length, sweep, gain * (1 - 0.15 * c));
                t += length + 0.05 + 0.07 * rnd.Unit();
            }
        }
        Lowpass(b, 6000);
        Room(b, room);
        return Fold(b, n);
    }

    /// <summary>Soft horn tones far away: one after another, muffled by distance and a wide room.</summary>
    public static double[] Horns(double seconds, int[] notes, int octave, double bright, double room)
    {
        int n = Samples(seconds);
        var b = new double[n + Samples(1.5)];
        double t = Math.Min(1.2, seconds * 0.1);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double length = last ? 0.9 : 0.55;
            SoundVoices.Horn(b, Samples(t), SoundScale.Frequency(notes[i], octave), length, bright, last ? 1 : 0.8);
            t += length + 0.2;
        }
        Lowpass(b, 1200);
        Room(b, room);
        return Fold(b, n);
    }

    static int CyclesIn(double hz, int samples) => Math.Max(1, (int)Math.Round(hz * samples / Rate));
}
