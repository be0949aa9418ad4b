/*
 * Builds sounds as arrays of samples computed from formulas. A maker sizes its array with Buffer,
 * then fills it from the oscillators (Saw, Square, Sine) and seeded noise, or mixes in notes
 * through AddNote, whose pitches come from Note. Where Normalize and Fade are both used, Normalize
 * runs first, so the fade can only lower the level it set. Random generators are local and seeded,
 * so calls share no changing state, but adding or reordering draws changes the sound.
 */
namespace Curbline.Platform;

/// <summary>The game's sounds, made in code (no sound files ship). Each maker returns a fresh mono clip;
/// results are deterministic. Loops (engine, music, wiper) start and end at the same phase so they repeat
/// without a click.</summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// The length is cut to whole samples, so 0.05 s gives 1102, and is at least one, so zero or
    /// negative seconds still yield a usable array.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>
    /// The oscillators take phase in cycles, not radians, so callers pass seconds times hertz. Here
    /// 0.25 gives 0.5 and 0.75 gives -0.5, with the jump at each half cycle.
    /// </summary>
    private static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    private static float Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
    private static float Sine(double phase) => MathF.Sin((float)(phase * Math.Tau));

    /// <summary>Short fade in and out so a clip never starts or ends on a jump.</summary>
    private static void Fade(float[] s, float seconds = 0.005f)
    {
        // Capping at half the length keeps the two ramps from overlapping. A one-sample clip gives
        // n = 0, which skips the loop and its division.
        int n = Math.Min(s.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }

    private static void Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        // Near silence is left as it is, since dividing by a zero peak would fill the clip with
        // invalid values.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>An engine at idle (about 30 firing pulses a second); play it looping and raise the pitch
    /// with the rpm.</summary>
    public static AudioClip EngineLoop(float baseHz = 30f)
    {
        const float seconds = 1f;
        // Whole cycles per clip so the loop is seamless.
        double f = Math.Max(1, Math.Round(baseHz * seconds)) / seconds;
        var s = Buffer(seconds);
        var rng = new Random(7);
        float noise = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double p = f * t;
            // The clamp keeps one pulse per cycle: an even power would turn the negative half into
            // a second one. The power narrows the pulse, as a sine of 0.5 falls to about 0.016.
            float pulse = MathF.Pow(Math.Max(0f, Sine(p)), 6f);
            noise += ((float)rng.NextDouble() * 2 - 1 - noise) * 0.2f;
            s[i] = 0.55f * Saw(p) * 0.5f + 0.6f * pulse + 0.3f * Sine(p * 2) + 0.15f * Square(p * 0.5) + 0.1f * noise;
        }
        // No Fade follows, because it would make the engine dip to silence at each repeat.
        Normalize(s, 0.7f);
        return new AudioClip("EngineLoop", s);
    }

    /// <summary>A two-tone car horn.</summary>
    public static AudioClip Horn(float seconds = 0.6f)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            s[i] = 0.5f * Square(t * 415) + 0.4f * Square(t * 523) + 0.2f * Saw(t * 830);
        }
        Normalize(s, 0.6f);
        Fade(s, 0.02f);
        return new AudioClip("Horn", s);
    }

    /// <summary>A short user-interface click.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            // The decay leaves about 0.25 percent of the level at 0.05 s. Neither factor exceeds
            // 1, so the clip needs no Normalize.
            s[i] = Sine(t * 1800) * MathF.Exp(-(float)t * 120f);
        }
        Fade(s, 0.001f);
        return new AudioClip("Click", s);
    }

    /// <summary>The tick of a turn indicator relay.</summary>
    public static AudioClip IndicatorTick()
    {
        var s = Buffer(0.08f);
        var rng = new Random(3);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            float env = MathF.Exp(-(float)t * 90f);
            s[i] = env * (0.6f * Sine(t * 2600) + 0.4f * ((float)rng.NextDouble() * 2 - 1));
        }
        Fade(s, 0.001f);
        return new AudioClip("IndicatorTick", s);
    }

    /// <summary>One sweep of a wiper; loops.</summary>
    public static AudioClip Wiper(float seconds = 1.2f)
    {
        var s = Buffer(seconds);
        var rng = new Random(5);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)i / s.Length;
            lp += ((float)rng.NextDouble() * 2 - 1 - lp) * 0.05f;
            // The squared sine is zero at the start, middle and end and peaks at x = 0.25 and
            // 0.75, giving two swells with a quiet loop seam.
            float env = MathF.Sin(x * MathF.PI * 2) * MathF.Sin(x * MathF.PI * 2);
            s[i] = lp * env * 3f;
        }
        Normalize(s, 0.4f);
        Fade(s);
        return new AudioClip("Wiper", s);
    }

    /// <summary>A tyre squeal under hard braking.</summary>
    public static AudioClip Brake(float seconds = 0.8f)
    {
        var s = Buffer(seconds);
        var rng = new Random(11);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            float x = (float)i / s.Length;
            // This scales the phase rather than the frequency, so the swing in pitch widens as t
            // grows.
            float wobble = 1f + 0.03f * Sine(t * 7);
            s[i] = (0.6f * Sine(t * 1100 * wobble) + 0.3f * Sine(t * 2250 * wobble) + 0.2f * ((float)rng.NextDouble() * 2 - 1)) * (1 - x * 0.6f);
        }
        Normalize(s, 0.5f);
        Fade(s, 0.03f);
        return new AudioClip("Brake", s);
    }

    /// <summary>One beep of a reversing warning; loops as beep and pause.</summary>
    public static AudioClip ReverseBeep()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            // 0.45 s holds 450 whole cycles of 1000 Hz, so the tone stops near a zero crossing;
            // Fade reaches only the clip's ends, not this cut.
            s[i] = t < 0.45 ? 0.5f * Sine(t * 1000) : 0f;
        }
        Fade(s);
        return new AudioClip("ReverseBeep", s);
    }

    /// <summary>Crackly radio chatter: band-limited noise shaped like bursts of speech.</summary>
    public static AudioClip RadioChatter(float seconds = 2.5f)
    {
        var s = Buffer(seconds);
        var rng = new Random(13);
        float lp = 0, hp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            float n = (float)rng.NextDouble() * 2 - 1;
            lp += (n - lp) * 0.3f;
            hp = lp - hp * 0.1f;
            // Sound passes only while both slow sines have the same sign, which makes uneven
            // bursts; between them just the faint hiss of the last term below remains.
            float syllables = MathF.Max(0f, Sine(t * 4.3) * Sine(t * 1.7 + 0.3));
            float voice = 0.4f * Square(t * (180 + 40 * Sine(t * 3)));
            s[i] = syllables * (0.5f * hp + voice * 0.3f) + 0.05f * n;
        }
        Normalize(s, 0.5f);
        Fade(s, 0.02f);
        return new AudioClip("RadioChatter", s);
    }

    /// <summary>A crash: a noise burst with a low thump.</summary>
    public static AudioClip Crash(float seconds = 1f)
    {
        var s = Buffer(seconds);
        var rng = new Random(17);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            float env = MathF.Exp(-(float)t * 5f);
            // The pitch is the slope of the phase, 70 - 60t, so it drops from 70 Hz to 10 Hz over
            // the first second while the thump dies away.
            float thump = Sine(t * (70 - 30 * t)) * MathF.Exp(-(float)t * 12f);
            // The square wave switches the rattle between 1.0 and 0.2 of its envelope 23 times a
            // second.
            float rattle = ((float)rng.NextDouble() * 2 - 1) * env * (0.6f + 0.4f * Square(t * 23));
            s[i] = 0.8f * thump + 0.6f * rattle;
        }
        Normalize(s, 0.9f);
        Fade(s, 0.002f);
        return new AudioClip("Crash", s);
    }

    /// <summary>
    /// Semitones above the root for each step of the major scale.
    /// </summary>
    private static readonly double[] Major = [0, 2, 4, 5, 7, 9, 11, 12];

    /// <summary>
    /// Root counts semitones from middle C, and degree counts scale steps from the root, wrapping
    /// into other octaves either way. Note(0, 9) takes step 2 (4 semitones) plus 12, less 9, so 7
    /// above 440 Hz, about 659 Hz. Degree -1 gives step 6 an octave down, one semitone below the
    /// root.
    /// </summary>
    private static double Note(int root, int degree) => 440.0 * Math.Pow(2, (root + Major[((degree % 7) + 7) % 7] + 12 * Math.Floor(degree / 7.0) - 9) / 12.0);

    /// <summary>
    /// Adds to what the buffer already holds, so notes may overlap and sum past 1; callers
    /// normalize after the last note. Whatever runs past the buffer's end is dropped, but startSec
    /// must not be negative.
    /// </summary>
    private static void AddNote(float[] s, double startSec, double lengthSec, double hz, float amp, bool bright)
    {
        int a = (int)(startSec * SampleRate), n = (int)(lengthSec * SampleRate);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Three factors multiply: a 5 ms attack, an exponential decay, and a release over the
            // last 20 ms that brings the note to zero without a click.
            float env = MathF.Min(1f, (float)t * 200f) * MathF.Exp(-(float)t * 3f) * MathF.Min(1f, (float)(lengthSec - t) * 50f);
            float tone = bright ? 0.6f * Square(t * hz) + 0.4f * Sine(t * hz * 2) : Sine(t * hz) + 0.3f * Sine(t * hz * 2);
            s[a + i] += amp * env * tone;
        }
    }

    /// <summary>A rising reward jingle (level clear).</summary>
    public static AudioClip Jingle()
    {
        var s = Buffer(1.4f);
        int[] melody = [0, 2, 4, 7];
        for (int k = 0; k < melody.Length; k++) AddNote(s, k * 0.15, 0.3, Note(0, melody[k]), 0.4f, true);
        // The closing chord starts when a fifth melody note would (4 x 0.15 s), and its 0.8 s
        // exactly fills the 1.4 s buffer.
        AddNote(s, 0.6, 0.8, Note(0, 7), 0.35f, true);
        AddNote(s, 0.6, 0.8, Note(0, 4), 0.25f, false);
        AddNote(s, 0.6, 0.8, Note(0, 9), 0.2f, false);
        Normalize(s, 0.7f);
        Fade(s);
        return new AudioClip("Jingle", s);
    }

    /// <summary>A falling jingle (game over).</summary>
    public static AudioClip SadJingle()
    {
        var s = Buffer(1.4f);
        int[] melody = [4, 3, 2];
        for (int k = 0; k < melody.Length; k++) AddNote(s, k * 0.25, 0.35, Note(-5, melody[k]), 0.4f, true);
        AddNote(s, 0.75, 0.6, Note(-5, 0), 0.4f, true);
        Normalize(s, 0.7f);
        Fade(s);
        return new AudioClip("SadJingle", s);
    }

    /// <summary>A looping tune: bass, chords and a simple melody over <paramref name="bars"/> bars at 120 bpm.</summary>
    public static AudioClip Music(int bars = 8, int seed = 1)
    {
        const double beat = 0.5;
        // A bar lasts 2 s, so the clamp keeps the clip between 2 and 64 s.
        bars = Math.Clamp(bars, 1, 32);
        var s = Buffer((float)(bars * 4 * beat));
        var rng = new Random(seed);
        // Scale degrees of the chord roots, one per bar; a bar count that is not a multiple of 4
        // loops back mid-progression.
        int[] progression = [0, 5, 3, 4];
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = progression[bar % progression.Length];
            double start = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                AddNote(s, start + b * beat, beat * 0.9, Note(-24, chord), 0.35f, false);
                // Chords fall on the second and fourth beats, stacking every other scale step:
                // chord 5 plays degrees 5, 7 and 9.
                if (b % 2 == 1)
                    foreach (int d in new[] { 0, 2, 4 }) AddNote(s, start + b * beat, beat * 0.8, Note(-12, chord + d), 0.1f, false);
            }
            for (int step = 0; step < 8; step++)
            {
                // A rest uses one draw and a note two, so changing this chance alters the rest of
                // the tune for a given seed.
                if (rng.NextDouble() < 0.3) continue;
                int degree = chord + new[] { 0, 2, 4, 7 }[rng.Next(4)];
                AddNote(s, start + step * beat / 2, beat / 2 * 0.9, Note(0, degree), 0.18f, true);
            }
        }
        Normalize(s, 0.6f);
        // The last melody step ends 25 ms before its bar does, so the 10 ms fade-out falls on
        // silence.
        Fade(s, 0.01f);
        return new AudioClip("Music", s);
    }
}
