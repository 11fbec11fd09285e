/*
 * Renders a sound recipe to samples in three steps: settle a pitch, let the recipe's kind pick the
 * generator that fills a buffer of doubles, then finish that buffer as a loop or a one-shot.
 * Single notes are drawn into a buffer allocated here, while the texture generators return their
 * own. Noise comes from seeded generators, so the same recipe gives the same samples.
 */
using Starline.Engine;
using static Starline.Game.Art.SoundDsp;

namespace Starline.Game.Art;

/// <summary>Turns a sound recipe into a clip: 44100 Hz mono floats, peak 0.8, no DC, no clicks.</summary>
public static class SoundSynth
{
    public const int SampleRate = Rate;

    public static AudioClip Render(string name, SoundRecipe r) => new(name, RenderSamples(r), SampleRate);

    public static float[] RenderSamples(SoundRecipe r)
    {
        double seconds = r.Duration, bright = r.Brightness;
        // An explicit frequency wins over note and octave; a recipe with neither falls back to
        // note 0.
        double hz = r.Frequency ?? SoundScale.Frequency(r.Note ?? 0, r.Octave);
        double[] b;
        switch (r.Kind)
        {
            case "pluck":
                b = new double[Samples(seconds)];
                // With the default decay the fundamental falls to about e^-5, or 0.7 %, by the
                // end. The gain of 1 doesn't set loudness, as finishing rescales the peak.
                SoundVoices.Pluck(b, 0, hz, seconds, bright, r.Decay ?? seconds / 5, 1, r.Seed);
                SoundDsp.Room(b, r.Room);
                break;
            case "bell":
                b = new double[Samples(seconds)];
                SoundVoices.Bell(b, 0, hz, seconds, bright, r.Decay ?? seconds / 4, 1);
                SoundDsp.Room(b, r.Room);
                break;
            case "click":
                b = new double[Samples(seconds)];
                SoundVoices.Click(b, hz, bright, r.Seed);
                break;
            case "pop":
                b = new double[Samples(seconds)];
                SoundVoices.Pop(b, 0, hz, seconds, bright, 1);
                SoundDsp.Room(b, r.Room);
                break;
            case "crumble":
                // Reads the recipe's frequency rather than hz, which would hold a note's pitch
                // where 900 is wanted.
                b = SoundTextures.Crumble(seconds, r.Frequency ?? 900, r.Count ?? 12, bright, r.Seed);
                SoundDsp.Room(b, r.Room);
                break;
            case "whoosh":
                // Both sweep ends are required here: a missing one throws
                // InvalidOperationException.
                b = SoundTextures.Whoosh(seconds, r.From!.Value, r.To!.Value, bright, r.Seed);
                SoundDsp.Room(b, r.Room);
                break;
            case "arpeggio":
                b = SoundTextures.Arpeggio(seconds, r.Notes, r.Octave, r.Step, r.Voice, bright);
                SoundDsp.Room(b, r.Room);
                break;
            case "pad":
                b = SoundTextures.Pad(seconds, r.Notes, r.Octave, r.Detune, bright);
                break;
            case "drone":
                b = SoundTextures.Drone(seconds, hz, bright, r.Seed);
                break;
            case "chirps":
                // The room goes in as an argument because the echo must ring into the spare 1.5
                // seconds before that tail is folded onto the start.
                b = SoundTextures.Chirps(seconds, r.Count ?? 6, r.From ?? 2600, r.To ?? 4200, r.Room, r.Seed);
                break;
            case "horns":
                b = SoundTextures.Horns(seconds, r.Notes, r.Octave, bright, r.Room);
                break;
            default:
                throw new ArgumentException($"unknown sound recipe kind \"{r.Kind}\"", nameof(r));
        }
        // FinishNote's end fades would break a loop's seam, so loops only get their mean removed
        // and their start rotated before scaling.
        return r.IsLoopKind ? FinishLoop(b) : FinishNote(b);
    }
}
