using static Rickshaw.Desktop.Audio.ClipSynth;

namespace Rickshaw.Desktop.Audio;

/// <summary>
/// The menu's, the streets' and the story's tunes, written out by a small sequencer: eight
/// four-bar phrases in a song's form (a phrase comes back, another answers it, a bridge leads
/// elsewhere), each bar a chord of the key with a bass line, a soft pad, a plucked melody and a
/// drum kit. A tune runs well over a minute before it comes round; its melodies are drawn from a
/// fixed seed, so a phrase that returns is the same tune again, as a listener expects.
/// </summary>
internal static class Music
{
    /// <summary>How one tune is played: its pace, key, chords per phrase, the order of the phrases,
    /// and how busy the bass and the drums are.</summary>
    private sealed record Style(
        float Bpm, float Tonic, int[] Scale, Dictionary<char, int[]> Phrases, string Form,
        int Seed, float MelodyDensity, bool Snare, bool WalkingBass, float DrumLevel);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>A relaxed tune in C for choosing what to play.</summary>
    public static short[] Menu() => Render(new Style(96, 261.63f, Major, new()
    {
        ['A'] = [0, 5, 3, 4], ['B'] = [3, 4, 2, 5], ['C'] = [1, 4, 0, 3], ['D'] = [0, 3, 4, 0],
    }, "AABACBAD", Seed: 21, MelodyDensity: 0.55f, Snare: true, WalkingBass: false, DrumLevel: 0.7f));

    /// <summary>A busier street tune in D, kept under the engine.</summary>
    public static short[] City() => Render(new Style(112, 293.66f, Dorian, new()
    {
        ['A'] = [0, 3, 0, 4], ['B'] = [5, 6, 0, 4], ['C'] = [3, 4, 5, 4], ['D'] = [0, 6, 3, 0],
    }, "AABABCAD", Seed: 34, MelodyDensity: 0.7f, Snare: true, WalkingBass: true, DrumLevel: 1f));

    /// <summary>A slow, warm tune in A minor between the phone calls.</summary>
    public static short[] Story() => Render(new Style(84, 220f, Minor, new()
    {
        ['A'] = [0, 5, 2, 6], ['B'] = [3, 0, 4, 4], ['C'] = [5, 6, 0, 0], ['D'] = [0, 3, 4, 0],
    }, "AABACABD", Seed: 55, MelodyDensity: 0.4f, Snare: false, WalkingBass: false, DrumLevel: 0.5f));

    private static float Note(Style style, int degree, int octave)
    {
        var steps = style.Scale.Length;
        var wrapped = ((degree % steps) + steps) % steps;
        var octaves = (degree - wrapped) / steps + octave;
        return style.Tonic * MathF.Pow(2, (style.Scale[wrapped] + 12 * octaves) / 12f);
    }

    private static short[] Render(Style style)
    {
        var beat = 60f / style.Bpm;
        var bars = style.Form.Length * 4;
        var mix = new float[(int)(bars * 4 * beat * SampleRate)];
        var noise = new Random(style.Seed);
        var heard = new Dictionary<char, int>();
        var phraseIndex = 0;
        foreach (var phrase in style.Form)
        {
            // A phrase that comes back opens as before and answers differently: all but its first
            // bar is drawn afresh, its bass takes another figure, its chords another voicing, its
            // hats run quicker.
            var times = heard.GetValueOrDefault(phrase);
            heard[phrase] = times + 1;
            var melody = Melody(style, style.Phrases[phrase], new Random(style.Seed + phrase), new Random(style.Seed + phrase + 1000 * times));
            var last = phraseIndex == style.Form.Length - 1 || style.Form[phraseIndex + 1] != phrase;
            for (var bar = 0; bar < 4; bar++)
            {
                var at = ((phraseIndex * 4) + bar) * 4 * beat;
                var chord = style.Phrases[phrase][bar];
                Bass(style, mix, at, beat, chord, bar, variant: times % 3);
                Pad(style, mix, at, beat, chord, lifted: times % 2 == 1);
                Drums(style, mix, at, beat, noise, fill: last && bar == 3, quick: times > 0);
            }
            foreach (var (when, degree, length) in melody)
                Pluck(mix, phraseIndex * 16 * beat + when * beat, Note(style, degree, 0), length * beat, 0.16f);
            phraseIndex++;
        }
        return Level(mix);
    }

    /// <summary>A phrase's melody: on each chord's strong beats a note of the chord, between them a
    /// step along the scale, now and then a rest or a held note; it ends at home on the phrase's last chord.</summary>
    private static List<(float Beat, int Degree, float Beats)> Melody(Style style, int[] chords, Random opening, Random answer)
    {
        var notes = new List<(float, int, float)>();
        var degree = chords[0] + 7;
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var random = bar < 1 ? opening : answer;
            for (var eighth = 0; eighth < 8;)
            {
                var strong = eighth % 4 == 0;
                var length = strong && random.NextDouble() < 0.35 ? 2 : 1;
                if (bar == 3 && eighth >= 4)
                {
                    notes.Add((bar * 4 + eighth / 2f, chord + 7, 2f));
                    break;
                }
                if (strong || random.NextDouble() < style.MelodyDensity)
                {
                    degree = strong ? Nearest(degree, chord) : degree + (random.Next(2) == 0 ? -1 : 1) * (random.NextDouble() < 0.8 ? 1 : 2);
                    degree = Math.Clamp(degree, 3, 13);
                    notes.Add((bar * 4 + eighth / 2f, degree, length / 2f + 0.3f));
                }
                eighth += length;
            }
        }
        return notes;
    }

    // The chord's tone (root, third or fifth, in any octave) nearest the melody's last note.
    private static int Nearest(int degree, int chord)
    {
        var best = chord;
        for (var d = chord - 14; d <= chord + 21; d += 2)
            if ((d - chord) % 7 is 0 or 2 or 4 or -3 or -5 && Math.Abs(d - degree) < Math.Abs(best - degree)) best = d;
        return best;
    }

    private static void Bass(Style style, float[] mix, float at, float beat, int chord, int bar, int variant)
    {
        int[] line = (style.WalkingBass, variant) switch
        {
            (true, 0) => [0, 2, 4, bar % 2 == 0 ? 5 : 1],
            (true, 1) => [0, 4, 2, bar % 2 == 0 ? 6 : 3],
            (true, _) => [0, 7, 4, 2],
            (false, 0) => [0, 0, 4, 0],
            (false, 1) => [0, 2, 4, 7],
            _ => [0, 4, 7, 4],
        };
        float[] beats = style.WalkingBass ? [0, 1, 2, 3] : [0, 1.5f, 2, 3.5f];
        for (var i = 0; i < line.Length; i++)
        {
            var hz = Note(style, chord + line[i], -2);
            var start = at + beats[i] * beat;
            var length = (i + 1 < beats.Length ? beats[i + 1] - beats[i] : 4 - beats[i]) * beat;
            AddWrapped(mix, start, length + 0.05f, t =>
            {
                var envelope = Math.Min(1, t / 0.005f) * MathF.Exp(-t * 2.5f) * Math.Min(1, (length + 0.05f - t) / 0.03f);
                // The second and third harmonics carry the line on a speaker too small for its fundamental.
                return 0.3f * envelope * (Sine(hz, t) + 0.5f * Sine(2 * hz, t) + 0.25f * Sine(3 * hz, t));
            });
        }
    }

    private static void Pad(Style style, float[] mix, float at, float beat, int chord, bool lifted)
    {
        var length = 4 * beat;
        // Lifted, the chord stands on its fifth with the root and third above it.
        foreach (var step in lifted ? (int[])[4, 7, 9] : [0, 2, 4])
        {
            var hz = Note(style, chord + step, -1);
            AddWrapped(mix, at, length + 0.2f, t =>
            {
                var envelope = Math.Min(1, t / 0.08f) * Math.Min(1, (length + 0.2f - t) / 0.2f);
                return 0.045f * envelope * (Sine(hz, t) + 0.3f * Sine(2 * hz, t) + 0.1f * Sine(3 * hz, t)) * (1 + 0.15f * Sine(3, t));
            });
        }
    }

    private static void Pluck(float[] mix, float at, float hz, float length, float volume)
    {
        AddWrapped(mix, at, length + 0.3f, t =>
        {
            var envelope = Math.Min(1, t / 0.004f) * MathF.Exp(-t * 4f) * Math.Min(1, (length + 0.3f - t) / 0.05f);
            return volume * envelope * (Sine(hz, t) + 0.4f * Sine(2 * hz, t) * MathF.Exp(-t * 6) + 0.2f * Sine(3 * hz, t) * MathF.Exp(-t * 9));
        });
    }

    /// <summary>A bar of the kit: kick on the first and third beats, snare (or a rim) on the second and
    /// fourth, hats on the eighths (sixteenths when <paramref name="quick"/>), and a roll of snare sixteenths where a phrase hands over.</summary>
    private static void Drums(Style style, float[] mix, float at, float beat, Random noise, bool fill, bool quick)
    {
        var level = style.DrumLevel;
        Kick(mix, at, level);
        Kick(mix, at + 2 * beat, level);
        if (style.WalkingBass) Kick(mix, at + 2.5f * beat, level * 0.7f);
        for (var b = 1; b < 4; b += 2)
            if (style.Snare) Snare(mix, at + b * beat, level, noise);
            else Rim(mix, at + b * beat, level);
        var hats = quick ? 16 : 8;
        for (var e = 0; e < hats; e++) Hat(mix, at + e * 4 * beat / hats, level * (e % 2 == 0 ? 1f : 0.6f), noise);
        if (fill)
            for (var s = 12; s < 16; s++) Snare(mix, at + s * beat / 4, level * (0.5f + 0.1f * (s - 12)), noise);
    }

    private static void Kick(float[] mix, float at, float level) => AddWrapped(mix, at, 0.25f, t =>
    {
        // The drop in pitch is the kick's punch; the integral of the falling frequency keeps it smooth.
        var phase = MathF.Tau * (50 * t + 70 * 0.03f * (1 - MathF.Exp(-t / 0.03f)));
        return 0.5f * level * Math.Min(1, t / 0.003f) * MathF.Exp(-t / 0.07f) * MathF.Sin(phase);
    });

    private static void Snare(float[] mix, float at, float level, Random noise)
    {
        var seed = noise.Next();
        var local = new Random(seed);
        AddWrapped(mix, at, 0.18f, t =>
            level * Math.Min(1, t / 0.003f) * (0.22f * MathF.Exp(-t / 0.045f) * (float)(local.NextDouble() * 2 - 1) + 0.15f * MathF.Exp(-t / 0.03f) * Sine(190, t)));
    }

    private static void Rim(float[] mix, float at, float level) => AddWrapped(mix, at, 0.08f, t =>
        0.12f * level * Math.Min(1, t / 0.003f) * MathF.Exp(-t / 0.012f) * (Sine(820, t) + 0.5f * Sine(1640, t)));

    private static void Hat(float[] mix, float at, float level, Random noise)
    {
        var local = new Random(noise.Next());
        var last = 0f;
        AddWrapped(mix, at, 0.06f, t =>
        {
            // White noise less its neighbour: a hiss with little under a few kilohertz.
            var white = (float)(local.NextDouble() * 2 - 1);
            var hiss = white - last;
            last = white;
            return 0.06f * level * Math.Min(1, t / 0.003f) * MathF.Exp(-t / 0.018f) * hiss;
        });
    }

    /// <summary>The tune brought to one loudness (a tenth of full scale, root mean square), its
    /// offset taken out, and its rare peaks bent under full scale.</summary>
    private static short[] Level(float[] mix)
    {
        var sum = 0.0;
        foreach (var s in mix) sum += s * s;
        var rms = (float)Math.Sqrt(sum / mix.Length);
        var gain = rms > 0 ? 0.1f / rms : 1;
        for (var i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i] * gain * 1.1f) / 1.1f;
        return Round(mix);
    }
}
