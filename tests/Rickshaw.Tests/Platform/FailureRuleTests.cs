/*
 * Makes probe components throw at a chosen point and compares what they and their neighbours went
 * through with what was logged. The fixture's journal shows which callbacks ran, and its in-memory
 * log holds the error lines. One test covers the component callbacks, the other two cover
 * sequences and scheduled calls.
 */
using System.Collections;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Tests.Platform;

/// <summary>A failure ends the callback or sequence it happened in, is logged with the component and
/// the moment, and nothing else stops.</summary>
public class FailureRuleTests
{
    /// <summary>
    /// Pairs the name a probe throws on with the wording the log uses for that moment.
    /// </summary>
    [Theory]
    [InlineData("load", "on load")]
    [InlineData("activate", "on activation")]
    [InlineData("start", "at start")]
    [InlineData("frame", "each frame")]
    [InlineData("after", "after each frame")]
    [InlineData("physics", "each physics step")]
    [InlineData("deactivate", "on deactivation")]
    public void A_throwing_moment_ends_only_itself(string moment, string logged)
    {
        // The inner f is the callback's parameter: the callback runs inside the constructor,
        // before the outer f is assigned. At 1/50 s a frame, physics steps keep pace with frames.
        var f = new Fixture((f, s) =>
        {
            f.AddProbe(s.CreateObject("A"), "a");
            // Loads run after the build callback has returned, so setting Throws here is in time
            // even for "load".
            f.AddProbe(s.CreateObject("B"), "b").Throws = moment;
            f.AddProbe(s.CreateObject("C"), "c");
        }, frameSeconds: 1f / 50f);
        f.Host.RunFrames(3);
        // Switching off and on again adds a deactivation and a second activation to the journal.
        foreach (var o in f.Scene.Roots) o.SetActive(false);
        foreach (var o in f.Scene.Roots) o.SetActive(true);
        f.Host.RunFrames(2);

        // The thrower lived through every moment the others did, before and after its failures.
        var ofA = f.Journal.Where(j => j.StartsWith("a:")).Select(j => j[2..]).ToList();
        Assert.Equal(ofA, f.Journal.Where(j => j.StartsWith("b:")).Select(j => j[2..]));
        Assert.Equal(ofA, f.Journal.Where(j => j.StartsWith("c:")).Select(j => j[2..]));
        // Without this a moment that never came would pass, with zero failures matching zero
        // errors.
        Assert.Contains(moment, ofA);
        var errors = f.Errors.ToList();
        // One error per occurrence: "frame" comes 3 + 2 = 5 times, "activate" twice, "start" once.
        Assert.Equal(ofA.Count(m => m == moment), errors.Count);
        Assert.All(errors, e => Assert.StartsWith($"Probe on 'B' failed {logged}: InvalidOperationException: b fails {moment}", e));
    }

    [Fact]
    public void A_throwing_sequence_stops_there_and_nothing_else_does()
    {
        Probe p = null!;
        var f = new Fixture((f, s) => p = f.AddProbe(s.CreateObject("P"), "p"));
        IEnumerator Failing()
        {
            p.Noted("before");
            yield return null;
            p.Noted("throws");
            throw new InvalidOperationException("broken step");
#pragma warning disable CS0162 // the step after the failure is the point of the test
            p.Noted("never");
#pragma warning restore CS0162
        }
        // Gets the probe's start out of the way so that it stays out of the recording.
        f.Host.RunFrames(1);
        Sequence failing = null!, sibling = null!;
        var seen = f.Record(() =>
        {
            // StartSequence runs up to the first yield at once, so "before" and "other0" are noted
            // ahead of the first recorded frame. The throw comes when the sequence resumes.
            failing = p.StartSequence(Failing())!;
            // Three waits make four notes, other0 to other3, so the sibling has to outlive the
            // failure by two more steps and then end by itself.
            sibling = p.StartSequence(p.Steps("other", null, null, null))!;
            p.Schedule(() => p.Noted("scheduled"), 0.05f);
            f.Host.RunFrames(6);
        });

        Assert.False(failing.IsRunning);
        Assert.False(sibling.IsRunning);
        Assert.DoesNotContain("p:never", f.Journal);
        Assert.Equal(["p:before", "p:other0", "p:throws", "p:other1", "p:other2", "p:other3", "p:scheduled"],
            seen.Where(j => j is not ("p:frame" or "p:after" or "p:physics")));
        // The component's own frame callback must not miss a frame because its sequence failed.
        Assert.Equal(6, seen.Count(j => j == "p:frame"));
        var error = Assert.Single(f.Errors);
        Assert.StartsWith("Probe on 'P' failed timed sequence: InvalidOperationException: broken step", error);
    }

    [Fact]
    public void A_throwing_scheduled_call_is_logged_and_the_next_one_runs()
    {
        Probe p = null!;
        var f = new Fixture((f, s) => p = f.AddProbe(s.CreateObject("P"), "p"));
        // Both calls fall due at the same moment with the thrower first, so the second runs only
        // if the failure is contained.
        p.Schedule(() => throw new InvalidOperationException("broken call"), 0.1f);
        p.Schedule(() => p.Noted("second"), 0.1f);
        f.Host.RunSeconds(0.2);
        Assert.Contains("p:second", f.Journal);
        Assert.StartsWith("Probe on 'P' failed scheduled call: InvalidOperationException: broken call", Assert.Single(f.Errors));
    }
}
