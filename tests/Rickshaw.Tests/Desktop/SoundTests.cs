/*
 * Judges sound by measurement, with no sound card involved. ClipSynthTests generate clips by name
 * and check their length, level, spectrum and joins; MixerTests pull audio out of a Mixer in
 * pieces, as a device would, and pass it to SoundMeasure. Clips are 16-bit mono at
 * ClipSynth.SampleRate, while the mixer takes floats and fills interleaved stereo at
 * Mixer.OutputRate, so samples are scaled on the way in and Run splits the sides on the way out. A
 * mixer keeps its voices and fades between calls, so successive runs are joined before they are
 * searched for clicks.
 */
using Rickshaw.Desktop.Audio;
using Rickshaw.Harness;

namespace Rickshaw.Tests.Desktop;

/// <summary>The sounds as made: clean, centred, where a speaker carries them, and the tunes long.</summary>
public class ClipSynthTests
{
    /// <summary>
    /// Taken from the synth's own list, so a new clip comes under these rules at once.
    /// </summary>
    public static TheoryData<string> Names => new(ClipSynth.KnownNames);

    private static float[] Floats(short[] samples) => samples.Select(s => s / (float)short.MaxValue).ToArray();

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_unclipped_centred_and_of_its_kind_s_length(string name)
    {
        var samples = ClipSynth.Generate(name);
        var x = Floats(samples);

        // An effect lasts a few seconds at most; a tune a minute and more before it comes round.
        if (ClipSynth.Tunes.Contains(name)) Assert.InRange(samples.Length, ClipSynth.SampleRate * 60, ClipSynth.SampleRate * 120);
        else Assert.InRange(samples.Length, ClipSynth.SampleRate / 100, ClipSynth.SampleRate * 3);
        // A sample of 32767 becomes 1.0, so a clip that touches full scale fails the upper bound.
        // The mean below catches a constant offset.
        Assert.InRange(SoundMeasure.Peak(x), 1 / 20.0, 0.999);
        Assert.InRange(SoundMeasure.Mean(x), -0.001, 0.001);
        // Nothing starts or ends mid-swing, and nothing inside leaps.
        if (!ClipSynth.Loops.Contains(name)) Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.01, $"{name} starts at {x[0]}, ends at {x[^1]}");
        Assert.Empty(SoundMeasure.Clicks(x, ClipSynth.SampleRate));
    }

    [Fact]
    public void A_loop_joins_no_harder_than_it_moves_anywhere_inside()
    {
        foreach (var loop in ClipSynth.Loops)
        {
            var x = Floats(ClipSynth.Generate(loop));
            var steps = new float[x.Length - 1];
            for (var i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            Array.Sort(steps);
            // The step that 99.9% of the sorted steps do not exceed: of 10,000 it takes index
            // 9990. Using the largest would let one stray leap inside excuse an equally hard join.
            var usual = steps[(int)(steps.Length * 0.999)];
            Assert.True(Math.Abs(x[0] - x[^1]) <= usual, $"the {loop} loop jumps {Math.Abs(x[0] - x[^1])} where it joins; inside it moves at most {usual}");
        }
    }

    [Fact]
    public void The_engine_lies_where_a_small_speaker_carries_it()
    {
        var engine = Floats(ClipSynth.Generate("engine"));
        // Each share is of the whole clip and the bands overlap, so the three limits are separate
        // demands and need not add up to 1.
        Assert.True(SoundMeasure.BandShare(engine, ClipSynth.SampleRate, 60, 1000) > 0.7, "most of the engine between 60 Hz and 1 kHz");
        Assert.True(SoundMeasure.BandShare(engine, ClipSynth.SampleRate, 200, 1000) > 0.3, "a good part of it above 200 Hz");
        Assert.True(SoundMeasure.BandShare(engine, ClipSynth.SampleRate, 1000, 11025) > 0.01, "some noise over the top");
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("city")]
    [InlineData("story")]
    public void A_tune_has_a_bass_and_drums_and_moves_through_phrases_before_it_repeats(string name)
    {
        var tune = Floats(ClipSynth.Generate(name));
        var rate = ClipSynth.SampleRate;
        Assert.True(SoundMeasure.BandShare(tune, rate, 40, 180) > 0.1, "a bass line");
        Assert.True(SoundMeasure.BandShare(tune, rate, 4000, 11025) > 0.0005, "the hats' hiss");
        // Its opening eight seconds come nowhere again before the loop comes round.
        var opening = tune.AsSpan(0, 8 * rate);
        // The search starts four seconds in, so the opening cannot simply match itself in its own
        // place.
        Assert.InRange(SoundMeasure.Presence(tune.AsSpan(4 * rate), opening), 0, 0.95);
    }

    [Fact]
    public void An_unknown_name_still_makes_a_sound()
    {
        var blip = ClipSynth.Generate("no-such-clip");
        Assert.Contains(blip, s => s != 0);
    }
}

/// <summary>The game's mixer: fades in and out, glides, pans, pitches, ducks and never clips.</summary>
public class MixerTests
{
    private const int Rate = Mixer.OutputRate;

    /// <summary>
    /// One second of a whole-numbered pitch holds whole cycles, so it loops without a jump and a
    /// click found later comes from the mixer. At the default level of 0.5 its RMS is 0.5 / √2,
    /// about 0.354.
    /// </summary>
    private static float[] Sine(float hz, float seconds, float level = 0.5f, int rate = ClipSynth.SampleRate) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => level * MathF.Sin(MathF.Tau * hz * i / rate)).ToArray();

    private static (float[] Left, float[] Right) Run(Mixer mixer, float seconds)
    {
        // Two floats per moment, left then right; a piece of 1024 floats is thus 512 moments, and
        // the last piece may be shorter.
        var stereo = new float[(int)(seconds * Rate) * 2];
        // In the sound card's small pieces, as it asks.
        for (var at = 0; at < stereo.Length; at += 1024) mixer.Mix(stereo.AsSpan(at, Math.Min(1024, stereo.Length - at)));
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++) (left[i], right[i]) = (stereo[2 * i], stereo[2 * i + 1]);
        return (left, right);
    }

    [Fact]
    public void A_loop_started_and_stopped_mid_swing_fades_in_and_out_without_a_click()
    {
        var mixer = new Mixer();
        // A loud low tone cut anywhere leaps: the mixer's own fades must take the edge off.
        var voice = mixer.Start(Sine(97, 1), ClipSynth.SampleRate, loop: true, volume: 1, pitch: 1, pan: 0);
        var (start, _) = Run(mixer, 0.5f);
        mixer.Stop(voice);
        var (end, _) = Run(mixer, 0.1f);

        // The leading zero stands for the silence before the start, so a first sample that leaps
        // also counts as a click.
        var whole = start.Concat(end).Prepend(0f).ToArray();
        Assert.Empty(SoundMeasure.Clicks(whole, Rate));
        Assert.False(mixer.IsPlaying(voice));
        // From 50 ms after the stop the output must be exactly zero, not merely quiet.
        Assert.Equal(0, SoundMeasure.Peak(end.AsSpan(end.Length / 2)));
        // The first tenth of a second is left out because the fade-in would lower the RMS, which
        // should be near 0.354.
        Assert.InRange(SoundMeasure.Rms(start.AsSpan(Rate / 10)), 0.3, 0.4);
    }

    [Theory]
    [InlineData(1f, 97f)]
    [InlineData(2.5f, 242.5f)]
    public void Pitch_plays_the_clip_faster_and_higher(float pitch, float expectedHz)
    {
        var mixer = new Mixer();
        mixer.Start(Sine(97, 1), ClipSynth.SampleRate, loop: true, volume: 1, pitch: pitch, pan: 0);
        var (left, _) = Run(mixer, 1);
        var power = SoundMeasure.PowerSpectrum(left.AsSpan(Rate / 4, Rate / 2), out var size);
        // The index of the strongest bin times Rate / size gives its frequency in Hz. The expected
        // values are 97 times the pitch: 97 x 2.5 = 242.5.
        var peak = Array.IndexOf(power, power.Max()) * (double)Rate / size;
        Assert.InRange(peak, expectedHz * 0.97, expectedHz * 1.03);
    }

    /// <summary>
    /// The side panned towards stays at 1 and the other falls to 1 - |pan|: at 0.5 the left plays
    /// at half and the right in full.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Pan_sets_the_sides_apart_and_ahead_plays_full_on_both(float pan, float leftShare, float rightShare)
    {
        var mixer = new Mixer();
        mixer.Start(Sine(200, 1), ClipSynth.SampleRate, loop: true, volume: 1, pitch: 1, pan: pan);
        var (left, right) = Run(mixer, 0.5f);
        var full = 0.5 / Math.Sqrt(2);
        Assert.Equal(leftShare * full, SoundMeasure.Rms(left.AsSpan(Rate / 10)), 2);
        Assert.Equal(rightShare * full, SoundMeasure.Rms(right.AsSpan(Rate / 10)), 2);
    }

    [Fact]
    public void A_new_volume_is_glided_to_and_a_mute_falls_to_silence_smoothly()
    {
        var mixer = new Mixer();
        var voice = mixer.Start(Sine(150, 1), ClipSynth.SampleRate, loop: true, volume: 1, pitch: 1, pan: 0);
        var (before, _) = Run(mixer, 0.3f);
        mixer.Steer(voice, Mixer.DuckGain, 1, 0);
        var (ducked, _) = Run(mixer, 0.3f);
        mixer.Master = 0;
        var (muted, _) = Run(mixer, 0.5f);

        // -12 dB is about a quarter of the amplitude, as 20 x log10(0.25) = -12.04; zero decimals
        // round that to -12. Measuring starts 0.2 s in, once the glide is over.
        Assert.Equal(-12, SoundMeasure.Decibels(SoundMeasure.Rms(ducked.AsSpan(Rate / 5)) / SoundMeasure.Rms(before.AsSpan(Rate / 10))), 0);
        Assert.True(SoundMeasure.Peak(muted.AsSpan(muted.Length * 4 / 5)) < 0.001);
        // Joined, the three runs put the moments of ducking and muting inside the searched audio.
        Assert.Empty(SoundMeasure.Clicks(before.Concat(ducked).Concat(muted).ToArray(), Rate));
    }

    [Fact]
    public void Closing_fades_the_whole_mix_out_and_says_when_only_silence_is_left()
    {
        var mixer = new Mixer();
        mixer.Start(Sine(97, 1), ClipSynth.SampleRate, loop: true, volume: 1, pitch: 1, pan: 0);
        var (playing, _) = Run(mixer, 0.3f);
        mixer.FadeOut();
        var (closing, _) = Run(mixer, 0.05f);
        // The mix is already silent by the end of this run, yet the flag is still false; it turns
        // true only after more has been mixed.
        Assert.False(mixer.FadedOut);
        var (after, _) = Run(mixer, 0.1f);

        Assert.True(mixer.FadedOut);
        Assert.Equal(0, SoundMeasure.Peak(closing.AsSpan((int)(Mixer.ReleaseSeconds * Rate) + 1)));
        Assert.Equal(0, SoundMeasure.Peak(after));
        Assert.Empty(SoundMeasure.Clicks(playing.Concat(closing).ToArray(), Rate));
    }

    [Fact]
    public void However_much_plays_at_once_the_sum_stays_under_full_scale()
    {
        var mixer = new Mixer();
        // Twelve voices at 0.9 could add up to 10.8, far beyond full scale. The peak must stay
        // below 1 but above 0.8, so simply turning everything down would fail too.
        for (var i = 0; i < 12; i++) mixer.Start(Sine(100 + 37 * i, 1, 0.9f), ClipSynth.SampleRate, loop: true, volume: 1, pitch: 1, pan: 0);
        var (left, _) = Run(mixer, 0.5f);
        Assert.InRange(SoundMeasure.Peak(left), 0.8, 0.9999);
        // Half scale must pass through the limiter unchanged.
        Assert.Equal(0.5f, Mixer.Limit(0.5f));
    }

    [Fact]
    public void The_engine_revved_through_its_range_with_a_car_going_by_mixes_without_a_click()
    {
        var mixer = new Mixer();
        var engine = mixer.Start(ClipSynth.Generate("engine").Select(s => s / 32767f).ToArray(), ClipSynth.SampleRate, true, 0.8f, 1, 0);
        var car = mixer.Start(ClipSynth.Generate("traffic").Select(s => s / 32767f).ToArray(), ClipSynth.SampleRate, true, 0.3f, 1, 0.5f);
        // The fixed seed repeats the same steering and piece sizes on each run, so a failure can
        // be reproduced.
        var random = new Random(1);
        var left = new List<float>();
        // Ten seconds of frames, each steering both voices anew, mixed in the uneven pieces a sound card asks for.
        for (var frame = 0; frame < 600; frame++)
        {
            // The pitch rises by 0.02 a frame from 1, reaches 2.8 at frame 90 and stays there.
            mixer.Steer(engine, 0.6f + 0.3f * (float)random.NextDouble(), Math.Min(2.8f, 1 + frame / 50f), 0);
            mixer.Steer(car, 0.3f * (float)random.NextDouble(), 0.8f + 0.4f * (float)random.NextDouble(), (float)random.NextDouble() * 2 - 1);
            // 685 to 784 moments, doubled for the two sides, so the length is always even.
            var piece = new float[2 * (735 + random.Next(-50, 50))];
            mixer.Mix(piece);
            for (var i = 0; i < piece.Length; i += 2) left.Add(piece[i]);
        }
        Assert.Empty(SoundMeasure.Clicks(left.ToArray(), Rate));
    }

    /// <summary>Held at any revs the whole engine loop goes by: its rasp must stay a rasp, with no
    /// lone sample standing out of it once it is played faster.</summary>
    [Fact]
    public void The_engine_held_at_any_revs_mixes_without_a_click()
    {
        var engine = ClipSynth.Generate("engine").Select(s => s / 32767f).ToArray();
        var clicking = new List<string>();
        // About 190 speeds, each on a fresh mixer so that no voice or fade carries over. Clicks
        // are collected over all of them, and a failure then lists each speed and position at
        // once.
        for (var revs = 1f; revs <= 2.9f; revs += 0.01f)
        {
            var mixer = new Mixer();
            mixer.Start(engine, ClipSynth.SampleRate, true, 0.7f, revs, 0);
            // A whole lap of the loop, looked at clear of the ends (where a firing's onset has
            // nothing before or after it to stand against).
            var (left, _) = Run(mixer, 1.3f);
            foreach (var at in SoundMeasure.Clicks(left, Rate))
                if (at > Rate / 10 && at < left.Length - Rate / 10) clicking.Add($"{revs:F2} at {at}");
        }
        Assert.Empty(clicking);
    }

    [Fact]
    public void A_one_shot_ends_by_itself_and_its_voice_is_free_again()
    {
        var mixer = new Mixer();
        var clip = Sine(440, 0.05f);
        var first = mixer.Start(clip, ClipSynth.SampleRate, loop: false, volume: 1, pitch: 1, pan: 0);
        Run(mixer, 0.1f);
        Assert.False(mixer.IsPlaying(first));
        // Every voice taken and given back many times over: none is lost, none is handed out twice.
        for (var round = 0; round < 3; round++)
        {
            // ToList is needed: Select is lazy, and without it the voices would not all be taken
            // before the next Start.
            var voices = Enumerable.Range(0, Mixer.Voices).Select(_ => mixer.Start(clip, ClipSynth.SampleRate, false, 1, 1, 0)).ToList();
            Assert.DoesNotContain(Mixer.VoiceId.None, voices);
            // With all voices busy, Start hands back None and does not cut off one that is
            // playing. The 0.1 s run then outlasts the 0.05 s clips and frees them for the next
            // round.
            Assert.Equal(Mixer.VoiceId.None, mixer.Start(clip, ClipSynth.SampleRate, false, 1, 1, 0));
            Run(mixer, 0.1f);
        }
        Assert.False(mixer.IsPlaying(first));
    }
}
