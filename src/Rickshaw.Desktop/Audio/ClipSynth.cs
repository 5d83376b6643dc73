namespace Rickshaw.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from formulas, so it ships no sound files. Mono 16-bit at 22,050 Hz.
/// Loops ("engine") hold a whole number of cycles of every partial, so they join without a click.
/// A name the synthesiser does not know gets a short soft blip rather than silence.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public static readonly IReadOnlyList<string> KnownNames = ["ring", "horn", "engine", "coins", "type", "calltaxi", "click", "fail", "win", "menu", "city"];

    /// <summary>The tunes among them: loops of several bars, longer than any sound effect.</summary>
    public static readonly IReadOnlyList<string> Tunes = ["menu", "city"];

    public static short[] Generate(string name) => name switch
    {
        "ring" => Ring(),
        "horn" => Horn(),
        "engine" => Engine(),
        "coins" => Coins(),
        "type" => Type(),
        "calltaxi" => CallTaxi(),
        "click" => Tone(0.05f, 1200, 0.35f, decay: 60),
        "fail" => Sweep(0.7f, 440, 180, 0.4f),
        "locked" => Sweep(0.16f, 200, 150, 0.35f),
        "win" => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.12f, 0.4f),
        "menu" => MenuTune(),
        "city" => CityTune(),
        _ => Tone(0.12f, 660, 0.25f, decay: 25),
    };

    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Clamp(wave((float)i / SampleRate), -1f, 1f) * short.MaxValue);
        return samples;
    }

    /// <summary>A few milliseconds of fade at both ends so nothing starts or stops with a click.</summary>
    private static float Edges(float t, float length, float fade = 0.005f) =>
        Math.Min(1f, Math.Min(t / fade, (length - t) / fade));

    private static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);

    private static short[] Tone(float seconds, float hz, float volume, float decay) =>
        Render(seconds, t => volume * Sine(hz, t) * MathF.Exp(-decay * t) * Edges(t, seconds));

    /// <summary>A phone's double ring: two bursts of a warbling 440/480 Hz pair.</summary>
    private static short[] Ring() => Render(2.0f, t =>
    {
        var burst = t % 1.0f < 0.4f ? 1f : 0f;
        var warble = Sine(20, t) > 0 ? 1f : 0.6f;
        return 0.35f * burst * warble * (Sine(440, t) + Sine(480, t)) / 2 * Edges(t % 1.0f, 0.4f);
    });

    /// <summary>A rickshaw's bulb-and-reed horn: two detuned square-ish tones.</summary>
    private static short[] Horn() => Render(0.45f, t =>
    {
        float Square(float hz) => MathF.Tanh(4 * Sine(hz, t));
        return 0.3f * (Square(392) + Square(415)) / 2 * Edges(t, 0.45f, 0.02f);
    });

    /// <summary>A three-wheeler's two-stroke idle: a 25 Hz thump with a rough harmonic, one second, looped.</summary>
    private static short[] Engine() => Render(1.0f, t =>
    {
        var thump = MathF.Pow(MathF.Max(0, Sine(25, t)), 6);
        return 0.45f * (0.6f * thump + 0.25f * Sine(50, t) + 0.15f * Sine(150, t) * thump);
    });

    private static short[] Coins() => Arpeggio([1318.5f, 1975.5f, 2637f], 0.08f, 0.3f);

    /// <summary>A typewriter tick: a very short burst of noise with a click on top.</summary>
    private static short[] Type()
    {
        var noise = new Random(7);
        return Render(0.035f, t => (0.3f * (float)(noise.NextDouble() * 2 - 1) + 0.3f * Sine(1800, t)) * MathF.Exp(-120 * t));
    }

    /// <summary>A passenger hailing the rickshaw: a rising two-note call.</summary>
    private static short[] CallTaxi() => Render(0.6f, t =>
    {
        var hz = t < 0.25f ? 587f : 784f;
        var local = t < 0.25f ? t : t - 0.25f;
        var length = t < 0.25f ? 0.25f : 0.35f;
        return 0.3f * (Sine(hz, t) + 0.3f * Sine(hz * 2, t)) * Edges(local, length, 0.01f);
    });

    /// <summary>The menu's tune: a lilting plucked melody over a bass, C, A minor, F and G, at 96 beats a minute.</summary>
    private static short[] MenuTune() => Tune(96,
    [
        (130.81f, [523.25f, 659.25f, 783.99f, 659.25f]),
        (110.00f, [440.00f, 523.25f, 659.25f, 523.25f]),
        (87.31f, [349.23f, 440.00f, 523.25f, 698.46f]),
        (98.00f, [392.00f, 493.88f, 587.33f, 493.88f]),
    ], melodyDecay: 5.5f, loudness: 0.8f);

    /// <summary>The streets' tune under the engine: quicker and lower, D minor, B flat, C and A, kept
    /// quiet so the horn and the engine stay in front.</summary>
    private static short[] CityTune() => Tune(112,
    [
        (73.42f, [293.66f, 349.23f, 440.00f, 349.23f]),
        (58.27f, [233.08f, 293.66f, 349.23f, 293.66f]),
        (65.41f, [261.63f, 329.63f, 392.00f, 329.63f]),
        (55.00f, [277.18f, 329.63f, 440.00f, 329.63f]),
    ], melodyDecay: 7f, loudness: 0.6f);

    /// <summary>
    /// Four bars of eighth notes up and down each bar's chord over its bass, looped. Every note is
    /// sounded round the loop's end as well, so its tail rings on into the next turn and the join
    /// cannot click.
    /// </summary>
    private static short[] Tune(float bpm, (float Bass, float[] Tones)[] bars, float melodyDecay, float loudness)
    {
        var beat = 60f / bpm;
        var length = beat * 4 * bars.Length;
        var notes = new List<(float Start, float Hz, float Volume, float Decay)>();
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var (bass, tones) = bars[bar];
            var barStart = bar * 4 * beat;
            notes.Add((barStart, bass, 0.32f, 2.2f));
            notes.Add((barStart + 2 * beat, bass * 1.5f, 0.2f, 2.6f));
            // The last eighth of each bar is left out for breath.
            for (var eighth = 0; eighth < 7; eighth++)
                notes.Add((barStart + eighth * beat / 2, tones[eighth % tones.Length], eighth % 2 == 0 ? 0.16f : 0.11f, melodyDecay));
        }
        // Each note is added only over the span it can be heard (down to a ten-thousandth), which
        // keeps making the tunes quick enough for start-up.
        var mix = new float[(int)(length * SampleRate)];
        foreach (var (start, hz, volume, decay) in notes)
        {
            var first = (int)(start * SampleRate);
            var span = Math.Min(mix.Length, (int)(9.2f / decay * SampleRate));
            for (var k = 0; k < span; k++)
            {
                var local = (float)k / SampleRate;
                var attack = Math.Min(1f, local / 0.006f);
                // A plucked string: the fundamental and a fainter octave, dying away.
                mix[(first + k) % mix.Length] += volume * attack * MathF.Exp(-decay * local) * (Sine(hz, local) + 0.25f * Sine(2 * hz, local));
            }
        }
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)(loudness * MathF.Tanh(mix[i]) * short.MaxValue);
        return samples;
    }

    private static short[] Sweep(float seconds, float from, float to, float volume)
    {
        var phase = 0f;
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            phase += MathF.Tau * (from + (to - from) * t / seconds) / SampleRate;
            samples[i] = (short)(volume * MathF.Sin(phase) * Edges(t, seconds) * short.MaxValue);
        }
        return samples;
    }

    private static short[] Arpeggio(float[] notes, float step, float volume)
    {
        var seconds = step * notes.Length + 0.2f;
        return Render(seconds, t =>
        {
            var sum = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var local = t - i * step;
                if (local > 0) sum += Sine(notes[i], t) * MathF.Exp(-12 * local);
            }
            return volume * sum / 2 * Edges(t, seconds);
        });
    }
}
