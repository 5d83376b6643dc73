/*
 * Runs one recording component through a bare engine and host, without the shared fixture, as a
 * quick check that the main loop works at all. The scene builder creates the recorder during
 * LoadNow, four frames follow, and its list must match exactly.
 */
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Tests.Platform;

public class LoopSmokeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnLoad() => Seen.Add("load");
        protected internal override void OnActivate() => Seen.Add("activate");
        protected internal override void OnStart()
        {
            Seen.Add("start");
            // Runs Steps as far as its first wait straight away, which puts "seq0" ahead of the
            // first "frame".
            StartSequence(Steps());
        }
        protected internal override void EachFrame() => Seen.Add("frame");
        private System.Collections.IEnumerator Steps()
        {
            Seen.Add("seq0");
            // The wait ends in the fourth frame, where sequences resume after the EachFrame
            // callbacks, so "seq1" comes last.
            yield return Wait.Seconds(0.05f);
            Seen.Add("seq1");
        }
    }

    [Fact]
    public void Moments_run_in_loop_order()
    {
        var engine = new Engine();
        // Set by the scene builder, so it is null until LoadNow has run.
        Recorder? recorder = null;
        engine.Scenes.Add(new SceneEntry("Test", s => recorder = s.CreateObject("r").AddComponent<Recorder>()));
        engine.Scenes.LoadNow("Test");
        var host = new HeadlessHost(engine);
        host.RunFrames(4);
        Assert.Equal(new[] { "load", "activate", "start", "seq0", "frame", "frame", "frame", "frame", "seq1" }, recorder!.Seen);
    }
}
