namespace Rickshaw.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from formulas, so it ships no sound files. Mono 16-bit at 22,050 Hz.
/// Every clip is centred on zero (no offset for a speaker to push against); an effect starts and
/// ends on a few milliseconds of fade, and a loop is made round, its tails wrapped into its start,
/// so it joins without a click. A name the synthesiser does not know gets a short soft blip.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>The engine loop fires this often at idle; the mixer raises its pitch with the revs.</summary>
    public const float EngineFiringHz = 50f;

    public static readonly IReadOnlyList<string> KnownNames =
    [
        "ring", "horn", "engine", "engine-start", "engine-stop", "squeal", "bump", "thunk", "chime", "refuel", "coins", "type",
        "calltaxi", "click", "tick", "fail", "win", "traffic", "menu", "city", "story",
    ];

    /// <summary>The tunes among them: a minute and more of phrases before they come round again.</summary>
    public static readonly IReadOnlyList<string> Tunes = ["menu", "city", "story"];

    /// <summary>The clips that loop as long as their source plays.</summary>
    public static readonly IReadOnlyList<string> Loops = ["engine", "squeal", "refuel", "traffic", "menu", "city", "story"];

    public static short[] Generate(string name) => name switch
    {
        "ring" => Ring(),
        "horn" => Horn(),
        "engine" => Engine(),
        "engine-start" => EngineStart(),
        "engine-stop" => EngineStop(),
        "squeal" => Squeal(),
        "bump" => Bump(),
        "thunk" => Thunk(),
        "chime" => Arpeggio([880f, 1318.5f], 0.14f, 0.32f, decay: 5),
        "refuel" => Refuel(),
        "coins" => Coins(),
        "type" => Type(),
        "calltaxi" => CallTaxi(),
        "click" => Tone(0.05f, 1200, 0.35f, decay: 60),
        "tick" => Tick(),
        "fail" => Sting(),
        "locked" => Sweep(0.16f, 200, 150, 0.35f),
        "win" => Fanfare(),
        "traffic" => Traffic(),
        "menu" => Music.Menu(),
        "city" => Music.City(),
        "story" => Music.Story(),
        _ => Tone(0.12f, 660, 0.25f, decay: 25),
    };

    internal static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);

    private static float[] Render(float seconds, Func<float, float> wave)
    {
        var mix = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < mix.Length; i++) mix[i] = wave((float)i / SampleRate);
        return mix;
    }

    /// <summary>An effect's samples: its ends faded, then its offset taken out in the shape of that
    /// fade (so the ends stay at zero), and kept under full scale.</summary>
    internal static short[] Effect(float[] mix)
    {
        var fade = (int)(0.004f * SampleRate);
        var edges = new float[mix.Length];
        double sum = 0, weight = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            edges[i] = Math.Min(1f, Math.Min(i, mix.Length - 1 - i) / (float)fade);
            sum += mix[i] * edges[i];
            weight += edges[i];
        }
        var offset = weight > 0 ? (float)(sum / weight) : 0;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = ToShort((mix[i] - offset) * edges[i]);
        return samples;
    }

    /// <summary>Noise smoothed by a one-pole filter (the larger <paramref name="smoothing"/>, the
    /// brighter), round like a loop: the filter runs a lap first, so the end leads into the start.</summary>
    internal static float[] RoundNoise(int length, float smoothing, Random random)
    {
        var white = new float[length];
        for (var i = 0; i < length; i++) white[i] = (float)(random.NextDouble() * 2 - 1);
        var noise = new float[length];
        var state = 0f;
        for (var lap = 0; lap < 2; lap++)
            for (var i = 0; i < length; i++)
            {
                state += smoothing * (white[i] - state);
                noise[i] = state;
            }
        return noise;
    }

    /// <summary>A loop's samples: its offset taken out (a constant, so the join stays whole).</summary>
    internal static short[] Round(float[] mix)
    {
        var mean = Mean(mix);
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = ToShort(mix[i] - mean);
        return samples;
    }

    private static float Mean(float[] mix)
    {
        var sum = 0.0;
        foreach (var s in mix) sum += s;
        return mix.Length == 0 ? 0 : (float)(sum / mix.Length);
    }

    private static short ToShort(float x) => (short)(Math.Clamp(x, -0.99f, 0.99f) * short.MaxValue);

    /// <summary>Adds a burst that starts at <paramref name="start"/> (seconds) into a loop, its tail
    /// wrapped round the loop's end; only the span it can be heard over is added, and the last few
    /// milliseconds of that span fade, so what is left of the tail ends at zero.</summary>
    internal static void AddWrapped(float[] mix, float start, float audibleSeconds, Func<float, float> burst)
    {
        var first = (int)(start * SampleRate);
        var span = Math.Min(mix.Length, (int)(audibleSeconds * SampleRate));
        var fade = Math.Max(1, Math.Min(span, (int)(0.003f * SampleRate)));
        for (var k = 0; k < span; k++)
        {
            var index = (first + k) % mix.Length;
            if (index < 0) index += mix.Length;
            mix[index] += burst((float)k / SampleRate) * Math.Min(1f, (span - 1 - k) / (float)fade);
        }
    }

    private static short[] Tone(float seconds, float hz, float volume, float decay) =>
        Effect(Render(seconds, t => volume * Sine(hz, t) * MathF.Exp(-decay * t)));

    /// <summary>A phone's double ring: two bursts of a warbling 440/480 Hz pair.</summary>
    private static short[] Ring() => Effect(Render(2.0f, t =>
    {
        var local = t % 1.0f;
        var burst = local < 0.4f ? Math.Min(1f, Math.Min(local, 0.4f - local) / 0.005f) : 0f;
        var warble = Sine(20, t) > 0 ? 1f : 0.6f;
        return 0.35f * burst * warble * (Sine(440, t) + Sine(480, t)) / 2;
    }));

    /// <summary>A rickshaw's bulb-and-reed horn: two detuned square-ish tones.</summary>
    private static short[] Horn() => Effect(Render(0.45f, t =>
    {
        float Square(float hz) => MathF.Tanh(4 * Sine(hz, t));
        var swell = Math.Min(1f, Math.Min(t, 0.45f - t) / 0.02f);
        return 0.3f * (Square(392) + Square(415)) / 2 * swell;
    }));

    /// <summary>One firing of a small engine: a thump ringing at the body's resonance, the exhaust's
    /// rasp above it, and a breath of noise; what a cycle sounds like, before the next one.</summary>
    private static Func<float, float> Firing(float strength, Random noise, float body = 240, float rasp = 640)
    {
        // The breath is smoothed to below a few kilohertz, twice over: white noise, or noise
        // smoothed once (its slope still jumps at every sample), played faster with the revs
        // leaves lone samples standing out of the rasp, heard as ticks.
        float rough = 0f, n = 0f;
        return t =>
        {
            rough += 0.45f * ((float)(noise.NextDouble() * 2 - 1) - rough);
            n += 0.45f * (rough - n);
            return strength * (MathF.Exp(-t / 0.006f) * (0.7f * MathF.Sin(MathF.Tau * body * t) + 0.35f * MathF.Sin(MathF.Tau * rasp * t))
                               + 0.8f * MathF.Exp(-t / 0.004f) * Math.Min(1, t / 0.001f) * n);
        };
    }

    /// <summary>
    /// The rickshaw's engine at idle: one second of <see cref="EngineFiringHz"/> firings, each a
    /// little stronger or weaker than the last so it putters rather than hums. Its energy lies
    /// between the firing rate and a kilohertz or so; the mixer's pitch carries it up with the revs.
    /// </summary>
    private static short[] Engine()
    {
        var mix = new float[SampleRate];
        var random = new Random(11);
        var cycles = (int)EngineFiringHz;
        for (var c = 0; c < cycles; c++)
        {
            var strength = 0.42f * (0.8f + 0.4f * (float)random.NextDouble());
            AddWrapped(mix, c / EngineFiringHz, 0.04f, Firing(strength, random));
        }
        // A steady hum of the crank under the firings, mostly its second harmonic: the first is
        // below what a small speaker gives.
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (float)i / SampleRate;
            mix[i] += 0.03f * Sine(EngineFiringHz, t) + 0.08f * Sine(2 * EngineFiringHz, t);
        }
        return Round(mix);
    }

    /// <summary>The kick-start: a few slow, labouring strokes that catch and run up to idle.</summary>
    private static short[] EngineStart()
    {
        var mix = new float[(int)(1.1f * SampleRate)];
        var random = new Random(5);
        var t = 0.02f;
        var rate = 9f;
        while (t < 1.0f)
        {
            var caught = t > 0.45f;
            AddOnce(mix, t, Firing(caught ? 0.45f : 0.25f, random, body: caught ? 170 : 120));
            t += 1 / rate;
            rate = caught ? Math.Min(EngineFiringHz * 1.4f, rate * 1.12f) : rate * 1.05f;
        }
        return Effect(mix);
    }

    /// <summary>The engine dying: firings slowing and weakening to nothing.</summary>
    private static short[] EngineStop()
    {
        var mix = new float[(int)(0.8f * SampleRate)];
        var random = new Random(6);
        var t = 0.0f;
        var rate = EngineFiringHz;
        while (t < 0.65f)
        {
            AddOnce(mix, t, Firing(0.4f * (1 - t / 0.7f), random));
            t += 1 / rate;
            rate *= 0.9f;
        }
        return Effect(mix);
    }

    private static void AddOnce(float[] mix, float start, Func<float, float> burst)
    {
        var first = (int)(start * SampleRate);
        for (var i = first; i < Math.Min(mix.Length, first + (int)(0.04f * SampleRate)); i++) mix[i] += burst((float)(i - first) / SampleRate);
    }

    /// <summary>Tyres sliding: a wavering screech near two kilohertz over hiss, one second round.</summary>
    private static short[] Squeal()
    {
        var noise = new Random(3);
        var last = 0f;
        return Round(Render(1f, t =>
        {
            // Whole cycles of every term over the second, so the loop is round.
            var screech = MathF.Sin(MathF.Tau * (1900 * t + 35 / 7f * Sine(7, t))) + 0.4f * MathF.Sin(MathF.Tau * (2850 * t + 50 / 7f * Sine(7, t)));
            var white = (float)(noise.NextDouble() * 2 - 1);
            var hiss = white - last;
            last = white;
            return 0.22f * screech * (0.8f + 0.2f * Sine(13, t)) + 0.08f * hiss;
        }));
    }

    /// <summary>A knock against something: a dull body thud and a short crack.</summary>
    private static short[] Bump()
    {
        var noise = new Random(9);
        return Effect(Render(0.3f, t => 0.55f * MathF.Exp(-t / 0.05f) * MathF.Sin(MathF.Tau * (95 - 60 * t) * t)
                                        + 0.3f * MathF.Exp(-t / 0.008f) * (float)(noise.NextDouble() * 2 - 1)
                                        + 0.25f * MathF.Exp(-t / 0.03f) * Sine(310, t)));
    }

    /// <summary>A seat taking a passenger's weight and the side bar shutting: a thud and a latch.</summary>
    private static short[] Thunk() => Effect(Render(0.28f, t =>
        0.5f * MathF.Exp(-t / 0.035f) * Sine(140, t) + 0.25f * MathF.Exp(-t / 0.02f) * Sine(420, t)
        + (t > 0.09f ? 0.22f * MathF.Exp(-(t - 0.09f) / 0.006f) * Sine(1700, t) : 0)));

    /// <summary>A fuel pump: a motor's hum and fuel gurgling, one second round.</summary>
    private static short[] Refuel()
    {
        var smooth = RoundNoise(SampleRate, 0.15f, new Random(4));
        return Round(Render(1f, t =>
        {
            var gurgle = smooth[(int)(t * SampleRate)] * (0.6f + 0.4f * Sine(6, t)) * (0.7f + 0.3f * Sine(11, t));
            return 0.2f * Sine(120, t) + 0.1f * Sine(240, t) + 0.06f * Sine(360, t) + 0.5f * gurgle;
        }));
    }

    /// <summary>Coins into the cash box: a bright three-note ring with a jingle.</summary>
    private static short[] Coins()
    {
        var notes = Arpeggio([1318.5f, 1975.5f, 2637f], 0.08f, 0.3f, decay: 12);
        var jingle = Render(0.45f, t => 0.1f * MathF.Exp(-t / 0.08f) * (Sine(3520, t) * Sine(23, t) + Sine(4186, t) * Sine(31, t)));
        var mix = new float[notes.Length];
        for (var i = 0; i < mix.Length; i++) mix[i] = notes[i] / (float)short.MaxValue + (i < jingle.Length ? jingle[i] : 0);
        return Effect(mix);
    }

    /// <summary>A typewriter tick: a very short burst of noise with a click on top.</summary>
    private static short[] Type()
    {
        var noise = new Random(7);
        return Effect(Render(0.035f, t => (0.3f * (float)(noise.NextDouble() * 2 - 1) + 0.3f * Sine(1800, t)) * MathF.Exp(-120 * t)));
    }

    /// <summary>The clock's last seconds: a dry wood-block tock.</summary>
    private static short[] Tick() => Effect(Render(0.06f, t =>
        MathF.Exp(-t / 0.009f) * (0.4f * Sine(1250, t) + 0.2f * Sine(2500, t) + 0.15f * Sine(640, t))));

    /// <summary>A passenger hailing the rickshaw: a rising two-note call.</summary>
    private static short[] CallTaxi() => Effect(Render(0.6f, t =>
    {
        var hz = t < 0.25f ? 587f : 784f;
        var local = t < 0.25f ? t : t - 0.25f;
        var length = t < 0.25f ? 0.25f : 0.35f;
        var edge = Math.Min(1f, Math.Min(local, length - local) / 0.01f);
        return 0.3f * (Sine(hz, t) + 0.3f * Sine(hz * 2, t)) * edge;
    }));

    /// <summary>A brassy voice: a few harmonics falling off, so it carries on a small speaker.</summary>
    private static float Brass(float hz, float t) => Sine(hz, t) + 0.5f * Sine(2 * hz, t) + 0.3f * Sine(3 * hz, t) + 0.15f * Sine(4 * hz, t);

    /// <summary>The level is done: a rising call and a held major chord with a drum roll under it.</summary>
    private static short[] Fanfare()
    {
        var noise = new Random(2);
        float[] call = [392f, 523.25f, 659.25f];
        return Effect(Render(1.7f, t =>
        {
            var sum = 0f;
            for (var i = 0; i < call.Length; i++)
            {
                var local = t - i * 0.13f;
                if (local > 0 && local < 0.16f) sum += Brass(call[i], t) * Math.Min(1, local / 0.01f) * Math.Min(1, (0.16f - local) / 0.02f);
            }
            var held = t - 0.42f;
            if (held > 0) sum += (Brass(523.25f, t) + Brass(659.25f, t) + Brass(783.99f, t)) / 2.2f * Math.Min(1, held / 0.02f) * MathF.Exp(-held * 1.6f);
            var roll = 0.25f * MathF.Exp(-t * 1.5f) * (float)(noise.NextDouble() * 2 - 1) * (0.6f + 0.4f * Sine(28, t));
            return 0.2f * sum + roll;
        }));
    }

    /// <summary>The level is lost: two falling notes and a low minor chord sagging away.</summary>
    private static short[] Sting() => Effect(Render(1.3f, t =>
    {
        // Each note swells in and out over a few milliseconds, so one hands to the next without a jump.
        static float Gate(float t, float from, float to) => t < from || t > to ? 0 : Math.Min(1, Math.Min(t - from, to - t) / 0.008f);
        var held = MathF.Max(0, t - 0.4f);
        var sag = 1 - 0.03f * held;
        var chord = (Brass(220f * sag, t) + Brass(261.63f * sag, t) + Brass(311.13f * sag, t)) / 2f * MathF.Exp(-held * 2.2f);
        return 0.2f * (Brass(466.16f, t) * Gate(t, 0, 0.2f) + Brass(440f, t) * Gate(t, 0.2f, 0.4f) + chord * Gate(t, 0.4f, 1.3f));
    }));

    /// <summary>Another vehicle going by: a smoother, lower engine than the rickshaw's with tyre
    /// roar under it, one second round.</summary>
    private static short[] Traffic()
    {
        var mix = new float[SampleRate];
        var random = new Random(8);
        for (var c = 0; c < 70; c++) AddWrapped(mix, c / 70f, 0.04f, Firing(0.22f * (0.9f + 0.2f * (float)random.NextDouble()), random, body: 130, rasp: 390));
        var roar = RoundNoise(mix.Length, 0.05f, random);
        for (var i = 0; i < mix.Length; i++) mix[i] += 0.6f * roar[i] + 0.08f * Sine(70, (float)i / SampleRate);
        return Round(mix);
    }

    private static short[] Sweep(float seconds, float from, float to, float volume)
    {
        var phase = 0f;
        var mix = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < mix.Length; i++)
        {
            phase += MathF.Tau * (from + (to - from) * i / (float)mix.Length) / SampleRate;
            mix[i] = volume * MathF.Sin(phase);
        }
        return Effect(mix);
    }

    private static short[] Arpeggio(float[] notes, float step, float volume, float decay)
    {
        var seconds = step * notes.Length + 0.25f;
        return Effect(Render(seconds, t =>
        {
            var sum = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var local = t - i * step;
                if (local > 0) sum += Sine(notes[i], t) * MathF.Exp(-decay * local) * Math.Min(1, local / 0.003f);
            }
            return volume * sum / 2;
        }));
    }
}
