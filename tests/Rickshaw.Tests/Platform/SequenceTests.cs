/*
 * Checks how sequences and scheduled calls wait, stop and end with their owner. A probe component
 * starts sequences whose steps write entries such as "p:run0" to the fixture's journal, and the
 * host then runs frames of known length, so the journal shows which step ran and when. Waits count
 * either game time, which follows the time scale, or real time. Sequences stop when their owner is
 * switched off, while scheduled calls are kept apart and outlive StopAllSequences; unloading the
 * scene ends both.
 */
using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Tests.Platform;

public class SequenceTests
{
    /// <summary>
    /// Puts the probe under a parent so that a test can switch off either one, and runs a frame
    /// first so that sequences start in a scene already under way.
    /// </summary>
    private static (Fixture F, Probe P) Setup()
    {
        Probe p = null!;
        var f = new Fixture((f, s) => p = f.AddProbe(s.CreateObject("P", s.CreateObject("Parent")), "p"));
        f.Host.RunFrames(1);
        return (f, p);
    }

    /// <summary>Frames (of 1/60 s real time) until a step after a one-second wait runs; -1: not within 10 s.</summary>
    private static int FramesUntilResumed(Fixture f, Probe p, Wait wait)
    {
        p.StartSequence(p.Steps("w", wait));
        for (var frames = 1; frames <= 600; frames++)
        {
            f.Host.RunFrames(1);
            // Entry w0 is written before the wait and w1 after it, so w1 marks the frame in which
            // the wait ended.
            if (f.Journal.Contains("p:w1")) return frames;
        }
        return -1;
    }

    /// <summary>
    /// A game-time wait of one second takes 60 / scale frames: 30 at scale 2, 120 at 0.5, and no
    /// end at 0. A real-time wait takes 60 at any of these scales.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0f, false, -1)]
    [InlineData(0.5f, false, 120)]
    [InlineData(1f, true, 60)]
    [InlineData(2f, true, 60)]
    [InlineData(0f, true, 60)]
    public void Waits_count_game_time_at_the_time_scale_or_real_time_whatever_it_is(float scale, bool real, int expectedFrames)
    {
        var (f, p) = Setup();
        f.Engine.Time.TimeScale = scale;
        var frames = FramesUntilResumed(f, p, real ? Wait.RealSeconds(1) : Wait.Seconds(1));
        // Frame times are floats summed in double; allow the frame on either side of the exact one.
        if (expectedFrames < 0) Assert.Equal(-1, frames);
        else Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.Equal(scale / 60f, f.Engine.Time.DeltaTime, 1e-6f);
        Assert.Equal(1 / 60f, f.Engine.Time.RealDeltaTime, 1e-6f);
    }

    /// <summary>
    /// Game time is the real time multiplied by the scale and then capped at 0.2 s: 0.5 s at scale
    /// 2 would be 1 s but counts as 0.2. Physics runs in steps of 0.02 s, so 0.1 s gives 5 steps
    /// and the cap gives 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0.1, 5)]
    [InlineData(2f, 0.05f, 0.1, 5)]
    [InlineData(0f, 0.5f, 0.0, 0)]
    // A two-second stall counts as a fifth of a second of play, for the clock and physics alike.
    [InlineData(1f, 2f, 0.2, 10)]
    [InlineData(2f, 0.5f, 0.2, 10)]
    public void A_frame_moves_the_game_clock_and_physics_together(float scale, float realSeconds, double gameSeconds, int steps)
    {
        var f = new Fixture((f, s) => f.AddProbe(s.CreateObject("P"), "p"), frameSeconds: 1f / 50f);
        f.Host.RunFrames(1);
        f.Engine.Time.TimeScale = scale;
        // The warm-up frame has already moved both clocks, so only the differences from here are
        // compared.
        var clock = (f.Engine.Time.GameSeconds, f.Engine.Time.RealSeconds);
        var seen = f.Record(() => f.Engine.Frame(realSeconds));
        Assert.Equal(gameSeconds, f.Engine.Time.GameSeconds - clock.GameSeconds, 1e-6);
        // The cap must not touch the real clock: a two-second stall still adds two full seconds
        // here.
        Assert.Equal(realSeconds, f.Engine.Time.RealSeconds - clock.RealSeconds, 1e-6);
        Assert.Equal(steps, seen.Count(j => j == "p:physics"));
    }

    [Fact]
    public void Steps_between_waits_run_at_once_and_every_wait_lasts_into_a_later_frame()
    {
        var (f, p) = Setup();
        IEnumerator Inner()
        {
            p.Noted("b");
            p.Noted("c");
            yield break;
        }
        IEnumerator Outer()
        {
            p.Noted("a");
            // A yielded enumerator runs as part of this sequence. Inner ends without waiting, so
            // "d" follows in the same frame.
            yield return Inner();
            p.Noted("d");
            // Even a wait of zero seconds gives up the rest of the frame, just as yielding null
            // does.
            yield return Wait.Seconds(0);
            p.Noted("e");
            yield return null;
            p.Noted("f");
            yield return null;
            p.Noted("g");
        }
        // Started inside a frame, before that frame's sequences resume.
        p.OnEachFrame = () =>
        {
            // Clears the hook first, so that later frames do not start the sequence again.
            p.OnEachFrame = null;
            p.StartSequence(Outer());
        };
        var frames = new List<List<string>>();
        for (var i = 0; i < 5; i++) frames.Add(f.Record(() => f.Host.RunFrames(1)).Where(j => j is not ("p:frame" or "p:after" or "p:physics")).ToList());
        // The first frame stops at "d" although its own resume pass comes after the start;
        // otherwise "e" would show up there too. The empty fifth list shows that nothing runs
        // after the end.
        Assert.Equal([["p:a", "p:b", "p:c", "p:d"], ["p:e"], ["p:f"], ["p:g"], []], frames);
    }

    [Fact]
    public void Starting_a_running_sequence_again_starts_a_second_independent_run()
    {
        var (f, p) = Setup();
        var first = p.StartSequence(p.Steps("run", Wait.Seconds(0.5f)))!;
        f.Host.RunSeconds(0.25);
        var second = p.StartSequence(p.Steps("run", Wait.Seconds(0.5f)))!;
        f.Host.RunSeconds(0.3);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // At 0.55 s the first run, due at 0.5, has finished, while the second began at 0.25 and is
        // due at 0.75. Both wrote run0, but only one has written run1.
        Assert.Equal(["p:run0", "p:run0", "p:run1"], f.Journal.Where(j => j.StartsWith("p:run")));
        f.Host.RunSeconds(0.3);
        Assert.Equal(2, f.Journal.Count(j => j == "p:run1"));
    }

    [Fact]
    public void One_wait_shared_by_two_sequences_measures_from_each_ones_own_yield()
    {
        var (f, p) = Setup();
        // The early sequence is due at 0.5 s and the late one, begun at 0.3, at 0.8. The checks
        // fall at 0.55 and 0.85, so a start time kept in the shared wait would upset one of them.
        var halfSecond = Wait.Seconds(0.5f);
        p.StartSequence(p.Steps("early", halfSecond));
        f.Host.RunSeconds(0.3);
        p.StartSequence(p.Steps("late", halfSecond));
        f.Host.RunSeconds(0.25);
        Assert.Contains("p:early1", f.Journal);
        Assert.DoesNotContain("p:late1", f.Journal);
        f.Host.RunSeconds(0.3);
        Assert.Contains("p:late1", f.Journal);
    }

    [Fact]
    public void Stopping_all_sequences_leaves_a_scheduled_call_pending()
    {
        var (f, p) = Setup();
        var a = p.StartSequence(p.Steps("a", Wait.Seconds(0.5f)))!;
        // The cast passes a single null step, a wait for the next frame; a bare null could be
        // taken for the whole argument array.
        var b = p.StartSequence(p.Steps("b", (object?)null))!;
        p.Schedule(() => p.Noted("call"), 0.5f);
        p.StopAllSequences();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        f.Host.RunSeconds(1);
        Assert.DoesNotContain("p:a1", f.Journal);
        Assert.DoesNotContain("p:b1", f.Journal);
        Assert.Single(f.Journal, "p:call");
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void Switching_off_ends_sequences_and_switching_on_does_not_resume_them(string what)
    {
        var (f, p) = Setup();
        var running = p.StartSequence(p.Steps("run", Wait.Seconds(0.2f), Wait.RealSeconds(0.2f)))!;
        f.Host.RunSeconds(0.1);
        Action<bool> set = what switch
        {
            "object" => on => p.Object.SetActive(on),
            "parent" => on => p.Object.Parent!.SetActive(on),
            _ => on => p.Enabled = on,
        };
        set(false);
        Assert.False(running.IsRunning);
        // While switched off, starting returns null and runs not even the first step, or
        // "p:refused0" would appear in the journal check below.
        Assert.Null(p.StartSequence(p.Steps("refused")));
        set(true);
        // Far longer than the 0.2 s wait that was cut off, so a sequence that had merely been
        // paused would show up as run1.
        f.Host.RunSeconds(1);
        Assert.Equal(["p:run0"], f.Journal.Where(j => j.StartsWith("p:run") || j.StartsWith("p:refused")));
        // A fresh start after reactivation runs normally.
        p.StartSequence(p.Steps("t", Wait.Seconds(0.1f)));
        f.Host.RunSeconds(0.2);
        Assert.Contains("p:t1", f.Journal);
    }

    [Fact]
    public void A_sequence_that_stops_its_owners_sequences_ends_at_its_next_wait()
    {
        var (f, p) = Setup();
        IEnumerator StopsItself()
        {
            p.Noted("one");
            p.StopAllSequences();
            p.Noted("rest of the step");
            // Stopping from inside cannot break off the step in progress; the sequence runs on to
            // this yield and is not resumed.
            yield return null;
            p.Noted("never");
        }
        var s = p.StartSequence(StopsItself())!;
        f.Host.RunFrames(3);
        Assert.False(s.IsRunning);
        Assert.Equal(["p:one", "p:rest of the step"], f.Journal.Where(j => j is "p:one" or "p:rest of the step" or "p:never"));
    }

    [Fact]
    public void Unloading_the_scene_ends_its_sequences_and_scheduled_calls()
    {
        var (f, p) = Setup();
        var s = p.StartSequence(p.Steps("run", Wait.Seconds(0.1f)))!;
        p.Schedule(() => p.Noted("call"), 0.1f);
        f.Engine.Scenes.LoadNow("Other");
        f.Host.RunSeconds(0.5);
        Assert.False(s.IsRunning);
        // Both counts must drop to zero: entries are removed, not just skipped when due, so an
        // unloaded scene leaves nothing behind.
        Assert.Equal(0, f.Engine.Sequences.Count);
        Assert.Equal(0, f.Engine.Scheduler.Count);
        Assert.DoesNotContain("p:call", f.Journal);
        Assert.DoesNotContain("p:run1", f.Journal);
    }

    [Fact]
    public void Scheduled_calls_run_in_game_time_and_skip_destroyed_owners()
    {
        var (f, p) = Setup();
        SceneObject other = f.Scene.CreateObject("Other");
        var q = f.AddProbe(other, "q");
        f.Engine.Time.TimeScale = 2;
        p.Schedule(() => p.Noted("call"), 1f);
        q.Schedule(() => q.Noted("call"), 1f);
        other.Destroy();
        // At scale 2 one game second takes 30 frames of 1/60 s. After 29 the call must still be
        // pending; two more allow a frame for rounding.
        f.Host.RunFrames(29);
        Assert.DoesNotContain("p:call", f.Journal);
        f.Host.RunFrames(2);
        Assert.Contains("p:call", f.Journal);
        Assert.DoesNotContain("q:call", f.Journal);
    }
}
