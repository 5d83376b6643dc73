using System.Diagnostics;
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Audio;
using static Rickshaw.Harness.SoundMeasure;

namespace Rickshaw.Harness;

/// <summary>
/// Listens to the game as a player would hear it. Starts a sound server of its own with a null
/// output, records that output while the game runs a scripted stretch in a window (the menu, a
/// click, level 0's opening call, a level: engine start, idling, full throttle, hard braking, the horn, then the autopilot
/// drives to the passenger and the drop with a pause and resume on the way), and reads the
/// recording: the engine's pitch from idle to full speed, the mix's level while driving, its peak,
/// its offset, any clicks, and for each moment whether its sound is in the recording where the
/// game played it.
/// </summary>
public sealed class SoundHarness : IHarness
{
    private const int Rate = Mixer.OutputRate;
    // A sound counts as heard when its clip correlates this well with the recording where it was played.
    private const double HeardAt = 0.25;

    public string Name => "sound";
    public string Description => "records the game through a sound server's null output over a scripted stretch and prints pitch, levels, clicks and the moments heard; --keep FILE keeps the recording (raw 16-bit stereo, 44.1 kHz)";

    public int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("sound: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("rickshaw-sound-");
        try
        {
            using var server = SoundServer.Start(work.FullName);
            if (server is null) return 2;
            var recordingPath = Path.Combine(work.FullName, "mix.raw");
            var clock = Stopwatch.StartNew();
            using var recorder = server.Record(recordingPath);
            var script = new SoundScript(clock);
            var (collections, paused) = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
            var status = Play(script, Path.Combine(work.FullName, "save"));
            script.Collections = GC.CollectionCount(0) - collections;
            script.CollectionPause = GC.GetTotalPauseDuration() - paused;
            // The last of the sound reaches the server a moment after the game stops playing it.
            Thread.Sleep(500);
            recorder.Kill();
            recorder.WaitForExit();
            if (status != 0)
            {
                Console.Error.WriteLine($"sound: the game ended with status {status}");
                return status;
            }
            if (Array.IndexOf(args, "--keep") is var k and >= 0 && k + 1 < args.Length) File.Copy(recordingPath, args[k + 1], overwrite: true);
            return Report(script, ReadStereo(recordingPath), Split(script.Made.AsSpan(0, script.Mixer?.Copied ?? 0)));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static int Play(SoundScript script, string saveDir)
    {
        var options = LaunchOptions.Parse(["--scene", GameSetup.MainMenuScene, "--save-dir", saveDir]);
        script.Options = options;
        options.AfterSceneLoad.Add(engine => engine.ActiveScene!.CreateObject("SoundScript").AddComponent<ScriptStep>().SoundScript = script);
        using var session = new GameSession(options);
        var host = new WindowHost(session, new WindowSettings(), null)
        {
            AudioOpened = audio =>
            {
                if (audio is RaylibAudio sound) sound.Mix.CopyInto(script.Made);
                script.Mixer = (audio as RaylibAudio)?.Mix;
                return new ListeningAudio(audio, script);
            },
        };
        return host.Run();
    }

    // ---- what the recording says -------------------------------------------------------------

    private static int Report(SoundScript s, (float[] Left, float[] Right) mix, (float[] Left, float[] Right) made)
    {
        var (left, right) = mix;
        var mono = new float[left.Length];
        for (var i = 0; i < mono.Length; i++) mono[i] = (left[i] + right[i]) / 2;
        var seconds = mono.Length / (double)Rate;
        Console.WriteLine($"recorded {seconds:F1} s of the mix at {Rate} Hz");

        // The recording starts a little after its clock: the first sound the game played, found in
        // it, says by how much.
        var lag = Lag(s, mono);
        Console.WriteLine($"recording lags the game's clock by {lag * 1000:F0} ms");
        Span<float> At(double from, double to)
        {
            var a = Math.Clamp((int)((from + lag) * Rate), 0, mono.Length);
            var b = Math.Clamp((int)((to + lag) * Rate), a, mono.Length);
            return mono.AsSpan(a, b - a);
        }

        var failures = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) failures.Add(what);
        }

        var idle = At(s.Mark("idle") - 2, s.Mark("idle"));
        var top = At(s.Mark("throttle off") - 1.2, s.Mark("throttle off"));
        var (idleHz, topHz) = (Fundamental(idle, Rate), Fundamental(top, Rate));
        var ratio = topHz / idleHz;
        Console.WriteLine($"engine pitch ratio idle->top: {ratio:F2} ({idleHz:F1} Hz -> {topHz:F1} Hz; the game's revs {s.IdleRevs:F2} -> {s.TopRevs:F2}; " +
                          $"idle energy 60-1000 Hz {BandShare(idle, Rate, 60, 1000):P0}, above 1 kHz {BandShare(idle, Rate, 1000, 8000):P1})");
        Check(ratio >= 2, "engine pitch ratio under 2");

        var driving = At(s.Mark("throttle on"), s.Mark("horn") + 1);
        var cruising = At(s.Mark("horn") + 2, s.Mark("pause"));
        var drivingDb = Decibels(Rms(driving));
        Console.WriteLine($"RMS while driving: {drivingDb:F1} dBFS (full throttle, braking, horn); {Decibels(Rms(cruising)):F1} dBFS (the autopilot's drive)");
        Check(drivingDb is >= -24 and <= -16, "RMS while driving outside -20 +/- 4 dBFS");

        var peak = Math.Max(Peak(left), Peak(right));
        var clipped = left.Count(x => MathF.Abs(x) >= 0.9999f) + right.Count(x => MathF.Abs(x) >= 0.9999f);
        Console.WriteLine($"peak: {Decibels(peak):F1} dBFS, {clipped} samples at full scale");
        Check(clipped == 0, "clipping");
        var (dcLeft, dcRight) = (Mean(left), Mean(right));
        Console.WriteLine($"DC offset: left {dcLeft:F5}, right {dcRight:F5} of full scale");
        Check(Math.Abs(dcLeft) < 0.002 && Math.Abs(dcRight) < 0.002, "DC offset");
        // A click may be in the sound the game made, or where the sound server had nothing from the
        // game in time and played silence (a run of exact zeros in the middle of sound): told apart,
        // with what the game's own pauses for collecting garbage add up to.
        var clicks = BothSides(left, right);
        var dropouts = clicks.Where(c => BordersSilence(left, right, c)).ToList();
        var inSound = clicks.Except(dropouts).ToList();
        string Times(List<int> at, double by) => at.Count > 0 ? " at " + string.Join(", ", at.Take(12).Select(c => $"{c / (double)Rate - by:F2} s")) : "";
        Console.WriteLine($"clicks found: {clicks.Count}: {inSound.Count} in the sound{Times(inSound, lag)}; {dropouts.Count} where the sound server played silence{Times(dropouts, lag)}");
        // The mix as the game handed it to the sound card: what it sounds like wherever the sound
        // server keeps up.
        var madeMono = new float[made.Left.Length];
        for (var i = 0; i < madeMono.Length; i++) madeMono[i] = (made.Left[i] + made.Right[i]) / 2;
        var madeClicks = BothSides(made.Left, made.Right);
        Console.WriteLine($"clicks in the mix as the game made it ({madeMono.Length / (double)Rate:F1} s): {madeClicks.Count}{Times(madeClicks, Lag(s, madeMono))}");
        Console.WriteLine($"garbage collections while the game ran: {s.Collections}, pausing it {s.CollectionPause.TotalMilliseconds:F0} ms in all");
        Check(madeMono.Length > 0 && madeClicks.Count == 0, "clicks in the mix as made");
        Check(clicks.Count == 0, "clicks in the recording");

        Console.WriteLine("moments:");
        void Moment(string what, bool heard, string how)
        {
            Console.WriteLine($"  {what,-22} {(heard ? "heard" : "NOT HEARD"),-10} {how}");
            Check(heard, $"{what} not heard");
        }
        var menu = At(1, s.Mark("to the level"));
        Moment("menu music", Rms(menu) > 0.003, $"{Decibels(Rms(menu)):F1} dBFS over the menu");
        foreach (var (what, clip) in new[]
                 {
                     ("menu click", "click"), ("engine start", "engine-start"), ("horn", "horn"), ("parking chime", "chime"),
                     ("boarding thunk", "thunk"), ("delivery coins", "coins"), ("complete fanfare", "win"),
                 })
        {
            var when = s.First(clip);
            if (when is null)
            {
                Moment(what, false, "the game never played it");
                continue;
            }
            var sound = Resample(ClipSynth.Generate(clip), ClipSynth.SampleRate, Rate);
            var presence = Presence(At(when.Value - 0.3, when.Value + sound.Length / (double)Rate + 0.3), sound);
            Moment(what, presence >= HeardAt, $"at {when:F1} s, correlation {presence:F2}");
        }
        // The story's tune under level 0's call: its opening bars found where it began.
        if (s.First("story") is { } storyAt && storyAt < s.Mark("intro end"))
        {
            var opening = Resample(ClipSynth.Generate("story").AsSpan(0, 3 * ClipSynth.SampleRate), ClipSynth.SampleRate, Rate);
            var presence = Presence(At(storyAt - 0.3, s.Mark("intro end")), opening);
            Moment("call music", presence >= HeardAt, $"at {storyAt:F1} s, correlation {presence:F2}, {Decibels(Rms(At(s.Mark("intro"), s.Mark("intro end")))):F1} dBFS over the call");
        }
        else Moment("call music", false, "the game never played it under level 0's call");
        var revving = At(s.Mark("throttle on") + 0.5, s.Mark("throttle off"));
        Moment("full throttle", Rms(revving) > Rms(idle) * 1.4, $"{Decibels(Rms(revving)):F1} dBFS against {Decibels(Rms(idle)):F1} idling");
        var braking = At(s.Mark("throttle off") + 0.1, s.Mark("throttle off") + 1.2);
        var squeal = BandShare(braking, Rate, 1700, 3200) / Math.Max(1e-9, BandShare(top, Rate, 1700, 3200));
        Moment("brake squeal", squeal > 4, $"1.7-3.2 kHz {Decibels(Math.Sqrt(squeal)):+0.0;-0.0} dB over full throttle");
        var before = At(s.Mark("pause") - 1.5, s.Mark("pause"));
        var paused = At(s.Mark("pause") + 0.5, s.Mark("resume"));
        var resumed = At(s.Mark("resume") + 0.5, s.Mark("resume") + 2);
        Moment("pause ducks the music", Rms(paused) > 0.001 && Rms(paused) < Rms(before) / 2,
            $"{Decibels(Rms(paused)):F1} dBFS paused, {Decibels(Rms(before)):F1} before");
        Moment("resume brings it back", Rms(resumed) > Rms(paused) * 2, $"{Decibels(Rms(resumed)):F1} dBFS after resume");
        var traffic = s.Count("traffic");
        Console.WriteLine($"  {"traffic",-22} {(traffic > 0 ? "played" : "none near"),-10} {traffic} times a car came within hearing");

        if (failures.Count == 0)
        {
            Console.WriteLine("sound: all figures within their marks");
            return 0;
        }
        Console.WriteLine($"sound: short of the mark: {string.Join("; ", failures)}");
        return 1;
    }

    /// <summary>The clicks of either side, those within 10 ms of one before counted once.</summary>
    private static List<int> BothSides(float[] left, float[] right)
    {
        var clicks = Clicks(left, Rate).Concat(Clicks(right, Rate)).Order().ToList();
        return clicks.Where((c, i) => i == 0 || c - clicks[i - 1] > Rate / 100).ToList();
    }

    /// <summary>Whether the click at <paramref name="at"/> is the edge of a run of exact silence on
    /// both sides, at least a fifth of a millisecond long.</summary>
    private static bool BordersSilence(float[] left, float[] right, int at)
    {
        const int shortest = 9;
        for (var from = Math.Max(0, at - shortest - 2); from <= Math.Min(left.Length - shortest, at + 2); from++)
        {
            var silent = true;
            for (var i = from; i < from + shortest && silent; i++) silent = left[i] == 0 && right[i] == 0;
            if (silent) return true;
        }
        return false;
    }

    // The engine's start is loud, short and plain: where it lies in the recording against when the
    // game played it (the recorder starts a moment after the clock, and the sound card plays a
    // moment after the game asks).
    private static double Lag(SoundScript s, float[] mono)
    {
        if (s.First("engine-start") is not { } when) return 0;
        var clip = Resample(ClipSynth.Generate("engine-start"), ClipSynth.SampleRate, Rate);
        var from = Math.Clamp((int)((when - 3) * Rate), 0, mono.Length);
        var to = Math.Clamp((int)((when + 3) * Rate) + clip.Length, from, mono.Length);
        Presence(mono.AsSpan(from, to - from), clip, out var at);
        return (from + at) / (double)Rate - when;
    }

    private static (float[] Left, float[] Right) Split(ReadOnlySpan<float> stereo)
    {
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++) (left[i], right[i]) = (stereo[2 * i], stereo[2 * i + 1]);
        return (left, right);
    }

    private static (float[] Left, float[] Right) ReadStereo(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var frames = bytes.Length / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToInt16(bytes, 4 * i) / 32768f;
            right[i] = BitConverter.ToInt16(bytes, 4 * i + 2) / 32768f;
        }
        return (left, right);
    }
}
